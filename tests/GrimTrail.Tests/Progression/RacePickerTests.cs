/*
 * Opens the race picker inside the real main menu and checks which races can be clicked, what a
 * click stores, and how the tiles fit. Picker.Open builds a runtime around game data from
 * WithRaces, which rewrites a folder of level files to hold the wanted number of courses and keeps
 * the loaded result for later tests. The tests then act through buttons or simulated pointer
 * frames and read the profile, the current screen and the tile rectangles. Stored race numbers
 * count from zero, while tile names and labels count from one.
 */
using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Content.Screens;
using GrimTrail.Content.Ui;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Tests.Content;

namespace GrimTrail.Tests.Progression;

/// <summary>The race picker of the real main menu, over race courses of its own: numbers, locks, the start of a race and the layout.</summary>
public sealed class RacePickerTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// WithRaces takes one name per course by index, so a test can ask for at most these twelve; a
    /// larger count would throw.
    /// </summary>
    private static readonly string[] CourseNames = ["Scrap Sprint", "Ash Dash", "Crossroads of the Damned", "Bone Run", "Ember Loop", "Grave Mile", "Rust Belt", "Dead Man's Hill", "Cinder Track", "Last Lap", "Tar Pits", "Skull Gap"];

    /// <summary>
    /// Loaded data is kept by course count and shared between tests, so a test must not change what
    /// it gets. A plain dictionary is enough because xUnit runs the tests of one class one after
    /// another.
    /// </summary>
    private static readonly Dictionary<int, GameData> DataByCount = [];

    // One drawing of the menu's pictures and sounds for every test of the process.
    private static readonly GrimTrail.Content.Sound.SoundLibrary Sounds = GrimTrail.Content.Sound.SoundLibrary.Shared();

    /// <summary>
    /// The stored value is the index of the highest open race, so open is that index plus one. An
    /// absent key reads as 0 and opens one race; 40 is held to 5, which opens all six and makes the
    /// sixth the newest.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData(0, 1, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(5, 6, 5)]
    [InlineData(6, 6, 5)]
    [InlineData(40, 6, 5)]
    public void Races_open_up_to_the_highest_unlocked_and_the_newest_open_one_stands_out(int? unlocked, int open, int newest)
    {
        var picker = Picker.Open(6, unlocked);

        // A stored race past the last one reads as the last.
        Assert.Equal(Math.Min(unlocked ?? 0, 5), picker.Menu.open_race_levels);
        for (var i = 0; i < 6; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"btn_race_{i + 1}");
            var button = picker.Menu.buttons[i];
            Assert.Equal(name, button.Name);
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), button.Label);
            // The caption may be broken over two lines, so the break is turned back into a space
            // before comparing.
            Assert.Equal(CourseNames[i], button.GameObject.Find("txt_name")!.GetComponent<UiText>()!.PlainText.Replace('\n', ' '));
            Assert.Equal(i < open, button.IsInteractable);
            Assert.Equal(i >= open, picker.Menu.locks[i].ActiveInHierarchy);
            Assert.Equal(i == newest, picker.Menu.newest[i].ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_click_on_an_open_race_remembers_it_and_loads_the_race_screen_while_a_locked_one_does_nothing()
    {
        var picker = Picker.Open(6, 2);

        // A locked tile under the pointer starts nothing.
        picker.ClickAt("btn_race_4");
        Assert.False(picker.Profile.HasKey(ProfileKeys.cur_race));
        Assert.Equal(GameScreens.MainMenuName, picker.Runtime.Screens.CurrentName);

        // One frame with the pointer resting on the tile and no button down must already shrink
        // it; the click comes afterwards.
        var tile = picker.Menu.buttons[1].Rect;
        picker.Runtime.Input.Pointer.SetPosition(tile.CanvasRect.Center);
        picker.Runtime.RunFrame(Frame);
        Assert.True(tile.Scale.X < 1, "the tile does not give under the pointer");

        picker.ClickAt("btn_race_2");
        // Tile 2 is stored as index 1.
        Assert.Equal(1, picker.Profile.GetInt(ProfileKeys.cur_race));
        Assert.Equal(GameScreens.RaceName, picker.Runtime.Screens.CurrentName);
    }

    [Fact]
    public void The_back_button_closes_the_picker()
    {
        var picker = Picker.Open(3, 0);

        // The main menu's map has a btn_back as well, so the topmost one is taken to reach the
        // picker's.
        UiSystem.Of(picker.Runtime).FindTopmostButton("btn_back")!.Click();
        picker.Runtime.RunFrame(Frame);

        Assert.False(picker.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(12)]
    public void Any_number_of_courses_lays_out_as_tiles_apart_from_each_other_inside_a_panel_on_the_screen(int count)
    {
        // Passing the count as the unlocked race lies one past the last index and is held to it,
        // so all tiles are open while their layout is measured.
        var picker = Picker.Open(count, count);
        var canvas = UiSystem.Of(picker.Runtime).CanvasRect;
        var card = picker.Panel.Find("panel")!.GetComponent<UiRect>()!.CanvasRect;
        Assert.True(Inside(canvas, card), $"the panel {card} leaves the screen");

        var hint = picker.Panel.Find("txt_race")!.GetComponent<UiRect>()!.CanvasRect;
        var tiles = picker.Menu.buttons.Select(b => b.Rect.CanvasRect).ToArray();
        Assert.Equal(count, tiles.Length);
        for (var i = 0; i < tiles.Length; i++)
        {
            Assert.True(Inside(card, tiles[i]), $"tile {i + 1} sticks out of the panel");
            Assert.True(Apart(tiles[i], hint), $"tile {i + 1} covers the hint");
            Assert.True(tiles[i].Width >= 120, $"tile {i + 1} shrank to {tiles[i].Width}");
            // Starting at i + 1 compares each pair once and never a tile with itself.
            for (var j = i + 1; j < tiles.Length; j++)
            {
                Assert.True(Apart(tiles[i], tiles[j]), $"tiles {i + 1} and {j + 1} overlap");
            }
        }
    }

    [Fact]
    public void Without_race_courses_the_picker_says_so_and_has_no_tiles()
    {
        var picker = Picker.Open(0, 0);

        Assert.Empty(picker.Menu.buttons);
        Assert.Equal("No race courses here yet.", picker.Panel.Find("txt_race")!.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData("Bone Run", 1)]
    [InlineData("Crossroads of the Damned", 2)]
    [InlineData("Gravelpitsofdoomandmore", 1)]
    public void A_long_course_name_takes_two_lines_rather_than_a_tiny_font(string name, int lines)
    {
        var (text, size) = MenuModesBuilder.Caption(name, 172, 68, 24);

        Assert.Equal(lines, text.Split('\n').Length);
        Assert.Equal(name, text.Replace('\n', ' '));
        // A line is reckoned at 1.2 times the font size, so two lines fit the height of 68 up to a
        // size of about 28.
        Assert.True(size * 1.2f * lines <= 68, $"{lines} lines of {size} do not fit the caption's height");
        // A single long word has no space to break at and must stay on one line, so it alone may
        // go below size 18.
        if (name != "Gravelpitsofdoomandmore")
        {
            Assert.True(size >= 18, $"{name} shrank to {size}");
        }
    }

    /// <summary>
    /// Half a unit of slack on each side keeps rounding in the layout from failing the check.
    /// </summary>
    private static bool Inside(Rect outer, Rect inner)
        => inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles that merely touch count as apart: their intersection has no width or no height.
    /// </summary>
    private static bool Apart(Rect a, Rect b)
    {
        var overlap = a.Intersect(b);
        return overlap.Width <= 0 || overlap.Height <= 0;
    }

    /// <summary>The shipped data with <paramref name="count"/> race courses of its own (copies of story levels under new names).</summary>
    private static GameData WithRaces(int count)
    {
        // A count asked for before skips the file work and returns the same instance.
        if (DataByCount.TryGetValue(count, out var cached))
        {
            return cached;
        }

        // The folder is disposed when the method returns, while the loaded data lives on in the
        // cache.
        using var folder = new DataFolder();
        var levels = Path.Combine(folder.Path, GameData.LevelsFolder);
        // The shipped courses, repeated as far as the count asks, each under a name of its own.
        var shipped = Directory.GetFiles(levels, "race*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText).ToList();
        // ToList has already read the texts, so the files can go; a lazy query would try to read
        // them after deletion. Clearing them leaves only the courses written below, also when
        // fewer are wanted than were shipped.
        foreach (var file in Directory.GetFiles(levels, "race*.json"))
        {
            File.Delete(file);
        }

        for (var race = 0; race < count; race++)
        {
            var file = string.Create(CultureInfo.InvariantCulture, $"{GameData.LevelsFolder}/race{race}.json");
            // The remainder wraps round to the first text once the shipped ones run out, so
            // courses may share a track but never a name.
            File.WriteAllText(Path.Combine(folder.Path, file), shipped[race % shipped.Count]);
            var name = CourseNames[race];
            folder.Edit(file, json => json["name"] = name);
        }

        // Every course needs its opponents.
        folder.Edit("races.json", json =>
        {
            var races = json["races"]!.AsArray();
            // The list only grows: entries already there stay, even when there are more than
            // count. With a count of 0 neither loop adds anything.
            while (races.Count < count)
            {
                races.Add(System.Text.Json.Nodes.JsonNode.Parse("{ \"opponents\": [0, 1] }"));
            }
        });

        var data = GameData.Load(folder.Path);
        // Checked before the data is stored, so a wrongly sized set never reaches the cache.
        Assert.Equal(count, data.RaceCount);
        DataByCount[count] = data;
        return data;
    }

    private sealed record Picker(GameRuntime Runtime, MemoryPreferences Profile, Engine.Objects.GameObject Panel, RaceMenu Menu)
    {
        /// <summary>The main menu with race mode open and <paramref name="unlocked"/> stored (none: absent), the picker opened by its mode button.</summary>
        public static Picker Open(int courses, int? unlocked)
        {
            // This instance is static and would outlast a test, so it is cleared before the new
            // runtime and profile are made.
            SaveXML.instance = null;
            var data = WithRaces(courses);
            var runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
            var prefs = new MemoryPreferences();
            prefs.SetInt(ProfileKeys.race, 1);
            // With null the key is not written at all, which is a different case from a stored 0
            // even though both open one race.
            if (unlocked is { } value)
            {
                prefs.SetInt(ProfileKeys.open_race_levels, value);
            }

            // Services are registered before the screen is opened, so they are in place when
            // MainMenuScreen.Build runs.
            runtime.Services.Set<IPreferences>(prefs);
            runtime.Services.Set(data);
            runtime.Services.Set(GrimTrail.Content.Art.ArtLibrary.Shared(data.Cars));
            runtime.Services.Set(Sounds);
            runtime.Screens.Add(GameScreens.MainMenuIndex, GameScreens.MainMenuName, MainMenuScreen.Build);
            // The race screen gets an empty builder: tests need only see that it became current,
            // without a race being built.
            runtime.Screens.Add(GameScreens.RaceIndex, GameScreens.RaceName, _ => { });
            var screen = runtime.Screens.Open(GameScreens.MainMenuName);
            runtime.RunFrame(Frame);

            UiSystem.Of(runtime).FindButton("btn_race")!.Click();
            runtime.RunFrame(Frame);
            var panel = screen.FindObject("panel_race")!;
            // Fails here with a clear message if the menu did not react, rather than later in a
            // test that relies on an open picker.
            Assert.True(panel.ActiveSelf, "btn_race did not open the picker");
            return new Picker(runtime, prefs, panel, panel.GetComponentInChildren<RaceMenu>()!);
        }

        /// <summary>Presses and lets go of the pointer over the middle of a tile, as a player's click.</summary>
        public void ClickAt(string name)
        {
            // Single throws when the name is missing or occurs twice, so a click cannot land on
            // the wrong tile unnoticed.
            var tile = Menu.buttons.Single(b => b.Name == name);
            Runtime.Input.Pointer.SetPosition(tile.Rect.CanvasRect.Center);
            Runtime.Input.Pointer.SetButton(PointerButton.Primary, true);
            Runtime.RunFrame(Frame);
            Runtime.Input.Pointer.SetButton(PointerButton.Primary, false);
            Runtime.RunFrame(Frame);
            // One more frame runs after the release, before the caller looks at the profile or the
            // current screen.
            Runtime.RunFrame(Frame);
        }
    }
}
