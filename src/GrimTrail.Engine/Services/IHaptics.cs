namespace GrimTrail.Engine.Services;

/// <summary>Short force-feedback pulses (a gamepad rumble on the desktop).</summary>
public interface IHaptics
{
    /// <summary>One strong, short pulse, as of a heavy impact.</summary>
    void HeavyImpact();
}

/// <summary>Haptics when the machine has none: pulses are ignored.</summary>
public sealed class NoHaptics : IHaptics
{
    public static NoHaptics Instance { get; } = new();

    public void HeavyImpact()
    {
    }
}

/// <summary>Finds the haptics the host provided, or none.</summary>
public static class Haptics
{
    public static IHaptics Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Services.Get<IHaptics>() ?? NoHaptics.Instance;
    }
}
