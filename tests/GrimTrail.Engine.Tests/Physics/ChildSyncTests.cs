using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

/// <summary>
/// A child's body asleep keeps its transform as the sync left it, until something above it or the
/// transform itself changes: then the sync puts the transform back where the body is.
/// </summary>
public class ChildSyncTests
{
    public enum Change
    {
        ChildMovedByCode,
        HolderMovedByCode,
        ChildReparented,
        HolderFallingUnderPhysics,
    }

    [Theory]
    [InlineData(Change.ChildMovedByCode)]
    [InlineData(Change.HolderMovedByCode)]
    [InlineData(Change.ChildReparented)]
    [InlineData(Change.HolderFallingUnderPhysics)]
    public void A_sleeping_child_body_stays_where_its_body_is_whatever_changes_above_it(Change change)
    {
        var scene = new PhysicsScene();
        var holder = scene.Screen.CreateObject("Holder");
        holder.Transform.Position = new Vector2(10, 20);
        var post = scene.Box("Post", new Vector2(12, 21), Vector2.One, RigidbodyType.Kinematic, parent: holder);
        var body = post.GetComponent<Rigidbody>()!;

        // The post's body stays where it is while its transform is moved from outside.
        body.FollowsTransform = false;
        scene.Frames(40);
        Assert.True(body.IsSleeping);
        Assert.Equal(new Vector2(12, 21), post.Transform.Position);

        switch (change)
        {
            case Change.ChildMovedByCode:
                post.Transform.LocalPosition += new Vector2(3, 0);
                break;
            case Change.HolderMovedByCode:
                holder.Transform.Position += new Vector2(0, 5);
                break;
            case Change.ChildReparented:
                // Under another holder moved as often as the first: only the change of parent tells.
                var other = scene.Screen.CreateObject("Other");
                other.Transform.Position = new Vector2(-50, 0);
                post.SetParent(other, keepWorldPlacement: false);
                break;
            case Change.HolderFallingUnderPhysics:
                holder.AddComponent(new Rigidbody());
                break;
        }

        scene.Frames(10);
        Assert.True(body.IsSleeping);
        Assert.Equal(12, post.Transform.Position.X, 0.001f);
        Assert.Equal(21, post.Transform.Position.Y, 0.001f);
    }
}
