using System.Diagnostics;
using System.Globalization;
using GrimTrail.Engine.Time;

namespace GrimTrail.Bench;

/// <summary>
/// Drives a story run and prints, for each second of it, the bodies, the joints in the solver, the wall time, the bytes and the library steps a fixed step took on average, and the bodies resting out of sight;
/// under it the second's wall time by phase, as a run report's <c>phases_ms</c> has it.
/// </summary>
internal static class StoryScan
{
    public static void Run(int level)
    {
        var runtime = StoryFrameBenchmark.StoryRun(level);
        var physics = runtime.Screens.Current!.Physics;
        var clock = Stopwatch.StartNew();
        for (var second = 0; second < 120 && runtime.Screens.CurrentName == "Game"; second++)
        {
            runtime.Phases.Reset();
            var started = clock.Elapsed;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var parts = 0;
            for (var frame = 0; frame < 60; frame++)
            {
                runtime.RunFrame(1f / 60f);
                parts += physics.LastStepParts;
            }

            var wall = (clock.Elapsed - started).TotalMilliseconds;
            var milliseconds = wall / 60;
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 60;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{second,4} s  bodies {physics.BodyCount,4}  solver joints {physics.SolverJointCount,4}  touching {physics.TouchingPairCount,4}  {milliseconds,7:0.000} ms/frame  {bytes,7} B/frame  parts {parts / 60.0,4:0.00}  far resting {physics.FarRestingCount,4}"));
            var p = runtime.Phases;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"        ms in the second: physics_step {p.Milliseconds(FramePhase.PhysicsStep),6:0.0}  physics_bridge {p.Milliseconds(FramePhase.PhysicsBridge),5:0.0}  start {p.Milliseconds(FramePhase.Start),5:0.0}  fixed_update {p.Milliseconds(FramePhase.FixedUpdate),5:0.0}  update {p.Milliseconds(FramePhase.Update),5:0.0}  late_update {p.Milliseconds(FramePhase.LateUpdate),5:0.0}  rest {Math.Max(0, wall - p.TotalMilliseconds),5:0.0}  (wall {wall:0.0})"));
        }
    }
}
