/*
 * Turns label text with inline tags into styled runs in three passes over one tag list. FindTags
 * collects everything that reads as a valid tag, Match marks those that pair up, and Emit walks
 * the characters, consuming matched tags as style changes and copying the rest as text. Tags are
 * stored in text order, which Emit relies on to keep a single forward index. ToPlainText rebuilds
 * the visible text from the same runs, so both agree on which tags count.
 */
using System.Globalization;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// A piece of a text line with one style. <see cref="Color"/> and <see cref="Size"/> are unset where
/// the text's own colour and size apply.
/// </summary>
public readonly record struct TextRun(string Text, int Line, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// Inline tags of labels: <c>&lt;color=lime&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> (or #RRGGBBAA),
/// <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c> and <c>&lt;size=N&gt;</c>, each closed by its end tag and nested
/// properly. A tag that is unknown, malformed, unclosed or closed out of turn stays in the text as typed.
/// </summary>
public static class RichText
{
    private enum TagName
    {
        Color,
        Bold,
        Italic,
        Size,
    }

    /// <summary>Splits <paramref name="text"/> into styled runs, one line after another, into <paramref name="runs"/> (cleared first).</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        runs.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (!text.Contains('<') && !text.Contains('\n'))
        {
            runs.Add(new TextRun(text, 0, null, null, false, false));
            return;
        }

        var tags = FindTags(text);
        Match(tags);
        Emit(text, tags, runs);
    }

    /// <summary>The text as it reads on screen, tags taken out.</summary>
    public static string ToPlainText(string? text)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('<'))
        {
            return text ?? string.Empty;
        }

        var runs = new List<TextRun>();
        Parse(text, runs);
        var builder = new System.Text.StringBuilder(text.Length);
        var line = 0;
        foreach (var run in runs)
        {
            for (; line < run.Line; line++)
            {
                builder.Append('\n');
            }

            builder.Append(run.Text);
        }

        return builder.ToString();
    }

    /// <summary>
    /// Returns candidates in text order and without overlap; whether each has a partner is not yet
    /// known.
    /// </summary>
    private static List<Tag> FindTags(string text)
    {
        var tags = new List<Tag>();
        var index = 0;
        while ((index = text.IndexOf('<', index)) >= 0)
        {
            var end = text.IndexOf('>', index + 1);
            if (end < 0)
            {
                // With no '>' left, no later '<' can be closed either.
                break;
            }

            // A second '<' before the '>' means the first is plain text. In "a < b <b>" the search
            // restarts at the '<' of "<b>" instead of reading " b <b" as a tag.
            var nextOpen = text.IndexOf('<', index + 1, end - index - 1);
            if (nextOpen >= 0)
            {
                index = nextOpen;
                continue;
            }

            if (TryReadTag(text.AsSpan(index + 1, end - index - 1), out var tag))
            {
                // Length counts both brackets: "<b>" at index 5 gives Start 5, end 7 and Length 3.
                tags.Add(tag with { Start = index, Length = end - index + 1 });
                index = end + 1;
            }
            else
            {
                index++;
            }
        }

        return tags;
    }

    /// <summary>
    /// Reads the part between the brackets, such as "color=lime" or "/b". Start and Length are left
    /// for FindTags to fill in, and the tag has meaning only when the result is true.
    /// </summary>
    private static bool TryReadTag(ReadOnlySpan<char> body, out Tag tag)
    {
        tag = default;
        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        var equals = body.IndexOf('=');
        var nameText = (equals >= 0 ? body[..equals] : body).Trim();
        // Quotes around a value are optional, so size="20" and size=20 read alike.
        var value = equals >= 0 ? body[(equals + 1)..].Trim().Trim('"').Trim('\'') : [];
        TagName name;
        if (nameText.Equals("color", StringComparison.OrdinalIgnoreCase) || nameText.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            name = TagName.Color;
        }
        else if (nameText.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            name = TagName.Bold;
        }
        else if (nameText.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            name = TagName.Italic;
        }
        else if (nameText.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            name = TagName.Size;
        }
        else
        {
            return false;
        }

        if (closing)
        {
            tag = new Tag { Name = name, Closing = true };
            // An end tag takes no value: "</color=red>" is rejected and stays as text.
            return equals < 0;
        }

        switch (name)
        {
            case TagName.Color:
                if (equals < 0 || !Color.TryParse(value, out var color))
                {
                    return false;
                }

                tag = new Tag { Name = name, Color = color };
                return true;
            case TagName.Size:
                // Written as !(size > 0) so that NaN is refused along with zero and negative
                // sizes.
                if (equals < 0 || !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || float.IsInfinity(size))
                {
                    return false;
                }

                tag = new Tag { Name = name, Size = size };
                return true;
            default:
                tag = new Tag { Name = name };
                return equals < 0;
        }
    }

    // Pairs each end tag with the innermost open tag of its name; anything else stays as text.
    private static void Match(List<Tag> tags)
    {
        // Holds the indexes of openers still waiting for an end tag. Only the top one can be
        // closed, so in "<b><i></b></i>" the "</b>" meets the italic opener and stays text, "</i>"
        // then pairs, and "<b>" is left unmatched. An unclosed inner opener likewise keeps the
        // outer one from pairing.
        var open = new Stack<int>();
        for (var i = 0; i < tags.Count; i++)
        {
            var tag = tags[i];
            if (!tag.Closing)
            {
                open.Push(i);
            }
            else if (open.Count > 0 && tags[open.Peek()].Name == tag.Name)
            {
                var opener = open.Pop();
                // Tag is a struct, so the marked copy has to be written back into the list.
                tags[opener] = tags[opener] with { Matched = true };
                tags[i] = tag with { Matched = true };
            }
        }
    }

    /// <summary>
    /// Keeps the style in force while walking the text, and cuts a run wherever the style or the
    /// line changes.
    /// </summary>
    private static void Emit(string text, List<Tag> tags, List<TextRun> runs)
    {
        // Colours and sizes are stacked because an end tag must bring back the enclosing value;
        // bold and italic only need a nesting depth.
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var italic = 0;
        var line = 0;
        var builder = new System.Text.StringBuilder();
        var tagIndex = 0;

        void Flush()
        {
            if (builder.Length > 0)
            {
                runs.Add(new TextRun(
                    builder.ToString(),
                    line,
                    colors.Count > 0 ? colors.Peek() : null,
                    sizes.Count > 0 ? sizes.Peek() : null,
                    bold > 0,
                    italic > 0));
                builder.Clear();
            }
        }

        for (var i = 0; i < text.Length;)
        {
            // Unmatched tags are passed over here, so their characters fall through to the plain
            // copying below.
            while (tagIndex < tags.Count && (tags[tagIndex].Start < i || !tags[tagIndex].Matched))
            {
                tagIndex++;
            }

            if (tagIndex < tags.Count && tags[tagIndex].Start == i)
            {
                var tag = tags[tagIndex];
                // The text gathered so far belongs to the old style, so it must go out before the
                // tag changes it.
                Flush();
                Apply(tag, colors, sizes, ref bold, ref italic);
                i += tag.Length;
                tagIndex++;
                continue;
            }

            var c = text[i];
            if (c == '\n')
            {
                // Flushed before the line number rises, so the run keeps the line it was typed on.
                // Dropping '\r' below makes "\r\n" count as one break.
                Flush();
                line++;
            }
            else if (c != '\r')
            {
                builder.Append(c);
            }

            i++;
        }

        Flush();
    }

    /// <summary>
    /// Expects matched tags only. Their strict nesting means each Pop finds the value its own
    /// opener pushed, and the depths never fall below zero.
    /// </summary>
    private static void Apply(in Tag tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic)
    {
        var step = tag.Closing ? -1 : 1;
        switch (tag.Name)
        {
            case TagName.Color when tag.Closing:
                colors.Pop();
                break;
            case TagName.Color:
                colors.Push(tag.Color);
                break;
            case TagName.Size when tag.Closing:
                sizes.Pop();
                break;
            case TagName.Size:
                sizes.Push(tag.Size);
                break;
            case TagName.Bold:
                bold += step;
                break;
            case TagName.Italic:
                italic += step;
                break;
        }
    }

    /// <summary>
    /// Start is the index of the '&lt;'. Color and Size are set only on opening tags of that kind,
    /// and Matched stays false until Match finds the partner.
    /// </summary>
    private record struct Tag(int Start, int Length, TagName Name, bool Closing, Color Color, float Size, bool Matched);
}
