using System.Numerics;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Common.PolygonManipulation;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace GrimTrail.Engine.Physics;

/// <summary>
/// One or more closed outlines in the object's local space, each possibly concave (a terrain profile
/// of hundreds of points is fine). Outlines are split into convex pieces when they enter the simulation.
/// </summary>
public sealed class PolygonCollider : Collider
{
    private readonly List<Vector2[]> paths = [];

    public int PathCount => paths.Count;

    public ReadOnlySpan<Vector2> GetPath(int index) => paths[index];

    /// <summary>Sets the outline at <paramref name="index"/>; setting the next index adds a path.</summary>
    public void SetPath(int index, ReadOnlySpan<Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, paths.Count);
        if (index == paths.Count)
        {
            paths.Add(points.ToArray());
        }
        else
        {
            paths[index] = points.ToArray();
        }

        ShapeChanged();
    }

    public void AddPath(ReadOnlySpan<Vector2> points) => SetPath(paths.Count, points);

    public void ClearPaths()
    {
        paths.Clear();
        ShapeChanged();
    }

    internal override void CreateShapes()
    {
        for (var p = 0; p < paths.Count; p++)
        {
            var path = paths[p];
            if (path.Length < 3)
            {
                continue;
            }

            var outline = new Vertices(path.Length);
            for (var i = 0; i < path.Length; i++)
            {
                outline.Add(ToHost(path[i]).ToAether());
            }

            AddOutline(outline);
        }
    }

    /// <summary>
    /// The library's merge of repeated points (each point once, in the order first met), with its set
    /// made large enough at once: a ground's outline has thousands of points.
    /// </summary>
    private static Vertices MergeIdenticalPoints(Vertices outline)
    {
        var seen = new HashSet<AetherVector>(outline.Count);
        var merged = new Vertices(outline.Count);
        for (var i = 0; i < outline.Count; i++)
        {
            if (seen.Add(outline[i]))
            {
                merged.Add(outline[i]);
            }
        }

        return merged;
    }

    private void AddOutline(Vertices outline)
    {
        outline = MergeIdenticalPoints(outline);
        outline = SimplifyTools.CollinearSimplify(outline, 0f);
        if (outline.Count < 3 || MathF.Abs(outline.GetSignedArea()) < 1e-6f)
        {
            return;
        }

        outline.ForceCounterClockWise();
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            AddPiece(outline);
            return;
        }

        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception)
        {
            // A self-touching outline can defeat the splitter; ear clipping copes with more.
            pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Earclip, true, 0.001f, true);
        }

        for (var i = 0; i < pieces.Count; i++)
        {
            AddPiece(pieces[i]);
        }
    }

    private void AddPiece(Vertices piece)
    {
        Span<Vector2> points = piece.Count <= 16 ? stackalloc Vector2[piece.Count] : new Vector2[piece.Count];
        for (var i = 0; i < piece.Count; i++)
        {
            AetherVector point = piece[i];
            points[i] = point.ToEngine();
        }

        AddConvexPolygon(points);
    }
}
