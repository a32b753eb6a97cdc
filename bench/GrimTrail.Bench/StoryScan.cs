using System.Diagnostics;
using System.Globalization;

namespace GrimTrail.Bench;

/// <summary>Drives a story run and prints, for each second of it, the bodies, the joints in the solver, the wall time, the bytes and the library steps a fixed step took on average, and the bodies resting out of sight.</summary>
internal static class StoryScan
{
    public static void Run(int level)
    {
        var runtime = StoryFrameBenchmark.StoryRun(level);
        var physics = runtime.Screens.Current!.Physics;
        var clock = Stopwatch.StartNew();
        for (var second = 0; second < 120 && runtime.Screens.CurrentName == "Game"; second++)
        {
            var started = clock.Elapsed;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var parts = 0;
            for (var frame = 0; frame < 60; frame++)
            {
                runtime.RunFrame(1f / 60f);
                parts += physics.LastStepParts;
            }

            var milliseconds = (clock.Elapsed - started).TotalMilliseconds / 60;
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 60;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{second,4} s  bodies {physics.BodyCount,4}  solver joints {physics.SolverJointCount,4}  touching {physics.TouchingPairCount,4}  {milliseconds,7:0.000} ms/frame  {bytes,7} B/frame  parts {parts / 60.0,4:0.00}  far resting {physics.FarRestingCount,4}"));
        }
    }
}
