using System.Globalization;
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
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

    /// <summary>The HUD's place of the player among the cars racing, as "2/4".</summary>
    public UiText? txt_position;

    /// <summary>Game seconds the player has, once every opponent has crossed the line, before the race ends without them.</summary>
    public const float GraceSeconds = 20f;

    /// <summary>Game seconds of standing still, once every opponent has crossed, that end the race at once.</summary>
    public const float StillSeconds = 5f;

    /// <summary>Below this speed the player's car counts as standing still.</summary>
    public const float StillSpeed = 0.5f;

    /// <summary>What a result row shows for a car that has a place but no time.</summary>
    public const string NoTime = "--:--:---";

    /// <summary>The word of the player's own row and marker.</summary>
    public const string PlayerMark = "You";

    private const string TimeGap = "         ";

    // Blanks that make the player's short word about as wide as "Player", so its time lines up with the others'.
    private const string PlayerMarkPad = "    ";

    // The most physics steps a crossing is timed back by.
    private const int CrossingSteps = 3;

    // How many places the rows show filled; the rows are rewritten only when another car finishes.
    private int shown_places = -1;
    private bool journaled;
    private List<RaceStanding>? journaled_rows;
    private GameController? _gc;
    private CarsManager? _cars;

    // The race clock: game time at the release of the start, the same for every car; negative before it.
    private float start_time = -1;

    // Each car's race time in seconds by race number - 1, NaN until it crosses the line.
    private float[] race_times = [];

    // Where each car's nose stands ahead of its body's origin, so cars of different lengths meet the line alike.
    private float[] nose = [];

    // The crossings the finish line reported in the last physics step, placed together once the step is over.
    private int[] pending_cars = [];
    private float[] pending_past = [];
    private float[] pending_seconds = [];
    private int pending_count;

    // The player's time once every opponent has crossed, and how long the car has stood still since.
    private float after_all;
    private float still_for;
    private bool timed_out;

    private string[] position_texts = [];
    private int shown_position = -1;

    /// <summary>The race number of each place, as far as the race has got.</summary>
    public IReadOnlyList<int> Record => record;

    /// <summary>The player's place, 1-based, or 0 while the player has not finished.</summary>
    public int PlayerPlace => playerIsFinish ? pos_player_finish : 0;

    public bool PlayerWon => isPlayerWin;

    /// <summary>The popup is open.</summary>
    public bool IsFinish => isFinish;

    public int CarCount => count_car;

    /// <summary>The race ended without the player crossing the line: every opponent had, and the player's time ran out.</summary>
    public bool TimedOut => timed_out;

    /// <summary>The race clock has started: the cars were released.</summary>
    public bool Started => start_time >= 0;

    /// <summary>The player's place among the cars racing now: its place once it has one, else 1 + the cars ahead of it.</summary>
    public int PlayerPosition { get; private set; }

    /// <summary>A car's race time in seconds, or none while it has not crossed the line.</summary>
    public float? TimeOf(int number)
        => number >= 1 && number <= race_times.Length && !float.IsNaN(race_times[number - 1]) ? race_times[number - 1] : null;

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
        race_times = new float[count_car];
        Array.Fill(race_times, float.NaN);
        nose = new float[count_car];
        for (var i = 0; i < count_car; i++)
        {
            nose[i] = NoseOf(car_controllers[i].GameObject);
        }

        pending_cars = new int[count_car];
        pending_past = new float[count_car];
        pending_seconds = new float[count_car];
        position_texts = new string[count_car + 1];
        for (var k = 1; k <= count_car; k++)
        {
            position_texts[k] = string.Create(CultureInfo.InvariantCulture, $"{k}/{count_car}");
        }

        ShowPosition();
    }

    protected override void OnFixedUpdate()
    {
        PlaceCrossings();

        // The clock starts with the first physics step in which the released cars drive.
        if (start_time < 0 && _gc is { isStart: true })
        {
            StartClock(Time.Time - Time.DeltaTime);
        }
    }

    protected override void OnUpdate()
    {
        PlaceCrossings();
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

        ShowPosition();
        if (isFinish)
        {
            ShowRows(gc);
            return;
        }

        WatchTheLastCar(gc);
    }

    /// <summary>
    /// Starts every car's race clock at one moment, in game time: a pause, or a window that loses the
    /// focus, stops all of them alike.
    /// </summary>
    public void StartClock(float at)
    {
        start_time = Math.Max(0, at);
        for (var i = 0; i < car_controllers.Length; i++)
        {
            car_controllers[i].start_time = start_time;
        }
    }

    /// <summary>
    /// The finish line's report of a car meeting it, <paramref name="lineX"/> being the world x where it
    /// did. The cars reported in one physics step are placed together when the step is over, the one
    /// farthest past the line first, each timed back to the moment its nose met the line.
    /// </summary>
    public void CrossLine(carController car, float lineX)
    {
        ArgumentNullException.ThrowIfNull(car);
        var number = car.number_car_race;
        if (number < 1 || number > count_car || HasPlace(number) || pending_count >= pending_cars.Length)
        {
            return;
        }

        for (var i = 0; i < pending_count; i++)
        {
            if (pending_cars[i] == number)
            {
                return;
            }
        }

        // The physics reports an overlap a step or so after it began: the nose met the line as long ago
        // as it took to cover the distance it is past it (a few steps at most).
        var past = Math.Max(0, car.GameObject.Transform.Position.X + nose[number - 1] - lineX);
        var speed = car._body is { } body ? MathF.Abs(body.Velocity.X) : 0;
        var back = speed > 0 ? Math.Min(past / speed, CrossingSteps * Time.DeltaTime) : 0;
        pending_cars[pending_count] = number;
        pending_past[pending_count] = past;
        pending_seconds[pending_count] = Math.Max(0, Time.Time - back - Math.Max(0, start_time));
        pending_count++;
    }

    /// <summary>
    /// A car crossed the finish line now: it takes the first open place, timed by the race clock. A car
    /// takes one place only, so one that backs out over the line and crosses it again keeps the place it had.
    /// </summary>
    public void FinishCar(int _int)
    {
        var now = start_time < 0 ? 0 : Math.Max(0, Time.Time - start_time);
        if (TakePlace(_int, now))
        {
            EndRace();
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

    /// <summary>
    /// The colours of one race by race number: the list's first for the player, then one per opponent
    /// in list order, except that a colour close to the player's own paint is swapped for the next colour
    /// of the list that is neither close to it nor worn already, so no opponent looks like the player.
    /// </summary>
    public static Color[] RaceColours(IReadOnlyList<Color> list, int opponents, Color paint)
    {
        ArgumentNullException.ThrowIfNull(list);
        var colours = new Color[opponents + 1];
        if (list.Count == 0)
        {
            return colours;
        }

        colours[0] = list[0];
        var spare = opponents + 1;
        for (var k = 1; k <= opponents; k++)
        {
            var colour = list[Math.Min(k, list.Count - 1)];
            if (IsNear(colour, paint))
            {
                while (spare < list.Count && IsNear(list[spare], paint))
                {
                    spare++;
                }

                if (spare < list.Count)
                {
                    colour = list[spare++];
                }
            }

            colours[k] = colour;
        }

        return colours;
    }

    /// <summary>
    /// Two colours a player would take for one at a glance on a car: of one colour family (hues less than
    /// 60 degrees apart) when both are vivid, or close in every channel.
    /// </summary>
    public static bool IsNear(Color a, Color b)
    {
        var (dr, dg, db) = (a.R - b.R, a.G - b.G, a.B - b.B);
        if ((dr * dr) + (dg * dg) + (db * db) < 80 * 80)
        {
            return true;
        }

        var (hueA, satA) = HueOf(a);
        var (hueB, satB) = HueOf(b);
        if (satA < 0.25f || satB < 0.25f)
        {
            return false;
        }

        var gap = MathF.Abs(hueA - hueB);
        return MathF.Min(gap, 360 - gap) < 60;
    }

    private static (float Hue, float Saturation) HueOf(Color c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var span = max - min;
        if (span <= 0)
        {
            return (0, 0);
        }

        var hue = max == r ? 60 * (((g - b) / span) % 6) : max == g ? 60 * (((b - r) / span) + 2) : 60 * (((r - g) / span) + 4);
        return (hue < 0 ? hue + 360 : hue, span / max);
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

            var who = record[k] == 1 ? PlayerMark + PlayerMarkPad : "Player";
            var time = TimeOf(record[k]) is { } seconds ? FormatTime(TimeSpan.FromSeconds(seconds)) : NoTime;
            text.Text = place + ": " + who + TimeGap + time;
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

    /// <summary>
    /// Gives a car the first open place with its time, never earlier than the time of the place before
    /// it, so places and times always agree. True when the car was the player's.
    /// </summary>
    private bool TakePlace(int number, float seconds)
    {
        if (number < 1 || Array.IndexOf(record, number) >= 0)
        {
            return false;
        }

        var k = Array.IndexOf(record, 0);
        if (k < 0)
        {
            return false;
        }

        for (var before = k - 1; before >= 0; before--)
        {
            if (TimeOf(record[before]) is { } earlier)
            {
                seconds = Math.Max(seconds, earlier);
                break;
            }
        }

        record[k] = number;
        RecordTime(number, seconds);

        // The journal's standings fill in as the opponents behind the player arrive, as the popup's rows do.
        if (journaled_rows is not null)
        {
            FillStandings(journaled_rows);
        }

        if (number != 1)
        {
            return false;
        }

        pos_player_finish = k + 1;
        playerIsFinish = true;
        return true;
    }

    private void RecordTime(int number, float seconds)
    {
        if (number <= race_times.Length)
        {
            race_times[number - 1] = seconds;
            if (!float.IsNaN(seconds) && Car(number) is { } car)
            {
                car.curDate = TimeSpan.FromSeconds(seconds);
            }
        }
    }

    /// <summary>Places the crossings of the last physics step, the car farthest past the line first.</summary>
    private void PlaceCrossings()
    {
        if (pending_count == 0)
        {
            return;
        }

        // Few cars: an insertion sort keeps the order without a comparer's garbage.
        for (var i = 1; i < pending_count; i++)
        {
            var (car, past, seconds) = (pending_cars[i], pending_past[i], pending_seconds[i]);
            var j = i - 1;
            while (j >= 0 && pending_past[j] < past)
            {
                pending_cars[j + 1] = pending_cars[j];
                pending_past[j + 1] = pending_past[j];
                pending_seconds[j + 1] = pending_seconds[j];
                j--;
            }

            pending_cars[j + 1] = car;
            pending_past[j + 1] = past;
            pending_seconds[j + 1] = seconds;
        }

        var player = false;
        for (var i = 0; i < pending_count; i++)
        {
            player |= TakePlace(pending_cars[i], pending_seconds[i]);
        }

        pending_count = 0;
        if (player)
        {
            EndRace();
        }
    }

    /// <summary>
    /// Once every opponent has crossed, the player has <see cref="GraceSeconds"/> of game time, and none
    /// once the car has stood still for <see cref="StillSeconds"/>: then the race ends with the player last.
    /// </summary>
    private void WatchTheLastCar(GameController? gc)
    {
        if (playerIsFinish || start_time < 0 || count_car < 2 || record[count_car - 2] == 0)
        {
            return;
        }

        var dt = Time.DeltaTime;
        after_all += dt;
        still_for = (gc?.speed ?? 0) < StillSpeed ? still_for + dt : 0;
        if (after_all < GraceSeconds && still_for < StillSeconds)
        {
            return;
        }

        timed_out = true;
        TakePlace(1, float.NaN);
        EndRace();
    }

    /// <summary>
    /// The player's race is over. Everything is decided first, then the profile's one write (the race
    /// unlock) is committed, then the race is announced: each announcement on its own, so one that
    /// fails is logged and the others still happen.
    /// </summary>
    private void EndRace()
    {
        if (isFinish)
        {
            return;
        }

        // Decide.
        isFinish = true;
        isPlayerWin = !timed_out && pos_player_finish == 1;
        var unlock = isPlayerWin ? _cars?.RaceUnlock() : null;
        var outcome = Outcome(timed_out ? 2 : 0);

        // Commit: the race unlock and the race's best, together or not at all.
        var finished = !timed_out && car_controllers.Length > 0;
        if ((unlock is not null && _cars is not null) || finished)
        {
            try
            {
                Profile.Of(Runtime).Batch(() =>
                {
                    if (unlock is { } next && _cars is { } cars)
                    {
                        cars.CommitRaceUnlock(next);
                    }

                    if (finished)
                    {
                        RaceRecords.Commit(Runtime, _cars?.cur_race ?? 0, car_controllers[0], car_controllers[0].curDate.TotalSeconds);
                    }
                });
            }
            catch (Exception error) when (error is not OutOfMemoryException)
            {
                Runtime.Log.Error("Race end: the race's end could not be saved: " + error.Message);
            }
        }

        // Announce.
        var gc = _gc;
        if (unlock is not null && _cars is { } unlocked)
        {
            Announce("race unlock report", unlocked.AnnounceRaceUnlock);
        }

        if (timed_out && gc is not null)
        {
            Announce("run end", () => gc.Finish(2));
        }

        Announce("finish popup", () => OpenPopup(gc));
        if (isPlayerWin && gc is not null)
        {
            Announce("fireworks", gc.CreateFirework);
        }

        Announce("run journal", () => Journal(outcome));
    }

    private void OpenPopup(GameController? gc)
    {
        Show(0, !isPlayerWin);
        Show(1, isPlayerWin);
        if (gc?._cam_follow is { } follow)
        {
            follow.Enabled = false;
        }

        FinishPopup?.SetActive(true);
        ShowRows(gc);
    }

    private void Announce(string what, Action announcement) => Announcements.Run(Runtime.Log, "Race end: " + what, announcement);

    /// <summary>The player's place among the cars: its own once it has one, else one more than the cars ahead.</summary>
    private void ShowPosition()
    {
        if (count_car == 0)
        {
            return;
        }

        var position = pos_player_finish;
        if (!playerIsFinish)
        {
            position = 1;
            var x = car_transforms[0].Position.X;
            for (var i = 1; i < count_car; i++)
            {
                if (HasPlace(i + 1) || car_transforms[i].Position.X > x)
                {
                    position++;
                }
            }
        }

        PlayerPosition = position;
        if (position != shown_position && txt_position is not null && position < position_texts.Length)
        {
            shown_position = position;
            txt_position.Text = position_texts[position];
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

    /// <summary>How far ahead of its origin a car's body reaches, from the shapes of its own colliders.</summary>
    private static float NoseOf(GameObject car)
    {
        var front = 0f;
        foreach (var collider in car.GetComponents<Collider>())
        {
            if (collider.IsTrigger)
            {
                continue;
            }

            switch (collider)
            {
                case BoxCollider box:
                    front = Math.Max(front, box.Offset.X + (box.Size.X / 2));
                    break;
                case PolygonCollider polygon:
                    for (var p = 0; p < polygon.PathCount; p++)
                    {
                        foreach (var point in polygon.GetPath(p))
                        {
                            front = Math.Max(front, polygon.Offset.X + point.X);
                        }
                    }

                    break;
            }
        }

        return front;
    }

    /// <summary>How the race stands for the player now, with every car's place: finishers by place, the rest by how far they got.</summary>
    private RaceOutcome Outcome(int result)
    {
        var rows = new List<RaceStanding>(count_car);
        FillStandings(rows);
        var finished = result == 0;
        return new RaceOutcome(_cars?.cur_race ?? 0, result >= 0 ? pos_player_finish : null, finished ? TimeOf(1) : null, count_car)
        {
            standings = rows,
        };
    }

    /// <summary>Every car by place: the finishers in the order they crossed, then the rest by how far they got.</summary>
    private void FillStandings(List<RaceStanding> rows)
    {
        rows.Clear();
        var placed = 0;
        while (placed < record.Length && record[placed] != 0)
        {
            var number = record[placed];
            rows.Add(new RaceStanding(car_controllers[number - 1].num_car, number == 1, placed + 1, TimeOf(number)));
            placed++;
        }

        var rest = Enumerable.Range(1, count_car).Where(number => !HasPlace(number)).OrderByDescending(number => car_transforms[number - 1].Position.X);
        foreach (var number in rest)
        {
            rows.Add(new RaceStanding(car_controllers[number - 1].num_car, number == 1, ++placed, null));
        }
    }

    /// <summary>Tells the run journal, once, how the race went for the player: 0 across the line, 2 out of time, -1 left before either.</summary>
    private void Journal(RaceOutcome outcome)
    {
        if (journaled || _gc is not { } gc)
        {
            return;
        }

        journaled = true;
        journaled_rows = outcome.standings as List<RaceStanding>;
        gc.JournalRun(outcome.place is null ? -1 : timed_out ? 2 : 0, outcome);
    }

    /// <summary>A race left before its end is journaled too, without a place or time for the player.</summary>
    private void Journal()
    {
        if (!journaled && car_controllers.Length > 0)
        {
            Journal(Outcome(-1));
        }
    }
}
