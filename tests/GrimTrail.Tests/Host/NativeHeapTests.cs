using GrimTrail.Desktop.Host;

namespace GrimTrail.Tests.Host;

public sealed class NativeHeapTests
{
    /// <summary>The C library is found by the name and entry point the window asks for (a wrong one would trim nothing, silently).</summary>
    [Fact]
    public void The_C_heap_is_trimmed_on_Linux_and_left_alone_elsewhere()
    {
        Assert.Equal(OperatingSystem.IsLinux(), NativeHeap.Trim());
        NativeHeap.TrimSoon();
    }
}
