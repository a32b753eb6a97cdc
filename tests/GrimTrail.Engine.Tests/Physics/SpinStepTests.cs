using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>
/// A wheel spins up to the library's largest turn per step, which the build raises to two turns, in one
/// library step per fixed step; a step split on purpose (<see cref="PhysicsWorld.SubSteps"/>) still acts
/// as one.
/// </summary>
public class SpinStepTests
{
    public static TheoryData<float, float> Drives => new()
    {
        // motor target and the spin the wheel reaches, in degrees a second: 43200 is two turns per
        // 1/60 s step, beyond which a body is held; the cars drive their wheels at up to about 22000
        { -360, -360 },
        { -16000, -16000 },
        { -36000, -36000 },
        { -80000, -43200 },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_free_wheel_reaches_its_motor_target_up_to_two_turns_a_step_in_one_step(float target, float reached)
    {
        var scene = new PhysicsScene();
        var (wheel, joint) = FreeWheel(scene, target);

        scene.Frames(60);

        Assert.Equal(reached, wheel.AngularVelocity, MathF.Abs(reached) * 0.01f);
        Assert.Equal(1, scene.Physics.LastStepParts);

        // Let go of the motor: the wheel keeps its spin.
        joint.UseMotor = false;
        scene.Frames(30);
        Assert.Equal(reached, wheel.AngularVelocity, MathF.Abs(reached) * 0.01f);
    }

    [Fact]
    public void Forces_added_for_a_split_step_act_once_over_it_on_every_body()
    {
        // The same pushed box and heavier-falling ball, in steps split in four and in plain ones.
        var split = Bystanders(new PhysicsScene(), parts: 4);
        var plain = Bystanders(new PhysicsScene(), parts: 1);
        for (var frame = 0; frame < 30; frame++)
        {
            foreach (var (scene, box, _) in new[] { split, plain })
            {
                box.AddForce(new Vector2(20, 0));
                box.AddTorque(5);
                scene.Frames(1);
            }
        }

        Assert.Equal(4, split.Scene.Physics.LastStepParts);
        Assert.Equal(1, plain.Scene.Physics.LastStepParts);

        // 20 N on 2 kg for half a second, and the ball under twice the gravity.
        Assert.Equal(5f, split.Box.Velocity.X, 2);
        Assert.Equal(plain.Box.Velocity.X, split.Box.Velocity.X, 3);
        Assert.Equal(plain.Box.AngularVelocity, split.Box.AngularVelocity, 1);
        Assert.Equal(-2 * 9.81f * 0.5f, split.Ball.Velocity.Y, 2);
        Assert.Equal(plain.Ball.Velocity.Y, split.Ball.Velocity.Y, 3);
    }

    private static (PhysicsScene Scene, Rigidbody Box, Rigidbody Ball) Bystanders(PhysicsScene scene, int parts)
    {
        scene.Physics.SubSteps = parts;

        var box = scene.Box("Pushed", new Vector2(-20, 10), Vector2.One).GetComponent<Rigidbody>()!;
        box.Mass = 2;
        box.IgnoreGravity = true;
        box.AngularDamping = 0;
        box.LinearDamping = 0;

        var ball = scene.Screen.CreateObject("Ball");
        ball.Transform.Position = new Vector2(20, 50);
        var ballBody = ball.AddComponent(new Rigidbody { GravityScale = 2, LinearDamping = 0 });
        ball.AddComponent(new CircleCollider { Radius = 0.5f });
        return (scene, box, ballBody);
    }

    private static (Rigidbody Wheel, WheelJoint Joint) FreeWheel(PhysicsScene scene, float target)
    {
        var car = scene.Box("Car", new Vector2(0, 5), new Vector2(3, 1), RigidbodyType.Static);
        var wheel = scene.Screen.CreateObject("Wheel", car);
        wheel.Transform.LocalPosition = new Vector2(1, -1);
        var body = wheel.AddComponent(new Rigidbody { IgnoreGravity = true, AngularDamping = 0 });
        wheel.AddComponent(new CircleCollider { Radius = 0.5f });
        var joint = car.AddComponent(new WheelJoint
        {
            Anchor = new Vector2(1, -1),
            ConnectedBody = body,
            Motor = new JointMotor(target, 1000),
            UseMotor = true,
        });
        return (body, joint);
    }
}
