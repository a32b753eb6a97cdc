/*
 * Toggles a platform's collider or body, moves the platform by code, then drops a ball over the
 * new place. The ball is the probe: the scene has no other ground, so it comes to rest only if the
 * simulated collider went along with the transform. Each toggle is followed by a frame before the
 * move, so the move itself has to be noticed after the switch, either on the platform or through
 * its holder.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>
/// A transform moved by code takes along what follows it however often that was switched off and on:
/// a body following its transform again, a collider back in the simulation, under a moved parent too.
/// </summary>
public class MovedByCodeTests
{
    public enum Toggle
    {
        ColliderOffAndOn,
        BodyLeftAndFollowingAgain,
        BodyOffAndOn,
        BodyMadeLeftThenFollowing,
    }

    [Theory]
    [InlineData(Toggle.ColliderOffAndOn, false)]
    [InlineData(Toggle.ColliderOffAndOn, true)]
    [InlineData(Toggle.BodyLeftAndFollowingAgain, false)]
    [InlineData(Toggle.BodyLeftAndFollowingAgain, true)]
    [InlineData(Toggle.BodyOffAndOn, true)]
    [InlineData(Toggle.BodyMadeLeftThenFollowing, false)]
    public void A_platform_moved_by_code_after_a_toggle_catches_the_ball_where_it_was_put(Toggle toggle, bool byParent)
    {
        var scene = new PhysicsScene();
        var holder = scene.Screen.CreateObject("Holder");
        // Only the collider case goes without a kinematic body, so there the collider alone has to
        // follow the transform.
        var kinematic = toggle != Toggle.ColliderOffAndOn;
        GameObject platform;
        if (toggle == Toggle.BodyMadeLeftThenFollowing)
        {
            // The body alone on its object, its collider on a child: only the body hears the object move.
            platform = scene.Screen.CreateObject("Platform", holder);
            platform.AddComponent(new Rigidbody { BodyType = RigidbodyType.Kinematic, FollowsTransform = false });
            scene.Screen.CreateObject("Top", platform).AddComponent(new BoxCollider { Size = new Vector2(2, 0.5f) });
        }
        else
        {
            platform = scene.Box("Platform", new Vector2(0, 0), new Vector2(2, 0.5f), kinematic ? RigidbodyType.Kinematic : null, holder);
        }

        // Lets the platform enter the simulation at its first place, so that the later move has
        // something to take along.
        scene.Frames(2);

        switch (toggle)
        {
            case Toggle.ColliderOffAndOn:
                platform.GetComponent<BoxCollider>()!.Enabled = false;
                // The frame between off and on makes a step run in the switched-off state; without
                // it the two changes could cancel out unseen. The other off-and-on cases do the
                // same.
                scene.Frames(1);
                platform.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            // Differs from the next case in that the body was created not following, so this is
            // the first time it starts to.
            case Toggle.BodyMadeLeftThenFollowing:
                platform.GetComponent<Rigidbody>()!.FollowsTransform = true;
                break;
            case Toggle.BodyLeftAndFollowingAgain:
                platform.GetComponent<Rigidbody>()!.FollowsTransform = false;
                scene.Frames(1);
                platform.GetComponent<Rigidbody>()!.FollowsTransform = true;
                break;
            case Toggle.BodyOffAndOn:
                platform.GetComponent<Rigidbody>()!.Enabled = false;
                scene.Frames(1);
                platform.GetComponent<Rigidbody>()!.Enabled = true;
                break;
        }

        scene.Frames(1);
        // The holder and the platform share the origin, so moving either to (20, 3) puts the
        // platform there.
        var moved = byParent ? holder.Transform : platform.Transform;
        moved.Position = new Vector2(20, 3);

        var ball = scene.Screen.CreateObject("Ball");
        ball.Transform.Position = new Vector2(20, 6);
        ball.AddComponent(new Rigidbody());
        ball.AddComponent(new CircleCollider { Radius = 0.25f });
        scene.Frames(120);

        Assert.Equal(new Vector2(20, 3), platform.Transform.Position);
        // The platform's top is at 3 + 0.25 and the ball's radius is 0.25, so its centre rests at
        // 3.5. A collider left at the origin reaches only to x = 1, and the ball would fall past.
        Assert.Equal(3.5f, ball.Transform.Position.Y, 0.05f);
        Assert.Equal(20, ball.Transform.Position.X, 0.05f);
    }
}
