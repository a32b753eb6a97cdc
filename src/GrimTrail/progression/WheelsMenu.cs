using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Progression;

/// <summary>A wheel picture in the garage: shows the wheel of the shown car's wheel level and rolls as the pages slide.</summary>
public sealed class WheelsMenu : Component
{
    public Sprite[] imgs = [];
    public int cur_wheel;
}
