using System.Numerics;
using GrimTrail.Content.Art;
using GrimTrail.Engine.Drawing;

namespace GrimTrail.Content;

/// <summary>One car as cars.json describes it; sizes in world units, masses in kilograms.</summary>
public sealed record CarSpec(
    int Index,
    string Name,
    string Style,
    Vector2 BodySize,
    float WheelRadius,
    float WheelBase,
    float RideHeight,
    float BodyMass,
    float WheelMass,
    SuspensionSpec Suspension,
    CarColors Colors)
{
    /// <summary>The rear wheel's centre relative to the body's centre (x grows towards the front).</summary>
    public Vector2 RearWheel => new(-WheelBase / 2, -RideHeight);

    public Vector2 FrontWheel => new(WheelBase / 2, -RideHeight);

    /// <summary>Wheels between the rear and the front wheel, spaced evenly; more than none makes a tracked car.</summary>
    public int RoadWheels { get; init; }

    public bool IsTracked => RoadWheels > 0;

    /// <summary>Where the roof gun's foot stands, from the body's centre.</summary>
    public Vector2 GunMount { get; init; } = new(-0.3f, 0.9f);

    /// <summary>Where the driver's middle sits, from the body's centre.</summary>
    public Vector2 DriverSeat { get; init; } = new(-0.3f, 0.9f);

    /// <summary>How much better than plain the tyres hold the road: the wheels upgrade's friction is multiplied by it.</summary>
    public float Grip { get; init; } = 1;

    /// <summary>Air drag of the body (linear damping): the lower, the faster the car keeps going.</summary>
    public float Drag { get; init; } = 0.2f;

    /// <summary>The lean's strength in the air, torque per second (the controller's <c>RotationSpeed</c> while it flies).</summary>
    public float TiltAir { get; init; } = DefaultTiltAir;

    /// <summary>The lean's strength with the car on the ground, torque per second.</summary>
    public float TiltGround { get; init; } = DefaultTiltGround;

    /// <summary>The body's centre of mass from the body's centre; none: a little ahead and low (see the car templates).</summary>
    public Vector2? CenterOfMass { get; init; }

    public const float DefaultTiltAir = 3500;

    public const float DefaultTiltGround = 10000;

    /// <summary>A tracked car leans on the ground a hundred times harder unless its data says otherwise.</summary>
    public const float DefaultTrackedTiltGround = 1000000;

    /// <summary>The strongest lean a car's data may ask for, in the air or on the ground.</summary>
    public const float MaxTilt = 10000000;

    /// <summary>The centres of every wheel from the rear to the front, road wheels included.</summary>
    public Vector2[] WheelCentres()
    {
        var count = RoadWheels + 2;
        var centres = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            centres[i] = Vector2.Lerp(RearWheel, FrontWheel, i / (float)(count - 1));
        }

        return centres;
    }
}

/// <summary>Spring frequency in hertz, damping ratio 0..1 and how far the wheel travels, in world units.</summary>
public sealed record SuspensionSpec(float Frequency, float Damping, float Travel);

public sealed record CarColors(Color Paint, Color Trim, Color Accent, Color Glass);

/// <summary>The upgrade kinds, by their index in the profile keys.</summary>
public enum UpgradeKind
{
    Fuel = 0,
    Nitro = 1,
    Engine = 2,
    Ammo = 3,
    Wheels = 4,
}

/// <summary>
/// The garage's price table: for every upgrade kind the number of steps and the base price of each
/// step. Car c pays the base price times (c + 1)²: car 0 the base price, car 1 four times, car 7
/// sixty-four times.
/// </summary>
public sealed class UpgradeTable
{
    public const int CarCount = 8;
    public const int KindCount = 5;

    private readonly int[][] basePrices;
    private readonly int[] levels;

    internal UpgradeTable(int[][] basePrices, int[] levels)
    {
        this.basePrices = basePrices;
        this.levels = levels;
    }

    /// <summary>What a car pays for a step, relative to the base price.</summary>
    public static int CarFactor(int car) => (car + 1) * (car + 1);

    /// <summary>How many steps of a kind can be bought; a kind at this level is fully upgraded.</summary>
    public int Levels(UpgradeKind kind) => levels[Index(kind)];

    /// <summary>The base price of each step of a kind, step 1 first (a copy the caller may keep).</summary>
    public int[] BasePrices(UpgradeKind kind) => [.. basePrices[Index(kind)]];

    /// <summary>
    /// What buying the next step costs a car when <paramref name="level"/> steps of the kind are
    /// bought (0 up to <see cref="Levels"/> − 1); a fully upgraded kind has no next step.
    /// </summary>
    public int Cost(int car, UpgradeKind kind, int level)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(car);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(car, CarCount);
        ArgumentOutOfRangeException.ThrowIfNegative(level);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(level, Levels(kind));
        return basePrices[(int)kind][level] * CarFactor(car);
    }

    /// <summary>What a car pays for each step of a kind, step 1 first.</summary>
    public int[] Prices(int car, UpgradeKind kind)
    {
        var prices = new int[Levels(kind)];
        for (var step = 0; step < prices.Length; step++)
        {
            prices[step] = Cost(car, kind, step);
        }

        return prices;
    }

    private static int Index(UpgradeKind kind)
    {
        ArgumentOutOfRangeException.ThrowIfNegative((int)kind, nameof(kind));
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((int)kind, KindCount, nameof(kind));
        return (int)kind;
    }
}

/// <summary>What a crate is made of, which decides how it breaks and what it looks like.</summary>
public enum CrateKind
{
    /// <summary>Plain boards: the car's touch breaks it.</summary>
    Wood,

    /// <summary>Iron-banded boards: only a hard knock of its own breaks it.</summary>
    HardWood,

    /// <summary>Steel: the car and other hazards break it.</summary>
    Metal,

    /// <summary>Explodes.</summary>
    Tnt,
}

public sealed record HillSpec(float Length, float Height);

/// <summary>The shapes a stretch of ground can take besides the rolling hills.</summary>
public enum TerrainFeatureKind
{
    /// <summary>A kicker: the ground curves up over its length to its height and ends in a sheer lip.</summary>
    Ramp,

    /// <summary>A mesa: a climb, a flat top at a height above the base line and a way down (a drop when short).</summary>
    Plateau,

    /// <summary>A basin: a way down to a flat floor below the base line and a climb back out.</summary>
    Dip,

    /// <summary>Broken ground: a row of bumps laid over the hills.</summary>
    Rough,
}

/// <summary>
/// One named stretch of a level's ground. <see cref="X"/> is where it begins. A ramp rises over
/// <see cref="Length"/> to <see cref="Height"/> above the ground under it and drops back over
/// <see cref="Trail"/>. A plateau or a dip eases over <see cref="Lead"/> from the hills to a flat
/// level <see cref="Height"/> above (or, negative, below) the hills at its two ends, keeps it for
/// <see cref="Length"/> and eases back over <see cref="Trail"/>. Rough ground lays bumps
/// <see cref="Height"/> high and about <see cref="Wave"/> apart over <see cref="Length"/>.
/// </summary>
public sealed record TerrainFeature(TerrainFeatureKind Kind, float X, float Lead, float Length, float Trail, float Height, float Wave)
{
    /// <summary>Where the feature's ground ends.</summary>
    public float EndX => X + Lead + Length + Trail;

    /// <summary>
    /// The ground with this feature laid over <paramref name="ground"/> at <paramref name="x"/>;
    /// <paramref name="startGround"/> and <paramref name="endGround"/> are the hills' heights where
    /// the feature begins and ends, between which a plateau's top or a dip's floor runs straight.
    /// </summary>
    public float Apply(float x, float ground, float startGround, float endGround)
    {
        if (x <= X || x >= EndX)
        {
            return ground;
        }

        var u = x - X;
        switch (Kind)
        {
            case TerrainFeatureKind.Ramp:
                if (u <= Length)
                {
                    var t = u / Length;
                    return ground + (Height * t * t);
                }

                return ground + (Height * (1 - ((u - Length) / Trail)));
            case TerrainFeatureKind.Rough:
            {
                // Whole bumps only, so the rough stretch starts and ends level with the ground.
                var wave = Length / MathF.Max(1, MathF.Round(Length / Wave));
                var bump = (1 - MathF.Cos(MathF.Tau * u / wave)) / 2;
                return ground + (Height * bump);
            }

            default:
            {
                // The climb and the way down are each exactly the feature's height, whatever the hills do.
                var level = startGround + ((endGround - startGround) * u / (EndX - X)) + Height;
                var weight = u < Lead ? Smooth(u / Lead)
                    : u <= Lead + Length ? 1
                    : Smooth((EndX - x) / Trail);
                return ground + ((level - ground) * weight);
            }
        }
    }

    private static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - (2 * t));
    }
}

/// <summary>
/// The generator of a level's ground: a flat run-up, then rolling hills summed from sine waves whose
/// phases come from the seed, easing back to flat ground just before the finish, with the named
/// features laid over the hills where they stand.
/// </summary>
public sealed record TerrainSpec(
    int Seed,
    float FromX,
    float ToX,
    float Step,
    float BaseY,
    float Depth,
    float FlatStart,
    float FlatEnd,
    IReadOnlyList<HillSpec> Hills)
{
    /// <summary>Ramps, mesas, dips and rough stretches in the order of their x, none overlapping another.</summary>
    public IReadOnlyList<TerrainFeature> Features { get; init; } = [];
}

/// <summary>One level file: its ground, start, finish line and backdrop variant.</summary>
public sealed class LevelData
{
    private readonly float[] phases;
    private readonly float[] featureStarts;
    private readonly float[] featureEnds;

    public LevelData(string id, string name, int backdrop, Vector2 start, float finishX, TerrainSpec terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        Id = id;
        Name = name;
        Backdrop = backdrop;
        Start = start;
        FinishX = finishX;
        Terrain = terrain;
        var noise = new Noise(terrain.Seed);
        phases = new float[terrain.Hills.Count];
        for (var i = 0; i < phases.Length; i++)
        {
            phases[i] = noise.Hash(i, 17) * MathF.Tau;
        }

        // A mesa's top and a basin's floor are measured from the hills at either end.
        featureStarts = new float[terrain.Features.Count];
        featureEnds = new float[terrain.Features.Count];
        for (var i = 0; i < featureStarts.Length; i++)
        {
            featureStarts[i] = HillsAt(terrain.Features[i].X);
            featureEnds[i] = HillsAt(terrain.Features[i].EndX);
        }
    }

    /// <summary>The file's name without its extension, "story0".</summary>
    public string Id { get; }

    public string Name { get; }

    /// <summary>The backdrop variant, an index into <see cref="GameData.BackdropNames"/>: the sky and the scenery's colours.</summary>
    public int Backdrop { get; }

    /// <summary>Where the car's body starts, above the ground.</summary>
    public Vector2 Start { get; }

    public float FinishX { get; }

    public TerrainSpec Terrain { get; }

    /// <summary>The zombies, crates, triggers, kill zones and intro set placed along the course; empty when the file places none.</summary>
    public LevelPlacements Placements { get; internal set; } = LevelPlacements.Empty;

    /// <summary>Course length from the start to the finish line.</summary>
    public float Length => FinishX - Start.X;

    /// <summary>Where the face of the barrier stands that ends the flat run-out past the finish line.</summary>
    public float BarrierX => FinishX + GameData.RunOutLength;

    /// <summary>The ground's height at a world x (flat outside the generated span).</summary>
    public float HeightAt(float x)
    {
        var t = Terrain;
        x = Math.Clamp(x, t.FromX, t.ToX);
        var ground = HillsAt(x);
        var features = t.Features;
        for (var i = 0; i < features.Count; i++)
        {
            ground = features[i].Apply(x, ground, featureStarts[i], featureEnds[i]);
        }

        return ground;
    }

    private float HillsAt(float x)
    {
        var t = Terrain;
        x = Math.Clamp(x, t.FromX, t.ToX);
        var envelope = Ease((x - Start.X) / t.FlatStart) * Ease((FinishX - x) / t.FlatEnd);
        var ground = t.BaseY;
        if (envelope > 0)
        {
            var sum = 0f;
            for (var i = 0; i < phases.Length; i++)
            {
                var hill = t.Hills[i];
                sum += hill.Height * MathF.Sin((MathF.Tau * (x - Start.X) / hill.Length) + phases[i]);
            }

            ground += envelope * sum;
        }

        return ground;
    }

    /// <summary>The feature whose ground holds x, or none where only the hills roll.</summary>
    public TerrainFeature? FeatureAt(float x)
    {
        var features = Terrain.Features;
        for (var i = 0; i < features.Count; i++)
        {
            if (x > features[i].X && x < features[i].EndX)
            {
                return features[i];
            }
        }

        return null;
    }

    /// <summary>The ground's top edge sampled every step from the first to the last x, both included.</summary>
    public Vector2[] Profile()
    {
        var t = Terrain;
        var count = (int)MathF.Ceiling((t.ToX - t.FromX) / t.Step) + 1;
        var points = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var x = i == count - 1 ? t.ToX : t.FromX + (i * t.Step);
            points[i] = new Vector2(x, HeightAt(x));
        }

        return points;
    }

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - (2 * t));
    }
}

/// <summary>One zombie of a placement: where its feet stand on the ground and which look it wears.</summary>
public readonly record struct ZombieSpot(Vector2 Feet, int Look);

/// <summary>
/// A zombie, or a group of <see cref="Count"/> zombies <see cref="Spacing"/> apart from <see cref="X"/>
/// onwards (towards the finish), all walking left at <see cref="Speed"/>. Members of a group wear the
/// looks in turn from <see cref="Look"/>.
/// </summary>
public sealed record ZombiePlacement(string? Id, float X, int Count, float Spacing, int Look, float Speed, bool IsCutScenes, IReadOnlyList<ZombieSpot> Zombies)
{
    /// <summary>The x of the group's last zombie.</summary>
    public float LastX => X + ((Count - 1) * Spacing);
}

/// <summary>
/// A block of crates of one kind: <see cref="Columns"/> side by side from <see cref="X"/> (the first
/// column's centre) and <see cref="Rows"/> stacked; when <see cref="Linked"/>, neighbours are held
/// together by fixed joints. Each column stands on the ground under it.
/// </summary>
public sealed record CratePlacement(string? Id, float X, CrateKind Kind, int Columns, int Rows, bool Linked, IReadOnlyList<Vector2> Crates)
{
    /// <summary>A crate's edge in world units (the sprites are drawn one unit square).</summary>
    public const float Size = 1f;

    /// <summary>The x of the block's last column.</summary>
    public float LastX => X + ((Columns - 1) * Size);

    /// <summary>The centre of the crate in a column and row (row 0 on the ground).</summary>
    public Vector2 Crate(int column, int row)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(column);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(column, Columns);
        ArgumentOutOfRangeException.ThrowIfNegative(row);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(row, Rows);
        return Crates[(row * Columns) + column];
    }
}

/// <summary>An activation trigger at <see cref="X"/> (standing on the ground at <see cref="Trigger"/>) and the placements, by id, it switches on when the car reaches it.</summary>
public sealed record TriggerStretch(string? Id, float X, Vector2 Trigger, IReadOnlyList<string> Placements);

/// <summary>A band that removes zombies, TNT and crates falling into it: from <see cref="FromX"/> to <see cref="ToX"/>, its top edge at <see cref="Top"/>, <see cref="Height"/> deep.</summary>
public sealed record KillZone(float FromX, float ToX, float Top, float Height)
{
    public Vector2 Center => new((FromX + ToX) / 2, Top - (Height / 2));

    public Vector2 Size => new(ToX - FromX, Height);
}

/// <summary>
/// The first day's cut-scene: the point the camera holds, the captions in order, the intro trigger
/// (its x and its point on the ground) and the id of the zombie whose walk into the trigger ends it.
/// </summary>
public sealed record IntroSet(Vector2 Camera, float TriggerX, Vector2 Trigger, IReadOnlyList<string> Captions, string Zombie);

/// <summary>Everything placed along a level's course, positions resolved onto the ground.</summary>
public sealed class LevelPlacements
{
    public static readonly LevelPlacements Empty = new([], [], [], [], null);

    private readonly Dictionary<string, string> stretchOf = new(StringComparer.Ordinal);

    public LevelPlacements(IReadOnlyList<ZombiePlacement> zombies, IReadOnlyList<CratePlacement> crates, IReadOnlyList<TriggerStretch> stretches, IReadOnlyList<KillZone> killZones, IntroSet? intro)
    {
        ArgumentNullException.ThrowIfNull(stretches);
        Zombies = zombies;
        Crates = crates;
        Stretches = stretches;
        KillZones = killZones;
        Intro = intro;
        for (var i = 0; i < stretches.Count; i++)
        {
            foreach (var id in stretches[i].Placements)
            {
                stretchOf.TryAdd(id, stretches[i].Id ?? string.Empty);
            }
        }
    }

    public IReadOnlyList<ZombiePlacement> Zombies { get; }

    /// <summary>Crate blocks of every kind, TNT included.</summary>
    public IReadOnlyList<CratePlacement> Crates { get; }

    public IReadOnlyList<TriggerStretch> Stretches { get; }

    public IReadOnlyList<KillZone> KillZones { get; }

    /// <summary>The intro set, or none for a level without a cut-scene.</summary>
    public IntroSet? Intro { get; }

    /// <summary>How many zombies stand in the level, counting every member of every group.</summary>
    public int ZombieCount
    {
        get
        {
            var count = 0;
            foreach (var placement in Zombies)
            {
                count += placement.Count;
            }

            return count;
        }
    }

    /// <summary>Whether an activation trigger switches the placement with this id on (it starts switched off).</summary>
    public bool IsBehindTrigger(string? id) => id is not null && stretchOf.ContainsKey(id);

    public ZombiePlacement? FindZombie(string id)
    {
        foreach (var placement in Zombies)
        {
            if (placement.Id == id)
            {
                return placement;
            }
        }

        return null;
    }

    public CratePlacement? FindCrate(string id)
    {
        foreach (var placement in Crates)
        {
            if (placement.Id == id)
            {
                return placement;
            }
        }

        return null;
    }
}

/// <summary>
/// An achievement of the games service: its identifier, what the player reads, the steps of an
/// incremental one (0 for a plain one) and the name of its picture.
/// </summary>
public sealed record AchievementSpec(string Id, string Name, string Description, int Steps, string Picture)
{
    /// <summary>The pictures an achievement can have besides "car0".."car7" (a car of the garage).</summary>
    public static readonly IReadOnlyList<string> Pictures = ["blood", "skull", "horde", "trail", "flag"];

    public const string CarPicture = "car";
}

/// <summary>One thing wrong in a data file: the file, the field (a JSON path) and what was wrong.</summary>
public sealed record GameDataProblem(string File, string Field, string Problem)
{
    /// <summary>One line: a control character a bad value brought along is shown escaped (\n, \u0000).</summary>
    public override string ToString()
    {
        var line = $"{File}: {Field}: {Problem}";
        return line.Any(char.IsControl) ? string.Concat(line.Select(c => c == '\n' ? "\\n" : char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString())) : line;
    }
}

/// <summary>The game data could not be loaded; names every file, field and problem found.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException()
        : this([new GameDataProblem("?", "?", "unknown problem")])
    {
    }

    public GameDataException(string message)
        : this([new GameDataProblem("?", "?", message)])
    {
    }

    public GameDataException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problems = [new GameDataProblem("?", "?", message)];
    }

    public GameDataException(IReadOnlyList<GameDataProblem> problems)
        : base(Describe(problems))
    {
        Problems = problems;
    }

    public IReadOnlyList<GameDataProblem> Problems { get; }

    public string File => Problems[0].File;

    public string Field => Problems[0].Field;

    public string Problem => Problems[0].Problem;

    private static string Describe(IReadOnlyList<GameDataProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(problems);
        ArgumentOutOfRangeException.ThrowIfZero(problems.Count);
        return problems.Count == 1
            ? $"Game data is broken: {problems[0]}"
            : $"Game data is broken ({problems.Count} problems):{Environment.NewLine}  {string.Join(Environment.NewLine + "  ", problems)}";
    }
}

/// <summary>
/// races.json: the colour of each car by race number (the player's car first) and every race by its
/// index.
/// </summary>
public sealed record RaceTable(IReadOnlyList<Color> Colors, IReadOnlyList<RaceSpec> Races)
{
    public static RaceTable Empty { get; } = new([], []);
}

/// <summary>
/// One race: its opponents as car indices in the order they are spawned, and the air drag their bodies
/// carry on top of their own (the early races' rivals take it easy).
/// </summary>
public sealed record RaceSpec(IReadOnlyList<int> Opponents, float Drag)
{
    /// <summary>The engine and wheels upgrade level the opponents race on; none: the player's own.</summary>
    public int? Upgrades { get; init; }
}

/// <summary>A closed range a number of a data file must lie in.</summary>
public readonly record struct GameDataRange(float Min, float Max)
{
    public bool Holds(float value) => value >= Min && value <= Max;
}

/// <summary>
/// The ranges that play, for every number the data files hold, by field name (a parent's name first,
/// as in "bodySize.x", then the field's own). Outside them a level hangs the machine (a terrain sampled
/// every millimetre, a course millions of units long) or the physics breaks (a body the size of a
/// planet, a mass of nothing), so a file holding such a value is refused like any other damaged one.
/// </summary>
public static class GameDataBounds
{
    private static readonly Dictionary<string, GameDataRange> Ranges = new(StringComparer.Ordinal)
    {
        // Cars.
        ["bodySize.x"] = new(0.5f, 20),
        ["bodySize.y"] = new(0.2f, 10),
        ["wheelRadius"] = new(0.1f, 5),
        ["wheelBase"] = new(0.5f, 20),
        ["rideHeight"] = new(0.05f, 5),
        ["bodyMass"] = new(1, 1000),
        ["wheelMass"] = new(0.1f, 200),
        ["frequency"] = new(0.5f, 30),
        ["travel"] = new(0.05f, 3),
        ["gunMount.x"] = new(-10, 10),
        ["gunMount.y"] = new(-10, 10),
        ["driverSeat.x"] = new(-10, 10),
        ["driverSeat.y"] = new(-10, 10),

        // Upgrades and the store.
        ["levels"] = new(1, 50),
        ["pack"] = new(1, 1000),

        // Levels: positions along the course and heights.
        ["x"] = new(-10_000, 10_000),
        ["y"] = new(-1_000, 1_000),
        ["finishX"] = new(-10_000, 10_000),
        ["fromX"] = new(-10_000, 10_000),
        ["toX"] = new(-10_000, 10_000),
        ["triggerX"] = new(-10_000, 10_000),
        ["cameraX"] = new(-10_000, 10_000),
        ["cameraHeight"] = new(0.5f, 100),
        ["baseY"] = new(-1_000, 1_000),
        ["top"] = new(-1_000, 1_000),

        // Terrain.
        ["step"] = new(0.25f, 10),
        ["depth"] = new(0.1f, 500),
        ["flatStart"] = new(0, 2_000),
        ["flatEnd"] = new(0, 2_000),
        ["length"] = new(0.1f, 10_000),
        ["height"] = new(0, 500),
        ["rise"] = new(0.1f, 10_000),
        ["fall"] = new(0.1f, 10_000),
        ["wave"] = new(0.1f, 500),

        // Placements.
        ["spacing"] = new(0.1f, 100),
    };

    /// <summary>The range of a field such as "cars[2].bodySize.x"; null for a field without one (an id, a seed).</summary>
    public static GameDataRange? Find(string field)
    {
        ArgumentNullException.ThrowIfNull(field);
        var parts = field.Split('.');
        var leaf = StripIndex(parts[^1]);
        if (parts.Length > 1 && Ranges.TryGetValue(StripIndex(parts[^2]) + "." + leaf, out var both))
        {
            return both;
        }

        return Ranges.TryGetValue(leaf, out var range) ? range : null;
    }

    private static string StripIndex(string part)
    {
        var bracket = part.IndexOf('[', StringComparison.Ordinal);
        return bracket < 0 ? part : part[..bracket];
    }
}
