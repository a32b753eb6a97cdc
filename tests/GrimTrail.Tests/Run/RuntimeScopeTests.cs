using GrimTrail.Run;

namespace GrimTrail.Tests.Run;

public sealed class RuntimeScopeTests
{
    [Fact]
    public void Two_runs_stepping_at_once_on_two_threads_each_see_their_own_controller()
    {
        const int Frames = 180;
        RunScreen[] runs = [new(), new()];
        float[] speeds = [3, 9];
        for (var i = 0; i < runs.Length; i++)
        {
            runs[i].Drive(speeds[i]);
        }

        // The run made last is the one this thread reads, until it enters the other.
        Assert.Same(runs[1].Gc, GameController.instance);
        runs[0].Runtime.MakeCurrent();
        Assert.Same(runs[0].Gc, GameController.instance);

        var strangers = new int[runs.Length];
        using var together = new Barrier(runs.Length);
        var threads = runs.Select((run, i) => new Thread(() =>
        {
            for (var frame = 0; frame < Frames; frame++)
            {
                together.SignalAndWait();
                run.Frames(1);
                if (!ReferenceEquals(GameController.instance, run.Gc))
                {
                    strangers[i]++;
                }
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

        Assert.Equal([0, 0], strangers);
        for (var i = 0; i < runs.Length; i++)
        {
            // The car reports its speed through the static each frame: each run's controller has its own car's.
            Assert.Same(runs[i].Car, runs[i].Gc._car);
            Assert.Equal(speeds[i], runs[i].Gc.speed, 3);
        }
    }
}
