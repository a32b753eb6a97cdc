using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Run;

/// <summary>
/// Drives the player's car the way a steady player would, through the same four controls: gas on,
/// nitro where it pays, leaning to keep the wheels down. It presses a control only while its
/// on-screen pedal shows, as a finger or a key could, and only reads the run: it never moves a body
/// or writes the car's or the run's fields. One lives among the kept objects and drives every run.
/// </summary>
public sealed class Autopilot : Component
{
    public const string ObjectName = "Autopilot";

    // The controls, in the order of the held flags below.
    private static readonly string[] Controls =
    [
        DriveButtons.Gas,
        DriveButtons.Nitro,
        DriveButtons.TiltLeft,
        DriveButtons.TiltRight,
    ];

    private const int Gas = 0;
    private const int Nitro = 1;
    private const int TiltLeft = 2;
    private const int TiltRight = 3;

    /// <summary>How far above the ground a wheel may be and still count as down (suspension play, the ground's sampling).</summary>
    private const float WheelDownClearance = 0.15f;

    /// <summary>Frames of a run to look for the ground in before driving by the body's feel alone.</summary>
    private const int GroundSearchFrames = 30;

    private readonly bool[] held = new bool[Controls.Length];
    private readonly bool[] wanted = new bool[Controls.Length];
    private readonly List<PolygonCollider> polygons = [];
    private readonly GroundProfile ground = new();

    private OnScreenButtonLookup? pedals;
    private GameController? run;
    private carController? car;
    private Rigidbody? body;
    private Rigidbody? frontWheel;
    private Rigidbody? backWheel;
    private float frontRadius;
    private float backRadius;
    private int groundSearch;

    /// <summary>What the autopilot reads and decides this frame, for a look from outside (tests, a debug line).</summary>
    public AutopilotView View { get; private set; }

    /// <summary>The autopilot of a runtime: made among the kept objects on the first call, found on later ones.</summary>
    public static Autopilot Attach(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var kept = runtime.PersistentScreen;
        var existing = kept.FindComponent<Autopilot>(includeInactive: true);
        return existing ?? kept.CreateObject(ObjectName).AddComponent<Autopilot>();
    }

    /// <summary>Whether the autopilot holds a control now (by its virtual button's name).</summary>
    public bool IsHolding(string control)
    {
        var index = Array.IndexOf(Controls, control);
        return index >= 0 && held[index];
    }

    protected override void OnUpdate()
    {
        Array.Clear(wanted);
        if (FindRun() is { } state)
        {
            Decide(state);
        }

        Apply();
    }

    protected override void OnDisable()
    {
        Array.Clear(wanted);
        Apply();
    }

    /// <summary>The run's car in a state to drive: the run started, not ended nor paused, and a car body to read.</summary>
    private Rigidbody? FindRun()
    {
        var current = GameController.instance;
        if (current is null || current.IsDestroyed)
        {
            run = null;
            return null;
        }

        if (current != run)
        {
            run = current;
            car = null;
            body = null;
            ground.Clear();
            groundSearch = 0;
        }

        if (current.isFinish || current.isPause || (current.isRace && !current.isStart) || current._car is not { IsDestroyed: false } carObject)
        {
            return null;
        }

        if (car is null || car.IsDestroyed || car.GameObject != carObject)
        {
            car = carObject.GetComponent<carController>();
            body = carObject.GetComponent<Rigidbody>();
            frontWheel = car?.frontwheel?.ConnectedBody;
            backWheel = car?.backwheel?.ConnectedBody;
            frontRadius = Radius(frontWheel);
            backRadius = Radius(backWheel);
        }

        if (!ground.IsKnown && groundSearch < GroundSearchFrames)
        {
            groundSearch++;
            ground.Build(current.Screen, polygons);
        }

        return body is { IsDestroyed: false } ? body : null;
    }

    private void Decide(Rigidbody carBody)
    {
        var controller = run!;
        var angle = Wrap(carBody.Rotation);
        var spin = carBody.AngularVelocity;
        var position = carBody.Position;
        var velocity = carBody.Velocity;

        var frontAt = frontWheel is { IsDestroyed: false } f ? f.Position : position + Rotate(new Vector2(1.3f, -0.7f), angle);
        var backAt = backWheel is { IsDestroyed: false } b ? b.Position : position + Rotate(new Vector2(-1.3f, -0.7f), angle);

        bool frontDown, backDown;
        float slope, landingSlope, ahead, crest;
        if (ground.IsKnown)
        {
            frontDown = IsDown(frontAt, frontRadius);
            backDown = IsDown(backAt, backRadius);
            var span = MathF.Max(1f, MathF.Abs(frontAt.X - backAt.X));
            var middle = (frontAt.X + backAt.X) * 0.5f;
            slope = ground.Slope(middle - (span * 0.5f), middle + (span * 0.5f));

            // Where the wheels come down: a fall from this height at this climb, as far as this speed carries.
            var gravity = MathF.Max(1f, MathF.Abs(controller.Screen.Physics.Gravity.Y));
            var height = MathF.Max(0, MathF.Min(frontAt.Y - frontRadius - ground.Height(frontAt.X), backAt.Y - backRadius - ground.Height(backAt.X)));
            var fall = Math.Clamp((velocity.Y + MathF.Sqrt((velocity.Y * velocity.Y) + (2 * gravity * height))) / gravity, 0.1f, 2.5f);
            var landing = middle + (velocity.X * fall);
            landingSlope = ground.Slope(landing - (span * 0.5f), landing + (span * 0.5f));

            // The steepest climb coming up within a second or so of driving.
            var reach = 3f + (0.6f * MathF.Abs(velocity.X));
            ahead = ground.SteepestClimb(frontAt.X, frontAt.X + reach);

            // How sharply the road falls away where the car will be in a moment: a crest that launches it.
            var next = frontAt.X + (0.8f * MathF.Max(0, velocity.X));
            crest = slope - ground.Slope(next, next + 3f);
        }
        else
        {
            // No ground to look at: the body's own touch of the ground is all there is.
            frontDown = backDown = car is not { isFly: true };
            slope = frontDown ? angle : 0;
            landingSlope = 0;
            ahead = slope;
            crest = 0;
        }

        var airborne = !frontDown && !backDown;
        var relative = angle - slope;
        var soon = 0.25f * spin;

        // The drive turns the body too: spinning the wheel up tips the nose back (a wheelie, a back
        // flip off a crest), so the gas is also a lean: on in the air only to lift a diving nose.
        var flipped = MathF.Abs(angle) > 100f;
        var leanBack = false;
        var leanForward = false;
        var drive = true;
        if (flipped)
        {
            leanForward = angle > 0;
            leanBack = angle < 0;
            drive = false;
        }
        else if (airborne)
        {
            // Level out for the landing: where the body's turn carries it once the lean is let go (its
            // spin damping stops it after spin / damping degrees), against the ground it meets. The
            // lean turns the body fast enough that a shorter look overshoots.
            var coast = spin / MathF.Max(1f, carBody.AngularDamping);
            var error = angle + MathF.CopySign(MathF.Max(MathF.Abs(soon), MathF.Abs(coast)), spin) - Math.Clamp(landingSlope, -35f, 35f);
            leanForward = error > 8f;
            leanBack = error < -8f;
            drive = error < -15f;
        }
        else
        {
            var coming = relative + (0.8f * soon);
            var wheelie = backDown && !frontDown;
            if ((wheelie && coming > 18f) || coming > 30f)
            {
                leanForward = true;

                // A wheelie past the point of return: off the gas until the nose comes down.
                drive = !(relative > 45f || (wheelie && coming > 28f));
            }
            else if ((frontDown && !backDown && coming < -18f) || coming < -30f)
            {
                leanBack = true;
            }

            // Ease off before a crest taken fast, and down a slope the car runs down by itself: a
            // wheel spun up far past the road's speed keeps twisting the nose up once it leaves the
            // ground. The wheels still pull while the drive winds down to what they use.
            if ((crest > 15f || slope < -6f) && velocity.X > 8f && car is { } driver)
            {
                var rolling = velocity.X / MathF.Max(0.1f, frontRadius) * (180f / MathF.PI);
                drive &= MathF.Abs(driver.tmp_speed) < (1.5f * rolling) + 500f;
            }
        }

        var hasNitro = controller.minus_nitro > 0 && controller.nitro > 0;
        var hasFuel = controller.gaz > 0;
        var boostPays = slope <= 8f && ahead <= 12f && angle <= 20f && relative < 15f;
        var boost = drive && hasNitro && !airborne && (boostPays || !hasFuel);

        wanted[Gas] = drive && !boost;
        wanted[Nitro] = boost;
        wanted[TiltLeft] = leanBack;
        wanted[TiltRight] = leanForward && !leanBack;
        View = new AutopilotView(angle, spin, slope, ahead, frontDown, backDown, boost, leanBack, leanForward && !leanBack);
    }

    /// <summary>
    /// Whether a wheel at <paramref name="at"/> touches the ground. On a slope the tyre meets the ground
    /// uphill of the point under its centre, so a wheel resting on a climb stands higher above that
    /// point than its radius: by the radius over the cosine of the slope.
    /// </summary>
    private bool IsDown(Vector2 at, float radius)
    {
        var slope = ground.Slope(at.X - radius, at.X + radius) * (MathF.PI / 180f);
        var standing = radius / MathF.Max(0.2f, MathF.Cos(slope));
        return at.Y - standing - ground.Height(at.X) < WheelDownClearance;
    }

    /// <summary>Presses and lets go through the input, each control only while its pedal shows.</summary>
    private void Apply()
    {
        for (var i = 0; i < Controls.Length; i++)
        {
            var press = wanted[i] && PedalShows(Controls[i]);
            if (press != held[i])
            {
                held[i] = press;
                Input.SetButton(Controls[i], press, InputSource.Autopilot);
            }
        }
    }

    private bool PedalShows(string control) => (pedals ??= new OnScreenButtonLookup(Runtime)).IsActive(control);

    private static float Radius(Rigidbody? wheel) => wheel?.GetComponent<CircleCollider>()?.Radius ?? 0.6f;

    private static float Wrap(float degrees)
    {
        var wrapped = degrees % 360f;
        return wrapped > 180f ? wrapped - 360f : wrapped <= -180f ? wrapped + 360f : wrapped;
    }

    private static Vector2 Rotate(Vector2 local, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Vector2((local.X * cos) - (local.Y * sin), (local.X * sin) + (local.Y * cos));
    }

    /// <summary>
    /// The top of the ground along x, sampled once per run from the terrain's colliders, as a player
    /// sees the road ahead: heights, slopes and the steepest climb coming.
    /// </summary>
    private sealed class GroundProfile
    {
        private const float Step = 0.25f;
        private const float NoGround = -1000f;
        private float[] heights = [];
        private float start;
        private int count;

        public bool IsKnown => count > 0;

        public void Clear() => count = 0;

        public void Build(Screen screen, List<PolygonCollider> found)
        {
            found.Clear();
            screen.FindComponents(includeInactive: false, found);
            var minX = float.PositiveInfinity;
            var maxX = float.NegativeInfinity;
            for (var c = 0; c < found.Count; c++)
            {
                if (!IsGround(found[c]))
                {
                    continue;
                }

                var shape = found[c];
                for (var p = 0; p < shape.PathCount; p++)
                {
                    var path = shape.GetPath(p);
                    for (var i = 0; i < path.Length; i++)
                    {
                        var x = shape.Transform.TransformPoint(path[i]).X;
                        minX = MathF.Min(minX, x);
                        maxX = MathF.Max(maxX, x);
                    }
                }
            }

            if (!(maxX > minX))
            {
                return;
            }

            var samples = (int)MathF.Ceiling((maxX - minX) / Step) + 1;
            if (heights.Length < samples)
            {
                heights = new float[samples];
            }

            Array.Fill(heights, NoGround, 0, samples);
            start = minX;
            for (var c = 0; c < found.Count; c++)
            {
                if (IsGround(found[c]))
                {
                    AddTops(found[c], samples);
                }
            }

            count = samples;
        }

        public float Height(float x)
        {
            var at = (x - start) / Step;
            if (at <= 0)
            {
                return heights[0];
            }

            if (at >= count - 1)
            {
                return heights[count - 1];
            }

            var i = (int)at;
            return heights[i] + ((heights[i + 1] - heights[i]) * (at - i));
        }

        /// <summary>The ground's angle in degrees between two x, counter-clockwise (uphill towards +x is positive).</summary>
        public float Slope(float fromX, float toX)
        {
            var run = MathF.Max(0.01f, toX - fromX);
            return MathF.Atan2(Height(toX) - Height(fromX), run) * (180f / MathF.PI);
        }

        /// <summary>The steepest one-unit climb between two x, in degrees.</summary>
        public float SteepestClimb(float fromX, float toX)
        {
            var steepest = -90f;
            for (var x = fromX; x < toX; x += 1f)
            {
                steepest = MathF.Max(steepest, Slope(x, x + 1f));
            }

            return steepest;
        }

        private static bool IsGround(PolygonCollider shape) => shape.GameObject.Layer == GameLayers.Terrain && !shape.IsTrigger;

        private void AddTops(PolygonCollider shape, int samples)
        {
            for (var p = 0; p < shape.PathCount; p++)
            {
                var path = shape.GetPath(p);
                for (var i = 0; i < path.Length; i++)
                {
                    var a = shape.Transform.TransformPoint(path[i]);
                    var b = shape.Transform.TransformPoint(path[(i + 1) % path.Length]);
                    if (MathF.Abs(b.X - a.X) < 1e-5f)
                    {
                        continue;
                    }

                    if (b.X < a.X)
                    {
                        (a, b) = (b, a);
                    }

                    var first = Math.Max(0, (int)MathF.Ceiling((a.X - start) / Step));
                    var last = Math.Min(samples - 1, (int)MathF.Floor((b.X - start) / Step));
                    for (var k = first; k <= last; k++)
                    {
                        var x = start + (k * Step);
                        var y = a.Y + ((b.Y - a.Y) * (x - a.X) / (b.X - a.X));
                        if (y > heights[k])
                        {
                            heights[k] = y;
                        }
                    }
                }
            }
        }
    }
}

/// <summary>What the autopilot read and chose in a frame: the body's angle and spin, the ground's slope under the car and ahead, which wheels are down, and the controls it wanted.</summary>
public readonly record struct AutopilotView(
    float Angle,
    float Spin,
    float Slope,
    float SlopeAhead,
    bool FrontDown,
    bool BackDown,
    bool Boost,
    bool LeanBack,
    bool LeanForward);
