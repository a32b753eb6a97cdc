/*
 * Runs the outline tracer over small index lists and compares the outcome and the traced paths
 * with a table. The vertex positions are made up from their indices, since the table is about how
 * triangles connect and not about shape.
 */
using System.Numerics;
using GrimTrail.World;

namespace GrimTrail.Tests.World;

public sealed class OutlineTracerTests
{
    /// <summary>Vertex i sits at (i, i * i) so a traced point names its vertex.</summary>
    private static Vector2[] Vertices(int count)
    {
        var vertices = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            vertices[i] = new Vector2(i, i * i);
        }

        return vertices;
    }

    /// <summary>
    /// Edges cancel against their reverse. In the first row 2 to 0 meets 0 to 2, leaving 0, 1, 2,
    /// 3. Used three times, an edge is set, cancelled and set again by the last triangle, hence 0,
    /// 2, 1. With vertex 0 inside the mesh its edges all cancel, so a walk from it has nowhere to
    /// go.
    /// </summary>
    public static TheoryData<string, int[], int, OutlineOutcome, int[][]> Meshes => new()
    {
        { "one quad: the shared edge cancels", [0, 1, 2, 0, 2, 3], 4, OutlineOutcome.Complete, [[0, 1, 2, 3]] },
        { "two separate quads", [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7], 8, OutlineOutcome.Complete, [[0, 1, 2, 3], [4, 5, 6, 7]] },
        {
            "the vertex after the first outline is inside: later outlines are not traced",
            [0, 1, 4, 1, 2, 4, 2, 3, 4, 3, 0, 4, 5, 6, 7, 5, 7, 8], 9, OutlineOutcome.Complete, [[0, 1, 2, 3]]
        },
        { "an edge used three times keeps the third direction", [0, 1, 2, 2, 1, 0, 2, 1, 0], 3, OutlineOutcome.Complete, [[0, 2, 1]] },
        { "the same, the other way round", [2, 1, 0, 0, 1, 2, 0, 1, 2], 3, OutlineOutcome.Complete, [[0, 1, 2]] },
        { "a second outline through a shared corner never returns to its start", [0, 1, 2, 2, 3, 4], 5, OutlineOutcome.NeverCloses, [[0, 1, 2]] },
        { "mixed winding leaves the outline open", [0, 1, 2, 0, 3, 2], 4, OutlineOutcome.Open, [] },
        { "vertex 0 inside the mesh", [1, 2, 0, 2, 3, 0, 3, 4, 0, 4, 1, 0], 5, OutlineOutcome.Open, [] },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Outlines_are_traced_in_winding_order_from_vertex_0_and_the_walk_always_ends(string name, int[] triangles, int vertexCount, OutlineOutcome outcome, int[][] expected)
    {
        var vertices = Vertices(vertexCount);

        var result = ColliderCreator.TraceOutlines(triangles, vertices, out var paths);

        Assert.True(outcome == result, $"{name}: {result}");
        // The count comes first so that indexing stays in range and surplus paths are caught.
        // Outlines closed before a failure still count, as in the NeverCloses row.
        Assert.Equal(expected.Length, paths.Count);
        for (var p = 0; p < expected.Length; p++)
        {
            Assert.Equal(expected[p].Select(i => vertices[i]), paths[p]);
        }
    }
}
