using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>
/// Gives its object a polygon collider along the outline of its mesh: the edges that belong to one
/// triangle only, walked in the triangles' winding order, one path per outline.
/// </summary>
public sealed class ColliderCreator : Component
{
    protected override void OnStart() => AddOutlineCollider(GameObject, GetComponent<MeshFilter>()?.Mesh);

    /// <summary>
    /// Adds to <paramref name="target"/> the polygon collider along the outline of <paramref name="mesh"/>
    /// (an empty one without a mesh), with the screen's ground material when it has a terrain.
    /// </summary>
    public static PolygonCollider AddOutlineCollider(GameObject target, Mesh? mesh)
    {
        ArgumentNullException.ThrowIfNull(target);

        // Switched off while the paths go in, so the shapes are built once rather than once per path.
        var collider = target.AddComponent(new PolygonCollider { Enabled = false });
        collider.ClearPaths();
        if (mesh is null)
        {
            collider.Enabled = true;
            return collider;
        }

        var outcome = TraceOutlines(mesh.Triangles, mesh.Vertices, out var paths);
        for (var i = 0; i < paths.Count; i++)
        {
            collider.AddPath(paths[i]);
        }

        collider.Enabled = true;

        if (outcome != OutlineOutcome.Complete)
        {
            target.Runtime.Log.Warning($"Terrain '{target.Name}': an outline of its mesh does not close ({outcome}); {paths.Count} outline(s) kept");
        }

        collider.SharedMaterial = target.Screen.FindComponent<Terrain2D>()?._mat;
        return collider;
    }

    /// <summary>
    /// Traces the outlines of a triangle mesh. The first outline is the one through vertex 0; a further
    /// one is traced when the vertex one above the highest index reached so far lies on an outline.
    /// </summary>
    public static OutlineOutcome TraceOutlines(IReadOnlyList<int> triangles, IReadOnlyList<Vector2> vertices, out List<Vector2[]> paths)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(vertices);
        paths = [];

        // Edges met an odd number of times are the outline; each keeps the direction it was last added with.
        var edges = new Dictionary<(int Low, int High), (int From, int To)>();
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            for (var j = 0; j < 3; j++)
            {
                var a = triangles[t + j];
                var b = j < 2 ? triangles[t + j + 1] : triangles[t];
                var key = a < b ? (a, b) : (b, a);
                if (!edges.Remove(key))
                {
                    edges.Add(key, (a, b));
                }
            }
        }

        var successor = new Dictionary<int, int>();
        foreach (var (from, to) in edges.Values)
        {
            successor.TryAdd(from, to);
        }

        var highest = 0;
        var start = 0;
        var points = new List<Vector2>();
        while (successor.ContainsKey(start))
        {
            points.Clear();
            var current = start;

            // An outline touching itself can lead the walk into a loop that never comes back to its
            // start: no walk is longer than the number of outline vertices.
            var guard = successor.Count;
            do
            {
                if ((uint)current >= (uint)vertices.Count)
                {
                    return OutlineOutcome.MissingVertex;
                }

                points.Add(vertices[current]);
                if (!successor.TryGetValue(current, out current))
                {
                    return OutlineOutcome.Open;
                }

                highest = Math.Max(highest, current);
                if (--guard < 0)
                {
                    return OutlineOutcome.NeverCloses;
                }
            }
            while (current != start);

            paths.Add([.. points]);
            start = highest + 1;
        }

        return paths.Count > 0 || triangles.Count < 3 ? OutlineOutcome.Complete : OutlineOutcome.Open;
    }
}

/// <summary>How tracing a mesh's outlines ended.</summary>
public enum OutlineOutcome
{
    /// <summary>Every outline walked came back to its start.</summary>
    Complete,

    /// <summary>A walk reached a vertex no outline edge leaves (vertex 0 inside the mesh, or mixed winding).</summary>
    Open,

    /// <summary>A walk went round a loop that does not pass its start again.</summary>
    NeverCloses,

    /// <summary>A triangle names a vertex the mesh does not have.</summary>
    MissingVertex,
}
