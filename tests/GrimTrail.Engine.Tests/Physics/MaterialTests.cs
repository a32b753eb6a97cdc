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

    [Fact]
    public void A_material_forgets_the_colliders_that_leave_so_it_keeps_no_screen_alive()
    {
        var scene = new PhysicsScene();
        scene.Runtime.Screens.Add(1, "Next", static _ => { });
        var rubber = new PhysicsMaterial(friction: 1);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < 3; i++)
        {
            var box = scene.Box($"Box {i}", new Vector2(i * 2, 1), Vector2.One);
            boxes.Add(box.GetComponent<BoxCollider>()!);
            boxes[i].SharedMaterial = rubber;
        }

        var capsule = scene.Screen.CreateObject("Capsule").AddComponent(new CapsuleCollider { Size = new Vector2(1, 3), SharedMaterial = rubber });
        Assert.Equal(6, rubber.FixtureCount);

        scene.Runtime.DestroyNow(boxes[0].GameObject);
        boxes[1].Enabled = false;
        boxes[2].SharedMaterial = null;
        Assert.Equal(3, rubber.FixtureCount);
        Assert.Equal(PhysicsMaterial.DefaultFriction, boxes[2].Friction);

        scene.Runtime.Screens.Load("Next");
        scene.Frames(1);
        Assert.Equal(0, rubber.FixtureCount);
        Assert.False(capsule.IsInSimulation);
    }
}
