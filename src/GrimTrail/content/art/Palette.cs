/*
 * Turns hex text into colours and builds gradients that are evaluated point by point. Vertical and
 * Radial do no painting themselves: each returns a Paint that maps a point to a position t and
 * passes it to Along, which blends the two stops around t. Stops must be listed in ascending
 * position, because Along takes the first one that reaches t.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content.Art;

/// <summary>Colour helpers and the dusk palette every picture draws from.</summary>
public static class Palette
{
    /// <summary>
    /// These fields are parsed when the type is initialised, so one malformed literal makes first
    /// use of the class fail with a TypeInitializationException.
    /// </summary>
    public static readonly Color Ink = Hex("#140b18");
    /// <summary>
    /// The last pair is alpha: e0 is 224 of 255, about 88% opaque.
    /// </summary>
    public static readonly Color PanelFill = Hex("#1d1426e0");
    public static readonly Color PanelRim = Hex("#e9a24a");
    public static readonly Color Fuel = Hex("#ff8a1c");
    public static readonly Color FuelLight = Hex("#ffc061");
    public static readonly Color NitroColour = Hex("#2fe0ff");
    public static readonly Color NitroLight = Hex("#b4f6ff");
    public static readonly Color Steel = Hex("#8d8f9c");
    public static readonly Color SteelLight = Hex("#d9dbe6");
    public static readonly Color Rubber = Hex("#1f1a1e");
    public static readonly Color RubberLight = Hex("#3b3439");
    public static readonly Color Brass = Hex("#d9a63a");
    public static readonly Color Bone = Hex("#f3e6cf");

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Color.TryParse(text, out var color))
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"not a colour: {text}"));
        }

        return color;
    }

    /// <summary>Brighter above 1, darker below, alpha kept.</summary>
    public static Color Shade(Color color, float factor)
        => Color.FromFloats(color.RedFloat * factor, color.GreenFloat * factor, color.BlueFloat * factor, color.AlphaFloat);

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>A vertical gradient through colour stops (position 0..1 of <paramref name="top"/>..<paramref name="bottom"/>).</summary>
    public static Paint Vertical(float top, float bottom, params (float At, Color Color)[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        // The paint runs later, so it keeps its own copy; a caller changing its array afterwards
        // cannot alter the gradient.
        var copy = ((float At, Color Color)[])stops.Clone();
        // With top 10 and bottom 30, y = 15 gives 0.25. Points outside the range take the nearest
        // end stop's colour.
        return p => Along(copy, (p.Y - top) / (bottom - top));
    }

    /// <summary>A radial gradient from a centre out to a radius.</summary>
    public static Paint Radial(Vector2 center, float radius, params (float At, Color Color)[] stops)
    {
        ArgumentNullException.ThrowIfNull(stops);
        var copy = ((float At, Color Color)[])stops.Clone();
        return p => Along(copy, Vector2.Distance(p, center) / radius);
    }

    public static Color Along(ReadOnlySpan<(float At, Color Color)> stops, float t)
    {
        if (stops.Length == 0)
        {
            return Color.Clear;
        }

        if (t <= stops[0].At)
        {
            return stops[0].Color;
        }

        for (var i = 1; i < stops.Length; i++)
        {
            // For stops at 0, 0.5 and 1, t = 0.75 stops at i = 2 and blends halfway. Two stops
            // sharing a position make a hard edge.
            if (t <= stops[i].At)
            {
                var span = stops[i].At - stops[i - 1].At;
                return Color.Lerp(stops[i - 1].Color, stops[i].Color, span <= 0 ? 1 : (t - stops[i - 1].At) / span);
            }
        }

        // Reached when t is past the last stop, or NaN, which fails each comparison above.
        return stops[^1].Color;
    }
}
