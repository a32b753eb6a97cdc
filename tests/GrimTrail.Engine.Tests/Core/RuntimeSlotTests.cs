/*
 * Checks that a `RuntimeSlot` holds a separate value for each `GameRuntime` and that reading it
 * gives the value of the current one. `Holder` writes itself into the slot when created and clears
 * it when destroyed, so adding or destroying a component is enough to drive the slot. The tests
 * switch runtimes by making fixtures, stepping frames or calling `MakeCurrent`, and they also
 * follow the current runtime across tasks and threads.
 */
using GrimTrail.Engine.Objects;

namespace GrimTrail.Engine.Tests.Core;

public sealed class RuntimeSlotTests
{
    /// <summary>
    /// One static slot serves all the tests here; they stay apart because each fixture brings its
    /// own runtime.
    /// </summary>
    private static readonly RuntimeSlot<Holder> Slot = new();

    [Fact]
    public void Each_runtime_holds_its_own_value_and_the_runtime_entered_last_is_the_one_read()
    {
        var first = new CoreFixture();
        var held = first.Add<Holder>("first");
        Assert.Same(first.Runtime, GameRuntime.Current);
        Assert.Same(held, Slot.Value);

        var second = new CoreFixture();
        Assert.Same(second.Runtime, GameRuntime.Current);
        // The new runtime has no holder yet, so the slot is empty instead of showing the first
        // one's.
        Assert.Null(Slot.Value);

        // A frame, and a component made on a screen, enter their own runtime.
        first.Frames(1);
        Assert.Same(held, Slot.Value);
        var other = second.Add<Holder>("second");
        Assert.Same(other, Slot.Value);
        // `In` reads another runtime's value without making that runtime current.
        Assert.Same(held, Slot.In(first.Runtime));

        // A component destroyed clears its own runtime's value, not the one that was current.
        first.Runtime.MakeCurrent();
        // The first runtime is current here, so destruction must enter the second before
        // `OnDestroy` runs. Otherwise the holder would not find itself in the slot and would leave
        // its value behind.
        second.Runtime.DestroyNow(other.GameObject);
        Assert.Null(Slot.Value);
        first.Runtime.MakeCurrent();
        Assert.Same(held, Slot.Value);
    }

    [Fact]
    public async Task Work_started_inside_a_runtime_carries_it_and_no_runtime_takes_nothing_but_null()
    {
        var fixture = new CoreFixture();
        var held = fixture.Add<Holder>("held");
        // The current runtime travels with the execution context, which `Task.Run` passes on.
        Assert.Same(held, await Task.Run(() => Slot.Value));

        // A thread started outside any runtime sees none.
        Holder? seen = held;
        Exception? refused = null;
        // A new thread would otherwise inherit this one's execution context, and the runtime with
        // it.
        using (ExecutionContext.SuppressFlow())
        {
            var thread = new Thread(() =>
            {
                seen = Slot.Value;
                // Clearing is allowed without a runtime; storing a real value has nowhere to go
                // and throws.
                Slot.Value = null;
                refused = Record.Exception(() => Slot.Value = new Holder());
            });
            thread.Start();
            thread.Join();
        }

        Assert.Null(seen);
        Assert.IsType<InvalidOperationException>(refused);
        Assert.Same(held, Slot.Value);
    }

    [Fact]
    public void Two_runtimes_stepping_at_once_on_two_threads_each_read_their_own()
    {
        const int Frames = 200;
        var fixtures = new[] { new CoreFixture(), new CoreFixture() };
        var holders = fixtures.Select(f => f.Add<Holder>("held")).ToArray();
        // Lines the threads up before each frame, so that the two runtimes really step at the same
        // time.
        using var together = new Barrier(fixtures.Length);
        var threads = fixtures.Select((fixture, i) => new Thread(() =>
        {
            for (var frame = 0; frame < Frames; frame++)
            {
                together.SignalAndWait();
                fixture.Frames(1);
            }
        })).ToArray();
        foreach (var thread in threads)
        {
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        for (var i = 0; i < fixtures.Length; i++)
        {
            // One update per frame: 200 reads of its own value and none of the other's.
            Assert.Equal((Frames, 0), (holders[i].OwnSeen, holders[i].OtherSeen));
        }
    }

    /// <summary>Puts itself in the slot and counts, each frame, whether the slot still gives it back.</summary>
    private sealed class Holder : Component
    {
        public int OwnSeen { get; private set; }

        public int OtherSeen { get; private set; }

        protected internal override void OnCreate() => Slot.Value = this;

        protected internal override void OnUpdate()
        {
            if (ReferenceEquals(Slot.Value, this))
            {
                OwnSeen++;
            }
            else
            {
                OtherSeen++;
            }
        }

        protected internal override void OnDestroy()
        {
            // Clears the slot only while it still holds this component, so a holder that has since
            // replaced it is kept.
            if (Slot.Value == this)
            {
                Slot.Value = null;
            }
        }
    }
}
