/*
 * Checks wheel, fixed and hinge joints by building small rigs, running frames and reading poses
 * and joint state. The wheel tests cover motor speed and suspension; the fixed joint tests cover a
 * partner that goes away and a joint switched off and on; the hinge test covers angle limits.
 * Joints sit on one object and name the other through ConnectedBody, and a hinge without one is
 * held to the world.
 */
using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class JointTests
{
    [Fact]
    public void A_wheel_motor_at_minus_360_degrees_per_second_turns_a_free_wheel_once_a_second_clockwise()
    {
        var scene = new PhysicsScene();
        // A static car gives the motor something immovable to push against, so the wheel's speed
        // relative to the car equals its own speed.
        var car = scene.Box("Car", new Vector2(0, 5), new Vector2(3, 1), RigidbodyType.Static);
        var wheel = scene.Screen.CreateObject("Wheel", car);
        wheel.Transform.LocalPosition = new Vector2(1, -1);
        // Without gravity or damping the motor alone decides the wheel's speed.
        var wheelBody = wheel.AddComponent(new Rigidbody { IgnoreGravity = true, AngularDamping = 0 });
        wheel.AddComponent(new CircleCollider { Radius = 0.5f });
        var joint = car.AddComponent(new WheelJoint
        {
            Anchor = new Vector2(1, -1),
            ConnectedBody = wheelBody,
            Motor = new JointMotor(-360, 1000),
            UseMotor = true,
        });

        scene.Frames(60);

        Assert.True(joint.IsConnected);
        Assert.Equal(-360, wheelBody.AngularVelocity, 1);
        Assert.Equal(-360, joint.JointSpeed, 1);
        // Sixty frames are one second, so the wheel has made one turn. The rotation adds up past a
        // half turn instead of wrapping back to 0; the range allows for the start and for
        // rounding.
        Assert.InRange(wheel.Transform.Rotation, -365f, -350f);
        // The car stands at (0, 5) and the anchor is (1, -1) from it, which puts the axle at (1,
        // 4).
        Assert.True(Vector2.Distance(new Vector2(1, 4), wheel.Transform.Position) < 1e-3f, $"the wheel should stay on its axle, it is at {wheel.Transform.Position}");
    }

    [Fact]
    public void A_wheel_joint_holds_a_wheel_on_its_suspension_under_a_falling_car()
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var car = scene.Box("Car", new Vector2(0, 2), new Vector2(3, 0.5f));
        var wheels = new Rigidbody[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -1.2f : 1.2f;
            // The wheel is a child of the car but has a body of its own, so the simulation places
            // it, not the car's transform.
            var wheel = scene.Screen.CreateObject($"Wheel {i}", car);
            wheel.Transform.LocalPosition = new Vector2(x, -0.8f);
            wheels[i] = wheel.AddComponent<Rigidbody>();
            wheel.AddComponent(new CircleCollider { Radius = 0.5f });
            car.AddComponent(new WheelJoint { Anchor = new Vector2(x, -0.8f), ConnectedBody = wheels[i], UseMotor = false });
        }

        scene.Frames(120);

        // The car rests on its wheels, and each wheel object shows where its body is.
        Assert.InRange(car.Transform.Position.Y, 1f, 1.8f);
        foreach (var wheel in wheels)
        {
            Assert.Equal(0.5f, wheel.Transform.Position.Y, 1);
            // Compared exactly: the parent has moved too, and that must not shift the wheel's
            // transform away from its body.
            Assert.Equal(wheel.Position, wheel.Transform.Position);
        }
    }

    public static TheoryData<string> PartnerCases => new() { "partner object destroyed", "partner body removed", "never set" };

    [Theory]
    [MemberData(nameof(PartnerCases))]
    public void A_fixed_joint_reports_a_partner_that_is_gone_and_lets_go(string what)
    {
        var scene = new PhysicsScene();
        var hook = scene.Box("Hook", new Vector2(0, 5), Vector2.One, RigidbodyType.Kinematic);
        var crate = scene.Box("Crate", new Vector2(0, 3.5f), Vector2.One);
        // The crate hangs 1.5 below a kinematic hook that doesn't fall, so for as long as the
        // joint holds, the crate stays at 3.5.
        var joint = crate.AddComponent(new FixedJoint());
        if (what != "never set")
        {
            joint.ConnectedBody = hook.GetComponent<Rigidbody>();
            scene.Frames(30);
            Assert.True(joint.HasConnectedBody);
            Assert.Equal(3.5f, crate.Transform.Position.Y, 2);
        }

        if (what == "partner object destroyed")
        {
            scene.Runtime.DestroyNow(hook);
        }
        else if (what == "partner body removed")
        {
            scene.Runtime.DestroyNow(hook.GetComponent<Rigidbody>()!);
        }

        // Read before any further frame: the joint must know at once that its partner is gone,
        // whether the object or just its body was removed.
        Assert.False(joint.HasConnectedBody);
        if (what != "never set")
        {
            scene.Frames(30);
            Assert.False(joint.IsConnected);
            // Half a second of free fall is about 1.2, which takes the crate from 3.5 to about
            // 2.3.
            Assert.True(crate.Transform.Position.Y < 3, "the crate should fall once its partner is gone");
        }
    }

    [Fact]
    public void A_disabled_fixed_joint_lets_go_and_holds_again_when_enabled()
    {
        var scene = new PhysicsScene();
        var left = scene.Box("Left", new Vector2(0, 5), Vector2.One, RigidbodyType.Kinematic);
        var right = scene.Box("Right", new Vector2(1, 5), Vector2.One);
        var joint = right.AddComponent(new FixedJoint { ConnectedBody = left.GetComponent<Rigidbody>() });
        scene.Frames(30);
        Assert.Equal(5, right.Transform.Position.Y, 2);

        joint.Enabled = false;
        scene.Frames(30);
        var fallen = right.Transform.Position.Y;
        Assert.True(fallen < 4);

        // Clears the speed gained in half a second of falling, so that the check below is about
        // holding still and not about braking.
        right.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        joint.Enabled = true;
        scene.Frames(30);
        // The joint holds the pose it finds when enabled. It doesn't pull the box back up to y =
        // 5, where it was first joined.
        Assert.Equal(fallen, right.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_hinge_with_limits_swings_no_further_than_its_limit()
    {
        var scene = new PhysicsScene();
        var bar = scene.Box("Bar", new Vector2(1, 5), new Vector2(2, 0.2f));
        // The anchor is the left end of a bar 2 long centred at x = 1, so it hangs from the point
        // (0, 5).
        var hinge = bar.AddComponent(new HingeJoint { Anchor = new Vector2(-1, 0), UseLimits = true, Limits = new JointAngleLimits(-30, 30) });
        scene.Frames(120);

        // Held to the world at its left end, the bar falls clockwise and stops at -30 degrees.
        Assert.True(hinge.IsConnected);
        Assert.InRange(bar.Transform.Rotation, -32f, -28f);
        // The joint's angle has the opposite sign to the bar's rotation: about +30 when the bar
        // has turned to -30.
        Assert.InRange(hinge.JointAngle, 28f, 32f);
    }
}
