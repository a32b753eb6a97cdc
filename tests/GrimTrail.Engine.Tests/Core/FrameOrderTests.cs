/*
 * Pins the order in which a frame calls components, by comparing recorded event lists exactly.
 * Most tests use the shared fixture and its recorders; the error test builds a runtime that
 * catches exceptions, and the physics test steps a scene until a contact occurs. The fixed time
 * step is set where the number of fixed calls in a frame matters.
 */
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Time;

namespace GrimTrail.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void One_frame_runs_fixed_steps_then_startups_frame_calls_routines_late_calls_destroys_and_the_swap()
    {
        var events = new List<string>();
        var fixture = new CoreFixture();
        fixture.Runtime.Screens.Add(1, "Next", s => s.CreateObject("next").AddComponent(new Recorder { Events = events }));
        // A fixed step as long as a frame gives one fixed call per frame.
        fixture.Runtime.Time.FixedDeltaTime = 1f / 60f;

        var actor = fixture.Add<Actor>("a", a => a.Events = events);
        fixture.Frames(1);

        // Create and Enable come from adding the actor; the rest belongs to one frame. Start
        // precedes the fixed step, the routine resumes between Update and Late, and the old object
        // is gone before the next screen's objects are created.
        Assert.Equal(
            [
                "a:Create", "a:Enable",
                "a:Start", "a:Fixed",
                "a:Update", "a:Routine", "a:Late",
                "a:Disable", "a:Destroy",
                "next:Create", "next:Enable",
            ],
            events);
        Assert.True(actor.IsDestroyed);
        Assert.Equal("Next", fixture.Runtime.Screens.CurrentName);
    }

    [Fact]
    public void A_component_created_between_frames_starts_before_its_first_fixed_step()
    {
        var fixture = new CoreFixture();
        fixture.Runtime.Time.FixedDeltaTime = 1f / 60f;
        // This empty frame puts the runtime in mid-run, so the component added next is not part of
        // the first frame's startup.
        fixture.Frames(1);
        fixture.Add<Recorder>("late", r => r.Events = fixture.Events);

        fixture.Frames(1);

        Assert.Equal(["late:Create", "late:Enable", "late:Start", "late:Fixed", "late:Update", "late:Late"], fixture.Events);
    }

    [Fact]
    public void Execution_order_puts_a_marked_startup_first_and_keeps_creation_order_otherwise()
    {
        var fixture = new CoreFixture();
        // The tuple assignment sets both properties in a single expression.
        fixture.Add<Recorder>("first", r => (r.Events, r.RecordFrames) = (fixture.Events, false));
        fixture.Add<Recorder>("second", r => (r.Events, r.RecordFrames) = (fixture.Events, false));
        // Added last but marked with order -100, it has to start before the other two.
        fixture.Add<EarlyRecorder>("controller", r => (r.Events, r.RecordFrames) = (fixture.Events, false));
        // Create and Enable were recorded while adding, so they are cleared to leave only the
        // starts.
        fixture.Events.Clear();

        fixture.Frames(1);

        Assert.Equal(["controller:Start", "first:Start", "second:Start"], fixture.Events);
    }

    [Fact]
    public void Execution_order_also_orders_frame_calls()
    {
        var fixture = new CoreFixture();
        fixture.Add<Recorder>("plain", r => r.Events = fixture.Events);
        fixture.Add<EarlyRecorder>("early", r => r.Events = fixture.Events);
        // The first frame uses up the Start calls, leaving the second with frame calls only.
        fixture.Frames(1);
        fixture.Events.Clear();

        fixture.Frames(1);

        // Fixed calls are filtered out because their number in a frame depends on accumulated
        // time.
        Assert.Equal(["early:Update", "plain:Update", "early:Late", "plain:Late"], fixture.Events.Where(e => !e.EndsWith(":Fixed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_disabled_component_gets_no_calls_and_starts_only_once_enabled()
    {
        var fixture = new CoreFixture();
        // Enabled is false before attaching, so Create still comes but Enable and Start do not.
        var recorder = fixture.Add<Recorder>("r", r => (r.Events, r.Enabled) = (fixture.Events, false));
        fixture.Frames(2);
        Assert.Equal(["r:Create"], fixture.Events);

        fixture.Events.Clear();
        recorder.Enabled = true;
        // A one-second step is far longer than the few frames run here, so no fixed call enters
        // the list.
        fixture.Runtime.Time.FixedDeltaTime = 1;
        fixture.Frames(1);

        Assert.Equal(["r:Enable", "r:Start", "r:Update", "r:Late"], fixture.Events);
    }

    [Fact]
    public void A_failing_call_is_logged_and_the_frame_goes_on_when_errors_are_caught()
    {
        var sink = new Log.MemoryLogSink();
        // Built directly, since the fixture's runtime lets exceptions through and would end the
        // test here.
        var runtime = new GameRuntime(new Log.GameLog(sink));
        var events = new List<string>();
        runtime.Screens.Add(0, "S", s =>
        {
            // The failing object is created before the good one, so the good one's Update shows
            // that the frame continued.
            s.CreateObject("bad").AddComponent<Throwing>();
            s.CreateObject("good").AddComponent(new Recorder { Events = events });
        });
        runtime.Screens.Open("S");

        runtime.RunFrame(1f / 60f);

        Assert.Contains("good:Update", events);
        Assert.Contains(sink.Lines, l => l.Level == Log.LogLevel.Error && l.Message.Contains("Throwing on 'bad'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Packs a routine, a destroy and a screen load into one frame, so that a single event list
    /// shows how they are ordered.
    /// </summary>
    private sealed class Actor : Recorder
    {
        protected internal override void OnCreate()
        {
            base.OnCreate();
            StartRoutine(Steps());
        }

        protected internal override void OnUpdate()
        {
            base.OnUpdate();
            // Both this and the load below only take effect later in the frame, which is why the
            // actor still gets its Late call.
            Destroy(GameObject);
            Runtime.Screens.Load("Next");
        }

        private IEnumerator<Wait> Steps()
        {
            yield return Wait.NextFrame;
            Record("Routine");
        }
    }

    private sealed class Throwing : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }
}

public sealed class FrameOrderWithPhysicsTests
{
    [Fact]
    public void Contact_calls_come_after_the_fixed_calls_and_the_step_and_before_the_frame_calls()
    {
        var scene = new Support.PhysicsScene();
        scene.Ground();
        var box = scene.Box("box", new System.Numerics.Vector2(0, 0.52f), new System.Numerics.Vector2(1, 1));
        var recorder = box.AddComponent<StepRecorder>();

        // Stops at the first frame with a contact, and after 30 frames at the latest.
        for (var frame = 0; frame < 30 && !recorder.Events.Contains("ContactBegin"); frame++)
        {
            scene.Frames(1);
        }

        var begin = recorder.Events.IndexOf("ContactBegin");
        // IndexOf gives -1 when there was no contact, and an index above 0 is also needed for the
        // lookup of the preceding event.
        Assert.True(begin > 0, "the box never touched the ground");
        // The two neighbours place the contact after a fixed call and before that frame's Update.
        Assert.Equal("Fixed", recorder.Events[begin - 1]);
        Assert.Equal("Update", recorder.Events[begin + 1]);
    }

    private sealed class StepRecorder : Component
    {
        public List<string> Events { get; } = [];

        protected internal override void OnFixedUpdate() => Events.Add("Fixed");

        protected internal override void OnUpdate() => Events.Add("Update");

        protected internal override void OnContactBegin(GrimTrail.Engine.Physics.Contact contact) => Events.Add("ContactBegin");
    }
}
