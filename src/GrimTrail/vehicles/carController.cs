using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Run;
using GrimTrail.World;

namespace GrimTrail.Vehicles;

/// <summary>Drives a car: two wheels on wheel joints, the front one motor-driven, fuel and nitro, tilt, finish line.</summary>
public sealed partial class carController : Component
{
    /// <summary>The torque the front motor may use while driving or boosting.</summary>
    public const float DriveTorque = 1000;

    /// <summary>The front motor's driving target for a step of <paramref name="step"/> seconds, in degrees a second (negative: forwards).</summary>
    public static float DriveTarget(float step, int engineLevel, int carIndex) => step * -100f * ((engineLevel * 1000) + (carIndex * 500) + 1500);

    /// <summary>The front tyre's friction at a wheels upgrade level.</summary>
    public static float WheelFriction(int wheelsLevel) => (wheelsLevel * 0.25f) + 0.75f;

    public GameController? _gc;
    public bool isAI;
    public int num_car;
    public int number_car_race;
    public GameObject? player;
    public WheelJoint? frontwheel;
    public WheelJoint? backwheel;
    public JointMotor motorFront;
    public GameObject? go_nitro;
    public Rigidbody? _body;
    public AudioSource? _audio;
    public bool isFly;
    public MotionBlur? m_blur;
    public int upgrade_fuel;
    public int upgrade_nitro;
    public int upgrade_engine;
    public int upgrade_ammo;
    public int upgrade_wheels;
    public bool isTank;
    public WheelJoint[] wheels = [];
    /// <summary>Game time (scaled seconds) at which this car's race clock started: the release of the race start.</summary>
    public float start_time;

    /// <summary>The car's race time: from the release of the race start to its crossing of the finish line.</summary>
    public TimeSpan curDate;
    public float _pitch;
    public float RotationSpeed;

    /// <summary>The car's lean strength in the air and on the ground, from its data.</summary>
    public float tilt_air = 3500;

    /// <summary>On the ground; negative: the plain default (a hundred times harder for a tracked car).</summary>
    public float tilt_ground = -1;
    /// <summary>
    /// Eased motor speed carried from step to step, negative when driving forwards. Gas, nitro and
    /// coasting all continue from it, so switching between them causes no jump.
    /// </summary>
    public float tmp_speed;
    public float tmp_max_speed;
    public float tmp_max_nitro;

    /// <summary>An opponent's own engine and wheels upgrade level, from its race; negative: the player's levels, copied.</summary>
    public int upgrade_level = -1;

    /// <summary>The player's car met the finish line and ended the run (opponents never set it).</summary>
    public bool reached_finish;

    protected override void OnCreate()
    {
        // Taken before OnEnable and OnStart, which both read it.
        _gc = GameController.instance;
        if (!isAI && _gc is not null)
        {
            _gc._car = GameObject;
        }
    }

    protected override void OnEnable()
    {
        if (!isAI && _gc?._cam_follow is { } follow)
        {
            follow.target = GameObject;
        }
    }

    protected override void OnStart()
    {
        var upgrade = _gc?.upgrade;
        if (upgrade is { Length: >= 5 })
        {
            upgrade_fuel = upgrade[0];
            upgrade_nitro = upgrade[1];
            upgrade_engine = upgrade[2];
            upgrade_ammo = upgrade[3];
            upgrade_wheels = upgrade[4];
        }

        if (isAI && upgrade_level >= 0)
        {
            upgrade_engine = upgrade_level;
            upgrade_wheels = upgrade_level;
        }

        m_blur = FindMotionBlur();
        if (m_blur is not null)
        {
            m_blur.Enabled = false;
        }

        _body = GetComponent<Rigidbody>();
        _audio = GameObject.GetComponentInChildren<AudioSource>(includeInactive: true);
        if (_audio is not null)
        {
            _audio.Volume = 0.5f;
        }

        ApplyWheelsUpgrade();

        go_nitro?.SetActive(false);

        if (player is not null && _gc is { days: 0 })
        {
            player.SetActive(false);
        }

        if (isTank)
        {
            wheels = [.. GameObject.GetComponents<WheelJoint>()];

            // The road wheels inside the track wear the same wheels as the two ends.
            if (WheelSprite() is { } sprite)
            {
                for (var i = 0; i < wheels.Length; i++)
                {
                    SetWheelSprite(wheels[i].ConnectedBody?.GameObject, sprite);
                }
            }
        }
    }

    protected override void OnFixedUpdate()
    {
        if (_gc is not { } gc)
        {
            return;
        }

        var step = Time.DeltaTime;

        if (isAI)
        {
            if (gc.isStart)
            {
                tmp_max_speed = DriveTarget(step, upgrade_engine, num_car);
                tmp_speed = Lerp(tmp_speed, tmp_max_speed, step);
                motorFront = new JointMotor(tmp_speed, DriveTorque);
                WriteMotor();
            }

            return;
        }

        if (gc.isRace && !gc.isStart)
        {
            return;
        }

        tmp_max_speed = DriveTarget(step, upgrade_engine, gc.cur_car);
        tmp_max_nitro = step * -100f * ((upgrade_nitro * 1000) + (gc.cur_car * 550) + 2050);

        if (gc.isFinish)
        {
            // The run is over: the pedals and the leans do nothing and the tanks stay as they are. The
            // motor eases off as it does when the pedals are let go, and the car rolls out under physics
            // (held by the idle motor, it does not roll back down a slope it stopped on).
            Coast();
            SyncTrackWheels();
            SetBlur(false);
            go_nitro?.SetActive(false);
            return;
        }

        var torque = 0f;
        if (Input.GetButton(DriveButtons.TiltLeft))
        {
            torque = step * RotationSpeed;
        }
        else if (Input.GetButton(DriveButtons.TiltRight))
        {
            torque = -(step * RotationSpeed);
        }

        _body?.AddTorque(torque);
        SyncTrackWheels();

        if (Input.GetButton(DriveButtons.Gas))
        {
            if (gc.gaz > 0)
            {
                gc.Gaz();
                Drive(tmp_max_speed);
            }
            else
            {
                Coast();
                return;
            }
        }
        else if (Input.GetButton(DriveButtons.Nitro))
        {
            if (gc.nitro > 0)
            {
                gc.Nitro();
                Drive(tmp_max_nitro);
                SetBlur(true);
                go_nitro?.SetActive(true);
            }
            else
            {
                SetBlur(false);
                go_nitro?.SetActive(false);
                if (gc.gaz > 0)
                {
                    if (!gc.isRace && !gc.isFreeRide)
                    {
                        gc.Gaz();
                    }

                    Drive(tmp_max_speed);
                }
                else
                {
                    Coast();
                }

                return;
            }
        }
        else
        {
            tmp_speed = Lerp(tmp_speed, 0, step);
            motorFront = motorFront with { MotorSpeed = tmp_speed };
            WriteMotor();
            SetBlur(false);
            go_nitro?.SetActive(false);
        }

        if (gc.nitro <= 0)
        {
            // An empty tank ends the boost look too: no blur without the flame.
            go_nitro?.SetActive(false);
            SetBlur(false);
        }
    }

    protected override void OnUpdate()
    {
        if (!isAI && _gc is not null && _body is not null)
        {
            _gc.speed = _body.Velocity.Length();
        }

        if (_audio is not null)
        {
            var speed = _gc?.speed ?? 0;
            _pitch = Math.Clamp(Time.TimeScale * ((speed * 0.02f) + 1), 0.1f, 3f);
            _audio.Pitch = _pitch;
        }

        RotationSpeed = isFly ? tilt_air : tilt_ground >= 0 ? tilt_ground : isTank ? 1000000 : 10000;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (IsGroundOrCrate(contact))
        {
            isFly = false;
        }
    }

    protected override void OnContactStay(Contact contact)
    {
        // Losing one of several contacts sets isFly although the body still touches something; a
        // continuing contact clears it again here.
        if (IsGroundOrCrate(contact))
        {
            isFly = false;
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (IsGroundOrCrate(contact))
        {
            isFly = true;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (isAI || !other.GameObject.CompareTag(GameTags.Finish))
        {
            return;
        }

        reached_finish = true;
        _gc?.Finish(RunResult.LevelComplete);
    }

    /// <summary>
    /// Game time from this car's race start to now, kept in <see cref="curDate"/> as its race time. A race's
    /// standings set every car's <see cref="start_time"/> at the one moment the cars are released, and time
    /// a crossing to within its physics step themselves; this is for a car timed without standings.
    /// </summary>
    public void CalculateTime() => curDate = TimeSpan.FromSeconds(Math.Max(0, Time.Time - start_time));

    /// <summary>
    /// Clamping the fraction keeps a long step from overshooting the target. From 0 towards -8000,
    /// a step of 0.02 gives -160, and the next gives -316.8.
    /// </summary>
    private static float Lerp(float from, float to, float t) => from + ((to - from) * Math.Clamp(t, 0, 1));

    /// <summary>Only the body's own colliders report here; wheels are bodies of their own.</summary>
    private static bool IsGroundOrCrate(Contact contact)
        => contact.OtherLayer == GameLayers.Terrain || contact.Other.CompareTag(GameTags.Crate);

    private void Drive(float target)
    {
        tmp_speed = Lerp(tmp_speed, target, Time.DeltaTime);
        motorFront = new JointMotor(tmp_speed, DriveTorque);
        WriteMotor();
    }

    private void Coast()
    {
        tmp_speed = Lerp(tmp_speed, 0, Time.DeltaTime);
        motorFront = motorFront with { MotorSpeed = tmp_speed };
        WriteMotor();
    }

    /// <summary>A tracked car's road wheels turn with its driven wheel.</summary>
    private void SyncTrackWheels()
    {
        if (!isTank || frontwheel is null)
        {
            return;
        }

        for (var i = 0; i < wheels.Length; i++)
        {
            if (wheels[i] != frontwheel)
            {
                wheels[i].UseMotor = frontwheel.UseMotor;
                wheels[i].Motor = frontwheel.Motor;
            }
        }
    }

    private void WriteMotor()
    {
        if (frontwheel is null)
        {
            return;
        }

        frontwheel.UseMotor = true;
        frontwheel.Motor = motorFront;
    }

    private void SetBlur(bool on)
    {
        if (m_blur is not null)
        {
            m_blur.Enabled = on;
            // Switching the blur off leaves its last sharp object in place.
            m_blur.Sharp = on ? GameObject : m_blur.Sharp;
        }
    }

    private MotionBlur? FindMotionBlur()
    {
        // A blur under the main camera is preferred; the whole screen is searched when there is no
        // such camera or it carries none.
        var camera = Screen.FindWithTag(GameTags.MainCamera);
        return camera?.GetComponentInChildren<MotionBlur>(includeInactive: true)
            ?? Screen.FindComponent<MotionBlur>(includeInactive: true);
    }

    private void ApplyWheelsUpgrade()
    {
        var level = WheelsLevel();
        var front = frontwheel?.ConnectedBody?.GameObject;
        if (front?.GetComponent<CircleCollider>() is { } grip)
        {
            var friction = WheelFriction(level);
            if (grip.SharedMaterial is { } material)
            {
                material.Friction = Math.Max(0, friction);
            }
            else
            {
                grip.SharedMaterial = new PhysicsMaterial(Math.Max(0, friction));
            }
        }

        if (WheelSprite() is not { } sprite)
        {
            return;
        }

        SetWheelSprite(front, sprite);
        SetWheelSprite(backwheel?.ConnectedBody?.GameObject, sprite);
    }

    /// <summary>The wheel picture of the wheels upgrade's level, if the run has one for it.</summary>
    private Sprite? WheelSprite()
    {
        var level = WheelsLevel();
        var sprites = _gc?.sp_wheel;
        return sprites is null || level < 0 || level >= sprites.Length ? null : sprites[level];
    }

    /// <summary>The wheels upgrade this car wears: the player's, or an opponent's own from its race.</summary>
    private int WheelsLevel()
        => isAI && upgrade_level >= 0 ? upgrade_level : _gc?.upgrade is { Length: >= 5 } upgrade ? upgrade[4] : 0;

    private static void SetWheelSprite(GameObject? wheel, Sprite sprite)
    {
        if (wheel?.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } renderer)
        {
            renderer.Sprite = sprite;
        }
    }
}
