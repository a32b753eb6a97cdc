namespace GrimTrail.Engine.Ui;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A label. Its text may carry rich-text tags (<see cref="RichText"/>); they are parsed when the
/// text changes, and setting the same text again costs nothing.
/// </summary>
public sealed class UiText : UiGraphic
{
    private readonly List<TextRun> runs = [];
    private string text = string.Empty;
    private int lineCount;

    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (string.Equals(text, value, StringComparison.Ordinal))
            {
                return;
            }

            text = value;
            RichText.Parse(text, runs);
            lineCount = runs.Count == 0 ? 0 : runs[^1].Line + 1;
            Version++;
        }
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize { get; set; } = 32;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>The whole text in bold.</summary>
    public bool Bold { get; set; }

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public override bool RaycastTarget { get; set; }

    /// <summary>The styled pieces of the text, line by line.</summary>
    public IReadOnlyList<TextRun> Runs => runs;

    public int LineCount => lineCount;

    /// <summary>Bumped whenever the text (and so the runs) changed; a host can cache measurements by it.</summary>
    public int Version { get; private set; }

    /// <summary>The text without its tags, as it reads on screen.</summary>
    public string PlainText => RichText.ToPlainText(text);

    /// <summary>Horizontal place of the text: 0 left, 0.5 centre, 1 right.</summary>
    public float HorizontalAlignment => (int)Alignment % 3 * 0.5f;

    /// <summary>Vertical place of the text: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlignment => (int)Alignment / 3 * 0.5f;
}
