/*
 * Checks how InputBindings turns held keys and gamepad controls into virtual drive buttons, above
 * all that gas gives way to nitro. The tests pass Holds two lookups for what is down, so no device
 * or window is needed. The theory runs the game's real bindings from GameBindings.Create; the fact
 * builds a small set by hand to show that a button must be showing before it can hold another
 * back.
 */
using GrimTrail.Desktop;
using GrimTrail.Desktop.Host;
using GrimTrail.Engine;
using GrimTrail.Engine.Input;
using GrimTrail.Engine.Ui;
using GrimTrail.Vehicles;

namespace GrimTrail.Tests.Host;

public sealed class InputBindingsTests
{
    public static TheoryData<string, string, string> Presses => new()
    {
        // keys down, gamepad controls down, the virtual buttons held
        { "W", "", "Gas" },
        { "W,LeftShift", "", "Nitro" },
        { "Up,Space", "", "Nitro" },
        { "LeftShift", "", "Nitro" },
        { "W,D", "", "Gas,Rot_r" },
        { "", "RightTriggerAxis,RightShoulder", "Nitro" },
        { "W", "FaceLeft", "Nitro" },
        { "", "FaceDown", "Gas" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Nitro_on_keys_or_pad_wins_over_gas_held_the_same_way(string keys, string controls, string held)
    {
        var bindings = GameBindings.Create(new OnScreenButtonLookup(new GameRuntime(seed: 1)));
        // No screen is open in this runtime, so the check for showing buttons is removed and input
        // alone decides.
        bindings.IsButtonActive = null;
        var keysDown = Parse<Key>(keys);
        var controlsDown = Parse<GamepadControl>(controls);

        // The result follows the order of Names, not of the input, so expected strings must list
        // Gas before Rot_r.
        var result = Names.Where(name => bindings.Holds(name, keysDown.Contains, controlsDown.Contains));

        Assert.Equal(held, string.Join(',', result));
    }

    [Fact]
    public void A_nitro_key_without_its_pedal_showing_does_not_hold_back_the_gas()
    {
        var showing = new HashSet<string> { DriveButtons.Gas };
        var bindings = new InputBindings { IsButtonActive = showing.Contains }
            .BindKey(Key.W, DriveButtons.Gas)
            .BindKey(Key.LeftShift, DriveButtons.Nitro)
            .YieldTo(DriveButtons.Gas, DriveButtons.Nitro);
        Key[] down = [Key.W, Key.LeftShift];

        Assert.True(bindings.Holds(DriveButtons.Gas, down.Contains, null));
        Assert.False(bindings.Holds(DriveButtons.Nitro, down.Contains, null));

        // IsButtonActive reads this same set, so the added pedal counts from the next Holds call
        // without binding again.
        showing.Add(DriveButtons.Nitro);
        Assert.False(bindings.Holds(DriveButtons.Gas, down.Contains, null));
        Assert.True(bindings.Holds(DriveButtons.Nitro, down.Contains, null));
    }

    private static readonly string[] Names = [DriveButtons.Gas, DriveButtons.Nitro, DriveButtons.TiltLeft, DriveButtons.TiltRight];

    /// <summary>
    /// Dropping empty entries makes "" an empty array instead of a failed Enum.Parse.
    /// </summary>
    private static T[] Parse<T>(string list)
        where T : struct, Enum
        => [.. list.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<T>)];
}
