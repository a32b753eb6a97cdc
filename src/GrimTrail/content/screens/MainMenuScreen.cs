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
    public static void Build(Screen screen) => Assemble(screen);

    /// <summary>Builds the screen and hands back its pieces.</summary>
    public static MainMenuRefs Assemble(Screen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var runtime = screen.Runtime;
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
        var click = root.AddComponent(new AudioSource { Clip = sounds.MenuClick, Group = AudioMixer.SfxGroup, Volume = 0.8f });
        var purchase = root.AddComponent(new AudioSource { Clip = sounds.Purchase, Group = AudioMixer.SfxGroup, Volume = 0.8f });
        root.AddComponent(new AudioSource { Clip = sounds.MusicBed, Loop = true, PlayOnStart = true, Group = AudioMixer.MusicGroup, Volume = 0.6f });

        MenuBackdropBuilder.Build(screen, art);
        var canvas = screen.CreateObject("Canvas").AddComponent<Canvas>();
        var context = new MenuContext(screen, manager, menu, click);
        var parent = canvas.GameObject;

        // Drawn in this order, later on top: the menu itself, the first visit's hints, the panels, the popups.
        // The garage, the upgrades and the mode buttons sit on a stage as wide as the window and as high as
        // the reference, kept together in the middle of a tall window; panels and popups dim the whole window.
        var stage = UiKit.Stretch(parent, "stage");
        stage.GetComponent<UiRect>()!.StretchAcross(CanvasScaling.DefaultReference.Y, 0.5f);
        var top = MenuTopBarBuilder.Build(context, parent);
        var garage = MenuGarageBuilder.Build(context, stage, menu.NewGame);
        var upgrades = MenuUpgradeBuilder.Build(context, stage, purchase);
        MenuMapRefs? built = null;
        var modes = MenuModesBuilder.BuildButtons(context, stage, () => built!.panel.root.SetActive(true));
        var hints = MenuTutorialBuilder.Build(context, stage, upgrades.buttons_upgrade, tutorial);
        var map = built = MenuMapBuilder.Build(context, parent);
        var modePanels = MenuModesBuilder.BuildPanels(context, parent, modes);
        QuitDialogRefs? quit = null;
        var settings = MenuSettingsBuilder.Build(context, parent, menu.ClearAllSave, () => quit!.dialog.Open());
        var shop = MenuTopBarBuilder.BuildShop(context, parent);
        var popups = MenuUpgradeBuilder.BuildPopups(context, parent, upgrades);
        MenuGamesBuilder.Build(context, parent, top);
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

        // The run's ground code is readied in the menu's spare time, so a run's first frame is not its slowest.
        screen.CreateObject("GroundWarmUp").AddComponent<GroundWarmUp>();
        return new MainMenuRefs(manager, menu, tutorial, canvas, top, shop, garage, upgrades, popups, modes, modePanels, map, settings, hints);
    }
}
