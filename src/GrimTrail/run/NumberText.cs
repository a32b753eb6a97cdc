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
/// Writes a float, after a fixed prefix, to a label in plain decimal form: the shortest digits that
/// read back as the same float, never an exponent (1E-07 reads 0.0000001). Formatted again only when
/// the value changes. A long reading gets a smaller letter, so that it stays inside its label.
/// </summary>
public sealed class DecimalText(string prefix = "")
{
    // Widths of the bold font's glyphs, in letter heights: a figure, and the point or colon.
    private const float FigureWidth = 0.62f;
    private const float PointWidth = 0.37f;

    private string text = string.Empty;
    private float shown;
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

    /// <summary>The plain decimal form of <paramref name="value"/>; a value that is not a number reads 0.</summary>
    public static string Plain(float value)
    {
        // Negative zero and the non-finite values have no digits worth showing.
        if (value == 0 || !float.IsFinite(value))
        {
            return "0";
        }

        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        var e = shortest.IndexOf('E', StringComparison.Ordinal);
        if (e < 0)
        {
            return shortest;
        }

        // d.dddE±x: move the point x places, padding with zeros.
        var negative = shortest[0] == '-';
        var mantissa = shortest[(negative ? 1 : 0)..e];
        var exponent = int.Parse(shortest.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var point = mantissa.IndexOf('.', StringComparison.Ordinal);
        var digits = point < 0 ? mantissa : mantissa.Remove(point, 1);
        var place = (point < 0 ? mantissa.Length : point) + exponent;
        string plain;
        if (place <= 0)
        {
            plain = "0." + new string('0', -place) + digits;
        }
        else if (place >= digits.Length)
        {
            plain = digits + new string('0', place - digits.Length);
        }
        else
        {
            plain = digits[..place] + "." + digits[place..];
        }

        return negative ? "-" + plain : plain;
    }

    public string Text(float value)
    {
        if (!hasShown || !value.Equals(shown))
        {
            shown = value;
            hasShown = true;
            text = string.Concat(prefix, Plain(value));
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
