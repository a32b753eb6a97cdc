using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>Kinematic bodies standing apart sit out the library's steps, yet behave as if they took them.</summary>
public class RestingBodyTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ball_thrown_fast_at_a_resting_platform_from_afar_lands_on_it(bool split)
    {
        var scene = new PhysicsScene();
        if (split)
        {
            scene.Physics.SubSteps = 3;
        }

        var platform = scene.Box("Platform", new Vector2(0, 0), new Vector2(4, 0.5f), RigidbodyType.Kinematic).GetComponent<Rigidbody>()!;
        var ball = scene.Screen.CreateObject("Ball");
        ball.Transform.Position = new Vector2(0, 30);
        var body = ball.AddComponent(new Rigidbody { Velocity = new Vector2(0, -40), LinearDamping = 0 });
        ball.AddComponent(new CircleCollider { Radius = 0.25f });

        scene.Frames(180);

        Assert.Equal(split, scene.Physics.LastStepParts > 1);
        Assert.Equal(0.5f, body.Transform.Position.Y, 0.05f);
        Assert.Equal(Vector2.Zero, platform.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_body_falls_asleep_after_the_libraries_half_second_however_the_step_is_split(bool split)
    {
        var scene = new PhysicsScene();
        if (split)
        {
            scene.Physics.SubSteps = 3;
        }

        var post = scene.Box("Post", new Vector2(30, 5), Vector2.One, RigidbodyType.Kinematic).GetComponent<Rigidbody>()!;

        // Half a second is thirty 1/60 s steps, give or take the rounding of their sum.
        scene.Frames(28);
        Assert.False(post.IsSleeping);
        scene.Frames(4);
        Assert.True(post.IsSleeping);
        Assert.Equal(split, scene.Physics.LastStepParts > 1);
        Assert.Equal(new Vector2(30, 5), post.Transform.Position);

        // Moved by code it wakes and sits out the steps again where it was put.
        post.Transform.Position = new Vector2(31, 5);
        scene.Frames(1);
        Assert.False(post.IsSleeping);
        Assert.Equal(new Vector2(31, 5), post.Transform.Position);
    }
}
