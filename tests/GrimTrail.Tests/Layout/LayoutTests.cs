/*
 * Lays out each game screen on a headless display and checks the result by geometry alone. Cases
 * pairs every entry of Setups with every window shape; for each pair, Open boots a fresh runtime,
 * drives it to the wanted state and takes a UiSnapshot, which Faults turns into a list of
 * messages. The static content, font metrics and settings are loaded once and shared by the cases,
 * while the game's singletons are cleared each time a runtime is built. Within Open the order
 * counts: profile and services first, then boot, sign-in, the screen, the clicks and the closing
 * action.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.Services;

namespace GrimTrail.Tests.Layout;

/// <summary>
/// Every screen and panel, laid out at the window shapes players use, read back through the UI dump:
/// no two pressable elements overlap unless one holds the other, text keeps inside its box (a button's
/// label with 8 px of the button to spare on every side at 1280x720) and stays readable in small and tall
/// windows, and nothing pressable reaches out of the window.
/// </summary>
public sealed class LayoutTests
{
    /// <summary>
    /// Seconds of game time a step advances, so a setup with 90 frames is photographed after 1.5 s.
    /// </summary>
    private const float Frame = 1f / 60;
    // A pixel of rounding: letters land on whole pixels, and bold text's second pass reaches a pixel further.
    private const float Slack = 1;

    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);
    /// <summary>
    /// Static initializers run from top to bottom, so Data has to stay above this line, which reads
    /// its cars.
    /// </summary>
    private static readonly GrimTrail.Content.Art.ArtLibrary Art = new(Data.Cars);
    private static readonly GrimTrail.Content.Sound.SoundLibrary Sounds = new();
    private static readonly ServiceConfig Config = GameData.LoadServices(Path.Combine(GameData.DefaultDirectory, ServiceConfig.FileName));
    /// <summary>
    /// Text is measured with the font file that the window options name as default, so the text
    /// rectangles follow real glyph widths without a window being open.
    /// </summary>
    private static readonly FontMetrics Metrics = FontMetrics.Load(WindowOptions.DefaultFontPath);

    /// <summary>
    /// Faults recognises some of these sizes by their exact numbers: 1280x720 turns on the 8 px
    /// label margin and 1024x768 the 12 px minimum. Changing either one here drops that rule
    /// without failing a test.
    /// </summary>
    private static readonly (int Width, int Height)[] Shapes = [(1280, 720), (1920, 1080), (1024, 768), (2560, 1080), (720, 1280)];

    /// <summary>How each screen is reached: the profile it starts from, the screen opened and what is pressed there.</summary>
    private static readonly Dictionary<string, Setup> Setups = new()
    {
        ["title"] = new(GameScreens.LoadingName, Frames: 30),
        ["main menu, first visit"] = new(GameScreens.MainMenuName),
        ["main menu, signed in"] = new(GameScreens.MainMenuName, Seen, SignedIn: true),
        ["main menu, signed out"] = new(GameScreens.MainMenuName, Seen),
        ["garage, last car"] = new(GameScreens.MainMenuName, p => { Seen(p); p.SetInt(ProfileKeys.open_cars, 7); p.SetInt(ProfileKeys.curCar, 7); }),
        ["map"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_map"]),
        ["settings"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings"]),
        ["clear save"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings", "btn_clear_save"]),
        ["volume"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings", "btn_volume"]),
        ["display"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings", "btn_display"]),
        ["keys"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings", "btn_keys"]),
        ["keys, waiting"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings", "btn_keys", "btn_key_nitro"]),
        ["quit dialog"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_settings", "btn_quit"]),
        ["race picker"] = new(GameScreens.MainMenuName, p => { Seen(p); p.SetInt(ProfileKeys.open_cars, 1); }, Clicks: ["btn_race"]),
        ["race locked"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_race"]),
        ["free ride"] = new(GameScreens.MainMenuName, p => { Seen(p); p.SetInt(ProfileKeys.freeride, 1); }, Clicks: ["btn_free_ride"]),
        ["free ride locked"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_free_ride"]),
        ["upgrade dialog"] = new(GameScreens.MainMenuName, p => { Seen(p); p.SetInt(ProfileKeys.total_score, 100_000); }, Clicks: ["btn_upgrade_2"]),
        ["no money"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_upgrade_3"]),
        ["shop"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_shop"]),
        ["store dialog"] = new(GameScreens.MainMenuName, Seen, Clicks: ["btn_shop", "btn_pack_1"]),
        ["achievements"] = new(GameScreens.MainMenuName, Seen, SignedIn: true, Clicks: ["btn_achievements"]),
        ["leaderboard"] = new(GameScreens.MainMenuName, Seen, SignedIn: true, Clicks: ["btn_leaderboard"]),
        ["run"] = new(GameScreens.StoryName, Frames: 90),
        ["pause"] = new(GameScreens.StoryName, p => p.SetInt(ProfileKeys.days, 1), Frames: 90, Clicks: ["btn_pause"]),
        ["level complete"] = new(GameScreens.StoryName, Frames: 30, Then: _ => GameController.instance!.Finish(0)),
        ["out of fuel"] = new(GameScreens.StoryName, Frames: 30, Then: _ => GameController.instance!.Finish(1)),
        ["too slow"] = new(GameScreens.StoryName, Frames: 30, Then: _ => GameController.instance!.Finish(2)),
        ["rate us"] = new(GameScreens.StoryName, p => p.SetInt(ProfileKeys.days, 9), Frames: 30, Then: _ => GameController.instance!.Finish(1)),
        ["race"] = new(GameScreens.RaceName, p => p.SetInt(ProfileKeys.open_cars, 1), Frames: 60),
        ["race finish"] = new(GameScreens.RaceName, p => p.SetInt(ProfileKeys.open_cars, 1), Frames: 30, Then: _ => Race.instance!.FinishCar(1)),
    };

    /// <summary>
    /// Both values travel as text: the screen is a key into Setups, and the shape is a string such
    /// as "1280x720" that Open takes apart again. A failing case can therefore be recognised by its
    /// arguments.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var screen in Setups.Keys)
        {
            foreach (var (width, height) in Shapes)
            {
                cases.Add(screen, Shape(width, height));
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Nothing_pressable_overlaps_text_keeps_inside_its_box_and_stays_readable(string screen, string shape)
    {
        var faults = Faults(Open(screen, shape));
        // The faults are gathered before asserting, so one run lists all the problems of a screen
        // and not just the first.
        Assert.True(faults.Count == 0, $"{screen} at {shape}:\n  " + string.Join("\n  ", faults));
    }

    /// <summary>
    /// Reverses Shape: "720x1280" splits at the x into 720 and 1280. A screen name that is not a
    /// key of Setups throws here, before a runtime is built.
    /// </summary>
    private static UiSnapshot Open(string screen, string shape)
    {
        var size = shape.Split('x').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        return Open(Setups[screen], size[0], size[1]);
    }

    /// <summary>What is wrong with a screen as a dump shows it, one line a fault naming the elements and their rectangles.</summary>
    internal static List<string> Faults(UiSnapshot snapshot)
    {
        var faults = new List<string>();
        var elements = snapshot.Elements;
        // The window size picks the rules. 1280x720 sets only reference, 1024x768 only small,
        // 720x1280 only portrait; 1920x1080 and 2560x1080 set none, so there only overlap, the
        // window edge and text inside its plain box are checked.
        var reference = snapshot.WindowWidth == 1280 && snapshot.WindowHeight == 720;
        var portrait = snapshot.WindowHeight > snapshot.WindowWidth;
        var small = snapshot.WindowWidth == 1024 && snapshot.WindowHeight == 768;
        var pressable = elements.Where(e => e.Pressable).ToArray();
        var window = new Rect(0, 0, snapshot.WindowWidth, snapshot.WindowHeight);
        foreach (var element in pressable)
        {
            // Slack applies here too: a button starting at X = -1 passes, one starting at -1.5 is
            // reported.
            if (!Holds(window, element.Rect))
            {
                faults.Add($"{Name(element)} reaches out of the {Describe(window)} window");
            }
        }

        for (var i = 0; i < pressable.Length; i++)
        {
            // Starting after i compares each pair once and keeps an element from being compared
            // with itself.
            for (var j = i + 1; j < pressable.Length; j++)
            {
                var (a, b) = (pressable[i], pressable[j]);
                var overlap = a.Rect.Intersect(b.Rect);
                // The shared area must exceed a pixel in both directions, so neighbours that touch
                // after rounding pass: 40 by 1 is accepted, 40 by 2 is a fault. A pressable
                // element lying within another is allowed whichever of the two comes first in the
                // dump.
                if (overlap.Width > Slack && overlap.Height > Slack && !Holds(a.Rect, b.Rect) && !Holds(b.Rect, a.Rect))
                {
                    faults.Add($"{Name(a)} and {Name(b)} overlap");
                }
            }
        }

        foreach (var element in elements)
        {
            if (element.TextRect is { } text)
            {
                // A button's label keeps 8 px of the button free at the reference size; a plain label keeps inside its own box.
                var margin = reference && element.Kind == UiElementKind.Button ? 8 : 0;
                // A button at [100, 100, 200, 50] is inset to [108, 108, 184, 34] at the reference
                // size. Holds then grants its pixel of slack, so text may start at 107 but not at
                // 106.
                if (!Holds(Inset(element.Rect, margin), text))
                {
                    faults.Add($"{Name(element)}: its text {Describe(text)} is not inside its box{(margin > 0 ? " with 8 px to spare" : string.Empty)}");
                }
            }

            // Portrait is asked first. Text 13 px high fails at 720x1280 and passes at 1024x768;
            // at the other shapes the limit of 0 turns the check off. Elements without a font size
            // are passed over.
            var smallest = portrait ? 14 : small ? 12 : 0;
            if (element.FontPixels is { } font && font < smallest)
            {
                faults.Add($"{Name(element)}: its text is {font.ToString(CultureInfo.InvariantCulture)} px high, under {smallest.ToString(CultureInfo.InvariantCulture)}");
            }
        }

        return faults;
    }

    private static UiSnapshot Open(Setup setup, int width, int height)
    {
        // These statics outlive a runtime, so without the reset a case would begin with objects
        // that belong to the preceding one.
        SaveXML.instance = null;
        SocialEventsManager.Instance = null;
        AnalyticsManager.instance = null;
        var runtime = new GameRuntime(new GameLog(new MemoryLogSink()), seed: 1) { CatchComponentErrors = false };
        var prefs = new MemoryPreferences();
        // The profile is filled before any screen opens, because the menu reads its state from it
        // as it starts. A setup without a profile action leaves the store empty, which is what
        // makes the first visit a first visit.
        setup.Profile?.Invoke(prefs);
        runtime.Services.Set<IPreferences>(prefs);
        runtime.Services.Set<GrimTrail.Engine.Services.IDisplay>(new GrimTrail.Engine.Services.HeadlessDisplay(new(width, height), new(2560, 1440)));
        runtime.Services.Set(Data);
        runtime.Services.Set(Art);
        runtime.Services.Set(Sounds);
        runtime.Services.Set(Config);
        runtime.Services.Set(new RunJournal());
        var ui = UiSystem.Of(runtime);
        // The interface is told the size on its own, besides the display service above; both have
        // to carry the same width and height.
        ui.WindowSize = new Vector2(width, height);
        ui.TextMeasurer = Metrics;
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        // The fixed clock and player name keep dates and names, and so the width of their text,
        // the same on every run.
        var games = LocalGamesService.Open(null, Data.Achievements, runtime.Log, () => new DateTime(2026, 5, 1, 20, 30, 0, DateTimeKind.Local), "Tester");
        LocalGamesService.Install(runtime, games);
        if (setup.SignedIn)
        {
            // Sign-in comes before the screen is opened, so the menu is built with the player
            // already signed in.
            games.Authenticate(silent: false, _ => { });
            games.Pump();
        }

        runtime.Screens.Open(setup.Screen);
        Step(runtime, setup.Frames);
        // Clicks are pressed in order with two frames between them, since a button may show only
        // after the one before it has opened its panel: "clear save" needs btn_settings first. A
        // button that cannot be found fails the case by name.
        foreach (var name in setup.Clicks ?? [])
        {
            var button = ui.FindTopmostButton(name);
            Assert.True(button is not null, $"{name} is not showing");
            button.Click();
            Step(runtime, 2);
        }

        // Reaches states that the setups do not click their way to, such as the end of a run. It
        // comes after the first frames because the actions use GameController.instance or
        // Race.instance, which the opened screen has to have set.
        if (setup.Then is { } then)
        {
            then(runtime);
            Step(runtime, 2);
        }

        return UiSnapshot.Take(runtime);
    }

    private static void Step(GameRuntime runtime, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            runtime.RunFrame(Frame);
        }
    }

    /// <summary>
    /// Marks the tutorial as seen, so that the menu is laid out without the tutorial elements; only
    /// the first visit keeps them.
    /// </summary>
    private static void Seen(IPreferences profile) => profile.SetInt(ProfileKeys.tutorial, 1);

    /// <summary>
    /// Each side may stick out by Slack, and equal rectangles hold each other.
    /// </summary>
    private static bool Holds(Rect outer, Rect inner)
        => inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.XMax <= outer.XMax + Slack && inner.YMax <= outer.YMax + Slack;

    /// <summary>
    /// A margin of 0 returns the same box. A box too small for its margin gets a negative size, 10
    /// px less 16 giving -6, and then no text of normal size fits in it.
    /// </summary>
    private static Rect Inset(Rect rect, float by) => new(rect.X + by, rect.Y + by, rect.Width - (2 * by), rect.Height - (2 * by));

    private static string Shape(int width, int height) => $"{width.ToString(CultureInfo.InvariantCulture)}x{height.ToString(CultureInfo.InvariantCulture)}";

    /// <summary>
    /// Line breaks in the text become spaces, so that a fault stays on one line of the failure
    /// message.
    /// </summary>
    private static string Name(UiElementSnapshot element) => $"{element.KindName} {element.Name}{(element.Text is { } text ? $" \"{text.ReplaceLineEndings(" ")}\"" : string.Empty)} {Describe(element.Rect)}";

    /// <summary>
    /// Rounds to one decimal and drops a trailing zero: 12.34 becomes 12.3 and 40 stays 40. The
    /// invariant format keeps decimal commas from mixing with the commas between the values.
    /// </summary>
    private static string Describe(Rect rect) => FormattableString.Invariant($"[{rect.X:0.#}, {rect.Y:0.#}, {rect.Width:0.#}, {rect.Height:0.#}]");

    /// <summary>
    /// Open applies the parts in a fixed order, whatever order a setup names them in: Profile,
    /// SignedIn, Screen, Frames, Clicks, Then. The two default frames let the screen start and lay
    /// itself out.
    /// </summary>
    private sealed record Setup(string Screen, Action<IPreferences>? Profile = null, bool SignedIn = false, string[]? Clicks = null, int Frames = 2, Action<GameRuntime>? Then = null);
}
