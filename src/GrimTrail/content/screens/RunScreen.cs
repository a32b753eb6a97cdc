using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Content.Sound;
using GrimTrail.Content.Templates;
using GrimTrail.Content.Ui;
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Audio;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Physics;
using GrimTrail.Engine.Screens;
using GrimTrail.Persistence;
using GrimTrail.Progression;
using GrimTrail.Run;
using GrimTrail.World;

namespace GrimTrail.Content.Screens;

public enum RunMode
{
    Story,
    Race,
    FreeRide,
}

/// <summary>
/// A run screen: the run controller, the camera with its follower and the two backdrops, the run's
/// UI, and the spawner that brings in the car and the level. The mode is screen data.
/// </summary>
public static class RunScreen
{
    /// <summary>The camera's base view size (half height in world units) before its zoom-in.</summary>
    public const float CameraZoom = 7.5f;

    /// <summary>
    /// In a window taller than 16:9, the share of the height gained that the run gives to the sky: the
    /// road sits in the lower third, with ground enough under it for the pedals drawn there.
    /// </summary>
    public const float RunViewShareAbove = 0.75f;

    public static Action<Screen> Builder(RunMode mode) => screen => Build(screen, mode);

    public static void Build(Screen screen, RunMode mode)
    {
        ArgumentNullException.ThrowIfNull(screen);
        var runtime = screen.Runtime;
        GameScreens.FitTallWindows(runtime);
        var data = GameData.Of(runtime);
        var art = ArtLibrary.Of(runtime);
        var sounds = SoundLibrary.Of(runtime);
        Collisions(screen.Physics);

        // The controller is created first: everything after it finds it through its single instance.
        var controller = screen.CreateObject("GameController").AddComponent(new GameController
        {
            isRace = mode == RunMode.Race,
            isFreeRide = mode == RunMode.FreeRide,
            sp_wheel = art.Wheels(),
            firework = EffectTemplates.Firework(),
            blood = EffectTemplates.Blood(),
        });

        // The zombies' voices, one holder per run.
        var soundManager = screen.CreateObject("SoundManager");
        soundManager.AddComponent(new SoundManager
        {
            audio_voice = sounds.ZombieVoices(),
            snd_final_beep = sounds.FinalBeep,
            snd_level_complete = sounds.LevelComplete,
            snd_click = sounds.UiClick,
            snd_squelch = sounds.BloodSquelch,
            _audio = soundManager.AddComponent(new AudioSource { Group = AudioMixer.SfxGroup, PitchVariation = 0.06f, VolumeVariation = 2 }),
        });

        var camera = BuildCamera(screen, art, sounds);
        controller._cam_follow = camera;
        controller._cam_shake = camera;
        controller.backgrounds = [Backdrop(screen, camera.GameObject, art, data, 0), Backdrop(screen, camera.GameObject, art, data, 1)];

        var ui = RunUiBuilder.Build(screen, art, sounds, data);
        IntroBuilder.Build(ui.canvas, art, ui.controls.panel_controller);
        Wire(controller, ui, sounds, mode);
        controller.rate_us = RateUsBuilder.Build(ui.canvas, art).rate_us;
        AchievementToastBuilder.Build(ui.canvas, art);

        var start = (mode == RunMode.Race ? data.RaceLevel(0) : data.StoryLevel(0))?.Start ?? new Vector2(0, 3);
        var spawner = new CarsManager { cars = CarTemplates.All(data, start) };
        if (mode == RunMode.Race)
        {
            // The opponents are painted against the car the player will race, so none looks like it.
            var profile = Profile.Of(runtime);
            var paint = data.Cars[Math.Clamp(CarsManager.RaceCar(profile), 0, data.Cars.Count - 1)].Colors.Paint;
            var colours = new List<Color[]>(data.Races.Races.Count);
            foreach (var race in data.Races.Races)
            {
                colours.Add(Race.RaceColours(data.Races.Colors, race.Opponents.Count, paint));
            }

            var raceIndex = profile.TryGetInt(ProfileKeys.cur_race, out var stored) ? stored : 0;
            spawner.levels = LevelTemplates.Race(data);
            Opponents(spawner, data, start, colours);
            BuildRace(screen, controller, ui, art, data, spawner, colours.Count > 0 ? colours[Math.Clamp(raceIndex, 0, colours.Count - 1)] : [.. data.Races.Colors]);
        }

        // The pause panel draws over every other element of the run: moved to the end of the canvas's children.
        ui.pause.pause_menu.SetParent(null, keepWorldPlacement: false);
        ui.pause.pause_menu.SetParent(ui.canvas.GameObject, keepWorldPlacement: false);

        screen.CreateObject("CarsManager").AddComponent(spawner);

        // The player's pose is recorded for a record's ghost; the record run's ghost drives beside the player.
        screen.CreateObject("GhostRecorder").AddComponent<GhostRecorder>();
        screen.CreateObject("Ghost").AddComponent(new Ghost { dress = car => GhostLook(data, art, car) });
    }

    /// <summary>How the ghost of a car looks: the car's own body, driver and wheels.</summary>
    private static GhostDress? GhostLook(GameData data, ArtLibrary art, int car)
    {
        if ((uint)car >= (uint)data.Cars.Count)
        {
            return null;
        }

        var carData = data.Cars[car];
        return new GhostDress(art.CarBody(car), art.Driver, carData.DriverSeat, art.Wheel(0), CarArt.WheelDrawRadius(carData) * 2);
    }

    /// <summary>Gap between two cars on the start grid; the opponents line up ahead of the player.</summary>
    public const float GridSpacing = 5f;

    /// <summary>
    /// Every race's opponents as templates of their own, painted in the colour of the race number they
    /// will get (the player is 1, the first opponent 2, ...) and placed on the grid so that, once the
    /// spawner has moved opponent k back by k units, it stands k grid places ahead of the player.
    /// </summary>
    private static void Opponents(CarsManager spawner, GameData data, Vector2 start, List<Color[]> raceColours)
    {
        var templates = new List<Template>();
        var lists = new List<CarsManager.ItemToDrop>();
        for (var r = 0; r < data.Races.Races.Count; r++)
        {
            var race = data.Races.Races[r];
            var colours = raceColours[r];
            var indices = new int[race.Opponents.Count];
            for (var k = 1; k <= indices.Length; k++)
            {
                var car = race.Opponents[k - 1];
                var paint = k < colours.Length ? colours[k] : data.Cars[car].Colors.Paint;
                var at = start + new Vector2((GridSpacing * k) + k, 0);
                indices[k - 1] = templates.Count;
                templates.Add(CarTemplates.Opponent(data.Cars[car], car, at, paint, race.Drag, race.Upgrades));
            }

            lists.Add(new CarsManager.ItemToDrop { RaceLevels = indices });
        }

        spawner.AI_Cars = [.. templates];
        spawner.LevelsArray = lists;
    }

    /// <summary>The standings with their markers and finish popup; the popup's caption takes the run's result caption.</summary>
    private static void BuildRace(Screen screen, GameController controller, RunUiRefs ui, ArtLibrary art, GameData data, CarsManager spawner, Color[] colours)
    {
        var most = 0;
        foreach (var race in data.Races.Races)
        {
            most = Math.Max(most, race.Opponents.Count);
        }

        var cars = most + 1;
        var refs = RaceUiBuilder.Build(ui.canvas, ui.hud, art, cars);

        // The race's markers replace the story's car and checkpoint markers.
        ui.hud.marker_car.GameObject.SetActive(false);
        ui.hud.marker_save.GameObject.SetActive(false);
        controller.marker_car = null;
        controller.marker_save = null;
        controller.txt_game_complete = refs.txt_game_complete;

        var icons = new Engine.Drawing.Sprite[data.Cars.Count];
        for (var i = 0; i < icons.Length; i++)
        {
            icons[i] = art.RaceIcon(i);
        }

        var standings = screen.CreateObject("Race");
        standings.AddComponent(new RaceFinishLayout { rows = refs.rows, panel = refs.panel, base_height = refs.base_height, row_height = RaceUiBuilder.RowHeight });
        standings.AddComponent(new Race
        {
            markers = refs.markers,
            img_players = refs.img_players,
            txt_players = refs.txt_players,
            icons_cars = icons,
            colors = colours,
            FinishPopup = refs.FinishPopup,
            txt_position = refs.txt_position,
            win_next_btn = [refs.btn_race_retry.GameObject, refs.btn_race_next.GameObject],
        });

        refs.btn_race_next.OnClick.AddListener(spawner.NextLevel);
        refs.btn_race_retry.OnClick.AddListener(controller.Restart_game);
        refs.btn_main_menu.OnClick.AddListener(controller.To_main_menu);
    }

    /// <summary>What touches what: dead zombie parts (11) keep to the ground and each other, never the car.</summary>
    private static void Collisions(PhysicsWorld physics)
    {
        physics.SetLayerCollision(GameLayers.DeadParts, GameLayers.Car, false);

        // Race cars drive through one another: they share the grid and the road without a pile-up.
        physics.SetLayerCollision(GameLayers.Hazard, GameLayers.Car, false);
        physics.SetLayerCollision(GameLayers.Hazard, GameLayers.Hazard, false);
    }

    private static Camera2DFollow BuildCamera(Screen screen, ArtLibrary art, SoundLibrary sounds)
    {
        var cameraObject = screen.CreateObject("Main Camera");
        cameraObject.Tag = GameTags.MainCamera;
        cameraObject.Transform.Position = new Vector2(6, 4);
        cameraObject.AddComponent(new Camera { OrthographicSize = CameraZoom, BackgroundColor = new Color(38, 20, 58), ExtraHeightAbove = RunViewShareAbove });
        cameraObject.AddComponent(new MotionBlur { Enabled = false });
        cameraObject.AddComponent<RemainsRest>();

        // The camera's own box, a trigger the first day's cut-scene switches off.
        cameraObject.AddComponent(new BoxCollider { Size = new Vector2(2, 2), IsTrigger = true });
        cameraObject.AddComponent(new AudioSource { Clip = sounds.RunMusic, Loop = true, PlayOnStart = true, Group = AudioMixer.MusicGroup, Volume = 0.5f });
        _ = art;
        // A short smoothing time keeps a fast truck left of centre instead of trailing it off the screen.
        return cameraObject.AddComponent(new Camera2DFollow { zoom = CameraZoom, damping = 0.2f });
    }

    /// <summary>How many of the backdrop's strips, the farthest first, are layers moved by <see cref="Paralax"/>.</summary>
    public const int ParalaxLayers = 4;

    /// <summary>
    /// One backdrop variant: the sky, which rides with the camera, four strips moved against the
    /// camera's travel by <see cref="Paralax"/>, the farther the slower, and the near scrub, which rides
    /// with the camera too and scrolls its picture a little slower than the road.
    /// </summary>
    private static GameObject Backdrop(Screen screen, GameObject camera, ArtLibrary art, GameData data, int variant)
    {
        var root = screen.CreateObject($"background_{variant}", camera);
        var sky = screen.CreateObject("sky", root);
        sky.AddComponent(new SpriteRenderer { Sprite = art.Sky(variant), DrawSize = new Vector2(90, 26), SortingOrder = -100 });
        sky.Transform.LocalPosition = new Vector2(0, 2);

        // Above the sky picture its top colour goes on, so a tall window's taller view is sky to its top edge.
        var skyTop = screen.CreateObject("sky_top", root);
        skyTop.Transform.LocalPosition = new Vector2(0, 15);
        skyTop.AddComponent(new MeshFilter { Mesh = Quad(100, 30, 1, ArtLibrary.BackdropLook(variant).Sky[0].Color) });
        skyTop.AddComponent(new MeshRenderer { SortingOrder = -101 });

        // Where each strip's foot sits below the view's centre, how tall it stands (world units) and how
        // fast its picture moves against the world: the farther, the lower and the slower.
        (BackdropLayer Layer, float Bottom, float Height)[] strips =
        [
            (BackdropLayer.FarMountains, -2.0f, 6.5f),
            (BackdropLayer.MidHills, -3.0f, 5.5f),
            (BackdropLayer.RuinedCity, -3.8f, 6.0f),
            (BackdropLayer.DeadTrees, -5.0f, 5.5f),
            (BackdropLayer.NearScrub, -6.5f, 3.0f),
        ];

        // A layer goes as far as its factor times the camera's travel, which the longest course bounds.
        var travel = CourseSpan(data);
        var layers = new GameObject[ParalaxLayers];
        for (var i = 0; i < strips.Length; i++)
        {
            var (layer, bottom, height) = strips[i];
            var sprite = art.Backdrop(variant, layer);
            var repeat = height * sprite.WorldSize.X / sprite.WorldSize.Y;
            var order = -90 + (i * 10);
            if (i < ParalaxLayers)
            {
                layers[i] = screen.CreateObject($"layer_{layer}", root);
                var strip = screen.CreateObject($"strip_{layer}", layers[i]);
                strip.Transform.LocalPosition = new Vector2(0, bottom);
                var width = LayerWidth(i, travel);

                // Its foot runs on below it, so that a layer lifted by a dip of the road stands on ground.
                strip.AddComponent(new MeshFilter { Mesh = Band(width, height, width / repeat, StripFoot) });
                strip.AddComponent(new MeshRenderer { Texture = sprite.Texture, SortingOrder = order });
            }
            else
            {
                var strip = screen.CreateObject($"strip_{layer}", root);
                strip.Transform.LocalPosition = new Vector2(0, bottom);
                var width = 100f;
                strip.AddComponent(new MeshFilter { Mesh = Quad(width, height, width / repeat) });
                var renderer = strip.AddComponent(new MeshRenderer { Texture = sprite.Texture, SortingOrder = order });

                // The strip travels with the camera; its picture shifts back so it seems to lag the road a little.
                strip.AddComponent(new Parallax { _mat = renderer, speed = -NearScrubSpeed / repeat, sortingOrder = order });
            }
        }

        root.AddComponent(new Paralax { _cam = camera, layers = layers });

        // Below the city the dusk haze is solid: where the course dips, no sky shows under the skyline. It
        // stands on the city's layer and travels with it, so a camera high over a drop sees the skyline
        // sink into the haze with its feet, never cut off by a band that keeps to the view.
        var city = layers[(int)BackdropLayer.RuinedCity];
        var haze = screen.CreateObject("haze", city);
        haze.Transform.LocalPosition = new Vector2(0, -40);
        var hazeColor = variant == 0 ? new Color(46, 26, 56) : new Color(52, 30, 46);
        haze.AddComponent(new MeshFilter { Mesh = Quad(LayerWidth((int)BackdropLayer.RuinedCity, travel), 36.5f, 1, hazeColor) });
        haze.AddComponent(new MeshRenderer { SortingOrder = -65 });

        root.SetActive(false);
        return root;
    }

    /// <summary>How wide layer <paramref name="index"/> is drawn: as far as it goes for a camera's <paramref name="travel"/>, and its margin past the view either way.</summary>
    private static float LayerWidth(int index, float travel) => 2 * ((Paralax.Factor(index) * travel) + StripMargin);

    // World units a layer reaches past the view on either side, and below its picture.
    private const float StripMargin = 60;
    private const float StripFoot = 40;

    // How much of the camera's travel the near scrub's picture lags behind: between the dead trees' layer and the road.
    private const float NearScrubSpeed = 0.9f;

    /// <summary>The longest stretch of terrain of any course, which no camera travels past.</summary>
    private static float CourseSpan(GameData data)
    {
        var span = 200f;
        foreach (var level in data.Levels.Values)
        {
            span = MathF.Max(span, level.Terrain.ToX - level.Terrain.FromX);
        }

        return MathF.Min(span, 20_000);
    }

    /// <summary>A strip's picture with its bottom row drawn on below it, <paramref name="foot"/> units deep.</summary>
    private static Mesh Band(float width, float height, float repeats, float foot) => new("backdrop band")
    {
        Vertices =
        [
            new(-width / 2, 0), new(width / 2, 0), new(width / 2, height), new(-width / 2, height),
            new(-width / 2, -foot), new(width / 2, -foot),
        ],
        Uvs = [new(0, 0), new(repeats, 0), new(repeats, 1), new(0, 1), new(0, 0), new(repeats, 0)],
        Triangles = [0, 1, 2, 0, 2, 3, 4, 5, 1, 4, 1, 0],
        Colors = [Color.White, Color.White, Color.White, Color.White, Color.White, Color.White],
    };

    private static Mesh Quad(float width, float height, float repeats, Color? tint = null) => new("backdrop strip")
    {
        Vertices = [new(-width / 2, 0), new(width / 2, 0), new(width / 2, height), new(-width / 2, height)],
        Uvs = [new(0, 0), new(repeats, 0), new(repeats, 1), new(0, 1)],
        Triangles = [0, 1, 2, 0, 2, 3],
        Colors = [tint ?? Color.White, tint ?? Color.White, tint ?? Color.White, tint ?? Color.White],
    };

    private static void Wire(GameController controller, RunUiRefs ui, SoundLibrary sounds, RunMode mode)
    {
        var hud = ui.hud;
        controller.img_gaz = hud.img_gaz;
        controller.img_nito = hud.img_nito;
        controller.txt_speed = hud.txt_speed;
        controller.img_ammo = hud.img_ammo;
        controller.marker_car = hud.marker_car;
        controller.marker_save = hud.marker_save;

        var tally = ui.tally;
        controller.score_menu = tally.score_menu;
        controller.txt_game_complete = tally.txt_game_complete;
        controller.txt_best = tally.txt_best;
        controller.txt_reason = tally.txt_reason;
        tally.score_menu.AddComponent(new CompleteMenu
        {
            txt_dist = tally.txt_dist,
            txt_dest = tally.txt_dest,
            txt_speed = tally.txt_speed,
            txt_score = tally.txt_score,
            txt_total_score = tally.txt_total_score,
            dist_slider = tally.dist_slider,
        });
        tally.btn_main_menu.OnClick.AddListener(controller.To_main_menu);
        tally.btn_restart.OnClick.AddListener(controller.Restart_game);
        tally.btn_leave.OnClick.AddListener(() =>
        {
            controller.SaveScoreAndExit();
            controller.To_main_menu();
        });

        controller.unlock_menu = ui.unlock.unlock_menu;
        controller.unlock_menu_race = ui.unlock.unlock_menu_race;
        controller.unlock_menu_freeride = ui.unlock.unlock_menu_freeride;
        controller.unlock_cars = ui.unlock.unlock_cars;

        // The slow-speed count-down, and in a race the start count-down that releases the cars.
        var countdown = ui.countdown;
        controller.timer_go = countdown.timer_go;
        var timer = countdown.timer_go.AddComponent(new TimerGameOver { txt = countdown.txt, _audio = countdown.audio });
        CountdownSequences.SlowSpeed(countdown.timer_go.AddComponent<Timeline>(), timer, sounds.Beep);
        if (mode == RunMode.Race)
        {
            var start = CountdownBuilder.Build(ui.canvas, sounds);
            start.timer_go.Name = "race_start";
            var startTimer = start.timer_go.AddComponent(new TimerGameOver { txt = start.txt, _audio = start.audio });
            CountdownSequences.RaceStart(start.timer_go.AddComponent<Timeline>(), startTimer, sounds.Beep, sounds.FinalBeep);
            start.timer_go.SetActive(true);
        }

        // Every button of the run's panels ticks when pressed.
        foreach (var button in ui.canvas.GameObject.GetComponentsInChildren<Engine.Ui.UiButton>(includeInactive: true))
        {
            button.OnClick.AddListener(() => SoundManager.instance?.PlayClick());
        }

        // Pause: the pause button stops time and opens the panel; resume closes it. Once the run has
        // ended (its end panel shows or is on the way) the button, and Esc through it, do nothing.
        var pause = ui.pause;
        ui.controls.btn_pause.OnClick.AddListener(() =>
        {
            if (controller.isFinish)
            {
                return;
            }

            controller.PauseGame(true);
            pause.pause_menu.SetActive(true);
            ui.controls.btn_pause.GameObject.SetActive(false);
        });
        pause.btn_resume.OnClick.AddListener(() =>
        {
            controller.PauseGame(false);
            pause.pause_menu.SetActive(false);
            ui.controls.btn_pause.GameObject.SetActive(true);
        });
        pause.btn_restart.OnClick.AddListener(controller.Restart_game);
        pause.btn_main_menu.OnClick.AddListener(controller.To_main_menu);

        var saver = controller.Runtime.Services.Get<IReplaySaver>();
        pause.btn_save_replay.GameObject.SetActive(saver is not null);
        var saveLabel = pause.btn_save_replay.GameObject.Find("label")?.GetComponent<Engine.Ui.UiText>();
        pause.btn_save_replay.OnClick.AddListener(() =>
        {
            var level = controller.Screen.FindComponent<CarsManager>()?.LevelIndex ?? controller.cur_car;
            var saved = saver?.Save(controller.mode, level, controller.cur_car);
            if (saveLabel is not null)
            {
                saveLabel.Text = saved is null ? "Not saved" : "Replay saved";
            }
        });
    }
}
