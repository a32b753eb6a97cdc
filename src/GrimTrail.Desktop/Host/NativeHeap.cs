using System.Runtime.InteropServices;

namespace GrimTrail.Desktop.Host;

/// <summary>
/// Hands the C library's free heap memory back to the system. The pictures, fonts and sounds made on
/// worker threads at boot, and each screen's build, leave freed blocks in the C allocator's per-thread
/// arenas, which it keeps for later allocations that mostly never come. Only with the GNU C library
/// (Linux); anywhere else, or where it has no such call, nothing is done.
/// </summary>
internal static partial class NativeHeap
{
    private static int unavailable = OperatingSystem.IsLinux() ? 0 : 1;
    private static int queued;

    /// <summary>Trims on a worker thread, off the frame; a trim already queued covers this one.</summary>
    public static void TrimSoon()
    {
        if (Volatile.Read(ref unavailable) != 0 || Interlocked.Exchange(ref queued, 1) != 0)
        {
            return;
        }

        ThreadPool.UnsafeQueueUserWorkItem(
            static _ =>
            {
                Volatile.Write(ref queued, 0);
                Trim();
            },
            null);
    }

    /// <summary>Trims now, on this thread; true when the C library could be asked.</summary>
    public static bool Trim()
    {
        if (Volatile.Read(ref unavailable) != 0)
        {
            return false;
        }

        try
        {
            _ = MallocTrim(0);
            return true;
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref unavailable, 1);
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
