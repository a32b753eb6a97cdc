/*
 * Lays the scroll view's children out one viewport apart and keeps, per page, the content position
 * that centres it; paging is then a matter of moving the content to one of those positions.
 * OnStart builds the positions before it places a page, and only then hooks up the buttons and
 * drag events. A button or a fast swipe goes through TurnPage, a slow release through the nearest
 * page, and both end in LerpToPage, which sets CurrentPage at once while OnUpdate moves the
 * content over later frames. MainMenuManager gets the page as cur_car before the upgrade buttons,
 * lock and arrows are refreshed.
 */
using System.Globalization;
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;

namespace GrimTrail.Progression;

/// <summary>
/// Turns the garage's scroll view into a pager of one car a page: swipes and the previous/next buttons
/// glide to a page and snap onto it; the shown car is told to the garage and stored as the chosen car.
/// </summary>
public sealed class ScrollSnapRect : Component
{
    public int startingPage;
    /// <summary>
    /// Seconds, counted from the first drag event in unscaled time; a release at or past this is no
    /// fast swipe.
    /// </summary>
    public float fastSwipeThresholdTime = 0.3f;
    /// <summary>
    /// Least content travel for a fast swipe, exclusive, in the units of AnchoredPosition; the
    /// upper bound is one page's size.
    /// </summary>
    public int fastSwipeThresholdDistance = 100;
    /// <summary>
    /// Share of the remaining way covered per second, so a glide starts fast and slows as it nears
    /// the page.
    /// </summary>
    public float decelerationRate = 10;
    public GameObject? prevButton;
    public GameObject? nextButton;
    public Sprite? unselectedPage;
    public Sprite? selectedPage;
    public GameObject? pageSelectionIcons;

    private static readonly Vector2 UnselectedIconSize = new(12, 12);
    private static readonly Vector2 SelectedIconSize = new(15, 15);

    private readonly List<Vector2> _pagePositions = [];
    private readonly List<UiImage?> _pageSelectionImages = [];
    /// <summary>
    /// Page size along the scroll axis, set by SetPagePositions; a drag this long or longer settles
    /// on the nearest page instead.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private ScrollView? _scrollRectComponent;
    private UiRect? _scrollRectRect;
    private UiRect? _container;
    private bool _horizontal = true;
    private int _pageCount;
    private bool _lerp;
    private Vector2 _lerpTo;
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    /// <summary>
    /// Index of the icon drawn as selected, or -1 while none is, so that only two icons change per
    /// switch.
    /// </summary>
    private int _previousPageSelectionIndex = -1;
    private int _cur_car;
    private ButtonUpgrade[] _btn_upgrades = [];

    /// <summary>The page shown or being glided to.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>The number of pages laid out.</summary>
    public int PageCount => _pageCount;

    /// <summary>A glide to <see cref="CurrentPage"/> is under way.</summary>
    public bool IsGliding => _lerp;

    /// <summary>The content position that centres a page.</summary>
    public Vector2 PagePosition(int page) => _pagePositions[page];

    public void NextScreen() => TurnPage(+1, "Left");

    public void PreviousScreen() => TurnPage(-1, "Right");

    protected override void OnStart()
    {
        _btn_upgrades = [.. Screen.FindComponents<ButtonUpgrade>(includeInactive: true)];
        var manager = MainMenuManager.instance;
        // With a manager the pager opens on the page of its open_cars index; the configured
        // startingPage counts only without one.
        _cur_car = startingPage = manager?.open_cars ?? startingPage;

        _scrollRectComponent = GetComponent<ScrollView>();
        _scrollRectRect = GetComponent<UiRect>();
        _container = _scrollRectComponent?.Content;
        _pageCount = _container?.GameObject.Children.Count ?? 0;

        // Horizontal wins when both directions are enabled; a missing scroll view ends in the
        // warning branch too.
        if (_scrollRectComponent is { Horizontal: true })
        {
            _horizontal = true;
        }
        else if (_scrollRectComponent is { Vertical: true })
        {
            _horizontal = false;
        }
        else
        {
            Runtime.Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }

        _lerp = false;
        // SetPage reads the positions built here, and SetPageSelection needs the icon list from
        // InitPageSelection, so these calls must keep their order.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        SetPageSelection(startingPage);

        nextButton?.GetComponent<UiButton>()?.OnClick.AddListener(NextScreen);
        prevButton?.GetComponent<UiButton>()?.OnClick.AddListener(PreviousScreen);
        if (_scrollRectComponent is { } scroll)
        {
            scroll.DragBegan.AddListener(OnBeginDrag);
            scroll.Dragged.AddListener(OnDrag);
            scroll.DragEnded.AddListener(OnEndDrag);
        }

        ShowPageButtons();
        if (manager is not null)
        {
            // Takes CurrentPage rather than startingPage because SetPage has clamped it to the
            // pages that exist.
            manager.cur_car = CurrentPage;
        }

        RefreshButUpgrade();
    }

    protected override void OnUpdate()
    {
        if (!_lerp || _container is null)
        {
            return;
        }

        // The cap at 1 stops a long frame from overshooting: at rate 10, a 0.02 s frame covers 0.2
        // of the remaining way and anything from 0.1 s up lands on the target. Unscaled time keeps
        // the glide running when the time scale is zero.
        var t = MathF.Min(decelerationRate * Time.UnscaledDeltaTime, 1);
        var position = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, t);
        _container.AnchoredPosition = position;
        // Easing by a share of the rest would only creep towards the target, so within half a unit
        // (0.25 squared) the content snaps onto it and the glide ends.
        if (Vector2.DistanceSquared(position, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            if (_scrollRectComponent is not null)
            {
                _scrollRectComponent.Velocity = Vector2.Zero;
            }
        }

        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    protected override void OnDestroy()
    {
        if (_scrollRectComponent is { } scroll)
        {
            scroll.DragBegan.RemoveListener(OnBeginDrag);
            scroll.Dragged.RemoveListener(OnDrag);
            scroll.DragEnded.RemoveListener(OnEndDrag);
        }
    }

    /// <summary>
    /// Sizes the content to hold the pages end to end and records where it must sit to centre each
    /// one. Three pages in an 800 wide viewport give a length of 2400 and children at -800, 0 and
    /// 800.
    /// </summary>
    private void SetPagePositions()
    {
        _pagePositions.Clear();
        if (_container is null || _scrollRectRect is null)
        {
            return;
        }

        var viewport = _scrollRectRect.Layout.Rect;
        var size = (int)(_horizontal ? viewport.Width : viewport.Height);
        _fastSwipeThresholdMaxLimit = size;
        var length = _pageCount * size;
        _container.Size = _horizontal ? new Vector2(length, 0) : new Vector2(0, length);
        // Only a starting value; SetPage replaces it with a page's position.
        _container.AnchoredPosition = _horizontal ? new Vector2(length / 2, 0) : new Vector2(0, length / 2);

        var pages = _container.GameObject.Children;
        for (var i = 0; i < _pageCount; i++)
        {
            var position = _horizontal
                ? new Vector2((i * size) - (length / 2) + (size / 2), 0)
                : new Vector2(0, (length / 2) - (size / 2) - (i * size));
            pages[i].Transform.LocalPosition = position;
            // The content moves opposite to the child it brings to the centre, hence the negation:
            // the child at -800 is centred with the content at 800.
            _pagePositions.Add(-position);
        }
    }

    private void SetPage(int page)
    {
        // With no pages the upper bound below would be -1, and Math.Clamp throws when the maximum
        // is under the minimum.
        if (_pageCount == 0 || _container is null)
        {
            return;
        }

        page = Math.Clamp(page, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[page];
        CurrentPage = page;
    }

    private void LerpToPage(int page)
    {
        if (_pageCount == 0)
        {
            return;
        }

        page = Math.Clamp(page, 0, _pageCount - 1);
        _lerpTo = _pagePositions[page];
        _lerp = true;
        // Set before the content arrives, so callers can store and show the new page right after
        // this call, and another press during the glide counts on from the target.
        CurrentPage = page;

        // The pager steers the content from here; the scroll view's own glide would pull it off.
        if (_scrollRectComponent is not null)
        {
            _scrollRectComponent.Velocity = Vector2.Zero;
        }
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection)
        {
            return;
        }

        // Icons are matched to pages by index, so a differing count turns the indicator off.
        if (pageSelectionIcons is null || pageSelectionIcons.Children.Count != _pageCount)
        {
            Runtime.Log.Warning("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }

        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        var icons = pageSelectionIcons.Children;
        for (var i = 0; i < icons.Count; i++)
        {
            var image = icons[i].GetComponent<UiImage>();
            if (image is null)
            {
                Runtime.Log.Warning("Page selection icon at position " + i.ToString(CultureInfo.InvariantCulture) + " is missing Image component");
            }

            // A missing image is added as null to keep later icons at their page's index;
            // SetPageSelection skips it.
            _pageSelectionImages.Add(image);
        }
    }

    private void SetPageSelection(int page)
    {
        if (!_showPageSelection || page == _previousPageSelectionIndex)
        {
            return;
        }

        if (_previousPageSelectionIndex >= 0 && _pageSelectionImages[_previousPageSelectionIndex] is { } previous)
        {
            previous.Sprite = unselectedPage;
            previous.Rect.Size = UnselectedIconSize;
        }

        if (page >= 0 && page < _pageSelectionImages.Count && _pageSelectionImages[page] is { } current)
        {
            current.Sprite = selectedPage;
            current.Rect.Size = SelectedIconSize;
        }

        _previousPageSelectionIndex = page;
    }

    /// <summary>
    /// Moves one page and publishes the result. LerpToPage clamps, so a swipe past either end
    /// glides back to the end page, and the lines below use CurrentPage rather than the requested
    /// page.
    /// </summary>
    private void TurnPage(int step, string trigger)
    {
        LerpToPage(CurrentPage + step);
        Profile.Of(Runtime).SetInt(ProfileKeys.curCar, CurrentPage);
        var manager = MainMenuManager.instance;
        if (manager is not null)
        {
            manager.cur_car = CurrentPage;
        }

        RefreshButUpgrade();
        ShowPageButtons();
        if (manager is not null)
        {
            manager.PlayAnimUpgrade(trigger);
            manager.RefreshOpenCar();
        }
    }

    /// <summary>
    /// The same refresh as a page turn but without its animation trigger; the caller has already
    /// stored the car in the profile.
    /// </summary>
    private void ShowCurrentCar()
    {
        var manager = MainMenuManager.instance;
        if (manager is not null)
        {
            manager.cur_car = CurrentPage;
        }

        RefreshButUpgrade();
        ShowPageButtons();
        manager?.RefreshOpenCar();
    }

    private void ShowPageButtons()
    {
        nextButton?.SetActive(CurrentPage < _pageCount - 1);
        prevButton?.SetActive(CurrentPage > 0);
    }

    private void RefreshButUpgrade()
    {
        // The buttons were collected once in OnStart, so those destroyed since then are skipped.
        for (var i = 0; i < _btn_upgrades.Length; i++)
        {
            if (_btn_upgrades[i] is { IsDestroyed: false } button)
            {
                button.RefreshUpgrade();
            }
        }

        if (MainMenuManager.instance is not { } manager)
        {
            return;
        }

        // With open_cars at 2, page 3 shows the lock, page 2 the go button, and pages 0 and 1
        // neither.
        manager.lock_car?.SetActive(CurrentPage > manager.open_cars);
        manager.btn_go?.SetActive(CurrentPage == manager.open_cars);

        // The reward unit follows the car shown.
        manager.RefreshRewaded(true);
    }

    /// <summary>
    /// Squared distances rank the pages as well as true ones. With positions 800, 0 and -800,
    /// content at -300 is nearest to page 1; on a tie the lower page wins.
    /// </summary>
    private int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0)
        {
            return CurrentPage;
        }

        var position = _container.AnchoredPosition;
        var nearest = CurrentPage;
        var best = float.MaxValue;
        for (var i = 0; i < _pagePositions.Count; i++)
        {
            var distance = Vector2.DistanceSquared(position, _pagePositions[i]);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }

        return nearest;
    }

    private void OnBeginDrag()
    {
        // Stops a running glide so OnUpdate doesn't pull against the finger; CurrentPage stays at
        // that glide's target.
        _lerp = false;
        _dragging = false;

        // The scroll view has not moved the content yet: this is where the finger took it.
        _startPosition = _container?.AnchoredPosition ?? Vector2.Zero;
    }

    private void OnDrag()
    {
        if (!_dragging)
        {
            _dragging = true;
            // The swipe clock starts at the first movement, so holding still before dragging
            // doesn't count.
            _timeStamp = Time.UnscaledTime;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    private void OnEndDrag()
    {
        if (_container is null)
        {
            _dragging = false;
            return;
        }

        var position = _container.AnchoredPosition;
        // Positive means towards the next page on either axis: the content travels left for it
        // when horizontal and up when vertical. From 0 to -150 horizontally gives 150, a next page
        // if released in time.
        var distance = _horizontal ? _startPosition.X - position.X : position.Y - _startPosition.Y;
        var magnitude = MathF.Abs(distance);
        if (_dragging && Time.UnscaledTime - _timeStamp < fastSwipeThresholdTime
            && magnitude > fastSwipeThresholdDistance && magnitude < _fastSwipeThresholdMaxLimit)
        {
            if (distance > 0)
            {
                NextScreen();
            }
            else
            {
                PreviousScreen();
            }
        }
        else
        {
            var page = GetNearestPage();
            // Must be compared before LerpToPage, which overwrites CurrentPage. Falling back onto
            // the same page only glides, with no profile write or refresh.
            var landsElsewhere = page != CurrentPage;
            LerpToPage(page);
            if (landsElsewhere)
            {
                // A slow drag onto another car makes it the shown and chosen car as a page turn does,
                // so its upgrades, lock and go button match the page and a race or free ride drives it.
                Profile.Of(Runtime).SetInt(ProfileKeys.curCar, CurrentPage);
                ShowCurrentCar();
            }
        }

        _dragging = false;
    }
}
