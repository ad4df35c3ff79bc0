using System.Runtime.InteropServices;

namespace Pebble.Desktop;

/// <summary>
/// Keeps big native blocks (decoded images, font atlases, the driver's texture copies) out of the C
/// heap on Linux. glibc serves a big block by a mapping of its own, but each time one is freed it
/// raises that threshold to the block's size, so after the first decoded image the later ones come
/// from the heap and stay resident once freed: the start peaked 6 MiB higher that way. What the
/// heap still holds free can be handed back at once (<see cref="Trim"/>).
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThresholdParameter = -3; // M_MMAP_THRESHOLD
    private const int MmapThreshold = 128 * 1024;  // glibc's own starting value, now kept

    private static bool _done;

    public static void KeepBigBlocksMapped()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { Mallopt(MmapThresholdParameter, MmapThreshold); }
        catch (DllNotFoundException) { }        // not glibc (musl): its heap works differently anyway
        catch (EntryPointNotFoundException) { }
    }

    /// <summary>Hands the C heap's free pages back to the system (glibc keeps them otherwise); about a millisecond.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
