using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;

namespace GrimTrail.World;

/// <summary>Keeps a stretch of the level switched off until the player's car first reaches this trigger.</summary>
public sealed class TriggerLoad : Component
{
    public GameObject? go;
    private bool active;

    /// <summary>The trigger has fired.</summary>
    public bool isFired => active;

    protected override void OnStart() => go?.SetActive(false);

    protected override void OnTriggerBegin(Collider other)
    {
        if (active || other.GameObject.Layer != GameLayers.Car)
        {
            return;
        }

        go?.SetActive(true);
        active = true;
    }
}
