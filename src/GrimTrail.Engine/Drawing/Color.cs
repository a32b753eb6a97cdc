/*
 * Converts colours between bytes, 0..1 floats and text, and blends or tints them. TryParse sends
 * text that starts with '#' to TryParseHex and everything else to TryFromName; both report failure
 * by returning false and do not throw. Float input passes through ToByte, which clamps and rounds,
 * while Lerp and the product work on the bytes through Mix and Multiply. Values are immutable, so
 * each operation returns a new colour and the named constants can be shared freely.
 */
using System.Globalization;

namespace GrimTrail.Engine.Drawing;

/// <summary>A colour of four bytes, red, green, blue and alpha (255 is opaque).</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(255, 0, 0);
    /// <summary>
    /// Half-strength green, as in the web colour names; the full (0, 255, 0) is Lime.
    /// </summary>
    public static readonly Color Green = new(0, 128, 0);
    public static readonly Color Blue = new(0, 0, 255);
    public static readonly Color Yellow = new(255, 255, 0);
    public static readonly Color Cyan = new(0, 255, 255);
    public static readonly Color Magenta = new(255, 0, 255);
    public static readonly Color Grey = new(128, 128, 128);
    public static readonly Color Lime = new(0, 255, 0);
    public static readonly Color Orange = new(255, 165, 0);
    public static readonly Color Brown = new(165, 42, 42);
    public static readonly Color Purple = new(128, 0, 128);
    public static readonly Color Navy = new(0, 0, 128);
    public static readonly Color Teal = new(0, 128, 128);
    public static readonly Color Olive = new(128, 128, 0);
    public static readonly Color Maroon = new(128, 0, 0);
    public static readonly Color Silver = new(192, 192, 192);
    public static readonly Color DarkBlue = new(0, 0, 160);
    public static readonly Color LightBlue = new(173, 216, 230);

    /// <summary>A colour from components in 0..1 (clamped).</summary>
    public static Color FromFloats(float r, float g, float b, float a = 1)
        => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    public float RedFloat => R / 255f;

    public float GreenFloat => G / 255f;

    public float BlueFloat => B / 255f;

    public float AlphaFloat => A / 255f;

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>
    /// The argument's type picks the scale: WithAlpha(1f) is opaque, but WithAlpha(1) binds to the
    /// byte overload, because the constant fits a byte, and gives an alpha of 1 out of 255.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>Blends from <paramref name="from"/> to <paramref name="to"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        // NaN is tested first because Clamp would pass it through to the byte conversion in Mix.
        t = float.IsNaN(t) ? 0 : Math.Clamp(t, 0, 1);
        return new Color(
            Mix(from.R, to.R, t),
            Mix(from.G, to.G, t),
            Mix(from.B, to.B, t),
            Mix(from.A, to.A, t));
    }

    /// <summary>Component-wise product, as a tint multiplies a graphic's own colour.</summary>
    public static Color operator *(Color left, Color right)
        => new(Multiply(left.R, right.R), Multiply(left.G, right.G), Multiply(left.B, right.B), Multiply(left.A, right.A));

    public static Color Multiply(Color left, Color right) => left * right;

    /// <summary>
    /// Reads a colour name as rich text knows them ("lime", "red", ...) or a hex code
    /// "#RGB", "#RRGGBB" or "#RRGGBBAA". Case does not matter. Nothing is allocated.
    /// </summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Color color)
    {
        text = text.Trim();
        // A lone "#" fails the length test and goes on to the name lookup, which knows no such
        // name and returns false.
        if (text.Length > 1 && text[0] == '#')
        {
            return TryParseHex(text[1..], out color);
        }

        return TryFromName(text, out color);
    }

    /// <summary>The colour a rich-text colour name stands for.</summary>
    public static bool TryFromName(ReadOnlySpan<char> name, out Color color)
    {
        // On failure the caller gets all four bytes zero, alpha included. That equals Clear, since
        // default skips the constructor's alpha of 255.
        color = default;
        Span<char> lower = stackalloc char[16];
        // The length is checked before the copy because ToLowerInvariant writes nothing when the
        // destination is too short. Sixteen characters leave room to spare: the longest names,
        // such as "lightblue", have nine.
        if (name.Length is 0 or > 16)
        {
            return false;
        }

        name.ToLowerInvariant(lower);
        // Cut to the name's own length, since the switch compares whole contents: "Red" must be
        // matched as three characters, not as the full sixteen of the buffer.
        lower = lower[..name.Length];
        switch (lower)
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "clear": color = Clear; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "cyan": case "aqua": color = Cyan; return true;
            case "magenta": case "fuchsia": color = Magenta; return true;
            case "grey": case "gray": color = Grey; return true;
            case "lime": color = Lime; return true;
            case "orange": color = Orange; return true;
            case "brown": color = Brown; return true;
            case "purple": color = Purple; return true;
            case "navy": color = Navy; return true;
            case "teal": color = Teal; return true;
            case "olive": color = Olive; return true;
            case "maroon": color = Maroon; return true;
            case "silver": color = Silver; return true;
            case "darkblue": color = DarkBlue; return true;
            case "lightblue": color = LightBlue; return true;
            default: return false;
        }
    }

    /// <summary>"#RRGGBBAA".</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");

    private static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        // AllowHexSpecifier alone admits no sign, inner spaces or "0x" prefix. A value too large
        // for 32 bits fails here, and leading zeros beyond eight digits are turned away by the
        // length switch.
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        switch (hex.Length)
        {
            case 3:
                // Multiplying by 17 repeats a hex digit, so F becomes 255 and 8 becomes 136
                // (0x88): "#F80" reads as (255, 136, 0), the same as "#FF8800".
                color = new Color((byte)(((value >> 8) & 0xF) * 17), (byte)(((value >> 4) & 0xF) * 17), (byte)((value & 0xF) * 17));
                return true;
            case 6:
                // Each cast keeps only the low eight bits of the shifted value: for "#FFA500" the
                // shift by 8 leaves 0xFFA5, and the cast keeps A5, which is 165. Alpha stays at
                // its default of 255.
                color = new Color((byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            case 8:
                // With eight digits red moves to the top byte and alpha takes the lowest, so the
                // shifts differ from the six-digit case.
                color = new Color((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Rounds to the nearest step, with halves going to the even number: 0.5 gives 127.5 and so
    /// 128. NaN becomes 0.
    /// </summary>
    private static byte ToByte(float value) => float.IsNaN(value) ? (byte)0 : (byte)MathF.Round(Math.Clamp(value, 0, 1) * 255);

    /// <summary>
    /// The difference is taken as an int, so it may be negative: from 200 to 100 at 0.25 gives 175.
    /// The result fits a byte only because Lerp has already limited t to 0..1.
    /// </summary>
    private static byte Mix(byte from, byte to, float t) => (byte)MathF.Round(from + ((to - from) * t));

    /// <summary>
    /// Adding 127 before the integer division rounds to nearest instead of down: 10 times 100 gives
    /// 1127 / 255 = 4, where plain division would give 3. Multiplying by 255 leaves a component
    /// unchanged, so White is a neutral tint.
    /// </summary>
    private static byte Multiply(byte left, byte right) => (byte)(((left * right) + 127) / 255);
}
