using GrimTrail.Progression;
using GrimTrail.Run;

namespace GrimTrail.Tests.Cli;

/// <summary>What the garage advisor buys next, from how the car's last run ended and what each step costs.</summary>
public sealed class CareerAdvisorTests
{
    // Every kind at level 1 of 5 unless given: fuel 100, nitro 150, engine 200, ammo 120, wheels 180
    // for the next step; the kinds named in maxed (digits) have no step left.
    private static GarageOffer[] Offers(string maxed = "", int fuelLevel = 1, int nitroLevel = 1)
    {
        int[] costs = [100, 150, 200, 120, 180];
        var offers = new GarageOffer[costs.Length];
        for (var kind = 0; kind < costs.Length; kind++)
        {
            var full = maxed.Contains((char)('0' + kind), StringComparison.Ordinal);
            var level = kind == 0 ? fuelLevel : kind == 1 ? nitroLevel : 1;
            offers[kind] = full ? new(kind, 5, 5, null) : new(kind, level, 5, costs[kind]);
        }

        return offers;
    }

    private static RunRecord Ended(int result, float fuelLeft, int kills = 3) => new(
        mode: "story", car: 0, result: result, score: 500, sc_dist: 400, sc_dest: 50, sc_speed: 50,
        dist_ui: 0.5f, kills: kills, gaz: fuelLeft, nitro: 0, ammo: 0, seconds: 30);

    [Theory]
    [InlineData(-1, 0f, 1000, "", 0)]     // no run yet: the tank first
    [InlineData(1, 0f, 1000, "", 0)]      // out of fuel with a small tank: fuel adds the most seconds for its price
    [InlineData(1, 0f, 1000, "0", 4)]     // out of fuel, tank full: the tank burns by the second, so the wheels' speed is range too
    [InlineData(1, 0f, 1000, "024", 1)]   // out of fuel, tank and grip full: the boost drives on without fuel
    [InlineData(1, 0f, 1000, "01", 4)]    // both tanks full: grip's bit of speed before the engine's
    [InlineData(2, 1.5f, 1000, "", 4)]    // stalled on a climb with fuel to spare: wheels
    [InlineData(2, 1.5f, 170, "", -1)]    // wheels too dear: the money is kept for them, not spent on the ammunition
    [InlineData(0, 1.5f, 1000, "", 4)]    // done with fuel left: range is worth nothing, speed is
    [InlineData(1, 0f, 90, "", -1)]       // nothing affordable
    public void It_buys_what_the_way_the_last_run_ended_asks_for(int result, float fuelLeft, int money, string maxed, int expected)
    {
        var last = result < 0 ? null : Ended(result, fuelLeft, kills: money == 170 ? 40 : 3);

        Assert.Equal(expected, GarageAdvisor.Next(Offers(maxed), money, carUnlocked: true, last, fuelCapacity: 2));
    }

    [Fact]
    public void A_bigger_tank_makes_the_next_fuel_step_worth_less_than_the_boost()
    {
        // Fuel 4 of 5 holds five units: the fifth step (700) adds a fifth of the driving, the first
        // nitro (150) a third of a unit's seconds, and that is more per coin (grip is maxed here).
        var outOfFuel = Ended(1, 0);
        var small = Offers("24", fuelLevel: 1, nitroLevel: 0);
        Assert.Equal(0, GarageAdvisor.Next(small, 1000, true, outOfFuel, fuelCapacity: 2));
        var big = Offers("24", fuelLevel: 4, nitroLevel: 0);
        big[0] = big[0] with { cost = 700 };
        Assert.Equal(1, GarageAdvisor.Next(big, 1000, true, outOfFuel, fuelCapacity: 5));
    }

    [Fact]
    public void A_tank_spun_empty_at_a_climb_asks_for_grip_and_the_engine_digs_in_less_on_a_top_tread()
    {
        // Out of fuel with a small tank: more fuel is the best buy, unless the car stood at a climb
        // before the tank ran dry; then grip takes it, and more fuel would only spin longer there.
        var outOfFuel = Ended(1, 0);
        Assert.Equal(0, GarageAdvisor.Next(Offers(), 1000, true, outOfFuel, fuelCapacity: 2));
        var grip = GarageAdvisor.Next(Offers(), 1000, true, outOfFuel, fuelCapacity: 2, stalled: true);
        Assert.Contains(grip, new[] { GarageAdvisor.Engine, GarageAdvisor.Wheels });
        Assert.Equal(0, GarageAdvisor.Worth(Offers()[0], Offers(), outOfFuel, 2, 0, stalled: true));

        // The drive digs a worn tread in; a tread near the best one gains little from the engine.
        GarageOffer[] worn = [new(2, 0, 5, 200), new(4, 0, 5, 180)];
        GarageOffer[] good = [new(2, 0, 5, 200), new(4, 4, 5, 2300)];
        Assert.True(GarageAdvisor.GripGain(GarageAdvisor.Engine, worn) > 0.15);
        Assert.True(GarageAdvisor.GripGain(GarageAdvisor.Engine, good) < 0.15);
        Assert.Equal(0, GarageAdvisor.GripGain(GarageAdvisor.Engine, [new(2, 0, 5, 200), new(4, 5, 5, null)]));
    }

    [Fact]
    public void Short_of_fuel_on_the_last_car_the_cheap_engine_step_comes_before_the_dear_tank()
    {
        // The last car's garage (prices times 64) after a run that ran dry with tank 1, nitro 2, engine 1,
        // wheels 2: the second tank (16000) adds two fifths of the driving, the second engine step
        // (4160) a tenth more grip, which is a tenth more speed and saves the fuel a slipping tyre
        // burns; per coin the engine is the better buy, and a tank first would end the career on it.
        GarageOffer[] lastCar = [new(0, 1, 5, 16000), new(1, 2, 5, 6400), new(2, 1, 5, 4160), new(3, 0, 5, 7680), new(4, 2, 5, 7360)];
        var outOfFuel = Ended(1, 0) with { car = 7 };

        Assert.Equal(GarageAdvisor.Engine, GarageAdvisor.Next(lastCar, 20000, true, outOfFuel, fuelCapacity: 2, car: 7));

        // Saving for it, nothing dearer is bought; with the engine bought the tank is next.
        Assert.Equal(-1, GarageAdvisor.Next(lastCar, 3000, true, outOfFuel, fuelCapacity: 2, car: 7));
        lastCar[2] = new(2, 2, 5, 8320);
        Assert.Equal(GarageAdvisor.Fuel, GarageAdvisor.Next(lastCar, 20000, true, outOfFuel, fuelCapacity: 2, car: 7));
    }

    [Theory]
    [InlineData(0, 30, 0, 10)]   // no gun, thirty zombies ploughed into: the step's ten rounds all fire
    [InlineData(0, 4, 0, 4)]     // only four in the way: four of the ten
    [InlineData(1, 10, 0, 0)]    // ten rounds fired, ten kills: the gun cleared them all
    [InlineData(1, 25, 0, 10)]   // ten fired, fifteen more ploughed into: the next ten would fire
    [InlineData(1, 8, 2, 0)]     // rounds left over: another step would not fire
    [InlineData(2, 40, 5, 0)]    // many ploughed into, yet five rounds still in the gun at the end: it was not short of them
    public void A_round_is_worth_a_zombie_it_clears_from_the_road(int ammoLevel, int kills, int ammoLeft, int used)
    {
        var offer = new GarageOffer(GarageAdvisor.Ammo, ammoLevel, 5, 120);
        var last = Ended(1, 0, kills) with { ammo = ammoLeft };

        Assert.Equal(used, GarageAdvisor.RoundsUsed(offer, last, car: 0));
        Assert.Equal(used * GarageAdvisor.RoundWorth, GarageAdvisor.Worth(offer, [offer], last, 2, 0), 9);
    }

    [Fact]
    public void It_never_buys_for_a_locked_car_nor_a_maxed_kind()
    {
        Assert.Equal(-1, GarageAdvisor.Next(Offers(), 100_000, carUnlocked: false, null, 2));
        GarageOffer[] maxed = [new(0, 5, 5, null), new(3, 0, 5, 120)];
        Assert.Equal(3, GarageAdvisor.Next(maxed, 1000, carUnlocked: true, Ended(1, 0, kills: 10), 2));
    }
}
