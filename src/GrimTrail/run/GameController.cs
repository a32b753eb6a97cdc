using System.Globalization;
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Services;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Services;

namespace GrimTrail.Run;

/// <summary>
/// The hub of one run: loads what the run needs from the profile, keeps the score and the HUD,
/// owns the time scale and ends the run. One per run screen, reachable through <see cref="instance"/>.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class GameController : Component
{
    public static GameController? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<GameController> instanceSlot = new();

    // Mode and run state
    public bool isFreeRide;
    public bool isRace;
    public int cur_car;
    public int days;
    public bool isStart;
    public bool isPause;
    /// <summary>
    /// Latch set by Finish and not reset in this class; it stops score updates and a second ending.
    /// </summary>
    public bool isFinish;

    // Score
    public int score;
    public int total_score;
    /// <summary>
    /// The balance before this run, kept apart because SaveRunEnd raises total_score; CompleteMenu
    /// counts up from this one to the other.
    /// </summary>
    public int start_total_score;
    public int sc_dist;
    public int sc_dest;
    public int sc_speed;
    public int tmp_sc_speed;
    public float speed;
    public float dist_ui;

    // Course geometry and run-progress marker
    public GameObject? _finish;
    public GameObject? _car;
    public float start_x;
    public float _pos_fin;
    public float _pox_x;
    public float _pos_market;
    public float _pos_market_save;
    public UiRect? marker_car;
    public UiRect? marker_save;

    // Resources
    public int[] upgrade = new int[5];
    public float gaz = 100;
    /// <summary>
    /// Holds the full tank, not a deduction: OnStart sets it equal to gaz, and the gauge divides by
    /// it. minus_nitro does the same for nitro.
    /// </summary>
    public float minus_gaz;
    public float nitro = 100;
    public float minus_nitro;
    public int ammo;
    public float timer_game_over;

    // Counters
    public int killed_zombies;
    public int total_zombie;
    public int kill_zombie;

    // Settings mirrored from the profile
    public bool o_sound = true;
    public bool o_music;
    public bool o_blood;
    public bool isVibrate = true;
    public bool no_ads;

    // Run clock
    public float timer;
    public int seconds;

    // References set up with the screen
    public GameObject? rate_us;
    public Sprite[] sp_wheel = [];
    public Template? blood;
    public Template? firework;
    public GameObject? score_menu;
    public GameObject? unlock_menu;
    public GameObject? unlock_menu_freeride;
    public GameObject? unlock_menu_race;
    public GameObject[] unlock_cars = [];
    public GameObject? timer_go;
    public UiText? txt_speed;
    public UiImage? img_gaz;
    public UiImage? img_nito;
    public UiText? img_ammo;
    public UiText? txt_game_complete;
    public UiText? txt_best;

    /// <summary>The end panel's line under the caption: why the run ended, when the caption alone does not say.</summary>
    public UiText? txt_reason;
    public GameObject[] backgrounds = [];
    public Camera2DFollow? _cam_follow;
    public Camera2DFollow? _cam_shake;
    public AudioMixer? mixer;

    // The player's best of this level or race, and whether this run beat it
    public bool ghost;
    public bool new_best;
    public RunRecordEntry? best;

    // Working state of this run
    private const string LogTag = "(GameService) ";
    /// <summary>The physics step of a run, in seconds.</summary>
    public const float FixedStep = 0.02f;

    private const float SlowSpeed = 0.5f;
    private const float SlowSeconds = 5f;
    private const float StoppedSpeed = 0.01f;
    private const float MarkerHalfWidth = ProfileRanges.MarkerHalfWidth;
    private const float Silence = -80f;
    private const float SoundOn = 1f;

    private readonly NumberText _ammo_text = new();
    private readonly DecimalText _speed_text = new(":");
    private IPreferences _profile = null!;
    private GameLog _log = null!;
    private int _run_kills;
    /// <summary>
    /// The four callbacks are created on first use and then kept, so repeated reports do not
    /// allocate a new delegate each time.
    /// </summary>
    private Action<bool>? _on_kill_report;
    private Action<bool>? _on_leaderboard_report;
    private Action<bool>? _on_story_report;
    private Action<bool>? _on_level_report;

    /// <summary>Zombies killed in this run (the lifetime count is <see cref="killed_zombies"/>).</summary>
    public int run_kills => _run_kills;

    /// <summary>The mode of the run as the run journal names it: "story", "race" or "free".</summary>
    public string mode => isRace ? "race" : isFreeRide ? "free" : "story";

    protected override void OnCreate()
    {
        instance = this;
        _profile = Profile.Of(Runtime);
        _log = Runtime.Log;
        mixer ??= AudioSystem.Of(Runtime).Mixer;

        _profile.ReadInto(ProfileKeys.o_sound, ref o_sound);

        mixer.SetFloat(AudioMixer.SfxVolume, Frontend.SoundVolume.Decibels(o_sound, Frontend.SoundVolume.PercentOf(_profile, Frontend.SoundVolume.SfxSetting), SoundOn));

        _profile.ReadInto(ProfileKeys.o_music, ref o_music);

        mixer.SetFloat(AudioMixer.MusicVolume, Frontend.SoundVolume.Decibels(o_music, Frontend.SoundVolume.PercentOf(_profile, Frontend.SoundVolume.MusicSetting), SoundOn));

        _profile.ReadInto(ProfileKeys.o_blood, ref o_blood);
    }

    protected override void OnStart()
    {
        var stored = ProfileReader.Of(Runtime);
        for (var i = 0; i < upgrade.Length && i < ProfileKeys.UpgradeKinds; i++)
        {
            if (stored.TryGetInt(ProfileKeys.Upgrade(cur_car, i), out var level))
            {
                upgrade[i] = level;
            }
        }

        _profile.ReadInto(ProfileKeys.o_vibrate, ref isVibrate);
        stored.ReadInto(ProfileKeys.total_score, ref total_score);

        start_total_score = total_score;

        _profile.ReadInto(ProfileKeys.no_ads, ref no_ads);
        stored.ReadInto(ProfileKeys.days, ref days);
        stored.ReadInto(ProfileKeys.killed_zombies, ref killed_zombies);

        if (_finish is not null)
        {
            _pos_fin = _finish.Transform.Position.X;
        }

        gaz = minus_gaz = StartFuel(Upgrade(0));
        nitro = minus_nitro = StartNitro(Upgrade(1));
        ammo = StartAmmo(Upgrade(3), cur_car);

        if (stored.TryGetFloat(ProfileKeys.pos_market_save, out var savedMarker))
        {
            _pos_market_save = savedMarker;
            if (marker_save is not null)
            {
                marker_save.AnchoredPosition = new Vector2(savedMarker, 0);
            }
        }
        else
        {
            marker_save?.GameObject.SetActive(false);
        }

        if (_car is not null)
        {
            start_x = _car.Transform.Position.X;
            _pox_x = start_x;
        }

        if (cur_car >= 0)
        {
            var pick = cur_car is 0 or 2 or 4 or 6 ? 0 : 1;
            if (pick < backgrounds.Length)
            {
                backgrounds[pick].SetActive(true);
            }
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;

        if (!isFinish)
        {
            score = sc_dist + sc_dest + sc_speed;
        }

        timer += dt;
        seconds = (int)(timer % 60f);

        if (speed < SlowSpeed)
        {
            timer_game_over += dt;
            timer_go?.SetActive(timer_game_over >= SlowSeconds && !isRace && !isFreeRide && !isFinish);
        }
        else
        {
            timer_game_over = 0;
            timer_go?.SetActive(false);
        }

        if (isPause)
        {
            Time.TimeScale = 0;
        }
        else
        {
            Time.TimeScale = 1;
            Time.FixedDeltaTime = FixedStep;
        }

        _ammo_text.Show(img_ammo, ammo);
        _speed_text.Show(txt_speed, speed);

        if (_car is not null)
        {
            _pox_x = _car.Transform.Position.X;
        }

        var m = _pox_x / (_pos_fin / 100f) * 4f - MarkerHalfWidth;
        m = float.IsNaN(m) ? -MarkerHalfWidth : Math.Clamp(m, -MarkerHalfWidth, MarkerHalfWidth);
        _pos_market = m;
        if (marker_car is not null)
        {
            marker_car.AnchoredPosition = new Vector2(m, 0);
        }

        if (!isFinish)
        {
            var course = _pos_fin - start_x;
            dist_ui = course != 0 ? (_pox_x - start_x) / course : 0;
            sc_dist = Truncate(dist_ui * ((cur_car * 1000f) + 1000f));
            tmp_sc_speed = Truncate(speed * (cur_car + 1));
            if (sc_speed < tmp_sc_speed)
            {
                sc_speed = tmp_sc_speed;
            }
        }

        if (img_gaz is not null)
        {
            img_gaz.FillAmount = minus_gaz > 0 ? gaz / minus_gaz : 0;
        }

        if (img_nito is not null)
        {
            img_nito.FillAmount = minus_nitro > 0 ? nitro / minus_nitro : 0;
        }

        if (!isFinish && gaz <= 0 && nitro <= 0 && speed <= StoppedSpeed)
        {
            Finish(RunResult.OutOfFuel);
        }
    }

    protected override void OnDestroy()
    {
        // Another controller may have registered itself before this one is destroyed; its
        // reference must survive.
        if (instance == this)
        {
            instance = null;
        }

        // The run owns the time scale only while it lasts: a run left while paused must not freeze
        // the next screen.
        Time.TimeScale = 1;
    }

    public void IsStart() => isStart = true;

    /// <summary>
    /// Ends the run with a <see cref="RunResult"/>: 0 level completed, 1 out of fuel, 2 too slow. A run ends
    /// once. Outside race mode it decides what the run leaves, commits that to the profile, then tells of it.
    /// </summary>
    public void Finish(int _result)
    {
        if (isFinish)
        {
            return;
        }

        // Marked at once, so nothing called from here can end the run a second time.
        isFinish = true;

        if (!isRace)
        {
            // The run's writes are kept together or not at all, and nothing else runs inside them: a
            // report, an event or an effect that fails afterwards cannot cost the player the run.
            var end = DecideRunEnd(_result);
            _profile.Batch(() => SaveRunEnd(end));
            total_score = end.total_score;
            days = end.days;
            new_best = end.record is not null;
            AnnounceRunEnd(_result);
        }

        _log.Debug(seconds.ToString(CultureInfo.InvariantCulture));

        if (days == 10)
        {
            Announce("rate-us popup", () => rate_us?.SetActive(true));
        }

        // A race's standings tell the journal how the race went, once they know the player's place.
        if (!isRace)
        {
            Announce("run journal", () => JournalRun(_result, null));
        }
    }

    /// <summary>Everything the end of a run outside race mode stores, worked out before any of it is written.</summary>
    private RunEnd DecideRunEnd(int _result)
    {
        var completed = _result == RunResult.LevelComplete;
        var story = completed && !isFreeRide;
        return new RunEnd(
            record: DecideRecord(completed),
            total_score: Profile.SaturatingAdd(total_score, score),
            marker: marker_car is not null ? marker_car.AnchoredPosition.X : _pos_market,
            killed_zombies: killed_zombies,
            new_best_score: score > ProfileReader.Of(Runtime).GetInt(ProfileKeys.best_score) ? score : null,
            days: Profile.SaturatingAdd(days, 1),
            completed: completed,
            unlocks_car: story && cur_car <= 6,
            unlocks_race: story && cur_car == 0,
            unlocks_freeride: story && cur_car == 7,
            next_car: cur_car + 1);
    }

    /// <summary>The commit of a run's end: profile writes and nothing else.</summary>
    private void SaveRunEnd(RunEnd end)
    {
        _profile.SetInt(ProfileKeys.total_score, end.total_score);
        _profile.SetFloat(ProfileKeys.pos_market_save, end.marker);
        _profile.SetInt(ProfileKeys.killed_zombies, end.killed_zombies);
        if (end.new_best_score is { } best)
        {
            // What the leaderboard is told again at a sign-in, for a best run made while signed out.
            _profile.SetInt(ProfileKeys.best_score, best);
        }

        FaultHook.At("run-end");

        if (end.completed)
        {
            _profile.SetInt(ProfileKeys.isShowMap, 1);
        }

        if (end.unlocks_car)
        {
            if (end.unlocks_race)
            {
                _profile.SetInt(ProfileKeys.race, 1);
            }

            _profile.SetInt(ProfileKeys.curCar, end.next_car);
            _profile.SetInt(ProfileKeys.open_cars, end.next_car);
            _profile.DeleteKey(ProfileKeys.pos_market_save);
        }
        else if (end.unlocks_freeride)
        {
            _profile.SetInt(ProfileKeys.freeride, 1);
        }

        _profile.SetInt(ProfileKeys.days, end.days);

        // Joins the batch: a new best is kept with the run's money, or not at all.
        if (end.record is { } record)
        {
            RunRecords.Of(Runtime).SetRecord(record);
        }
    }

    /// <summary>
    /// The record this run sets, with its ghost, or none when it does not beat the best of its level:
    /// the distance driven from the start (a completed run counts the whole course), then the score.
    /// </summary>
    private RunRecordEntry? DecideRecord(bool completed)
    {
        var level = Screen.FindComponent<Progression.CarsManager>()?.LevelIndex ?? cur_car;
        var records = RunRecords.Of(Runtime);
        var key = RunRecords.Key(mode, level);
        records.TryGetRecord(key, out best);
        var course = _pos_fin - start_x;
        var driven = Math.Max(0, _pox_x - start_x);
        if (completed && course > 0)
        {
            driven = course;
        }

        var metres = float.IsFinite(driven) ? Math.Round(driven, 1, MidpointRounding.AwayFromZero) : 0;
        var candidate = new RunRecordEntry(key, metres, score, cur_car, new DateTimeOffset(Time.Now), null);
        if (!RunRecords.Beats(candidate, best))
        {
            return null;
        }

        return candidate with { Ghost = Screen.FindComponent<GhostRecorder>()?.Pack(cur_car) };
    }

    /// <summary>The end panel's line about the best: "New best!", or the best this run did not beat.</summary>
    private void ShowBest()
    {
        if (txt_best is null)
        {
            return;
        }

        txt_best.Text = new_best ? "New best!" : best is not null ? "Best: " + RunRecords.Figure(best) : string.Empty;
    }

    /// <summary>Tells of a stored run's end: the reports, the events, the caption, the effects and the panels, each on its own.</summary>
    private void AnnounceRunEnd(int _result)
    {
        Announce("leaderboard report", ReportScore);

        switch (_result)
        {
            case RunResult.TooSlow:
                Announce("caption", () => SetCaption("Very slow"));
                Announce("reason", ShowRoofReason);
                Announce("social event", () => SocialEventsManager.Instance?.LevelEnded3(cur_car));
                break;
            case RunResult.OutOfFuel:
                Announce("caption", () => SetCaption("Out of fuel"));
                Announce("reason", ShowRoofReason);
                Announce("social event", () => SocialEventsManager.Instance?.LevelEnded2(cur_car));
                break;
            case RunResult.LevelComplete:
                AnnounceLevelComplete();
                break;
        }

        Announce("best line", ShowBest);
        Announce("camera stop", StopCamera);
        Announce("tally screen", () => score_menu?.SetActive(true));
    }

    /// <summary>Adds this run to the run journal, if the host keeps one.</summary>
    public void JournalRun(int _result, RaceOutcome? race)
    {
        Runtime.Services.Get<RunJournal>()?.Add(new RunRecord(
            mode, cur_car, _result, score, sc_dist, sc_dest, sc_speed, dist_ui, _run_kills, gaz, nitro, ammo, timer) { race = race, ghost = ghost, ride = Ride() });
    }

    /// <summary>The player's car's flights so far (none without a ride counter).</summary>
    public RideFigures Ride()
        => _car?.GetComponent<Vehicles.RideCounter>() is { } ride
            ? new RideFigures(ride.air_s, ride.wheelie_s, ride.flips, ride.roof_landings)
            : default;

    public void CamShake()
    {
        if (_cam_shake is not null)
        {
            // Sets the time rather than adding to it, so hits in quick succession restart a short
            // shake instead of piling up a long one.
            _cam_shake.shakeDuration = 0.1f;
        }
    }

    public void PlayVibrate()
    {
        if (isVibrate)
        {
            Haptics.Of(Runtime).HeavyImpact();
        }
    }

    /// <summary>The fuel a run starts with at a fuel upgrade level, in tank units.</summary>
    public static float StartFuel(int fuelLevel) => fuelLevel + 1;

    /// <summary>The nitro a run starts with at a nitro upgrade level, in tank units.</summary>
    public static float StartNitro(int nitroLevel) => nitroLevel;

    /// <summary>The rounds a run starts with at an ammo upgrade level; the bigger cars carry more.</summary>
    public static int StartAmmo(int ammoLevel, int car) => ammoLevel * (car + 2) * 5;

    /// <summary>The fuel the gas burns in <paramref name="step"/> seconds: fuel lasts longer on the bigger cars.</summary>
    public static float FuelBurn(float step, int car) => step * 0.25f / Math.Max(1, (car / 2) + 1);

    /// <summary>The nitro a boost burns in <paramref name="step"/> seconds.</summary>
    public static float NitroBurn(float step, int car) => step * 0.75f / Math.Max(1, (car / 3) + 1);

    /// <summary>Burns fuel for one physics step; fuel is free in race and free ride.</summary>
    public void Gaz()
    {
        if (!isRace && !isFreeRide)
        {
            gaz -= FuelBurn(Time.FixedDeltaTime, cur_car);
        }
    }

    /// <summary>Burns nitro for one physics step, in every mode.</summary>
    public void Nitro() => nitro -= NitroBurn(Time.FixedDeltaTime, cur_car);

    public void Ammo()
    {
        if (ammo > 0)
        {
            ammo -= 1;
        }
    }

    public void PauseGame(bool _bool) => isPause = _bool;

    /// <summary>Counts a kill; the first, the 100th and the 500th kill of the profile unlock achievements.</summary>
    public void KillZombie()
    {
        // Raised in memory only; within this class the lifetime count reaches the profile through
        // SaveRunEnd.
        killed_zombies = Profile.SaturatingAdd(killed_zombies, 1);
        _run_kills = Profile.SaturatingAdd(_run_kills, 1);
        if (GameServiceIds.KillAchievement(killed_zombies) is { } achievement)
        {
            var games = GamesService.Of(Runtime);
            if (games.IsSignedIn)
            {
                games.ReportProgress(achievement, 100.0, _on_kill_report ??= OnKillReport);
            }
        }
    }

    public void StartSlowMo()
    {
    }

    public void To_main_menu() => LoadScreen(1);

    public void Restart_game()
    {
        // Looked up first, so that a screen missing from the list gives a warning and the current
        // one stays.
        if (Runtime.Screens.Find(Screen.Name) is not null)
        {
            Runtime.Screens.Load(Screen.Name);
        }
        else
        {
            _log.Warning("Restart: screen '" + Screen.Name + "' is not in the screen list");
        }
    }

    /// <summary>The leave button: an interstitial first, unless adverts are off or there is no driver.</summary>
    public void SaveScoreAndExit()
    {
        if (!no_ads && AdsScript.Instance is { } ads)
        {
            ads.ShowAd();
        }
    }

    /// <summary>Spawns the firework where the main camera looks.</summary>
    public void CreateFirework()
    {
        if (firework is null)
        {
            return;
        }

        // Prefers the tagged main camera, then a camera found on the screen, and finally the
        // template's own position.
        var camera = Screen.FindWithTag(Camera.MainCameraTag) ?? Screen.FindComponent<Camera>()?.GameObject;
        var at = camera?.Transform.Position ?? firework.Position;
        Spawn(firework, at, firework.Rotation);
    }

    public void ScoreUpDest()
    {
        if (!isFinish)
        {
            // Each call is worth more on later cars: 1 point on car 0, 3 on car 2. Calls after the
            // finish are ignored, as the total is already saved.
            sc_dest += cur_car + 1;
        }
    }

    private void AnnounceLevelComplete()
    {
        Announce("social event", () => SocialEventsManager.Instance?.LevelEnded(cur_car));
        Announce("analytics event", () => AnalyticsManager.instance?.OnLevelComplete(cur_car));
        Announce("caption", () => SetCaption("Level complete"));
        Announce("level-complete sting", () => World.SoundManager.instance?.PlayLevelComplete());
        Announce("firework", CreateFirework);
        Announce("story mode report", ReportStoryMode);
        Announce("level report", ReportLevel);

        if (isFreeRide)
        {
            return;
        }

        if (cur_car <= 6)
        {
            Announce("car unlock panel", ShowUnlockedCar);
            if (cur_car == 0)
            {
                Announce("race unlock panel", () => unlock_menu_race?.SetActive(true));
            }
        }
        else if (cur_car == 7)
        {
            Announce("free ride unlock panel", () => unlock_menu_freeride?.SetActive(true));
        }
    }

    private void ShowUnlockedCar()
    {
        unlock_menu?.SetActive(true);
        if (cur_car >= 0 && cur_car < unlock_cars.Length)
        {
            unlock_cars[cur_car]?.SetActive(true);
        }
    }

    private void ReportScore()
    {
        var games = GamesService.Of(Runtime);
        if (games.IsSignedIn)
        {
            games.ReportScore(GameServiceIds.leaderboard_grimtrail_leader_board, score, _on_leaderboard_report ??= OnLeaderboardReport);
        }
    }

    private void ReportStoryMode()
    {
        var games = GamesService.Of(Runtime);
        if (games.IsSignedIn)
        {
            games.IncrementAchievement(GameServiceIds.achievement_story_mode, 1, _on_story_report ??= OnStoryReport);
        }
    }

    private void ReportLevel()
    {
        var games = GamesService.Of(Runtime);
        if (games.IsSignedIn && GameServiceIds.LevelAchievement(cur_car) is { } level)
        {
            games.ReportProgress(level, 100.0, _on_level_report ??= OnLevelReport);
        }
    }

    private void StopCamera()
    {
        if (_cam_follow is not null)
        {
            _cam_follow.Enabled = false;
        }
    }

    /// <summary>One announcement of a run's end; a failure is logged and the run goes on to the next.</summary>
    private void Announce(string what, Action announce) => Announcements.Run(_log, "Run end: " + what, announce);

    /// <summary>A car that stopped on its roof could not have gone on: the line under the caption says so.</summary>
    private void ShowRoofReason()
    {
        if (txt_reason is not null && _car?.GetComponent<Vehicles.RideCounter>() is { isOverturned: true })
        {
            txt_reason.Text = "Stuck on its roof";
        }
    }

    private void SetCaption(string caption)
    {
        if (txt_game_complete is not null)
        {
            txt_game_complete.Text = caption;
        }
    }

    private void LoadScreen(int index)
    {
        if (Runtime.Screens.Find(index) is not null)
        {
            Runtime.Screens.Load(index);
        }
        else
        {
            _log.Warning("No screen " + index.ToString(CultureInfo.InvariantCulture) + " to load");
        }
    }

    /// <summary>What the end of a run outside race mode stores.</summary>
    private readonly record struct RunEnd(
        RunRecordEntry? record,
        int total_score,
        float marker,
        int killed_zombies,
        int? new_best_score,
        int days,
        bool completed,
        bool unlocks_car,
        bool unlocks_race,
        bool unlocks_freeride,
        int next_car);

    /// <summary>
    /// A kind beyond the end of the array counts as level 0.
    /// </summary>
    private int Upgrade(int kind) => kind < upgrade.Length ? upgrade[kind] : 0;

    /// <summary>
    /// Cuts towards zero, so 1999.9 gives 1999, and pins values outside the int range to its ends,
    /// because a plain cast of such a float has no defined result. Not a number gives 0.
    /// </summary>
    private static int Truncate(float value)
        => float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;

    private void OnKillReport(bool success) => _log.Info(success ? LogTag + "Welcome Unlock: True" : LogTag + "Welcome Unlock: False");

    private void OnLeaderboardReport(bool success)
        => _log.Info(success ? LogTag + "Leaderboard update success: True" : LogTag + "Leaderboard update success: False");

    private void OnStoryReport(bool success) => _log.Info(success ? LogTag + "Story mode: True" : LogTag + "Story mode: False");

    private void OnLevelReport(bool success) => _log.Info(success ? LogTag + "Levels Unlock: True" : LogTag + "Levels Unlock: False");
}
