/*
 * Checks how a body relates to its object, colliders, children and screen: removal, replacement,
 * teleporting, deactivation, mass, gravity and loading another screen. A collider belongs to the
 * nearest body on its own object or above it, and is static when there is none; several tests
 * remove or add a body and read AttachedRigidbody to see that link move. Changes made by code are
 * mostly checked before the next frame, and motion after a counted number of frames.
 */
using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Removing_a_body_leaves_the_object_its_colliders_and_children_in_place_as_static(bool destroyNow)
    {
        var scene = new PhysicsScene();
        var zombie = scene.Box("Zombie", new Vector2(0, 3), new Vector2(1, 2));
        // Without gravity the zombie stays at y = 3 until its body is removed. The body added at
        // the end has default settings and falls.
        zombie.GetComponent<Rigidbody>()!.IgnoreGravity = true;
        var head = scene.Screen.CreateObject("Head", zombie);
        head.Transform.LocalPosition = new Vector2(0, 1.5f);
        var headCollider = head.AddComponent(new CircleCollider { Radius = 0.5f });
        var body = zombie.GetComponent<Rigidbody>()!;
        scene.Frames(1);
        Assert.Same(body, headCollider.AttachedRigidbody);

        if (destroyNow)
        {
            scene.Runtime.DestroyNow(body);
        }
        else
        {
            // This way of destroying waits for the frame to run, while DestroyNow works at once;
            // both must leave the same result.
            body.Destroy(body);
            scene.Frames(1);
        }

        var boxCollider = zombie.GetComponent<BoxCollider>()!;
        Assert.False(zombie.IsDestroyed);
        Assert.Null(zombie.GetComponent<Rigidbody>());
        Assert.Same(head, zombie.Children.Single());
        Assert.All(new Collider[] { boxCollider, headCollider }, collider =>
        {
            Assert.True(collider.IsInSimulation);
            Assert.Null(collider.AttachedRigidbody);
        });

        // Static now: a crate dropped on the head comes to rest on it.
        var crate = scene.Box("Crate", new Vector2(0, 6), Vector2.One);
        scene.Frames(90);
        // The head's centre is at 3 + 1.5 = 4.5 and its top at 5, so a crate 1 high rests with its
        // centre at 5.5.
        Assert.Equal(5.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(new Vector2(0, 3), zombie.Transform.Position);

        // A new body picks the colliders up again.
        var again = zombie.AddComponent<Rigidbody>();
        Assert.Same(again, boxCollider.AttachedRigidbody);
        Assert.Same(again, headCollider.AttachedRigidbody);
        scene.Frames(30);
        // Half a second of fall takes the zombie about 1.2 down from 3.
        Assert.True(zombie.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void Colliders_of_a_removed_body_move_on_with_the_nearest_body_above()
    {
        var scene = new PhysicsScene();
        var car = scene.Box("Car", new Vector2(0, 10), new Vector2(3, 1));
        var carBody = car.GetComponent<Rigidbody>()!;
        var turret = scene.Box("Turret", new Vector2(0, 11), Vector2.One, parent: car);
        // No body of its own, so the barrel's collider starts out on the turret's body, the
        // nearest one above.
        var barrel = scene.Box("Barrel", new Vector2(1, 11), new Vector2(1, 0.2f), body: null, parent: turret);
        var barrelCollider = barrel.GetComponent<BoxCollider>()!;
        scene.Frames(1);
        Assert.Same(turret.GetComponent<Rigidbody>(), barrelCollider.AttachedRigidbody);
        var massBefore = carBody.Mass;

        scene.Runtime.DestroyNow(turret.GetComponent<Rigidbody>()!);
        var turretOnCar = turret.Transform.LocalPosition;

        Assert.Same(carBody, barrelCollider.AttachedRigidbody);
        Assert.Same(carBody, turret.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // At a density of 1 the turret's box adds 1 * 1 and the barrel's adds 1 * 0.2 to the car's
        // mass, at once and without a frame.
        Assert.Equal(massBefore + 1 + 0.2f, carBody.Mass, 3);
        scene.Frames(30);
        Assert.True(car.Transform.Position.Y < 9);
        // Now part of the car's body, the turret must ride along without shifting on it while the
        // car falls.
        Assert.Equal(turretOnCar, turret.Transform.LocalPosition);
    }

    [Fact]
    public void Moving_the_transform_teleports_and_deactivating_takes_the_body_out_until_reactivated()
    {
        var scene = new PhysicsScene();
        var crate = scene.Box("Crate", new Vector2(0, 0), Vector2.One);
        var body = crate.GetComponent<Rigidbody>()!;
        body.IgnoreGravity = true;
        body.Velocity = new Vector2(1, 0);
        scene.Frames(1);

        crate.Transform.Position = new Vector2(50, 50);
        // The body follows the transform at once. Its velocity survives the move: one second at 1
        // unit per second leads from 50 to 51.
        Assert.Equal(new Vector2(50, 50), body.Position);
        scene.Frames(60);
        Assert.Equal(51, crate.Transform.Position.X, 2);

        crate.SetActive(false);
        // The crate is the only body in this scene, so the count falls to 0 and later returns to
        // 1.
        Assert.Equal(0, scene.Physics.BodyCount);
        Assert.False(crate.GetComponent<BoxCollider>()!.IsInSimulation);
        scene.Frames(60);
        Assert.Equal(51, crate.Transform.Position.X, 2);

        crate.SetActive(true);
        Assert.Equal(1, scene.Physics.BodyCount);
        scene.Frames(60);
        // The crate goes on from 51 with the velocity it had before it was deactivated.
        Assert.Equal(52, crate.Transform.Position.X, 2);
    }

    [Fact]
    public void A_set_mass_overrides_the_colliders_and_zero_goes_back_to_them()
    {
        var scene = new PhysicsScene();
        var crate = scene.Box("Crate", Vector2.Zero, new Vector2(2, 1));
        var body = crate.GetComponent<Rigidbody>()!;
        Assert.Equal(2, body.Mass, 4);

        body.Mass = 5;
        // Added while the set mass is in force, so it changes nothing yet. Going back to 0 must
        // count it too: 2 * 1 for the box plus 3 * pi for the circle, about 11.42.
        crate.AddComponent(new CircleCollider { Radius = 1, Density = 3 });
        Assert.Equal(5, body.Mass, 4);

        body.Mass = 0;
        Assert.Equal(2 + (3 * MathF.PI), body.Mass, 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Gravity_scale_sets_how_fast_a_body_falls(float scale)
    {
        var scene = new PhysicsScene();
        scene.Physics.Gravity = new Vector2(0, -10);
        var crate = scene.Box("Crate", Vector2.Zero, Vector2.One);
        var body = crate.GetComponent<Rigidbody>()!;
        body.GravityScale = scale;
        body.LinearDamping = 0;

        scene.Frames(60);

        // One second under a gravity of 10 gives a speed of 10 times the scale. No damping and no
        // ground means nothing else changes it; at -1 the crate rises.
        Assert.Equal(-10 * scale, body.Velocity.Y, 2);
    }

    [Fact]
    public void A_child_body_shows_its_own_pose_while_its_parent_body_moves()
    {
        var scene = new PhysicsScene();
        var parent = scene.Box("Parent", new Vector2(0, 0), Vector2.One);
        parent.Transform.Rotation = 30;
        var parentBody = parent.GetComponent<Rigidbody>()!;
        parentBody.Velocity = new Vector2(3, 0);
        parentBody.AngularVelocity = 90;
        // The position is in world space: made under a parent already turned by 30 degrees, the
        // child still stands at (5, 0).
        var child = scene.Box("Child", new Vector2(5, 0), Vector2.One, parent: parent);
        var childBody = child.GetComponent<Rigidbody>()!;
        childBody.IgnoreGravity = true;

        scene.Frames(30);

        Assert.True(Vector2.Distance(childBody.Position, child.Transform.Position) < 1e-4f);
        // The child's body has no velocity and no gravity, so the child must stay put in the world
        // although its parent moves and turns.
        Assert.True(Vector2.Distance(new Vector2(5, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector2.Distance(parentBody.Position, parent.Transform.Position) < 1e-4f);
        // Shows that the parent did move, about 1.5 in half a second; otherwise the checks above
        // would pass with nothing happening.
        Assert.True(parent.Transform.Position.X > 1);
    }

    [Fact]
    public void A_body_kept_across_loads_moves_on_in_the_next_screen()
    {
        var scene = new PhysicsScene();
        scene.Runtime.Screens.Add(1, "Next", static _ => { });
        var crate = scene.Box("Crate", new Vector2(0, 100), Vector2.One);
        scene.Runtime.KeepAcrossLoads(crate);
        var body = crate.GetComponent<Rigidbody>()!;
        // Takes the body out of the simulation and puts it back, so the load has to carry over a
        // body that was added a second time.
        body.Enabled = false;
        body.Enabled = true;
        scene.Frames(10);

        scene.Runtime.Screens.Load("Next");
        scene.Frames(1);
        var height = crate.Transform.Position.Y;
        scene.Frames(30);

        // The scene still refers to the first screen here, whose physics must be gone while the
        // body lives on in the next one.
        Assert.True(scene.Screen.Physics.IsDisposed);
        Assert.True(body.IsInSimulation);
        Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Half a second of fall, even from rest, is about 1.2, so a drop of more than 1 shows that
        // gravity acts on the crate in the new screen.
        Assert.True(crate.Transform.Position.Y < height - 1);
    }
}
