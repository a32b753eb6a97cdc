using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Physics;

/// <summary>What a contact call tells a component about the other side.</summary>
public sealed class Contact
{
    public GameObject Other { get; internal set; } = null!;
}
