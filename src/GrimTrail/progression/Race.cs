using System.Globalization;
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Progression;

/// <summary>
/// The standings of a race: numbers the cars (the player's car is 1), moves one marker per car along
/// the progress bar, records the order in which the cars cross the finish line and, once the player
/// has crossed it, shows the finish popup with every finisher's place, car and time.
/// </summary>
public sealed class Race : Component
{
    public static Race? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<Race> instanceSlot = new();

    /// <summary>How far the progress bar reaches either side of its middle.</summary>
    public const float MarkerHalfWidth = 200f;

    private carController[] car_controllers = [];
    private Transform[] car_transforms = [];
    private UiRect?[] marker_rects = [];

    /// <summary>One progress marker per car (each with a UI image), by race number − 1.</summary>
    public GameObject[] markers = [];

    /// <summary>One result row icon per place.</summary>
    public UiImage[] img_players = [];

    /// <summary>One result row text per place.</summary>
    public UiText[] txt_players = [];

    /// <summary>The icon of each car model, by the car's <c>num_car</c>.</summary>
    public Sprite[] icons_cars = [];

    /// <summary>The colour of each car, by race number − 1.</summary>
    public Color[] colors = [];

    private float _pos_fin;
    private int count_car;

    /// <summary>The finishing order: entry k is the race number of the car in place k + 1, 0 while the place is open.</summary>
    public int[] record = [];

    private bool isFinish;
    public GameObject? FinishPopup;
    private bool playerIsFinish;
    private int pos_player_finish;
    private string counter_place = string.Empty;
    private bool isPlayerWin;

    /// <summary>The popup's two ways on: entry 1 shows after a win (the next race), entry 0 otherwise (a retry).</summary>
    public GameObject[] win_next_btn = [];

    // How many places the rows show filled; the rows are rewritten only when another car finishes.
    private int shown_places = -1;
    private bool journaled;
    private GameController? _gc;
    private CarsManager? _cars;

    /// <summary>The race number of each place, as far as the race has got.</summary>
    public IReadOnlyList<int> Record => record;

    /// <summary>The player's place, 1-based, or 0 while the player has not finished.</summary>
    public int PlayerPlace => playerIsFinish ? pos_player_finish : 0;

    public bool PlayerWon => isPlayerWin;

    /// <summary>The popup is open.</summary>
    public bool IsFinish => isFinish;

    public int CarCount => count_car;

    /// <summary>The car with this race number has crossed the line already.</summary>
    public bool HasPlace(int number) => number > 0 && Array.IndexOf(record, number) >= 0;

    /// <summary>The car with a race number, or none.</summary>
    public carController? Car(int number)
        => number >= 1 && number <= car_controllers.Length ? car_controllers[number - 1] : null;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        // A race left before the player crossed the line still ends a run, without a place.
        Journal();
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnStart()
    {
        car_controllers = DiscoverCars();
        car_transforms = new Transform[car_controllers.Length];
        marker_rects = new UiRect?[Math.Min(car_controllers.Length, markers.Length)];
        for (var i = 0; i < car_controllers.Length; i++)
        {
            if (i < markers.Length && markers[i] is { } marker)
            {
                marker.SetActive(true);
                marker_rects[i] = marker.GetComponent<UiRect>();
                if (marker.GetComponent<UiImage>() is { } image && i < colors.Length)
                {
                    image.Color = colors[i];
                }
            }

            car_transforms[i] = car_controllers[i].GameObject.Transform;
            car_controllers[i].number_car_race = i + 1;
        }

        _gc = GameController.instance;
        _cars = Screen.FindComponent<CarsManager>();
        _pos_fin = _gc?._pos_fin ?? 0;
        count_car = car_controllers.Length;
        record = new int[count_car];
    }

    protected override void OnUpdate()
    {
        var gc = GameController.instance;
        if (gc is not null)
        {
            _pos_fin = gc._pos_fin;
        }

        for (var i = 0; i < marker_rects.Length; i++)
        {
            if (marker_rects[i] is { } rect)
            {
                rect.AnchoredPosition = new Vector2(MarkerPosition(car_transforms[i].Position.X, _pos_fin), 0);
            }
        }

        if (isFinish)
        {
            ShowRows(gc);
            return;
        }

        if (!playerIsFinish)
        {
            return;
        }

        if (isPlayerWin)
        {
            gc?.CreateFirework();
            Show(0, false);
            Show(1, true);
        }
        else
        {
            Show(0, true);
            Show(1, false);
        }

        if (gc?._cam_follow is { } follow)
        {
            follow.Enabled = false;
        }

        FinishPopup?.SetActive(true);
        isFinish = true;
        Journal();
    }

    /// <summary>
    /// A car crossed the finish line: it takes the first open place. A car takes one place only, so
    /// one that backs out over the line and crosses it again keeps the place it had.
    /// </summary>
    public void FinishCar(int _int)
    {
        if (Array.IndexOf(record, _int) >= 0)
        {
            return;
        }

        var k = Array.IndexOf(record, 0);
        if (k < 0)
        {
            return;
        }

        record[k] = _int;
        if (_int != 1)
        {
            return;
        }

        pos_player_finish = k + 1;
        playerIsFinish = true;
        RaceRecords.Commit(Runtime, _cars?.cur_race ?? 0, car_controllers[0]);
        if (k == 0)
        {
            (_cars ?? Screen.FindComponent<CarsManager>())?.CompleteRace();
            isPlayerWin = true;
        }
    }

    /// <summary>An elapsed time as minutes:seconds:milliseconds, "01:07:045"; hours are not shown.</summary>
    public static string FormatTime(TimeSpan time)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:000}", time.Minutes, time.Seconds, time.Milliseconds);

    /// <summary>Where a car's marker stands on the progress bar: −200 at x = 0, +200 at the finish line and past it.</summary>
    public static float MarkerPosition(float x, float finishX)
    {
        var m = (x / (finishX / 100f) * 4f) - MarkerHalfWidth;
        return float.IsNaN(m) ? -MarkerHalfWidth : Math.Clamp(m, -MarkerHalfWidth, MarkerHalfWidth);
    }

    /// <summary>The English ordinal suffix of a place: "st", "nd", "rd", then "th".</summary>
    public static string Suffix(int place) => place switch
    {
        1 => "st",
        2 => "nd",
        3 => "rd",
        _ => "th",
    };

    private void ShowRows(GameController? gc)
    {
        var filled = 0;
        while (filled < record.Length && record[filled] != 0)
        {
            filled++;
        }

        if (filled == shown_places)
        {
            return;
        }

        shown_places = filled;
        for (var k = 0; k < count_car && k < txt_players.Length; k++)
        {
            var text = txt_players[k];
            if (text is null)
            {
                continue;
            }

            text.GameObject.SetActive(true);
            var place = (k + 1).ToString(CultureInfo.InvariantCulture);
            text.Text = place + ": Player";
            if (record[k] == 0 || Car(record[k]) is not { } car)
            {
                continue;
            }

            text.Text = place + ": Player         " + FormatTime(car.curDate);
            var colour = record[k] - 1 < colors.Length ? colors[record[k] - 1] : Color.White;
            text.Color = colour;
            if (k < img_players.Length && img_players[k] is { } icon)
            {
                icon.GameObject.SetActive(true);
                icon.Color = colour;
                if ((uint)car.num_car < (uint)icons_cars.Length)
                {
                    icon.Sprite = icons_cars[car.num_car];
                }
            }
        }

        counter_place = Suffix(pos_player_finish);
        if (gc?.txt_game_complete is { } caption)
        {
            caption.Text = "Finish: " + pos_player_finish.ToString(CultureInfo.InvariantCulture) + "-" + counter_place;
        }
    }

    private void Show(int index, bool active)
    {
        if (index < win_next_btn.Length)
        {
            win_next_btn[index]?.SetActive(active);
        }
    }

    /// <summary>Every car of the screen, the player's car first (race number 1), then the opponents as they were spawned.</summary>
    private carController[] DiscoverCars()
    {
        var found = Screen.FindComponents<carController>();
        var cars = new List<carController>(found.Count);
        cars.AddRange(found.Where(car => !car.isAI));
        cars.AddRange(found.Where(car => car.isAI));
        return [.. cars];
    }

    /// <summary>Tells the run journal, once, how the race went for the player.</summary>
    private void Journal()
    {
        if (journaled || car_controllers.Length == 0 || _gc is not { } gc)
        {
            return;
        }

        journaled = true;
        float? time = playerIsFinish ? (float)car_controllers[0].curDate.TotalSeconds : null;
        gc.JournalRun(playerIsFinish ? 0 : -1, new RaceOutcome(_cars?.cur_race ?? 0, playerIsFinish ? pos_player_finish : null, time, count_car));
    }
}
