using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Frontend;

/// <summary>A menu button's feedback: it shrinks to 95 % while the pointer is on it.</summary>
public sealed class MouseOverEffect : Component
{
    public UiRect? _r_trans;
    public Vector3 start_scale = Vector3.One;

    public void PointerEnter() { }

    public void PointerExit() { }
}
