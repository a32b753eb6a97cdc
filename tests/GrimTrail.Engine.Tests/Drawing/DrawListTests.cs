/*
 * Checks what reaches the screen: which renderers `DrawList` gives and in what order, how `Camera`
 * maps between world and viewport, and that a settled frame allocates no memory. Each test fills a
 * `CoreFixture` with components and reads results through `DrawList.Of` or the camera itself,
 * without drawing anything. World y points up and screen y points down, so the top edge of a view
 * lands on screen row 0.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Drawing;

public sealed class DrawListTests
{
    [Fact]
    public void Renderers_draw_by_sorting_order_keeping_the_order_they_were_added_in()
    {
        var fixture = new CoreFixture();
        var hill = fixture.Add<SpriteRenderer>("Hill", r => r.SortingOrder = 5);
        var sky = fixture.Add<MeshRenderer>("Sky", r => r.SortingOrder = -10);
        var crate = fixture.Add<SpriteRenderer>("Crate", r => r.SortingOrder = 5);
        var chassis = fixture.Add<LineRenderer>("Chassis");
        var kept = fixture.Add<ParticleEmitter>("Kept", r => r.SortingOrder = 5);
        fixture.Runtime.KeepAcrossLoads(kept.GameObject);
        var list = DrawList.Of(fixture.Runtime);

        // Orders are -10, 0 (the line renderer's default), then three at 5 in the order they were
        // added.
        Assert.Equal(["Sky", "Chassis", "Hill", "Crate", "Kept"], Names(list));

        hill.SortingOrder = 20;
        crate.GameObject.SetActive(false);
        chassis.Enabled = false;
        // The inactive object and the disabled component drop out, and a changed order is picked
        // up on the next read.
        Assert.Equal(["Sky", "Kept", "Hill"], Names(list));

        crate.GameObject.SetActive(true);
        fixture.Runtime.Screens.Add(1, "Next", _ => { });
        fixture.Runtime.Screens.Load("Next");
        // A frame is stepped after the load before the list is read. The next screen adds nothing,
        // so just the renderer kept across loads is left.
        fixture.Frames(1);
        Assert.Equal(["Kept"], Names(list));
        Assert.Same(sky.Runtime, fixture.Runtime);
    }

    /// <summary>
    /// An `OrthographicSize` of 5 is half the height, so the view is 10 high and, at 16:9, 17.78
    /// wide. Narrower windows hold that width and grow in height: 1024 × 768 shows 17.78 × 768 /
    /// 1024 = 13.33 units.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 10, 10 * 16 / 9f)]
    [InlineData(2560, 1080, 10, 10 * 2560 / 1080f)]
    [InlineData(720, 1080, 10 * 16 / 9f * 1080 / 720, 10 * 16 / 9f)]
    [InlineData(1024, 768, 10 * 16 / 9f * 768 / 1024, 10 * 16 / 9f)]
    public void The_view_keeps_its_height_in_wide_windows_and_its_width_in_narrower_ones(float width, float height, float viewHeight, float viewWidth)
    {
        var fixture = new CoreFixture();
        var camera = fixture.Add<Camera>("Main", c => c.OrthographicSize = 5);
        camera.Transform.Position = new Vector2(10, 2);
        var viewport = new Vector2(width, height);

        var view = camera.ViewRect(viewport);
        Assert.Equal(viewHeight, view.Height, 3);
        Assert.Equal(viewWidth, view.Width, 3);
        Assert.Equal(new Vector2(10, 2), view.Center);

        // The corners of the view land on the corners of the viewport.
        var origin = camera.WorldToScreen(new Vector2(view.X, view.YMax), viewport);
        Assert.True(origin.Length() < 0.01f, $"{origin}");
        var corner = camera.WorldToScreen(new Vector2(view.XMax, view.Y), viewport);
        Assert.True(Vector2.Distance(viewport, corner) < 0.01f, $"{corner}");
    }

    /// <summary>
    /// At 720 × 1280 the view is 17.7778 × 1280 / 720 = 31.6049 high, 21.6049 more than the usual
    /// 10. A share of 0.75 puts 16.2037 of that above, giving a top of 21.2037, and 5.4012 below,
    /// giving a bottom of -10.4012.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -15.8025f, 15.8025f)]
    [InlineData(1f, -5, 26.6049f)]
    [InlineData(0.75f, -10.4012f, 21.2037f)]
    [InlineData(0f, -26.6049f, 5)]
    public void A_tall_viewport_keeps_the_16_9_width_and_puts_the_share_asked_of_the_extra_height_above(float shareAbove, float bottom, float top)
    {
        var fixture = new CoreFixture();
        var camera = fixture.Add<Camera>("Main", c =>
        {
            c.OrthographicSize = 5;
            c.ExtraHeightAbove = shareAbove;
        });
        var tall = new Vector2(720, 1280);

        var view = camera.ViewRect(tall);
        Assert.Equal(5 * 16f / 9 * 2, view.Width, 3);
        Assert.Equal(bottom, view.Y, 3);
        Assert.Equal(top, view.YMax, 3);

        // The window's edges are the view's, and a screen point maps back to the world point it shows.
        Assert.Equal(1280, camera.WorldToScreen(new Vector2(0, view.Y), tall).Y, 2);
        Assert.Equal(0, camera.WorldToScreen(new Vector2(0, view.YMax), tall).Y, 2);
        var back = camera.ScreenToWorld(camera.WorldToScreen(new Vector2(1, 2), tall), tall);
        Assert.True(Vector2.Distance(new Vector2(1, 2), back) < 1e-4f, $"{back}");

        // A window of 16:9 or wider is not touched by it.
        Assert.Equal(new Vector2(640, 360), camera.WorldToScreen(Vector2.Zero, new Vector2(1280, 720)));
    }

    [Fact]
    public void The_main_camera_maps_world_to_screen_with_y_up_and_back()
    {
        var fixture = new CoreFixture();
        // Added first and untagged, so the main camera has to be found by its tag and not by
        // order.
        var other = fixture.Add<Camera>("Other");
        var camera = fixture.Add<Camera>("Main", c => c.OrthographicSize = 5);
        camera.GameObject.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector2(10, 2);
        var viewport = new Vector2(1280, 720);

        Assert.Same(camera, DrawList.Of(fixture.Runtime).MainCamera);
        // 720 pixels over 10 units.
        Assert.Equal(72, camera.PixelsPerUnit(viewport));
        Assert.Equal(new Vector2(640, 360), camera.WorldToScreen(new Vector2(10, 2), viewport));
        // One unit right of the centre adds 72 pixels, and two units up take 144 from 360.
        Assert.Equal(new Vector2(712, 216), camera.WorldToScreen(new Vector2(11, 4), viewport));
        Assert.Equal(new Vector2(11, 4), camera.ScreenToWorld(new Vector2(712, 216), viewport));
        Assert.Equal(5, camera.ViewRect(viewport).YMax - 2);

        camera.GameObject.SetActive(false);
        // With the tagged camera inactive, the remaining one is used instead of none.
        Assert.Same(other, DrawList.Of(fixture.Runtime).MainCamera);
    }

    [Fact]
    public void A_steady_frame_of_drawing_data_allocates_nothing()
    {
        var ui = new Ui.UiFixture();
        var fixture = ui.Core;
        for (var i = 0; i < 20; i++)
        {
            // Orders repeat, so sorting has ties to keep in place.
            fixture.Add<SpriteRenderer>($"Sprite {i}", r => r.SortingOrder = i % 3);
        }

        var emitter = fixture.Add<ParticleEmitter>("Sparks", e =>
        {
            // At 500 a second the 64 places fill in about 0.13 s, so the emitter runs at its limit
            // during the count.
            e.EmissionRate = 500;
            e.MaxParticles = 64;
            e.Gravity = new Vector2(0, -9.81f);
            e.Bursts.Add(new ParticleBurst(0.5f, 30));
        });
        ui.Button("Go", new Vector2(100, 100), new Vector2(50, 50), []);
        ui.Element("Label", new Vector2(100, 100), new Vector2(50, 50)).AddComponent(new GrimTrail.Engine.Ui.UiText { Text = "<b>Go</b>" });
        var list = DrawList.Of(fixture.Runtime);
        var system = GrimTrail.Engine.Ui.UiSystem.Of(fixture.Runtime);
        // Warm-up: fills the emitter, and the list and the interface are then built once, so that
        // first-time work stays out of the count.
        fixture.Frames(120);
        _ = list.Renderers;
        system.Build();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            // Simulates the emitter directly instead of stepping a frame, so that the count covers
            // drawing data and not the rest of the runtime.
            emitter.Simulate(1 / 60f);
            _ = list.Renderers;
            system.Build();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the counted steps had a full set of particles to work on, and that the limit
        // held.
        Assert.Equal(64, emitter.AliveCount);
    }

    private static List<string> Names(DrawList list) => [.. list.Renderers.Select(r => r.Name)];
}
