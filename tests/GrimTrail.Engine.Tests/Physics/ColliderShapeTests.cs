/*
 * Drops colliders of different shapes, or boxes onto polygon ground, and reads from the resting
 * heights whether the simulated outline matches the one described. The first test adds one
 * collider per named shape to an item under a holder, gives it a body and lets it settle on flat
 * ground. The other two build ground from PolygonCollider paths with no Rigidbody of its own: one
 * checks that each path carries a box, the other looks at the fixtures made from the paths and at
 * their masses.
 */
using System.Numerics;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Tests.Support;

namespace GrimTrail.Engine.Tests.Physics;

public class ColliderShapeTests
{
    /// <summary>
    /// Each height is the distance from the origin down to the lowest point of the outline. The
    /// turned box stands on a corner, half its diagonal or about 0.707 below; the offset box
    /// reaches 0.25 + 0.5 = 0.75 down; the scaled circle has a radius of 0.5 x 3 = 1.5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape, height of the object's origin once it rests on flat ground
        { "box 1 x 1", 0.5f },
        { "box 1 x 1 scaled by 2", 1f },
        { "box turned 45 degrees", MathF.Sqrt(2) / 2 },
        { "box offset down by 0.25", 0.75f },
        { "circle of radius 0.5 scaled by 3", 1.5f },
        { "vertical capsule 0.5 x 2", 1f },
        { "horizontal capsule 2 x 0.5", 0.25f },
        { "capsule shorter than wide", 0.5f },
        { "concave polygon", 1f },
        { "polygon under a parent scaled by 2", 2f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_collider_shape_rests_on_the_ground_where_its_outline_says(string shape, float height)
    {
        var scene = new PhysicsScene();
        scene.Ground();
        var holder = scene.Screen.CreateObject("Holder");
        var item = scene.Screen.CreateObject("Item", holder);
        item.Transform.Position = new Vector2(0, 4);
        switch (shape)
        {
            case "box 1 x 1":
                item.AddComponent<BoxCollider>();
                break;
            case "box 1 x 1 scaled by 2":
                item.Transform.LocalScale = new Vector2(2, 2);
                item.AddComponent<BoxCollider>();
                break;
            case "box turned 45 degrees":
                item.AddComponent(new BoxCollider { Rotation = 45 });
                break;
            case "box offset down by 0.25":
                item.AddComponent(new BoxCollider { Offset = new Vector2(0, -0.25f) });
                break;
            case "circle of radius 0.5 scaled by 3":
                item.Transform.LocalScale = new Vector2(3, 3);
                item.AddComponent<CircleCollider>();
                break;
            case "vertical capsule 0.5 x 2":
                item.AddComponent(new CapsuleCollider { Size = new Vector2(0.5f, 2) });
                break;
            case "horizontal capsule 2 x 0.5":
                item.AddComponent(new CapsuleCollider { Size = new Vector2(2, 0.5f), Direction = CapsuleDirection.Horizontal });
                break;
            // Expected to rest at 0.5, half its width, and not at 0.25, half its height: the round
            // ends keep their full radius, so the shape acts as a circle.
            case "capsule shorter than wide":
                item.AddComponent(new CapsuleCollider { Size = new Vector2(1, 0.5f) });
                break;
            case "concave polygon":
                // A wide U standing on its two feet, the origin 1 above their soles.
                item.AddComponent<PolygonCollider>().AddPath([new(-2, -1), new(-1, -1), new(-1, 0), new(1, 0), new(1, -1), new(2, -1), new(2, 1), new(-2, 1)]);
                break;
            // Takes the last row of Shapes, and would also take a misspelt name. The scale sits on
            // the holder, so the path's lowest edge, 1 below the origin, must come out 2 below.
            default:
                holder.Transform.LocalScale = new Vector2(2, 2);
                item.AddComponent<PolygonCollider>().AddPath([new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)]);
                break;
        }

        // Holding the rotation keeps round shapes from rolling away and boxes from tipping.
        item.AddComponent(new Rigidbody { FixedRotation = true });
        scene.Frames(120);

        // Polygons keep a skin of a centimetre, so resting heights come out a little high.
        Assert.InRange(item.Transform.Position.Y, height - 0.01f, height + 0.04f);
        Assert.Equal(0, item.Transform.Position.X, 2);
    }

    [Fact]
    public void A_polygon_with_several_paths_collides_with_each()
    {
        var scene = new PhysicsScene();
        var steps = scene.Screen.CreateObject("Steps");
        var polygon = steps.AddComponent<PolygonCollider>();
        // The tops of the two paths lie at 0 and 2, so unit boxes rest with their centres at 0.5
        // and 2.5.
        polygon.AddPath([new(-6, -1), new(-4, -1), new(-4, 0), new(-6, 0)]);
        polygon.AddPath([new(4, -1), new(6, -1), new(6, 2), new(4, 2)]);
        var left = scene.Box("Left", new Vector2(-5, 3), Vector2.One);
        var right = scene.Box("Right", new Vector2(5, 5), Vector2.One);
        // Falls through the gap between x = -4 and x = 4, which a single hull around both paths
        // would close.
        var between = scene.Box("Between", new Vector2(0, 3), Vector2.One);

        scene.Frames(90);

        Assert.InRange(left.Transform.Position.Y, 0.5f, 0.55f);
        Assert.InRange(right.Transform.Position.Y, 2.5f, 2.55f);
        Assert.True(between.Transform.Position.Y < -5);
    }

    [Fact]
    public void A_ground_of_many_pieces_weighs_the_sum_of_its_pieces_with_their_density_kept()
    {
        var scene = new PhysicsScene();
        var ground = scene.Screen.CreateObject("Ground");
        var polygon = ground.AddComponent(new PolygonCollider { Density = 2.5f });
        // The point (0, 0) dents the top edge, so this path can't be one convex piece. At least
        // two pieces here and one for the next path give the minimum of three fixtures below.
        polygon.AddPath([new(-6, -1), new(6, -1), new(6, 2), new(0, 0), new(-6, 2)]);
        polygon.AddPath([new(8, -1), new(10, -1), new(10, 1), new(8, 1)]);
        scene.Frames(1);

        var body = polygon.StaticBody!;
        Assert.True(body.FixtureList.Count >= 3);
        var sum = 0f;
        foreach (var fixture in body.FixtureList)
        {
            Assert.Equal(2.5f, fixture.Shape.Density);
            Assert.True(fixture.Shape.MassData.Mass > 0);
            sum += fixture.Shape.MassData.Mass;
        }

        // Compared without a tolerance: the body's mass has to be the very float that adding up
        // the pieces gives.
        Assert.Equal(sum, body.Mass);
    }
}
