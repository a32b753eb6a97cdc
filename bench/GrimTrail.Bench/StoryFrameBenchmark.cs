using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using GrimTrail.Content;
using GrimTrail.Engine;
using GrimTrail.Engine.Log;
using GrimTrail.Engine.Storage;
using GrimTrail.Persistence;
using GrimTrail.Run;

namespace GrimTrail.Bench;

/// <summary>
/// Frames of a real story run: level 6 driven by the autopilot with every upgrade of its car at 5,
/// measured over its busiest stretch (walking zombies ahead, ragdolls and debris lying about, joints,
/// sensors and the car). The run is driven to the stretch once; each iteration takes the next 60
/// frames of it, so the whole measurement stays inside the stretch.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: FramesPerIteration)]
public class StoryFrameBenchmark
{
    public const int FramesPerIteration = 60;

    /// <summary>Level 6 (the seventh car's level), one of the slowest to simulate.</summary>
    public const int Level = 6;

    /// <summary>Where the busiest stretch of the level starts, in seconds of the run.</summary>
    public const float StretchStart = 60;

    private const float Step = 1f / 60f;

    private GameRuntime runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        runtime = StoryRun(Level);
        for (var i = 0; i < StretchStart / Step; i++)
        {
            runtime.RunFrame(Step);
        }
    }

    [Benchmark]
    public void StoryFrame() => runtime.RunFrame(Step);

    /// <summary>A runtime showing a story run of <paramref name="level"/> on the autopilot, its car fully upgraded.</summary>
    public static GameRuntime StoryRun(int level)
    {
        var runtime = new GameRuntime(new GameLog(), seed: 1);
        var profile = new MemoryPreferences();
        profile.SetInt(ProfileKeys.open_cars, level);
        for (var kind = 0; kind < ProfileKeys.UpgradeKinds; kind++)
        {
            profile.SetInt(ProfileKeys.Upgrade(level, kind), 5);
        }

        runtime.Services.Set<IPreferences>(profile);
        runtime.Services.Set(new RunJournal());
        GameScreens.Register(runtime.Screens);
        GameScreens.Boot(runtime);
        Autopilot.Attach(runtime);
        runtime.Screens.Open(GameScreens.StoryName);
        return runtime;
    }
}
