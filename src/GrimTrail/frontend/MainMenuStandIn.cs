using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using static GrimTrail.Content.Ui.UiKit;

namespace GrimTrail.Frontend;

/// <summary>
/// The bare main menu: the dusk sky, the title and one big button into a story run, so a player who
/// leaves a run has somewhere to go until the garage is built.
/// </summary>
public static class MainMenuStandIn
{
    public const string GameScreenName = "Game";

    public static void Build(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var runtime = screen.Runtime;
        var art = ArtLibrary.Of(runtime);

        var camera = screen.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent(new Camera { OrthographicSize = 5, BackgroundColor = new Color(35, 18, 54) });

        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>();
        var backdrop = Stretch(canvas.GameObject, "backdrop");
        backdrop.AddComponent(new UiImage { Sprite = art.Sky(0), RaycastTarget = false });
        Layer(backdrop, art, BackdropLayer.FarMountains, 380);
        Layer(backdrop, art, BackdropLayer.RuinedCity, 300);
        Layer(backdrop, art, BackdropLayer.DeadTrees, 260);
        Layer(backdrop, art, BackdropLayer.NearScrub, 200);

        Text(canvas.GameObject, "title", Top, new Vector2(0, -90), new Vector2(1000, 150), "GRIMTRAIL", 130).GameObject.GetComponent<UiOutline>()!.EffectDistance = new Vector2(5, -5);
        Text(canvas.GameObject, "subtitle", Top, new Vector2(0, -230), new Vector2(1000, 50), "drive into the dusk", 34);

        var play = Button(art, canvas.GameObject, "btn_play", Center, new Vector2(0, -60), new Vector2(420, 120), "DRIVE", art.ResumeIcon);
        play.OnClick.AddListener(() =>
        {
            if (runtime.Screens.Find(GameScreenName) is null)
            {
                runtime.Log.Warning("Main menu: there is no screen \"Game\" to drive in yet");
                return;
            }

            runtime.Screens.Load(GameScreenName);
        });
    }

    private static void Layer(Engine.Objects.GameObject parent, ArtLibrary art, BackdropLayer layer, float height)
    {
        // Each layer is one tile scaled to the canvas width, standing on the bottom edge.
        var node = parent.Screen.CreateObject(layer.ToString(), parent);
        var rect = node.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.Size = new Vector2(0, height);
        node.AddComponent(new UiImage { Sprite = art.Backdrop(0, layer), RaycastTarget = false });
    }
}
