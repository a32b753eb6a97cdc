using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Vehicles;

/// <summary>
/// Draws a part of a car as a line through points on it: every frame point i of the line is the world
/// position of <see cref="points"/>[i], so the line bends and stretches as the car's parts move.
/// </summary>
public sealed class MonsterChassis : Component
{
    /// <summary>The objects the line passes through, in order.</summary>
    public GameObject[] points = [];

    /// <summary>The line drawn through them (in world space).</summary>
    public LineRenderer? line;

    protected override void OnStart()
    {
        if (line is not null && line.PositionCount != points.Length)
        {
            line.PositionCount = points.Length;
        }
    }

    protected override void OnUpdate()
    {
        if (line is null)
        {
            return;
        }

        var count = Math.Min(points.Length, line.PositionCount);
        for (var i = 0; i < count; i++)
        {
            if (points[i] is { } point)
            {
                line.SetPosition(i, point.Transform.Position);
            }
        }
    }
}
