using System.Globalization;
using GrimTrail.Content;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Ui;
using GrimTrail.Persistence;
using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Progression;

/// <summary>
/// What the upgrades of a car come to in a run, worked out with the run's own formulas: seconds of gas
/// from a full tank (the fuel the level gives over the burn of a second of gas), seconds of boost, the
/// top wheel speed of the front motor (its target turned into the speed readout's units by the wheel's
/// radius), the rounds a run starts with and the front tyre's grip.
/// </summary>
public static class UpgradeFigures
{
    public const int Fuel = 0;
    public const int Nitro = 1;
    public const int Engine = 2;
    public const int Ammo = 3;
    public const int Wheels = 4;

    /// <summary>Seconds of gas held down from a full tank.</summary>
    public static float GasSeconds(int fuelLevel, int car) => GameController.StartFuel(fuelLevel) / GameController.FuelBurn(1, car);

    /// <summary>Seconds of boost from a full nitro bottle.</summary>
    public static float BoostSeconds(int nitroLevel, int car) => GameController.StartNitro(nitroLevel) / GameController.NitroBurn(1, car);

    /// <summary>The top speed the front motor drives the tyre to, in the speed readout's units.</summary>
    public static float TopWheelSpeed(int engineLevel, int car, float wheelRadius)
        => MathF.Abs(carController.DriveTarget(GameController.FixedStep, engineLevel, car)) * (MathF.PI / 180f) * wheelRadius;

    public static int Rounds(int ammoLevel, int car) => GameController.StartAmmo(ammoLevel, car);

    public static float Grip(int wheelsLevel) => carController.WheelFriction(wheelsLevel);

    /// <summary>One kind's figure at a level, as the garage writes it ("8 s", "42", "0.75").</summary>
    public static string Figure(int kind, int level, int car, float wheelRadius) => kind switch
    {
        Fuel => Seconds(GasSeconds(level, car)),
        Nitro => Seconds(BoostSeconds(level, car)),
        Engine => Whole(TopWheelSpeed(level, car, wheelRadius)),
        Ammo => Rounds(level, car).ToString(CultureInfo.InvariantCulture),
        Wheels => Grip(level).ToString("0.00", CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    /// <summary>
    /// The confirmation of the step from <paramref name="level"/> to the next: what it changes, in the
    /// figures above before and after, and its price, in whole sentences.
    /// </summary>
    public static string StepText(int kind, int level, int car, float wheelRadius, int price)
    {
        var before = Figure(kind, level, car, wheelRadius);
        var after = Figure(kind, level + 1, car, wheelRadius);
        var change = kind switch
        {
            Fuel => $"A bigger fuel tank: gas lasts {after} instead of {before}.",
            Nitro when level <= 0 => $"A nitro bottle: {after} of boost.",
            Nitro => $"A bigger nitro bottle: {after} of boost instead of {before}.",
            Engine => $"A stronger engine: top wheel speed {after} instead of {before}.",
            Ammo when level <= 0 => $"A roof gun that fires by itself: {after} rounds a run.",
            Ammo => $"More ammunition: {after} rounds a run instead of {before}.",
            Wheels => $"Grippier tyres: grip {after} instead of {before}.",
            _ => string.Empty,
        };
        return string.Create(CultureInfo.InvariantCulture, $"{change}\nPrice: {price} $.");
    }

    /// <summary>The garage's line of a car's figures at its upgrade levels (fuel, nitro, engine, ammo, wheels).</summary>
    public static string Summary(int car, float wheelRadius, IReadOnlyList<int> levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        string At(int kind) => Figure(kind, kind < levels.Count ? levels[kind] : 0, car, wheelRadius);
        return string.Concat(
            "Gas ", At(Fuel),
            "  \u00b7  Boost ", At(Nitro),
            "  \u00b7  Top wheel speed ", At(Engine),
            "  \u00b7  Rounds ", At(Ammo),
            "  \u00b7  Grip ", At(Wheels));
    }

    /// <summary>The wheel radius of a car of the game's data, or the first car's for an index outside it.</summary>
    public static float WheelRadius(GameData data, int car)
    {
        ArgumentNullException.ThrowIfNull(data);
        var cars = data.Cars;
        return cars.Count == 0 ? 1 : cars[Math.Clamp(car, 0, cars.Count - 1)].WheelRadius;
    }

    private static string Seconds(float seconds) => seconds.ToString("0.#", CultureInfo.InvariantCulture) + " s";

    private static string Whole(float value) => MathF.Round(value).ToString("0", CultureInfo.InvariantCulture);
}

/// <summary>
/// The garage's line of figures under the car shown: what its tank, nitro, engine, gun and tyres come
/// to in a run at the levels bought. Written again only when the car or a level changes.
/// </summary>
public sealed class CarFigures : Component
{
    public UiText? txt;

    private readonly int[] _levels = new int[ProfileKeys.UpgradeKinds];
    private long _shown = -1;

    protected override void OnUpdate() => Refresh();

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        if (txt is null || MainMenuManager.instance is not { } manager)
        {
            return;
        }

        var car = manager.cur_car;
        long key = car;
        for (var kind = 0; kind < _levels.Length; kind++)
        {
            _levels[kind] = manager.UpgradeLevel(car, kind);
            key = (key * 64) + Math.Clamp(_levels[kind], 0, 63);
        }

        if (key == _shown)
        {
            return;
        }

        _shown = key;
        txt.Text = UpgradeFigures.Summary(car, UpgradeFigures.WheelRadius(GameData.Of(Runtime), car), _levels);
    }
}
