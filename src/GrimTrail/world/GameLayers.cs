namespace GrimTrail.World;

/// <summary>The object layers the game gives meaning to.</summary>
public static class GameLayers
{
    /// <summary>The player's car: its touch kills zombies, breaks crates, sets off TNT and fires activation triggers.</summary>
    public const int Car = 8;

    /// <summary>Also sets off TNT and breaks crates that are not wooden.</summary>
    public const int Hazard = 9;

    /// <summary>Loose parts of dead zombies.</summary>
    public const int DeadParts = 11;

    /// <summary>Terrain ground.</summary>
    public const int Terrain = 12;

    /// <summary>A record run's ghost: pictures only, with no body, so nothing touches it and it touches nothing.</summary>
    public const int Ghost = 13;
}
