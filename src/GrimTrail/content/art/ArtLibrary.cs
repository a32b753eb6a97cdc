using System.Collections.Concurrent;
using System.Numerics;
using GrimTrail.Engine;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content.Art;

/// <summary>
/// Every picture of the game, made by code the first time it is asked for and kept (its pixels painted
/// only when first read, see <see cref="Texture"/>): one library per
/// runtime (in its services). The same seed always draws the same pixels, so the runtimes of one process
/// that draw with the same seed and cars share the pictures (<see cref="Shared"/>); a picture is never
/// changed once drawn, so any number of threads may read it at once.
/// World sprites: backdrop layers 16 px per unit, ground 32, cars 64 (wheels are one unit across),
/// the finish post 32. HUD sprites are one canvas unit per pixel.
/// </summary>
public sealed class ArtLibrary
{
    public const int DefaultSeed = 1729;

    /// <summary>The backdrop variants a level can pick (dusk, ember, ash, mesa, smoke, bone, storm, night).</summary>
    public const int BackdropVariants = 8;

    public const int BackdropLayerCount = 5;

    /// <summary>The least width or height a sized picture (a panel, a bubble, a button disc) is drawn at.</summary>
    public const int MinSize = 8;

    /// <summary>Wheel sprites, one per wheels-upgrade level 0..5.</summary>
    public const int WheelLevels = CarArt.WheelLevels;

    /// <summary>Unlock pictures: one per car index 0..6, each announcing car index + 1.</summary>
    public const int UnlockPictures = 7;

    /// <summary>Pixels from the top of the road-edge strip down to the road surface.</summary>
    public const int RoadEdgeSurfaceRow = GroundArt.EdgeSurfaceRow;

    /// <summary>How many zombie looks there are (clothes, skin and hair), 0..2.</summary>
    public const int ZombieLooks = ZombieArt.Looks;

    /// <summary>A zombie figure's height in world units, from its soles to the top of its head.</summary>
    public const float ZombieHeight = ZombieArt.Height;

    /// <summary>Pieces of a broken crate per crate kind.</summary>
    public const int CrateDebrisVariants = HazardArt.DebrisVariants;

    /// <summary>The height above a TNT crate's box that its sprite spends on the sticks and fuse, in world units.</summary>
    public const float TntTopRoom = HazardArt.TntTopRoom;

    /// <summary>The pictures drawn for each seed and set of cars, shared by the libraries of <see cref="Shared"/>.</summary>
    private static readonly List<SharedPictures> SharedByProcess = [];

    private readonly ConcurrentDictionary<string, Lazy<Sprite>> sprites;
    private Task? ahead;
    private int aheadTotal;
    private int aheadDone;
    private int drawn;
    private readonly IReadOnlyList<CarSpec> cars;

    /// <summary>A library of its own, which draws every picture itself.</summary>
    public ArtLibrary(IReadOnlyList<CarSpec> cars, int seed = DefaultSeed)
        : this(cars, seed, new ConcurrentDictionary<string, Lazy<Sprite>>(StringComparer.Ordinal))
    {
    }

    private ArtLibrary(IReadOnlyList<CarSpec> cars, int seed, ConcurrentDictionary<string, Lazy<Sprite>> sprites)
    {
        ArgumentNullException.ThrowIfNull(cars);
        this.cars = cars;
        this.sprites = sprites;
        Seed = seed;
    }

    public int Seed { get; }

    /// <summary>The runtime's library, made on first use from the runtime's game data, over the process's shared pictures.</summary>
    public static ArtLibrary Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var library = runtime.Services.Get<ArtLibrary>();
        if (library is null)
        {
            library = Shared(GameData.Of(runtime).Cars);
            runtime.Services.Set(library);
        }

        return library;
    }

    /// <summary>
    /// A library whose pictures are those of every other library made here with the same seed and cars
    /// (equal car data, not only the same list): a picture one of them drew, the others take as it is. Its
    /// drawing ahead, its progress and its count are its own.
    /// </summary>
    public static ArtLibrary Shared(IReadOnlyList<CarSpec> cars, int seed = DefaultSeed)
    {
        ArgumentNullException.ThrowIfNull(cars);
        lock (SharedByProcess)
        {
            foreach (var shared in SharedByProcess)
            {
                if (shared.Seed == seed && shared.Cars.SequenceEqual(cars))
                {
                    return new ArtLibrary(cars, seed, shared.Sprites);
                }
            }

            var made = new SharedPictures(seed, [.. cars], new ConcurrentDictionary<string, Lazy<Sprite>>(StringComparer.Ordinal));
            SharedByProcess.Add(made);
            return new ArtLibrary(cars, seed, made.Sprites);
        }
    }

    /// <summary>How many pictures this library has drawn so far (not those it found drawn by another).</summary>
    public int DrawnCount => Volatile.Read(ref drawn);

    /// <summary>
    /// Whether <see cref="DrawAhead"/> also paints the pixels (a window shows them). Off, as headless runs and
    /// tests have it, a picture gets its size and pivot and is painted only when something reads its pixels.
    /// </summary>
    public bool PaintsAhead { get; set; }

    /// <summary>True once the pictures drawn ahead are all there (or none were asked for).</summary>
    public bool IsDrawnAhead => ahead is null || ahead.IsCompleted;

    /// <summary>
    /// Starts drawing, on worker threads, the pictures every screen asks for (the title's first), so
    /// that no screen stops to draw them; once a library. A picture asked for while a worker is still
    /// drawing it waits for that one drawing; the pixels are the same whichever thread draws them.
    /// </summary>
    public Task DrawAhead(GameData? data = null)
    {
        if (ahead is not null)
        {
            return ahead;
        }

        var work = Ahead(data, out var otherBackdrops);
        aheadTotal = work.Count;
        var workers = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
        ahead = Task.Run(() => Parallel.ForEach(
            System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, work.Count), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
            new ParallelOptions { MaxDegreeOfParallelism = workers },
            index =>
            {
                try
                {
                    // The backdrops other than the title's are painted for the run that shows one
                    // (PaintBackdropAhead): painted here, every level's would be held at once.
                    var sprite = work[index]();
                    if (PaintsAhead && index < otherBackdrops)
                    {
                        // Held packed until a screen shows it: most of these pictures (the many
                        // panel sizes above all) wait long for that, some for ever.
                        _ = sprite.Texture.Pixels;
                        sprite.Texture.Pack();
                    }
                }
                finally
                {
                    Interlocked.Increment(ref aheadDone);
                }
            }));
        return ahead;
    }

    /// <summary>
    /// Paints the sky and layers of a backdrop variant on worker threads, when the library paints ahead
    /// (a window): what a screen calls for the level it is likely to open next, so that the run finds
    /// them painted. Headless it does nothing.
    /// </summary>
    public Task PaintBackdropAhead(int variant)
    {
        if (!PaintsAhead)
        {
            return Task.CompletedTask;
        }

        // One the window holds already (the title's and the menu's own backdrop) is not painted again.
        var v = Variant(variant);
        return Task.Run(() => Parallel.For(0, BackdropLayerCount + 1, i =>
        {
            var texture = (i == 0 ? Sky(v) : Backdrop(v, (BackdropLayer)(i - 1))).Texture;
            if (!texture.IsHeldElsewhere)
            {
                _ = texture.Pixels;
            }
        }));
    }

    /// <summary>How much of the drawing ahead is done, 0 to 1, by pictures; 1 when none was asked for or once it is over.</summary>
    public double AheadProgress => ahead is null || ahead.IsCompleted ? 1 : (double)Volatile.Read(ref aheadDone) / Math.Max(1, aheadTotal);

    public Sprite Sky(int variant) => Get($"sky{Variant(variant)}", () => World(BackdropArt.Sky(Variant(variant), Seed), 18));

    /// <summary>A backdrop layer of a variant; repeats across its width (wrap mode repeat).</summary>
    public Sprite Backdrop(int variant, BackdropLayer layer)
        => Get($"backdrop{Variant(variant)}-{layer}", () => World(BackdropArt.Layer(Variant(variant), layer, Seed), 16, new Vector2(0.5f, 0)));

    /// <summary>The colours of a backdrop variant: its sky's clear colour, the haze below the layers and the ground's tints.</summary>
    public static BackdropPalette BackdropLook(int variant) => BackdropArt.Palette(Variant(variant));

    /// <summary>The earth inside the ground; repeats both ways.</summary>
    public Sprite TerrainFill => Get("terrain-fill", () => World(GroundArt.TerrainFill(Seed), 32));

    /// <summary>The lighter road strip along the ground's top edge; repeats across. The road surface is <see cref="RoadEdgeSurfaceRow"/> pixels below its top.</summary>
    public Sprite RoadEdge => Get("road-edge", () => World(GroundArt.RoadEdge(Seed), 32));

    /// <summary>The body of a car facing +x, pivot at the body's centre.</summary>
    public Sprite CarBody(int car) => Get($"car{car}", () => CarArt.Body(Car(car)));

    /// <summary>The body of a car in other colours (an opponent in its race colour); the car's own colours give <see cref="CarBody(int)"/>.</summary>
    public Sprite CarBody(int car, CarColors colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var own = Car(car);
        return colors == own.Colors ? CarBody(car) : Get($"car{car}-{colors.Paint}-{colors.Trim}-{colors.Accent}-{colors.Glass}", () => CarArt.Body(own with { Colors = colors }));
    }

    /// <summary>A small side view of a car model in pale paint, for a tint to colour it (a race's result rows).</summary>
    public Sprite RaceIcon(int car)
        => Get($"race-car{car}", () =>
        {
            var own = Car(car);
            var pale = new CarColors(new Color(250, 248, 244), new Color(196, 192, 188), new Color(255, 255, 255), new Color(214, 222, 228));
            return HudArt.Whole(MenuArt.CarIcon(own with { Colors = pale }, CarIconWidth, CarIconHeight));
        });

    /// <summary>The progress bar's car marker in pale paint, for a tint to give it a car's colour.</summary>
    public Sprite RaceMarker => Get("marker-race", () => HudArt.Whole(HudArt.CarMarker(tintable: true)));

    /// <summary>
    /// A whole car standing on the wheels of a wheels level (clamped to 0..5), pivot at the body's centre,
    /// at the run's pixels per unit: for a page of the garage or a card.
    /// </summary>
    public Sprite CarPicture(int car, int wheelLevel)
    {
        var level = Math.Clamp(wheelLevel, 0, WheelLevels - 1);
        return Get($"car{car}-wheels{level}", () => CarArt.Picture(Car(car), level));
    }

    /// <summary>A wheel of a wheels level (clamped to 0..5), one world unit across.</summary>
    public Sprite Wheel(int level) => Get($"wheel{Math.Clamp(level, 0, WheelLevels - 1)}", () => CarArt.Wheel(Math.Clamp(level, 0, WheelLevels - 1)));

    /// <summary>The wheel sprites by wheels level, 0..5 (what the run's controller holds as its wheel sprites).</summary>
    public Sprite[] Wheels()
    {
        var wheels = new Sprite[WheelLevels];
        for (var level = 0; level < wheels.Length; level++)
        {
            wheels[level] = Wheel(level);
        }

        return wheels;
    }

    /// <summary>An upright coil-over strut two units long; stretch it between body and wheel.</summary>
    public Sprite SuspensionStrut => Get("strut", CarArt.Strut);

    public Sprite Driver => Get("driver", CarArt.Driver);

    /// <summary>
    /// Two links of a track's belt, for the line drawn round a tracked car's wheels: repeats across,
    /// covering <see cref="TreadTileLength"/> world units; its bottom edge is the side that meets the ground.
    /// </summary>
    public Sprite TrackTread => Get("track-tread", CarArt.TrackTread);

    /// <summary>World units of belt one repeat of <see cref="TrackTread"/> covers.</summary>
    public const float TreadTileLength = CarArt.TreadTileLength;

    /// <summary>The nitro flame, pivot at the exhaust end, blowing towards −x.</summary>
    public Sprite NitroFlame => Get("nitro-flame", CarArt.NitroFlame);

    /// <summary>The finish gantry, pivot at the middle of its foot.</summary>
    public Sprite FinishPost => Get("finish-post", EffectArt.FinishPost);

    /// <summary>The barricade of tyres, concrete and scrap that ends every road past its finish, pivot at the foot of the tyres' face.</summary>
    public Sprite Barrier => Get("barrier", () => BarrierArt.Barrier(Seed));

    /// <summary>How high the barricade's tyre wall stands, in world units.</summary>
    public const float BarrierTyreHeight = BarrierArt.TyreWallHeight;

    /// <summary>A rounded HUD panel of a size in canvas units (drawn once per size).</summary>
    public Sprite Panel(int width, int height)
    {
        (width, height) = (Fit(width), Fit(height));
        return Get($"panel{width}x{height}", () => HudArt.Whole(HudArt.Panel(width, height)));
    }

    public Sprite BarFrame => Get("bar-frame", () => HudArt.Whole(HudArt.BarFrame()));

    /// <summary>The orange fuel fill, the same size as the frame it sits in.</summary>
    public Sprite FuelBarFill => Get("bar-fuel", () => HudArt.Whole(HudArt.BarFill(nitro: false)));

    /// <summary>The cyan nitro fill, the same size as the frame it sits in.</summary>
    public Sprite NitroBarFill => Get("bar-nitro", () => HudArt.Whole(HudArt.BarFill(nitro: true)));

    public Sprite Icon(HudIcon icon) => Get($"icon-{icon}", () => HudArt.Whole(HudArt.Icon(icon)));

    public Sprite PedalButton(Pedal pedal) => Get($"pedal-{pedal}", () => HudArt.Whole(HudArt.PedalTexture(pedal)));

    public Sprite PauseIcon => Get("pause", () => HudArt.Whole(HudArt.RoundIcon("pause", resume: false)));

    public Sprite ResumeIcon => Get("resume", () => HudArt.Whole(HudArt.RoundIcon("resume", resume: true)));

    /// <summary>The 400-unit progress track: start at its left end, finish at its right end.</summary>
    public Sprite ProgressTrack => Get("progress-track", () => HudArt.Whole(HudArt.ProgressTrack()));

    public Sprite CarMarker => Get("marker-car", () => HudArt.Whole(HudArt.CarMarker()));

    public Sprite SaveMarker => Get("marker-save", () => HudArt.Whole(HudArt.SaveMarker()));

    /// <summary>The picture shown when story level <paramref name="index"/> (0..6) is won: car index + 1, unlocked.</summary>
    public Sprite UnlockPicture(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, UnlockPictures);
        return Get($"unlock{index}", () => HudArt.Whole(EffectArt.UnlockPicture(Car(index + 1), index + 1)));
    }

    public Sprite FireworkSpark => Get("spark", () => HudArt.Whole(EffectArt.Spark()));

    /// <summary>The loading screen's long progress bar frame, 720 by 40 canvas units.</summary>
    public Sprite LoadingBarFrame => Get("loading-bar-frame", () => HudArt.Whole(LoadingArt.BarFrame()));

    /// <summary>The loading bar's glowing fill, the same size as its frame.</summary>
    public Sprite LoadingBarFill => Get("loading-bar-fill", () => HudArt.Whole(LoadingArt.BarFill()));

    /// <summary>The truck that rides the loading bar, 128 by 84 canvas units, standing on its bottom edge.</summary>
    public Sprite LoadingTruck => Get("loading-truck", () => HudArt.Whole(LoadingArt.Truck()));

    /// <summary>A soft white puff for dust; particles tint it.</summary>
    public Sprite Dust => Get("dust", () => HudArt.Whole(EffectArt.Dust(Seed)));

    /// <summary>
    /// Where a zombie part's pivot sits in figure space (world units, the point between the feet at the
    /// origin, y up, the figure facing −x): the neck for the head, the chest's centre for the torso, the
    /// shoulder for both arms and the hip for both legs.
    /// </summary>
    public static Vector2 ZombieJoint(ZombiePart part) => ZombieArt.Joint(part);

    /// <summary>A zombie limb of a look (clamped to 0..2); arms and legs hang straight down from their pivot.</summary>
    public Sprite Zombie(int look, ZombiePart part)
    {
        var clamped = Math.Clamp(look, 0, ZombieLooks - 1);
        return Get($"zombie{clamped}-{part}", () => ZombieArt.Draw(clamped, part, Seed));
    }

    /// <summary>A splat of blood about 1.3 units across, for the splash template and the spray of a kill.</summary>
    public Sprite BloodSplash => Get("blood-splash", () => FxArt.BloodSplash(Seed));

    /// <summary>A single falling drop of blood, round end down.</summary>
    public Sprite BloodDrop => Get("blood-drop", FxArt.BloodDrop);

    /// <summary>A crate one world unit square, pivot at its centre; the TNT crate's sprite reaches <see cref="TntTopRoom"/> higher for its sticks and fuse.</summary>
    public Sprite Crate(CrateKind kind) => Get($"crate-{kind}", () => HazardArt.Crate(kind, Seed));

    /// <summary>A piece of a broken crate of a kind (variant clamped to 0..2), for the break effect.</summary>
    public Sprite CrateDebris(CrateKind kind, int variant)
    {
        var clamped = Math.Clamp(variant, 0, CrateDebrisVariants - 1);
        return Get($"debris-{kind}-{clamped}", () => HazardArt.Debris(kind, clamped, Seed));
    }

    /// <summary>The white flash of a blast, four units across.</summary>
    public Sprite BlastFlash => Get("blast-flash", FxArt.FlashDisc);

    /// <summary>The fire ball of a blast, two units across.</summary>
    public Sprite Fireball => Get("fireball", () => FxArt.Fireball(Seed));

    /// <summary>A dark smoke puff, two units across, soft-edged for particles.</summary>
    public Sprite SmokePuff => Get("smoke-puff", () => FxArt.SmokePuff(Seed));

    /// <summary>A pale puff of kicked-up dirt, one unit across, for the dust of a wheel; particles tint it.</summary>
    public Sprite DirtPuff => Get("dirt-puff", () => FxArt.DirtPuff(Seed));

    /// <summary>Flames on a burning object, one unit wide and two tall, pivot at the middle of their foot.</summary>
    public Sprite Flame => Get("flame", () => FxArt.Flame(Seed));

    /// <summary>A hot spark streak, long along x (turn it with the spark's flight).</summary>
    public Sprite SparkStreak => Get("spark-streak", FxArt.SparkStreak);

    /// <summary>The roof machine gun facing +x, pivot at the foot of its post.</summary>
    public Sprite Gun => Get("gun", HazardArt.Gun);

    /// <summary>Where the gun's muzzle is, from the gun sprite's pivot, in world units (y up).</summary>
    public static Vector2 GunMuzzle => HazardArt.GunMuzzle;

    /// <summary>The gun's muzzle flash, blasting towards +x from its pivot at the left middle; tint only its alpha.</summary>
    public Sprite MuzzleFlash => Get("muzzle-flash", () => HazardArt.MuzzleFlash(Seed));

    /// <summary>A spent brass case, for the gun's shell particles.</summary>
    public Sprite Shell => Get("shell", HazardArt.Shell);

    /// <summary>The dark strip behind an intro caption, 960 by 112 canvas units.</summary>
    public Sprite CaptionPanel => Get("caption-panel", () => HudArt.Whole(FxArt.CaptionPanel(Seed)));

    /// <summary>A main-menu icon, 64 canvas units square.</summary>
    public Sprite Icon(MenuIcon icon) => Get($"menu-{icon}", () => HudArt.Whole(MenuArt.Icon(icon)));

    /// <summary>The icon of an upgrade kind: the HUD's fuel can, nitro bottle and bullet, and the garage's engine and wheel.</summary>
    public Sprite UpgradeIcon(UpgradeKind kind) => kind switch
    {
        UpgradeKind.Fuel => Icon(HudIcon.FuelCan),
        UpgradeKind.Nitro => Icon(HudIcon.NitroBottle),
        UpgradeKind.Ammo => Icon(HudIcon.Bullet),
        UpgradeKind.Engine => Icon(MenuIcon.Engine),
        _ => Icon(MenuIcon.Wheel),
    };

    /// <summary>The disc of a round menu button, <paramref name="size"/> units across.</summary>
    public Sprite RoundButton(int size)
    {
        size = Fit(size);
        return Get($"menu-round{size}", () => HudArt.Whole(MenuArt.RoundButton(size)));
    }

    /// <summary>A soft white halo to tint, <paramref name="size"/> units across.</summary>
    public Sprite Halo(int size)
    {
        size = Fit(size);
        return Get($"menu-halo{size}", () => HudArt.Whole(MenuArt.Halo(size)));
    }

    /// <summary>A wide soft white glow, 256 by 128 units.</summary>
    public Sprite Glow => Get("menu-glow", () => HudArt.Whole(MenuArt.Glow()));

    /// <summary>A map marker dot to tint, 32 units.</summary>
    public Sprite MapMarker => Get("menu-marker", () => HudArt.Whole(MenuArt.MapMarker()));

    /// <summary>The map's position pin, 44 by 60 units; its point is the middle of its foot.</summary>
    public Sprite PositionPin => Get("menu-pin", () => HudArt.Whole(MenuArt.PositionPin()));

    /// <summary>The map's track groove, or its orange fill of the same size.</summary>
    public Sprite Track(int width, int height, bool filled)
    {
        (width, height) = (Fit(width), Fit(height));
        return Get($"menu-track{width}x{height}-{filled}", () => HudArt.Whole(MenuArt.Track(width, height, filled)));
    }

    /// <summary>An upgrade's bar of step cells, <paramref name="stepWidth"/> units a cell: the empty slots or all cells lit.</summary>
    public Sprite Steps(int stepWidth, int height, int steps, bool lit)
    {
        (stepWidth, height, steps) = (Fit(stepWidth), Fit(height), Math.Max(1, steps));
        return Get($"menu-steps{stepWidth}x{height}x{steps}-{lit}", () => HudArt.Whole(MenuArt.Steps(stepWidth, height, steps, lit)));
    }

    /// <summary>A page icon of the garage, 16 units.</summary>
    public Sprite PageDot(bool selected) => Get($"menu-page-{selected}", () => HudArt.Whole(MenuArt.PageDot(selected)));

    /// <summary>A light hint card of a size.</summary>
    public Sprite Bubble(int width, int height)
    {
        (width, height) = (Fit(width), Fit(height));
        return Get($"menu-bubble{width}x{height}", () => HudArt.Whole(MenuArt.Bubble(width, height)));
    }

    /// <summary>A fat amber arrow pointing down, 56 by 64 units.</summary>
    public Sprite HintArrow => Get("menu-hint-arrow", () => HudArt.Whole(MenuArt.HintArrow()));

    /// <summary>A red pill-shaped tag of a size.</summary>
    public Sprite Badge(int width, int height)
    {
        (width, height) = (Fit(width), Fit(height));
        return Get($"menu-badge{width}x{height}", () => HudArt.Whole(MenuArt.Badge(width, height)));
    }

    /// <summary>A car on its wheels, 96 by 52 units, for the map.</summary>
    public Sprite CarIcon(int car) => Get($"menu-car{car}", () => HudArt.Whole(MenuArt.CarIcon(Car(car), CarIconWidth, CarIconHeight)));

    public const int CarIconWidth = 96;
    public const int CarIconHeight = 52;

    /// <summary>A small landscape of story level <paramref name="index"/>, 240 by 140 units.</summary>
    public Sprite LevelThumbnail(int index, LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Get($"menu-level{index}-{GroundKey(level)}", () => HudArt.Whole(MenuArt.LevelThumbnail(index, level, Seed)));
    }

    /// <summary>Every picture of the main menu with a caption (the level thumbnails of the story levels there are).</summary>
    public IReadOnlyList<(string Name, Sprite Sprite)> Menu(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var all = new List<(string, Sprite)>();
        foreach (var icon in Enum.GetValues<MenuIcon>())
        {
            all.Add(($"menu icon {icon}", Icon(icon)));
        }

        all.Add(("round button", RoundButton(72)));
        all.Add(("halo", Halo(96)));
        all.Add(("glow", Glow));
        all.Add(("map marker", MapMarker));
        all.Add(("position pin", PositionPin));
        all.Add(("map track", Track(880, 30, filled: false)));
        all.Add(("map track fill", Track(880, 30, filled: true)));
        all.Add(("steps empty", Steps(26, 16, 5, lit: false)));
        all.Add(("steps lit", Steps(26, 16, 5, lit: true)));
        all.Add(("page dot on", PageDot(true)));
        all.Add(("page dot off", PageDot(false)));
        all.Add(("bubble", Bubble(300, 120)));
        all.Add(("hint arrow", HintArrow));
        all.Add(("badge", Badge(72, 26)));
        for (var car = 0; car < cars.Count; car++)
        {
            all.Add(($"car icon {car}", CarIcon(car)));
        }

        for (var level = 0; level < cars.Count; level++)
        {
            if (data.StoryLevel(level) is { } story)
            {
                all.Add(($"level {level}", LevelThumbnail(level, story)));
            }
        }

        return all;
    }

    /// <summary>The pictures of a run's hazards: zombies, blood, crates and their debris, blasts, fire, the gun and the intro strip.</summary>
    public IReadOnlyList<(string Name, Sprite Sprite)> Hazards()
    {
        var all = new List<(string, Sprite)>();
        for (var look = 0; look < ZombieLooks; look++)
        {
            foreach (var part in Enum.GetValues<ZombiePart>())
            {
                all.Add(($"zombie {look} {part}", Zombie(look, part)));
            }
        }

        all.Add(("blood splash", BloodSplash));
        all.Add(("blood drop", BloodDrop));
        foreach (var kind in Enum.GetValues<CrateKind>())
        {
            all.Add(($"crate {kind}", Crate(kind)));
            for (var variant = 0; variant < CrateDebrisVariants; variant++)
            {
                all.Add(($"debris {kind} {variant}", CrateDebris(kind, variant)));
            }
        }

        all.Add(("blast flash", BlastFlash));
        all.Add(("fireball", Fireball));
        all.Add(("smoke puff", SmokePuff));
        all.Add(("dirt puff", DirtPuff));
        all.Add(("flame", Flame));
        all.Add(("spark streak", SparkStreak));
        all.Add(("gun", Gun));
        all.Add(("muzzle flash", MuzzleFlash));
        all.Add(("shell", Shell));
        all.Add(("caption panel", CaptionPanel));
        return all;
    }

    /// <summary>Every picture with a caption, for a contact sheet or to draw everything up front.</summary>
    public IReadOnlyList<(string Name, Sprite Sprite)> All()
    {
        var all = new List<(string, Sprite)>();
        for (var v = 0; v < BackdropVariants; v++)
        {
            all.Add(($"sky {v}", Sky(v)));
            for (var layer = 0; layer < BackdropLayerCount; layer++)
            {
                all.Add(($"backdrop {v} {(BackdropLayer)layer}", Backdrop(v, (BackdropLayer)layer)));
            }
        }

        all.Add(("terrain fill", TerrainFill));
        all.Add(("road edge", RoadEdge));
        for (var car = 0; car < cars.Count; car++)
        {
            all.Add(($"car {car}", CarBody(car)));
        }

        for (var level = 0; level < WheelLevels; level++)
        {
            all.Add(($"wheel {level}", Wheel(level)));
        }

        all.Add(("strut", SuspensionStrut));
        all.Add(("driver", Driver));
        all.Add(("track tread", TrackTread));
        all.Add(("nitro flame", NitroFlame));
        all.Add(("finish post", FinishPost));
        all.Add(("barrier", Barrier));
        all.Add(("panel", Panel(340, 120)));
        all.Add(("bar frame", BarFrame));
        all.Add(("fuel fill", FuelBarFill));
        all.Add(("nitro fill", NitroBarFill));
        foreach (var icon in Enum.GetValues<HudIcon>())
        {
            all.Add(($"icon {icon}", Icon(icon)));
        }

        foreach (var pedal in Enum.GetValues<Pedal>())
        {
            all.Add(($"pedal {pedal}", PedalButton(pedal)));
        }

        all.Add(("pause", PauseIcon));
        all.Add(("resume", ResumeIcon));
        all.Add(("track", ProgressTrack));
        all.Add(("car marker", CarMarker));
        all.Add(("save marker", SaveMarker));
        for (var i = 0; i < UnlockPictures; i++)
        {
            all.Add(($"unlock {i}", UnlockPicture(i)));
        }

        all.Add(("loading bar frame", LoadingBarFrame));
        all.Add(("loading bar fill", LoadingBarFill));
        all.Add(("loading truck", LoadingTruck));
        all.Add(("spark", FireworkSpark));
        all.Add(("dust", Dust));
        all.AddRange(Hazards());
        return all;
    }

    private static int Variant(int variant) => Math.Clamp(variant, 0, BackdropVariants - 1);

    /// <summary>
    /// Everything of a level its thumbnail is drawn from (its backdrop, start, finish and the whole
    /// terrain, hills and features listed), so two levels of equal ground share a thumbnail and levels
    /// that differ never do.
    /// </summary>
    private static string GroundKey(LevelData level)
    {
        var terrain = level.Terrain;
        return string.Join(
            '|',
            level.Backdrop.ToString(System.Globalization.CultureInfo.InvariantCulture),
            level.Start.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            level.FinishX.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            (terrain with { Hills = [], Features = [] }).ToString(),
            string.Join(';', terrain.Hills),
            string.Join(';', terrain.Features));
    }

    private static Sprite World(Texture texture, float pixelsPerUnit, Vector2? pivot = null)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f), pixelsPerUnit, texture.Name);

    private CarSpec Car(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, cars.Count);
        return cars[index];
    }

    /// <summary>
    /// A size asked of the sized pictures, held to the least they draw in (their rims and rounded corners
    /// need it): a layout squeezed past that, or a negative size, gets the smallest picture instead of a failure.
    /// </summary>
    private static int Fit(int size) => Math.Max(MinSize, size);

    private Sprite Get(string key, Func<Sprite> draw)
    {
        if (!sprites.TryGetValue(key, out var lazy))
        {
            lazy = sprites.GetOrAdd(key, _ => new Lazy<Sprite>(
                () =>
                {
                    var sprite = draw();
                    Interlocked.Increment(ref drawn);
                    return sprite;
                },
                LazyThreadSafetyMode.ExecutionAndPublication));
        }

        return lazy.Value;
    }

    /// <summary>What <see cref="DrawAhead"/> draws, the title's pictures first, then the menu's, then a run's.</summary>
    private List<Func<Sprite>> Ahead(GameData? data, out int otherBackdrops)
    {
        var list = new List<Func<Sprite>>
        {
            () => Sky(0),
            () => TerrainFill,
            () => RoadEdge,
            () => LoadingBarFrame,
            () => LoadingBarFill,
            () => LoadingTruck,
        };
        for (var layer = 0; layer < BackdropLayerCount; layer++)
        {
            var l = (BackdropLayer)layer;
            list.Add(() => Backdrop(0, l));
        }

        // The cars crossing the title next, whole, then the menu's pictures of them.
        for (var car = 0; car < cars.Count; car++)
        {
            var c = car;
            list.Add(() => CarBody(c));
        }

        for (var level = 0; level < WheelLevels; level++)
        {
            var w = level;
            list.Add(() => Wheel(w));
        }

        list.AddRange([() => SuspensionStrut, () => Driver, () => NitroFlame, () => TrackTread, () => Dust, () => DirtPuff, () => Gun, () => MuzzleFlash, () => Shell]);
        for (var car = 0; car < cars.Count; car++)
        {
            var c = car;
            list.Add(() => CarIcon(c));
        }

        foreach (var icon in Enum.GetValues<MenuIcon>())
        {
            list.Add(() => Icon(icon));
        }

        foreach (var size in MenuRoundSizes)
        {
            list.Add(() => RoundButton(size));
        }

        list.AddRange([
            () => Halo(96), () => Halo(128), () => Glow, () => MapMarker, () => PositionPin, () => HintArrow,
            () => PageDot(true), () => PageDot(false), () => Steps(26, 36, 5, lit: false), () => Steps(26, 36, 5, lit: true),
            () => Track(960, 30, filled: false), () => Track(960, 30, filled: true),
            () => Bubble(240, 72), () => Bubble(308, 136), () => Bubble(202, 198), () => Bubble(270, 236)]);
        if (data is not null)
        {
            for (var level = 0; level < cars.Count; level++)
            {
                var index = level;
                if (data.StoryLevel(index) is { } story)
                {
                    list.Add(() => LevelThumbnail(index, story));
                }
            }

            // The race tiles' pictures are numbered from 100, as the menu asks for them.
            for (var race = 0; race < data.RaceCount; race++)
            {
                var index = race;
                if (data.RaceLevel(index) is { } course)
                {
                    list.Add(() => LevelThumbnail(100 + index, course));
                }
            }
        }

        foreach (var (width, height) in PanelSizes)
        {
            list.Add(() => Panel(width, height));
        }

        list.AddRange([() => BarFrame, () => FuelBarFill, () => NitroBarFill, () => ProgressTrack, () => SaveMarker, () => CarMarker, () => PauseIcon, () => ResumeIcon]);
        foreach (var icon in Enum.GetValues<HudIcon>())
        {
            list.Add(() => Icon(icon));
        }

        foreach (var pedal in Enum.GetValues<Pedal>())
        {
            list.Add(() => PedalButton(pedal));
        }

        for (var i = 0; i < UnlockPictures; i++)
        {
            var index = i;
            list.Add(() => UnlockPicture(index));
        }

        list.AddRange([() => CaptionPanel, () => FinishPost, () => Barrier, () => BloodSplash, () => BloodDrop, () => BlastFlash, () => Fireball, () => SmokePuff, () => Flame, () => SparkStreak, () => FireworkSpark]);
        for (var look = 0; look < ZombieLooks; look++)
        {
            var z = look;
            foreach (var part in Enum.GetValues<ZombiePart>())
            {
                list.Add(() => Zombie(z, part));
            }
        }

        foreach (var kind in Enum.GetValues<CrateKind>())
        {
            list.Add(() => Crate(kind));
            for (var variant = 0; variant < CrateDebrisVariants; variant++)
            {
                var v = variant;
                list.Add(() => CrateDebris(kind, v));
            }
        }

        // The other backdrops last: a level that is not the first asks for its own.
        otherBackdrops = list.Count;
        for (var variant = 1; variant < BackdropVariants; variant++)
        {
            var v = variant;
            list.Add(() => Sky(v));
            for (var layer = 0; layer < BackdropLayerCount; layer++)
            {
                var l = (BackdropLayer)layer;
                list.Add(() => Backdrop(v, l));
            }
        }

        return list;
    }

    /// <summary>The pictures of one seed and one set of cars.</summary>
    private sealed record SharedPictures(int Seed, CarSpec[] Cars, ConcurrentDictionary<string, Lazy<Sprite>> Sprites);

    /// <summary>The round menu buttons' sizes the screens ask for.</summary>
    private static readonly int[] MenuRoundSizes = [60, 64, 66, 68, 72, 74];

    /// <summary>The panel sizes the menu and the run's panels ask for; any other size is drawn when first asked for.</summary>
    private static readonly (int Width, int Height)[] PanelSizes =
    [
        (300, 66), (170, 66), (720, 432), (140, 64), (364, 104), (364, 88), (272, 84), (170, 56), (1120, 540),
        (680, 380), (692, 576), (188, 184), (1120, 560), (252, 206), (820, 520), (360, 72), (640, 360), (300, 80),
        (960, 480), (620, 400), (240, 78), (234, 78), (420, 76), (760, 420), (250, 80), (640, 340), (200, 56),
        (1040, 650), (920, 92), (720, 650), (640, 46), (520, 300), (820, 440), (720, 360), (230, 84), (300, 84),
        (380, 112), (250, 112), (640, 600), (184, 74), (290, 330), (290, 150), (480, 440), (360, 84), (760, 70),
        (600, 380), (500, 50), (340, 120), (170, 50), (820, 544), (700, 380), (180, 48), (188, 74), (270, 78),
        (480, 86), (820, 628), (820, 360), (900, 600), (820, 470), (240, 72), (220, 56), (400, 64), (340, 72),
    ];
}
