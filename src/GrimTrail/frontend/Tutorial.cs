using GrimTrail.Engine.Objects;

namespace GrimTrail.Frontend;

/// <summary>The first-time tutorial's marker: its button stores that the tutorial was seen.</summary>
public sealed class Tutorial : Component
{
    public void StartTutorial() { }
}
