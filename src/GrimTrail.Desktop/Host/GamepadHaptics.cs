using GrimTrail.Engine.Services;
using Raylib_cs;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Haptic pulses as a rumble of the first gamepad. Without a window, a gamepad or a pad that can
/// rumble, a pulse is simply not felt.
/// </summary>
internal sealed class GamepadHaptics : IHaptics
{
    private const int Gamepad = 0;

    /// <summary>Both motors at full strength, for a tenth of a second.</summary>
    private const float Strength = 1f;
    private const float PulseSeconds = 0.1f;

    public void HeavyImpact()
    {
        if (Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Gamepad))
        {
            Raylib.SetGamepadVibration(Gamepad, Strength, Strength, PulseSeconds);
        }
    }
}
