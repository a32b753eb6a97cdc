using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.World;

namespace GrimTrail.Vehicles;

/// <summary>Counts the contacts its object's colliders hold with the ground or a crate right now.</summary>
public sealed class GroundTouch : Component
{
    public int contacts;

    public bool touching => contacts > 0;

    protected override void OnContactBegin(Contact contact)
    {
        if (IsGround(contact))
        {
            contacts++;
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (IsGround(contact))
        {
            contacts = Math.Max(0, contacts - 1);
        }
    }

    public static bool IsGround(Contact contact)
        => contact.OtherLayer == GameLayers.Terrain || contact.Other.CompareTag(GameTags.Crate);
}
