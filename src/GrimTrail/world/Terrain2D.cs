using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>
/// Turns the terrain's ground mesh, the second mesh filter in its hierarchy, into solid ground
/// tagged "Concrete" on the terrain layer, before the terrain's first frame.
/// </summary>
public sealed class Terrain2D : Component
{
    /// <summary>The ground's friction settings, given to the built collider.</summary>
    public PhysicsMaterial? _mat;

    private MeshFilter[] _filter = [];

    protected override void OnStart()
    {
        _filter = [.. GameObject.GetComponentsInChildren<MeshFilter>()];
        if (_filter.Length < 2)
        {
            return;
        }

        var ground = _filter[1].GameObject;
        ground.AddComponent<ColliderCreator>();
        ground.Tag = GameTags.Concrete;
        ground.Layer = GameLayers.Terrain;
    }
}
