/*
 * Checks what a balance run makes of finished careers: the sums, the JSON, the text table and the
 * chart image. No career is played here; the Run and Career helpers build small results by hand,
 * BalanceSummary.Of combines them, and the tests read its figures or pass it on to the writers.
 */
using GrimTrail.Content;
using GrimTrail.Desktop;

namespace GrimTrail.Tests.Cli;

/// <summary>The balance run's command line, its sums over careers and its chart.</summary>
public sealed class BalanceCommandTests
{
    /// <summary>
    /// Expected sums are worked out from the game's own price table, so a change of prices does not
    /// break them.
    /// </summary>
    private static readonly UpgradeTable Prices = GameData.Load(GameData.DefaultDirectory).Upgrades;

    [Fact]
    public void Sums_count_every_step_a_visit_bought_at_its_car_s_price_and_the_runs_per_level()
    {
        // Seed 1: fuel 0 -> 2 on car 0 in one visit, then wheels 1 on car 1; seed 2: nitro 1 on car 0, one level only.
        var first = Career(1, [(0, 3), (1, 2)], [Run(1, 0, new CareerPurchase(0, "fuel", 0, 2)), Run(2, 0, new CareerPurchase(4, "wheels", 1, 1))]);
        var second = Career(2, [(0, 5)], [Run(1, 0, new CareerPurchase(1, "nitro", 0, 1))]);
        // Seed 3 failed and has no career, so it may add to the failure count but not to the money
        // or the runs.
        var summary = BalanceSummary.Of([new CareerResult(1, first, null), new CareerResult(2, second, null), CareerResult.Failed(3, "it crashed")], Prices, 1);

        // The purchase records only the level reached, 2, yet both steps on the way, 0 to 1 and 1
        // to 2, must be paid for.
        var fuel = Prices.Cost(0, UpgradeKind.Fuel, 0) + Prices.Cost(0, UpgradeKind.Fuel, 1);
        var wheels = Prices.Cost(1, UpgradeKind.Wheels, 0);
        var nitro = Prices.Cost(0, UpgradeKind.Nitro, 0);
        // Positions are the upgrade kinds: 0 fuel, 1 nitro, 4 wheels.
        Assert.Equal([fuel, nitro, 0, 0, wheels], summary.MoneySpent);
        Assert.Equal((double)(nitro + wheels) / (fuel + nitro + wheels), summary.Share(1) + summary.Share(4), 6);

        var level0 = summary.Levels[0];
        // Level 0 took 3 and 5 runs, so the median is 4; level 1 was reached by seed 1 alone, and
        // its 2 runs are the median.
        Assert.Equal((3, 4.0, 5), (level0.Least, level0.Median, level0.Most));
        Assert.Equal(2, summary.Levels[1].Median);
        Assert.Equal(1, summary.Failed);
        Assert.Equal([5, 5], summary.TotalRuns);

        // Each career's upgrades when it left a level, so a reader can count the careers below a mark.
        var json = System.Text.Json.JsonSerializer.Serialize(summary.ToJson(new BalanceOptions(1, 3, 2, null, null)), BalanceJsonContext.Default.BalanceJson);
        using (var document = System.Text.Json.JsonDocument.Parse(json))
        {
            var owned = document.RootElement.GetProperty("levels")[0].GetProperty("upgrades_per_career");
            Assert.Equal(2, owned.GetArrayLength());
            // These levels are the fixed ones the Career helper gives each level, not the result
            // of the purchases above.
            Assert.All(owned.EnumerateArray(), career => Assert.Equal([1, 0, 0, 0, 0], career.EnumerateArray().Select(e => e.GetInt32())));
        }

        var table = new StringWriter();
        BalanceSummary.WriteTable(summary, new BalanceOptions(1, 3, 2, null, null), table);
        Assert.Contains("failed: seed 3: it crashed", table.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_chart_is_a_png_of_both_charts()
    {
        var career = Career(1, [(0, 3), (1, 2)], [Run(1, 0, new CareerPurchase(0, "fuel", 0, 2))]);
        var summary = BalanceSummary.Of([new CareerResult(1, career, null)], Prices, 1);
        // A fresh name keeps test runs sharing the temporary directory from overwriting each
        // other's chart.
        var path = Path.Combine(Path.GetTempPath(), $"grimtrail-balance-chart-{Guid.NewGuid():N}.png");
        try
        {
            BalanceChart.Save(summary, new BalanceOptions(1, 1, 1, null, path), path);
            var bytes = File.ReadAllBytes(path);
            // The header shows the format; decoding then shows that the image is complete enough
            // to read and has the expected size.
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            using var image = SkiaSharp.SKBitmap.Decode(bytes);
            Assert.Equal((1200, 1100), (image.Width, image.Height));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static CareerRunJson Run(int number, int level, params CareerPurchase[] bought)
        => new(number, level, level, 1, "out of fuel", 10, 100, 100, 100, number, bought);

    /// <summary>
    /// Total runs are summed from the level counts, not from the runs array: levels with 3 and 2
    /// runs give 5 even when only two runs are listed.
    /// </summary>
    private static CareerJson Career(int seed, (int Level, int Runs)[] levels, CareerRunJson[] runs)
        => new(seed, true, 1, runs, [.. levels.Select(l => new CareerLevelJson(l.Level, l.Runs, 1, 100, true, [1, 0, 0, 0, 0]))], new CareerTotalsJson(levels.Sum(l => l.Runs), 1, 100));
}
