using System.Numerics;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Drawing;

/// <summary>
/// An orthographic view of the world centred on its object. <see cref="OrthographicSize"/> is half the
/// view's height in world units; the width follows the viewport's shape, so a wide window shows more
/// world beside the centre. A viewport narrower than <see cref="MinimumAspect"/> keeps that width
/// instead and shows more above and below, so a tall window does not lose what lies ahead.
/// Screen positions are pixels of the viewport, from its top-left corner, y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float orthographicSize = 5;
    private float extraHeightAbove = 0.5f;

    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsNaN(value) || value < 0.01f ? 0.01f : value;
    }

    /// <summary>
    /// The narrowest shape (width over height) whose width the view keeps; 16:9 by default, 0 to let
    /// the height rule at every shape.
    /// </summary>
    public float MinimumAspect { get; set; } = 16f / 9f;

    /// <summary>
    /// In a viewport narrower than <see cref="MinimumAspect"/>, the share of the height gained that goes
    /// above the <see cref="MinimumAspect"/> view, from 0 (all below) to 1 (all above: its bottom edge
    /// stays the window's); half by default, the view centred. A run gives most of it to the sky, where
    /// its jumps and flying parts are, and keeps some ground under the road for the controls drawn there.
    /// </summary>
    public float ExtraHeightAbove
    {
        get => extraHeightAbove;
        set => extraHeightAbove = float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0, 1);
    }

    /// <summary>What the view is cleared to before the world is drawn: dusk by default.</summary>
    public Color BackgroundColor { get; set; } = new(46, 38, 58);

    public Vector2 Position => Transform.Position;

    /// <summary>The motion blur on this camera, switched on or off by its <see cref="Component.Enabled"/>.</summary>
    public MotionBlur? MotionBlur => GetComponent<MotionBlur>();

    /// <summary>Pixels per world unit for a viewport.</summary>
    public float PixelsPerUnit(Vector2 viewportSize) => viewportSize.Y / (2 * HalfHeight(viewportSize));

    /// <summary>Half the height of the world the view shows in a viewport.</summary>
    public float HalfHeight(Vector2 viewportSize)
    {
        if (viewportSize.X <= 0 || viewportSize.Y <= 0 || !(MinimumAspect > 0))
        {
            return orthographicSize;
        }

        var aspect = viewportSize.X / viewportSize.Y;
        return aspect >= MinimumAspect ? orthographicSize : orthographicSize * MinimumAspect / aspect;
    }

    /// <summary>The world point at the middle of a viewport: the camera's position, moved up or down in a tall one by <see cref="ExtraHeightAbove"/>.</summary>
    public Vector2 ViewCenter(Vector2 viewportSize)
        => Position + new Vector2(0, (HalfHeight(viewportSize) - orthographicSize) * ((2 * extraHeightAbove) - 1));

    /// <summary>The world rectangle the view shows in a viewport.</summary>
    public Rect ViewRect(Vector2 viewportSize)
    {
        var halfHeight = HalfHeight(viewportSize);
        var halfWidth = viewportSize.Y <= 0 ? halfHeight : halfHeight * viewportSize.X / viewportSize.Y;
        var center = ViewCenter(viewportSize);
        return new Rect(center.X - halfWidth, center.Y - halfHeight, halfWidth * 2, halfHeight * 2);
    }

    public Vector2 WorldToScreen(Vector2 world, Vector2 viewportSize)
    {
        var scale = PixelsPerUnit(viewportSize);
        var offset = world - ViewCenter(viewportSize);
        return new Vector2((viewportSize.X * 0.5f) + (offset.X * scale), (viewportSize.Y * 0.5f) - (offset.Y * scale));
    }

    public Vector2 ScreenToWorld(Vector2 screen, Vector2 viewportSize)
    {
        var scale = PixelsPerUnit(viewportSize);
        return ViewCenter(viewportSize) + new Vector2((screen.X - (viewportSize.X * 0.5f)) / scale, ((viewportSize.Y * 0.5f) - screen.Y) / scale);
    }

    protected internal override void OnEnable() => DrawList.Of(Runtime).Add(this);

    protected internal override void OnDisable() => DrawList.Of(Runtime).Remove(this);
}

/// <summary>
/// A full-screen blur of motion on its camera: each frame is blended over the previous ones.
/// Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class MotionBlur : Component
{
    private float amount = 0.5f;

    /// <summary>How much of the previous picture stays, 0 (none) to 0.95.</summary>
    public float Amount
    {
        get => amount;
        set => amount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 0.95f);
    }

    /// <summary>An object, with everything under it, drawn sharp over the blurred world (the player's own car).</summary>
    public GameObject? Sharp { get; set; }
}
