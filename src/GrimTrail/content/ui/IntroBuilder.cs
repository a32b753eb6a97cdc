using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.World;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>
/// The first day's panels on the run canvas: the caption panel of the cut-scene and the controls hint
/// shown once the player takes over. A level with an intro fills in its captions.
/// </summary>
public sealed class IntroUi : Component
{
    public GameObject? panel_intro;
    public GameObject? panel_controller;
    public GameObject? cont;
    public UiText[] captions = [];

    /// <summary>Puts the level's captions into the caption slots; the caption objects the intro shows in turn.</summary>
    public GameObject[] Captions(IReadOnlyList<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        var shown = new GameObject[Math.Min(texts.Count, captions.Length)];
        for (var i = 0; i < shown.Length; i++)
        {
            captions[i].Text = texts[i];
            shown[i] = captions[i].GameObject;
        }

        return shown;
    }

    /// <summary>A level with a cut-scene opens with its caption panel and keeps the pedals back until it ends.</summary>
    public void PrepareFirstDay()
    {
        panel_intro?.SetActive(true);
        panel_controller?.SetActive(false);
    }
}

public static class IntroBuilder
{
    public const int CaptionSlots = 3;

    public static IntroUi Build(Canvas canvas, ArtLibrary art, GameObject panelController)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var root = canvas.GameObject;

        var panel = Image(root, "panel_intro", Bottom, new Vector2(0, 150), new Vector2(960, 112), art.CaptionPanel).GameObject;
        var captions = new UiText[CaptionSlots];
        for (var i = 0; i < captions.Length; i++)
        {
            captions[i] = Text(panel, $"txt_intro_{i}", Center, Vector2.Zero, new Vector2(900, 96), string.Empty, 34);
            captions[i].GameObject.SetActive(false);
        }

        panel.SetActive(false);

        // Shown when the player takes over on the first day, then gone after a while.
        var hint = Image(root, "controls_hint", Top, new Vector2(0, -170), new Vector2(760, 70), art.Panel(760, 70)).GameObject;
        Text(hint, "txt_hint", Center, Vector2.Zero, new Vector2(740, 60), KeyHint(Persistence.Profile.Of(root.Runtime)), 26);
        hint.AddComponent(new DestroyAfter { seconds = 7 });

        // A tall window: the hint under the progress track, which runs under the HUD's panels there, and
        // the caption card, wider than the window, drawn smaller.
        root.AddComponent<UiShapeLayout>()
            .Add(hint.GetComponent<UiRect>()!, r => r.AnchoredPosition = new Vector2(0, -170), r => r.AnchoredPosition = new Vector2(0, -HudBuilder.TallTrackTop - 50))
            .Add(panel.GetComponent<UiRect>()!, r => r.Scale = Vector2.One, r => r.Scale = new Vector2(0.88f));
        hint.SetActive(false);

        return root.AddComponent(new IntroUi
        {
            panel_intro = panel,
            panel_controller = panelController,
            cont = hint,
            captions = captions,
        });
    }

    /// <summary>The hint's line with the player's own keys: "W / ↑ gas    Shift nitro    A D / ← → lean    Esc pause" by default.</summary>
    public static string KeyHint(Engine.Storage.IPreferences profile)
    {
        string Key(int index) => Vehicles.ControlKeys.NameOf(Vehicles.ControlKeys.KeyOf(profile, index));
        return $"{Key(0)} / \u2191 gas    {Key(1)} nitro    {Key(2)} {Key(3)} / \u2190 \u2192 lean    {Key(4)} pause";
    }
}
