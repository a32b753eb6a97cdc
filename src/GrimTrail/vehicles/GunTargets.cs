namespace GrimTrail.Vehicles;

/// <summary>
/// What the mounted gun needs of a zombie: the component on the object tagged "Zombie" whose
/// collider came into range. Gunfire kills it once; a round fired at a dead one is spent all the same.
/// </summary>
public interface IZombieTarget
{
    /// <summary>Not killed yet by any means (run over, shot or blown up).</summary>
    bool IsAlive { get; }

    /// <summary>Kill by gunfire: score, loose parts, a voice. Does nothing once dead.</summary>
    void DieZombie();
}

/// <summary>
/// What the mounted gun needs of a TNT crate: the component on the object tagged "Tnt" whose
/// collider came into range. A round fired at one that already went off is spent all the same.
/// </summary>
public interface ITntTarget
{
    /// <summary>Not exploded yet.</summary>
    bool IsAlive { get; }

    /// <summary>Explode now, with the destruction point, the camera shake and the haptic pulse.</summary>
    void DestroyBox();
}
