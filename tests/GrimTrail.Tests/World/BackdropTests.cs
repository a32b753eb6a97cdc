using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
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
        scene.Frames();

        camera.Transform.Position = new Vector2(130, 4);
        scene.Frames();
        Assert.Equal([-2.5f, -7.5f, -27.5f, -77.5f], layers.Select(layer => MathF.Round(layer.Transform.Position.X, 3)));
        Assert.All(layers, layer => Assert.Equal(0, layer.Transform.Position.Y));

        camera.Transform.Position = new Vector2(30, 4);
        scene.Frames();
        Assert.All(layers, layer => Assert.Equal(Vector2.Zero, layer.Transform.Position));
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

        Assert.Equal(-0.5f, renderer.TextureOffset.X, 1e-5f);
        Assert.Equal(0, renderer.TextureOffset.Y);
        Assert.Equal(-5, renderer.SortingOrder);
    }
}
