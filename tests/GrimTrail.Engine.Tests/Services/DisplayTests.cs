/*
 * Checks how a requested window size is matched to a monitor: HeadlessDisplay.SizesWithin lists
 * the sizes for a given monitor, and Display.Nearest picks one from that list.
 */
using GrimTrail.Engine.Services;

namespace GrimTrail.Engine.Tests.Services;

public sealed class DisplayTests
{
    [Theory]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1300, 730, 1280, 720)]
    [InlineData(5000, 3000, 1920, 1080)]
    [InlineData(100, 100, 1024, 576)]
    [InlineData(1024, 770, 1024, 768)]
    public void A_size_the_monitor_does_not_offer_falls_back_to_the_nearest_it_does(int width, int height, int nearWidth, int nearHeight)
    {
        // The list runs from 1024x576 to the monitor's own 1920x1080, so 100x100 is raised to the
        // first and 5000x3000 lowered to the second.
        var sizes = HeadlessDisplay.SizesWithin(new DisplaySize(1920, 1080));

        Assert.Equal(new DisplaySize(nearWidth, nearHeight), Display.Nearest(sizes, new DisplaySize(width, height)));
    }

    [Fact]
    public void The_sizes_offered_fit_the_monitor_smallest_first_and_include_its_own()
    {
        var sizes = HeadlessDisplay.SizesWithin(new DisplaySize(1700, 1000));

        Assert.All(sizes, size => Assert.True(size.Width <= 1700 && size.Height <= 1000, size.ToString()));
        Assert.Equal(new DisplaySize(1024, 576), sizes[0]);
        Assert.Equal(new DisplaySize(1700, 1000), sizes[^1]);
        // A monitor smaller than 1024x576 still gets one entry, its own size.
        Assert.Equal([new DisplaySize(320, 200)], HeadlessDisplay.SizesWithin(new DisplaySize(320, 200)));
    }
}
