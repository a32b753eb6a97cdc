using System.Numerics;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Ui;
using GrimTrail.Run;

namespace GrimTrail.World;

/// <summary>
/// A zombie: walks left towards the oncoming car while alive and falls apart into its loose parts
/// when it dies, run over by the player's car, shot by the gun (<see cref="DieZombie"/>) or caught in
/// a blast (<see cref="BangZombie"/>). It dies once; its remains are cleared away ten seconds later.
/// </summary>
public sealed class Zombie : Component, GrimTrail.Vehicles.IZombieTarget, IBlastTarget
{
    /// <summary>Only a touch by this layer (the player's car) runs a zombie over.</summary>
    public const int RunOverLayer = GameLayers.Car;

    /// <summary>Above this car speed a run-over tears the head off and starts the slow motion.</summary>
    public const float FastHitSpeed = 15f;

    /// <summary>Seconds the remains lie about before they are removed.</summary>
    public const float RemainsSeconds = 10f;

    /// <summary>Seconds a run-over's blood splash stays.</summary>
    public const float BloodSeconds = 1f;

    /// <summary>
    /// The momentum a zombie run over takes from the fresh truck, as the mass it carries along at the
    /// truck's speed (at most <see cref="FastHitSpeed"/>: a faster hit flings it clear): about a
    /// twenty-second of the truck, so a crowd of ten costs it a fifth of its speed or more. A heavier
    /// car throws its zombies harder, so each takes more of its way but a smaller share of it: the
    /// mass grows with the square root of the car's (<see cref="HitMassOf"/>). The roof gun clears the
    /// zombies ahead before they are met, so an armed car keeps its speed.
    /// </summary>
    public const float HitMass = 6.5f;

    /// <summary>The body mass of the fresh truck, that <see cref="HitMass"/> is counted against.</summary>
    public const float FreshTruckMass = 140f;

    /// <summary>The mass a zombie carries along against a car's body of <paramref name="carMass"/>.</summary>
    public static float HitMassOf(float carMass) => HitMass * MathF.Sqrt(MathF.Max(0, carMass) / FreshTruckMass);

    /// <summary>The push the gun gives each of the first three parts.</summary>
    public static readonly Vector2 ShotForce = new(2000, 0);

    /// <summary>
    /// A living zombie this many view widths behind the camera's centre (a whole screen beyond the
    /// edge of a 16:9 window and still beyond that of a 32:9 one, left behind by the car) stands
    /// still: no walk, no bodies moved.
    /// It walks on once the camera comes nearer. Zombies ahead keep walking towards the car, so that
    /// they meet it where they always did.
    /// </summary>
    public const float RestDistanceInViews = 1.5f;

    /// <summary>The half height of the view the rest distance is measured in, at least: a run's own camera.</summary>
    private const float SmallestViewSize = 7.5f;

    /// <summary>The view's width against its height that the rest distance is measured in.</summary>
    private const float ViewAspect = 16f / 9f;

    private const float ImpactScale = 2.5f * 100f;
    private const float MinPartFactor = 0.1f;
    private const float MaxPartFactor = 1f;
    private const int ShotParts = 3;

    private bool isCutScenes;

    /// <summary>Walking speed in world units per second.</summary>
    public float speed = 1f;

    /// <summary>The parts of the figure; the first one hangs on the rest by its hinge joint.</summary>
    public Rigidbody[] bodys = [];

    private ZombieWalkCycle? _anim;
    private UiSystem? _ui;
    private bool outOfView;

    /// <summary>World units beyond the view's edge within which a zombie counts as in view: more than its arms' reach.</summary>
    private const float ViewMargin = 4;
    private bool live = true;

    /// <summary>The body of the root object that carries the walking figure.</summary>
    public Rigidbody? body;

    /// <summary>What the car, the gun and blasts meet while the zombie is alive.</summary>
    public CapsuleCollider? capsule;

    private Vector2 _clamp_velocity = new(500, 2000);
    private Vector2 _velocity;
    private GameController? _gc;
    private SoundManager? _sm;
    private AudioSource? _audio;
    private bool o_blood;
    private Camera? _camera;
    private bool resting;

    /// <summary>A zombie of a cut-scene: its death does not count towards the lifetime kills. Screen data.</summary>
    public bool IsCutScenes
    {
        get => isCutScenes;
        init => isCutScenes = value;
    }

    /// <summary>Alive until its first death.</summary>
    public bool isLive => live;

    /// <summary>The gun's view of the zombie: worth a round only while alive.</summary>
    public bool IsAlive => live;

    /// <summary>Alive but too far behind the camera to be seen: standing still until the camera comes near.</summary>
    public bool IsResting => resting;

    /// <summary>
    /// Alive, walking, and too far beside the view for any part of it to show (as the view stood last
    /// frame, with a margin): its walk cycle need not pose the limbs, whose colliders are off while it
    /// walks, so a pose is only ever seen.
    /// </summary>
    public bool IsOutOfView => live && outOfView;

    protected override void OnStart()
    {
        _anim = GetComponent<ZombieWalkCycle>();
        for (var i = 0; i < bodys.Length; i++)
        {
            bodys[i].Mass = 1;
        }

        _audio = GetComponent<AudioSource>();
        _gc = GameController.instance;
        _sm = SoundManager.instance;
        if (_gc is not null)
        {
            o_blood = _gc.o_blood;
            _gc.total_zombie += 1;
        }
    }

    protected override void OnUpdate()
    {
        if (!live || body is null || body.IsDestroyed)
        {
            return;
        }

        resting = IsFarBehindCamera();
        if (resting)
        {
            return;
        }

        outOfView = _camera is { IsDestroyed: false } camera && IsBesideView(camera);

        var walker = body.Transform;
        walker.Translate(walker.Right * (-speed * Time.DeltaTime));
    }

    private bool IsFarBehindCamera()
    {
        if (_camera is not { IsDestroyed: false } camera)
        {
            _camera = Screen.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
            return false;
        }

        return camera.Position.X - Transform.Position.X > RestDistance(camera);
    }

    private bool IsBesideView(Camera camera)
    {
        _ui ??= UiSystem.Of(Runtime);
        // As for resting: a camera zooming in at the start of a run does not make the world beside it far.
        var view = camera.ViewRect(_ui.WindowSize);
        var halfWidth = MathF.Max(view.Width / 2, SmallestViewSize * ViewAspect);
        return MathF.Abs(Transform.Position.X - (view.X + (view.Width / 2))) > halfWidth + ViewMargin;
    }

    /// <summary>How far from the camera's centre a zombie stands still: <see cref="RestDistanceInViews"/> view widths.</summary>
    public static float RestDistance(Camera camera)
    {
        // A camera zooming in at the start of a run does not make the world beside it far.
        var viewWidth = MathF.Max(camera.OrthographicSize, SmallestViewSize) * 2 * ViewAspect;
        return viewWidth * RestDistanceInViews;
    }

    protected override void OnContactBegin(Contact contact)
    {
        if (contact.OtherLayer != RunOverLayer || !live)
        {
            return;
        }

        // Cleared first: nothing set off below can kill it a second time.
        live = false;
        resting = false;
        if (capsule is not null)
        {
            capsule.Enabled = false;
        }

        if (body is not null)
        {
            body.BodyType = RigidbodyType.Kinematic;
        }

        _gc?.ScoreUpDest();
        LoosenParts();

        if (_gc is not null && _gc.speed > FastHitSpeed)
        {
            TearOffHead();
            _gc.StartSlowMo();
        }

        // Whatever way the car comes, the parts fly right and up: the lower bound is positive.
        var carVelocity = contact.OtherBody?.Velocity ?? Vector2.Zero;
        PushBack(contact.OtherBody);
        _velocity = Vector2.Clamp(carVelocity * ImpactScale, new Vector2(_clamp_velocity.X), new Vector2(_clamp_velocity.Y));
        for (var i = 0; i < bodys.Length; i++)
        {
            bodys[i].AddForce(_velocity * Runtime.Random.Range(MinPartFactor, MaxPartFactor));
        }

        if (o_blood && _gc?.blood is { } blood)
        {
            var copy = Spawn(blood, Transform.Position, Transform.Rotation);
            Destroy(copy, BloodSeconds);
            (_sm ?? SoundManager.instance)?.PlaySquelch();
        }

        LeaveRemains();
        PlaySndVoice();
        CountKill();
    }

    /// <summary>A body in the way costs the car what it takes to carry it along: the car's body loses <see cref="HitMassOf"/> its mass times its speed in momentum, that of a hit at <see cref="FastHitSpeed"/> at most.</summary>
    private void PushBack(Rigidbody? hit)
    {
        var car = _gc?._car is { IsDestroyed: false } carObject ? carObject.GetComponent<Rigidbody>() : hit;
        if (car is null || car.IsDestroyed)
        {
            return;
        }

        var velocity = car.Velocity;
        var speed = velocity.Length();
        if (speed > FastHitSpeed)
        {
            velocity *= FastHitSpeed / speed;
        }

        car.AddImpulse(-velocity * HitMassOf(car.Mass));
    }

    /// <summary>Killed by gunfire: the first three parts are pushed right. The gun splashes its own blood.</summary>
    public void DieZombie()
    {
        if (!live)
        {
            return;
        }

        live = false;
        resting = false;
        _gc?.ScoreUpDest();
        if (capsule is not null)
        {
            capsule.Enabled = false;
        }

        LoosenParts();
        for (var i = 0; i < bodys.Length && i < ShotParts; i++)
        {
            bodys[i].AddForce(ShotForce);
        }

        if (body is not null)
        {
            body.BodyType = RigidbodyType.Kinematic;
        }

        LeaveRemains();
        CountKill();
        PlaySndVoice();
    }

    /// <summary>Killed by a blast: the head comes off; the blast's own push throws the parts.</summary>
    public void BangZombie()
    {
        if (!live)
        {
            return;
        }

        live = false;
        resting = false;
        if (capsule is not null)
        {
            capsule.Enabled = false;
        }

        LoosenParts();
        TearOffHead();
        if (body is not null)
        {
            body.BodyType = RigidbodyType.Kinematic;
        }

        LeaveRemains();
        CountKill();
    }

    /// <summary>Plays one of the zombie voices at random on the zombie's own source.</summary>
    public void PlaySndVoice()
    {
        var voices = (_sm ?? SoundManager.instance)?.audio_voice;
        if (_audio is null || voices is not { Length: > 0 })
        {
            return;
        }

        _audio.Clip = voices[Runtime.Random.Range(0, voices.Length)];
        _audio.Play();
    }

    /// <summary>Hands the parts to the physics: they fall and tumble on the dead parts' layer.</summary>
    private void LoosenParts()
    {
        // Parts kept back out of view take their walk's pose before the physics has them.
        _anim?.CatchUp();

        for (var i = 0; i < bodys.Length; i++)
        {
            var part = bodys[i];
            part.BodyType = RigidbodyType.Dynamic;
            part.GameObject.Layer = GameLayers.DeadParts;
            SetCollidersEnabled(part.GameObject, true);
        }
    }

    private void TearOffHead()
    {
        if (bodys.Length > 0 && bodys[0].GetComponent<HingeJoint>() is { } hinge)
        {
            Runtime.DestroyNow(hinge);
        }
    }

    /// <summary>The root body leaves (the object and its parts stay), the walk stops, the rest goes later.</summary>
    private void LeaveRemains()
    {
        if (body is not null && !body.IsDestroyed)
        {
            Runtime.DestroyNow(body);
        }

        if (_anim is not null)
        {
            _anim.Enabled = false;
        }

        Destroy(GameObject, RemainsSeconds);
    }

    private void CountKill()
    {
        if (_gc is null)
        {
            return;
        }

        _gc.kill_zombie -= 1;
        if (!isCutScenes)
        {
            _gc.KillZombie();
        }
    }

    /// <summary>A living figure's parts keep their colliders off: the capsule stands for all of them.</summary>
    internal static void SetCollidersEnabled(GameObject part, bool enabled)
    {
        var components = part.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider)
            {
                collider.Enabled = enabled;
            }
        }
    }
}
