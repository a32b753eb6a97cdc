using System.Numerics;

namespace GrimTrail.Engine.Drawing;

/// <summary>
/// A picture cut from a texture: a source rectangle in pixels (x, y from the texture's top-left),
/// a pivot in 0..1 of the picture (0,0 lower left; 0.5,0.5 the centre) and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect sourceRectangle, Vector2 pivot, float pixelsPerUnit = 100, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        Texture = texture;
        SourceRectangle = sourceRectangle;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit);
    }

    public string Name { get; }

    public Texture Texture { get; }

    public Rect SourceRectangle { get; }

    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => SourceRectangle.Size / PixelsPerUnit;

    /// <summary>Source rectangle in texture coordinates 0..1, (u0, v0) top-left, (u1, v1) bottom-right.</summary>
    public (float U0, float V0, float U1, float V1) TextureCoordinates
    {
        get
        {
            var r = SourceRectangle;
            return (r.X / Texture.Width, r.Y / Texture.Height, r.XMax / Texture.Width, r.YMax / Texture.Height);
        }
    }

    public override string ToString() => Name;
}
