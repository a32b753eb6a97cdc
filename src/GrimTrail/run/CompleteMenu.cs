using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Run;

/// <summary>
/// The tally at the end of a story or free-ride run: the score parts count up from zero in a second,
/// the run score in two, the money from the run's starting balance to the new one in three.
/// </summary>
public sealed class CompleteMenu : Component
{
    public int score;
    public int total_score;
    public int sc_dist;
    public int sc_dest;
    public int sc_speed;
    public int tmp_total_score;
    public UiText? txt_dist;
    public UiText? txt_dest;
    public UiText? txt_speed;
    public UiText? txt_score;
    public UiText? txt_total_score;
    public UiSlider? dist_slider;
    public float startTime;

    private readonly NumberText _dist_text = new();
    private readonly NumberText _dest_text = new();
    private readonly NumberText _speed_text = new();
    private readonly NumberText _score_text = new();
    private readonly NumberText _total_text = new();

    /// <summary>Eases from <paramref name="from"/> to <paramref name="to"/> as <paramref name="u"/> goes 0 to 1 (clamped), truncated.</summary>
    public static int SmoothStep(int from, int to, float u)
    {
        var t = float.IsNaN(u) ? 0 : Math.Clamp((double)u, 0, 1);
        var s = (3 * t * t) - (2 * t * t * t);
        return (int)((to * s) + (from * (1 - s)));
    }

    protected override void OnEnable() => startTime = Time.Time;

    protected override void OnUpdate()
    {
        if (GameController.instance is not { } gc)
        {
            return;
        }

        var t = Time.Time - startTime;
        sc_dist = gc.sc_dist;
        sc_dest = gc.sc_dest;
        sc_speed = gc.sc_speed;
        score = gc.score;
        total_score = gc.total_score;

        _dist_text.Show(txt_dist, SmoothStep(0, sc_dist, t));
        _dest_text.Show(txt_dest, SmoothStep(0, sc_dest, t));
        _speed_text.Show(txt_speed, SmoothStep(0, sc_speed, t));
        _score_text.Show(txt_score, SmoothStep(0, score, t * 0.5f));

        // The balance shown lags the one computed by a frame: 0 on the very first frame.
        _total_text.Show(txt_total_score, tmp_total_score);

        if (dist_slider is not null)
        {
            dist_slider.Value = gc.dist_ui;
        }

        tmp_total_score = SmoothStep(gc.start_total_score, total_score, t / 3f);
    }
}
