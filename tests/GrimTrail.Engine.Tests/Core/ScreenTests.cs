/*
 * Checks screens and the objects in them: loading and swapping, templates, activation, destruction
 * and transforms. Loads and destroys are requests that a later frame carries out, so these tests
 * look at the state both before and after running frames. The stepped wait tests stand apart,
 * using real threads and clock time in place of game frames. Recorders supply the lifecycle events
 * where order or absence matters.
 */
using System.Numerics;
using GrimTrail.Engine.Objects;
using GrimTrail.Engine.Screens;

namespace GrimTrail.Engine.Tests.Core;

public sealed class ScreenTests
{
    [Fact]
    public void A_load_replaces_every_object_but_the_persistent_ones()
    {
        var events = new List<string>();
        var fixture = new CoreFixture(s =>
        {
            s.CreateObject("scenery").AddComponent(new Recorder { Events = events, RecordFrames = false });
            s.CreateObject("manager").AddComponent(new Recorder { Events = events, RecordFrames = false });
        });
        fixture.Runtime.Screens.Add(1, "Menu", s => s.CreateObject("menu"));
        var manager = fixture.Screen.FindObject("manager")!;
        // This has to precede the load; the object then belongs to the persistent screen and is
        // found there after the swap.
        fixture.Runtime.KeepAcrossLoads(manager);
        fixture.Frames(1);

        fixture.Runtime.Screens.Load(1);
        fixture.Frames(1);

        Assert.Equal("Menu", fixture.Runtime.Screens.CurrentName);
        Assert.Equal(1, fixture.Runtime.Screens.CurrentIndex);
        Assert.Equal(["menu"], fixture.Screen.Roots.Select(r => r.Name));
        Assert.Contains("scenery:Destroy", events);
        Assert.DoesNotContain("manager:Destroy", events);
        Assert.False(manager.IsDestroyed);
        Assert.NotNull(fixture.Runtime.PersistentScreen.FindObject("manager"));

        events.Clear();
        fixture.Frames(1);
        // Surviving a load must not create, enable or disable the manager again; only a Start is
        // tolerated.
        Assert.DoesNotContain(events, e => e.StartsWith("manager:", StringComparison.Ordinal) && e != "manager:Start");
    }

    [Fact]
    public void A_background_load_reports_done_one_frame_before_it_swaps()
    {
        var fixture = new CoreFixture();
        var built = false;
        fixture.Runtime.Screens.Add(3, "Race", s =>
        {
            built = true;
            s.CreateObject("track");
        });

        var load = fixture.Runtime.Screens.LoadInBackground(3);
        var doneWhileOldScreenLive = false;
        // The handler notes the current screen at the moment it is called, which shows that
        // completion comes before the swap.
        load.Completed += _ => doneWhileOldScreenLive = fixture.Runtime.Screens.CurrentName == "Test";
        Assert.False(load.IsDone);

        // The first frame builds the new screen and reports it done, yet the old one stays
        // current.
        fixture.Frames(1);
        Assert.True(built);
        Assert.True(load.IsDone);
        Assert.True(doneWhileOldScreenLive);
        Assert.False(load.IsSwapped);
        Assert.Equal("Test", fixture.Runtime.Screens.CurrentName);

        // The swap takes a second frame, so code waiting on IsDone gets a frame on the old screen.
        fixture.Frames(1);
        Assert.True(load.IsSwapped);
        Assert.Equal("Race", fixture.Runtime.Screens.CurrentName);
        Assert.NotNull(fixture.Screen.FindObject("track"));
    }

    [Fact]
    public void A_held_load_keeps_the_old_screen_running_until_the_hold_lets_go()
    {
        var fixture = new CoreFixture();
        var builds = 0;
        fixture.Runtime.Screens.Add(3, "Race", _ => builds++);
        var ready = false;
        // The condition is a callback over a local variable, so the test releases the load by
        // flipping it.
        fixture.Runtime.Screens.HoldLoadsUntil(() => ready);

        var load = fixture.Runtime.Screens.LoadInBackground(3);
        // A background load would normally be swapped in by now, but the hold prevents even the
        // build.
        fixture.Frames(3);
        Assert.Equal(0, builds);
        Assert.False(load.IsDone);
        Assert.Equal("Test", fixture.Runtime.Screens.CurrentName);

        ready = true;
        // Once released, the load takes its usual two frames: one to build, one to swap.
        fixture.Frames(2);
        Assert.True(load.IsSwapped);
        Assert.Equal(1, builds);

        // Once let go, a hold never stops a later load, at once or in the background.
        ready = false;
        // The condition is false again, yet this load goes through in one frame because the hold
        // has already been used up.
        fixture.Runtime.Screens.Load(3);
        fixture.Frames(1);
        Assert.Equal(2, builds);
    }

    [Fact]
    public void A_stepped_wait_lets_each_call_wait_for_one_more_share_of_work_running_elsewhere()
    {
        // Eight steps over 40 items make a share of five items per call.
        const int steps = 8;
        const int items = 40;
        var done = 0;
        // The two-millisecond sleeps keep the work going long enough for the early calls to have
        // something to wait for.
        var worker = Task.Run(() =>
        {
            for (var i = 0; i < items; i++)
            {
                Thread.Sleep(2);
                Interlocked.Increment(ref done);
            }
        });
        // Progress is a fraction from 0 to 1; the cast avoids integer division, and the volatile
        // read sees the count written by the worker thread. The one-minute limit is far beyond the
        // work's length.
        var wait = new SteppedWait(steps, TimeSpan.FromMinutes(1), () => worker.IsCompleted ? 1 : (double)Volatile.Read(ref done) / items, () => worker.IsCompleted);

        // Stops one short of the last step, which is handled separately below.
        for (var step = 1; step < steps; step++)
        {
            var over = wait.Next();
            // Step 1 needs 5 items done and step 7 needs 35. More may be done already, so this is
            // only a lower bound.
            Assert.True(Volatile.Read(ref done) >= step * items / steps, $"step {step} let go with {done} of {items} done");
            // The worker may finish early on a slow test thread, and then no steps are left to
            // check.
            if (over)
            {
                break;
            }
        }

        // The last step waits for the end of the work.
        while (!wait.Next())
        {
        }

        Assert.Equal(items, done);
        // Once over, further calls keep answering true.
        Assert.True(wait.Next());
    }

    [Fact]
    public void A_stepped_wait_never_waits_past_its_limit_and_not_at_all_once_the_work_is_over()
    {
        var failed = false;
        // Progress stays at 0.3. With four steps the first share of 0.25 is reached, while the
        // second, 0.5, never is.
        var wait = new SteppedWait(4, TimeSpan.FromMilliseconds(20), () => 0.3, () => failed);

        // Work stuck part way: the first step is there, the second is not, and its call gives up at the
        // limit instead of holding its frame.
        Assert.False(wait.Next());
        var waited = System.Diagnostics.Stopwatch.StartNew();
        Assert.False(wait.Next());
        // The lower bound shows that the call waited out its limit; the wide upper bound tolerates
        // a busy machine.
        Assert.InRange(waited.Elapsed, TimeSpan.FromMilliseconds(20), TimeSpan.FromSeconds(20));

        // Given up for good: the next call answers at once that it is over.
        failed = true;
        Assert.True(wait.Next());
        // Calls counts every Next, including the one that gave up and the one that answered at
        // once.
        Assert.Equal(3, wait.Calls);
    }

    [Fact]
    public void Screens_load_by_name_or_index_and_unknown_ones_are_refused()
    {
        var fixture = new CoreFixture();
        fixture.Runtime.Screens.Add(4, "FreeRide", _ => { });

        // Text that is a number finds the screen by its build index.
        Assert.Equal(4, fixture.Runtime.Screens.FindByNameOrIndex("4")!.BuildIndex);
        Assert.Equal(4, fixture.Runtime.Screens.FindByNameOrIndex("FreeRide")!.BuildIndex);
        // An unknown screen throws at the call itself, without waiting for a frame.
        Assert.Throws<KeyNotFoundException>(() => fixture.Runtime.Screens.Load("Nowhere"));
        Assert.Throws<KeyNotFoundException>(() => fixture.Runtime.Screens.Load(9));
        // The index alone must be unique; a different name does not help.
        Assert.Throws<InvalidOperationException>(() => fixture.Runtime.Screens.Add(4, "Other", _ => { }));
    }

    [Fact]
    public void A_template_spawns_a_fresh_tree_placed_as_stored_and_comes_alive_once_built()
    {
        var events = new List<string>();
        // The template only stores this callback, which runs anew for each spawn. That is why it
        // can be written before any runtime exists.
        var template = new Template("crate", root =>
        {
            root.Tag = "Crate";
            root.AddComponent(new Recorder { Events = events, RecordFrames = false });
            // The builder reaches the screen through the root's runtime and passes the root as
            // parent, so the plank belongs to the spawned tree.
            var plank = root.Runtime.CurrentScreen!.CreateObject("plank", root);
            plank.Transform.LocalPosition = new Vector2(0, 1);
            plank.AddComponent(new Recorder { Events = events, RecordFrames = false });
            // Added at the end of the build, this entry shows whether any component came alive
            // before the tree was complete.
            events.Add("built");
        })
        { Position = new Vector2(10, 2), Rotation = 90 };
        var fixture = new CoreFixture();

        var first = fixture.Screen.Spawn(template);
        // The arguments replace the stored position and rotation for this spawn.
        var second = fixture.Screen.Spawn(template, new Vector2(-5, 0), 0);

        // The first five events belong to the first spawn. "built" leads, so Create and Enable
        // wait for the whole tree, then go from parent to child.
        Assert.Equal(["built", "crate:Create", "crate:Enable", "plank:Create", "plank:Enable"], events.Take(5));
        Assert.NotSame(first, second);
        Assert.Equal(new Vector2(10, 2), first.Transform.Position);
        Assert.Equal(90, first.Transform.Rotation);
        // A turn of 90 degrees takes the plank's (0, 1) to (-1, 0), and adding (10, 2) gives (9,
        // 2).
        AssertClose(new Vector2(9, 2), first.Find("plank")!.Transform.Position);
        // Without rotation the offset is simply added: (-5, 0) + (0, 1) = (-5, 1).
        AssertClose(new Vector2(-5, 1), second.Find("plank")!.Transform.Position);
        // Four recorders exist, but the planks carry no "Crate" tag, which leaves two.
        Assert.Equal(2, fixture.Screen.FindComponents<Recorder>().Count(r => r.GameObject.CompareTag("Crate")));
    }

    [Fact]
    public void Finding_components_respects_the_active_flag_in_the_hierarchy()
    {
        var fixture = new CoreFixture();
        var parent = fixture.Screen.CreateObject("parent");
        var child = fixture.Screen.CreateObject("child", parent);
        var recorder = child.AddComponent<Recorder>();

        parent.SetActive(false);

        // The child's own flag is untouched; only its state in the hierarchy follows the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        // A plain search skips inactive objects and returns null when nothing else matches.
        Assert.Null(fixture.Screen.FindComponent<Recorder>());
        Assert.Same(recorder, fixture.Screen.FindComponent<Recorder>(includeInactive: true));
        Assert.Same(recorder, parent.GetComponentInChildren<Recorder>(includeInactive: true));

        parent.SetActive(true);
        Assert.Same(recorder, fixture.Screen.FindComponent<Recorder>());
        Assert.Same(child, fixture.Screen.FindObject("child"));
    }

    [Fact]
    public void An_inactive_object_is_created_on_its_first_activation()
    {
        var fixture = new CoreFixture();
        var hidden = fixture.Screen.CreateObject("panel");
        // The object must be off before the recorder is added, or Create and Enable would come at
        // once.
        hidden.SetActive(false);
        hidden.AddComponent(new Recorder { Events = fixture.Events, RecordFrames = false });
        fixture.Frames(1);
        Assert.Empty(fixture.Events);

        // Activation brings Create and Enable, and the frame after it brings Start.
        hidden.SetActive(true);
        fixture.Frames(1);
        hidden.SetActive(false);

        Assert.Equal(["panel:Create", "panel:Enable", "panel:Start", "panel:Disable"], fixture.Events);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_unhooks_the_tree()
    {
        var fixture = new CoreFixture();
        var parent = fixture.Screen.CreateObject("parent");
        var child = fixture.Screen.CreateObject("child", parent);
        child.AddComponent(new Recorder { Events = fixture.Events, RecordFrames = false });

        fixture.Runtime.Destroy(parent);
        // Destroy only marks the tree, so objects stay usable until the frame carries it out.
        Assert.False(child.IsDestroyed);
        fixture.Frames(1);

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Empty(fixture.Screen.Roots);
        // The child was never destroyed directly; its call comes from the parent's removal.
        Assert.Equal("child:Destroy", fixture.Events[^1]);
    }

    [Fact]
    public void World_placement_composes_the_parent_chain()
    {
        var fixture = new CoreFixture();
        var parent = fixture.Screen.CreateObject("parent");
        parent.Transform.Position = new Vector2(10, 0);
        parent.Transform.Rotation = 90;
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = fixture.Screen.CreateObject("child", parent);
        child.Transform.LocalPosition = new Vector2(1, 0);

        // Scale, rotate, then move: (1, 0) becomes (2, 0), then (0, 2), then (10, 2).
        AssertClose(new Vector2(10, 2), child.Transform.Position);
        Assert.Equal(90, child.Transform.Rotation);
        // Right is a direction and keeps length 1 despite the parent's scale of 2.
        AssertClose(new Vector2(0, 1), child.Transform.Right);

        // Detaching keeps the world placement, so the parent's scale of 2 moves into the child's
        // own local scale.
        child.SetParent(null);
        AssertClose(new Vector2(10, 2), child.Transform.Position);
        Assert.Equal(new Vector2(2, 2), child.Transform.LocalScale);

        child.Transform.Position = new Vector2(10, 4);
        child.SetParent(parent);
        // The same steps backwards: (10, 4) less (10, 0) is (0, 4), turned back by 90 degrees (4,
        // 0), halved (2, 0).
        AssertClose(new Vector2(2, 0), child.Transform.LocalPosition);
        // A parent cannot go under its own child, which would close the chain into a loop.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    /// <summary>
    /// Compares to four decimals, because rotating by 90 degrees in floating point leaves tiny
    /// remainders where exact zeros are expected.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }
}
