using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Time;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Frontend;

/// <summary>
/// The loading screen's loader: three seconds after the screen starts, loads <see cref="scene"/> in the
/// background and watches it once a frame until it is done; no key or click hurries it. The bar, when
/// given, fills over the wait and then with the load.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The wait before the load starts, in seconds.</summary>
    public const float WaitSeconds = 3;

    /// <summary>How much of the bar the wait fills; the load fills the rest.</summary>
    public const float WaitShare = 0.85f;

    public bool loadScene;
    public int scene = 1;

    /// <summary>The progress bar's fill (screen data; optional).</summary>
    public UiImage? img_progress;

    /// <summary>A picture that rides along the bar at the fill's edge (screen data; optional); anchored in the bar's middle.</summary>
    public UiRect? rt_marker;

    /// <summary>The bar's width in canvas units, the marker's track.</summary>
    public float bar_width;

    private float _waited;
    private ScreenLoad? _load;

    /// <summary>How far the loading has come, 0 to 1: the wait, then the background load.</summary>
    public float Progress
    {
        get
        {
            if (_load is null)
            {
                return WaitShare * Math.Clamp(_waited / WaitSeconds, 0, 1);
            }

            // The load reports 0.9 once built and 1 once swapped in.
            var loaded = _load.IsDone ? 1 : Math.Clamp(_load.Progress / 0.9f, 0, 1);
            return WaitShare + ((1 - WaitShare) * loaded);
        }
    }

    protected override void OnStart()
    {
        loadScene = true;
        StartRoutine(LoadAfterWait());
        ShowProgress();
    }

    protected override void OnUpdate()
    {
        // Unscaled, as the wait: a time scale left over from elsewhere must not hold the title up.
        _waited += Time.UnscaledDeltaTime;
        ShowProgress();
    }

    private IEnumerator<Wait> LoadAfterWait()
    {
        yield return Wait.RealSeconds(WaitSeconds);
        _load = Runtime.Screens.LoadInBackground(scene);
        while (!_load.IsDone)
        {
            yield return Wait.NextFrame;
        }
    }

    private void ShowProgress()
    {
        var progress = Progress;
        if (img_progress is not null)
        {
            img_progress.FillAmount = progress;
        }

        if (rt_marker is not null)
        {
            rt_marker.AnchoredPosition = new System.Numerics.Vector2((progress - 0.5f) * bar_width, rt_marker.AnchoredPosition.Y);
        }
    }
}
