/*
 * Compares the thread's allocated byte count before and after 600 frames, first while driving and
 * then on the finished tally, and expects no difference.
 */
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

[Collection(FrameAllocationCollection.Name)]
public sealed class RunAllocationTests
{
    [Fact]
    public void Steady_run_frames_and_a_settled_tally_allocate_nothing()
    {
        var run = new RunScreen(new RunSetup { FreeRide = true, Profile = p => p.SetInt(ProfileKeys.Upgrade(0, 3), 2) });
        run.Frames(1);
        run.Place(40);
        // Warm-up frames keep first-use allocations out of the measurement.
        run.Frames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(600);
        var running = GC.GetAllocatedBytesForCurrentThread() - before;

        run.Gc.Finish(RunResult.LevelComplete);
        // Five seconds, so the three-second money count has ended before measuring.
        run.Frames(300);
        before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(600);
        var tally = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (running, tally));
        Assert.Equal(":0.0", run.Gc.txt_speed!.Text);
        Assert.Equal("20", run.Gc.img_ammo!.Text);
    }
}
