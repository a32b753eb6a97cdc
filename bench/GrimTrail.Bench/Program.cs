using BenchmarkDotNet.Running;
using GrimTrail.Bench;

if (args is ["alloc", ..])
{
    // Counts a story run's allocation samples by type, to find where a frame's bytes go.
    AllocScan.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : StoryFrameBenchmark.Level);
    return;
}

if (args is ["scan", ..])
{
    // Prints the story run's load second by second, to find its busiest stretch.
    StoryScan.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : StoryFrameBenchmark.Level);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
