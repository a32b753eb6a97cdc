/*
 * Shares tag strings between the code that sets them and the code that compares them.
 */
namespace GrimTrail.World;

/// <summary>The object tags the game compares.</summary>
public static class GameTags
{
    public const string Player = "Player";
    public const string Zombie = "Zombie";
    public const string Tnt = "Tnt";
    public const string Crate = "Crate";
    public const string Flame = "Flame";
    public const string Concrete = "Concrete";
    /// <summary>
    /// Finish.OnCreate puts this on its object, replacing any earlier tag.
    /// </summary>
    public const string Finish = "Finish";
    public const string MainCamera = "MainCamera";
    public const string Nitro = "Nitro";
}
