using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.World;

namespace GrimTrail.Run;

/// <summary>How a ghost of a car is drawn: its body, its driver where the car seats one, and its wheels.</summary>
public sealed record GhostDress(Sprite Body, Sprite Driver, Vector2 DriverSeat, Sprite Wheel, float WheelDiameter);

/// <summary>
/// The translucent ghost of the record run of this level or race: pictures posed from the record's
/// recording, from the run's first physics step, on a layer of its own and with no body, so it touches
/// nothing and nothing touches it. It is the car that set the record, and it stops where that run ended.
/// Shown unless the settings switch ghosts off (<c>o_ghost</c>).
/// </summary>
public sealed class Ghost : Component
{
    /// <summary>How much of the ghost shows through: a faint car beside the real one.</summary>
    public const byte Alpha = 110;

    /// <summary>The drawing order of the ghost's pictures: behind the player's car, over the road.</summary>
    public const int SortingOrder = 1;

    /// <summary>Dresses the ghost of a car index; set by the run screen.</summary>
    public Func<int, GhostDress?>? dress;

    private GhostPath? _path;
    private Transform? _body;
    private Transform? _front;
    private Transform? _back;
    private bool _started;
    private float _start_time;

    /// <summary>The ghost shows in this run.</summary>
    public bool IsShown => _path is not null;

    public GhostPath? Path => _path;

    protected override void OnStart()
    {
        GameObject.Layer = GameLayers.Ghost;
        var gc = GameController.instance;
        var profile = Profile.Of(Runtime);
        // Ghosts are on unless the settings switched them off.
        if (gc is null || (profile.TryGetBool(ProfileKeys.o_ghost, out var on) && !on))
        {
            return;
        }

        var level = Screen.FindComponent<CarsManager>()?.LevelIndex ?? gc.cur_car;
        if (!RunRecords.Of(Runtime).TryGetRecord(RunRecords.Key(gc.mode, level), out var record) || record?.Ghost is not { } packed)
        {
            return;
        }

        GhostPath path;
        try
        {
            path = GhostTape.Unpack(packed);
        }
        catch (InvalidDataException bad)
        {
            Runtime.Log.Warning($"The ghost of record {record.Key} is not shown: {bad.Message}");
            return;
        }

        if (path.Count == 0 || dress?.Invoke(path.Car) is not { } look)
        {
            return;
        }

        _path = path;
        var tint = new Color(255, 255, 255, Alpha);
        var body = Screen.CreateObject("ghost_body", GameObject);
        body.Layer = GameLayers.Ghost;
        body.AddComponent(new SpriteRenderer { Sprite = look.Body, Color = tint, SortingOrder = SortingOrder });
        var driver = Screen.CreateObject("ghost_driver", body);
        driver.Layer = GameLayers.Ghost;
        driver.Transform.LocalPosition = look.DriverSeat;
        driver.AddComponent(new SpriteRenderer { Sprite = look.Driver, Color = tint, SortingOrder = SortingOrder });
        _body = body.Transform;
        _front = Wheel("ghost_wheel_front", look, tint);
        _back = Wheel("ghost_wheel_back", look, tint);
        Pose(0);
        gc.ghost = true;
    }

    protected override void OnFixedUpdate()
    {
        if (!_started)
        {
            _started = true;
            _start_time = Time.Time;
        }
    }

    protected override void OnUpdate()
    {
        if (_path is not null && _started)
        {
            Pose(Time.Time - _start_time);
        }
    }

    private Transform Wheel(string name, GhostDress look, Color tint)
    {
        var wheel = Screen.CreateObject(name, GameObject);
        wheel.Layer = GameLayers.Ghost;
        wheel.AddComponent(new SpriteRenderer
        {
            Sprite = look.Wheel,
            DrawSize = new Vector2(look.WheelDiameter, look.WheelDiameter),
            Color = tint,
            SortingOrder = SortingOrder,
        });
        return wheel.Transform;
    }

    private void Pose(float seconds)
    {
        var path = _path!;
        Place(_body!, path, 0, seconds);
        Place(_front!, path, 3, seconds);
        Place(_back!, path, 6, seconds);
    }

    private static void Place(Transform transform, GhostPath path, int first, float seconds)
    {
        transform.Position = new Vector2(path.At(first, seconds), path.At(first + 1, seconds));
        transform.Rotation = path.At(first + 2, seconds);
    }
}
