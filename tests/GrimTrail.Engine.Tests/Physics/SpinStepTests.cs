using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>Steps split only while a wheel spins or is driven near the library's largest turn per step (two turns).</summary>
public class SpinStepTests
{
    public static TheoryData<float, bool> Drives => new()
    {
        // motor target in degrees a second (43200 is two turns per 1/60 s step), split while near it;
        // 16000 is as fast as any car drives its wheels
        { -360, false },
        { -16000, false },
        { -33000, false },
        { -36000, true },
        { -80000, true },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_free_wheel_reaches_its_motor_target_and_the_step_splits_only_near_the_limit(float target, bool splits)
    {
        var scene = new PhysicsScene();
        var (wheel, joint) = FreeWheel(scene, target);

        scene.Frames(60);

        Assert.Equal(target, wheel.AngularVelocity, MathF.Abs(target) * 0.01f);
        Assert.Equal(splits, scene.Physics.LastStepParts > 1);

        // Let go of the motor: the wheel keeps its spin, and the split holds as long as that spin needs it.
        joint.UseMotor = false;
        scene.Frames(30);
        Assert.Equal(target, wheel.AngularVelocity, MathF.Abs(target) * 0.01f);
        Assert.Equal(splits, scene.Physics.LastStepParts > 1);
    }

    [Fact]
    public void A_wheel_that_slows_down_lets_the_steps_go_back_to_one()
    {
        var scene = new PhysicsScene();
        var (wheel, joint) = FreeWheel(scene, -80000);
        scene.Frames(60);
        Assert.True(scene.Physics.LastStepParts > 1);

        joint.Motor = new JointMotor(-200, 1000);
        scene.Frames(60);

        Assert.Equal(-200, wheel.AngularVelocity, 2);
        Assert.Equal(1, scene.Physics.LastStepParts);
    }

    [Fact]
    public void Forces_added_for_a_split_step_act_once_over_it_on_every_other_body()
    {
        // The same pushed box and heavier-falling ball, beside a wheel that splits every step and beside none.
        var split = Bystanders(new PhysicsScene(), spinning: true);
        var plain = Bystanders(new PhysicsScene(), spinning: false);
        for (var frame = 0; frame < 30; frame++)
        {
            foreach (var (scene, box, _) in new[] { split, plain })
            {
                box.AddForce(new Vector2(20, 0));
                box.AddTorque(5);
                scene.Frames(1);
            }
        }

        Assert.True(split.Scene.Physics.LastStepParts > 1);
        Assert.Equal(1, plain.Scene.Physics.LastStepParts);

        // 20 N on 2 kg for half a second, and the ball under twice the gravity.
        Assert.Equal(5f, split.Box.Velocity.X, 2);
        Assert.Equal(plain.Box.Velocity.X, split.Box.Velocity.X, 3);
        Assert.Equal(plain.Box.AngularVelocity, split.Box.AngularVelocity, 1);
        Assert.Equal(-2 * 9.81f * 0.5f, split.Ball.Velocity.Y, 2);
        Assert.Equal(plain.Ball.Velocity.Y, split.Ball.Velocity.Y, 3);
    }

    private static (PhysicsScene Scene, Rigidbody Box, Rigidbody Ball) Bystanders(PhysicsScene scene, bool spinning)
    {
        if (spinning)
        {
            FreeWheel(scene, -80000);
        }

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
