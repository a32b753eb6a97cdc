using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.World;

namespace GrimTrail.Content.Ui;

/// <summary>
/// The dusk behind the main menu: the camera, the sky and the five backdrop strips of the run, which
/// scroll past at their own depths as the camera drifts slowly along.
/// </summary>
public static class MenuBackdropBuilder
{
    public const float ViewSize = 7.5f;

    /// <summary>World units per second the camera drifts.</summary>
    public const float DriftSpeed = 1.2f;

    public static Camera Build(Screen screen, ArtLibrary art, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(art);
        var cameraObject = screen.CreateObject("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // A backdrop, not a road to see ahead on: in a tall window the view keeps its height, so the scene fills it.
        var camera = cameraObject.AddComponent(new Camera { OrthographicSize = ViewSize, BackgroundColor = new Color(38, 20, 58), MinimumAspect = 0 });
        cameraObject.AddComponent(new MenuDrift { speed = DriftSpeed });

        var sky = screen.CreateObject("sky", cameraObject);
        sky.AddComponent(new SpriteRenderer { Sprite = art.Sky(variant), DrawSize = new Vector2(40, 18), SortingOrder = -100 });
        sky.Transform.LocalPosition = new Vector2(0, 1.5f);

        // The strips of the run's backdrop: foot below the view's centre, height and speed against the world.
        (BackdropLayer Layer, float Bottom, float Height, float Speed)[] strips =
        [
            (BackdropLayer.FarMountains, -1.5f, 6.5f, 0.04f),
            (BackdropLayer.MidHills, -2.6f, 5.5f, 0.1f),
            (BackdropLayer.RuinedCity, -3.6f, 6.0f, 0.18f),
            (BackdropLayer.DeadTrees, -5.4f, 5.5f, 0.3f),
            (BackdropLayer.NearScrub, -7.6f, 3.0f, 0.45f),
        ];
        for (var i = 0; i < strips.Length; i++)
        {
            var (layer, bottom, height, speed) = strips[i];
            var sprite = art.Backdrop(variant, layer);
            var strip = screen.CreateObject($"strip_{layer}", cameraObject);
            strip.Transform.LocalPosition = new Vector2(0, bottom);
            const float width = 40f;
            var repeat = height * sprite.WorldSize.X / sprite.WorldSize.Y;
            strip.AddComponent(new MeshFilter { Mesh = Quad(width, height, width / repeat) });
            var renderer = strip.AddComponent(new MeshRenderer { Texture = sprite.Texture, SortingOrder = -90 + (i * 10) });
            strip.AddComponent(new Parallax { _mat = renderer, speed = -speed / repeat, sortingOrder = -90 + (i * 10) });
        }

        // Below the city the dusk haze is solid: no sky shows under the trees.
        var haze = screen.CreateObject("haze", cameraObject);
        haze.Transform.LocalPosition = new Vector2(0, -12);
        haze.AddComponent(new MeshFilter { Mesh = Quad(40, 8.6f, 1, new Color(46, 26, 56)) });
        haze.AddComponent(new MeshRenderer { SortingOrder = -65 });
        return camera;
    }

    private static Mesh Quad(float width, float height, float repeats, Color? tint = null) => new("menu backdrop strip")
    {
        Vertices = [new(-width / 2, 0), new(width / 2, 0), new(width / 2, height), new(-width / 2, height)],
        Uvs = [new(0, 0), new(repeats, 0), new(repeats, 1), new(0, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
        Colors = [tint ?? Color.White, tint ?? Color.White, tint ?? Color.White, tint ?? Color.White],
    };
}

/// <summary>Carries its object along +x at a steady pace of unscaled time (the menu's camera drifting over the wasteland).</summary>
public sealed class MenuDrift : Component
{
    /// <summary>World units per second.</summary>
    public float speed;

    protected override void OnUpdate()
    {
        var position = Transform.LocalPosition;
        Transform.LocalPosition = new Vector2(position.X + (speed * Time.UnscaledDeltaTime), position.Y);
    }
}
