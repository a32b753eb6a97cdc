using GrimTrail.Run;

namespace GrimTrail.Progression;

/// <summary>One upgrade kind of the car the garage shows: the level it stands at and what the next step costs (null when there is none to buy).</summary>
public readonly record struct GarageOffer(int kind, int level, int levels, int? cost);

/// <summary>
/// Which upgrade step a sensible player buys next for the car shown, from how its last runs ended:
/// out of fuel asks for fuel first; too slow (stuck on the hills) for engine and wheels; nitro once
/// the fuel lasts; ammunition last. Among kinds that help equally the cheapest affordable one wins;
/// a step that helps less is bought only with money the most needed step does not wait for.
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

    /// <summary>
    /// The kind to buy next (0..4), or -1 to buy nothing more: the car is locked, or nothing it needs is
    /// affordable. <paramref name="lastRun"/> is the car's latest run, or null before its first.
    /// </summary>
    public static int Next(ReadOnlySpan<GarageOffer> offers, int money, bool carUnlocked, RunRecord? lastRun, float fuelCapacity)
    {
        if (!carUnlocked)
        {
            return -1;
        }

        // The first tier with a step left is what the car needs most; a step of a later tier is bought
        // only from money that the cheapest of those needed steps does not need.
        var reserve = -1;
        foreach (var tier in Priorities(lastRun, fuelCapacity))
        {
            var best = -1;
            var bestCost = int.MaxValue;
            var cheapest = int.MaxValue;
            for (var i = 0; i < offers.Length; i++)
            {
                var offer = offers[i];
                if (Array.IndexOf(tier, offer.kind) < 0 || offer.cost is not { } cost || offer.level >= offer.levels)
                {
                    continue;
                }

                cheapest = Math.Min(cheapest, cost);
                if (cost <= money - Math.Max(0, reserve) && cost < bestCost)
                {
                    best = offer.kind;
                    bestCost = cost;
                }
            }

            if (best >= 0)
            {
                return best;
            }

            if (reserve < 0 && cheapest != int.MaxValue)
            {
                reserve = cheapest;
            }
        }

        return -1;
    }

    /// <summary>The kinds in the order they help, equals grouped together, from the way the car's last run ended.</summary>
    public static int[][] Priorities(RunRecord? lastRun, float fuelCapacity)
    {
        var shortOfFuel = lastRun is null || lastRun.result == 1 || (fuelCapacity > 0 && lastRun.gaz < fuelCapacity * ComfortableFuel);
        return lastRun?.result switch
        {
            2 when !shortOfFuel => StuckWithFuel,
            2 => Stuck,
            0 when !shortOfFuel => DoneWithFuel,
            _ => ShortOfFuel,
        };
    }

    // Stuck on the hills with fuel to spare: more pull and grip, then the boost.
    private static readonly int[][] StuckWithFuel = [[Engine, Wheels], [Nitro], [Fuel], [Ammo]];

    private static readonly int[][] Stuck = [[Engine, Wheels], [Fuel], [Nitro], [Ammo]];

    // Made it (a car whose level is done) with fuel left over: boost and pull for the speed points.
    private static readonly int[][] DoneWithFuel = [[Engine, Wheels, Nitro], [Fuel], [Ammo]];

    // Out of fuel, a finish on the last drop, or no run yet: the tank first.
    private static readonly int[][] ShortOfFuel = [[Fuel], [Engine, Wheels], [Nitro], [Ammo]];
}
