/*
 * Checks when a joint is in the physics solver: between two kinematic bodies it waits outside, and
 * it goes in once one of them is dynamic. Joint state is read after the scene has stepped, so each
 * change of pose or body type is followed by frames before the assertions.
 */
using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class WaitingJointTests
{
    [Fact]
    public void A_hinge_between_two_kinematic_bodies_waits_outside_the_solver_and_holds_its_first_pose_once_one_turns_dynamic()
    {
        var scene = new PhysicsScene();
        var torso = scene.Box("Torso", new Vector2(0, 5), new Vector2(0.4f, 0.6f), RigidbodyType.Kinematic);
        var arm = scene.Box("Arm", new Vector2(0.5f, 5), new Vector2(0.6f, 0.1f), RigidbodyType.Kinematic);
        var armBody = arm.GetComponent<Rigidbody>()!;
        // The anchor lies 0.3 left of the arm's centre at x 0.5, so the hinge sits at x 0.2, on
        // the torso's right edge.
        var hinge = arm.AddComponent(new HingeJoint
        {
            ConnectedBody = torso.GetComponent<Rigidbody>(),
            Anchor = new Vector2(-0.3f, 0),
            Limits = new JointAngleLimits(-10, 10),
            UseLimits = true,
        });

        // Posed by hand while both are kinematic: the arm swung far past its limits.
        arm.Transform.SetPositionAndRotation(new Vector2(0.5f, 5), 60);
        scene.Frames(10);
        Assert.True(hinge.IsWaiting);
        Assert.False(hinge.IsConnected);
        Assert.Equal(0, scene.Physics.SolverJointCount);

        armBody.BodyType = RigidbodyType.Dynamic;
        scene.Frames(90);

        // In the solver now, with the angle limits of the pose the two were joined in.
        Assert.True(hinge.IsConnected);
        Assert.Equal(1, scene.Physics.SolverJointCount);
        // The arm was left at 60 degrees, far outside the limits of 10 either way; the range
        // allows the solver 5 degrees of slack.
        Assert.InRange(Angle(arm.Transform.Rotation - torso.Transform.Rotation), -15f, 15f);

        // Back to kinematic, the joint leaves the solver again and keeps its pose for later.
        armBody.BodyType = RigidbodyType.Kinematic;
        scene.Frames(1);
        Assert.True(hinge.IsWaiting);
        Assert.Equal(0, scene.Physics.SolverJointCount);
    }

    [Fact]
    public void A_joint_with_a_dynamic_body_is_in_the_solver_from_the_start()
    {
        var scene = new PhysicsScene();
        var hook = scene.Box("Hook", new Vector2(0, 5), Vector2.One, RigidbodyType.Kinematic);
        var crate = scene.Box("Crate", new Vector2(0, 3.5f), Vector2.One);
        var joint = crate.AddComponent(new FixedJoint { ConnectedBody = hook.GetComponent<Rigidbody>() });

        scene.Frames(30);

        Assert.True(joint.IsConnected);
        Assert.Equal(1, scene.Physics.SolverJointCount);
        // Nothing lies under the crate, so it stays at 3.5 only if the joint carries it.
        Assert.Equal(3.5f, crate.Transform.Position.Y, 2);
    }

    /// <summary>
    /// Folds an angle into -180 up to but not including 180. Adding 540 keeps the sum positive for
    /// negative input: 350 gives 890, then 170, then -10, and -350 gives 190, then 10.
    /// </summary>
    private static float Angle(float degrees) => ((degrees % 360) + 540) % 360 - 180;
}
