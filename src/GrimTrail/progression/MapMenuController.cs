using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;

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
    public UiImage? img_icon;
    public Sprite[] spr_icons = [];

    public void UpdateMap() { }
}
