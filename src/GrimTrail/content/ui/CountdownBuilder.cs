/*
 * Builds the count-down's text and its beep source under one root object, returned inactive and
 * with empty text, so the root must be activated before the text can show.
 */
using System.Numerics;
using GrimTrail.Content.Sound;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The count-down: a big centred text over the road and the source its beeps play on.</summary>
public sealed record CountdownRefs(GameObject timer_go, UiText txt, AudioSource audio);

public static class CountdownBuilder
{
    public static CountdownRefs Build(Canvas canvas, SoundLibrary sounds)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(sounds);
        var root = Node(canvas.GameObject, "timer_go", Center, new Vector2(0, 100), new Vector2(520, 200));
        var text = Text(root, "txt", Center, Vector2.Zero, new Vector2(520, 200), string.Empty, 140);
        // The lookup needs a UiOutline on the text's object, so the Text call above must not pass
        // outline: false as the advert card's plain lines do.
        text.GameObject.GetComponent<UiOutline>()!.EffectDistance = new Vector2(4, -4);
        var audio = root.AddComponent(new AudioSource { Clip = sounds.Beep, Group = AudioMixer.SfxGroup });
        root.SetActive(false);
        return new CountdownRefs(root, text, audio);
    }
}
