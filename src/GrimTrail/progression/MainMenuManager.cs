using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Progression;

/// <summary>
/// The main menu's controller and the garage's shared state: the cars unlocked, the upgrade levels,
/// the money, the days, the settings and the modes open. The other garage components reach it through
/// <see cref="instance"/>.
/// </summary>
[ExecutionOrder(-90)]
public sealed class MainMenuManager : Component
{
    public static MainMenuManager? instance;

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

    /// <summary>Days played, as read from the profile.</summary>
    public int Days { get; private set; }

    /// <summary>The map opened by itself on this visit ("isShowMap" was 1).</summary>
    public int IsShowMap { get; private set; }

    public void RefreshOpenCar() { }

    public void RefreshRewaded(bool _is_start) { }

    public void SaveScore() { }

    public void OptionsSound() { }

    public void OptionsMusic() { }

    public void BuyMoneyPack(int _int) { }

    public void BuyNoAds() { }

    public void PlayAnimUpgrade(string _str = "") { }

    public void RotateWheels() { }

    public void SaveUpgrade(int _id, int _count) { }

    public void LoadLevel(int _int) { }

    public void StartFreeRide(int _int) { }

    internal ButtonUpgrade[] UpgradeButtons { get; private set; } = [];

    internal Color LerpedColor { get; private set; } = Color.FromFloats(0, 1, 0, 1);
}
