using GrimTrail.Engine.Storage;

namespace GrimTrail.Frontend;

/// <summary>
/// The effects' and music's volume sliders: 0 to 100 % in steps of 5, kept as <c>o_vol_sfx</c> and
/// <c>o_vol_music</c> (absent: 100). A slider follows a loudness curve (the gain is the square of the
/// fraction, so half way is about half as loud to the ear): 100 % is the level "on" has always had, 0 %
/// silence. The on/off toggles mute over it without moving it.
/// </summary>
public static class SoundVolume
{
    public const string SfxSetting = "o_vol_sfx";
    public const string MusicSetting = "o_vol_music";
    public const int Step = 5;
    public const int Full = 100;
    public const float Silence = -80;

    /// <summary>The stored percentage, kept within 0..100 and on a step.</summary>
    public static int PercentOf(IPreferences profile, string setting)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var stored = Math.Clamp(profile.GetInt(setting, Full), 0, Full);
        return (int)MathF.Round(stored / (float)Step) * Step;
    }

    /// <summary>The group's volume in decibels: silence when muted or at 0 %, <paramref name="onLevel"/> at 100 %.</summary>
    public static float Decibels(bool on, int percent, float onLevel)
    {
        if (!on || percent <= 0)
        {
            return Silence;
        }

        var fraction = Math.Min(percent, Full) / (float)Full;
        return MathF.Max(Silence, onLevel + (40 * MathF.Log10(fraction)));
    }
}
