using GrimTrail.Engine.Input;
using GrimTrail.Engine.Storage;

namespace GrimTrail.Vehicles;

/// <summary>
/// The keys the player can change: one key for each of the four driving controls and for pause, kept
/// in the profile as the key's number (<c>key_gas</c> and the others; absent, the default). The arrow
/// keys and Space stay bound beside them, as they also drive the menus. No two controls share a key:
/// binding a key that another control holds swaps the two.
/// </summary>
public static class ControlKeys
{
    /// <summary>What pause's entry holds instead of a virtual button: it clicks the pause or resume button.</summary>
    public const string PauseControl = "Pause";

    /// <summary>Each control: its label, its profile key, the virtual button it holds and its default key.</summary>
    public static readonly (string Label, string Setting, string Button, Key Default)[] Controls =
    [
        ("Gas", "key_gas", DriveButtons.Gas, Key.W),
        ("Nitro", "key_nitro", DriveButtons.Nitro, Key.LeftShift),
        ("Lean back", "key_rot_l", DriveButtons.TiltLeft, Key.A),
        ("Lean forward", "key_rot_r", DriveButtons.TiltRight, Key.D),
        ("Pause", "key_pause", PauseControl, Key.Escape),
    ];

    /// <summary>The fixed second keys of the driving controls, in the order of <see cref="Controls"/>.</summary>
    public static readonly Key[] SecondKeys = [Key.Up, Key.Space, Key.Left, Key.Right];

    /// <summary>The gamepad's controls, shown beside the keys (they cannot be changed).</summary>
    public static readonly string[] GamepadLabels = ["right trigger or A", "right bumper or X", "left stick or d-pad left", "left stick or d-pad right", "Start"];

    /// <summary>Whether the profile key is one of the controls' keys.</summary>
    public static bool IsSetting(string setting) => IndexOf(setting) >= 0;

    public static int IndexOf(string setting)
    {
        for (var i = 0; i < Controls.Length; i++)
        {
            if (Controls[i].Setting == setting)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The key of control <paramref name="index"/>: the stored one when it names a key, else the default.</summary>
    public static Key KeyOf(IPreferences profile, int index)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var stored = profile.GetInt(Controls[index].Setting, (int)Controls[index].Default);
        return stored != (int)Key.None && Enum.IsDefined((Key)stored) ? (Key)stored : Controls[index].Default;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to control <paramref name="index"/>. When another control held it, that
    /// control takes this one's old key; its index comes back (else -1).
    /// </summary>
    public static int Assign(IPreferences profile, int index, Key key)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var old = KeyOf(profile, index);
        var swapped = -1;
        for (var i = 0; i < Controls.Length; i++)
        {
            if (i != index && KeyOf(profile, i) == key)
            {
                swapped = i;
                profile.SetInt(Controls[i].Setting, (int)old);
            }
        }

        profile.SetInt(Controls[index].Setting, (int)key);
        return swapped;
    }

    /// <summary>Every control back to its default key.</summary>
    public static void Reset(IPreferences profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        foreach (var control in Controls)
        {
            profile.DeleteKey(control.Setting);
        }
    }

    /// <summary>A key as the hint and the controls panel write it: "W", "Left Shift", "Esc", "↑".</summary>
    public static string NameOf(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.LeftShift => "Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Right Alt",
        Key.KeypadEnter => "Keypad Enter",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        >= Key.Zero and <= Key.Nine => ((char)('0' + (key - Key.Zero))).ToString(),
        _ => key.ToString(),
    };
}
