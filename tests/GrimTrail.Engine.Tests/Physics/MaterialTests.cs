/*
 * Checks how friction set on materials and colliders acts on sliding boxes, and which colliders a
 * material keeps track of. The sliding tests give boxes a speed, run frames and read what is left
 * of it. Two touching materials combine as the square root of their product, which the expected
 * numbers rely on. The last test watches a material's fixture count as colliders leave it in
 * different ways.
 */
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
        // Equal in value to the other ice but a separate object, so the third box shows that a
        // change reaches the users of one instance only.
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
        // With the ground at 1 and the boxes at 0 the combined friction is sqrt(1 * 0) = 0, so no
        // speed is lost.
        Assert.All(sliders, slider => Assert.Equal(5, slider.Velocity.X, 2));

        // While the boxes are already touching the ground.
        ice.Friction = 1;
        // Friction of 1 slows a box by 9.81 per second, so a speed of 5 is gone after about half a
        // second; sixty frames leave a margin.
        scene.Frames(60);

        Assert.Equal(0, sliders[0].Velocity.X, 2);
        Assert.Equal(0, sliders[1].Velocity.X, 2);
        Assert.Equal(5, sliders[2].Velocity.X, 2);
        Assert.Equal(1, sliders[0].GameObject.GetComponent<BoxCollider>()!.Friction);
    }

    [Fact]
    public void A_friction_scale_acts_on_its_own_colliders_contacts_touching_or_new_and_survives_a_material_change()
    {
        var scene = new PhysicsScene();
        scene.Ground().GetComponent<BoxCollider>()!.SharedMaterial = new PhysicsMaterial(friction: 0.4f);
        var rubber = new PhysicsMaterial(friction: 0.4f);
        BoxCollider Slider(string name, float x, float y)
        {
            var box = scene.Box(name, new Vector2(x, y), Vector2.One).GetComponent<BoxCollider>()!;
            box.SharedMaterial = rubber;
            return box;
        }

        var plain = Slider("plain", 0, 0.5f);
        var touching = Slider("touching", 4, 0.5f);
        // The underside starts 2.5 up, about 0.7 seconds of fall. After five frames it is still in
        // the air; after sixty more it has landed.
        var landing = Slider("landing", 8, 3f);
        scene.Frames(5);

        // One box already on the ground, one still in the air when the scale is set.
        touching.FrictionScale = 2;
        landing.FrictionScale = 2;
        scene.Frames(60);

        // How much speed each loses in a tenth of a second of sliding: the friction it slides with.
        float[] Losses()
        {
            BoxCollider[] boxes = [plain, touching, landing];
            foreach (var box in boxes)
            {
                // Set afresh on each call, so the speeds left over from an earlier run don't
                // matter. At 8 no box comes to a stop within the six frames, and the whole loss is
                // due to friction.
                box.AttachedRigidbody!.Velocity = new Vector2(8, 0);
            }

            scene.Frames(6);
            return [.. boxes.Select(box => 8 - box.AttachedRigidbody!.Velocity.X)];
        }

        var losses = Losses();
        Assert.Equal(0.4f * 9.81f * 0.1f, losses[0], 0.05f);
        // The scale multiplies the combined friction. Applied to the material's 0.4 before
        // combining, it would give sqrt(0.8 * 0.4), only about 1.4 times the loss.
        Assert.Equal(2 * losses[0], losses[1], 0.05f);
        Assert.Equal(2 * losses[0], losses[2], 0.05f);

        // The material changes under the scale; the scale still doubles it, and back at 1 it is plain again.
        rubber.Friction = 0.2f;
        touching.FrictionScale = 1;
        losses = Losses();
        // Now 0.2 meets the ground's 0.4: sqrt(0.08) is 0.4 * sqrt(0.5), about 0.28.
        Assert.Equal(0.4f * 9.81f * 0.1f * MathF.Sqrt(0.5f), losses[0], 0.05f);
        Assert.Equal(losses[0], losses[1], 0.05f);
        Assert.Equal(2 * losses[0], losses[2], 0.05f);
        // Friction reports the material's value without the scale, which is still 2 here.
        Assert.Equal(0.2f, landing.Friction);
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
        // One fixture for each of the three boxes and three for the capsule.
        Assert.Equal(6, rubber.FixtureCount);

        scene.Runtime.DestroyNow(boxes[0].GameObject);
        boxes[1].Enabled = false;
        boxes[2].SharedMaterial = null;
        // Destroyed, disabled and given no material: the three boxes are out in three different
        // ways, and the capsule's three fixtures remain.
        Assert.Equal(3, rubber.FixtureCount);
        Assert.Equal(PhysicsMaterial.DefaultFriction, boxes[2].Friction);

        scene.Runtime.Screens.Load("Next");
        scene.Frames(1);
        // The test still holds the material after the screen is gone, so a fixture left in its
        // list would keep the old screen reachable.
        Assert.Equal(0, rubber.FixtureCount);
        Assert.False(capsule.IsInSimulation);
    }
}
