/*
 * Checks how RichText.Parse splits tagged text into styled runs and how a UiText label exposes
 * them. The theory sends each case through Parse and flattens the runs with Describe, so an
 * expectation is one readable string. The label test goes through the Text property instead and
 * uses Version to tell a real change from the same text set again.
 */
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Engine.Tests.Ui;

public sealed class RichTextTests
{
    // Runs written as text[style] with style: colour hex, s=size, b=bold, and the line when not 0.
    public static TheoryData<string, string> Cases => new()
    {
        { "plain words", "plain words" },
        { "120<color=lime> $</color>", "120 + ' $'[#00FF00FF]" },
        { "<color=#FF8000>hot</color>", "hot[#FF8000FF]" },
        { "<color=\"red\">quoted</color>", "quoted[#FF0000FF]" },
        { "<color=red>a<b>b</b>c</color>", "a[#FF0000FF] + b[#FF0000FF b] + c[#FF0000FF]" },
        { "<size=40>big</size> small", "big[s40] + ' small'" },
        { "<blink>x</blink>", "<blink>x</blink>" },
        { "<b>never closed", "<b>never closed" },
        { "stray </b> end", "stray </b> end" },
        { "<b><color=red>x</b></color>", "<b> + x</b>[#FF0000FF]" },
        { "<color=notacolour>x</color>", "<color=notacolour>x</color>" },
        { "<size=-3>x</size>", "<size=-3>x</size>" },
        { "a < b > c", "a < b > c" },
        { "<<b>x</b>", "< + x[b]" },
        { "one\ntwo <b>three</b>", "one + 'two '[1] + three[b 1]" },
        { "<", "<" },
        { "", "" },
    };

    /// <summary>
    /// Where bold and colour tags cross, the colour pair is honoured and both bold tags stay as
    /// characters, one before the coloured run and one inside it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Tags_style_their_runs_and_anything_malformed_stays_as_typed(string text, string expected)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, runs);
        Assert.Equal(expected, Describe(runs));
    }

    [Fact]
    public void A_label_parses_once_per_change_and_reads_without_tags()
    {
        var label = new UiText { Text = "<color=lime>max.</color>" };
        var version = label.Version;

        // An equal string must not count as a change, even though it is assigned again.
        label.Text = "<color=lime>max.</color>";
        Assert.Equal(version, label.Version);
        Assert.Equal("max.", label.PlainText);

        label.Text = "25<color=lime> $</color>";
        Assert.Equal(version + 1, label.Version);
        Assert.Equal("25 $", label.PlainText);
        // The second text gives two runs, the plain 25 and the lime remainder, hence index 1.
        Assert.Equal(Color.Lime, label.Runs[1].Color);
    }

    /// <summary>
    /// Style parts are added in a fixed order (colour, size, b, line), which expectations must
    /// follow; an empty list gives an empty string.
    /// </summary>
    private static string Describe(List<TextRun> runs) => string.Join(" + ", runs.Select(run =>
    {
        var style = new List<string>();
        if (run.Color is { } color)
        {
            style.Add(color.ToString());
        }

        if (run.Size is { } size)
        {
            style.Add($"s{size}");
        }

        if (run.Bold)
        {
            style.Add("b");
        }

        if (run.Line != 0)
        {
            style.Add(run.Line.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Quotes appear only when trimming would change the text, so that spaces at a run's edge
        // show.
        var text = run.Text != run.Text.Trim() ? $"'{run.Text}'" : run.Text;
        return style.Count == 0 ? text : $"{text}[{string.Join(' ', style)}]";
    }));
}
