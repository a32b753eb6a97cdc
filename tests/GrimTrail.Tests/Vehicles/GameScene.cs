using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Time;
using GrimTrail.Run;
using GrimTrail.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.Vehicles;

/// <summary>
/// A live game screen for car, world and spawning tests: the run controller, a camera with its
/// follower and motion blur, two backdrops and whatever the test adds. One fixed step (0.02 s) per frame.
/// </summary>
internal sealed class GameScene
{
    public const float Step = 0.02f;

    public static readonly DateTime StartDate = new(2024, 5, 1, 18, 0, 0, DateTimeKind.Local);

    public GameScene(Action<GameController>? setup = null, Action<Screen, GameScene>? build = null, Action<IPreferences>? profile = null, string screenName = "Game")
    {
        Runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };

        // The event reporters are kept objects of a booted runtime; a scene that is not booted has none.
        GrimTrail.Services.SocialEventsManager.Instance = null;
        GrimTrail.Services.AnalyticsManager.instance = null;
        Runtime.Log.AddSink(Log);
        Runtime.Time.FixedDeltaTime = Step;
        Runtime.Time.Clock = Clock;
        Runtime.Services.Set<IPreferences>(Profile);

        profile?.Invoke(Profile);
        Runtime.Screens.Add(3, screenName, screen =>
        {
            var controllerObject = screen.CreateObject("GameController");
            Controller = controllerObject.AddComponent(new GameController());

            // The controller registers itself on creation; set here too, before any object is created.
            GameController.instance = Controller;

            var cameraObject = screen.CreateObject("Main Camera");
            cameraObject.Tag = GameTags.MainCamera;
            cameraObject.AddComponent(new Camera { OrthographicSize = 8 });
            Blur = cameraObject.AddComponent(new MotionBlur());
            Follow = cameraObject.AddComponent(new Camera2DFollow());
            Controller._cam_follow = Follow;
            Controller._cam_shake = Follow;
            Controller.backgrounds = [screen.CreateObject("backdrop 0"), screen.CreateObject("backdrop 1")];
            foreach (var backdrop in Controller.backgrounds)
            {
                backdrop.SetActive(false);
            }

            // Tanks a test can drive on for a long while, unless it sets up its own profile.
            if (profile is null)
            {
                controllerObject.AddComponent<FullTanks>();
            }

            setup?.Invoke(Controller);
            build?.Invoke(screen, this);
        });
        Screen = Runtime.Screens.Open(screenName);
    }

    public GameRuntime Runtime { get; }

    public Screen Screen { get; }

    public MemoryPreferences Profile { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public ManualWallClock Clock { get; } = new(StartDate);

    public GameController Controller { get; private set; } = null!;

    public Camera2DFollow Follow { get; private set; } = null!;

    public MotionBlur Blur { get; private set; } = null!;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(Step);
        }
    }

    public void Hold(params string[] buttons)
    {
        foreach (var name in Controls)
        {
            Runtime.Input.SetButton(name, Array.IndexOf(buttons, name) >= 0);
        }
    }

    private static readonly string[] Controls = [DriveButtons.Gas, DriveButtons.Nitro, DriveButtons.TiltLeft, DriveButtons.TiltRight];

    /// <summary>A static box of ground with its top at <paramref name="top"/>.</summary>
    public static GameObject Ground(Screen screen, float top = 0, int layer = GameLayers.Terrain, string tag = GameObject.Untagged, float width = 400)
    {
        var ground = screen.CreateObject("ground");
        ground.Layer = layer;
        ground.Tag = tag;
        ground.Transform.Position = new Vector2(0, top - 0.5f);
        ground.AddComponent(new BoxCollider { Size = new Vector2(width, 1) });
        return ground;
    }
}

/// <summary>Fills fuel and nitro right after the run controller's start-up has derived them from the profile.</summary>
internal sealed class FullTanks : Component
{
    protected override void OnStart()
    {
        var controller = GameController.instance!;
        controller.gaz = controller.minus_gaz = 100;
        controller.nitro = controller.minus_nitro = 100;
    }
}
