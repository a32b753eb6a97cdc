using GrimTrail.Engine.Objects;
using GrimTrail.Persistence;
using GrimTrail.Progression;

namespace GrimTrail.Frontend;

/// <summary>The first-time tutorial's marker: its button stores that the tutorial was seen.</summary>
public sealed class Tutorial : Component
{
    /// <summary>Stores "tutorial" unless the menu already knew the tutorial had been started once.</summary>
    public void StartTutorial()
    {
        if (MainMenuManager.instance is { isTutorial: false })
        {
            Profile.Of(Runtime).SetInt(ProfileKeys.tutorial, 1);
        }
    }
}
