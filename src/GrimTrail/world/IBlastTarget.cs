namespace GrimTrail.World;

/// <summary>
/// What a TNT blast reaches: a zombie that dies by explosion. The explosion area calls it on the
/// component of the very object whose collider (tagged "Zombie") entered the blast; the zombie itself
/// turns its parts loose and the blast's own push throws them.
/// </summary>
public interface IBlastTarget
{
    /// <summary>Kill by blast; called again on a zombie that is already dead, it must do nothing.</summary>
    void BangZombie();
}
