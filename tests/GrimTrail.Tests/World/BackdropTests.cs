/*
 * Checks the scenery behind a run: how far layers and strip textures shift, whether the variants
 * differ, and whether the run screen shows its level's art. Two tests build a bare GameScene
 * around one component, two open the whole run screen and take the active background from the
 * static GameController.instance, and one compares textures without a scene. The motion tests run
 * a frame before moving anything, because offsets count from the starting place. Paralax shifts
 * whole layers, while Parallax is a separate component that scrolls one strip's texture.
 */
using System.Numerics;
using GrimTrail.Content;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Tests.Content;
using GrimTrail.Tests.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class BackdropTests
{
    [Fact]
    public void Backdrop_layers_move_against_the_cameras_travel_each_by_its_own_factor()
    {
        GameObject camera = null!;
        GameObject[] layers = [];
        var scene = new GameScene(build: (screen, _) =>
        {
            camera = screen.CreateObject("view");
            camera.Transform.Position = new Vector2(30, 4);
            layers = [.. Enumerable.Range(0, 4).Select(i => screen.CreateObject("layer " + i))];
            screen.CreateObject("backdrop").AddComponent(new Paralax { _cam = camera, layers = layers });
        });
        // This frame comes before the move so that travel counts from x = 30. Going to 130 is then
        // a travel of 100, and layer i shifts by -100 * (i * i * i + i + 1) * 0.025: sums of 1, 3,
        // 11 and 31 give -2.5, -7.5, -27.5 and -77.5.
        scene.Frames();

        camera.Transform.Position = new Vector2(130, 4);
        scene.Frames();
        Assert.Equal([-2.5f, -7.5f, -27.5f, -77.5f], layers.Select(layer => MathF.Round(layer.Transform.Position.X, 3)));
        Assert.All(layers, layer => Assert.Equal(0, layer.Transform.Position.Y));

        // Back at the start each layer must be at exactly zero: an offset depends on where the
        // camera is now, so nothing may build up over a round trip.
        camera.Transform.Position = new Vector2(30, 4);
        scene.Frames();
        Assert.All(layers, layer => Assert.Equal(Vector2.Zero, layer.Transform.Position));
    }

    [Fact]
    public void On_the_run_screen_the_four_far_strips_move_against_the_cameras_travel_by_their_factors_and_stay_in_view()
    {
        var (runtime, _, _) = RunScreenTests.Open(p => p.SetInt(ProfileKeys.days, 1));
        runtime.RunFrame(1f / 60f);
        runtime.RunFrame(1f / 60f);

        var shown = Assert.Single(GameController.instance!.backgrounds, b => b.ActiveSelf);
        var paralax = shown.GetComponent<Paralax>()!;
        var camera = runtime.CurrentScreen!.FindWithTag(GameTags.MainCamera)!;
        Assert.Same(camera, paralax._cam);
        string[] far = ["FarMountains", "MidHills", "RuinedCity", "DeadTrees"];
        Assert.Equal(far.Select(name => "strip_" + name), paralax.layers.Select(layer => Strip(layer).Name));

        // The haze under the skyline travels with the city's layer, so the skyline never sinks behind a band held to the view.
        Assert.Same(paralax.layers[2], shown.Find("haze")!.Parent);

        // The longest course's worth of travel, forwards and back, and a climb and a dip on the way.
        var span = GameData.Of(runtime).Levels.Values.Max(level => level.Terrain.ToX - level.Terrain.FromX);
        var start = new Vector2(paralax._camStartPos.X, paralax._camStartPos.Y);
        foreach (var travel in new[] { new Vector2(100, 4), new Vector2(span, -12), new Vector2(-span, 0) })
        {
            camera.Transform.Position = start + travel;
            runtime.RunFrame(1f / 60f);
            var view = camera.Transform.Position;
            for (var i = 0; i < paralax.layers.Length; i++)
            {
                var layer = paralax.layers[i].Transform;
                // Both axes use the same factor. For the travel (100, 4), layer 2 has 8 + 2 + 1 =
                // 11, times 0.025 is 0.275, so it is due at (-27.5, -1.1).
                var expected = -travel * ((i * i * i) + i + 1) * 0.025f;
                Assert.True(Vector2.Distance(expected, layer.LocalPosition) < 1e-2f, $"layer {i} at {layer.LocalPosition} for a travel of {travel}, expected {expected}");

                // Wherever the camera went, the strip reaches past both edges of a wide view.
                var strip = Strip(paralax.layers[i]);
                var xs = strip.GetComponent<MeshFilter>()!.Mesh!.Vertices.Select(v => strip.Transform.TransformPoint(v).X).ToArray();
                Assert.True(xs.Min() < view.X - 40 && xs.Max() > view.X + 40, $"layer {i} spans {xs.Min()}..{xs.Max()} around a view at {view.X}");
            }
        }
    }

    [Fact]
    public void A_strip_scrolls_its_texture_against_its_own_travel()
    {
        GameObject strip = null!;
        MeshRenderer renderer = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            strip = screen.CreateObject("strip");
            strip.Transform.Position = new Vector2(10, 0);
            strip.AddComponent(new MeshFilter { Mesh = new Mesh() });
            renderer = strip.AddComponent<MeshRenderer>();
            strip.AddComponent(new Parallax { speed = 0.01f, sortingOrder = -5 });
        });
        scene.Frames();

        strip.Transform.Position = new Vector2(60, 3);
        scene.Frames();

        // The strip went 50 along x at a speed of 0.01, hence -0.5; its climb of 3 leaves the
        // vertical offset at zero.
        Assert.Equal(-0.5f, renderer.TextureOffset.X, 1e-5f);
        Assert.Equal(0, renderer.TextureOffset.Y);
        Assert.Equal(-5, renderer.SortingOrder);
    }

    [Fact]
    public void Every_backdrop_variant_has_a_sky_and_scenery_of_its_own()
    {
        var art = new ArtLibrary(GameData.Load(GameData.DefaultDirectory).Cars);
        // Weights colour by alpha but divides by the full pixel count, so clear pixels pull the
        // result towards black: a texture half clear and half opaque at 200 gives 100. A change in
        // how much of the image is covered therefore shows up too.
        static Vector3 Average(Texture texture)
        {
            var sum = Vector3.Zero;
            foreach (var pixel in texture.Pixels)
            {
                sum += new Vector3(pixel.R, pixel.G, pixel.B) * (pixel.A / 255f);
            }

            return sum / texture.Pixels.Length;
        }

        var skies = Enumerable.Range(0, ArtLibrary.BackdropVariants).Select(v => Average(art.Sky(v).Texture)).ToArray();
        var hills = Enumerable.Range(0, ArtLibrary.BackdropVariants).Select(v => Average(art.Backdrop(v, BackdropLayer.MidHills).Texture)).ToArray();
        for (var a = 0; a < skies.Length; a++)
        {
            for (var b = a + 1; b < skies.Length; b++)
            {
                // The two distances are summed, so a pair may have similar skies if the hills make
                // up the difference, and the reverse.
                Assert.True(Vector3.Distance(skies[a], skies[b]) + Vector3.Distance(hills[a], hills[b]) > 12, $"backdrops {GameData.BackdropNames[a]} and {GameData.BackdropNames[b]} look alike");
            }
        }

        // The mesa's far layer stands as buttes: sheer walls where the ridge elsewhere only slopes.
        static int SteepestStep(Texture t)
        {
            // Takes for each column the first row from y = 0 whose alpha is above 128, or the last
            // row when none is, so that First finds a row even in a clear column. Tops of 10, 12
            // and 40 make steps of 2 and 28, and 28 is returned.
            var tops = Enumerable.Range(0, t.Width).Select(x => Enumerable.Range(0, t.Height).First(y => y == t.Height - 1 || t.GetPixel(x, y).A > 128)).ToArray();
            return tops.Zip(tops.Skip(1), (a, b) => Math.Abs(a - b)).Max();
        }

        var mesa = GameData.BackdropNames.ToList().IndexOf("mesa");
        Assert.True(SteepestStep(art.Backdrop(mesa, BackdropLayer.FarMountains).Texture) > 2 * SteepestStep(art.Backdrop(0, BackdropLayer.FarMountains).Texture));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(7)]
    public void A_run_shows_its_levels_sky_whichever_backdrop_the_car_picks(int level)
    {
        var (runtime, _, _) = RunScreenTests.Open(p =>
        {
            // The number stored here is also the one given to StoryLevel below, which ties the
            // level the run opens to the expected art.
            p.SetInt(ProfileKeys.open_cars, level);
            p.SetInt(ProfileKeys.days, 1);
        });
        runtime.RunFrame(1f / 60f);

        var variant = GameData.Of(runtime).StoryLevel(level)!.Backdrop;
        var art = ArtLibrary.Of(runtime);
        var shown = Assert.Single(GameController.instance!.backgrounds, b => b.ActiveSelf);
        // Same asks for the identical object, so the library must hand out one instance per
        // variant for this to hold.
        Assert.Same(art.Sky(variant), shown.Find("sky")!.GetComponent<SpriteRenderer>()!.Sprite);
        for (var layer = 0; layer < ArtLibrary.BackdropLayerCount; layer++)
        {
            var strip = shown.Find($"strip_{(BackdropLayer)layer}")!.GetComponent<MeshRenderer>()!;
            Assert.Same(art.Backdrop(variant, (BackdropLayer)layer).Texture, strip.Texture);
        }

        var look = ArtLibrary.BackdropLook(variant);
        Assert.Equal(look.Clear, runtime.CurrentScreen!.FindWithTag(GameTags.MainCamera)!.GetComponent<Camera>()!.BackgroundColor);
        Assert.Equal(look.Haze, shown.Find("haze")!.GetComponent<MeshFilter>()!.Mesh!.ColorAt(0));
    }

    /// <summary>
    /// Picks the strip by prefix because a layer can have other children, as the city's layer holds
    /// the haze. Single throws when a layer has no strip or more than one.
    /// </summary>
    private static GameObject Strip(GameObject layer) => layer.Children.Single(child => child.Name.StartsWith("strip_", StringComparison.Ordinal));
}
