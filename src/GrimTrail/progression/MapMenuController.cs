using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;

namespace GrimTrail.Progression;

/// <summary>
/// The story map: markers joined by a track that fills up to the current level, the position marker,
/// the cars reached, and the current level's description and picture. After a completed level the track
/// grows from the previous level to the new one.
/// </summary>
public sealed class MapMenuController : Component
{
    public int cur_level;
    public Color color1;
    public Color color2;
    public UiImage[] markers = [];
    public UiImage? track;
    public float[] fill_amount_track = [];
    public UiText? txt_level;
    public GameObject[] ico_cars = [];
    public GameObject? MarkerLoc;
    public bool isAnimTrack;
    public string[] level_discription = [];

    /// <summary>Per level, what the map says while the level is locked: its name and what unlocks it.</summary>
    public string[] locked_discription = [];

    /// <summary>Per level, the button over its column; pressed, the map shows that level.</summary>
    public UiButton[] btn_levels = [];

    public UiImage? img_icon;
    public Sprite[] spr_icons = [];

    /// <summary>How the level picture looks while its level is locked.</summary>
    public static readonly Color LockedPicture = new(90, 78, 96);

    /// <summary>One label per level for the player's best there ("Best 412 m"), shown on the levels reached.</summary>
    public UiText[] txt_bests = [];

    /// <summary>The track grows from the previous level to the current one at this pace: 4/3 seconds.</summary>
    private const float AnimationPace = 0.75f;

    private float start_time;
    private float lerp_tmr;

    public void UpdateMap()
    {
        if (MainMenuManager.instance is not { } manager)
        {
            return;
        }

        cur_level = manager.open_cars;
        start_time = Time.Time;
        for (var i = 0; i < markers.Length; i++)
        {
            if (markers[i] is not { } marker)
            {
                continue;
            }

            marker.Color = Color.White;
            if (i < cur_level)
            {
                marker.Color = color1;
                LightCar(i);
            }
            else if (i == cur_level)
            {
                if (!isAnimTrack)
                {
                    marker.Color = color2;
                }

                LightCar(i);
            }
        }

        if (txt_level is not null)
        {
            txt_level.Text = At(level_discription, cur_level) ?? string.Empty;
        }

        var records = RunRecords.Of(Runtime);
        for (var i = 0; i < txt_bests.Length; i++)
        {
            if (txt_bests[i] is { } best)
            {
                best.Text = i <= cur_level ? RunRecords.BestLine(records, RunRecords.Key(RunRecords.Story, i)) ?? string.Empty : string.Empty;
            }
        }

        if (img_icon is not null && At(spr_icons, cur_level) is { } picture)
        {
            img_icon.Sprite = picture;
            img_icon.Color = Color.White;
        }
    }

    /// <summary>
    /// Shows <paramref name="level"/> below the track: a level reached with its description, a locked one
    /// with what unlocks it and its picture dimmed, as the garage's page of a locked car says it.
    /// </summary>
    public void ShowLevel(int level)
    {
        if (level < 0 || level >= level_discription.Length)
        {
            return;
        }

        var locked = level > cur_level;
        if (txt_level is not null)
        {
            txt_level.Text = (locked ? At(locked_discription, level) : null) ?? At(level_discription, level) ?? string.Empty;
        }

        if (img_icon is not null)
        {
            if (At(spr_icons, level) is { } picture)
            {
                img_icon.Sprite = picture;
            }

            img_icon.Color = locked ? LockedPicture : Color.White;
        }
    }

    protected override void OnEnable() => UpdateMap();

    protected override void OnStart() => UpdateMap();

    protected override void OnUpdate()
    {
        // Progress is not clamped here and keeps rising past 1: 2/3 of a second after UpdateMap it
        // is 0.5.
        lerp_tmr = (Time.Time - start_time) * AnimationPace;
        if (!isAnimTrack)
        {
            PlaceMarker(cur_level);
            SetFill(cur_level);
            return;
        }

        if (cur_level <= 0 || !HasMarker(cur_level - 1) || !HasMarker(cur_level))
        {
            // Nothing to grow from: the track stands at the current level at once.
            PlaceMarker(cur_level);
            SetFill(cur_level);
            FinishAnimation();
            return;
        }

        var t = Math.Clamp(lerp_tmr, 0, 1);
        var from = markers[cur_level - 1].Transform.Position;
        var to = markers[cur_level].Transform.Position;
        if (MarkerLoc is not null)
        {
            MarkerLoc.Transform.Position = from + ((to - from) * t);
        }

        var a = At(fill_amount_track, cur_level - 1);
        var b = At(fill_amount_track, cur_level);
        if (track is not null)
        {
            // With fills of 0.2 and 0.5, half way gives 0.35; at the end b is taken as it is, so
            // rounding cannot leave the bar short.
            track.FillAmount = t >= 1 ? b : a + ((b - a) * t);
        }

        if (t >= 1)
        {
            FinishAnimation();
        }
    }

    /// <summary>
    /// Out of range gives null for reference types but 0 for a float, so a missing fill entry
    /// counts as an empty track during the growth.
    /// </summary>
    private static T? At<T>(T[] items, int index) => index >= 0 && index < items.Length ? items[index] : default;

    private bool HasMarker(int index) => At(markers, index) is not null;

    private void FinishAnimation()
    {
        if (At(markers, cur_level) is { } marker)
        {
            marker.Color = color2;
        }

        isAnimTrack = false;
    }

    private void PlaceMarker(int level)
    {
        if (MarkerLoc is not null && At(markers, level) is { } marker)
        {
            MarkerLoc.Transform.Position = marker.Transform.Position;
        }
    }

    private void SetFill(int level)
    {
        // The range is checked here instead of through At, whose 0 for a missing entry would empty
        // the bar; this way the fill stays unchanged.
        if (track is not null && level >= 0 && level < fill_amount_track.Length)
        {
            track.FillAmount = fill_amount_track[level];
        }
    }

    private void LightCar(int index)
    {
        if (At(ico_cars, index) is not { } icon)
        {
            return;
        }

        if (icon.GetComponent<UiImage>() is { } image)
        {
            image.Color = Color.White;
        }

        if (icon.GetComponent<UiOutline>() is { } outline)
        {
            outline.Enabled = true;
        }
    }
}
