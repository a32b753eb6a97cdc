using GrimTrail.Run;
using GrimTrail.Vehicles;

namespace GrimTrail.Progression;

/// <summary>One upgrade kind of the car the garage shows: the level it stands at and what the next step costs (null when there is none to buy).</summary>
public readonly record struct GarageOffer(int kind, int level, int levels, int? cost);

/// <summary>
/// Which upgrade step a sensible player buys next for the car shown, by what each step is worth to the
/// way the car's last run ended, for its price. Worth is the share of that run a step adds: a fuel step
/// adds its seconds of driving to those the tanks held, a nitro step its seconds of boost (the boost
/// burns no fuel, so it drives on where the fuel would have run out). An engine or a wheels step adds
/// grip to the driven tyre (the engine makes it dig in harder, the wheels are the tread itself): short
/// of fuel that grip is speed, and a faster car drives further on the same tank (and a tyre that slips
/// less on a climb spins less of it away); stalled on a climb it
/// is what takes the climb; with fuel to spare it is only a little time. An ammunition step is worth
/// the rounds it adds that would have cleared zombies the last run ploughed into (its kills beyond the
/// rounds it fired, once the gun had run dry): each of those took a share of the car's speed the tank had to win back. Before the car's first run the tank comes first.
/// The best worth for its price wins; when it is not yet affordable the money is kept for it, and a
/// cheaper step is bought only from what that step does not wait for.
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

    /// <summary>How much of a grip step turns into range when the tank ran short: the tank burns by the second, so the speed grip adds is range, and a tyre that bites spins less of the tank away where it slips on a climb.</summary>
    public const float GripToRange = 1.25f;

    /// <summary>What a grip step is worth, per share of grip, after the car stalled on a climb.</summary>
    public const float GripOnAClimb = 3f;

    /// <summary>What a grip step is worth, per share of grip, when the car finished or stopped with fuel to spare.</summary>
    public const float GripForTime = 0.2f;

    /// <summary>
    /// What a round is worth, as a share of the run, when it clears a zombie the car would have ploughed
    /// into: the zombie would have taken about a twentieth of the car's speed (<see cref="World.Zombie.HitMass"/>
    /// against the fresh truck's momentum), which the tank then burns to win back; the destruction scores all the same.
    /// </summary>
    public const double RoundWorth = 0.008;

    /// <summary>
    /// The kind to buy next (0..4), or -1 to buy nothing more: the car is locked, or nothing it needs is
    /// affordable. <paramref name="lastRun"/> is the car's latest run, or null before its first;
    /// <paramref name="fuelCapacity"/> the tank that run had. <paramref name="car"/> is the car's index,
    /// which sets how long its tanks last. <paramref name="stalled"/> says the last run stood still at a
    /// climb for a while before it ended, whatever ended it (a tank spun empty there too).
    /// </summary>
    public static int Next(ReadOnlySpan<GarageOffer> offers, int money, bool carUnlocked, RunRecord? lastRun, float fuelCapacity, int car = 0, bool stalled = false)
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

            var value = Worth(offer, offers, lastRun, fuelCapacity, car, stalled) / cost;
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

            var value = Worth(offer, offers, lastRun, fuelCapacity, car, stalled) / cost;
            if (value > secondValue)
            {
                second = offer.kind;
                secondValue = value;
            }
        }

        return second;
    }

    /// <summary>The share of the last run a step of <paramref name="offer"/>'s kind adds.</summary>
    public static double Worth(GarageOffer offer, ReadOnlySpan<GarageOffer> offers, RunRecord? lastRun, float fuelCapacity, int car, bool stalled = false)
    {
        // Seconds of driving one unit of each tank gives this car (the bigger cars burn slower).
        var fuelSeconds = 4.0 * Math.Max(1, (car / 2) + 1);
        var nitroSeconds = 4.0 / 3.0 * Math.Max(1, (car / 3) + 1);
        var fuelLevel = Find(offers, Fuel)?.level ?? 0;
        var nitroLevel = Find(offers, Nitro)?.level ?? 0;
        var tanks = (Math.Max(fuelCapacity, fuelLevel + 1) * fuelSeconds) + (nitroLevel * nitroSeconds);
        // Stuck at a climb, more fuel only spins longer there: grip is what takes it.
        stalled |= lastRun?.result == RunResult.TooSlow;
        var shortOfFuel = !stalled && (lastRun is null || lastRun.result == RunResult.OutOfFuel
            || (fuelCapacity > 0 && lastRun.gaz < fuelCapacity * ComfortableFuel));

        // With fuel to spare more range is worth nothing: only grip's time counts then, or a climb.
        var range = shortOfFuel ? 1.0 : 0.0;
        var grip = stalled ? GripOnAClimb : shortOfFuel ? GripToRange : GripForTime;
        return offer.kind switch
        {
            Fuel => range * fuelSeconds / tanks,
            Nitro => range * nitroSeconds / tanks,
            Wheels or Engine => grip * GripGain(offer.kind, offers),
            Ammo => RoundWorth * RoundsUsed(offer, lastRun, car),
            _ => 0,
        };
    }

    /// <summary>
    /// How many of the rounds the next ammunition step adds the last run would have fired: at the
    /// zombies it ploughed into, its kills beyond the rounds it did fire, and only when the gun ran dry.
    /// </summary>
    public static int RoundsUsed(GarageOffer offer, RunRecord? lastRun, int car)
    {
        if (lastRun is null)
        {
            return 0;
        }

        // A gun that still had rounds when the run ended was not short of them: the zombies it ploughed
        // into came faster than it fires or out of its sight, and more rounds would have stayed in it.
        if (lastRun.ammo > 0)
        {
            return 0;
        }

        var fired = GameController.StartAmmo(offer.level, car);
        var ploughed = Math.Max(0, lastRun.kills - fired);
        var added = GameController.StartAmmo(offer.level + 1, car) - GameController.StartAmmo(offer.level, car);
        return Math.Min(ploughed, added);
    }

    /// <summary>The share of grip the driven tyre gains from the next step of <paramref name="kind"/> (engine or wheels).</summary>
    public static double GripGain(int kind, ReadOnlySpan<GarageOffer> offers)
    {
        var engine = Find(offers, Engine)?.level ?? 0;
        var wheels = Find(offers, Wheels)?.level ?? 0;
        var now = DriveGrip.DrivenGrip(carController.WheelFriction(wheels), engine);
        var next = kind == Engine
            ? DriveGrip.DrivenGrip(carController.WheelFriction(wheels), engine + 1)
            : DriveGrip.DrivenGrip(carController.WheelFriction(wheels + 1), engine);
        return now > 0 ? Math.Max(0, (next / now) - 1) : 0;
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
