using System.Numerics;

namespace GrimTrail.Engine.Objects;

/// <summary>
/// A recipe for a fresh object tree. The build step fills the root (children, components, fields);
/// the tree is placed as stored unless the spawn gives a placement, and comes alive only once built.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = name;

    /// <summary>Where the root lands when spawned without a placement.</summary>
    public Vector2 Position { get; init; }

    public float Rotation { get; init; }

    internal Action<GameObject> Build { get; } = build;
}
