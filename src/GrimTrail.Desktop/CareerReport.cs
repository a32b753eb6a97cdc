/*
 * Turns a played career into its printed lines, its closing table and its JSON document. While the
 * career runs, CareerDirector makes a CareerRun for each run, adds the garage purchases to it
 * afterwards and prints it through CareerReportWriter.Line. At the end it groups the runs into
 * CareerLevel entries and wraps both lists in a CareerReport, which WriteTable and WriteJson read.
 * WriteJson first copies the report into the separate Json records, whose attributes fix the key
 * names.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Serialization;
using GrimTrail.Run;

namespace GrimTrail.Desktop;

/// <summary>One upgrade step bought in the garage visit after a run: the kind and the level it reached.</summary>
internal sealed record CareerPurchase(
    [property: JsonPropertyName("kind")] int Kind,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("car")] int Car,
    [property: JsonPropertyName("level")] int Level);

/// <summary>One run of a career and the garage visit after it.</summary>
internal sealed record CareerRun(int number, int level, int car, int fuel_level, RunRecord record, float x, float finish_x, int money, int days)
{
    /// <summary>
    /// Starts empty and is filled by PrintRun just before it calls Line, because purchases are
    /// known only once the garage visit is over. A list compares by reference, so two runs with
    /// equal values still count as unequal records.
    /// </summary>
    public List<CareerPurchase> bought { get; } = [];
}

/// <summary>A story level's share of a career: its runs, the day it was left on, its money and the car's upgrades at the end.</summary>
internal sealed class CareerLevel(int level)
{
    /// <summary>
    /// The key by which CareerDirector.Report groups runs; it also serves there as the car number
    /// when the upgrades are looked up in the profile.
    /// </summary>
    public int level { get; } = level;

    public int runs { get; set; }

    /// <summary>
    /// Overwritten by each run of the level, not summed: runs recorded at days 3, 4 and 6 leave 6.
    /// </summary>
    public int days { get; set; }

    /// <summary>
    /// Sums the runs' scores, so spending in the garage does not lower it.
    /// </summary>
    public int money_earned { get; set; }

    /// <summary>
    /// Once a run with result 0 sets this, later failed runs of the level leave it true.
    /// </summary>
    public bool completed { get; set; }

    /// <summary>
    /// Indexed by upgrade kind and read from the profile when the report is built, so it shows the
    /// final state, not the state when the level was left.
    /// </summary>
    public int[] upgrades { get; } = new int[Persistence.ProfileKeys.UpgradeKinds];
}

/// <summary>
/// Runs must stay in play order, since the totals take their days from the last element.
/// </summary>
internal sealed record CareerReport(int Seed, bool FreeRide, IReadOnlyList<CareerRun> Runs, IReadOnlyList<CareerLevel> Levels, double WallSeconds);

/// <summary>Writes a career as text (a line per run, a table per level) and as JSON.</summary>
internal static class CareerReportWriter
{
    /// <summary>
    /// The position is the result code, so the order matters: 0 must stay "completed", the value
    /// Report tests for. Codes outside the array, such as 3 or -1, read as "left".
    /// </summary>
    private static readonly string[] Results = ["completed", "out of fuel", "too slow"];

    public static string ResultText(int result) => result >= 0 && result < Results.Length ? Results[result] : "left";

    /// <summary><c>run 7  level 2  car 2  result 1 out of fuel  x 412.5/900  score 1830  money 2140  bought fuel 2, engine 1</c></summary>
    public static string Line(CareerRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var line = new StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"run {run.number}  level {run.level}  car {run.car}  result {run.record.result} {ResultText(run.record.result)}");
        line.Append(CultureInfo.InvariantCulture, $"  x {Number(run.x)}/{Number(run.finish_x)}  score {run.record.score}  money {run.money}  bought ");
        if (run.bought.Count == 0)
        {
            line.Append("nothing");
        }

        for (var i = 0; i < run.bought.Count; i++)
        {
            var step = run.bought[i];
            line.Append(i == 0 ? string.Empty : ", ").Append(step.Name).Append(' ').Append(step.Level.ToString(CultureInfo.InvariantCulture));
            // After a completed level the visit may shop for another car. A run in car 2 followed
            // by fuel level 1 for car 3 prints "fuel 1 (car 3)".
            if (step.Car != run.car)
            {
                line.Append(CultureInfo.InvariantCulture, $" (car {step.Car})");
            }
        }

        return line.ToString();
    }

    /// <summary>The table per level, the totals and the wall time.</summary>
    public static void WriteTable(CareerReport report, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine();
        output.WriteLine("level  runs  days  money earned  upgrades owned");
        var money = 0;
        foreach (var level in report.Levels)
        {
            // The widths 5, 4, 4 and 12 match the header's words, and the total row below repeats
            // them.
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level.level,5}  {level.runs,4}  {level.days,4}  {level.money_earned,12}  {Digits(level.upgrades)}"));
            money += level.money_earned;
        }

        // Each run holds the profile's day counter as it stood then, so the last reading is the
        // total; a career without runs gives 0.
        var days = report.Runs.Count > 0 ? report.Runs[^1].days : 0;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total  {report.Runs.Count,4}  {days,4}  {money,12}"));
        output.WriteLine(report.FreeRide ? "free ride unlocked" : "free ride not unlocked");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall time {report.WallSeconds:0.0} s"));
    }

    /// <summary>Writes the JSON through a temporary file renamed over <paramref name="path"/>.</summary>
    public static void WriteJson(CareerReport report, string path)
    {
        ArgumentNullException.ThrowIfNull(report);
        var json = new CareerJson(
            report.Seed,
            report.FreeRide,
            report.WallSeconds,
            [.. report.Runs.Select(run => new CareerRunJson(
                run.number, run.level, run.car, run.record.result, ResultText(run.record.result),
                Finite(run.x), Finite(run.finish_x), run.record.score, run.money, run.days, [.. run.bought]))],
            [.. report.Levels.Select(level => new CareerLevelJson(level.level, level.runs, level.days, level.money_earned, level.completed, [.. level.upgrades]))],
            new CareerTotalsJson(report.Runs.Count, report.Runs.Count > 0 ? report.Runs[^1].days : 0, report.Levels.Sum(level => level.money_earned)));

        JsonFileWriter.WriteAtomically(path, json, CareerJsonContext.Default.CareerJson);
    }

    private static string Digits(int[] levels)
    {
        var digits = new StringBuilder(levels.Length);
        foreach (var level in levels)
        {
            // Clamping keeps one character per kind, so a digit's position tells its kind: levels
            // 2, 0, 12 give "209".
            digits.Append(Math.Clamp(level, 0, 9).ToString(CultureInfo.InvariantCulture));
        }

        return digits.ToString();
    }

    /// <summary>
    /// Shows at most one decimal: 412.46 becomes "412.5" and 900 stays "900". NaN and infinities
    /// become "-".
    /// </summary>
    private static string Number(float value) => float.IsFinite(value) ? Math.Round(value, 1).ToString("0.#", CultureInfo.InvariantCulture) : "-";

    /// <summary>
    /// JSON has no NaN or infinity and the serializer rejects them by default, so they become null;
    /// the context's Never condition still writes the key.
    /// </summary>
    private static float? Finite(float value) => float.IsFinite(value) ? MathF.Round(value, 2) : null;
}

internal sealed record CareerJson(
    [property: JsonPropertyName("seed")] int Seed,
    [property: JsonPropertyName("free_ride")] bool FreeRide,
    [property: JsonPropertyName("wall_seconds")] double WallSeconds,
    [property: JsonPropertyName("runs")] IReadOnlyList<CareerRunJson> Runs,
    [property: JsonPropertyName("levels")] IReadOnlyList<CareerLevelJson> Levels,
    [property: JsonPropertyName("totals")] CareerTotalsJson Totals);

/// <summary>
/// Purchases are serialized as CareerPurchase itself, so the attributes on that record shape this
/// output too.
/// </summary>
internal sealed record CareerRunJson(
    [property: JsonPropertyName("run")] int Run,
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("car")] int Car,
    [property: JsonPropertyName("result")] int Result,
    [property: JsonPropertyName("result_text")] string ResultText,
    [property: JsonPropertyName("x")] float? X,
    [property: JsonPropertyName("finish_x")] float? FinishX,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("money")] int Money,
    [property: JsonPropertyName("days")] int Days,
    [property: JsonPropertyName("bought")] IReadOnlyList<CareerPurchase> Bought);

internal sealed record CareerLevelJson(
    [property: JsonPropertyName("level")] int Level,
    [property: JsonPropertyName("runs")] int Runs,
    [property: JsonPropertyName("days")] int Days,
    [property: JsonPropertyName("money_earned")] int MoneyEarned,
    [property: JsonPropertyName("completed")] bool Completed,
    [property: JsonPropertyName("upgrades")] IReadOnlyList<int> Upgrades);

internal sealed record CareerTotalsJson(
    [property: JsonPropertyName("runs")] int Runs,
    [property: JsonPropertyName("days")] int Days,
    [property: JsonPropertyName("money_earned")] int MoneyEarned);

[JsonSourceGenerationOptions(WriteIndented = false, DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(CareerJson))]
internal sealed partial class CareerJsonContext : JsonSerializerContext;
