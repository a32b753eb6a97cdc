using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Vehicles;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Content.Ui;

/// <summary>The driving pedals (they hold the virtual buttons of their names) and the pause button.</summary>
public sealed record ControlsRefs(
    GameObject panel_controller,
    OnScreenButton gas,
    OnScreenButton nitro,
    OnScreenButton rot_l,
    OnScreenButton rot_r,
    UiButton btn_pause);

public static class ControlsBuilder
{
    /// <summary>The profile key of the pedals' look: 0 (or none) they fade while keys drive, 1 they always show.</summary>
    public const string ControlsSetting = "o_controls";

    public static bool ShowsAlways(Engine.Storage.IPreferences profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        return profile.GetInt(ControlsSetting) != 0;
    }

    public static ControlsRefs Build(Canvas canvas, ArtLibrary art)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        ArgumentNullException.ThrowIfNull(art);
        var panel = Stretch(canvas.GameObject, "panel_controller");
        var fades = !ShowsAlways(Persistence.Profile.Of(canvas.Runtime));

        // Tilts under the left thumb, gas and nitro under the right; all big enough for a mouse.
        var rotL = Pedal(panel, art, DriveButtons.TiltLeft, Art.Pedal.TiltLeft, BottomLeft, new Vector2(30, 30), 150, fades);
        var rotR = Pedal(panel, art, DriveButtons.TiltRight, Art.Pedal.TiltRight, BottomLeft, new Vector2(200, 30), 150, fades);
        var gas = Pedal(panel, art, DriveButtons.Gas, Art.Pedal.Gas, BottomRight, new Vector2(-30, 30), 180, fades);
        var nitro = Pedal(panel, art, DriveButtons.Nitro, Art.Pedal.Nitro, BottomRight, new Vector2(-230, 30), 150, fades);

        var pauseNode = Node(panel, "btn_pause", TopRight, new Vector2(-20, -20), new Vector2(92, 92));
        pauseNode.AddComponent(new UiImage { Sprite = art.PauseIcon, RaycastTarget = true });
        // In a run the keys drive (Space is nitro): the pause button is for Esc and the pointer, never the menu focus.
        var pause = pauseNode.AddComponent(new UiButton { Focusable = false });
        return new ControlsRefs(panel, gas, nitro, rotL, rotR, pause);
    }

    private static OnScreenButton Pedal(GameObject panel, ArtLibrary art, string name, Art.Pedal pedal, Vector2 anchor, Vector2 position, float size, bool fades)
    {
        var node = Node(panel, name, anchor, position, new Vector2(size, size));
        node.AddComponent(new UiImage { Sprite = art.PedalButton(pedal), RaycastTarget = true });
        return node.AddComponent(new OnScreenButton { ButtonName = name, FadesWhileKeysDrive = fades });
    }
}
