using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Drawing;

/// <summary>
/// Something the host draws in the world: while active and enabled it stands in its runtime's
/// <see cref="DrawList"/>, drawn after everything of a lower <see cref="SortingOrder"/>.
/// </summary>
public abstract class Renderer : Component
{
    private int sortingOrder;
    private DrawList? list;

    /// <summary>Higher orders draw on top; equal orders keep the order the renderers were added in.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            list?.MarkUnsorted();
        }
    }

    /// <summary>Multiplies the picture (white leaves it as drawn).</summary>
    public Color Color { get; set; } = Color.White;

    internal long DrawSequence => Sequence;

    protected internal override void OnEnable()
    {
        list = DrawList.Of(Runtime);
        list.Add(this);
    }

    protected internal override void OnDisable()
    {
        list?.Remove(this);
        list = null;
    }
}
