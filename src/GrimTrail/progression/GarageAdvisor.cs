using GrimTrail.Run;

namespace GrimTrail.Progression;

/// <summary>One upgrade kind of the car the garage shows: the level it stands at and what the next step costs (null when there is none to buy).</summary>
public readonly record struct GarageOffer(int kind, int level, int levels, int? cost);

/// <summary>
/// Which upgrade step a sensible player buys next for the car shown, by what each step is worth to the
/// way the car's last run ended, for its price. Worth is the share of that run a step adds: a fuel step
/// adds its seconds of driving to those the tanks held, a nitro step its seconds of boost (the boost
/// burns no fuel, so it drives on where the fuel would have run out), a wheels step grip (some speed
/// on the road, a climb taken at all when the car stalled on one), an engine step a little top speed
/// and an ammunition step the rounds that clear the zombies it drove into. Before the car's first run
/// the tank comes first. The best worth for its price wins; when it is not yet affordable the money is
/// kept for it, and a cheaper step is bought only from what that step does not wait for.
/// It only advises: the garage's own buttons buy, with the garage's prices and its money check.
/// </summary>
public static class GarageAdvisor
{
    public const int Fuel = 0;
    public const int Nitro = 1;
    public const int Engine = 2;
    public const int Ammo = 3;
    public const int Wheels = 4;

    public static readonly string[] KindNames = ["fuel", "nitro", "engine", "ammo", "wheels"];

    /// <summary>A run ended with less than this share of the tank left counts as short of fuel.</summary>
    public const float ComfortableFuel = 0.25f;

    /// <summary>Speed a wheels step adds on the road, as a share of the run.</summary>
    public const float WheelsOnTheRoad = 0.03f;

    /// <summary>What a wheels step is worth after the car stalled on a climb: grip is what takes it.</summary>
    public const float WheelsOnAClimb = 0.5f;

    /// <summary>Top speed an engine step adds: the cars seldom run at the wheel's top spin, so little.</summary>
    public const float EngineStep = 0.01f;

    /// <summary>What an ammunition step is worth per zombie the last run ran into.</summary>
    public const float AmmoPerKill = 0.0002f;

    /// <summary>
    /// The kind to buy next (0..4), or -1 to buy nothing more: the car is locked, or nothing it needs is
    /// affordable. <paramref name="lastRun"/> is the car's latest run, or null before its first;
    /// <paramref name="fuelCapacity"/> the tank that run had. <paramref name="car"/> is the car's index,
    /// which sets how long its tanks last.
    /// </summary>
    public static int Next(ReadOnlySpan<GarageOffer> offers, int money, bool carUnlocked, RunRecord? lastRun, float fuelCapacity, int car = 0)
    {
        if (!carUnlocked)
        {
            return -1;
        }

        // The tank first, before the car has driven at all.
        if (lastRun is null && Find(offers, Fuel) is { cost: { } tankCost } && tankCost <= money)
        {
            return Fuel;
        }

        var best = -1;
        var bestValue = 0.0;
        var bestCost = 0;
        for (var i = 0; i < offers.Length; i++)
        {
            var offer = offers[i];
            if (offer.cost is not { } cost || offer.level >= offer.levels || cost <= 0)
            {
                continue;
            }

            var value = Worth(offer, offers, lastRun, fuelCapacity, car) / cost;
            if (value > bestValue)
            {
                best = offer.kind;
                bestValue = value;
                bestCost = cost;
            }
        }

        if (best < 0)
        {
            return -1;
        }

        if (bestCost <= money)
        {
            return best;
        }

        // Saving for the best step: a cheaper one only from the money the best one does not wait for.
        var spare = money - bestCost;
        var second = -1;
        var secondValue = 0.0;
        for (var i = 0; i < offers.Length; i++)
        {
            var offer = offers[i];
            if (offer.cost is not { } cost || offer.level >= offer.levels || cost > spare || cost <= 0)
            {
                continue;
            }

            var value = Worth(offer, offers, lastRun, fuelCapacity, car) / cost;
            if (value > secondValue)
            {
                second = offer.kind;
                secondValue = value;
            }
        }

        return second;
    }

    /// <summary>The share of the last run a step of <paramref name="offer"/>'s kind adds.</summary>
    public static double Worth(GarageOffer offer, ReadOnlySpan<GarageOffer> offers, RunRecord? lastRun, float fuelCapacity, int car)
    {
        // Seconds of driving one unit of each tank gives this car (the bigger cars burn slower).
        var fuelSeconds = 4.0 * Math.Max(1, (car / 2) + 1);
        var nitroSeconds = 4.0 / 3.0 * Math.Max(1, (car / 3) + 1);
        var fuelLevel = Find(offers, Fuel)?.level ?? 0;
        var nitroLevel = Find(offers, Nitro)?.level ?? 0;
        var tanks = (Math.Max(fuelCapacity, fuelLevel + 1) * fuelSeconds) + (nitroLevel * nitroSeconds);
        var stalled = lastRun?.result == 2;
        var shortOfFuel = lastRun is null || lastRun.result == 1
            || (fuelCapacity > 0 && lastRun.gaz < fuelCapacity * ComfortableFuel);

        // With fuel to spare more range is worth nothing: only speed and grip count then.
        var range = shortOfFuel ? 1.0 : 0.0;
        return offer.kind switch
        {
            Fuel => range * fuelSeconds / tanks,
            Nitro => range * nitroSeconds / tanks,
            Wheels => stalled ? WheelsOnAClimb : WheelsOnTheRoad,
            Engine => EngineStep,
            Ammo => AmmoPerKill * (lastRun?.kills ?? 0),
            _ => 0,
        };
    }

    private static GarageOffer? Find(ReadOnlySpan<GarageOffer> offers, int kind)
    {
        foreach (var offer in offers)
        {
            if (offer.kind == kind)
            {
                return offer;
            }
        }

        return null;
    }
}
