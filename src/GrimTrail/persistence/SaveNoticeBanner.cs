using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Persistence;

/// <summary>
/// Kept across screen loads and drawn over every screen: a strip saying "Progress cannot be saved: "
/// and why, for as long as the host's saves fail. When the profile could not be opened at start, it
/// first asks the player to quit or to play without saving.
/// </summary>
public sealed class SaveNoticeBanner : Component
{
    /// <summary>Above every screen's canvas and the advert card.</summary>
    public const int SortingOrder = 1100;

    private SaveNotice notice = null!;
    private GameObject strip = null!;
    private UiText label = null!;
    private GameObject? question;
    private string? shown;
    private string? shownReason;

    /// <summary>The strip's text while it shows; null otherwise.</summary>
    public string? Text => strip.ActiveSelf ? shown : null;

    /// <summary>Whether the quit-or-play question is open.</summary>
    public bool IsAsking => question is { ActiveSelf: true };

    /// <summary>Builds the banner on a kept object, unless the host gave no save notice.</summary>
    public static SaveNoticeBanner? Create(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<SaveNotice>() is not { } notice)
        {
            return null;
        }

        var art = ArtLibrary.Of(runtime);
        var root = runtime.PersistentScreen.CreateObject("SaveNotice");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;

        // A thin band along the top edge, above the panels' text: it hides nothing the player reads and
        // takes no clicks.
        var strip = Image(root, "save_notice", Top, Vector2.Zero, new Vector2(1000, 24), null).GameObject;
        strip.GetComponent<UiImage>()!.Color = new Color(132, 24, 20);
        var label = Text(strip, "txt_save_notice", Center, Vector2.Zero, new Vector2(980, 22), string.Empty, 16, outline: false);
        strip.SetActive(false);

        GameObject? question = null;
        if (notice.OpenProblem is { } reason)
        {
            (question, var panel) = DimmedPanel(root, "save_question", new Vector2(760, 340), art);
            Modal(question);
            Text(panel, "txt_title", Top, new Vector2(0, -24), new Vector2(700, 56), "Progress cannot be saved", 40).Color = new Color(255, 208, 90);
            var why = Text(panel, "txt_reason", Top, new Vector2(0, -92), new Vector2(700, 110), Wrap(reason, 60, 4), 20, outline: false);
            why.Color = new Color(226, 208, 192);
            Text(panel, "txt_offer", Top, new Vector2(0, -206), new Vector2(700, 34), "Nothing you do in this game will be kept.", 24, outline: false);
            var quit = Button(art, panel, "btn_quit_unsaved", Bottom, new Vector2(-180, 26), new Vector2(300, 64), "Quit");
            var play = Button(art, panel, "btn_play_unsaved", Bottom, new Vector2(180, 26), new Vector2(300, 64), "Play without saving");
            quit.OnClick.AddListener(notice.Quit);
            var asked = question;
            play.OnClick.AddListener(() => asked.SetActive(false));
        }

        return root.AddComponent(new SaveNoticeBanner { notice = notice, strip = strip, label = label, question = question });
    }

    /// <summary>Breaks a text at spaces into lines of at most <paramref name="width"/> characters, at most <paramref name="lines"/> of them.</summary>
    internal static string Wrap(string text, int width, int lines)
    {
        var result = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var piece = word;
            while (piece.Length > 0)
            {
                var room = line.Length == 0 ? width : width - line.Length - 1;
                if (piece.Length <= room)
                {
                    line.Append(line.Length == 0 ? "" : " ").Append(piece);
                    piece = "";
                }
                else if (line.Length > 0)
                {
                    result.Add(line.ToString());
                    line.Clear();
                }
                else
                {
                    // A word longer than a line (a path) is cut where the line ends.
                    result.Add(piece[..width]);
                    piece = piece[width..];
                }
            }
        }

        if (line.Length > 0)
        {
            result.Add(line.ToString());
        }

        if (result.Count > lines)
        {
            result = result[..lines];
            var last = result[^1];
            result[^1] = (last.Length >= width ? last[..(width - 3)] : last) + "...";
        }

        return string.Join("\n", result);
    }

    protected override void OnUpdate()
    {
        // The reason is compared each frame; the notice's text is built only when it changes.
        var reason = IsAsking ? null : notice.Problem;
        if (reason == shownReason)
        {
            return;
        }

        shownReason = reason;
        shown = reason is null ? null : SaveNotice.Prefix + reason;
        if (shown is not null)
        {
            label.Text = shown;
        }

        strip.SetActive(shown is not null);
    }
}
