/*
 * Checks that a flammable barrel catches fire from a flame zone but not from another zone, and
 * that a second touch restarts its ten seconds. The barrel is moved by hand between the zones, and
 * frames are counted to look just before and just after the fire should end.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class FlameTests
{
    [Fact]
    public void A_second_touch_of_a_flame_keeps_the_object_burning_ten_seconds_after_it()
    {
        GameObject barrel = null!;
        Flameable burner = null!;
        var fire = new Template("fire", _ => { });
        var (scene, _) = CrateScene.Open(
            screen =>
            {
                CrateScene.Zone(screen, new Vector2(0, 0), Vector2.One, GameTags.Flame, "flame");
                CrateScene.Zone(screen, new Vector2(10, 0), Vector2.One, name: "water");
                barrel = screen.CreateObject("barrel");
                barrel.Transform.Position = new Vector2(-5, 0);
                barrel.AddComponent<Rigidbody>();
                barrel.AddComponent(new BoxCollider { Size = Vector2.One });
                burner = barrel.AddComponent(new Flameable { flame = fire });
            },
            gravity: false);

        void MoveTo(float x)
        {
            barrel.Transform.Position = new Vector2(x, 0);
            scene.Frames(2);
        }

        // 50 frames make a second.
        scene.Frames();
        var flame = burner.fire!;
        Assert.Same(barrel, flame.Parent);
        Assert.Equal(Vector2.Zero, flame.Transform.LocalPosition);
        Assert.False(flame.ActiveSelf);

        // The jump to 10 lands in the water zone and passes over the flame at 0 without touching
        // it, so the barrel must stay unlit.
        MoveTo(10);
        MoveTo(-5);
        Assert.False(burner.isBurning);

        MoveTo(0);
        MoveTo(-5);
        Assert.True(flame.ActiveSelf);
        scene.Frames((5 * 50) - 4);
        MoveTo(0);
        MoveTo(-5);

        // Since the second touch began, 4 + 494 = 498 frames have run, just under ten seconds; the
        // four below make 502. The first touch alone would have burnt out about 250 frames
        // earlier.
        scene.Frames((10 * 50) - 6);
        Assert.True(flame.ActiveSelf);
        Assert.True(burner.isBurning);
        scene.Frames(4);
        Assert.False(flame.ActiveSelf);
        Assert.False(burner.isBurning);
    }
}
