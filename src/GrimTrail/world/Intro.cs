using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Time;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.World;

/// <summary>
/// The first day's cut-scene: the camera holds on <see cref="target_cam"/> while the captions play,
/// and the first zombie to reach this trigger hands the camera and the controls to the player.
/// On later days the run starts at once.
/// </summary>
public sealed class Intro : Component
{
    /// <summary>Seconds each caption stays before the next.</summary>
    public const float CaptionSeconds = 3f;

    private GameController? _gc;
    public GameObject? panel_controller;
    public GameObject? panel_intro;
    public GameObject? target_cam;
    public GameObject? cont;
    public GameObject[] txt_intro = [];
    public GameObject? cut_scene;
    private bool isStart;
    private int days;
    private Camera2DFollow? _cam;

    /// <summary>The run proper has started: no intro today, or the intro has ended.</summary>
    public bool isStarted => isStart;

    protected override void OnStart()
    {
        _gc = GameController.instance;
        days = _gc?.days ?? 0;
        _cam = Screen.FindComponent<Camera2DFollow>() ?? _gc?._cam_follow;

        if (days >= 1)
        {
            isStart = true;
            panel_intro?.SetActive(false);
            panel_controller?.SetActive(true);
            cut_scene?.SetActive(false);
            return;
        }

        if (_cam is not null)
        {
            _cam.target = target_cam;
        }

        StartRoutine(Fade());

        if (Screen.FindComponent<DestroyOut>() is { } killZone)
        {
            killZone.Enabled = false;
        }

        if (Screen.FindWithTag(GameTags.MainCamera)?.GetComponent<BoxCollider>() is { } cameraBox)
        {
            cameraBox.Enabled = false;
        }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (isStart || !other.GameObject.CompareTag(GameTags.Zombie))
        {
            return;
        }

        var car = _gc?._car;
        if (_cam is not null)
        {
            _cam.target = car;
        }

        panel_intro?.SetActive(false);
        panel_controller?.SetActive(true);
        cont?.SetActive(true);
        if (_gc is not null)
        {
            _gc.timer_game_over = 0;
        }

        car?.GetComponent<carController>()?.player?.SetActive(true);
        Destroy(other.GameObject);
        isStart = true;
    }

    /// <summary>The captions, one after another; the last one stays.</summary>
    private IEnumerator<Wait> Fade()
    {
        if (txt_intro.Length == 0)
        {
            yield break;
        }

        for (var i = 0; i < txt_intro.Length - 1 && i < 2; i++)
        {
            txt_intro[i]?.SetActive(true);
            yield return Wait.Seconds(CaptionSeconds);
            txt_intro[i]?.SetActive(false);
        }

        txt_intro[Math.Min(2, txt_intro.Length - 1)]?.SetActive(true);
    }
}
