/*
 * Builds the run's interface alone on an otherwise empty screen and checks its names, layout and
 * input. The constructor opens that screen and keeps the references the builder returns, and the
 * tests then move markers, show panels, resize the window or press the pointer through them.
 * Layout is compared in canvas coordinates by AssertApart and AssertInside, while Hold drives the
 * pedals through real frames. xUnit creates the class anew for each test case, so changes made by
 * one case do not reach the next.
 */
using System.Numerics;
using GrimTrail.Content.Ui;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Tests.Content;

public sealed class RunUiTests
{
    private readonly GameRuntime runtime;
    private readonly RunUiRefs ui;

    public RunUiTests()
    {
        runtime = new GameRuntime(seed: 1) { CatchComponentErrors = false };
        runtime.Services.Set<IPreferences>(new MemoryPreferences());
        // The builder runs inside the screen callback, so its result is carried out through this
        // local and stored once the screen has opened and run a frame.
        RunUiRefs? built = null;
        runtime.Screens.Add(0, "Game", screen => built = RunUiBuilder.Build(screen));
        runtime.Screens.Open("Game");
        runtime.RunFrame(1f / 60);
        ui = built!;
    }

    [Fact]
    public void The_panels_carry_the_names_the_run_looks_for_and_only_the_driving_ones_show_at_start()
    {
        (GameObject Object, string Name, bool Active)[] expected =
        [
            (ui.hud.img_gaz.GameObject, "img_gaz", true),
            (ui.hud.img_nito.GameObject, "img_nito", true),
            (ui.hud.txt_speed.GameObject, "txt_speed", true),
            (ui.hud.img_ammo.GameObject, "img_ammo", true),
            (ui.hud.marker_car.GameObject, "marker_car", true),
            (ui.hud.marker_save.GameObject, "marker_save", true),
            (ui.controls.panel_controller, "panel_controller", true),
            (ui.controls.gas.GameObject, "Gas", true),
            (ui.controls.nitro.GameObject, "Nitro", true),
            (ui.controls.rot_l.GameObject, "Rot_l", true),
            (ui.controls.rot_r.GameObject, "Rot_r", true),
            (ui.controls.btn_pause.GameObject, "btn_pause", true),
            (ui.countdown.timer_go, "timer_go", false),
            (ui.tally.score_menu, "score_menu", false),
            (ui.tally.txt_game_complete.GameObject, "txt_game_complete", false),
            (ui.tally.txt_dist.GameObject, "txt_dist", false),
            (ui.tally.txt_dest.GameObject, "txt_dest", false),
            (ui.tally.txt_speed.GameObject, "txt_speed", false),
            (ui.tally.txt_score.GameObject, "txt_score", false),
            (ui.tally.txt_total_score.GameObject, "txt_total_score", false),
            (ui.tally.dist_slider.GameObject, "dist_slider", false),
            (ui.tally.btn_main_menu.GameObject, "btn_main_menu", false),
            (ui.tally.btn_restart.GameObject, "btn_restart", false),
            (ui.tally.btn_leave.GameObject, "btn_leave", false),
            (ui.unlock.unlock_menu, "unlock_menu", false),
            (ui.unlock.unlock_menu_race, "unlock_menu_race", false),
            (ui.unlock.unlock_menu_freeride, "unlock_menu_freeride", false),
            (ui.pause.btn_resume.GameObject, "btn_resume", false),
            (ui.pause.btn_restart.GameObject, "btn_restart", false),
            (ui.pause.btn_main_menu.GameObject, "btn_main_menu", false),
        ];
        // Names repeat between panels, such as txt_speed in the HUD and in the tally, so the table
        // goes by reference and not by a search.
        Assert.All(expected, e =>
        {
            Assert.Equal(e.Name, e.Object.Name);
            // Looks at the whole parent chain: a text inside the tally counts as hidden because
            // its panel is off, whatever its own flag says.
            Assert.True(e.Active == e.Object.ActiveInHierarchy, $"{e.Name} should {(e.Active ? string.Empty : "not ")}show at start");
        });

        // These are the names the input is asked for, as Hold does with "Gas", so a changed one
        // would leave a pedal without effect.
        Assert.Equal(["Gas", "Nitro", "Rot_l", "Rot_r"], new[] { ui.controls.gas, ui.controls.nitro, ui.controls.rot_l, ui.controls.rot_r }.Select(b => b.ButtonName));
        Assert.Equal(ImageFill.Horizontal, ui.hud.img_gaz.Fill);
        Assert.Equal(ImageFill.Horizontal, ui.hud.img_nito.Fill);
        Assert.Equal((0f, 1f), (ui.tally.dist_slider.MinValue, ui.tally.dist_slider.MaxValue));
        Assert.Equal("0", ui.tally.txt_total_score.Text);
        Assert.Equal(7, ui.unlock.unlock_cars.Length);
        // Uses each picture's own flag, because the closed panel around them would hide them in
        // any case and prove nothing.
        Assert.All(ui.unlock.unlock_cars, picture => Assert.False(picture.ActiveSelf));
        Assert.NotNull(ui.countdown.timer_go.GetComponent<Engine.Audio.AudioSource>());
    }

    [Theory]
    [InlineData(-200, 0)]
    [InlineData(0, 0.5)]
    [InlineData(200, 1)]
    public void A_marker_at_local_x_from_minus_200_to_200_runs_from_the_start_to_the_finish_of_the_track(float x, float along)
    {
        // The expected share of the track is (x + 200) / 400, so x = 0 gives 0.5, the middle of
        // the track.
        var track = ui.hud.progress_track.CanvasRect;
        foreach (var marker in new[] { ui.hud.marker_car, ui.hud.marker_save })
        {
            marker.GameObject.Transform.LocalPosition = new Vector2(x, 0);
            var rect = marker.CanvasRect;
            Assert.Equal(track.X + (track.Width * along), rect.Center.X, 2);
            // The marker has to begin below the track's centre line and reach above its top edge,
            // so it touches the track and still stands out.
            Assert.True(rect.Y < track.Center.Y && rect.YMax > track.YMax, $"{marker.Name} does not stand on the track");
        }
    }

    [Fact]
    public void Panels_that_show_together_do_not_overlap_and_stay_on_the_canvas()
    {
        // While driving: the HUD blocks, the pedals, the pause button and the count-down.
        AssertApart(
            Rect("panel_resources"), Rect("progress_track"), Rect("panel_stats"), ui.controls.btn_pause.Rect,
            ui.controls.gas.Rect, ui.controls.nitro.Rect, ui.controls.rot_l.Rect, ui.controls.rot_r.Rect, ui.countdown.timer_go.GetComponent<UiRect>()!);

        // At the end of a run: the tally and every announcement that can show beside it.
        Activate(ui.tally.score_menu, ui.unlock.unlock_menu, ui.unlock.unlock_menu_race, ui.unlock.unlock_menu_freeride, ui.unlock.unlock_cars[0]);
        // The menu object also holds the veil that covers the canvas, so the inner panel is
        // measured; the whole menu would overlap the announcements.
        var tally = ui.tally.score_menu.Find("panel")!.GetComponent<UiRect>()!;
        AssertApart(tally, ui.unlock.unlock_menu.GetComponent<UiRect>()!, ui.unlock.unlock_menu_race.GetComponent<UiRect>()!, ui.unlock.unlock_menu_freeride.GetComponent<UiRect>()!);
        AssertApart(
            ui.tally.txt_game_complete.Rect, Row("txt_dist"), Row("txt_dest"), Row("txt_speed"), Row("txt_score"), Row("txt_total_score"),
            ui.tally.dist_slider.Rect, ui.tally.btn_main_menu.Rect, ui.tally.btn_restart.Rect, ui.tally.btn_leave.Rect);
        AssertInside(tally, ui.tally.txt_game_complete.Rect, ui.tally.dist_slider.Rect, ui.tally.btn_leave.Rect, ui.tally.btn_main_menu.Rect);
        // One picture stands for the seven here; its place inside the announcement is checked, not
        // that of the others.
        AssertInside(ui.unlock.unlock_menu.GetComponent<UiRect>()!, ui.unlock.unlock_cars[0].GetComponent<UiRect>()!);

        // The tally is still showing at this point, which does no harm, since AssertApart compares
        // only the rectangles it is given.
        Activate(ui.pause.pause_menu);
        AssertApart(ui.pause.btn_resume.Rect, ui.pause.btn_restart.Rect, ui.pause.btn_main_menu.Rect);
    }

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(720, 1080)]
    public void On_any_window_shape_the_controls_hold_the_corners_the_panels_stay_apart_and_the_veils_cover_the_window(float width, float height)
    {
        var system = UiSystem.Of(runtime);
        // Set before any rectangle is read, because the corner positions below are measured from
        // the canvas that belongs to this window.
        system.WindowSize = new Vector2(width, height);
        var canvas = system.CanvasRect;
        Assert.Equal(width / height, canvas.Width / canvas.Height, 3);
        // Together with the kept aspect this fixes the smallest canvas allowed: 1280 by 960 for
        // the 1024 by 768 window, and 1280 by 1920 for the 720 by 1080 one.
        Assert.True(canvas.Width >= 1280 && canvas.Height >= 720);

        var tiltLeft = ui.controls.rot_l.Rect.CanvasRect;
        var gas = ui.controls.gas.Rect.CanvasRect;
        var pause = ui.controls.btn_pause.Rect.CanvasRect;
        // The margins are in canvas units and therefore the same for the three windows.
        Assert.Equal((30, 30), (tiltLeft.X, tiltLeft.Y));
        Assert.Equal((canvas.XMax - 30, 30), (gas.XMax, gas.Y));
        Assert.Equal((canvas.XMax - 20, canvas.YMax - 20), (pause.XMax, pause.YMax));
        // Compares the gaps to the top edge, so the two panels must hang at the same height.
        Assert.Equal(canvas.YMax - Rect("panel_resources").CanvasRect.YMax, canvas.YMax - Rect("panel_stats").CanvasRect.YMax, 1);
        AssertApart(
            Rect("panel_resources"), Rect("progress_track"), Rect("panel_stats"), ui.controls.btn_pause.Rect,
            ui.controls.gas.Rect, ui.controls.nitro.Rect, ui.controls.rot_l.Rect, ui.controls.rot_r.Rect);

        Activate(ui.pause.pause_menu, ui.tally.score_menu);
        foreach (var veil in new[] { ui.pause.pause_menu, ui.tally.score_menu })
        {
            // The veil must match the canvas exactly; a gap at an edge would leave a strip of the
            // game uncovered.
            Assert.Equal(canvas, veil.Find("dim")!.GetComponent<UiRect>()!.CanvasRect);
            var centre = veil.Find("panel")!.GetComponent<UiRect>()!.CanvasRect.Center;
            Assert.True(Vector2.Distance(canvas.Center, centre) < 0.01f, $"{veil.Name} is off centre: {centre}");
        }
    }

    [Fact]
    public void A_pedal_holds_its_button_while_the_pointer_holds_it_and_the_pause_veil_blocks_the_pedals()
    {
        // Kept as a point, so the last check presses the very same spot once the pause menu lies
        // over it.
        var gas = ui.controls.gas.Rect.CanvasRect.Center;
        Assert.True(Hold(gas, "Gas"));
        // Hold has already let go and run two frames by now, so this reads the state after the
        // release.
        Assert.False(runtime.Input.GetButton("Gas"), "the pedal stays held after letting go");
        Assert.True(Hold(ui.controls.rot_l.Rect.CanvasRect.Center, "Rot_l"));

        ui.pause.pause_menu.SetActive(true);
        Assert.False(Hold(gas, "Gas"), "the pedal works through the pause panel");
    }

    /// <summary>
    /// Presses at a point, runs two frames, reads the button and releases again. The result is the
    /// state during the press, and the two frames after the release let a caller check that the
    /// button came free.
    /// </summary>
    private bool Hold(Vector2 at, string button)
    {
        runtime.Input.Pointer.SetPosition(at);
        runtime.Input.Pointer.SetButton(PointerButton.Primary, true);
        runtime.RunFrame(1f / 60);
        runtime.RunFrame(1f / 60);
        var held = runtime.Input.GetButton(button);
        runtime.Input.Pointer.SetButton(PointerButton.Primary, false);
        runtime.RunFrame(1f / 60);
        runtime.RunFrame(1f / 60);
        return held;
    }

    /// <summary>
    /// Searches below the HUD object only. The ! checks nothing at run time, so a missing child
    /// ends in a null reference exception and not in a failed assertion.
    /// </summary>
    private UiRect Rect(string name) => ui.hud.hud.Find(name)!.GetComponent<UiRect>()!;

    /// <summary>
    /// The tally's rows are named after their texts: "txt_dist" is looked up as "row_txt_dist".
    /// </summary>
    private UiRect Row(string name) => ui.tally.score_menu.Find("row_" + name)!.GetComponent<UiRect>()!;

    private static void Activate(params GameObject[] objects)
    {
        foreach (var o in objects)
        {
            o.SetActive(true);
        }
    }

    /// <summary>
    /// Also requires each rectangle to lie within the canvas, where touching the border is allowed.
    /// </summary>
    private void AssertApart(params UiRect[] rects)
    {
        var canvas = UiSystem.Of(runtime).CanvasRect;
        for (var i = 0; i < rects.Length; i++)
        {
            var a = rects[i].CanvasRect;
            Assert.True(a.X >= canvas.X && a.Y >= canvas.Y && a.XMax <= canvas.XMax && a.YMax <= canvas.YMax, $"{rects[i].Name} leaves the canvas: {a}");
            // Starting at i + 1 compares each pair once and no rectangle with itself: four
            // rectangles make six comparisons.
            for (var j = i + 1; j < rects.Length; j++)
            {
                var overlap = a.Intersect(rects[j].CanvasRect);
                // An overlap needs both a width and a height, so two boxes that merely share an
                // edge pass.
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{rects[i].Name} overlaps {rects[j].Name}");
            }
        }
    }

    /// <summary>
    /// Shared edges count as inside, and the inner rectangles are not compared with one another;
    /// AssertApart does that.
    /// </summary>
    private static void AssertInside(UiRect outer, params UiRect[] inner)
    {
        var bounds = outer.CanvasRect;
        foreach (var rect in inner)
        {
            var r = rect.CanvasRect;
            Assert.True(r.X >= bounds.X && r.Y >= bounds.Y && r.XMax <= bounds.XMax && r.YMax <= bounds.YMax, $"{rect.Name} sticks out of {outer.Name}");
        }
    }
}
