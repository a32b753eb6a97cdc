/*
 * Plays whole runs headless with the autopilot at the wheel and judges them by the record each run
 * leaves in the journal. A test opens the run screen through RunScreenTests.Open, attaches the
 * autopilot, steps a HeadlessLoop until the journal holds a run, and then checks that record.
 */
using GrimTrail.Engine;
using GrimTrail.Persistence;
using GrimTrail.Run;
using Xunit.Abstractions;

namespace GrimTrail.Tests.Content;

/// <summary>Every story level can be finished on the autopilot with its own car fully upgraded.</summary>
public sealed class LevelCompletionTests(ITestOutputHelper output)
{
    public static TheoryData<int> Levels => [0, 1, 2, 3, 4, 5, 6, 7];

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_level_driven_with_its_car_fully_upgraded_reaches_the_finish(int level)
    {
        var (runtime, journal, profile) = RunScreenTests.Open(p =>
        {
            // The level number doubles as the car number: open_cars selects both, and only that
            // car's upgrade keys are raised to 5.
            p.SetInt(ProfileKeys.open_cars, level);
            p.SetInt(ProfileKeys.days, 1);
            for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
            {
                p.SetInt(ProfileKeys.Upgrade(level, kind), 5);
            }
        });
        Autopilot.Attach(runtime);

        new HeadlessLoop(runtime).RunUntil(_ => journal.Runs.Count > 0, 200 * 60);

        var run = Assert.Single(journal.Runs);
        output.WriteLine($"level {level}: result {run.result}, {run.dist_ui:0.000} of the way in {run.seconds:0.0} s, score {run.score}, fuel {run.gaz:0.00}, nitro {run.nitro:0.00}");
        Assert.Equal(level, run.car);
        Assert.Equal(RunResult.LevelComplete, run.result);
        // Finishing opens the next car, so level 3 leaves 4 in the profile, while level 7 has no
        // next one and stays at 7.
        Assert.Equal(Math.Min(level + 1, 7), profile.GetInt(ProfileKeys.open_cars));
    }

    [Fact]
    public void The_first_run_of_a_fresh_profile_kills_and_smashes_before_the_first_tank_runs_dry()
    {
        var (runtime, journal, _) = RunScreenTests.Open();
        Autopilot.Attach(runtime);

        new HeadlessLoop(runtime).RunUntil(_ => journal.Runs.Count > 0, 120 * 60);

        var run = Assert.Single(journal.Runs);
        output.WriteLine($"first run: result {run.result}, {run.dist_ui:0.000} of the way, kills {run.kills}, destruction {run.sc_dest}");
        // Nothing is bought on this profile, so an empty tank is the expected end of the run, not
        // a failure.
        Assert.Equal(RunResult.OutOfFuel, run.result);
        Assert.True(run.kills >= 2, $"only {run.kills} zombies on the first day");
        Assert.True(run.sc_dest >= 2, $"destruction scored only {run.sc_dest}");
    }
}
