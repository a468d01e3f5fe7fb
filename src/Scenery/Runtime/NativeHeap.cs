using System.Runtime.InteropServices;

namespace Scenery.Runtime;

/// <summary>
/// The C library's heap, which holds SkiaSharp's pixels, pictures and codecs. glibc serves a large block from
/// its heap instead of a mapping of its own once a block that size was freed (its threshold moves up to 32 MB),
/// and with frames drawn on many worker threads, each with an arena of its own, the freed decoded photos and
/// copies stayed resident in every arena: an export of 50 photos kept about 100 MB more than it used. A process
/// that draws on many threads fixes the threshold once at its start: blocks from 1 MB up are mapped on their
/// own and go back to the system when freed (measured: the same processor time). Elsewhere (another C library,
/// another system) nothing changes.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks this large (decoded photos, frame surfaces, copies) are mapped on their own.</summary>
    public const int OwnMappingBytes = 1 << 20;

    /// <summary>glibc's mallopt parameter for the size from which blocks are mapped on their own.</summary>
    private const int MmapThreshold = -3;

    /// <summary>Maps blocks from <paramref name="bytes"/> on their own; true when the C library took the setting.</summary>
    public static bool MapLargeBlocks(int bytes = OwnMappingBytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return MallOpt(MmapThreshold, Math.Max(1, bytes)) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
