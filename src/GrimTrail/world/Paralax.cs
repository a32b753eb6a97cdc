using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>
/// Moves a stack of backdrop layers against the camera's travel: layer i goes by
/// (i³ + i + 1) × 0.025 times the camera's displacement from where it started. The layers are placed
/// in their parent's space: the world for layers at the top of a screen, the backdrop's own view for
/// layers under a backdrop that rides with the camera (as the run screen's does, so that the layers
/// stay in sight however far the camera goes).
/// </summary>
public sealed class Paralax : Component
{
    /// <summary>The camera object whose travel drives the layers.</summary>
    public GameObject? _cam;

    public Vector3 _camStartPos;
    public Vector3 _camDefference;

    /// <summary>The backdrop layers, in order; the index sets the layer's factor.</summary>
    public GameObject[] layers = [];

    /// <summary>How far layer <paramref name="index"/> moves per unit of camera travel.</summary>
    public static float Factor(int index) => ((index * index * index) + index + 1) * 0.025f;

    protected override void OnStart()
    {
        if (_cam is not null)
        {
            _camStartPos = ToVector3(_cam.Transform.Position);
        }
    }

    protected override void OnUpdate()
    {
        if (_cam is null)
        {
            return;
        }

        _camDefference = _camStartPos - ToVector3(_cam.Transform.Position);
        for (var i = 0; i < layers.Length; i++)
        {
            if (layers[i] is { } layer)
            {
                var placed = _camDefference * Factor(i);
                layer.Transform.LocalPosition = new Vector2(placed.X, placed.Y);
            }
        }
    }

    private static Vector3 ToVector3(Vector2 position) => new(position, 0);
}
