using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Frontend;

/// <summary>
/// A menu button's feedback: it shrinks to 95 % while the pointer is on it. On a button it listens to the
/// pointer by itself, so a screen only has to add it.
/// </summary>
public sealed class MouseOverEffect : Component
{
    public const float HoverScale = 0.95f;

    public UiRect? _r_trans;
    public Vector3 start_scale = Vector3.One;

    private bool _started;

    public void PointerEnter()
    {
        if (_r_trans is not null)
        {
            _r_trans.Scale = new Vector2(start_scale.X, start_scale.Y) * HoverScale;
        }
    }

    public void PointerExit()
    {
        if (_r_trans is not null)
        {
            _r_trans.Scale = new Vector2(start_scale.X, start_scale.Y);
        }
    }

    protected override void OnStart()
    {
        _r_trans ??= GetComponent<UiRect>();
        if (_r_trans is not null)
        {
            start_scale = new Vector3(_r_trans.Scale, 1);
        }

        if (GetComponent<UiButton>() is { } button)
        {
            button.OnPointerEnter.AddListener(PointerEnter);
            button.OnPointerExit.AddListener(PointerExit);
        }

        _started = true;
    }

    protected override void OnDisable()
    {
        // A button hidden under the pointer (its panel closed) hears no exit: it must not come back small.
        if (_started)
        {
            PointerExit();
        }
    }
}
