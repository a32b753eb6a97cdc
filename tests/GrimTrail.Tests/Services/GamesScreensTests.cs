/*
 * Exercises the local games service through the game's real screens, stepping frames by hand.
 * Launch builds a runtime, boots the screens, installs a service on the test's temporary directory
 * and runs two frames. A second Launch in the same test first disposes the earlier services, so it
 * starts from what they left on disk, while preferences start afresh and hold just what the
 * profile callback sets. The tests then press buttons or drive GameController, run frames so that
 * pending answers arrive, and read the state of the components.
 */
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Services;
using Microsoft.Data.Sqlite;

namespace GrimTrail.Tests.Services;

/// <summary>The local games service in the real game: the main menu's sign-in corner, its screens, and the notice in a run.</summary>
public sealed class GamesScreensTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the GUID gives every case
    /// its own games file, while the launches within one case share it.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "grimtrail-games-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Holds the services opened so far. With three launches the first service is disposed by the
    /// second launch, by the third and again at the end, so the tests depend on a repeated Dispose
    /// being harmless.
    /// </summary>
    private readonly List<LocalGamesService> launched = [];

    public void Dispose()
    {
        foreach (var games in launched)
        {
            games.Dispose();
        }

        // Microsoft.Data.Sqlite keeps closed connections in a pool, and a pooled connection still
        // holds the database file open. Without this call the directory could not be deleted on
        // Windows.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(directory))
        {
            Directory.Delete(directory, recursive: true);
        }
    }

    /// <summary>A launch of the game on the test's data directory, opened at <paramref name="screen"/>.</summary>
    private (GameRuntime Runtime, LocalGamesService Games, MemoryLogSink Log) Launch(string screen, Action<IPreferences>? profile = null, bool signedIn = false)
    {
        // The launch before this one has quit: its writes are on disk.
        foreach (var earlier in launched)
        {
            earlier.Dispose();
        }

        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 1) { CatchComponentErrors = false };
        var prefs = new MemoryPreferences();
        // The profile is filled before the screens are booted, so the game meets these values as
        // if earlier play had saved them.
        profile?.Invoke(prefs);
        runtime.Services.Set<IPreferences>(prefs);
        runtime.Services.Set(new RunJournal());
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        // The clock is frozen, which lets a test compare the unlock time in the achievements list
        // as exact text. "Tester" is the name that comes back in "Signed in as: Tester".
        var games = LocalGamesService.Open(directory, GameData.Of(runtime).Achievements, runtime.Log, () => new DateTime(2026, 5, 1, 20, 30, 0, DateTimeKind.Local), "Tester");
        launched.Add(games);
        LocalGamesService.Install(runtime, games);
        if (signedIn)
        {
            // Authenticate leaves its answer for Pump to deliver, so both calls are needed. Doing
            // this before the screen opens means the screen finds the player signed in from its
            // first frame.
            games.Authenticate(silent: false, _ => { });
            games.Pump();
        }

        runtime.Screens.Open(screen);
        // These frames also carry the menu's own silent sign-in: on a fresh directory the corner
        // already reads "Sign out" when Launch returns.
        Frames(runtime, 2);
        return (runtime, games, log);
    }

    /// <summary>
    /// Each frame advances a sixtieth of a second, so a count of 60 is one second of game time.
    /// </summary>
    private static void Frames(GameRuntime runtime, int count)
    {
        for (var i = 0; i < count; i++)
        {
            runtime.RunFrame(1f / 60);
        }
    }

    /// <summary>
    /// Gathers the sign-in corner into one tuple, so that a single comparison covers texts and
    /// buttons together. Outlines is true only when all outlines are enabled; one disabled outline
    /// is enough to make it false.
    /// </summary>
    private static (string Label, string Status, bool Achievements, bool Leaderboard, bool Outlines) Corner(GameRuntime runtime)
    {
        var events = runtime.CurrentScreen!.FindComponent<MainMenuEvents>()!;
        return (
            events.signInButtonText!.Text,
            events.authStatus!.Text,
            events.buttons[0].IsInteractable,
            events.buttons[1].IsInteractable,
            events.outline_buttons.All(o => o.Enabled));
    }

    /// <summary>
    /// A misspelt object name, or an object without a UiButton, ends in a NullReferenceException at
    /// the press and not in a failed assertion.
    /// </summary>
    private static UiButton Button(GameRuntime runtime, string name) => runtime.CurrentScreen!.FindObject(name)!.GetComponent<UiButton>()!;

    /// <summary>
    /// Three launches share one directory. The first signs in silently and then signs out by the
    /// button, the second finds that sign-out and signs in by the button, and the third is silently
    /// signed in again. "Sign In" after a sign-out and "Sign in" after a failed silent attempt are
    /// different texts, and the comparison is case-sensitive.
    /// </summary>
    [Fact]
    public void The_first_launch_signs_in_silently_and_a_sign_out_shows_sign_in_at_every_launch_until_the_player_signs_in()
    {
        var (menu, _, log) = Launch("MainMenu");
        Assert.Equal(("Sign out", "Signed in as: Tester", true, true, true), Corner(menu));
        Assert.Contains(log.Lines, l => l.Message == "(Games) Silent sign-in: True");

        UiSystem.Of(menu).FindButton("btn_sign_in")!.Press();
        Frames(menu, 1);
        Assert.Equal(("Sign In", string.Empty, false, false, false), Corner(menu));

        // Signed out, the screens do not open; the buttons are disabled anyway, so ask the component.
        var events = menu.CurrentScreen!.FindComponent<MainMenuEvents>()!;
        events.ShowAchievements();
        events.ShowLeaderboards();
        Assert.Contains(log.Lines, l => l.Message == "Cannot show Achievements, not logged in");
        Assert.Contains(log.Lines, l => l.Message == "Cannot show leaderboard: not authenticated");
        Assert.False(menu.CurrentScreen.FindObject("panel_achievements")!.ActiveSelf);

        var (signedOut, _, _) = Launch("MainMenu");
        Assert.Equal(("Sign in", "Sign-in failed", false, false, false), Corner(signedOut));
        UiSystem.Of(signedOut).FindButton("btn_sign_in")!.Press();
        // The press alone changes nothing yet. The answer to the sign-in is delivered during a
        // frame, so the old label must still stand here.
        Assert.Equal("Sign in", Corner(signedOut).Label);
        Frames(signedOut, 1);
        Assert.Equal(("Sign out", "Signed in as: Tester", true, true, true), Corner(signedOut));

        var (again, _, _) = Launch("MainMenu");
        Assert.Equal(("Sign out", "Signed in as: Tester", true, true, true), Corner(again));
    }

    /// <summary>
    /// Signing in turns saved preferences into reports. Three open cars appear as 3 story steps,
    /// two open race levels as 2 racing steps, and the best score as a leaderboard entry, while 52
    /// kills leave the achievement for 100 kills locked.
    /// </summary>
    [Fact]
    public void Signing_in_on_the_menu_reports_what_the_profile_proves_so_progress_made_signed_out_catches_up()
    {
        var (first, games, _) = Launch("MainMenu");
        // This launch serves only to store a sign-out. Without it the next launch would sign in
        // silently and report the progress before the button is pressed.
        games.SignOut();
        void Played(IPreferences p)
        {
            p.SetInt(ProfileKeys.killed_zombies, 52);
            p.SetInt(ProfileKeys.open_cars, 3);
            p.SetInt(ProfileKeys.open_race_levels, 2);
            p.SetInt(ProfileKeys.best_score, 1830);
        }

        var (menu, later, _) = Launch("MainMenu", Played);
        Assert.DoesNotContain(later.Achievements, a => a.IsUnlocked);
        UiSystem.Of(menu).FindButton("btn_sign_in")!.Press();
        Frames(menu, 2);

        var states = later.Achievements.ToDictionary(a => a.Id);
        // Sorting by ordinal makes the comparison independent of the order in which the service
        // lists its achievements. An id added to the expected list has to be placed in ordinal
        // order too.
        Assert.Equal(
            [GameServiceIds.achievement_first_blood, GameServiceIds.achievement_level_1, GameServiceIds.achievement_level_2, GameServiceIds.achievement_level_3],
            later.Achievements.Where(a => a.IsUnlocked).Select(a => a.Id).Order(StringComparer.Ordinal));
        Assert.Equal(3, states[GameServiceIds.achievement_story_mode].CurrentSteps);
        Assert.Equal(2, states[GameServiceIds.achievement_racing_mode].CurrentSteps);
        Assert.Equal(1830, Assert.Single(later.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board)).Score);

        // Every later menu signs in silently and tells the same again, which changes nothing.
        var (_, kept, _) = Launch("MainMenu", Played);
        // The service keeps equal scores as separate entries when they are reported twice, so a
        // single entry shows that the menu did not file 1830 again. The story steps likewise stay
        // at 3 and do not grow to 6.
        Assert.Single(kept.Leaderboard(GameServiceIds.leaderboard_grimtrail_leader_board));
        Assert.Equal(3, kept.Achievements.Single(a => a.Id == GameServiceIds.achievement_story_mode).CurrentSteps);
        _ = first;
    }

    [Fact]
    public void The_achievements_screen_lists_every_entry_with_its_state_and_the_leaderboard_marks_the_newest_score()
    {
        var (menu, games, _) = Launch("MainMenu", signedIn: true);
        games.ReportProgress(GameServiceIds.achievement_first_blood, 100, null);
        games.IncrementAchievement(GameServiceIds.achievement_story_mode, 3, null);
        // The lowest score is reported last, so rank and newest cannot be confused: the panel must
        // show 4,500, 1,200 and 800, with the mark on the third row.
        foreach (var score in new long[] { 1200, 4500, 800 })
        {
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, score, null);
        }

        Frames(menu, 1);
        Button(menu, "btn_achievements").Press();
        var screens = menu.CurrentScreen!.FindComponent<GamesScreens>()!;
        Assert.True(screens.panel_achievements!.ActiveInHierarchy);
        // Rows are looked up by the name of their root object, "achievement_" plus the id.
        // ToDictionary throws on a repeated name, so a row built twice fails here.
        var rows = screens.achievement_rows.ToDictionary(r => r.root.Name);
        Assert.Equal(GameData.Of(menu).Achievements.Count, rows.Count);
        var blood = rows["achievement_" + GameServiceIds.achievement_first_blood];
        Assert.Equal(("First Blood", "Unlocked 2026-05-01 20:30"), (blood.name.Text, blood.state.Text));
        var story = rows["achievement_" + GameServiceIds.achievement_story_mode];
        Assert.Equal(("Locked", "3 / 8", 3f / 8), (story.state.Text, story.steps!.Text, story.bar_fill!.FillAmount));
        // A plain achievement has no steps to count, so its row has no bar, whereas story mode at
        // 3 of 8 steps fills its bar to 0.375.
        Assert.Null(blood.bar);
        Assert.False(screens.txt_memory_only!.GameObject.ActiveSelf);

        // The list is taller than its window: the arrow scrolls it, never past either end.
        var content = screens.achievements_content!;
        Button(menu, "btn_scroll_down").Press();
        Frames(menu, 1);
        Assert.True(content.AnchoredPosition.Y > 0);
        for (var i = 0; i < 20; i++)
        {
            Button(menu, "btn_scroll_down").Press();
        }

        Frames(menu, 1);
        // The furthest scroll is the content's height less the window's height, for example 900 -
        // 500 = 400, where the last row rests on the bottom edge. The twenty presses above are
        // meant to overshoot this, so equality shows the clamp at work.
        var viewport = content.GameObject.Parent!.GetComponent<UiRect>()!;
        Assert.Equal(content.Size.Y - viewport.Size.Y, content.AnchoredPosition.Y, 0.01f);

        Button(menu, "btn_back").Press();
        Button(menu, "btn_leaderboard").Press();
        Assert.True(screens.panel_leaderboard!.ActiveInHierarchy);
        // Inactive rows are left out, so rows without a score do not disturb the comparison.
        var shown = screens.score_rows.Where(r => r.root.ActiveSelf).Select(r => (r.rank.Text, r.score.Text, r.newest.GameObject.ActiveSelf)).ToArray();
        Assert.Equal([("1.", "4,500", false), ("2.", "1,200", false), ("3.", "800", true)], shown);
        Assert.False(screens.txt_no_scores!.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_games_file_cannot_be_used_the_achievements_screen_says_they_are_kept_for_this_launch_only()
    {
        // A directory standing where the database file belongs cannot be opened as a database on
        // any platform, which forces the service to keep its data in memory.
        Directory.CreateDirectory(Path.Combine(directory, GamesStore.FileName));
        var (menu, _, _) = Launch("MainMenu");
        Button(menu, "btn_achievements").Press();

        var line = menu.CurrentScreen!.FindComponent<GamesScreens>()!.txt_memory_only!;
        Assert.True(line.GameObject.ActiveInHierarchy);
        Assert.StartsWith(GamesScreens.MemoryOnlyLine + GamesStore.FileName + " cannot be used", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Signed_in_the_100th_kill_unlocks_once_and_a_notice_slides_in_and_out_without_stopping_the_run()
    {
        var (run, games, _) = Launch(GameScreens.StoryName, p => p.SetInt(ProfileKeys.killed_zombies, 99), signedIn: true);
        var unlocks = new List<string>();
        // Subscribed after Launch has returned, so the list holds only what unlocks during the run
        // itself.
        games.Unlocked += a => unlocks.Add(a.Id);
        var gc = GameController.instance!;
        var toast = run.CurrentScreen!.FindComponent<AchievementToast>()!;

        // The profile holds 99 kills, so this is the hundredth and the next is the hundred and
        // first. The second must not unlock the achievement again.
        gc.KillZombie();
        gc.KillZombie();
        Assert.False(toast.IsShowing);
        Frames(run, 1);

        Assert.Equal([GameServiceIds.achievement_killed_100_zombies], unlocks);
        Assert.True(toast.IsShowing);
        // Half a second of game time, enough for the card to finish sliding in and come to rest at
        // shown_y.
        Frames(run, 30);
        Assert.Equal(("Achievement unlocked", "Road Sweeper"), (toast.txt_title!.Text, toast.txt_name!.Text));
        Assert.Equal(toast.shown_y, toast.card!.AnchoredPosition.Y, 0.01f);
        // The card must not take part in hit testing, or it would swallow presses meant for the
        // controls beneath it.
        Assert.False(toast.card.GetComponent<UiImage>()!.RaycastTarget);
        Assert.Equal(1, run.Time.TimeScale);

        // Turns the seconds of holding and sliding out into frames. The cast cuts off a fraction
        // of a frame, and the five extra frames more than cover that.
        Frames(run, (int)((AchievementToast.HoldSeconds + AchievementToast.SlideSeconds) * 60) + 5);
        Assert.False(toast.IsShowing);
        Assert.False(toast.card.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The layout follows the shape of the window, so the check is repeated for wide, 4:3, very
    /// wide, upright and small windows.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1280)]
    [InlineData(640, 360)]
    public void The_notice_of_an_achievement_won_at_the_finish_stands_clear_of_the_win_panels_text_and_buttons(int width, int height)
    {
        var (run, _, _) = Launch(GameScreens.StoryName, p => p.SetInt(ProfileKeys.days, 1), signedIn: true);
        var ui = UiSystem.Of(run);
        ui.WindowSize = new System.Numerics.Vector2(width, height);
        var gc = GameController.instance!;
        var toast = run.CurrentScreen!.FindComponent<AchievementToast>()!;

        gc.Finish(0);
        Frames(run, 60);
        Assert.True(toast.IsShowing, "finishing the first level unlocked nothing to announce");
        Assert.Equal(toast.shown_y, toast.card!.AnchoredPosition.Y, 0.01f);
        var card = toast.card.CanvasRect;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.XMax <= ui.CanvasRect.XMax && card.YMax <= ui.CanvasRect.YMax, $"the notice {card} leaves the canvas {ui.CanvasRect}");

        // Everything the win shows that a player reads or presses: the caption, the counters, the buttons, the unlock cards.
        var shown = run.CurrentScreen.FindComponents<UiGraphic>()
            .Where(g => g.GameObject.ActiveInHierarchy && !g.GameObject.Name.StartsWith("dim", StringComparison.Ordinal) && g.GameObject.Name != "panel")
            .Where(g => IsUnder(g.GameObject, gc.score_menu!) || IsUnder(g.GameObject, gc.unlock_menu!) || IsUnder(g.GameObject, gc.unlock_menu_race!))
            .ToList();
        // Guards the loop below: if the filter matched nothing, the loop would pass without
        // comparing anything. Objects named "panel" or starting with "dim" are filtered out, so a
        // readable element given such a name would escape the check.
        Assert.Contains(shown, g => g.GameObject.Name == "txt_game_complete");
        foreach (var graphic in shown)
        {
            var rect = graphic.GameObject.GetComponent<UiRect>()!.CanvasRect;
            var overlap = rect.Intersect(card);
            // Two rectangles cover each other only if their intersection has both width and
            // height. An intersection 40 wide and 0 high means that they merely touch, which is
            // allowed.
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"the notice {card} covers {graphic.GameObject.Name} {rect} at {width}x{height}");
        }
    }

    /// <summary>
    /// Climbs from the node through its parents until it meets the root or runs out of parents. A
    /// node counts as being under itself.
    /// </summary>
    private static bool IsUnder(Engine.Objects.GameObject node, Engine.Objects.GameObject root)
    {
        for (var current = node; current is not null; current = current.Parent)
        {
            if (current == root)
            {
                return true;
            }
        }

        return false;
    }
}
