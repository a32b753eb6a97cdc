/*
 * Runs the real window host for a few dozen frames over a scene with a sprite, a mesh, a line,
 * particles, motion blur and UI, then judges a screenshot. BuildSmokeScreen fills the screen and
 * HillMesh supplies its ground, while the BeforeFrame callback asks for the picture and ends the
 * run. DistinctColours then samples the saved file. The picture is held to a rough measure of
 * variety rather than to exact pixels, and the log must hold no errors.
 */
using System.Numerics;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using Color = GrimTrail.Engine.Drawing.Color;

namespace GrimTrail.Tests.Host;

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests
{
    [WindowFact]
    public void The_window_draws_world_and_ui_and_writes_a_screenshot()
    {
        var log = new MemoryLogSink();
        var runtime = new GameRuntime(new GameLog(log), seed: 3) { CatchComponentErrors = false };
        var clicks = 0;
        runtime.Screens.Add(0, "Smoke", screen => BuildSmokeScreen(screen, () => clicks++));
        runtime.Screens.Open("Smoke");

        var path = Path.Combine(Path.GetTempPath(), $"grimtrail-smoke-{Environment.ProcessId}.png");
        // A leftover picture from an earlier process with the same id would otherwise pass the
        // existence check. Deleting a file that is not there does nothing.
        File.Delete(path);
        var host = new WindowHost();
        // The callback reads the host's own frame count, so it is attached after construction. The
        // picture is requested at count 30 and false is returned from 32 on, which ends Run and
        // leaves frames in between for the picture to be written.
        host.BeforeFrame = _ =>
        {
            if (host.FrameCount == 30)
            {
                host.TakeScreenshot(path);
            }

            return host.FrameCount < 32;
        };

        host.Run(runtime, new WindowOptions { Width = 640, Height = 360, VSync = false, TargetFramesPerSecond = 0, Audio = false });

        Assert.True(File.Exists(path), "no screenshot was written");
        // A window that was only cleared would give a single colour, so a handful of them shows
        // that something was drawn over the background.
        Assert.True(DistinctColours(path) > 8, "the screenshot is (nearly) one flat colour");
        Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Error);
        // The pattern treats an unset and an empty variable alike: the picture is deleted. This
        // point is reached only when the assertions above hold, so a failing run leaves its
        // picture behind.
        if (Environment.GetEnvironmentVariable("GRIMTRAIL_KEEP_SCREENSHOT") is not { Length: > 0 })
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Looks at every seventh pixel both ways, which for a 640 by 360 picture is 92 by 52, or 4784
    /// samples. Alpha is left out, so colours differing only in opacity count once.
    /// </summary>
    private static int DistinctColours(string path)
    {
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var colours = new HashSet<int>();
            for (var y = 0; y < image.Height; y += 7)
            {
                for (var x = 0; x < image.Width; x += 7)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R << 16) | (c.G << 8) | c.B);
                }
            }

            return colours.Count;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private static void BuildSmokeScreen(Screen screen, Action onClick)
    {
        var cameraObject = screen.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Position = new Vector2(0, 1);
        cameraObject.AddComponent(new Camera { OrthographicSize = 4, BackgroundColor = new Color(64, 44, 70) });
        cameraObject.AddComponent(new MotionBlur { Amount = 0.6f });

        // Dark pixels form a border three wide (0 to 2 and 29 to 31) and a diagonal band where x
        // and y differ by at most one; the rest is lighter wood.
        var crateTexture = new Texture("crate", 32, 32);
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var edge = x < 3 || y < 3 || x > 28 || y > 28 || Math.Abs(x - y) < 2;
                crateTexture.SetPixel(x, y, edge ? new Color(92, 58, 30) : new Color(168, 116, 62));
            }
        }

        var crate = screen.CreateObject("Crate");
        crate.Transform.SetPositionAndRotation(new Vector2(-2, 1), 15);
        crate.AddComponent(new SpriteRenderer { Sprite = Sprite.Create(crateTexture, 32), SortingOrder = 2 });

        var ground = screen.CreateObject("Ground");
        ground.AddComponent(new MeshFilter { Mesh = HillMesh() });
        ground.AddComponent(new MeshRenderer { Color = new Color(120, 84, 60), SortingOrder = 1 });

        var chassis = screen.CreateObject("Chassis");
        var line = chassis.AddComponent(new LineRenderer { Width = 0.15f, Color = new Color(230, 200, 90), SortingOrder = 3 });
        line.SetPositions([new Vector2(0, 1), new Vector2(1.5f, 1.8f), new Vector2(3, 1.2f)]);

        var dust = screen.CreateObject("Dust");
        dust.Transform.Position = new Vector2(1, 0.5f);
        var emitter = dust.AddComponent(new ParticleEmitter
        {
            EmissionRate = 60,
            StartSpeed = 2,
            Lifetime = 1.2f,
            StartSize = 0.35f,
            EndSize = 0.8f,
            StartColor = new Color(210, 180, 140),
            Gravity = new Vector2(0, -1),
            Spread = 80,
            SortingOrder = 4,
        });
        emitter.Bursts.Add(new ParticleBurst(0, 20));

        // The UI objects below are created as children of the canvas object, except the label,
        // which is a child of the button and stretches over it.
        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>();
        var title = screen.CreateObject("Title", canvas.GameObject);
        title.AddComponent<UiRect>().Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(900, 90));
        title.AddComponent(new UiText { Text = "GrimTrail <color=lime>$ 1200</color>", FontSize = 64 });
        title.AddComponent(new UiOutline { EffectColor = new Color(0, 0, 0, 200), EffectDistance = new Vector2(2, -2) });

        var bar = screen.CreateObject("Fuel", canvas.GameObject);
        bar.AddComponent<UiRect>().Place(new Vector2(0, 1), new Vector2(30, -130), new Vector2(360, 36));
        bar.AddComponent(new UiImage { Color = new Color(230, 60, 40), Fill = ImageFill.Horizontal, FillAmount = 0.6f });

        var button = screen.CreateObject("Btn_Go", canvas.GameObject);
        button.AddComponent<UiRect>().Place(new Vector2(1, 0), new Vector2(-30, 30), new Vector2(280, 100));
        button.AddComponent(new UiImage { Color = new Color(240, 150, 40) });
        button.AddComponent<UiButton>().OnClick.AddListener(onClick);
        var label = screen.CreateObject("Label", button);
        label.AddComponent<UiRect>().Stretch();
        label.AddComponent(new UiText { Text = "<b>GO!</b>", FontSize = 48, Color = Color.White });
    }

    /// <summary>
    /// A strip of 24 quads between 25 pairs of vertices, the lower one at the even index and the
    /// upper one at the odd. That makes 50 vertices and 144 indices, so a change to the column
    /// count carries through all three arrays.
    /// </summary>
    private static Mesh HillMesh()
    {
        const int columns = 24;
        var vertices = new Vector2[(columns + 1) * 2];
        var colors = new Color[vertices.Length];
        var triangles = new int[columns * 6];
        for (var i = 0; i <= columns; i++)
        {
            // Runs from -8 at i = 0 through 0 at i = 12 to 8 at i = 24. The float literal keeps
            // the division from being cut to whole numbers.
            var x = -8 + (i * 16f / columns);
            vertices[i * 2] = new Vector2(x, -4);
            vertices[(i * 2) + 1] = new Vector2(x, -0.5f + (0.6f * MathF.Sin(x * 0.8f)));
            colors[i * 2] = new Color(90, 60, 50);
            colors[(i * 2) + 1] = new Color(200, 170, 120);
        }

        for (var i = 0; i < columns; i++)
        {
            // Index of the quad's lower left vertex. For i = 1 it is 2, giving triangles 2, 3, 4
            // and 3, 5, 4, which share the edge from 3 to 4 and wind the same way.
            var a = i * 2;
            triangles.AsSpan(i * 6, 6).SetValues(a, a + 1, a + 2, a + 1, a + 3, a + 2);
        }

        return new Mesh("hills") { Vertices = vertices, Triangles = triangles, Colors = colors };
    }
}

internal static class SpanFill
{
    /// <summary>
    /// CopyTo throws when the span is shorter than the values, and leaves the tail untouched when
    /// it is longer; the caller passes exactly six of each.
    /// </summary>
    public static void SetValues(this Span<int> span, params ReadOnlySpan<int> values) => values.CopyTo(span);
}
