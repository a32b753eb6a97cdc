/*
 * Checks the events command against logs that reach the data directory in three ways: as raw
 * lines, through EventLog, and from a headless game run. The fixture's directory is the link
 * between the steps, since what one of them leaves there is what the command later prints.
 */
using GrimTrail.Engine.Services;
using GrimTrail.Services;

namespace GrimTrail.Tests.Cli;

public sealed class EventsCommandTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void Events_prints_the_log_oldest_first_and_skips_a_line_torn_by_a_crash()
    {
        Assert.Equal(new CliResult(0, "", ""), cli.Run("events"));

        // This entry is stamped 20:00 at +01:00, which is 19:00 UTC, so it must print first and as
        // 19:00:00.000Z.
        cli.WriteFile(EventLog.OldFileName, "{\"time\":\"2026-12-24T20:00:00+01:00\",\"source\":\"social\",\"name\":\"Level Passed\",\"parameters\":{\"Level Number\":\"0\"}}\n");
        cli.WriteFile(EventLog.FileName, "{\"time\":\"2026-12-24T19:00:01Z\",\"source\":\"analytics\",\"name\":\"Level: 0\",\"parameters\":{\"status\":\"complete\"}}\n{\"time\":\"2026-12-24T19:00:02Z\",\"sou");
        // The file being appended to ends inside a JSON object with no newline. The new record
        // must still start on its own line, or it would merge with the torn one and be skipped
        // too.
        new EventLog(cli.DataDirectory).Record(new GameEvent(new DateTimeOffset(2026, 12, 24, 19, 5, 0, 250, TimeSpan.Zero), "social", "Out of\tfuel", [new("Level Number", "5"), new("note", "a \"quote\"")]));

        var result = cli.Run("events");

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(
            [
                "2026-12-24T19:00:00.000Z\tsocial\tLevel Passed\t{\"Level Number\":\"0\"}",
                "2026-12-24T19:00:01.000Z\tanalytics\tLevel: 0\t{\"status\":\"complete\"}",
                "2026-12-24T19:05:00.250Z\tsocial\tOut of fuel\t{\"Level Number\":\"5\",\"note\":\"a \\\"quote\\\"\"}",
            ],
            result.OutputLines);
        Assert.Equal(["grimtrail: 1 unreadable line of the event log skipped"], result.ErrorLines);
    }

    [Fact]
    public void A_headless_run_leaves_its_events_for_the_events_command()
    {
        // The level stored here comes back as the "Level Number" of the event that the next run
        // records.
        Assert.Equal(0, cli.Run("prefs", "set", "free_level", "3").ExitCode);
        Assert.Equal(0, cli.Run("--headless", "--screen", "FreeRide", "--frames", "5").ExitCode);

        var line = Assert.Single(cli.Run("events").OutputLines);

        Assert.EndsWith("\tsocial\tFreeStart\t{\"Level Number\":\"3\"}", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("events", "all")]
    [InlineData("events", "--seed", "3")]
    public void Events_takes_no_arguments_and_no_run_options(params string[] arguments)
        => Assert.Equal(2, cli.Run(arguments).ExitCode);

    public void Dispose() => cli.Dispose();
}
