using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class MaterialTests
{
    [Fact]
    public void A_friction_change_on_a_shared_material_reaches_every_collider_using_it_at_once()
    {
        var scene = new PhysicsScene();
        var ice = new PhysicsMaterial(friction: 0);
        var otherIce = new PhysicsMaterial(friction: 0);
        scene.Ground().GetComponent<BoxCollider>()!.SharedMaterial = new PhysicsMaterial(friction: 1);
        var sliders = new Rigidbody[3];
        for (var i = 0; i < sliders.Length; i++)
        {
            var box = scene.Box($"Box {i}", new Vector2(i * 3, 0.5f), Vector2.One);
            box.GetComponent<BoxCollider>()!.SharedMaterial = i < 2 ? ice : otherIce;
            sliders[i] = box.GetComponent<Rigidbody>()!;
        }

        scene.Frames(10);
        foreach (var slider in sliders)
        {
            slider.Velocity = new Vector2(5, 0);
        }

        scene.Frames(10);
        Assert.All(sliders, slider => Assert.Equal(5, slider.Velocity.X, 2));

        // While the boxes are already touching the ground.
        ice.Friction = 1;
        scene.Frames(60);

        Assert.Equal(0, sliders[0].Velocity.X, 2);
        Assert.Equal(0, sliders[1].Velocity.X, 2);
        Assert.Equal(5, sliders[2].Velocity.X, 2);
        Assert.Equal(1, sliders[0].GameObject.GetComponent<BoxCollider>()!.Friction);
    }
}
