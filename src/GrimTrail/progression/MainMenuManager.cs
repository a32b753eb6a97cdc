using System.Globalization;
using GrimTrail.Engine;
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Storage;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;

namespace GrimTrail.Progression;

/// <summary>
/// The main menu's controller and the garage's shared state: the cars unlocked, the upgrade levels,
/// the money, the days, the settings and the modes open. The other garage components reach it through
/// <see cref="instance"/>.
/// </summary>
[ExecutionOrder(-90)]
public sealed class MainMenuManager : Component
{
    public static MainMenuManager? instance
    {
        get => instanceSlot.Value;
        set => instanceSlot.Value = value;
    }

    // Held per runtime, so runtimes side by side in one process each see their own.
    private static readonly RuntimeSlot<MainMenuManager> instanceSlot = new();

    public AudioMixer? mixer;
    public int cur_car;
    public int total_score;
    public GameObject? buttons_upgrade;
    public int[,] upgrades = new int[8, 5];
    public Animator[] animators = [];
    public int open_cars;
    public GameObject? lock_car;
    public UiText? txt_days;
    public bool o_sound = true;
    public bool o_music = true;
    public bool o_blood;
    public bool o_vibrate = true;
    public int get_money;
    public GameObject? panel_map;
    public GameObject? btn_go;
    public bool openFreeRide;
    public bool openRace;
    public UiImage? img_purchases;
    public bool blend_purchases;
    public GameObject? btn_rewarded;
    public bool isEnoughMoney;
    public GameObject[] tutorials = [];
    public bool isTutorial;
    public List<GameObject> wheels_menu = [];

    /// <summary>Degrees a wheel picture turns per unit it moves to the right (it turns clockwise).</summary>
    public float wheels_roll = 50;

    private const float SoundOn = 0;
    private const int FreeRideScreen = 4;
    private const int NoPrice = 100000;

    private static readonly Color PulseBright = Color.FromFloats(0, 1, 0, 1);
    private static readonly Color PulseDark = Color.FromFloats(0, 0.8f, 0, 1);

    private IPreferences _profile = null!;

    /// <summary>Days played, as read from the profile.</summary>
    public int Days { get; private set; }

    /// <summary>The map opened by itself on this visit ("isShowMap" was 1).</summary>
    public int IsShowMap { get; private set; }

    internal ButtonUpgrade[] UpgradeButtons { get; private set; } = [];

    internal Color LerpedColor { get; private set; } = PulseBright;

    /// <summary>The upgrade level of a kind of a car, 0 for a car or kind outside the table.</summary>
    public int UpgradeLevel(int car, int kind)
        => car >= 0 && car < upgrades.GetLength(0) && kind >= 0 && kind < upgrades.GetLength(1) ? upgrades[car, kind] : 0;

    /// <summary>Shows the upgrade buttons only while the shown car is unlocked.</summary>
    public void RefreshOpenCar() => buttons_upgrade?.SetActive(cur_car <= open_cars);

    /// <summary>
    /// Recomputes the reward unit: the cost of the cheapest next step of the shown car (the first
    /// button wins a tie; with every kind fully upgraded the unit keeps its value). After a purchase
    /// the rewarded-video button shows when nothing more is affordable.
    /// </summary>
    public void RefreshRewaded(bool _is_start)
    {
        var best = NoPrice;
        var affordable = false;
        for (var i = 0; i < UpgradeButtons.Length; i++)
        {
            var button = UpgradeButtons[i];
            if (button is null || button.IsDestroyed)
            {
                continue;
            }

            var level = button.LevelOf(cur_car);
            if (!button.HasStep(level))
            {
                continue;
            }

            var basePrice = button.price[level];
            var cost = ButtonUpgrade.CostOf(basePrice, cur_car);
            if (basePrice < best)
            {
                best = basePrice;
                get_money = cost;
            }

            affordable |= button.IsActiveAndEnabled && total_score >= cost;
        }

        if (!_is_start && !isEnoughMoney && !affordable)
        {
            btn_rewarded?.SetActive(true);
        }
    }

    public void SaveScore() => _profile.SetInt(ProfileKeys.total_score, total_score);

    public void OptionsSound() => mixer?.SetFloat(AudioMixer.SfxVolume, Frontend.SoundVolume.Decibels(o_sound, Frontend.SoundVolume.PercentOf(_profile, Frontend.SoundVolume.SfxSetting), SoundOn));

    public void OptionsMusic() => mixer?.SetFloat(AudioMixer.MusicVolume, Frontend.SoundVolume.Decibels(o_music, Frontend.SoundVolume.PercentOf(_profile, Frontend.SoundVolume.MusicSetting), SoundOn));

    /// <summary>Money granted by a money pack or a rewarded video; either also turns the adverts off.</summary>
    public void BuyMoneyPack(int _int)
    {
        // The new balance is shown once it is stored with the adverts turned off.
        var balance = (int)Math.Clamp((long)total_score + _int, int.MinValue, int.MaxValue);
        _profile.Batch(() =>
        {
            _profile.SetInt(ProfileKeys.total_score, balance);
            _profile.SetInt(ProfileKeys.no_ads, 1);
        });
        total_score = balance;
    }

    public void BuyNoAds() => _profile.SetInt(ProfileKeys.no_ads, 1);

    public void PlayAnimUpgrade(string _str = "")
    {
        _str ??= string.Empty;
        for (var i = 0; i < animators.Length; i++)
        {
            if (animators[i] is { IsDestroyed: false } animator)
            {
                animator.SetTrigger(_str);
            }
        }
    }

    /// <summary>The wheel pictures roll with the pages: their angle follows their horizontal place.</summary>
    public void RotateWheels()
    {
        for (var i = 0; i < wheels_menu.Count; i++)
        {
            if (wheels_menu[i] is { IsDestroyed: false } wheel)
            {
                wheel.Transform.Rotation = -wheels_roll * wheel.Transform.Position.X;
            }
        }
    }

    public void SaveUpgrade(int _id, int _count)
    {
        StoreUpgrade(_id, _count);
        OptionsSound();
        OptionsMusic();
    }

    /// <summary>
    /// The stored half of <see cref="SaveUpgrade"/>: the level of a kind of the shown car, in the table and
    /// in the profile, and nothing else, so that a purchase can commit it with its payment alone.
    /// </summary>
    public void StoreUpgrade(int _id, int _count)
    {
        if (cur_car >= 0 && cur_car < upgrades.GetLength(0) && _id >= 0 && _id < upgrades.GetLength(1))
        {
            upgrades[cur_car, _id] = _count;
        }

        _profile.SetInt(ProfileKeys.Upgrade(cur_car, _id), _count);
    }

    /// <summary>
    /// Stores the car the garage shows as the chosen car ("curCar"), when it differs: the garage opens on
    /// the newest car whatever "curCar" held, and a race or free ride drives the car shown.
    /// </summary>
    public void KeepShownCar()
    {
        if (!_profile.TryGetInt(ProfileKeys.curCar, out var stored) || stored != cur_car)
        {
            _profile.SetInt(ProfileKeys.curCar, cur_car);
        }
    }

    public void LoadLevel(int _int)
    {
        if (Runtime.Screens.Find(_int) is null)
        {
            Runtime.Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Main menu: there is no screen {_int} to load"));
            return;
        }

        Runtime.Screens.Load(_int);
    }

    public void StartFreeRide(int _int)
    {
        KeepShownCar();
        _profile.SetInt(ProfileKeys.free_level, _int);
        LoadLevel(FreeRideScreen);
    }

    protected override void OnCreate()
    {
        instance = this;
        _profile = Profile.Of(Runtime);
        mixer ??= AudioSystem.Of(Runtime).Mixer;

        _profile.ReadInto(ProfileKeys.race, ref openRace);
        _profile.ReadInto(ProfileKeys.freeride, ref openFreeRide);
        _profile.ReadInto(ProfileKeys.o_sound, ref o_sound);
        _profile.ReadInto(ProfileKeys.o_music, ref o_music);
        _profile.ReadInto(ProfileKeys.o_blood, ref o_blood);
        _profile.ReadInto(ProfileKeys.o_vibrate, ref o_vibrate);

        OptionsSound();
        OptionsMusic();

        var stored = ProfileReader.Of(Runtime);
        if (stored.TryGetInt(ProfileKeys.days, out var storedDays))
        {
            Days = storedDays;
        }

        for (var car = 0; car < upgrades.GetLength(0); car++)
        {
            for (var kind = 0; kind < upgrades.GetLength(1); kind++)
            {
                if (stored.TryGetInt(ProfileKeys.Upgrade(car, kind), out var level))
                {
                    upgrades[car, kind] = level;
                }
            }
        }

        stored.ReadInto(ProfileKeys.open_cars, ref open_cars);

        // The garage opens on the newest car: that is the car shown from the first frame on, before
        // the pager's own start confirms it (a click on that frame buys for this car).
        cur_car = open_cars;

        if (txt_days is not null)
        {
            txt_days.Text = "Days " + Days.ToString(CultureInfo.InvariantCulture);
        }

        stored.ReadInto(ProfileKeys.total_score, ref total_score);

        // Race mode opens with the second car, whatever "race" says.
        if (open_cars >= 1)
        {
            openRace = true;
        }
    }

    protected override void OnStart()
    {
        Runtime.Time.TimeScale = 1;
        UpgradeButtons = [.. Screen.FindComponents<ButtonUpgrade>(includeInactive: true)];
        RefreshRewaded(true);

        if (_profile.HasKey(ProfileKeys.tutorial))
        {
            isTutorial = true;
            for (var i = 0; i < tutorials.Length; i++)
            {
                if (tutorials[i] is { IsDestroyed: false } hint)
                {
                    Destroy(hint);
                }
            }
        }

        if (_profile.TryGetInt(ProfileKeys.isShowMap, out var showMap))
        {
            IsShowMap = showMap;
        }

        if (panel_map is null)
        {
            return;
        }

        if (IsShowMap != 0)
        {
            // Once after each completed level: the map opens by itself and its track grows to the new level.
            panel_map.SetActive(true);
            if (panel_map.GetComponentInChildren<MapMenuController>(includeInactive: true) is { } map)
            {
                map.isAnimTrack = true;
            }

            _profile.SetInt(ProfileKeys.isShowMap, 0);
        }
        else
        {
            panel_map.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        RotateWheels();

        // Triangle wave: up in one second, down in the next.
        var phase = Time.Time % 2f;
        LerpedColor = Color.Lerp(PulseBright, PulseDark, phase <= 1 ? phase : 2 - phase);
        if (img_purchases is not null)
        {
            if (isEnoughMoney)
            {
                img_purchases.Color = PulseBright;
            }
            else if (!blend_purchases)
            {
                img_purchases.Color = LerpedColor;
            }
        }

        if (openFreeRide && btn_go is { ActiveSelf: true })
        {
            btn_go.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
