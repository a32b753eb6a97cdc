/*
 * Steps small physics scenes frame by frame and checks what trigger colliders report and what area
 * effectors do to the bodies inside them. Each test builds its scene from boxes, turns off gravity
 * on the bodies it watches and marks the zone as a trigger before the first frame, then reads
 * velocities and recorded calls after a fixed number of frames. ContactRecorder components collect
 * the trigger calls, so they are attached before the frames run. The expected numbers rest on a
 * step of 1/60 s.
 */
using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class TriggerAndEffectorTests
{
    [Fact]
    public void A_trigger_reports_begin_stay_and_end_on_both_sides_and_pushes_nothing()
    {
        var scene = new PhysicsScene();
        var zone = scene.Box("Finish", new Vector2(0, 0), new Vector2(2, 4), body: null);
        zone.Tag = "Finish";
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var zoneCalls = zone.AddComponent<ContactRecorder>();
        // The car is 1 wide and the zone reaches from x -1 to 1, so at 6 units a second the
        // overlap starts near 0.25 s, with the car's centre at -1.5, and ends near 0.75 s, at 1.5.
        // The 60 frames below cover both.
        var car = scene.Box("Car", new Vector2(-3, 0), Vector2.One);
        car.Tag = "Player";
        var body = car.GetComponent<Rigidbody>()!;
        body.IgnoreGravity = true;
        body.Velocity = new Vector2(6, 0);
        var carCalls = car.AddComponent<ContactRecorder>();

        scene.Frames(60);

        Assert.Equal(6, body.Velocity.X, 3);
        foreach (var (calls, other, tag) in new[] { (zoneCalls, "Car", "Player"), (carCalls, "Finish", "Finish") })
        {
            var phases = calls.Received.Select(call => call.Phase).Distinct().ToList();
            Assert.Equal(["trigger-begin", "trigger-stay", "trigger-end"], phases);
            Assert.Equal(1, calls.Count("trigger-begin"));
            Assert.Equal(1, calls.Count("trigger-end"));
            Assert.All(calls.Received, call => Assert.Equal((other, tag), (call.Other, call.OtherTag)));
        }

        // Overlapping about (2 + 1) / 6 s of the second: begin, then a stay each step, then end.
        Assert.InRange(zoneCalls.Count("trigger-stay"), 25, 32);
        Assert.Same(body, zoneCalls.First("trigger-begin").OtherBody);
    }

    /// <summary>
    /// An angle in the object's own space turns with the object, so at 90 degrees a push along x
    /// becomes one along y; a world angle stays on x.
    /// </summary>
    public static TheoryData<float, bool, float, float> Directions => new()
    {
        // object rotation, angle in world space, expected push direction x, y
        { 0, false, 1, 0 },
        { 90, false, 0, 1 },
        { 90, true, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void An_area_effector_pushes_overlapping_bodies_along_its_angle(float rotation, bool worldAngle, float x, float y)
    {
        var scene = new PhysicsScene();
        var area = scene.Box("Blast", Vector2.Zero, new Vector2(50, 50), body: null);
        area.Transform.Rotation = rotation;
        area.GetComponent<BoxCollider>()!.IsTrigger = true;
        area.AddComponent(new AreaEffector { ForceMagnitude = 10, UseWorldAngle = worldAngle });
        var crate = scene.Box("Crate", Vector2.Zero, Vector2.One);
        var body = crate.GetComponent<Rigidbody>()!;
        body.IgnoreGravity = true;
        body.Mass = 2;

        scene.Frames(31);

        // 30 steps of 10 N on 2 kg (the first step only finds the overlap): 0.5 s x 5 m/s^2.
        Assert.Equal(x * 2.5f, body.Velocity.X, 1);
        Assert.Equal(y * 2.5f, body.Velocity.Y, 1);
    }

    [Fact]
    public void An_area_effector_stops_pushing_once_destroyed_while_its_trigger_lives_on()
    {
        var scene = new PhysicsScene();
        var blast = scene.Box("Blast", Vector2.Zero, new Vector2(10, 10), body: null);
        blast.GetComponent<BoxCollider>()!.IsTrigger = true;
        var blastCalls = blast.AddComponent<ContactRecorder>();
        var effector = blast.AddComponent(new AreaEffector { ForceMagnitude = 100, ForceAngle = 90 });
        var zombie = scene.Box("Zombie", Vector2.Zero, Vector2.One);
        var body = zombie.GetComponent<Rigidbody>()!;
        body.IgnoreGravity = true;
        var outside = scene.Box("Far away", new Vector2(30, 0), Vector2.One);
        outside.GetComponent<Rigidbody>()!.IgnoreGravity = true;

        scene.Frames(3);
        var pushed = body.Velocity.Y;
        Assert.True(pushed > 0);
        Assert.Equal(Vector2.Zero, outside.GetComponent<Rigidbody>()!.Velocity);

        effector.Destroy(effector);
        scene.Frames(1);
        // The baseline is taken one frame after Destroy, so the removal may take effect within
        // that frame; over the next five the speed has to stay exactly the same.
        var afterDestroy = body.Velocity.Y;
        scene.Frames(5);

        Assert.Equal(afterDestroy, body.Velocity.Y);
        Assert.True(blast.GetComponent<BoxCollider>()!.IsInSimulation);
        // The zombie is still inside the area, so an end call here would mean that removing the
        // effector had also broken the overlap.
        Assert.Equal(0, blastCalls.Count("trigger-end"));
        Assert.True(blastCalls.Count("trigger-stay") >= 5);
    }
}
