/*
 * Checks when a timeline's keyed actions run as frames advance. Build supplies a timeline whose
 * keys append words to a list, and each test drives it through activation, frame counts and the
 * time scale, then compares the list. Frames last 1/60 s, so the frame counts translate directly
 * into key times.
 */
using GrimTrail.Engine.Animation;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Animation;

public sealed class TimelineTests
{
    private static (CoreFixture Fixture, Timeline Timeline, List<string> Fired) Build(bool startActive = false)
    {
        var fixture = new CoreFixture();
        var owner = fixture.Screen.CreateObject("Sequence");
        if (!startActive)
        {
            // Switched off before the timeline is added, the object starts its play only when the
            // test activates it.
            owner.SetActive(false);
        }

        var fired = new List<string>();
        var timeline = owner.AddComponent<Timeline>();
        // Keys are added out of time order, with two sharing 1 s, so that sorting and ties both
        // show.
        timeline.At(1, () => fired.Add("one"))
            .At(0, () => fired.Add("zero"))
            .At(1, () => fired.Add("one again"))
            .At(2, () => fired.Add("two"));
        return (fixture, timeline, fired);
    }

    [Fact]
    public void Keys_run_at_their_times_in_order_and_keys_of_one_time_in_the_order_added()
    {
        var (fixture, timeline, fired) = Build();
        timeline.GameObject.SetActive(true);

        fixture.Frames(1);
        Assert.Equal(["zero"], fired);

        // After 59 frames the play stands at about 0.983 s, just short of the keys at 1 s.
        fixture.Frames(58);
        Assert.Equal(["zero"], fired);

        // Frame 61 is at about 1.017 s, past 1 s even if the summed floats fall slightly short at
        // frame 60.
        fixture.Frames(2);
        Assert.Equal(["zero", "one", "one again"], fired);

        fixture.Frames(120);
        Assert.Equal(["zero", "one", "one again", "two"], fired);
        Assert.False(timeline.IsPlaying);
        Assert.Equal(2, timeline.Length);
    }

    [Fact]
    public void Each_activation_plays_from_the_start_and_deactivation_abandons_the_play()
    {
        var (fixture, timeline, fired) = Build(startActive: true);
        fixture.Frames(70);
        timeline.GameObject.SetActive(false);
        // The play stopped at about 1.17 s; had it continued, these two seconds would have fired
        // "two".
        fixture.Frames(120);
        Assert.Equal(["zero", "one", "one again"], fired);

        fired.Clear();
        timeline.GameObject.SetActive(true);
        fixture.Frames(30);

        Assert.Equal(["zero"], fired);
        Assert.True(timeline.IsPlaying);
        Assert.Equal(0.5f, timeline.Elapsed, 3);
    }

    [Fact]
    public void A_paused_game_holds_the_play()
    {
        var (fixture, timeline, fired) = Build(startActive: true);
        fixture.Frames(30);
        fixture.Runtime.Time.TimeScale = 0;
        fixture.Frames(600);
        Assert.Equal(["zero"], fired);

        fixture.Runtime.Time.TimeScale = 1;
        fixture.Frames(31);
        Assert.Equal(["zero", "one", "one again"], fired);
        Assert.True(timeline.IsPlaying);
    }

    [Fact]
    public void A_key_that_switches_its_object_off_ends_the_play_there()
    {
        var (fixture, timeline, fired) = Build(startActive: true);
        // This key comes third among those at 1 s, so the two earlier ones still run, while "after
        // off" and "two" do not.
        timeline.At(1, () => timeline.GameObject.SetActive(false));
        timeline.At(1, () => fired.Add("after off"));

        fixture.Frames(200);

        Assert.Equal(["zero", "one", "one again"], fired);
        Assert.False(timeline.IsPlaying);
    }

    [Fact]
    public void Steady_frames_of_a_playing_timeline_allocate_nothing()
    {
        var (fixture, timeline, _) = Build(startActive: true);
        // The key at 1000 s keeps the timeline playing throughout the measurement.
        timeline.At(1000, () => { });
        // These 200 frames pass the keys up to 2 s, so their list additions fall outside the
        // measured span.
        fixture.Frames(200);

        var before = GC.GetAllocatedBytesForCurrentThread();
        fixture.Frames(600);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(timeline.IsPlaying);
    }
}
