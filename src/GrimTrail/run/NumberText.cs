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
