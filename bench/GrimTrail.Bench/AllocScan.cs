/*
 * Samples which types a story run allocates by listening to the runtime's own event source while
 * frames are stepped. Run turns counting on after 600 frames, and the event callback tallies type
 * names only while that flag is set. Both sides take the lock on the tally, since Run sorts it at
 * the end to print the 20 largest counts.
 */
using System.Diagnostics.Tracing;
using System.Globalization;

namespace GrimTrail.Bench;

/// <summary>
/// Drives a story run and counts, by type, the runtime's allocation samples (one about every 100 KB)
/// over its frames after the first ten seconds: where a story frame's bytes go.
/// </summary>
internal sealed class AllocScan : EventListener
{
    private const int RuntimeGcKeyword = 0x1;

    private readonly Dictionary<string, long> byType = [];
    /// <summary>
    /// Volatile because the frame loop sets it while runtime events may be delivered on another
    /// thread.
    /// </summary>
    private volatile bool counting;

    public static void Run(int level)
    {
        using var scan = new AllocScan();
        var runtime = StoryFrameBenchmark.StoryRun(level);
        for (var frame = 0; frame < 120 * 60 && runtime.Screens.CurrentName == "Game"; frame++)
        {
            scan.counting = frame >= 10 * 60;
            runtime.RunFrame(1f / 60f);
        }

        scan.counting = false;
        lock (scan.byType)
        {
            foreach (var (type, samples) in scan.byType.OrderByDescending(entry => entry.Value).Take(20))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{samples,6}  {type}"));
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)RuntimeGcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        // The prefix match accepts the event name with whatever version suffix the runtime adds.
        if (!counting || eventData.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal)
            || eventData.PayloadNames is not { } names || eventData.Payload is not { } payload)
        {
            return;
        }

        var index = names.IndexOf("TypeName");
        // A missing or non-string type name is counted under "?", so the sample still shows in the
        // totals.
        var type = index >= 0 ? payload[index] as string ?? "?" : "?";
        lock (byType)
        {
            byType[type] = byType.GetValueOrDefault(type) + 1;
        }
    }
}
