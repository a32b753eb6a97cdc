using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Screens;

/// <summary>The screen the game opens on: the title over cars crossing the dusk hills while the main menu loads behind it.</summary>
public static class LoadingScreen
{
    public const string LoadingLine = "Loading...";

    /// <summary>How long a frame of the title waits for the work done ahead before it draws again.</summary>
    private static readonly TimeSpan HeldFrameWait = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Over how many of its first frames the title spreads its wait for the work done ahead when the
    /// clock follows the frames: fewer than the frames of its wait, so the menu's load finds it done.
    /// </summary>
    public const int HeldFrameSteps = 150;

    /// <summary>The longest one of those frames waits.</summary>
    private static readonly TimeSpan HeldStepWait = TimeSpan.FromMilliseconds(30);

    public static void Build(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var runtime = screen.Runtime;
        GameScreens.FitTallWindows(runtime);

        // What lives across every screen is made here, once a launch.
        GameScreens.CreatePersistentObjects(runtime);
        var art = ArtLibrary.Of(runtime);

        // Every screen's pictures are drawn and the menu's and the run's code compiled on worker threads
        // behind the title; a load waits for them a short while a frame (the title keeps moving) instead
        // of doing that work in one long frame.
        var sounds = SoundLibrary.Of(runtime);
        var drawing = art.DrawAhead(GameData.Of(runtime));
        var compiling = GameScreens.CompileAhead();
        var making = Task.Run(() => sounds.All());
        var ahead = Task.WhenAll(drawing, compiling, making);
        if (runtime.Time.Clock is Engine.Time.SystemWallClock)
        {
            runtime.Screens.HoldLoadsUntil(() => ((IAsyncResult)ahead).AsyncWaitHandle.WaitOne(HeldFrameWait));
        }
        else
        {
            // When the game's clock follows the frames (headless), the title's frames run faster than
            // the work: each waits a little for one more share of it, so it is done by the time the
            // menu loads, no frame waits long, and the menu opens on the same frame every time (a
            // picture still missing then is drawn as the menu asks for it, the same pixels either way).
            var wait = new SteppedWait(
                HeldFrameSteps,
                HeldStepWait,
                () => Math.Min(art.AheadProgress, Math.Min(GameScreens.CompileProgress, making.IsCompleted ? 1 : 0)),
                () => ahead.IsCompleted);
            screen.CreateObject("WorkAhead").AddComponent(new AheadWaiter(wait));
        }

        // The world behind the title: dusk, hills and cars crossing them.
        TitleRideBuilder.Build(screen, art, GameData.Of(runtime));

        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>();
        var title = Text(canvas.GameObject, "title", Top, new Vector2(0, -120), new Vector2(1100, 170), "GRIMTRAIL", 150);
        title.GameObject.GetComponent<UiOutline>()!.EffectDistance = new Vector2(6, -6);
        Text(canvas.GameObject, "subtitle", Top, new Vector2(0, -290), new Vector2(1000, 50), "the dead walk at dusk", 34);

        // The bar low in the middle, the truck riding its fill's edge, the line under it.
        var frame = Image(canvas.GameObject, "loading_bar", Bottom, new Vector2(0, 96), new Vector2(LoadingArt.BarWidth, LoadingArt.BarHeight), art.LoadingBarFrame);
        var fill = Stretch(frame.GameObject, "img_progress").AddComponent(new UiImage
        {
            Sprite = art.LoadingBarFill,
            Fill = ImageFill.Horizontal,
            FillAmount = 0,
            RaycastTarget = false,
        });
        var truck = screen.CreateObject("truck", frame.GameObject);
        var truckRect = truck.AddComponent<UiRect>();
        truckRect.Pivot = new Vector2(0.75f, 0);
        truckRect.Size = new Vector2(LoadingArt.TruckWidth, LoadingArt.TruckHeight);
        truckRect.AnchoredPosition = new Vector2(-LoadingArt.BarWidth / 2f, (LoadingArt.BarHeight / 2f) - 4);
        truck.AddComponent(new UiImage { Sprite = art.LoadingTruck, RaycastTarget = false });
        Text(canvas.GameObject, "txt_loading", Bottom, new Vector2(0, 40), new Vector2(600, 44), LoadingLine, 30);

        screen.CreateObject("SceneLoader").AddComponent(new SceneLoader
        {
            scene = GameScreens.MainMenuIndex,
            img_progress = fill,
            rt_marker = truckRect,
            bar_width = LoadingArt.BarWidth,
        });
    }
}

/// <summary>
/// Waits, once a frame, for the next step of the work done ahead, until it is over; not on the title's
/// first frame, which has its own start to make.
/// </summary>
internal sealed class AheadWaiter(SteppedWait wait) : Engine.Objects.Component
{
    private bool over;
    private bool first = true;

    protected override void OnUpdate()
    {
        if (first)
        {
            first = false;
            return;
        }

        over = over || wait.Next();
    }
}
