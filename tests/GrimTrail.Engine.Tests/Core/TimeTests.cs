/*
 * Checks how scaled time drives fixed steps, routine waits and delayed destroys, and how the wall
 * clock is read separately. Each test builds its own CoreFixture, advances it and compares a probe
 * component or an object's state with the time that passed. Counter runs an endless routine beside
 * its frame and fixed callbacks, while Waiter logs each point its routine gets past. Both start
 * their routine in OnStart, so the routine tests run a frame or more before reading a probe.
 */
using GrimTrail.Engine.Time;

namespace GrimTrail.Engine.Tests.Core;

public sealed class TimeTests
{
    [Fact]
    public void Time_scale_zero_stops_fixed_steps_scaled_waits_and_delayed_destroys_but_not_frame_calls()
    {
        var fixture = new CoreFixture();
        var counter = fixture.Add<Counter>("c");
        var doomed = fixture.Screen.CreateObject("doomed");
        fixture.Frames(1);
        // Scheduled while time still runs, so the 120 frozen frames below must hold back a
        // countdown that already exists, not just a new one.
        fixture.Runtime.Destroy(doomed, 0.5f);
        fixture.Runtime.Time.TimeScale = 0;
        var (fixedBefore, updatesBefore, stepsBefore) = (counter.FixedCalls, counter.Updates, counter.RoutineSteps);

        fixture.Frames(120);

        Assert.Equal(fixedBefore, counter.FixedCalls);
        Assert.Equal(updatesBefore + 120, counter.Updates);
        Assert.Equal(stepsBefore, counter.RoutineSteps);
        Assert.False(doomed.IsDestroyed);
        Assert.Equal(0, fixture.Runtime.Time.DeltaTime);

        fixture.Runtime.Time.TimeScale = 1;
        // 31 frames at 1/60 s make about 0.517 s, just past the 0.5 s delay. This passes only if
        // the frozen frames neither used up nor reset the wait.
        fixture.Frames(31);

        Assert.True(doomed.IsDestroyed);
        Assert.True(counter.FixedCalls > fixedBefore);
        Assert.True(counter.RoutineSteps > stepsBefore);
    }

    /// <summary>
    /// Each row covers one second of frames: 60 × 1/60 s or 30 × 1/30 s. Dividing by the step gives
    /// the count, such as 1 / 0.02 = 50, whatever the frame length.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f / 60f, 60, 50)]
    [InlineData(0.02f, 1f / 30f, 30, 50)]
    [InlineData(0.01f, 1f / 60f, 60, 100)]
    public void Fixed_steps_follow_scaled_time(float step, float frame, int frames, int expectedSteps)
    {
        var fixture = new CoreFixture();
        var counter = fixture.Add<Counter>("c");
        fixture.Runtime.Time.FixedDeltaTime = step;

        for (var i = 0; i < frames; i++)
        {
            fixture.Runtime.RunFrame(frame);
        }

        // Summed float frames can end a hair under one second, which leaves the last step pending,
        // so one step fewer is accepted.
        Assert.InRange(counter.FixedCalls, expectedSteps - 1, expectedSteps);
        Assert.Equal(1f, fixture.Runtime.Time.Time, 3);
    }

    [Fact]
    public void A_stalled_frame_is_clamped_before_it_reaches_scaled_time()
    {
        var fixture = new CoreFixture();
        var counter = fixture.Add<Counter>("c");

        fixture.Runtime.RunFrame(3f);

        Assert.Equal(fixture.Runtime.Time.MaximumDeltaTime, fixture.Runtime.Time.Time, 5);
        Assert.Equal(3f, fixture.Runtime.Time.UnscaledTime, 5);
        // The steps come from the clamped time, so this count depends on the defaults of both
        // MaximumDeltaTime and the fixed step.
        Assert.Equal(5, counter.FixedCalls);
    }

    [Fact]
    public void Scaled_waits_resume_after_their_seconds_and_waits_shorter_than_a_frame_take_one_frame()
    {
        var fixture = new CoreFixture();
        var waiter = fixture.Add<Waiter>("w");

        fixture.Frames(1);
        Assert.Equal(["begin"], waiter.Log);

        // The zero wait still yields for one frame: "tiny" arrives in this frame, not together
        // with "begin".
        fixture.Frames(1);
        Assert.Equal(["begin", "tiny"], waiter.Log);

        fixture.Frames(1);
        Assert.Equal(["begin", "tiny", "frame"], waiter.Log);

        // The one-second wait began in the frame that logged "frame". After 58 more frames only
        // about 0.967 s have passed; the next two bring it to 60 frames.
        fixture.Frames(58);
        Assert.DoesNotContain("second", waiter.Log);

        fixture.Frames(2);
        Assert.Equal("second", waiter.Log[^1]);
    }

    [Fact]
    public void Deactivating_an_object_abandons_its_routines_and_reactivating_does_not_resume_them()
    {
        var fixture = new CoreFixture();
        var counter = fixture.Add<Counter>("c");
        fixture.Frames(3);
        var steps = counter.RoutineSteps;

        counter.GameObject.SetActive(false);
        fixture.Frames(3);
        counter.GameObject.SetActive(true);
        fixture.Frames(3);

        // An equal count also shows that reactivating does not run OnStart again, since that would
        // start a fresh loop and add steps.
        Assert.Equal(steps, counter.RoutineSteps);
        Assert.False(counter.Loop!.IsRunning);
    }

    [Fact]
    public void Deactivating_a_parent_abandons_routines_of_children_and_destroying_ends_them_too()
    {
        var fixture = new CoreFixture();
        var parent = fixture.Screen.CreateObject("parent");
        var child = fixture.Screen.CreateObject("child", parent).AddComponent<Counter>();
        var other = fixture.Add<Counter>("other");
        // OnStart has to run before the parent goes inactive, otherwise Loop would still be null
        // in the asserts.
        fixture.Frames(2);

        parent.SetActive(false);
        fixture.Runtime.Destroy(other.GameObject);
        fixture.Frames(2);

        Assert.False(child.Loop!.IsRunning);
        Assert.False(other.Loop!.IsRunning);
    }

    [Fact]
    public void Delayed_destroy_waits_for_its_scaled_seconds()
    {
        var fixture = new CoreFixture();
        var target = fixture.Screen.CreateObject("t");
        fixture.Runtime.Destroy(target, 1f);

        // 59 frames are about 0.983 s and 61 about 1.017 s. The 60th frame is left unchecked
        // because float rounding could put it on either side of the second.
        fixture.Frames(59);
        Assert.False(target.IsDestroyed);

        fixture.Frames(2);
        Assert.True(target.IsDestroyed);
        Assert.Null(fixture.Screen.FindObject("t"));
    }

    [Fact]
    public void The_wall_clock_can_be_set()
    {
        var fixture = new CoreFixture();
        var clock = new ManualWallClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local));
        fixture.Runtime.Time.Clock = clock;
        // Advancing after the clock was assigned shows that Now asks the clock when read: 03:04:05
        // plus 90 s gives 03:05:35.
        clock.Advance(TimeSpan.FromSeconds(90));

        Assert.Equal(new DateTime(2026, 1, 2, 3, 5, 35, DateTimeKind.Local), fixture.Runtime.Time.Now);
    }

    private sealed class Counter : Objects.Component
    {
        public int FixedCalls { get; private set; }

        public int Updates { get; private set; }

        public int RoutineSteps { get; private set; }

        public Routine? Loop { get; private set; }

        protected internal override void OnStart() => Loop = StartRoutine(Steps());

        protected internal override void OnFixedUpdate() => FixedCalls++;

        protected internal override void OnUpdate() => Updates++;

        private IEnumerator<Wait> Steps()
        {
            while (true)
            {
                // The wait comes before the count, so starting the routine adds no step by itself;
                // a step is counted only once a wait has ended.
                yield return Wait.Seconds(0.01f);
                RoutineSteps++;
            }
        }
    }

    private sealed class Waiter : Objects.Component
    {
        public List<string> Log { get; } = [];

        protected internal override void OnStart() => StartRoutine(Steps());

        private IEnumerator<Wait> Steps()
        {
            Log.Add("begin");
            yield return Wait.Seconds(0);
            Log.Add("tiny");
            // A tenth of the current frame's length is above zero yet over before the next frame,
            // so it must cost exactly one frame, as the zero wait does.
            yield return Wait.Seconds(Time.DeltaTime * 0.1f);
            Log.Add("frame");
            yield return Wait.Seconds(1f);
            Log.Add("second");
        }
    }
}
