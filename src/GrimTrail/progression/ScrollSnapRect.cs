using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;

namespace GrimTrail.Progression;

/// <summary>
/// Turns the garage's scroll view into a pager of one car a page: swipes and the previous/next buttons
/// glide to a page and snap onto it; the shown car is told to the garage and stored as the chosen car.
/// </summary>
public sealed class ScrollSnapRect : Component
{
    public int startingPage;
    public float fastSwipeThresholdTime = 0.3f;
    public int fastSwipeThresholdDistance = 100;
    public float decelerationRate = 10;
    public GameObject? prevButton;
    public GameObject? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    public GameObject? pageSelectionIcons;

    /// <summary>The page shown or being glided to.</summary>
    public int CurrentPage { get; private set; }

    public void NextScreen() { }

    public void PreviousScreen() { }
}
