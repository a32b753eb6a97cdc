/*
 * Checks the way from a height profile to solid ground: TerrainMeshBuilder makes the meshes and
 * Terrain2D gives the second mesh below it a traced collider, a tag, a layer and a material. One
 * test drops a ball on the result, two give Terrain2D hand-made children with a missing or a
 * broken ground mesh, and the last feeds bad profiles straight to the builder.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Tests.Vehicles;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class TerrainTests
{
    /// <summary>
    /// Five points make four segments. The crest at (8, 3) is where the ball is dropped.
    /// </summary>
    private static readonly Vector2[] Hill = [new(0, 0), new(4, 1), new(8, 3), new(12, 2), new(16, 0)];

    [Fact]
    public void A_built_terrain_turns_its_second_mesh_into_solid_concrete_ground_with_the_terrains_material()
    {
        var material = new PhysicsMaterial(0.9f);
        TerrainParts terrain = null!;
        GameObject ball = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            terrain = TerrainMeshBuilder.Build(screen.CreateObject("terrain"), Hill, material);
            ball = screen.CreateObject("ball");
            ball.Transform.Position = new Vector2(8, 6);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent(new CircleCollider { Radius = 0.5f });
        });
        scene.Frames(120);

        var ground = terrain.Ground;
        Assert.Same(ground, terrain.Root.GetComponentsInChildren<MeshFilter>()[1].GameObject);
        Assert.Equal((GameTags.Concrete, GameLayers.Terrain), (ground.Tag, ground.Layer));
        var collider = ground.GetComponent<PolygonCollider>()!;
        Assert.Same(material, collider.SharedMaterial);

        // One block per segment, each a closed four-sided outline following the profile.
        Assert.Equal(Hill.Length - 1, collider.PathCount);
        // Corner 0 of a block is the left profile point and corner 3 the right one, so the outline
        // runs round by the other two corners before it comes back to the surface.
        Assert.Equal(Hill[0], collider.GetPath(0)[0]);
        Assert.Equal(Hill[1], collider.GetPath(0)[3]);
        Assert.Null(terrain.RoadEdge.GetComponent<PolygonCollider>());
        Assert.Equal(GameObject.Untagged, terrain.RoadEdge.Tag);

        // Something dropped on the crest comes to rest on it.
        Assert.InRange(ball.Transform.Position.Y, 3.2f, 3.6f);
    }

    [Fact]
    public void A_terrain_with_a_single_mesh_gets_no_collider()
    {
        GameObject terrain = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            // The ground is chosen by its place among the child meshes, so a lone mesh, though
            // named ground, is left without collider and tag.
            terrain = screen.CreateObject("terrain");
            var only = screen.CreateObject("ground", terrain);
            only.AddComponent(new MeshFilter { Mesh = TerrainMeshBuilder.Ground(Hill) });
            terrain.AddComponent(new Terrain2D { _mat = new PhysicsMaterial() });
        });
        scene.Frames();

        Assert.Empty(terrain.GetComponentsInChildren<Collider>());
        Assert.Equal(GameObject.Untagged, terrain.Children[0].Tag);
    }

    [Fact]
    public void A_ground_whose_outline_does_not_close_keeps_what_was_traced_gets_the_material_and_says_so()
    {
        var material = new PhysicsMaterial(0.9f);
        GameObject ground = null!;
        var scene = new GameScene(build: (screen, _) =>
        {
            var terrain = screen.CreateObject("terrain");
            // An empty mesh takes the first place, which makes the broken one the second and so
            // the ground.
            screen.CreateObject("decor", terrain).AddComponent(new MeshFilter { Mesh = new Mesh() });
            ground = screen.CreateObject("ground", terrain);
            ground.AddComponent(new MeshFilter
            {
                Mesh = new Mesh { Vertices = [new(0, 0), new(1, 0), new(1, 1), new(2, 1), new(2, 2)], Triangles = [0, 1, 2, 2, 3, 4] },
            });
            terrain.AddComponent(new Terrain2D { _mat = material });
        });
        scene.Frames();

        // The two triangles share just vertex 2. The first closes and gives the one path; the
        // second does not, but the collider and its material must survive that.
        var collider = ground.GetComponent<PolygonCollider>()!;
        Assert.Equal(1, collider.PathCount);
        Assert.Same(material, collider.SharedMaterial);
        Assert.Contains(scene.Log.Lines, line => line.Message.Contains("does not close", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each array holds x and y in turn, as an attribute cannot carry vectors. Points are counted
    /// from 0: in the second case (2, 3) is point 2 and repeats the x of point 1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0 }, "at least two points")]
    [InlineData(new float[] { 0, 0, 2, 1, 2, 3 }, "point 2 at x = 2")]
    [InlineData(new float[] { 0, 0, 1, float.NaN }, "point 1 is not a finite number")]
    public void A_bad_profile_is_refused_naming_the_point(float[] flat, string message)
    {
        var profile = new List<Vector2>();
        for (var i = 0; i < flat.Length; i += 2)
        {
            profile.Add(new Vector2(flat[i], flat[i + 1]));
        }

        // The builder itself must throw, before a mesh with a bad point can reach the collider.
        var error = Assert.Throws<ArgumentException>(() => TerrainMeshBuilder.Ground(profile));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }
}
