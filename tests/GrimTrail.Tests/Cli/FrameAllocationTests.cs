using GrimTrail.Engine.Screens;
using GrimTrail.Engine.Ui;

namespace GrimTrail.Tests.Cli;

[Collection(FrameAllocationCollection.Name)]
public sealed class FrameAllocationTests : IDisposable
{
    private readonly CliFixture cli = new();

    [Fact]
    public void A_scripted_headless_run_allocates_nothing_per_frame_once_warm()
    {
        // A held name on a showing pedal, the Esc handling and the frame timer all work every frame.
        var script = cli.WriteFile("hold.txt", "0 hold Gas\n0 hold Nitro\n");

        long Allocated(string seconds)
        {
            // Each run starts on a fresh heap, so a collection that happens to fall inside one run (and the
            // caches it clears being filled again) does not pass for an allocation of its frames.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var result = cli.RunWith(PedalScreen, "--headless", "--screen", "Pedals", "--script", script, "--quit-after", seconds);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, result.ExitCode);
            return allocated;
        }

        Allocated("1");
        var shortRun = Allocated("2");
        var longRun = Allocated("12");

        // 600 more frames; a single allocation a frame would add several kilobytes.
        Assert.InRange(longRun - shortRun, -2048, 2048);
    }

    public void Dispose() => cli.Dispose();

    private static void PedalScreen(ScreenList screens) => screens.Add(91, "Pedals", screen =>
    {
        var canvas = screen.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        screen.CreateObject("GasPedal", canvas).AddComponent(new OnScreenButton { ButtonName = "Gas" });
        screen.CreateObject("btn_pause", canvas).AddComponent<UiButton>();
    });
}
