using System.Buffers.Binary;
using System.Text;

namespace GrimTrail.Engine.Ui;

/// <summary>Measures a run of text at a letter height in window pixels: its drawn width.</summary>
public interface ITextMeasurer
{
    /// <summary>The width of <paramref name="text"/> drawn <paramref name="pixelSize"/> high, its letter spacing included.</summary>
    float MeasureWidth(string text, float pixelSize);
}

/// <summary>
/// The advance widths of a TrueType font, read from the file the window draws with, measured as the
/// window library measures: the font is loaded at the next size up on <see cref="Sizes"/>, each glyph's
/// advance rounded down to whole pixels at that size, then scaled to the size drawn, with a letter
/// spacing of a 24th of the size between glyphs; a glyph without an outline (a no-break space)
/// has no advance, the plain space excepted. No kerning, as the window library has none. So a
/// headless layout measures a label exactly as wide as the window draws it.
/// </summary>
public sealed class FontMetrics : ITextMeasurer
{
    /// <summary>The font sizes the UI is drawn in; a text takes the next size up from its own.</summary>
    public static readonly IReadOnlyList<int> Sizes = [12, 14, 16, 18, 20, 24, 28, 32, 36, 40, 48, 56, 64, 72, 84, 96, 112, 128, 160];

    private readonly byte[] data;
    private readonly int horizontalMetrics;
    private readonly int metricsCount;
    private readonly int unitsHigh;
    private readonly int characterMap;
    private readonly int glyphLocations = -1;
    private readonly bool longLocations;
    private readonly Dictionary<int, int> glyphs = [];

    private FontMetrics(byte[] data)
    {
        this.data = data;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        int head = -1, horizontalHeader = -1;
        horizontalMetrics = -1;
        characterMap = -1;
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + (16 * i);
            var tag = Encoding.ASCII.GetString(data, entry, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(entry + 8));
            switch (tag)
            {
                case "head":
                    head = offset;
                    break;
                case "hhea":
                    horizontalHeader = offset;
                    break;
                case "loca":
                    glyphLocations = offset;
                    break;
                case "hmtx":
                    horizontalMetrics = offset;
                    break;
                case "cmap":
                    characterMap = FindUnicodeMap(offset);
                    break;
            }
        }

        if (head < 0 || horizontalHeader < 0 || horizontalMetrics < 0 || characterMap < 0)
        {
            throw new InvalidDataException("the font has no head, hhea, hmtx or Unicode cmap table");
        }

        longLocations = Short(head + 50) != 0;

        // The height the window library scales to: ascender minus descender.
        unitsHigh = Short(horizontalHeader + 4) - Short(horizontalHeader + 6);
        metricsCount = UShort(horizontalHeader + 34);
        if (unitsHigh <= 0 || metricsCount == 0)
        {
            throw new InvalidDataException("the font's horizontal header is empty");
        }
    }

    /// <summary>Reads a TrueType file; throws <see cref="IOException"/> or <see cref="InvalidDataException"/> when it cannot.</summary>
    public static FontMetrics Load(string path) => FromBytes(File.ReadAllBytes(path));

    public static FontMetrics FromBytes(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            return new FontMetrics(file);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the font file is cut short");
        }
    }

    /// <summary>The size a text of <paramref name="pixelSize"/> is drawn from: the next size up (the largest past it).</summary>
    public static int SizeFor(float pixelSize)
    {
        for (var i = 0; i < Sizes.Count; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                return Sizes[i];
            }
        }

        return Sizes[^1];
    }

    public float MeasureWidth(string text, float pixelSize)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0)
        {
            return 0;
        }

        var baseSize = SizeFor(pixelSize);
        var scale = baseSize / (float)unitsHigh;
        var width = 0f;
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            count++;
            if (rune.Value != '\n')
            {
                width += (int)(Advance(rune.Value) * scale);
            }
        }

        return (width * (pixelSize / baseSize)) + ((count - 1) * (pixelSize / 24));
    }

    /// <summary>A character's advance in font units; 0 for one the font lacks.</summary>
    private int Advance(int codepoint)
    {
        if (!glyphs.TryGetValue(codepoint, out var glyph))
        {
            glyph = glyphs[codepoint] = GlyphIndex(codepoint);
        }

        // The window library gives a glyph without an outline no advance, the space alone excepted.
        if (glyph == 0 || (codepoint != ' ' && IsEmpty(glyph)))
        {
            return 0;
        }

        var entry = Math.Min(glyph, metricsCount - 1);
        return UShort(horizontalMetrics + (4 * entry));
    }

    private bool IsEmpty(int glyph)
    {
        if (glyphLocations < 0)
        {
            return false;
        }

        return longLocations
            ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(glyphLocations + (4 * glyph))) == BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(glyphLocations + (4 * glyph) + 4))
            : UShort(glyphLocations + (2 * glyph)) == UShort(glyphLocations + (2 * glyph) + 2);
    }

    private int FindUnicodeMap(int table)
    {
        var count = UShort(table + 2);
        var found = -1;
        for (var i = 0; i < count; i++)
        {
            var record = table + 4 + (8 * i);
            var platform = UShort(record);
            var encoding = UShort(record + 2);
            var offset = table + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            var format = UShort(offset);
            if ((format == 4 || format == 12) && (platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10))))
            {
                // A full-range map wins over the basic plane's.
                if (found < 0 || format == 12)
                {
                    found = offset;
                }
            }
        }

        return found;
    }

    private int GlyphIndex(int codepoint)
    {
        var map = characterMap;
        if (UShort(map) == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(map + 12));
            for (var i = 0; i < groups; i++)
            {
                var group = map + 16 + (12 * i);
                var start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group));
                var end = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 4));
                if (codepoint >= start && codepoint <= end)
                {
                    return (int)(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(group + 8)) + (codepoint - start));
                }
            }

            return 0;
        }

        if (codepoint > 0xFFFF)
        {
            return 0;
        }

        var segments = UShort(map + 6) / 2;
        var ends = map + 14;
        var starts = ends + (2 * segments) + 2;
        var deltas = starts + (2 * segments);
        var ranges = deltas + (2 * segments);
        for (var i = 0; i < segments; i++)
        {
            if (codepoint > UShort(ends + (2 * i)))
            {
                continue;
            }

            var start = UShort(starts + (2 * i));
            if (codepoint < start)
            {
                return 0;
            }

            var delta = Short(deltas + (2 * i));
            var rangeAt = ranges + (2 * i);
            var range = UShort(rangeAt);
            if (range == 0)
            {
                return (codepoint + delta) & 0xFFFF;
            }

            var glyph = UShort(rangeAt + range + (2 * (codepoint - start)));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private int UShort(int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));

    private short Short(int at) => BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(at));
}
