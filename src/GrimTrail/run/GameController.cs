using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Run;

/// <summary>
/// The hub of one run: loads what the run needs from the profile, keeps the score and the HUD,
/// owns the time scale and ends the run. One per run screen, reachable through <see cref="instance"/>.
/// </summary>
[ExecutionOrder(-100)]
public sealed partial class GameController : Component
{
    public static GameController? instance;

    // Mode and run state
    public bool isFreeRide;
    public bool isRace;
    public int cur_car;
    public int days;
    public bool isStart;
    public bool isPause;
    public bool isFinish;

    // Score
    public int score;
    public int total_score;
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
    public GameObject[] backgrounds = [];
    public Camera2DFollow? _cam_follow;
    public Camera2DFollow? _cam_shake;
    public AudioMixer? mixer;

    public void IsStart() => isStart = true;

    public void Finish(int _result) => _ = _result;

    public void CamShake()
    {
    }

    public void PlayVibrate()
    {
    }

    public void Gaz()
    {
    }

    public void Nitro()
    {
    }

    public void Ammo()
    {
    }

    public void PauseGame(bool _bool) => isPause = _bool;

    public void KillZombie()
    {
    }

    public void StartSlowMo()
    {
    }

    public void To_main_menu()
    {
    }

    public void Restart_game()
    {
    }

    public void SaveScoreAndExit()
    {
    }

    public void CreateFirework()
    {
    }

    public void ScoreUpDest()
    {
    }
}
