/*
 * Holds the raw JSON shapes of the game's cars, upgrades, map, achievements, races and levels, as
 * plain values without checks. GameDataJsonContext gives the serializer generated metadata for the
 * root types it lists and, through their properties, the nested ones; a new root needs its own
 * JsonSerializable attribute. Keys are the property names in camel case and an unknown key fails
 * the read, so renaming a property means renaming it in the data. Null stands for an absent key or
 * a written null.
 */
using System.Text.Json.Serialization;
using GrimTrail.Services;

namespace GrimTrail.Content;

// The shapes of the data files as they are written. Every member is optional here so that the
// validation can say which field is missing instead of the reader failing on the first one.

internal sealed class VectorFile
{
    /// <summary>
    /// GameDataBounds.Find tries the parent's name first: bodySize.x has its own range of 0.5 to
    /// 20, while start.x has none and falls back to plain x, -10,000 to 10,000.
    /// </summary>
    public float? X { get; set; }

    public float? Y { get; set; }
}

internal sealed class CarsFile
{
    public List<CarFile?>? Cars { get; set; }
}

internal sealed class CarFile
{
    public string? Name { get; set; }

    public string? Style { get; set; }

    public VectorFile? BodySize { get; set; }

    public float? WheelRadius { get; set; }

    public float? WheelBase { get; set; }

    public float? RideHeight { get; set; }

    public float? BodyMass { get; set; }

    public float? WheelMass { get; set; }

    public SuspensionFile? Suspension { get; set; }

    public ColorsFile? Colors { get; set; }

    /// <summary>
    /// Counts only the wheels between the rear and front ones, so 3 gives five wheel centres;
    /// anything above 0 makes the car tracked.
    /// </summary>
    public int? RoadWheels { get; set; }

    public VectorFile? GunMount { get; set; }

    public VectorFile? DriverSeat { get; set; }

    public float? Grip { get; set; }

    public float? Drag { get; set; }

    public float? TiltAir { get; set; }

    /// <summary>
    /// Null must stay distinct from 0, because CarSpec has separate defaults for plain (10,000) and
    /// tracked (1,000,000) cars.
    /// </summary>
    public float? TiltGround { get; set; }

    public VectorFile? CenterOfMass { get; set; }
}

internal sealed class SuspensionFile
{
    public float? Frequency { get; set; }

    public float? Damping { get; set; }

    public float? Travel { get; set; }
}

internal sealed class ColorsFile
{
    public string? Paint { get; set; }

    public string? Trim { get; set; }

    public string? Accent { get; set; }

    public string? Glass { get; set; }
}

internal sealed class UpgradesFile
{
    public List<UpgradeKindFile?>? Kinds { get; set; }
}

internal sealed class UpgradeKindFile
{
    public string? Kind { get; set; }

    public int? Levels { get; set; }

    /// <summary>
    /// Base prices, step 1 first; a base of 100 costs car 2 900, as the factor is (2 + 1) squared.
    /// </summary>
    public List<int>? Price { get; set; }
}

internal sealed class MapFile
{
    public List<MapLevelFile?>? Levels { get; set; }
}

internal sealed class MapLevelFile
{
    public string? Description { get; set; }
}

internal sealed class AchievementsFile
{
    public List<AchievementFile?>? Achievements { get; set; }
}

internal sealed class AchievementFile
{
    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Description { get; set; }

    public int? Steps { get; set; }

    public string? Picture { get; set; }
}

internal sealed class RacesFile
{
    public List<string?>? Colors { get; set; }

    public List<RaceFile?>? Races { get; set; }
}

internal sealed class RaceFile
{
    public List<int>? Opponents { get; set; }

    public float? Drag { get; set; }

    /// <summary>
    /// Null is meaningful here: the opponents then race on the player's own level.
    /// </summary>
    public int? Upgrades { get; set; }
}

internal sealed class LevelFile
{
    public string? Name { get; set; }

    public string? Backdrop { get; set; }

    public VectorFile? Start { get; set; }

    public float? FinishX { get; set; }

    public TerrainFile? Terrain { get; set; }

    public PlacementsFile? Placements { get; set; }
}

internal sealed class PlacementsFile
{
    public List<ZombieFile?>? Zombies { get; set; }

    public List<CrateFile?>? Crates { get; set; }

    public List<TriggerFile?>? Triggers { get; set; }

    public List<KillZoneFile?>? KillZones { get; set; }

    public IntroFile? Intro { get; set; }
}

internal sealed class ZombieFile
{
    public string? Id { get; set; }

    public float? X { get; set; }

    /// <summary>
    /// With x 10, count 3 and spacing 2 the zombies reach from 10 to 14.
    /// </summary>
    public int? Count { get; set; }

    public float? Spacing { get; set; }

    public int? Look { get; set; }

    public float? Speed { get; set; }

    public bool? IsCutScenes { get; set; }
}

internal sealed class CrateFile
{
    public string? Id { get; set; }

    public float? X { get; set; }

    public string? Kind { get; set; }

    public int? Columns { get; set; }

    public int? Rows { get; set; }

    public bool? Linked { get; set; }
}

internal sealed class TriggerFile
{
    public string? Id { get; set; }

    public float? X { get; set; }

    /// <summary>
    /// Ids of the placements switched on; when two triggers name the same id, LevelPlacements
    /// records the first.
    /// </summary>
    public List<string?>? Placements { get; set; }
}

internal sealed class KillZoneFile
{
    public float? FromX { get; set; }

    public float? ToX { get; set; }

    public float? Top { get; set; }

    public float? Height { get; set; }
}

internal sealed class IntroFile
{
    public float? CameraX { get; set; }

    public float? CameraHeight { get; set; }

    public float? TriggerX { get; set; }

    public string? Zombie { get; set; }

    public List<string?>? Captions { get; set; }
}

internal sealed class TerrainFile
{
    public int? Seed { get; set; }

    public float? FromX { get; set; }

    public float? ToX { get; set; }

    /// <summary>
    /// Distance between ground samples; the last one is pinned to toX, so 0 to 10 by 4 samples 0,
    /// 4, 8 and 10.
    /// </summary>
    public float? Step { get; set; }

    public float? BaseY { get; set; }

    public float? Depth { get; set; }

    public float? FlatStart { get; set; }

    public float? FlatEnd { get; set; }

    /// <summary>
    /// Order matters: each hill's phase is hashed from the seed and its list index, so reordering
    /// reshapes the ground.
    /// </summary>
    public List<HillFile?>? Hills { get; set; }

    public List<FeatureFile?>? Features { get; set; }
}

internal sealed class FeatureFile
{
    public string? Kind { get; set; }

    public float? X { get; set; }

    public float? Length { get; set; }

    public float? Height { get; set; }

    public float? Depth { get; set; }

    public float? Rise { get; set; }

    public float? Fall { get; set; }

    /// <summary>
    /// Adjusted to fit whole bumps: length 10 with wave 3 gives three bumps about 3.33 long.
    /// </summary>
    public float? Wave { get; set; }
}

internal sealed class HillFile
{
    public float? Length { get; set; }

    /// <summary>
    /// Amplitude of a sine wave, so a lone hill of 2 swings from 2 below baseY to 2 above.
    /// </summary>
    public float? Height { get; set; }
}

[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(CarsFile))]
[JsonSerializable(typeof(UpgradesFile))]
[JsonSerializable(typeof(LevelFile))]
[JsonSerializable(typeof(MapFile))]
[JsonSerializable(typeof(RacesFile))]
[JsonSerializable(typeof(ServicesFile))]
[JsonSerializable(typeof(AchievementsFile))]
internal sealed partial class GameDataJsonContext : JsonSerializerContext;
