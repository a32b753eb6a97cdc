/*
 * Measures how hard the story's progression is by playing whole careers in child processes of this
 * same program and summarising what they report. Run loads the price table first, then plays the
 * seeds in parallel; each child leaves a JSON file that is read back into a CareerResult.
 * BalanceSummary.Of merges the results in seed order, and the table, the JSON and the chart are
 * all drawn from that one summary. A career that fails becomes a result with a reason instead of
 * stopping the others, so the statistics cover the careers that were played while the exit code
 * still tells of the failure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using GrimTrail.Content;
using GrimTrail.Progression;

namespace GrimTrail.Desktop;

/// <summary>What <c>grimtrail balance</c> was asked for.</summary>
internal sealed record BalanceOptions(int FirstSeed, int LastSeed, int Jobs, string? JsonPath, string? PlotPath)
{
    /// <summary>
    /// Both ends are included, so seeds 1-16 give 16. ParseSeeds lets through neither a backwards
    /// range nor one wide enough to overflow this.
    /// </summary>
    public int Count => LastSeed - FirstSeed + 1;
}

/// <summary>
/// <c>grimtrail balance --seeds A-B [--jobs N] [--json FILE] [--plot FILE.png]</c>: one headless career per
/// seed, each in a process of its own with its own fresh data directory, then per level the runs it took
/// (least, median, most), the upgrades its car owned when the level was left and the share of the money
/// spent on each kind; as a table, as JSON and as a chart.
/// </summary>
internal static class BalanceCommand
{
    /// <summary>Cores the careers share unless <c>--jobs</c> says otherwise: every one (a career keeps one core busy).</summary>
    public static int DefaultJobs => Environment.ProcessorCount;

    /// <summary>
    /// How many careers run at once for <paramref name="careers"/> seeds on <paramref name="jobs"/> cores:
    /// as many as there are cores, plus enough that the seeds fall into whole rounds (17 seeds on 8 cores
    /// run 9 at once, in two rounds), so that no core idles while the last careers of a round finish
    /// alone; the system shares the cores among the few more.
    /// </summary>
    internal static int AtOnce(int careers, int jobs)
    {
        // With a core for every career there is nothing to share out, and returning here also
        // keeps rounds below from being zero.
        if (careers <= jobs)
        {
            return careers;
        }

        // Rounding down gives the fewest rounds, so the number at once is never below the core
        // count: 15 careers on 8 cores make one round of 15. The divisor means jobs has to be at
        // least 1.
        var rounds = careers / jobs;
        // Division rounded up, so the last round is never larger than the others: 20 careers on 8
        // cores give 2 rounds and (20 + 1) / 2 = 10 at once.
        return (careers + rounds - 1) / rounds;
    }

    /// <summary><c>A-B</c> (A ≤ B) or a single seed <c>A</c>.</summary>
    internal static (int First, int Last) ParseSeeds(string text)
    {
        // A leading minus is a negative seed, so the range's dash is the first one after the first character.
        var dash = text.Length > 1 ? text.IndexOf('-', 1) : -1;
        // Without a dash both ends are the same text, so a single seed becomes a range of one. For
        // "-5--2" the dash found is at index 2, which splits it into -5 and -2.
        var firstText = dash < 0 ? text : text[..dash];
        var lastText = dash < 0 ? text : text[(dash + 1)..];
        // Only digits with an optional sign are accepted, whatever the system's culture. An open
        // range such as "5-" leaves an empty second half, which does not parse and ends in the
        // same message.
        if (!int.TryParse(firstText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var first)
            || !int.TryParse(lastText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var last))
        {
            throw new CommandLineException($"--seeds needs a range of whole numbers such as 1-16, not '{text}'");
        }

        if (last < first)
        {
            throw new CommandLineException($"--seeds {text} runs backwards: give the smaller seed first");
        }

        // Widened to long because the distance between two int seeds can exceed an int and would
        // wrap to a small or negative number. The difference is one less than the count, so
        // 1-10000 (9999) passes and 1-10001 (10000) is refused.
        if ((long)last - first >= 10_000)
        {
            throw new CommandLineException($"--seeds {text} asks for more than 10000 careers");
        }

        return (first, last);
    }

    /// <summary>
    /// Returns the exit code for the whole command. Progress and errors go to the error writer and
    /// only the table goes to the output writer, so the table can be redirected on its own.
    /// </summary>
    public static int Run(BalanceOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        GameData data;
        try
        {
            // Loaded before any career starts, so damaged data ends the command at once instead of
            // once per seed. The careers' processes are not handed this copy; here it only
            // supplies the upgrade prices for the summary.
            data = GameData.Load(GameData.DefaultDirectory);
        }
        catch (GameDataException bad)
        {
            error.WriteLine($"grimtrail: the game's data files are damaged ({bad.Problems.Count.ToString(CultureInfo.InvariantCulture)} problems, the first: {bad.Problems[0]})");
            return ExitCodes.GameDataInvalid;
        }

        var wall = Stopwatch.StartNew();
        // One slot per seed, at the seed's distance from FirstSeed. Each task writes only its own
        // slot, so the array needs no lock, and the results stay in seed order whatever order the
        // careers finish in.
        var results = new CareerResult?[options.Count];
        var done = 0;
        var progress = new Lock();
        error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: 0/{options.Count} careers done"));
        // A queue: each free slot takes the next seed, however long the careers before it took.
        var queue = System.Collections.Concurrent.Partitioner.Create(Enumerable.Range(0, options.Count), System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering);
        // Blocks until every seed has been played. Each body spends its time waiting for a child
        // process, so the limit here is in effect the number of career processes alive at once.
        Parallel.ForEach(queue, new ParallelOptions { MaxDegreeOfParallelism = AtOnce(options.Count, options.Jobs) }, index =>
        {
            var seed = options.FirstSeed + index;
            var result = PlayCareer(seed);
            results[index] = result;
            // The lock covers the counter and the line written from it together, so the counts
            // appear in rising order and two careers' lines do not mix.
            lock (progress)
            {
                done++;
                var note = result.Failure is null ? string.Empty : $" (seed {seed.ToString(CultureInfo.InvariantCulture)}: {result.Failure})";
                error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance: {done}/{options.Count} careers done{note}"));
            }
        });

        var careers = new List<CareerResult>(results.Length);
        foreach (var result in results)
        {
            // No slot is still null here: PlayCareer returns a result for a failed career too, and
            // an exception it does not catch would have left the loop above instead of reaching
            // this line.
            careers.Add(result!);
        }

        // The wall time is read here, so it covers the careers but not the writing of the JSON or
        // the drawing of the chart.
        var summary = BalanceSummary.Of(careers, data.Upgrades, wall.Elapsed.TotalSeconds);
        // Written before the files, so the figures are shown even when a path given for the JSON
        // or the chart cannot be written.
        BalanceSummary.WriteTable(summary, options, output);
        // Success needs every career to have reached free ride; a single one that failed or
        // stopped short gives the run limit code. An unwritable file below replaces either code.
        var exit = summary.Failed > 0 || summary.FreeRides < summary.Careers ? CareerExit.RunLimit : ExitCodes.Success;
        if (options.JsonPath is { } json)
        {
            try
            {
                JsonFileWriter.WriteAtomically(json, summary.ToJson(options), BalanceJsonContext.Default.BalanceJson);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // The failure is reported and noted in the exit code without returning, so a chart
                // that was also asked for is still attempted.
                error.WriteLine($"grimtrail: the balance JSON could not be written to {json}: {failure.Message}");
                exit = ExitCodes.ReportUnwritable;
            }
        }

        if (options.PlotPath is { } plot)
        {
            try
            {
                BalanceChart.Save(summary, options, plot);
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
            {
                // InvalidOperationException is in this list and not in the JSON one because
                // DrawInto throws it when a rendered plot cannot be decoded.
                error.WriteLine($"grimtrail: the balance chart could not be written to {plot}: {failure.Message}");
                exit = ExitCodes.ReportUnwritable;
            }
        }

        return exit;
    }

    /// <summary>Plays one career in a child process of this same program, in a fresh directory that is removed after.</summary>
    private static CareerResult PlayCareer(int seed)
    {
        // A new directory with a unique name for each call keeps careers running side by side from
        // sharing a profile or overwriting each other's JSON.
        var directory = Directory.CreateTempSubdirectory("grimtrail-balance-");
        try
        {
            var json = Path.Combine(directory.FullName, "career.json");
            var start = CareerProcess(["career", "--data-dir", Path.Combine(directory.FullName, "profile"), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--json", json]);
            using var process = Process.Start(start);
            if (process is null)
            {
                return CareerResult.Failed(seed, "the career process did not start");
            }

            var lastError = string.Empty;
            // The child's normal output is read and dropped. It has to be read because it is
            // redirected: a pipe nobody empties fills up, and the child would then block on its
            // next write and never exit.
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, line) =>
            {
                // The end of the stream arrives as null data and blank lines may follow a message;
                // skipping both leaves lastError at the last line that says something.
                if (!string.IsNullOrWhiteSpace(line.Data))
                {
                    lastError = line.Data;
                }
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            // This overload, without a timeout, also waits until both redirected streams have been
            // read to their end, so lastError is complete when the failure text below uses it.
            process.WaitForExit();
            // A career that hit its run limit still counts as played: its JSON is read, and its
            // FreeRide flag keeps it out of the free rides. Any other code, or a missing file,
            // makes the seed a failure that carries the child's last error line.
            if (process.ExitCode is not (ExitCodes.Success or CareerExit.RunLimit) || !File.Exists(json))
            {
                return CareerResult.Failed(seed, $"the career ended with exit code {process.ExitCode.ToString(CultureInfo.InvariantCulture)}{(lastError.Length > 0 ? ": " + lastError : string.Empty)}");
            }

            // The stream is disposed on leaving the try block, before the finally deletes the
            // directory; on Windows a file still open would make that delete fail.
            using var stream = File.OpenRead(json);
            var career = JsonSerializer.Deserialize(stream, CareerJsonContext.Default.CareerJson);
            // Deserialising gives null when the file holds just the JSON literal null, so that
            // case becomes a failure here and a result without a failure always has a career.
            return career is null ? CareerResult.Failed(seed, "the career wrote no JSON") : new CareerResult(seed, career, null);
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException or JsonException or System.ComponentModel.Win32Exception)
        {
            return CareerResult.Failed(seed, failure.Message);
        }
        finally
        {
            try
            {
                directory.Delete(recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary directory is no reason to fail the balance run.
            }
        }
    }

    /// <summary>How to start this program again: the app host itself, or <c>dotnet grimtrail.dll</c>.</summary>
    private static ProcessStartInfo CareerProcess(IEnumerable<string> arguments)
    {
        // The path of the running process: the app host when started as a program of its own, or
        // dotnet when started through the DLL. The check below tells the two apart by file name
        // without extension, so dotnet.exe matches as well.
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = host;
            // The DLL has to be the first argument, ahead of the career's own, because dotnet
            // takes it as the program to run and passes on what follows.
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "grimtrail.dll"));
        }
        else
        {
            start.FileName = host;
        }

        foreach (var argument in arguments)
        {
            // ArgumentList does the quoting, so a temporary path with spaces in it reaches the
            // child as one argument.
            start.ArgumentList.Add(argument);
        }

        return start;
    }
}

/// <summary>A career of the balance run: its JSON, or why there is none.</summary>
internal sealed record CareerResult(int Seed, CareerJson? Career, string? Failure)
{
    public static CareerResult Failed(int seed, string why) => new(seed, null, why);
}

/// <summary>One story level across the careers: the runs each took and its car's upgrades when it was left.</summary>
internal sealed record BalanceLevel(int Level, IReadOnlyList<int> Runs, IReadOnlyList<IReadOnlyList<int>> Upgrades)
{
    /// <summary>
    /// Min throws on an empty list, hence the zero, as in Most. Levels built by BalanceSummary.Of
    /// have at least one run, since a level is only created when a career reports it.
    /// </summary>
    public int Least => Runs.Count == 0 ? 0 : Runs.Min();

    public int Most => Runs.Count == 0 ? 0 : Runs.Max();

    public double Median => BalanceSummary.Median(Runs);

    /// <summary>The median level of upgrade kind <paramref name="kind"/> owned when the level was left.</summary>
    public double MedianUpgrade(int kind) => BalanceSummary.Median([.. Upgrades.Select(levels => levels[kind])]);
}

/// <summary>What the careers of a balance run add up to.</summary>
internal sealed record BalanceSummary(
    int Careers,
    int Failed,
    int FreeRides,
    IReadOnlyList<int> TotalRuns,
    IReadOnlyList<BalanceLevel> Levels,
    IReadOnlyList<long> MoneySpent,
    IReadOnlyList<string> Failures,
    double WallSeconds)
{
    public long TotalSpent => MoneySpent.Sum();

    /// <summary>
    /// Zero when nothing was bought, which avoids dividing by zero. The cast comes before the
    /// division, since two longs would divide to 0 for any share below the whole.
    /// </summary>
    public double Share(int kind) => TotalSpent == 0 ? 0 : (double)MoneySpent[kind] / TotalSpent;

    /// <summary>
    /// Failed results add only to the failures, so the run totals, levels and money describe the
    /// played careers, while Careers counts them all.
    /// </summary>
    public static BalanceSummary Of(IReadOnlyList<CareerResult> results, UpgradeTable prices, double wallSeconds)
    {
        ArgumentNullException.ThrowIfNull(results);
        ArgumentNullException.ThrowIfNull(prices);
        // Sorted by level number, so the table, JSON and chart list levels in ascending order even
        // if the first career got less far than a later one.
        var levels = new SortedDictionary<int, (List<int> Runs, List<IReadOnlyList<int>> Upgrades)>();
        var spent = new long[UpgradeTable.KindCount];
        var totals = new List<int>();
        var failures = new List<string>();
        var freeRides = 0;
        foreach (var result in results)
        {
            if (result.Career is not { } career)
            {
                failures.Add($"seed {result.Seed.ToString(CultureInfo.InvariantCulture)}: {result.Failure}");
                continue;
            }

            totals.Add(career.Totals.Runs);
            freeRides += career.FreeRide ? 1 : 0;
            foreach (var level in career.Levels)
            {
                if (!levels.TryGetValue(level.Level, out var entry))
                {
                    // The tuple is a value, but it holds references to the two lists, so what is
                    // added through entry below also lands in the lists the dictionary keeps.
                    entry = ([], []);
                    levels[level.Level] = entry;
                }

                // Runs and upgrades are added as a pair, so the same index in both lists means the
                // same career. A level that some careers never report has fewer entries than there
                // are careers.
                entry.Runs.Add(level.Runs);
                entry.Upgrades.Add([.. level.Upgrades]);
            }

            AddSpending(career, prices, spent);
        }

        return new BalanceSummary(
            results.Count,
            failures.Count,
            freeRides,
            totals,
            [.. levels.Select(pair => new BalanceLevel(pair.Key, pair.Value.Runs, pair.Value.Upgrades))],
            spent,
            failures,
            wallSeconds);
    }

    /// <summary>Adds up what each garage visit paid: every step from the level a kind stood at up to the level bought.</summary>
    internal static void AddSpending(CareerJson career, UpgradeTable prices, long[] spent)
    {
        // Starts from zero for each career, as every career has a fresh profile. The spent array
        // belongs to the caller and is added to, so one array collects the money of all careers.
        var owned = new int[UpgradeTable.CarCount, UpgradeTable.KindCount];
        foreach (var run in career.Runs)
        {
            foreach (var step in run.Bought)
            {
                if (step.Car is < 0 or >= UpgradeTable.CarCount || step.Kind is < 0 or >= UpgradeTable.KindCount)
                {
                    // These numbers come from JSON and index the arrays below, so a purchase with
                    // an unknown car or kind is passed over instead of ending the whole summary
                    // with an exception.
                    continue;
                }

                var kind = (UpgradeKind)step.Kind;
                // Capped at the levels the price table has, so no price is asked for beyond its
                // end.
                var to = Math.Min(step.Level, prices.Levels(kind));
                // A purchase names the level reached, not the steps paid for. Going from 1 to 3
                // adds the prices at levels 1 and 2; a level already owned adds nothing.
                for (var level = owned[step.Car, step.Kind]; level < to; level++)
                {
                    spent[step.Kind] += prices.Cost(step.Car, kind, level);
                }

                // The larger value is kept, so an entry naming a lower level than the one owned
                // cannot make later purchases count the same steps twice.
                owned[step.Car, step.Kind] = Math.Max(owned[step.Car, step.Kind], to);
            }
        }
    }

    public static double Median(IReadOnlyList<int> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        // Sorts into a new array, because the list passed in keeps its order by career and is
        // written out that way in the JSON.
        var sorted = values.Order().ToArray();
        var middle = sorted.Length / 2;
        // An even count takes the mean of the middle two, divided by 2.0 so that a half survives:
        // 1, 2, 4, 9 gives (2 + 4) / 2.0 = 3.
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2.0;
    }

    public static void WriteTable(BalanceSummary summary, BalanceOptions options, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        var played = summary.Careers - summary.Failed;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"balance of {played} careers, seeds {options.FirstSeed}-{options.LastSeed}: {summary.FreeRides} reached free ride"));
        output.WriteLine();
        output.WriteLine("                runs            upgrades owned when left (median)");
        // The column widths here match the format widths in the loop below, and the five kinds are
        // written in the order of their indexes 0 to 4; a change to either has to be made in both
        // places.
        output.WriteLine("level   min  median   max   fuel  nitro  engine  ammo  wheels");
        foreach (var level in summary.Levels)
        {
            output.Write(string.Create(CultureInfo.InvariantCulture, $"{level.Level,5}  {level.Least,4}  {level.Median,6:0.#}  {level.Most,4}"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {level.MedianUpgrade(0),5:0.#}  {level.MedianUpgrade(1),5:0.#}  {level.MedianUpgrade(2),6:0.#}  {level.MedianUpgrade(3),4:0.#}  {level.MedianUpgrade(4),6:0.#}"));
        }

        var totals = summary.TotalRuns;
        // Taken from each career's own total of runs, not by adding up the columns above, so the
        // median here can differ from the sum of the level medians. Min and Max need the guard for
        // the case where every career failed.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total  {(totals.Count == 0 ? 0 : totals.Min()),4}  {Median(totals),6:0.#}  {(totals.Count == 0 ? 0 : totals.Max()),4}"));
        output.WriteLine();
        output.Write("money spent");
        for (var kind = 0; kind < UpgradeTable.KindCount; kind++)
        {
            output.Write(string.Create(CultureInfo.InvariantCulture, $"  {GarageAdvisor.KindNames[kind]} {summary.Share(kind) * 100:0.0}%"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  (total {summary.TotalSpent})"));
        foreach (var failure in summary.Failures)
        {
            output.WriteLine("failed: " + failure);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time {summary.WallSeconds:0.0} s"));
    }

    /// <summary>
    /// The JSON's careers figure is the number played, without the failed ones, unlike the Careers
    /// property of this record. Shares are rounded to four places one by one, so they may not add
    /// up to exactly 1.
    /// </summary>
    public BalanceJson ToJson(BalanceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new BalanceJson(
            options.FirstSeed,
            options.LastSeed,
            Careers - Failed,
            FreeRides,
            Math.Round(WallSeconds, 3, MidpointRounding.AwayFromZero),
            [.. TotalRuns],
            [.. Levels.Select(level => new BalanceLevelJson(
                level.Level,
                new BalanceRunsJson(level.Least, level.Median, level.Most, [.. level.Runs]),
                [.. Enumerable.Range(0, UpgradeTable.KindCount).Select(level.MedianUpgrade)],
                [.. level.Upgrades.Select(owned => (IReadOnlyList<int>)[.. owned])]))],
            [.. Enumerable.Range(0, UpgradeTable.KindCount).Select(kind => new BalanceSpendingJson(GarageAdvisor.KindNames[kind], MoneySpent[kind], Math.Round(Share(kind), 4)))],
            [.. Failures]);
    }
}

internal sealed record BalanceJson(
    [property: JsonPropertyName("first_seed")] int FirstSeed,
    [property: JsonPropertyName("last_seed")] int LastSeed,
    [property: JsonPropertyName("careers")] int Careers,
    [property: JsonPropertyName("free_rides")] int FreeRides,
    [property: JsonPropertyName("wall_seconds")] double WallSeconds,
    [property: JsonPropertyName("total_runs")] IReadOnlyList<int> TotalRuns,
    [property: JsonPropertyName("levels")] IReadOnlyList<BalanceLevelJson> Levels,
    [property: JsonPropertyName("money_spent")] IReadOnlyList<BalanceSpendingJson> MoneySpent,
    [property: JsonPropertyName("failures")] IReadOnlyList<string> Failures);

/// <summary>
/// The two per-career lists line up with each other by index and follow seed order. Careers that
/// failed or never reported the level are left out, so an index is not an offset from the first
/// seed.
/// </summary>
internal sealed record BalanceLevelJson(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("runs")] BalanceRunsJson Runs,
    [property: JsonPropertyName("upgrades_median")] IReadOnlyList<double> UpgradesMedian,
    [property: JsonPropertyName("upgrades_per_career")] IReadOnlyList<IReadOnlyList<int>> UpgradesPerCareer);

internal sealed record BalanceRunsJson(
    [property: JsonPropertyName("min")] int Min,
    [property: JsonPropertyName("median")] double Median,
    [property: JsonPropertyName("max")] int Max,
    [property: JsonPropertyName("per_career")] IReadOnlyList<int> PerCareer);

internal sealed record BalanceSpendingJson(
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("money")] long Money,
    [property: JsonPropertyName("share")] double Share);

[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(BalanceJson))]
internal sealed partial class BalanceJsonContext : JsonSerializerContext;

/// <summary>The balance run as a picture: runs per level as box plots over the upgrades owned per kind as stacked bars.</summary>
internal static class BalanceChart
{
    /// <summary>
    /// Indexed by upgrade kind for both the bars and the legend, so it needs at least as many
    /// colours as there are kinds.
    /// </summary>
    private static readonly string[] KindColors = ["#d9822b", "#2b8cd9", "#c0392b", "#7f8c8d", "#27ae60"];

    public static void Save(BalanceSummary summary, BalanceOptions options, string path)
    {
        ArgumentNullException.ThrowIfNull(summary);
        ArgumentNullException.ThrowIfNull(options);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var font = Path.Combine(AppContext.BaseDirectory, "Host", "Fonts", "DejaVuSans-Bold.ttf");
        // The chart can do without the bundled font: if the file is missing, both plots keep the
        // plotting library's own default.
        if (File.Exists(font))
        {
            ScottPlot.Fonts.AddFontFile("GrimTrail Sans", font);
            ScottPlot.Fonts.Default = "GrimTrail Sans";
        }

        using var runs = new ScottPlot.Plot();
        using var owned = new ScottPlot.Plot();
        if (File.Exists(font))
        {
            runs.Font.Set("GrimTrail Sans");
            owned.Font.Set("GrimTrail Sans");
        }

        var ticks = summary.Levels.Select(level => new ScottPlot.Tick(level.Level, "level " + level.Level.ToString(CultureInfo.InvariantCulture))).ToArray();

        // Runs per level: a box from the lower to the upper quartile, the median line, whiskers to the extremes.
        var boxes = new List<ScottPlot.Box>();
        foreach (var level in summary.Levels)
        {
            // Quantile and the whiskers rely on ascending order; sorting a copy leaves the level's
            // list in career order.
            var sorted = level.Runs.Order().Select(value => (double)value).ToArray();
            boxes.Add(new ScottPlot.Box
            {
                Position = level.Level,
                BoxMin = Quantile(sorted, 0.25),
                BoxMax = Quantile(sorted, 0.75),
                BoxMiddle = Quantile(sorted, 0.5),
                WhiskerMin = sorted.Length == 0 ? 0 : sorted[0],
                WhiskerMax = sorted.Length == 0 ? 0 : sorted[^1],
                FillColor = ScottPlot.Color.FromHex("#8e6fbf").WithAlpha(0.6),
            });
        }

        runs.Add.Boxes(boxes);
        runs.Title(string.Create(CultureInfo.InvariantCulture, $"Runs per level ({summary.Careers - summary.Failed} careers, seeds {options.FirstSeed}-{options.LastSeed})"));
        runs.YLabel("runs");
        runs.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        // One run of headroom above the highest whisker, and never less than 4, so short levels or
        // an empty summary still get a readable axis.
        runs.Axes.SetLimitsY(0, Math.Max(4, summary.Levels.Count == 0 ? 4 : summary.Levels.Max(level => level.Most) + 1));

        // Upgrades owned when leaving each level: the median level of every kind, stacked.
        var bars = new List<ScottPlot.Bar>();
        foreach (var level in summary.Levels)
        {
            var bottom = 0.0;
            for (var kind = 0; kind < UpgradeTable.KindCount; kind++)
            {
                var value = level.MedianUpgrade(kind);
                bars.Add(new ScottPlot.Bar
                {
                    Position = level.Level,
                    ValueBase = bottom,
                    Value = bottom + value,
                    FillColor = ScottPlot.Color.FromHex(KindColors[kind]),
                    Size = 0.7,
                });
                // Each kind starts where the one before it ended: medians of 2 and 1.5 give bars
                // from 0 to 2 and from 2 to 3.5.
                bottom += value;
            }
        }

        owned.Add.Bars(bars);
        for (var kind = 0; kind < UpgradeTable.KindCount; kind++)
        {
            owned.Legend.ManualItems.Add(new ScottPlot.LegendItem
            {
                LabelText = string.Create(CultureInfo.InvariantCulture, $"{GarageAdvisor.KindNames[kind]} ({summary.Share(kind) * 100:0}% of money)"),
                FillColor = ScottPlot.Color.FromHex(KindColors[kind]),
            });
        }

        // Below the chart, so both charts keep the same width and their levels stand one above the other.
        owned.ShowLegend(ScottPlot.Edge.Bottom);
        owned.Legend.Orientation = ScottPlot.Orientation.Horizontal;
        owned.Title("Upgrades owned when leaving the level (median per kind)");
        owned.YLabel("upgrade levels, stacked");
        owned.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        owned.Axes.Margins(bottom: 0);
        var tallest = summary.Levels.Count == 0 ? 0 : summary.Levels.Max(level => Enumerable.Range(0, UpgradeTable.KindCount).Sum(level.MedianUpgrade));
        // The axis reaches at least 10, and otherwise two levels above the tallest stack.
        owned.Axes.SetLimitsY(0, Math.Max(10, tallest + 2));

        // The two charts one above the other in one picture.
        const int Width = 1200;
        const int Height = 550;
        using var surface = SkiaSharp.SKSurface.Create(new SkiaSharp.SKImageInfo(Width, Height * 2));
        surface.Canvas.Clear(SkiaSharp.SKColors.White);
        DrawInto(surface.Canvas, runs, Width, Height, 0);
        DrawInto(surface.Canvas, owned, Width, Height, Height);
        using var picture = surface.Snapshot();
        using var png = picture.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        // Written beside the target and moved over it once complete, so a failed write leaves an
        // earlier chart untouched. The inner block closes the file before the move.
        var temporary = full + ".tmp";
        using (var file = File.Create(temporary))
        {
            png.SaveTo(file);
        }

        File.Move(temporary, full, overwrite: true);
    }

    private static void DrawInto(SkiaSharp.SKCanvas canvas, ScottPlot.Plot plot, int width, int height, int top)
    {
        // The plot is rendered to PNG bytes in memory and decoded again, which lets two separate
        // plots be placed on one canvas, each at its own top offset.
        var bytes = plot.GetImage(width, height).GetImageBytes(ScottPlot.ImageFormat.Png);
        using var bitmap = SkiaSharp.SKBitmap.Decode(bytes) ?? throw new InvalidOperationException("the chart could not be drawn");
        canvas.DrawBitmap(bitmap, 0, top);
    }

    private static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        // Interpolates between the two nearest values. For 2, 4, 6, 12 and q = 0.25, at is 0.75,
        // so the result is 2 + (4 - 2) * 0.75 = 3.5; q = 0.5 gives 5, the same as Median.
        var at = q * (sorted.Length - 1);
        var low = (int)Math.Floor(at);
        // Held to the last index, since with a single value, or with q = 1, there is no next
        // element to interpolate towards.
        var high = Math.Min(sorted.Length - 1, low + 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (at - low));
    }
}
