/*
 * Checks how groups of joined bodies are put to rest when they lie outside a horizontal span, and
 * how they resume. A test builds two hinged boxes, runs a few frames, calls RestOutside with the
 * span's two x limits and a mask of layers that may rest, and reads the count of resting bodies
 * and their sleep state. RestOutside takes effect when called, so a later call with another span
 * is what wakes a group.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>Groups of bodies far outside a span rest with their motion kept, and go on with it once they are back within it.</summary>
public class FarRestTests
{
    private const int Loose = 5;
    private const int Held = 6;
    /// <summary>
    /// Allows resting on the Loose layer alone; a body on Held keeps its whole group awake.
    /// </summary>
    private static readonly uint LooseOnly = Layers.Mask(Loose);

    [Fact]
    public void A_hinged_pair_in_flight_far_away_stands_still_and_flies_on_with_its_motion_once_the_span_reaches_it()
    {
        var scene = new PhysicsScene();
        var (arm, leg) = HingedPair(scene, new Vector2(100, 20), Loose);
        arm.Velocity = leg.Velocity = new Vector2(5, 10);
        scene.Frames(3);
        // Taken after three frames, when gravity and the hinge have already changed the starting
        // velocities, so the comparison is with the motion at the moment of resting.
        var armMotion = (arm.Velocity, arm.AngularVelocity);
        var legMotion = (leg.Velocity, leg.AngularVelocity);
        var armAt = arm.Transform.Position;

        scene.Physics.RestOutside(-10, 10, LooseOnly);
        scene.Frames(60);

        Assert.True(arm.IsSleeping && leg.IsSleeping);
        // The count is of bodies, not of groups: one hinged pair gives 2.
        Assert.Equal(2, scene.Physics.FarRestingCount);
        Assert.Equal(armAt, arm.Transform.Position);

        // Still far: it stays asleep however often it is looked at.
        scene.Physics.RestOutside(-5, 15, LooseOnly);
        Assert.Equal(2, scene.Physics.FarRestingCount);
        Assert.True(arm.IsSleeping && leg.IsSleeping);

        // The span now takes in both boxes at about x = 100 and 101. They must be awake with their
        // old motion right after the call, before any step.
        scene.Physics.RestOutside(0, 120, LooseOnly);
        Assert.False(arm.IsSleeping || leg.IsSleeping);
        Assert.Equal(0, scene.Physics.FarRestingCount);
        Assert.Equal(armMotion, (arm.Velocity, arm.AngularVelocity));
        Assert.Equal(legMotion, (leg.Velocity, leg.AngularVelocity));
        scene.Frames(6);
        // Six frames at about 5 units per second carry the arm about 0.5, so 0.4 leaves room for
        // the pull of the hinge.
        Assert.True(arm.Transform.Position.X > armAt.X + 0.4f, $"it should fly on to the right, it is at {arm.Transform.Position}");
    }

    [Fact]
    public void A_resting_group_cleared_away_is_forgotten()
    {
        var scene = new PhysicsScene();
        var (arm, leg) = HingedPair(scene, new Vector2(100, 20), Loose);
        scene.Frames(2);
        scene.Physics.RestOutside(-10, 10, LooseOnly);
        Assert.Equal(2, scene.Physics.FarRestingCount);

        scene.Runtime.Destroy(arm.GameObject);
        scene.Runtime.Destroy(leg.GameObject);
        // Destroy is given a frame to take effect, and RestOutside is called again before the
        // count is read, with the span that had put the pair to rest.
        scene.Frames(1);
        scene.Physics.RestOutside(-10, 10, LooseOnly);

        Assert.Equal(0, scene.Physics.FarRestingCount);
    }

    public static TheoryData<string> GroupsThatStayAwake => new() { "one within the span", "one on a layer that may not rest", "hinged to a kinematic body" };

    [Theory]
    [MemberData(nameof(GroupsThatStayAwake))]
    public void A_group_rests_only_when_all_of_it_is_far_and_free_to_rest(string group)
    {
        var scene = new PhysicsScene();
        // Straddling the span's edge, the first box is just within it.
        var at = group == "one within the span" ? new Vector2(9.6f, 20) : new Vector2(100, 20);
        var (arm, leg) = HingedPair(scene, at, Loose, group == "one on a layer that may not rest" ? Held : Loose);
        if (group == "hinged to a kinematic body")
        {
            // Kinematic only after the hinge is made: the arm is far off and on a layer that may
            // rest, so just the partner's body type keeps the pair awake.
            leg.BodyType = RigidbodyType.Kinematic;
        }

        scene.Frames(2);
        scene.Physics.RestOutside(-10, 10, LooseOnly);
        scene.Frames(1);

        Assert.Equal(0, scene.Physics.FarRestingCount);
        Assert.False(arm.IsSleeping);
    }

    /// <summary>Two boxes side by side, the second hinged to the first, in the air at <paramref name="at"/>.</summary>
    private static (Rigidbody First, Rigidbody Second) HingedPair(PhysicsScene scene, Vector2 at, int firstLayer, int? secondLayer = null)
    {
        var first = scene.Box("Arm", at, new Vector2(1, 0.4f));
        var second = scene.Box("Leg", at + new Vector2(1, 0), new Vector2(1, 0.4f));
        first.Layer = firstLayer;
        second.Layer = secondLayer ?? firstLayer;
        var secondBody = second.GetComponent<Rigidbody>()!;
        // The anchor is in the first box's own space: half its width to the right, where the two
        // boxes meet. The hinge is what makes them one group.
        first.AddComponent(new HingeJoint { Anchor = new Vector2(0.5f, 0), ConnectedBody = secondBody });
        return (first.GetComponent<Rigidbody>()!, secondBody);
    }
}
