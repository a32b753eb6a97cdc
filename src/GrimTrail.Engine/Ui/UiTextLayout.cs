using GrimTrail.Engine.Drawing;

namespace GrimTrail.Engine.Ui;

/// <summary>
/// Where a label's runs go in its rectangle, in window pixels: each run's width (its trailing letter
/// spacing included), each line's width and height (the tallest run times the line spacing) and the
/// block's height. The host draws by it and the UI dump reports by it, so both place text alike.
/// </summary>
public sealed class UiTextLayout
{
    private UiTextLayout(float[] runWidths, float[] lineWidths, float[] lineHeights, float height)
    {
        RunWidths = runWidths;
        LineWidths = lineWidths;
        LineHeights = lineHeights;
        Height = height;
    }

    public IReadOnlyList<float> RunWidths { get; }

    public IReadOnlyList<float> LineWidths { get; }

    public IReadOnlyList<float> LineHeights { get; }

    public float Height { get; }

    /// <summary>A label's layout at <paramref name="scale"/> window pixels per unit of its font size.</summary>
    public static UiTextLayout Measure(UiText text, float scale, ITextMeasurer measurer)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measurer);
        var runs = text.Runs;
        var widths = new float[runs.Count];
        var lineWidths = new float[text.LineCount];
        var lineHeights = new float[text.LineCount];
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var size = (run.Size ?? text.FontSize) * scale;
            widths[i] = measurer.MeasureWidth(run.Text, size) + (size / 24);
            lineWidths[run.Line] += widths[i];
            lineHeights[run.Line] = MathF.Max(lineHeights[run.Line], size * text.LineSpacing);
        }

        var height = 0f;
        for (var i = 0; i < lineHeights.Length; i++)
        {
            if (lineHeights[i] == 0)
            {
                lineHeights[i] = text.FontSize * scale * text.LineSpacing;
            }

            height += lineHeights[i];
        }

        return new UiTextLayout(widths, lineWidths, lineHeights, height);
    }

    /// <summary>The window pixel a run's letters start at (its top-left), on a line whose top is <paramref name="lineTop"/>.</summary>
    public static System.Numerics.Vector2 RunPosition(UiText text, float x, float lineTop, float lineHeight, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        return new(MathF.Round(x), MathF.Round(lineTop + ((lineHeight - (size * text.LineSpacing)) * 0.8f) + (size * (text.LineSpacing - 1) * 0.5f)));
    }

    /// <summary>
    /// What the letters cover in window pixels when the label fills <paramref name="window"/>: from the
    /// first run's start to the last run's end of the widest line, from the top of the first line's
    /// letters to the foot of the last's; none for a label without runs.
    /// </summary>
    public Rect? DrawnExtent(UiText text, Rect window, float scale)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = text.Runs;
        if (runs.Count == 0)
        {
            return null;
        }

        var top = window.Y + ((window.Height - Height) * text.VerticalAlignment);
        float left = float.MaxValue, right = float.MinValue, upper = float.MaxValue, lower = float.MinValue;
        var lineTop = top;
        var runIndex = 0;
        for (var line = 0; line < LineHeights.Count; line++)
        {
            var x = window.X + ((window.Width - LineWidths[line]) * text.HorizontalAlignment);
            for (; runIndex < runs.Count && runs[runIndex].Line == line; runIndex++)
            {
                var run = runs[runIndex];
                var size = (run.Size ?? text.FontSize) * scale;
                var at = RunPosition(text, x, lineTop, LineHeights[line], size);
                var drawn = RunWidths[runIndex] - (size / 24);
                if (run.Bold || text.Bold)
                {
                    drawn += MathF.Max(1, size / 28);
                }

                if (run.Text.Length > 0)
                {
                    left = MathF.Min(left, at.X);
                    right = MathF.Max(right, at.X + drawn);
                    upper = MathF.Min(upper, at.Y);
                    lower = MathF.Max(lower, at.Y + size);
                }

                x += RunWidths[runIndex];
            }

            lineTop += LineHeights[line];
        }

        return left > right ? null : new Rect(left, upper, right - left, lower - upper);
    }
}
