/*
 * Checks which contact calls reach the objects on both sides of a collision, and when. Recorders
 * on the objects collect begin, stay and end calls with what they say of the other side; a test
 * runs some frames, changes something, and compares the counts and the order. The cases cover a
 * collider below its body's object, the layer matrix, a side that leaves, terrain made of many
 * pieces and a collider reshaped while resting.
 */
using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void Begin_stay_and_end_reach_both_objects_with_the_other_side()
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        ground.Layer = 12;
        ground.Tag = "Concrete";
        // The recorders are added before any frame runs, so the first contact can't be missed.
        var groundCalls = ground.AddComponent<ContactRecorder>();

        // The collider sits on a child of the car's body: both objects hear the contact.
        var car = scene.Screen.CreateObject("Car");
        car.Transform.Position = new Vector2(0, 3);
        car.Layer = 8;
        car.Tag = "Player";
        var carBody = car.AddComponent<Rigidbody>();
        var carCalls = car.AddComponent<ContactRecorder>();
        var chassis = scene.Screen.CreateObject("Chassis", car);
        chassis.Layer = 8;
        chassis.Tag = "Player";
        var chassisCollider = chassis.AddComponent(new BoxCollider { Size = new Vector2(2, 1) });
        var chassisCalls = chassis.AddComponent<ContactRecorder>();

        // The chassis is 1 high, so its underside starts at 2.5 and meets the ground after about
        // 0.7 seconds, at around 7 units per second. Sixty frames cover the landing and some rest.
        scene.Frames(60);

        foreach (var calls in new[] { carCalls, chassisCalls })
        {
            var begin = calls.First("begin");
            Assert.Equal(("Ground", 12, "Concrete"), (begin.Other, begin.OtherLayer, begin.OtherTag));
            // The ground has a collider but no body, so the other body is null. On the ground's
            // side it is the car's body, although the other object named is the chassis that holds
            // the collider.
            Assert.Null(begin.OtherBody);
            Assert.Same(chassisCollider, begin.Collider);
            Assert.Equal(1, calls.Count("begin"));

            // The fall speed is captured before the solver stops the car: the ground came up at it.
            Assert.True(begin.RelativeVelocity.Y > 3, $"relative velocity {begin.RelativeVelocity}");
            Assert.True(begin.Normal.Y > 0.99f, $"normal {begin.Normal}");
            Assert.True(begin.PointCount > 0);
        }

        var groundBegin = groundCalls.First("begin");
        Assert.Equal(("Chassis", 8, "Player"), (groundBegin.Other, groundBegin.OtherLayer, groundBegin.OtherTag));
        Assert.Same(carBody, groundBegin.OtherBody);
        // Both vectors are seen from the receiver: the normal points from the other side towards
        // it, and the velocity is the other's minus its own. The ground therefore gets the
        // opposite signs of what the car got.
        Assert.True(groundBegin.Normal.Y < -0.99f);
        Assert.True(groundBegin.RelativeVelocity.Y < -3);

        // Exactly one stay per step while resting.
        var staysBefore = groundCalls.Count("stay");
        scene.Frames(30);
        Assert.Equal(staysBefore + 30, groundCalls.Count("stay"));
        Assert.Equal(0, groundCalls.Count("end"));

        // Teleporting the car breaks the contact without a bounce, and a single step must be
        // enough to report the end to the three recorders.
        car.Transform.Position = new Vector2(0, 20);
        scene.Frames(1);
        Assert.Equal(1, groundCalls.Count("end"));
        Assert.Equal(1, carCalls.Count("end"));
        Assert.Equal(1, chassisCalls.Count("end"));
        Assert.Equal("end", groundCalls.Received[^1].Phase);
    }

    public static TheoryData<string> LayerCases => new() { "matrix set before the fall", "object moves to a layer that passes through" };

    [Theory]
    [MemberData(nameof(LayerCases))]
    public void The_layer_matrix_lets_colliders_pass_through(string when)
    {
        var scene = new PhysicsScene();
        // Set for the pair 11, 12 and read back below as 12, 11: the matrix is symmetric. Layer 11
        // against itself must stay on, which shows that only the named pair was changed.
        scene.Physics.SetLayerCollision(11, 12, false);
        var ground = scene.Ground();
        ground.Layer = 12;
        var groundCalls = ground.AddComponent<ContactRecorder>();
        var part = scene.Box("Part", new Vector2(0, 1), Vector2.One);
        var partCalls = part.AddComponent<ContactRecorder>();

        if (when == "matrix set before the fall")
        {
            part.Layer = 11;
            scene.Frames(60);
            Assert.Empty(groundCalls.Received);
            Assert.Empty(partCalls.Received);
        }
        else
        {
            // The box must first land, so that the later layer change has a running contact to
            // end.
            scene.Frames(60);
            Assert.Equal(1, groundCalls.Count("begin"));
            part.Layer = 11;
            scene.Frames(60);
            Assert.Equal(1, groundCalls.Count("end"));
            Assert.Equal(1, partCalls.Count("end"));
        }

        // The fall through takes the full second in both cases, about 4.9 units, from y = 1 or
        // from the resting height of 0.5, so both end below -2.
        Assert.True(part.Transform.Position.Y < -2, "the part should fall through the ground");
        Assert.False(scene.Physics.GetLayerCollision(12, 11));
        Assert.True(scene.Physics.GetLayerCollision(11, 11));
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    [InlineData("collider disabled")]
    public void A_side_that_leaves_gets_no_more_calls_and_the_other_side_an_end(string how)
    {
        var scene = new PhysicsScene();
        var ground = scene.Ground();
        var groundCalls = ground.AddComponent<ContactRecorder>();
        var box = scene.Box("Box", new Vector2(0, 0.6f), Vector2.One);
        var boxCalls = box.AddComponent<ContactRecorder>();
        // The underside starts 0.1 above the ground, so the box lands within about nine frames and
        // the contact is running when the side leaves.
        scene.Frames(20);
        Assert.Equal(1, boxCalls.Count("begin"));
        var boxCallsBefore = boxCalls.Received.Count;

        switch (how)
        {
            case "destroyed":
                scene.Runtime.DestroyNow(box);
                break;
            case "deactivated":
                box.SetActive(false);
                break;
            default:
                box.GetComponent<BoxCollider>()!.Enabled = false;
                break;
        }

        scene.Frames(10);
        Assert.Equal(1, groundCalls.Count("end"));
        Assert.Equal("end", groundCalls.Received[^1].Phase);
        // Disabling the collider leaves the box and its recorder active, so it still hears the
        // end, one call more. A destroyed or deactivated box hears nothing further, not even its
        // own end.
        var expectedBoxCalls = how == "collider disabled" ? boxCallsBefore + 1 : boxCallsBefore;
        Assert.Equal(expectedBoxCalls, boxCalls.Received.Count);
    }

    [Fact]
    public void A_concave_collider_split_into_pieces_touches_as_one()
    {
        var scene = new PhysicsScene();
        var terrain = scene.Screen.CreateObject("Terrain");
        var outline = new List<Vector2>();
        // 401 points from x = -20 to x = 80 trace a sine surface; the two corners at y = -5 added
        // afterwards close it into a solid. The valley lies where 0.3x = -pi/2, so x is about -5.2
        // and the surface is at -0.3, which puts the centre of a ball of radius 0.5 near y = 0.2.
        for (var i = 0; i <= 400; i++)
        {
            var x = -20 + (i * 0.25f);
            outline.Add(new Vector2(x, 0.3f * MathF.Sin(x * 0.3f)));
        }

        outline.Add(new Vector2(80, -5));
        outline.Add(new Vector2(-20, -5));
        var polygon = terrain.AddComponent<PolygonCollider>();
        polygon.AddPath(outline.ToArray());
        var terrainCalls = terrain.AddComponent<ContactRecorder>();

        // The ball rolls over many pieces and settles in the valley at x = -5.2.
        var ball = scene.Screen.CreateObject("Ball");
        ball.Transform.Position = new Vector2(-12, 1f);
        ball.AddComponent(new Rigidbody { Velocity = new Vector2(3, 0), LinearDamping = 0.5f, AngularDamping = 2f });
        ball.AddComponent(new CircleCollider { Radius = 0.5f });
        scene.Frames(600);

        // Guards the setup: with just a few pieces, the checks on merged contacts below would
        // prove little.
        Assert.True(polygon.Fixtures.Count > 10, $"the terrain should be split into convex pieces, got {polygon.Fixtures.Count}");
        Assert.InRange(ball.Transform.Position.X, -7f, -3.5f);
        Assert.InRange(ball.Transform.Position.Y, 0f, 0.5f);

        // Begin and end alternate however many pieces the ball touches at once or crosses in one step.
        var edges = terrainCalls.Received.Where(call => call.Phase != "stay").Select(call => call.Phase).ToList();
        for (var i = 0; i < edges.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "begin" : "end", edges[i]);
        }

        // The ball lies in the valley at the end, so the last change has to be a begin, and the
        // stays must then rise by one per step, not by one per piece touched.
        Assert.Equal("begin", edges[^1]);
        var stays = terrainCalls.Count("stay");
        scene.Frames(30);
        Assert.Equal(stays + 30, terrainCalls.Count("stay"));
    }

    [Fact]
    public void Reshaping_a_resting_collider_keeps_its_contact_going()
    {
        var scene = new PhysicsScene();
        var groundCalls = scene.Ground().AddComponent<ContactRecorder>();
        var box = scene.Box("Box", new Vector2(0, 0.6f), Vector2.One);
        scene.Frames(30);

        // Only the width changes; the underside stays where it was, so the box never leaves the
        // ground and no end or second begin is due.
        box.GetComponent<BoxCollider>()!.Size = new Vector2(1.2f, 1);
        scene.Frames(5);

        Assert.Equal(1, groundCalls.Count("begin"));
        Assert.Equal(0, groundCalls.Count("end"));
        Assert.Equal("stay", groundCalls.Received[^1].Phase);
    }
}
