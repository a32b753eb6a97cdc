using System.Globalization;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Run;

/// <summary>
/// Writes a whole number, after a fixed prefix, to a label; the text is only formatted again when the
/// number changes, so a steady HUD costs no strings.
/// </summary>
internal sealed class NumberText(string prefix = "", string suffix = "")
{
    private string text = string.Empty;
    private int shown;
    private bool hasShown;

    public string Text(int value)
    {
        if (!hasShown || value != shown)
        {
            shown = value;
            hasShown = true;
            text = prefix.Length == 0 && suffix.Length == 0
                ? value.ToString(CultureInfo.InvariantCulture)
                : string.Concat(prefix, value.ToString(CultureInfo.InvariantCulture), suffix);
        }

        return text;
    }

    public void Show(UiText? label, int value)
    {
        if (label is not null)
        {
            label.Text = Text(value);
        }
    }
}

/// <summary>
/// Writes a float, after a fixed prefix, to a label in plain decimal form with one decimal place
/// (":14.6", ":0.0"): never an exponent, never "-0.0", always the invariant culture. Formatted again
/// only when the shown tenth changes, so float noise neither costs strings nor makes the text flicker.
/// A long reading gets a smaller letter, so that it stays inside its label.
/// </summary>
public sealed class DecimalText(string prefix = "")
{
    // Widths of the bold font's glyphs, in letter heights: a figure, and the point or colon.
    private const float FigureWidth = 0.62f;
    private const float PointWidth = 0.37f;

    // Beyond this the readout stops growing: no speed the game reaches comes near it.
    private const double Largest = 999999.9;

    private string text = string.Empty;
    private long shownTenths;
    private bool hasShown;
    private string fitted = string.Empty;
    private float fullSize = -1;

    /// <summary>The letter height at which <paramref name="text"/> fits <paramref name="width"/>, at most <paramref name="size"/>.</summary>
    public static float FitSize(string text, float width, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        var ems = 0f;
        foreach (var c in text)
        {
            ems += char.IsAsciiDigit(c) ? FigureWidth : c == '-' ? 0.42f : PointWidth;
        }

        return ems <= 0 || width <= 0 ? size : MathF.Min(size, MathF.Floor(width * 0.96f / ems));
    }

    /// <summary>The value rounded to tenths (halves away from zero), as a whole count of tenths; not a number reads 0.</summary>
    public static long Tenths(float value)
    {
        if (!float.IsFinite(value))
        {
            return 0;
        }

        var clamped = Math.Clamp((double)value, -Largest, Largest);
        return (long)Math.Round(clamped * 10, MidpointRounding.AwayFromZero);
    }

    /// <summary>The plain decimal form of <paramref name="value"/> with one decimal place; a value that is not a number reads 0.0.</summary>
    public static string Plain(float value) => FromTenths(Tenths(value));

    private static string FromTenths(long tenths)
    {
        // Whole tenths are exact in integers: no float digits can leak into the text.
        var negative = tenths < 0;
        var magnitude = Math.Abs(tenths);
        var whole = (magnitude / 10).ToString(CultureInfo.InvariantCulture);
        var tenth = (char)('0' + (int)(magnitude % 10));
        return negative ? string.Concat("-", whole, ".", tenth.ToString()) : string.Concat(whole, ".", tenth.ToString());
    }

    public string Text(float value)
    {
        var tenths = Tenths(value);
        if (!hasShown || tenths != shownTenths)
        {
            shownTenths = tenths;
            hasShown = true;
            text = string.Concat(prefix, FromTenths(tenths));
        }

        return text;
    }

    public void Show(UiText? label, float value)
    {
        if (label is null)
        {
            return;
        }

        label.Text = Text(value);
        if (!ReferenceEquals(fitted, label.Text))
        {
            // The label's own letter height is the largest it is ever shown at.
            if (fullSize < 0)
            {
                fullSize = label.FontSize;
            }

            fitted = label.Text;
            label.FontSize = FitSize(fitted, label.Rect.Size.X, fullSize);
        }
    }
}
