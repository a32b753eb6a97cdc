using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.World;

/// <summary>Scrolls the texture of a backdrop strip against the strip's own travel.</summary>
public sealed class Parallax : Component
{
    public float start_pos;
    public float cur_pos;

    /// <summary>The renderer whose texture is scrolled; the strip's own renderer when not set.</summary>
    public MeshRenderer? _mat;

    /// <summary>Texture units scrolled per world unit travelled.</summary>
    public float speed;

    /// <summary>Drawing order given to the strip's mesh renderer.</summary>
    public int sortingOrder;

    protected override void OnStart()
    {
        start_pos = Transform.Position.X;
        _mat ??= GetComponent<MeshRenderer>();
        if (GetComponent<MeshRenderer>() is { } own)
        {
            own.SortingOrder = sortingOrder;
        }
    }

    protected override void OnUpdate()
    {
        cur_pos = Transform.Position.X;
        if (_mat is not null)
        {
            _mat.TextureOffset = new Vector2((start_pos - cur_pos) * speed, 0);
        }
    }
}
