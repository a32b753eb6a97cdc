using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Drawing;

/// <summary>
/// Triangles in an object's local space: vertices, three vertex indices per triangle, texture
/// coordinates per vertex (0,0 the texture's lower left, v up) and optional colours per vertex.
/// </summary>
public sealed class Mesh(string name = "Mesh")
{
    public string Name { get; set; } = name;

    public Vector2[] Vertices { get; set; } = [];

    public int[] Triangles { get; set; } = [];

    /// <summary>One per vertex; missing entries read as (0, 0).</summary>
    public Vector2[] Uvs { get; set; } = [];

    /// <summary>One per vertex; missing entries read as white.</summary>
    public Color[] Colors { get; set; } = [];

    public int TriangleCount => Triangles.Length / 3;

    public Vector2 UvAt(int vertex) => (uint)vertex < (uint)Uvs.Length ? Uvs[vertex] : Vector2.Zero;

    public Color ColorAt(int vertex) => (uint)vertex < (uint)Colors.Length ? Colors[vertex] : Color.White;

    /// <summary>A triangle is drawable when its three indices name vertices; the host skips the others.</summary>
    public bool IsValidTriangle(int triangle)
    {
        var first = triangle * 3;
        if (first < 0 || first + 2 >= Triangles.Length)
        {
            return false;
        }

        var count = (uint)Vertices.Length;
        return (uint)Triangles[first] < count && (uint)Triangles[first + 1] < count && (uint)Triangles[first + 2] < count;
    }

    /// <summary>The smallest rectangle around the vertices (empty at the origin for no vertices).</summary>
    public Rect Bounds
    {
        get
        {
            if (Vertices.Length == 0)
            {
                return default;
            }

            var min = Vertices[0];
            var max = min;
            for (var i = 1; i < Vertices.Length; i++)
            {
                min = Vector2.Min(min, Vertices[i]);
                max = Vector2.Max(max, Vertices[i]);
            }

            return Rect.FromMinMax(min, max);
        }
    }
}

/// <summary>Holds the mesh its object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object, textured and tinted.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public Texture? Texture { get; set; }

    /// <summary>Added to every texture coordinate: scrolling it slides the texture over the mesh.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Multiplies every texture coordinate before the offset (2 repeats a wrapping texture twice).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Mesh? Mesh
    {
        get
        {
            if (filter is null || filter.IsDestroyed)
            {
                filter = GetComponent<MeshFilter>();
            }

            return filter?.Mesh;
        }
    }

    /// <summary>The texture coordinate drawn for a mesh coordinate, after scale and offset.</summary>
    public Vector2 MapUv(Vector2 uv) => (uv * TextureScale) + TextureOffset;

    public Vector2 WorldVertex(Vector2 local) => Transform.TransformPoint(local);
}
