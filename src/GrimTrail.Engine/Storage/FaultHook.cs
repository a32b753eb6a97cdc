using System.Diagnostics;

namespace GrimTrail.Engine.Storage;

/// <summary>
/// Named points where a crash test can have the process killed outright, to show what a crash at that
/// moment leaves on disk. Inert unless the environment variable <c>GRIMTRAIL_FAULT</c> names the point.
/// </summary>
public static class FaultHook
{
    public const string VariableName = "GRIMTRAIL_FAULT";

    private static readonly string? Armed = Environment.GetEnvironmentVariable(VariableName);

    /// <summary>Whether <paramref name="point"/> is armed, for a fault that is not a kill (a disk that stays full).</summary>
    public static bool IsArmed(string point) => Armed is not null && string.Equals(Armed, point, StringComparison.Ordinal);

    /// <summary>Kills the process at once (no clean-up of any kind) when <paramref name="point"/> is armed.</summary>
    public static void At(string point)
    {
        if (Armed is not null && string.Equals(Armed, point, StringComparison.Ordinal))
        {
            Process.GetCurrentProcess().Kill();
            Thread.Sleep(Timeout.Infinite);
        }
    }
}
