/*
 * Checks what the player sees when a run ends or is about to: the easing of the tally's counters,
 * the count-down for a car that is too slow, and the count-down that starts a race. Each test
 * builds a RunScreen, steps it by exact frames or seconds and reads the label texts. Most expected
 * values therefore depend on elapsed time, at sixty frames a second.
 */
using GrimTrail.Engine.Animation;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

public sealed class RunEndScreenTests
{
    /// <summary>
    /// The curve is u * u * (3 - 2u) with u held between 0 and 1. For u = 0.25 that is 0.0625 * 2.5
    /// = 0.15625, so 0 to 1000 shows 156; 7 and -1 give the two ends.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 0f, 0)]
    [InlineData(0, 1000, 0.5f, 500)]
    [InlineData(0, 1000, 0.25f, 156)]
    [InlineData(0, 1000, 1f, 1000)]
    [InlineData(0, 1000, 7f, 1000)]
    [InlineData(0, 1000, -1f, 0)]
    [InlineData(0, -200, 0.5f, -100)]
    [InlineData(400, 1430, 1f, 1430)]
    [InlineData(400, 300, 0.5f, 350)]
    public void Counters_ease_from_their_start_to_their_end(int from, int to, float u, int expected)
        => Assert.Equal(expected, CompleteMenu.SmoothStep(from, to, u));

    [Fact]
    public void The_tally_counts_the_parts_up_in_a_second_the_score_in_two_and_the_money_in_three()
    {
        var run = new RunScreen(new RunSetup { Profile = p => p.SetInt(ProfileKeys.total_score, 400) });
        run.Frames(1);
        for (var i = 0; i < 10; i++)
        {
            run.Gc.ScoreUpDest();
        }

        // The car has to report its speed before Place stops it; the score keeps the 20
        // afterwards. The total is 1000 + 10 + 20 = 1030, added to the 400 already owned.
        run.Drive(20);
        run.Frames(2);
        run.Place(100);
        run.Frames(2);
        run.Gc.Finish(RunResult.LevelComplete);
        Assert.Equal((1000, 10, 20, 1030, 1430), (run.Gc.sc_dist, run.Gc.sc_dest, run.Gc.sc_speed, run.Gc.score, run.Gc.total_score));
        var tally = run.Tally;

        run.Frames(1);
        Assert.Equal("0", tally.txt_total_score!.Text);

        run.Frames(1);
        Assert.InRange(Money(tally.txt_total_score), 400, 410);

        // About half a second in, the parts are halfway, while the score is a quarter through its
        // two seconds: 1030 * 0.15625 is about 161.
        run.Frames(28);
        Assert.InRange(Shown(tally.txt_dist!), 499, 500);
        Assert.InRange(Shown(tally.txt_dest!), 4, 5);
        Assert.InRange(Shown(tally.txt_speed!), 9, 10);
        Assert.InRange(Shown(tally.txt_score!), 159, 161);

        // That makes 190 frames in all, just past the three seconds of the money counter.
        run.Frames(160);
        Assert.Equal(["1000", "10", "20", "1030"], new[] { tally.txt_dist!, tally.txt_dest!, tally.txt_speed!, tally.txt_score! }.Select(t => t.Text));
        Assert.Equal("1430", tally.txt_total_score.Text);
        Assert.Equal(1f, tally.dist_slider!.Value);
    }

    [Fact]
    public void The_slow_count_down_restarts_on_each_showing_and_ends_the_run_as_too_slow()
    {
        var run = new RunScreen();
        var text = run.Countdown.txt!;

        run.Frames(310);
        Assert.True(run.TimerGo.ActiveSelf);
        Assert.Equal("3", text.Text);
        run.Frames(60);
        Assert.Equal("2", text.Text);

        run.Drive(1);
        run.Frames(2);
        Assert.False(run.TimerGo.ActiveSelf);

        // Standing still again must take the full wait and begin at 3, not resume from the 2
        // reached before.
        run.Drive(0);
        run.Frames(310);
        Assert.True(run.TimerGo.ActiveSelf);
        Assert.Equal("3", text.Text);
        Assert.False(run.Gc.isFinish);

        run.Frames(180);
        Assert.True(run.Gc.isFinish);
        Assert.False(run.TimerGo.ActiveSelf);
        Assert.Equal("Very slow", run.Gc.txt_game_complete!.Text);
        Assert.Equal(RunResult.TooSlow, run.Journal.Runs.Single().result);
    }

    [Fact]
    public void The_race_start_count_down_says_go_as_it_releases_the_cars_and_then_hides()
    {
        var run = new RunScreen(new RunSetup { Race = true });
        run.Frames(1);
        var countdown = run.Runtime.CurrentScreen!.CreateObject("RaceStart");
        // This timer borrows the label of the slow count-down, which stays hidden during these
        // three seconds.
        var timer = countdown.AddComponent(new TimerGameOver { txt = run.Countdown.txt });
        CountdownSequences.RaceStart(countdown.AddComponent<Timeline>(), timer, run.Beep);

        run.Seconds(2.5f);
        Assert.Equal("1", timer.txt!.Text);
        Assert.False(run.Gc.isStart);

        run.Seconds(0.6f);
        Assert.True(run.Gc.isStart);
        Assert.Equal("GO!", timer.txt.Text);
        Assert.True(countdown.ActiveSelf);

        run.Seconds(CountdownSequences.GoSeconds);
        Assert.False(countdown.ActiveSelf);
    }

    private static int Money(Engine.Ui.UiText label)
        => int.Parse(label.Text, System.Globalization.CultureInfo.InvariantCulture);

    private static int Shown(Engine.Ui.UiText text) => int.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture);
}
