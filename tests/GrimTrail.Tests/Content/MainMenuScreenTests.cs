/*
 * Builds the real main menu without a window and presses its buttons by name, checking the screen,
 * the profile and the MainMenuManager after each step. Open prepares a runtime with in-memory
 * preferences and the shared data, art and sounds, builds the menu and normally runs its first
 * frame. Click then finds a showing button, clicks it and runs one more frame, so the next check
 * sees the result. The manager is reached through a static instance, which belongs to the menu
 * opened last, so a test must call Open before it reads it.
 */
using System.Collections;
using System.Reflection;
using GrimTrail.Content;
using GrimTrail.Content.Screens;
using GrimTrail.Engine;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Services;

namespace GrimTrail.Tests.Content;

/// <summary>The real main menu screen, headless: what it holds and a walk through its panels.</summary>
public sealed class MainMenuScreenTests
{
    /// <summary>
    /// Step of one frame in seconds, at 60 frames a second.
    /// </summary>
    private const float Frame = 1f / 60;

    // One drawing of the menu's pictures and sounds for every test of the process.
    private static readonly GameData Data = GameData.Load(GameData.DefaultDirectory);
    /// <summary>
    /// Needs Data.Cars, and static fields are set in the order they are written, so Data has to
    /// stay above this line. The set of fields that may be empty reads Data as well.
    /// </summary>
    private static readonly GrimTrail.Content.Art.ArtLibrary Art = GrimTrail.Content.Art.ArtLibrary.Shared(Data.Cars);
    private static readonly GrimTrail.Content.Sound.SoundLibrary Sounds = GrimTrail.Content.Sound.SoundLibrary.Shared();

    /// <summary>The buttons scripts press, and whether each shows on a fresh profile's first frame.</summary>
    private static readonly (string Name, bool Showing)[] NamedButtons =
    [
        ("btn_new_game", true), ("btn_next", true), ("btn_prev", false), ("btn_go", true),
        ("btn_upgrade_0", true), ("btn_upgrade_1", true), ("btn_upgrade_2", true), ("btn_upgrade_3", true), ("btn_upgrade_4", true),
        ("btn_confirm", false), ("btn_cancel", false),
        ("btn_map", true), ("btn_race", true), ("btn_free_ride", true), ("btn_settings", true),
        ("btn_sound", false), ("btn_music", false), ("btn_blood", false), ("btn_vibrate", false),
        ("btn_clear_save", false), ("btn_clear_save_confirm", false),
        ("btn_controls", false), ("btn_quit", false), ("btn_quit_confirm", false),
    ];

    /// <summary>
    /// Fields a component may leave empty: the popup's button is set only while it asks, and the race
    /// picker's lists hold one entry per race course, so none while the data has no course.
    /// </summary>
    private static readonly HashSet<string> MayBeEmpty =
    [
        nameof(ConfirmMenu) + "." + nameof(ConfirmMenu.up_btn),

        // A line that only says a link failed needs nothing done when the link opens.
        nameof(LinkNotice) + "." + nameof(LinkNotice.opened),
        .. Data.RaceCount == 0 ? new[] { nameof(RaceMenu) + "." + nameof(RaceMenu.buttons), nameof(RaceMenu) + "." + nameof(RaceMenu.locks), nameof(RaceMenu) + "." + nameof(RaceMenu.newest) } : [],
    ];

    [Fact]
    public void A_fresh_profile_builds_every_named_button_and_fills_every_field_the_components_need()
    {
        var (runtime, screen, _) = Open();
        var ui = UiSystem.Of(runtime);
        foreach (var (name, showing) in NamedButtons)
        {
            // FindObject also finds objects that are switched off, so this proves the button was
            // built even where it is hidden.
            Assert.True(screen.FindObject(name)?.GetComponent<UiButton>() is not null, $"no button {name}");
            // FindButton returns only a button that is showing, so null is the right answer for
            // one inside a closed panel or popup.
            Assert.Equal(showing, ui.FindButton(name) is not null);
        }

        // Every panel and popup closes by a btn_back of its own.
        foreach (var panel in new[] { "panel_map", "panel_settings", "panel_clear_save", "panel_shop", "no_money_menu", "panel_race", "panel_race_locked", "panel_free_ride", "panel_free_ride_locked", "panel_quit" })
        {
            var root = screen.FindObject(panel);
            Assert.True(root is { ActiveSelf: false }, $"{panel} is missing or shows at start");
            // The name btn_back is shared by the panels, so the search starts at this panel's root
            // and not at the screen.
            Assert.NotNull(root!.Find("btn_back")?.GetComponent<UiButton>());
        }

        var empty = new List<string>();
        foreach (var component in Components(screen))
        {
            var type = component.GetType();
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                // The key uses the component's own type, not the type that declares the field, so
                // an inherited field needs an entry in MayBeEmpty under the derived name.
                var key = type.Name + "." + field.Name;
                var value = field.GetValue(component);
                // A value type can't be null, and an empty string may be meant, so neither says
                // anything about a missing link.
                if (field.FieldType.IsValueType || MayBeEmpty.Contains(key) || field.FieldType == typeof(string))
                {
                    continue;
                }

                // Counts a field as unfilled when it is null, or when it is a list or array that
                // has no entries or has a null among them.
                if (value is null || (value is IList list && (list.Count == 0 || list.Cast<object?>().Any(e => e is null))))
                {
                    empty.Add($"{key} on {component.Name}");
                }
            }
        }

        // Gaps are gathered first and checked once, so a failure names all of them together.
        Assert.Empty(empty);

        var upgrades = screen.FindComponents<ButtonUpgrade>();
        Assert.Equal(5, upgrades.Count);
        foreach (var button in upgrades)
        {
            Assert.Equal("txt_price", button.PriceLabel?.Name);
            // The button's id is also the number of its UpgradeKind, so renumbering either one
            // gives the button another kind's prices.
            Assert.Equal(GameData.Of(runtime).Upgrades.BasePrices((UpgradeKind)button.id), button.price);
            // The strip of steps is 13 units wide for each of the button's levels, and its height
            // stays at 17.8.
            Assert.Equal((13 * button.levels, 17.8f), (button.GameObject.Find("steps")!.GetComponent<UiRect>()!.Size.X, button.GameObject.Find("steps")!.GetComponent<UiRect>()!.Size.Y));
        }

        // The pager's pages are the cars in car order, one page icon each.
        var pager = Assert.Single(screen.FindComponents<ScrollSnapRect>());
        var content = pager.GetComponent<ScrollView>()!.Content!.GameObject;
        Assert.Equal(GameData.Of(runtime).Cars.Count, content.Children.Count);
        Assert.Equal(content.Children.Count, pager.pageSelectionIcons!.Children.Count);
        // Equal counts would not notice pages in the wrong order; the name on the second page
        // does.
        Assert.Equal(GameData.Of(runtime).Cars[1].Name, content.Children[1].Find("txt_name")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_walk_through_the_panels_opens_each_and_closes_it_again()
    {
        // The money lets the upgrade button ask for a confirm instead of refusing. No level is
        // finished, so the race and free ride buttons must lead to their locked panels.
        var (runtime, screen, _) = Open(p => p.SetInt(ProfileKeys.total_score, 100_000));
        var ui = UiSystem.Of(runtime);

        (string Opener, string Panel)[] panels =
        [
            ("btn_map", "panel_map"),
            ("btn_settings", "panel_settings"),
            ("btn_race", "panel_race_locked"),
            ("btn_free_ride", "panel_free_ride_locked"),
            ("btn_shop", "panel_shop"),
        ];
        foreach (var (opener, panel) in panels)
        {
            Click(runtime, opener);
            Assert.True(screen.FindObject(panel)!.ActiveSelf, $"{opener} did not open {panel}");
            // Works for each panel in turn because only the open panel's btn_back is showing when
            // the name is looked up.
            Click(runtime, "btn_back");
            Assert.False(screen.FindObject(panel)!.ActiveSelf, $"btn_back did not close {panel}");
        }

        // Erasing asks in place of the settings; backing out of it returns to them.
        Click(runtime, "btn_settings");
        Click(runtime, "btn_clear_save");
        Assert.False(screen.FindObject("panel_settings")!.ActiveSelf);
        Assert.True(screen.FindObject("panel_clear_save")!.ActiveSelf);
        Click(runtime, "btn_back");
        Assert.True(screen.FindObject("panel_settings")!.ActiveSelf);
        Click(runtime, "btn_back");

        // An upgrade asks first; cancelling buys nothing.
        Click(runtime, "btn_upgrade_2");
        var popup = screen.FindObject("confirm_menu")!;
        Assert.True(popup.ActiveSelf);
        Assert.NotNull(ui.FindButton("btn_confirm"));
        Click(runtime, "btn_cancel");
        Assert.False(popup.ActiveSelf);
        // Indexed by car, then by upgrade kind: car 0 is the one shown on a new profile, and 2 is
        // the kind behind btn_upgrade_2.
        Assert.Equal(0, MainMenuManager.instance!.upgrades[0, 2]);
        Assert.Equal(100_000, MainMenuManager.instance.total_score);
    }

    [Fact]
    public void Each_garage_button_runs_its_action_once_a_click_and_a_confirm_buys_one_step()
    {
        var (runtime, screen, profile) = Open(p =>
        {
            p.SetInt(ProfileKeys.total_score, 100_000);
            p.SetInt(ProfileKeys.Upgrade(0, 0), 2);
        });
        var ui = UiSystem.Of(runtime);

        // The click sound and the button's own action, nothing bound twice.
        foreach (var name in new[] { "btn_upgrade_0", "btn_upgrade_1", "btn_upgrade_2", "btn_upgrade_3", "btn_upgrade_4", "btn_race", "btn_free_ride" })
        {
            Assert.True(ui.FindButton(name)!.OnClick.ListenerCount == 2, $"{name} has {ui.FindButton(name)!.OnClick.ListenerCount} click listeners");
        }

        var fuel = screen.FindComponents<ButtonUpgrade>().Single(b => b.id == 0);
        // The bar grows 13 units for each step bought, so the 2 steps in the profile give 26.
        Assert.Equal((26f, 17.8f), (fuel.transform!.Size.X, fuel.transform.Size.Y));
        Click(runtime, "btn_upgrade_0");
        var confirm = ui.FindButton("btn_confirm")!;
        // Opening the popup binds exactly one action to the confirm button. The listener added
        // below only counts how often the click is passed on.
        Assert.Equal(1, confirm.OnClick.ListenerCount);
        var confirms = 0;
        confirm.OnClick.AddListener(() => confirms++);
        Click(runtime, "btn_confirm");

        Assert.Equal(1, confirms);
        Assert.Equal(3, profile.GetInt(ProfileKeys.Upgrade(0, 0)));
        // 350 is the price of going from step 2 to step 3 on the first car, taken from the stored
        // balance once.
        Assert.Equal(100_000 - 350, profile.GetInt(ProfileKeys.total_score));
        // Three steps at 13 units each: the bar follows the purchase within the same frame.
        Assert.Equal((39f, 17.8f), (fuel.transform.Size.X, fuel.transform.Size.Y));
        Assert.False(screen.FindObject("confirm_menu")!.ActiveSelf);
        // Closing the popup removes all listeners, the test's own counter included. If the
        // purchase stayed bound, the next confirm would buy this step again along with its own.
        Assert.Equal(0, confirm.OnClick.ListenerCount);
    }

    [Theory]
    [InlineData("btn_upgrade_0", "confirm_menu")]
    [InlineData("btn_race", "panel_race_locked")]
    public void A_click_before_the_menus_first_frame_is_answered_in_that_frame(string button, string opens)
    {
        var (runtime, screen, _) = Open(p => p.SetInt(ProfileKeys.total_score, 100_000), firstFrame: false);

        screen.FindObject(button)!.GetComponent<UiButton>()!.Click();
        // Exactly one frame is run, so a click that was put off to a later frame would fail the
        // check below.
        runtime.RunFrame(Frame);

        Assert.True(screen.FindObject(opens)!.ActiveSelf, $"{button} did not open {opens}");
    }

    [Fact]
    public void The_throw_away_ground_is_built_of_separate_pieces_on_the_second_frame_and_nothing_of_it_stays()
    {
        // Each piece is an outline of its own, so the code run once per piece of a run's ground runs that often.
        var ground = GrimTrail.Frontend.GroundWarmUp.Ground();
        Assert.Equal(GrimTrail.World.OutlineOutcome.Complete, GrimTrail.World.ColliderCreator.TraceOutlines(ground.Triangles, ground.Vertices, out var paths));
        Assert.Equal(GrimTrail.Frontend.GroundWarmUp.Pieces, paths.Count);

        var (runtime, screen, _) = Open();
        var log = new Engine.Log.MemoryLogSink();
        // The sink is added after the menu has opened and run its first frame, so it holds only
        // what the following frames log.
        runtime.Log.AddSink(log);
        // The frame run by Open must not have done the work yet; the two frames below have to
        // finish it and also remove its object.
        Assert.False(GrimTrail.Frontend.GroundWarmUp.HasRun(runtime));

        runtime.RunFrame(Frame);
        runtime.RunFrame(Frame);

        Assert.True(GrimTrail.Frontend.GroundWarmUp.HasRun(runtime));
        Assert.Null(screen.FindObject("ground_warm_up"));
        Assert.DoesNotContain(log.Lines, line => line.Level >= Engine.Log.LogLevel.Warning);
    }

    [Fact]
    public void Esc_on_the_bare_menu_and_the_settings_quit_ask_first_and_only_the_confirm_quits()
    {
        var (runtime, screen, _) = Open();
        // Open binds no keys, so without this call the Esc presses below would reach nothing.
        GrimTrail.Desktop.GameBindings.AddMenuKeys(runtime);
        var dialog = screen.FindObject("panel_quit")!;
        var exit = GrimTrail.Content.Ui.GameExit.Of(runtime);

        void Esc()
        {
            runtime.Input.TapKey(Engine.Input.Key.Escape);
            runtime.RunFrame(Frame);
            runtime.RunFrame(Frame);
        }

        // Esc backs out of an open panel first, and asks only on the bare menu.
        Click(runtime, "btn_map");
        // The three presses go through each state in turn: the first closes the map without
        // asking, the second opens the dialog on the bare menu, and the third closes the dialog
        // again.
        Esc();
        Assert.False(dialog.ActiveSelf);
        Esc();
        Assert.True(dialog.ActiveSelf);
        Assert.Equal("Quit?", dialog.Find("title")!.GetComponent<UiText>()!.Text);
        Esc();
        Assert.False(dialog.ActiveSelf);

        Click(runtime, "btn_settings");
        Click(runtime, "btn_quit");
        Assert.False(screen.FindObject("panel_settings")!.ActiveSelf);
        Assert.True(dialog.ActiveSelf);
        Click(runtime, "btn_back");
        Assert.False(dialog.ActiveSelf);
        // Quitting is a request recorded on the runtime's GameExit, which lets the test read it
        // without ending the process. Opening the dialog and backing out must leave it unset.
        Assert.False(exit.IsRequested);

        Esc();
        Click(runtime, "btn_quit_confirm");
        Assert.True(exit.IsRequested);
    }

    [Fact]
    public void The_controls_setting_flips_between_auto_and_always_and_is_stored()
    {
        // Starts from a stored 1, so the first label also proves that the setting is read when the
        // menu opens.
        var (runtime, screen, profile) = Open(p => p.SetInt(GrimTrail.Content.Ui.ControlsBuilder.ControlsSetting, 1));
        Click(runtime, "btn_settings");
        var label = screen.FindObject("btn_controls")!.Find("label")!.GetComponent<UiText>()!;
        Assert.Equal("Controls: always", label.Text);

        Click(runtime, "btn_controls");
        // Label and stored value are compared as a pair, since one click has to change both: 0
        // goes with auto and 1 with always.
        Assert.Equal(("Controls: auto", 0), (label.Text, profile.GetInt(GrimTrail.Content.Ui.ControlsBuilder.ControlsSetting)));
        Click(runtime, "btn_controls");
        Assert.Equal(("Controls: always", 1), (label.Text, profile.GetInt(GrimTrail.Content.Ui.ControlsBuilder.ControlsSetting)));
    }

    [Fact]
    public void An_upgrade_without_the_money_for_it_says_so_instead_of_asking()
    {
        // A new profile has a balance of 0, too little for the first fuel step.
        var (runtime, screen, _) = Open();

        Click(runtime, "btn_upgrade_0");

        Assert.False(screen.FindObject("confirm_menu")!.ActiveSelf);
        Assert.True(screen.FindObject("no_money_menu")!.ActiveSelf);
    }

    [Fact]
    public void An_upgrade_clicked_before_the_menu_has_run_a_frame_is_bought_for_the_car_shown()
    {
        // A script's click lands before the garage's first frame; the garage opens on the newest car.
        var (runtime, _, profile) = Open(
            p =>
            {
                p.SetInt(ProfileKeys.open_cars, 2);
                p.SetInt(ProfileKeys.total_score, 100_000);
            },
            firstFrame: false);

        // Both before that frame, as two script lines of the same time would.
        var ui = UiSystem.Of(runtime);
        ui.FindButton("btn_upgrade_4")!.Press();
        // No frame runs between the two presses, so the first must open the popup and bind its
        // confirm button at once, or this lookup returns null.
        ui.FindButton("btn_confirm")!.Press();
        runtime.RunFrame(Frame);

        var manager = MainMenuManager.instance!;
        // With open_cars at 2 the garage opens on car 2. The purchase has to use that number
        // although no frame had run when the buttons were pressed.
        Assert.Equal(2, manager.cur_car);
        Assert.Equal(1, manager.upgrades[2, 4]);
        Assert.Equal(0, manager.upgrades[0, 4]);
        Assert.Equal(1, profile.GetInt(ProfileKeys.Upgrade(2, 4)));
        // Stricter than reading a 0: not even an empty entry may be written for the first car.
        Assert.False(profile.HasKey(ProfileKeys.Upgrade(0, 4)));
        // The price is worked out from the data through CostOf, so new base prices don't break the
        // test.
        Assert.Equal(100_000 - ButtonUpgrade.CostOf(Data.Upgrades.BasePrices(UpgradeKind.Wheels)[0], 2), manager.total_score);
    }

    [Theory]
    [InlineData(0, 1, "Complete level 1 to unlock")]
    [InlineData(0, 3, "Complete level 3 to unlock")]
    [InlineData(2, -1, null)]
    public void The_lock_over_a_locked_car_names_the_level_that_unlocks_it(int openCars, int turns, string? caption)
    {
        // The garage opens on the newest car; positive turns page on, negative back.
        var (runtime, screen, _) = Open(p => p.SetInt(ProfileKeys.open_cars, openCars));
        // Each turn moves one car. From car 0, three turns reach car 3, which is locked and names
        // level 3; from car 2, one turn back reaches car 1, which is already open and has no
        // caption.
        for (var i = 0; i < Math.Abs(turns); i++)
        {
            Click(runtime, turns > 0 ? "btn_next" : "btn_prev");
        }

        var lockCar = screen.FindObject("lock_car")!;
        Assert.Equal(caption is not null, lockCar.ActiveSelf);
        // The lock and the upgrade buttons exclude each other, so nothing can be bought for a
        // locked car from this page.
        Assert.Equal(caption is null, screen.FindObject("buttons_upgrade")!.ActiveSelf);
        if (caption is not null)
        {
            Assert.Equal(caption, lockCar.Find("txt_lock")!.GetComponent<UiText>()!.Text);
        }
    }

    [Fact]
    public void Got_it_puts_the_first_visits_hints_away()
    {
        var (runtime, _, _) = Open();
        var hints = MainMenuManager.instance!.tutorials;
        Assert.All(hints, h => Assert.True(h.ActiveInHierarchy));

        Click(runtime, "btn_got_it");

        // Checks each hint's own switch, so hints that are merely hidden by a parent don't pass.
        Assert.All(hints, h => Assert.False(h.ActiveSelf));
    }

    [Fact]
    public void Erasing_the_progress_opens_the_menu_afresh_so_no_old_balance_lives_on_in_it()
    {
        var (runtime, _, profile) = Open(p => p.SetInt(ProfileKeys.total_score, 5000));
        // Kept to compare with the manager that exists after the erase.
        var before = MainMenuManager.instance;

        Click(runtime, "btn_settings");
        Click(runtime, "btn_clear_save");
        Click(runtime, "btn_clear_save_confirm");
        runtime.RunFrame(Frame);

        Assert.Equal(GameScreens.MainMenuName, runtime.Screens.CurrentName);
        // A manager that lived on could still hold the 5000 and write it back to the erased
        // profile, so a new one is required.
        Assert.NotSame(before, MainMenuManager.instance);
        // The key has to be gone, not just set to 0, as on a profile that was never played.
        Assert.False(profile.HasKey(ProfileKeys.total_score));
        Assert.Equal(0, MainMenuManager.instance!.total_score);
    }

    /// <summary>
    /// Gives each test a fresh runtime and profile. The profile callback runs before the menu is
    /// built, so the menu sees its values as saved progress. With firstFrame false the screen is
    /// returned built but with no frame run, for tests of early clicks.
    /// </summary>
    private static (GameRuntime Runtime, Engine.Screens.Screen Screen, MemoryPreferences Profile) Open(Action<IPreferences>? profile = null, bool firstFrame = true)
    {
        // This screen has no kept objects of its own: no save document left by an earlier runtime either.
        SaveXML.instance = null;
        // The fixed seed makes runs repeatable, and with error catching off an exception in a
        // component reaches the test and fails it.
        var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        var prefs = new MemoryPreferences();
        profile?.Invoke(prefs);
        // The services have to be registered before the screen is opened, because the menu's
        // builder and components take them from the runtime.
        runtime.Services.Set<IPreferences>(prefs);
        runtime.Services.Set(Data);
        runtime.Services.Set(Art);
        runtime.Services.Set(Sounds);
        runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, MainMenuScreen.Build);
        // The other screens get empty builders, so their names and indexes exist without any of
        // their content being built.
        runtime.Screens.Add(GameScreens.StoryIndex, GameScreens.StoryName, _ => { });
        runtime.Screens.Add(GameScreens.RaceIndex, GameScreens.RaceName, _ => { });
        runtime.Screens.Add(GameScreens.FreeRideIndex, GameScreens.FreeRideName, _ => { });
        var screen = runtime.Screens.Open(GameScreens.MainMenuName);
        if (firstFrame)
        {
            runtime.RunFrame(Frame);
        }

        return (runtime, screen, prefs);
    }

    private static void Click(GameRuntime runtime, string name)
    {
        // A hidden button comes back as null, so a test can press only what a player could see,
        // and a wrong step fails with the button's name.
        var button = UiSystem.Of(runtime).FindButton(name);
        Assert.True(button is not null, $"{name} is not showing");
        button.Click();
        // Runs one frame so that panels opened or closed by the click are in place for the next
        // lookup.
        runtime.RunFrame(Frame);
    }

    /// <summary>The game's own components on the screen (the engine's are not ours to check).</summary>
    private static IEnumerable<Component> Components(Engine.Screens.Screen screen)
        => screen.FindComponents<Component>(includeInactive: true).Where(c => c.GetType().Assembly == typeof(MainMenuManager).Assembly);
}
