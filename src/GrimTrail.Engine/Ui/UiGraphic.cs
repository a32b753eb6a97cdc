using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Ui;

/// <summary>Something drawn on a canvas in its object's <see cref="UiRect"/>: an image or a text.</summary>
public abstract class UiGraphic : Component
{
    private UiRect? rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The graphic catches the pointer (and so blocks what lies beneath).</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The colour a button's state lays over the graphic (white when none).</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour drawn: own colour times the tint.</summary>
    public Color DisplayColor => Color * Tint;

    public UiRect Rect
    {
        get
        {
            if (rect is null || rect.IsDestroyed)
            {
                rect = UiRect.Ensure(GameObject);
            }

            return rect;
        }
    }

    /// <summary>The outline drawn around this graphic, when its object has an active one.</summary>
    public UiOutline? Outline => GetComponent<UiOutline>() is { IsActiveAndEnabled: true } outline ? outline : null;

    internal override void OnAttached() => rect = UiRect.Ensure(GameObject);
}

/// <summary>An outline around its object's text or image: copies in the effect colour shifted by the distance.</summary>
public sealed class UiOutline : Component
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 128);

    /// <summary>Shift of the outline copies in canvas units (x right, y up).</summary>
    public System.Numerics.Vector2 EffectDistance { get; set; } = new(1, -1);
}
