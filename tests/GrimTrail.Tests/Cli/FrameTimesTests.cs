/*
 * Compares the frame-time summary, which is counted in buckets, with exact percentiles taken from
 * the sorted samples, and checks that counting allocates nothing. The percentiles may be off by a
 * bucket's width, but the maximum must match to three decimals.
 */
using GrimTrail.Desktop;

namespace GrimTrail.Tests.Cli;

public sealed class FrameTimesTests
{
    /// <summary>
    /// The hitch case has 990 + 9 + 1 = 1000 frames, so its 99th percentile is rank 990, the last
    /// 0.4; neither 3.0 nor 120 may show in it.
    /// </summary>
    public static TheoryData<string, double[]> Cases => new()
    {
        { "one frame", [16.7] },
        { "steady with a hitch", [.. Enumerable.Repeat(0.4, 990), .. Enumerable.Repeat(3.0, 9), 120.0] },
        { "spread out", [.. Enumerable.Range(1, 5000).Select(i => i * 0.0137)] },
        { "below the first bucket", [0.0001, 0.0002, 0.0004] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_median_and_99th_percentile_lie_within_a_bucket_of_the_exact_ones_and_the_longest_is_exact(string what, double[] frames)
    {
        var times = new FrameTimes();
        foreach (var frame in frames)
        {
            times.Add(frame);
        }

        var summary = times.Summary();
        var sorted = frames.Order().ToArray();
        AssertNear(Exact(sorted, 0.50), summary.P50, what);
        AssertNear(Exact(sorted, 0.99), summary.P99, what);
        Assert.Equal(Math.Round(sorted[^1], 3), summary.Max);
    }

    [Fact]
    public void Memory_stays_flat_however_many_frames_are_counted()
    {
        var times = new FrameTimes();
        // A first call before measuring keeps one-time costs out of the count, and makes the total
        // 200,001.
        times.Add(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200_000; i++)
        {
            times.Add(i % 50 * 0.1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200_001, times.Count);
        Assert.Equal(new FrameMilliseconds(0, 0, 0), new FrameTimes().Summary());
    }

    /// <summary>
    /// Nearest rank: for one frame, 0.50 rounds up to rank 1, which is index 0.
    /// </summary>
    private static double Exact(double[] sorted, double fraction)
        => sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static void AssertNear(double exact, double reported, string what)
    {
        // One bucket's width either way, and the rounding to the microsecond.
        var bucket = Math.Max(exact, FrameTimes.SmallestMilliseconds) * (FrameTimes.BucketGrowth - 1);
        Assert.True(Math.Abs(reported - exact) <= bucket + 0.0011, $"{what}: {reported} against exact {exact}");
    }
}
