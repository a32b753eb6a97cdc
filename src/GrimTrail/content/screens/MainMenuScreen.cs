using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Content.Ui;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;
using GrimTrail.Frontend;
using GrimTrail.Persistence;
using GrimTrail.Progression;

namespace GrimTrail.Content.Screens;

/// <summary>Everything the main menu screen is made of, for whoever needs to reach a piece of it.</summary>
public sealed record MainMenuRefs(
    MainMenuManager manager,
    MainMenu menu,
    Tutorial tutorial,
    Canvas canvas,
    MenuTopBarRefs top,
    MenuPanel shop,
    MenuGarageRefs garage,
    MenuUpgradeRefs upgrades,
    MenuPopupRefs popups,
    MenuModeButtonsRefs modes,
    MenuModePanelsRefs mode_panels,
    MenuMapRefs map,
    MenuSettingsRefs settings,
    MenuTutorialRefs tutorial_hints);

/// <summary>
/// The main menu, which is also the garage, the level map, the mode panels and the settings: a dusk
/// backdrop drifting behind one canvas laid out at 1280x720.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>The band of the garage's pager, its arrows and the mode buttons, from the stage's left.</summary>
    public static readonly Vector2 GarageBand = new(880, 720);

    /// <summary>The band of the upgrade buttons and PLAY, from the stage's right.</summary>
    public static readonly Vector2 UpgradesBand = new(400, 720);

    /// <summary>
    /// The upgrades band in a tall window: as wide as the garage band, the upgrades and PLAY at its right
    /// and room at their left for the first visit's hints that point at them.
    /// </summary>
    public static readonly Vector2 TallUpgradesBand = new(880, 720);

    /// <summary>The least room a card leaves at the sides of a tall window.</summary>
    private const float TallCardMargin = 12;

    /// <summary>
    /// What a window taller than wide is fitted to: the garage band's width, and the height of the two
    /// bands stacked under the top bar's two rows.
    /// </summary>
    public static readonly Vector2 TallReference = new(880, 1560);

    /// <summary>Where the stacked bands start in a tall window, under the top bar's second row (less the garage band's own empty top).</summary>
    private const float TallStageTop = 84;

    /// <summary>How far the stacked upgrades band reaches up over the garage band: their empty edges overlap.</summary>
    private const float TallOverlap = 80;

    public static void Build(Screen screen) => Assemble(screen);

    /// <summary>Builds the screen and hands back its pieces.</summary>
    public static MainMenuRefs Assemble(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var runtime = screen.Runtime;
        GameScreens.FitTallWindows(runtime);
        var art = ArtLibrary.Of(runtime);
        var sounds = SoundLibrary.Of(runtime);

        // The story level the menu leads to: its backdrop is painted while the menu shows.
        var openCars = 0;
        Profile.Of(runtime).ReadInto(ProfileKeys.open_cars, ref openCars);
        if (GameData.Of(runtime).StoryLevel(openCars) is { } next)
        {
            _ = art.PaintBackdropAhead(next.Backdrop);
        }

        // The controller is created first: everything after it finds it through its single instance.
        var root = screen.CreateObject("MainMenuManager");
        var manager = root.AddComponent(new MainMenuManager { mixer = AudioSystem.Of(runtime).Mixer });
        var menu = root.AddComponent(new MainMenu());
        var tutorial = root.AddComponent(new Tutorial());

        // The XML save lives across screens with the game's other kept objects, not here.
        var click = root.AddComponent(new AudioSource { Clip = sounds.MenuClick, Group = AudioMixer.SfxGroup, PitchVariation = 0.05f, VolumeVariation = 1.5f });
        var purchase = root.AddComponent(new AudioSource { Clip = sounds.Purchase, Group = AudioMixer.SfxGroup });
        root.AddComponent(new AudioSource { Clip = sounds.MenuMusic, Loop = true, PlayOnStart = true, Group = AudioMixer.MusicGroup, Volume = 0.5f });

        MenuBackdropBuilder.Build(screen, art);
        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>();
        var context = new MenuContext(screen, manager, menu, click);
        var parent = canvas.GameObject;

        // Drawn in this order, later on top: the menu itself, the first visit's hints, the panels, the popups.
        // The garage with the mode buttons and the upgrades with PLAY sit on two bands of a stage as wide as
        // the window and as high as the reference, side by side; a tall window stacks them (the canvas is
        // fitted to the bands' width there, see TallReference). Panels and popups dim the whole window.
        var stage = UiKit.Stretch(parent, "stage");
        var garageBand = UiKit.Node(stage, "band_garage", UiKit.TopLeft, Vector2.Zero, GarageBand);
        var upgradesBand = UiKit.Node(stage, "band_upgrades", UiKit.TopRight, Vector2.Zero, UpgradesBand);
        var top = MenuTopBarBuilder.Build(context, parent);
        var garage = MenuGarageBuilder.Build(context, garageBand, upgradesBand, menu.NewGame);
        var upgrades = MenuUpgradeBuilder.Build(context, upgradesBand, purchase);
        MenuMapRefs? built = null;
        var modes = MenuModesBuilder.BuildButtons(context, garageBand, () => built!.panel.root.SetActive(true));
        var hints = MenuTutorialBuilder.Build(context, upgradesBand, upgrades.buttons_upgrade, tutorial);
        var map = built = MenuMapBuilder.Build(context, parent);
        var modePanels = MenuModesBuilder.BuildPanels(context, parent, modes);
        QuitDialogRefs? quit = null;
        var settings = MenuSettingsBuilder.Build(context, parent, menu.ClearAllSave, () => quit!.dialog.Open());
        var shop = MenuTopBarBuilder.BuildShop(context, parent);
        var popups = MenuUpgradeBuilder.BuildPopups(context, parent, upgrades);
        var games = MenuGamesBuilder.Build(context, parent, top);
        quit = QuitDialogBuilder.Build(context, parent);

        // Over everything, on the first main menu of a launch: the consent question.
        ConsentBuilder.Build(context, parent);

        top.btn_settings.OnClick.AddListener(() => settings.panel.root.SetActive(true));
        top.btn_shop.OnClick.AddListener(() => shop.root.SetActive(true));

        menu.txt_score = top.txt_score;
        manager.buttons_upgrade = upgrades.buttons_upgrade;
        manager.animators = [.. garage.animators, upgrades.animator];
        manager.lock_car = garage.lock_car;
        manager.txt_days = top.txt_days;
        manager.panel_map = map.panel.root;
        manager.btn_go = garage.btn_go.GameObject;
        manager.img_purchases = top.img_purchases;
        manager.btn_rewarded = top.btn_rewarded.GameObject;
        manager.tutorials = hints.tutorials;

        // Wide: the bands at the stage's two sides, the stage in the middle of the window's height and the
        // sign-in corner in the top bar. Tall: the sign-in corner on a second row under the bar, the bands one
        // over the other under it, the upgrades overlapping the garage band's empty top.
        var corner = games.btn_sign_in.GameObject.Parent!.GetComponent<UiRect>()!;
        canvas.GameObject.AddComponent<UiShapeLayout>()
            .Add(stage.GetComponent<UiRect>()!, r => r.StretchAcross(CanvasScaling.DefaultReference.Y, 0.5f), r => r.Stretch())
            .Add(garageBand.GetComponent<UiRect>()!, r => r.Place(UiKit.TopLeft, Vector2.Zero, GarageBand), r => r.Place(UiKit.Top, new Vector2(0, -TallStageTop), GarageBand))
            .Add(upgradesBand.GetComponent<UiRect>()!, r => r.Place(UiKit.TopRight, Vector2.Zero, UpgradesBand), r => r.Place(UiKit.Top, new Vector2(0, -TallStageTop - GarageBand.Y + TallOverlap), TallUpgradesBand))
            .Add(corner, r => r.AnchoredPosition = MenuGamesBuilder.CornerPosition, r => r.AnchoredPosition = MenuGamesBuilder.TallCornerPosition);

        // A card wider than a tall window is drawn smaller there, whole.
        var shapes = canvas.GameObject.GetComponent<UiShapeLayout>()!;
        foreach (var card in new[] { shop.card, map.panel.card, modePanels.race.card, modePanels.race_locked.card, modePanels.free_ride.card, modePanels.free_ride_locked.card, settings.panel.card, games.achievements.card, games.leaderboard.card })
        {
            var rect = card.GetComponent<UiRect>()!;
            var fit = (TallReference.X - (2 * TallCardMargin)) / rect.Size.X;
            if (fit < 1)
            {
                shapes.Add(rect, r => r.Scale = Vector2.One, r => r.Scale = new Vector2(fit));
            }
        }

        // The run's ground code is readied in the menu's spare time, so a run's first frame is not its slowest.
        screen.CreateObject("GroundWarmUp").AddComponent<GroundWarmUp>();
        return new MainMenuRefs(manager, menu, tutorial, canvas, top, shop, garage, upgrades, popups, modes, modePanels, map, settings, hints);
    }
}
