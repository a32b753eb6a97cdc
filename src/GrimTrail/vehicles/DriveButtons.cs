namespace GrimTrail.Vehicles;

/// <summary>
/// The names of the four virtual buttons that drive a car. The car reads them, the on-screen pedals
/// hold them, the host's keys and gamepad press them and scripts name them: one name each, here.
/// </summary>
public static class DriveButtons
{
    public const string Gas = "Gas";
    public const string Nitro = "Nitro";

    /// <summary>Leans the car back (anticlockwise).</summary>
    public const string TiltLeft = "Rot_l";

    /// <summary>Leans the car forward (clockwise).</summary>
    public const string TiltRight = "Rot_r";
}
