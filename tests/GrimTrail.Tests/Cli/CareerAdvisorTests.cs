using GrimTrail.Progression;
using GrimTrail.Run;

namespace GrimTrail.Tests.Cli;

/// <summary>What the garage advisor buys next, from how the car's last run ended.</summary>
public sealed class CareerAdvisorTests
{
    // Fuel 100, nitro 150, engine 200, ammo 120, wheels 180 for the next step; the kinds named in
    // maxed (digits) have no step left.
    private static GarageOffer[] Offers(string maxed = "")
    {
        int[] costs = [100, 150, 200, 120, 180];
        var offers = new GarageOffer[costs.Length];
        for (var kind = 0; kind < costs.Length; kind++)
        {
            var full = maxed.Contains((char)('0' + kind), StringComparison.Ordinal);
            offers[kind] = full ? new(kind, 5, 5, null) : new(kind, 1, 5, costs[kind]);
        }

        return offers;
    }

    private static RunRecord Ended(int result, float fuelLeft) => new("story", 0, result, 500, 400, 50, 50, 0.5f, 3, fuelLeft, 0, 0, 30);

    [Theory]
    [InlineData(-1, 0f, 1000, "", 0)]     // no run yet: the tank first
    [InlineData(1, 0f, 1000, "", 0)]      // out of fuel: fuel
    [InlineData(1, 0f, 1000, "0", 4)]     // out of fuel, tank full: then the cheaper of wheels and engine
    [InlineData(2, 0f, 1000, "", 4)]      // too slow: the cheaper of wheels and engine
    [InlineData(2, 0f, 1000, "24", 0)]    // too slow and short of fuel, pull maxed: fuel before nitro
    [InlineData(2, 1.5f, 1000, "24", 1)]  // too slow with fuel to spare, pull maxed: nitro before fuel
    [InlineData(2, 1.5f, 170, "", -1)]    // pull too dear: the nitro would eat what the wheels wait for
    [InlineData(0, 1.5f, 1000, "", 1)]    // done with fuel left: the cheapest of pull and nitro
    [InlineData(1, 0f, 90, "", -1)]       // nothing affordable
    [InlineData(1, 0f, 219, "", -1)]      // fuel too dear by a little: ammo would eat what fuel waits for
    [InlineData(1, 0f, 220, "", 0)]
    public void It_buys_what_the_way_the_last_run_ended_asks_for(int result, float fuelLeft, int money, string maxed, int expected)
    {
        var offers = Offers(maxed);
        if (money is 219 or 220)
        {
            // The fuel step dearer than the purse: only what is left beside it may go elsewhere.
            offers[0] = new(0, 1, 5, money == 219 ? 250 : 220);
        }

        var last = result < 0 ? null : Ended(result, fuelLeft);

        Assert.Equal(expected, GarageAdvisor.Next(offers, money, carUnlocked: true, last, fuelCapacity: 2));
    }

    [Fact]
    public void It_never_buys_for_a_locked_car_nor_a_maxed_kind()
    {
        Assert.Equal(-1, GarageAdvisor.Next(Offers(), 100_000, carUnlocked: false, null, 2));
        GarageOffer[] maxed = [new(0, 5, 5, null), new(3, 0, 5, 120)];
        Assert.Equal(3, GarageAdvisor.Next(maxed, 1000, carUnlocked: true, null, 2));
    }
}
