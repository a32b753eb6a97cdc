using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Vehicles;

/// <summary>
/// Draws a suspension strut from its mount on the car body to the wheel hub, stretching and turning
/// with the wheel as the spring works.
/// </summary>
public sealed class SuspensionStrut : Component
{
    /// <summary>Where the strut is mounted, in the car body's own space.</summary>
    public Vector2 mount;

    /// <summary>The wheel the strut ends at.</summary>
    public Transform? wheel;

    /// <summary>The car body the mount belongs to.</summary>
    public Transform? body;

    public float width = 0.32f;

    private SpriteRenderer? _renderer;

    protected override void OnStart()
    {
        _renderer = GetComponent<SpriteRenderer>();
        Place();
    }

    protected override void OnLateUpdate() => Place();

    private void Place()
    {
        if (wheel is null || body is null || _renderer is null)
        {
            return;
        }

        var from = body.TransformPoint(mount);
        var to = wheel.Position;
        var along = to - from;
        var length = along.Length();
        if (length < 1e-4f)
        {
            return;
        }

        // The strut sprite stands upright: turn its up axis onto the line from mount to hub.
        var angle = (MathF.Atan2(along.Y, along.X) * (180f / MathF.PI)) + 90f;
        Transform.SetPositionAndRotation((from + to) * 0.5f, angle);
        _renderer.DrawSize = new Vector2(width, length);
    }
}
