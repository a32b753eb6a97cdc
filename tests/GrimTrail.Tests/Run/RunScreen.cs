/*
 * Builds a playable run screen without content files, for tests to drive frame by frame. A
 * RunSetup goes into the RunScreen constructor, which registers the services, fills the profile
 * and opens the screen; opening it calls Build, which creates the camera, HUD, controller, finish
 * and car. The car and finish components then register themselves through the static
 * GameController.instance, so the controller must exist before them. Tests move the car with Drive
 * and Place, advance time with Frames or Seconds, and read the results from the exposed objects.
 * The fakes at the end replace outside services with ones that record, refuse or throw.
 */
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

/// <summary>Options of a run screen built for a test.</summary>
internal sealed record RunSetup
{
    public int Car { get; init; }

    public bool Race { get; init; }

    public bool FreeRide { get; init; }

    public float StartX { get; init; }

    /// <summary>
    /// Together with StartX this sets the length of the track: with the defaults, an x of 50 is
    /// halfway.
    /// </summary>
    public float FinishX { get; init; } = 100;

    public float Zoom { get; init; } = 5;

    /// <summary>Profile entries before the screen opens.</summary>
    public Action<IPreferences>? Profile { get; init; }

    public IGamesService? Games { get; init; }

    public IHaptics? Haptics { get; init; }

    /// <summary>Last say over the controller's screen data before the screen goes live.</summary>
    public Action<GameController>? Controller { get; init; }
}

/// <summary>
/// A run screen in code: the controller with its HUD, end screens and announcements, a car with a
/// kinematic body that reports its speed, a finish line, and a follow camera. Screen 1 is an empty menu.
/// </summary>
internal sealed class RunScreen
{
    public const string GameScreen = "Game";

    /// <summary>
    /// The order matters: services and profile entries must be in place before Open, because Build
    /// and the components it creates run from there and may read them.
    /// </summary>
    public RunScreen(RunSetup? setup = null)
    {
        Setup = setup ?? new RunSetup();

        // The event reporters are kept objects of a booted runtime; a scene that is not booted has none.
        GrimTrail.Services.SocialEventsManager.Instance = null;
        // Both fields are static, so a value left by one test would otherwise reach the next in
        // the same process.
        GrimTrail.Services.AnalyticsManager.instance = null;
        // The fixed seed makes random choices repeat from run to run, and with
        // CatchComponentErrors off an exception in a component reaches the test instead of being
        // swallowed.
        Runtime = new GameRuntime(new GameLog(Log), seed: 1) { CatchComponentErrors = false };
        Runtime.Services.Set<IPreferences>(Prefs);
        Runtime.Services.Set(Journal);
        if (Setup.Games is { } games)
        {
            Runtime.Services.Set(games);
        }

        if (Setup.Haptics is { } haptics)
        {
            Runtime.Services.Set(haptics);
        }

        Setup.Profile?.Invoke(Prefs);
        Runtime.Screens.Add(0, GameScreen, Build);
        Runtime.Screens.Add(1, "Menu", _ => { });
        Runtime.Screens.Open(GameScreen);
    }

    public RunSetup Setup { get; }

    public GameRuntime Runtime { get; }

    public MemoryPreferences Prefs { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public RunJournal Journal { get; } = new();

    /// <summary>
    /// Filled by Build while the constructor opens the screen, as are the other properties with a
    /// private setter, so tests can use them as soon as the constructor returns.
    /// </summary>
    public GameController Gc { get; private set; } = null!;

    public Rigidbody CarBody { get; private set; } = null!;

    public GameObject Car => CarBody.GameObject;

    public Camera2DFollow Follow { get; private set; } = null!;

    public Camera View { get; private set; } = null!;

    public CompleteMenu Tally { get; private set; } = null!;

    public TimerGameOver Countdown { get; private set; } = null!;

    public Template Firework { get; } = new("Firework", _ => { });

    public AudioClip Beep { get; } = new("beep", new float[441]);

    public GameObject TimerGo => Countdown.GameObject;

    public IReadOnlyList<string> LogLines => [.. Log.Lines.Select(l => l.Message)];

    /// <summary>Every key of the profile with its value, for before-and-after comparisons.</summary>
    public IReadOnlyList<PreferenceEntry> Entries => Prefs.ListEntries();

    /// <summary>
    /// Each frame is a fixed sixtieth of a second, so 60 frames are one second of game time and 310
    /// a little over five.
    /// </summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Runtime.RunFrame(1f / 60f);
        }
    }

    public void Seconds(float seconds) => new HeadlessLoop(Runtime).RunFor(seconds);

    /// <summary>Drives the car at a speed along x; the car reports it to the controller each frame.</summary>
    public void Drive(float speed) => CarBody.Velocity = new Vector2(speed, 0);

    /// <summary>Stops the car and puts it at an x.</summary>
    public void Place(float x)
    {
        // Without this a car set moving by Drive would roll on from its new place. The controller
        // hears of the stop on the next frame, so run a frame before reading its state.
        CarBody.Velocity = Vector2.Zero;
        Car.Transform.Position = new Vector2(x, 0);
    }

    public int Int(string key) => Prefs.GetInt(key);

    /// <summary>
    /// Creates the objects in dependency order: the camera and HUD parts the controller refers to,
    /// then the controller, then the finish and car that look it up.
    /// </summary>
    private void Build(Screen screen)
    {
        var camera = screen.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        View = camera.AddComponent<Camera>();
        Follow = camera.AddComponent(new Camera2DFollow { zoom = Setup.Zoom });

        var hud = screen.CreateObject("Hud");
        hud.AddComponent<Canvas>();
        UiText Text(string name) => screen.CreateObject(name, hud).AddComponent<UiText>();
        UiImage Bar(string name) => screen.CreateObject(name, hud).AddComponent(new UiImage { Fill = ImageFill.Horizontal });
        UiRect Marker(string name) => screen.CreateObject(name, hud).AddComponent<UiRect>();
        // The object is switched off before the caller adds components, so it starts hidden and
        // waits for the controller to show it. Without a parent it goes under the HUD.
        GameObject Hidden(string name, GameObject? parent = null)
        {
            var made = screen.CreateObject(name, parent ?? hud);
            made.SetActive(false);
            return made;
        }

        var tallyObject = Hidden("ScoreMenu");
        Tally = tallyObject.AddComponent(new CompleteMenu
        {
            txt_dist = Text("TallyDist"),
            txt_dest = Text("TallyDest"),
            txt_speed = Text("TallySpeed"),
            txt_score = Text("TallyScore"),
            txt_total_score = Text("TallyMoney"),
            dist_slider = screen.CreateObject("TallySlider", hud).AddComponent<UiSlider>(),
        });

        var timerObject = Hidden("TimerGo");
        timerObject.AddComponent<AudioSource>();
        Countdown = timerObject.AddComponent(new TimerGameOver { txt = Text("TimerText") });
        // The sequence needs both the timeline and the timer it drives, so it is set up after the
        // timer component exists.
        CountdownSequences.SlowSpeed(timerObject.AddComponent<Timeline>(), Countdown, Beep);

        // The same camera component serves as both follower and shaker. The first backdrop hangs
        // under an object of its own, the second under the HUD.
        var controller = screen.CreateObject("GameController").AddComponent(new GameController
        {
            cur_car = Setup.Car,
            isRace = Setup.Race,
            isFreeRide = Setup.FreeRide,
            txt_speed = Text("Speed"),
            img_ammo = Text("Ammo"),
            txt_game_complete = Text("Caption"),
            img_gaz = Bar("Fuel"),
            img_nito = Bar("Nitro"),
            marker_car = Marker("MarkerCar"),
            marker_save = Marker("MarkerSave"),
            score_menu = tallyObject,
            timer_go = timerObject,
            rate_us = Hidden("RateUs"),
            unlock_menu = Hidden("UnlockMenu"),
            unlock_menu_race = Hidden("UnlockRace"),
            unlock_menu_freeride = Hidden("UnlockFreeRide"),
            unlock_cars = [.. Enumerable.Range(0, 7).Select(i => Hidden("UnlockCar" + i))],
            backgrounds = [Hidden("Backdrop0", screen.CreateObject("World")), Hidden("Backdrop1")],
            firework = Firework,
            _cam_follow = Follow,
            _cam_shake = Follow,
        });
        Gc = controller;
        // Runs after the defaults above, so a test's values win over them. The car and finish do
        // not exist yet and register themselves later, so values set here for _car or _finish
        // would be replaced.
        Setup.Controller?.Invoke(controller);

        var finish = screen.CreateObject("Finish");
        finish.Tag = "Finish";
        finish.Transform.Position = new Vector2(Setup.FinishX, 0);
        finish.AddComponent<FinishMark>();

        var car = screen.CreateObject("Car");
        car.Tag = "Player";
        car.Transform.Position = new Vector2(Setup.StartX, 0);
        // A kinematic body is moved by its velocity and not by gravity, so the car keeps the speed
        // a test gives it. It must be added before FakeCar, which looks it up on creation.
        CarBody = car.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic });
        car.AddComponent<FakeCar>();
    }
}

/// <summary>Stands in for the car controller: registers the car, points the camera at it and reports its speed.</summary>
internal sealed class FakeCar : Component
{
    private Rigidbody? body;

    /// <summary>
    /// Relies on Build having added the controller first; the null-forgiving access would throw
    /// otherwise.
    /// </summary>
    protected override void OnCreate()
    {
        body = GetComponent<Rigidbody>();
        GameController.instance!._car = GameObject;
    }

    protected override void OnEnable()
    {
        // Unlike OnCreate, this tolerates a missing controller or camera and then leaves the
        // target as it is.
        if (GameController.instance?._cam_follow is { } follow)
        {
            follow.target = GameObject;
        }
    }

    /// <summary>
    /// Overwrites the controller's speed on each update, so a test must change it through Drive; a
    /// value written to the controller directly would be lost.
    /// </summary>
    protected override void OnUpdate() => GameController.instance!.speed = body!.Speed;
}

/// <summary>Stands in for the finish line: registers itself with the controller.</summary>
internal sealed class FinishMark : Component
{
    protected override void OnCreate() => GameController.instance!._finish = GameObject;
}

/// <summary>A games service with a signed-in player that accepts (or refuses) every report and lists them.</summary>
internal sealed class FakeGamesService(bool signedIn = true, bool accept = true) : IGamesService
{
    public List<string> Reports { get; } = [];

    public bool IsSignedIn => signedIn;

    public string DisplayName => signedIn ? "Tester" : string.Empty;

    public IReadOnlyList<AchievementState> Achievements => [];

    public void Initialise(GamesServiceConfig configuration)
    {
    }

    public void Activate()
    {
    }

    /// <summary>
    /// Answers within the call, so no pump is needed. The answer follows the current signed-in
    /// state and does not change it: after SignOut it reports false.
    /// </summary>
    public void Authenticate(bool silent, Action<bool> completed) => completed(signedIn);

    /// <summary>
    /// Changes the captured constructor parameter, so IsSignedIn, DisplayName and later
    /// Authenticate calls all follow it.
    /// </summary>
    public void SignOut() => signedIn = false;

    public void ShowAchievements() => Reports.Add("show achievements");

    public void ShowLeaderboard() => Reports.Add("show leaderboard");

    public IReadOnlyList<LeaderboardEntry> Leaderboard(string leaderboard) => [];

    /// <summary>Kinds of report ("score", "increment", "progress") that are recorded and then throw, as a broken client would.</summary>
    public IReadOnlyCollection<string> Failing { get; init; } = [];

    public void ReportScore(string leaderboard, long score, Action<bool>? completed) => Report("score", $"{leaderboard} {score}", completed);

    public void IncrementAchievement(string achievement, int steps, Action<bool>? completed) => Report("increment", $"{achievement} {steps}", completed);

    public void ReportProgress(string achievement, double percent, Action<bool>? completed) => Report("progress", $"{achievement} {percent}", completed);

    /// <summary>
    /// The report is listed before any throw, so a test can still see that it was attempted. A
    /// failing kind never reaches its callback; the others get the accept flag at once. A score of
    /// 1030 is listed as "score", the leaderboard id and 1030, parted by spaces.
    /// </summary>
    private void Report(string kind, string what, Action<bool>? completed)
    {
        Reports.Add(kind + " " + what);
        if (Failing.Contains(kind))
        {
            throw new InvalidOperationException("broken");
        }

        completed?.Invoke(accept);
    }
}

/// <summary>Social and analytics clients whose events throw, each when asked to.</summary>
internal sealed class BrokenEventServices(bool social, bool analytics) : ISocialService, IAnalyticsService
{
    public bool IsInitialized => true;

    /// <summary>
    /// Start-up succeeds at once even when events are set to throw, so a test reaches the event
    /// calls themselves.
    /// </summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame) => onInitComplete();

    public void ActivateApp()
    {
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        if (social)
        {
            throw new InvalidOperationException("broken");
        }
    }

    public void Initialize()
    {
    }

    /// <summary>
    /// Depends on its own flag, separate from the social one, so a test can break one client and
    /// check that the other is still served.
    /// </summary>
    public void NewProgressionEvent(string status, string progression)
    {
        if (analytics)
        {
            throw new InvalidOperationException("broken");
        }
    }
}

/// <summary>
/// Counts heavy impacts instead of vibrating, so a test can compare the number of pulses before and
/// after an action.
/// </summary>
internal sealed class CountingHaptics : IHaptics
{
    public int Pulses { get; private set; }

    public void HeavyImpact() => Pulses++;
}
