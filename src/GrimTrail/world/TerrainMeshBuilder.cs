using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>How a terrain looks: the earth body's depth and colours, the road edge along its top.</summary>
public sealed record TerrainStyle
{
    /// <summary>How far the earth body reaches below the lowest point of the profile.</summary>
    public float Depth { get; init; } = 12f;

    /// <summary>How far the road edge reaches down into the earth from the surface.</summary>
    public float EdgeThickness { get; init; } = 0.35f;

    /// <summary>How far the road edge stands above the surface (drawn only; the ground is the surface).</summary>
    public float EdgeLip { get; init; } = 0.06f;

    public Color EarthTop { get; init; } = new(92, 68, 52);

    public Color EarthBottom { get; init; } = new(38, 28, 30);

    public Color EdgeTop { get; init; } = new(176, 150, 112);

    public Color EdgeBottom { get; init; } = new(128, 104, 78);

    /// <summary>World units per repeat of a texture laid on the meshes.</summary>
    public float TextureTile { get; init; } = 4f;

    /// <summary>
    /// Segments of the profile per block of the ground; each block is an outline of its own. One
    /// segment makes every block a convex four-sided piece the physics takes as it is; longer blocks
    /// are concave and must be split by the physics, which a long nearly straight run can defeat.
    /// </summary>
    public int BlockSegments { get; init; } = 1;

    public int GroundSortingOrder { get; init; }

    public int EdgeSortingOrder { get; init; } = 1;

    public static TerrainStyle Dusk { get; } = new();
}

/// <summary>What <see cref="TerrainMeshBuilder.Build"/> made.</summary>
public sealed record TerrainParts(GameObject Root, Terrain2D Terrain, GameObject RoadEdge, GameObject Ground);

/// <summary>
/// Builds terrain meshes from a height profile: a list of (x, height) points, x strictly increasing.
/// The ground is a filled earth body under the profile, cut into blocks side by side: each block is
/// a run of quads whose vertices follow those of the block before it, its outline starting at its
/// first surface point and running counter-clockwise, so the outline tracer turns every block into
/// one solid path, the first through vertex 0. The road edge is a thin lighter strip along the surface.
/// </summary>
public static class TerrainMeshBuilder
{
    public const string RoadEdgeName = "road_edge";
    public const string GroundName = "ground";

    /// <summary>
    /// The earth body in blocks of <see cref="TerrainStyle.BlockSegments"/> segments; within a block
    /// vertex 2i is its surface point i and vertex 2i + 1 the bottom below it. Neighbouring blocks
    /// share the profile point where they meet, each with vertices of its own.
    /// </summary>
    public static Mesh Ground(IReadOnlyList<Vector2> profile, TerrainStyle? style = null)
    {
        Validate(profile);
        style ??= TerrainStyle.Dusk;
        var bottom = Lowest(profile) - style.Depth;
        var block = Math.Max(1, style.BlockSegments);
        var vertices = new List<Vector2>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        for (var first = 0; first < profile.Count - 1; first += block)
        {
            var last = Math.Min(first + block, profile.Count - 1);
            var piece = Strip("block", Slice(profile, first, last), static point => point.Y, _ => bottom, style.EarthTop, style.EarthBottom, style.TextureTile);
            var offset = vertices.Count;
            vertices.AddRange(piece.Vertices);
            uvs.AddRange(piece.Uvs);
            colors.AddRange(piece.Colors);
            foreach (var index in piece.Triangles)
            {
                triangles.Add(offset + index);
            }
        }

        return new Mesh("ground") { Vertices = [.. vertices], Triangles = [.. triangles], Uvs = [.. uvs], Colors = [.. colors] };
    }

    /// <summary>The road edge: a strip from a little above the surface down to <see cref="TerrainStyle.EdgeThickness"/> below it.</summary>
    public static Mesh RoadEdge(IReadOnlyList<Vector2> profile, TerrainStyle? style = null)
    {
        Validate(profile);
        style ??= TerrainStyle.Dusk;
        return Strip(
            "road edge",
            profile,
            point => point.Y + style.EdgeLip,
            point => point.Y - style.EdgeThickness,
            style.EdgeTop,
            style.EdgeBottom,
            style.TextureTile);
    }

    /// <summary>
    /// Fills <paramref name="root"/> with a terrain: the road edge first, the ground second (the
    /// ground is the terrain's second mesh filter), and a <see cref="Terrain2D"/> that makes the ground solid.
    /// </summary>
    public static TerrainParts Build(GameObject root, IReadOnlyList<Vector2> profile, PhysicsMaterial? material, TerrainStyle? style = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        style ??= TerrainStyle.Dusk;
        var edge = MeshObject(root, RoadEdgeName, RoadEdge(profile, style), style.EdgeSortingOrder);
        var ground = MeshObject(root, GroundName, Ground(profile, style), style.GroundSortingOrder);
        var terrain = root.AddComponent(new Terrain2D { _mat = material });
        return new TerrainParts(root, terrain, edge, ground);
    }

    /// <summary>Samples a height function from <paramref name="startX"/> to <paramref name="endX"/> every <paramref name="step"/> units.</summary>
    public static List<Vector2> Sample(Func<float, float> height, float startX, float endX, float step)
    {
        ArgumentNullException.ThrowIfNull(height);
        if (!(step > 0) || !(endX > startX))
        {
            throw new ArgumentException($"A profile needs a positive step and an end beyond its start (from {startX} to {endX} by {step}).");
        }

        var count = (int)MathF.Ceiling((endX - startX) / step);
        var points = new List<Vector2>(count + 1);
        for (var i = 0; i < count; i++)
        {
            var x = startX + (i * step);
            points.Add(new Vector2(x, height(x)));
        }

        points.Add(new Vector2(endX, height(endX)));
        return points;
    }

    private static GameObject MeshObject(GameObject root, string name, Mesh mesh, int sortingOrder)
    {
        var created = root.Screen.CreateObject(name, root);
        created.AddComponent(new MeshFilter { Mesh = mesh });
        created.AddComponent(new MeshRenderer { SortingOrder = sortingOrder });
        return created;
    }

    private static Mesh Strip(
        string name,
        IReadOnlyList<Vector2> profile,
        Func<Vector2, float> top,
        Func<Vector2, float> bottom,
        Color topColor,
        Color bottomColor,
        float tile)
    {
        var count = profile.Count;
        var vertices = new Vector2[count * 2];
        var uvs = new Vector2[count * 2];
        var colors = new Color[count * 2];
        var scale = tile > 0 ? 1 / tile : 1;
        for (var i = 0; i < count; i++)
        {
            var point = profile[i];
            vertices[2 * i] = new Vector2(point.X, top(point));
            vertices[(2 * i) + 1] = new Vector2(point.X, bottom(point));
            uvs[2 * i] = vertices[2 * i] * scale;
            uvs[(2 * i) + 1] = vertices[(2 * i) + 1] * scale;
            colors[2 * i] = topColor;
            colors[(2 * i) + 1] = bottomColor;
        }

        // Two counter-clockwise triangles per segment: bottom-left, bottom-right, top-right and
        // bottom-left, top-right, top-left.
        var triangles = new int[(count - 1) * 6];
        for (var i = 0; i < count - 1; i++)
        {
            int topLeft = 2 * i, bottomLeft = (2 * i) + 1, topRight = 2 * (i + 1), bottomRight = (2 * (i + 1)) + 1;
            var t = i * 6;
            triangles[t] = bottomLeft;
            triangles[t + 1] = bottomRight;
            triangles[t + 2] = topRight;
            triangles[t + 3] = bottomLeft;
            triangles[t + 4] = topRight;
            triangles[t + 5] = topLeft;
        }

        return new Mesh(name) { Vertices = vertices, Triangles = triangles, Uvs = uvs, Colors = colors };
    }

    private static Vector2[] Slice(IReadOnlyList<Vector2> profile, int first, int last)
    {
        var slice = new Vector2[last - first + 1];
        for (var i = 0; i < slice.Length; i++)
        {
            slice[i] = profile[first + i];
        }

        return slice;
    }

    private static float Lowest(IReadOnlyList<Vector2> profile)
    {
        var lowest = float.MaxValue;
        for (var i = 0; i < profile.Count; i++)
        {
            lowest = MathF.Min(lowest, profile[i].Y);
        }

        return lowest;
    }

    private static void Validate(IReadOnlyList<Vector2> profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        if (profile.Count < 2)
        {
            throw new ArgumentException($"A terrain profile needs at least two points; it has {profile.Count}.", nameof(profile));
        }

        for (var i = 0; i < profile.Count; i++)
        {
            var point = profile[i];
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
            {
                throw new ArgumentException($"Terrain profile point {i} is not a finite number: ({point.X}, {point.Y}).", nameof(profile));
            }

            if (i > 0 && point.X <= profile[i - 1].X)
            {
                throw new ArgumentException($"Terrain profile point {i} at x = {point.X} does not lie beyond point {i - 1} at x = {profile[i - 1].X}.", nameof(profile));
            }
        }
    }
}
