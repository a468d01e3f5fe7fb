using System.IO.Pipes;
using System.Runtime.InteropServices;

namespace Glimmerly.Recorder;

/// <summary>
/// The kernel's buffer of a pipe to ffmpeg. A Linux pipe holds 64 KB, so a 1.4 MB frame went over in about
/// twenty turns of writer and reader, each waiting for the other; with a buffer of a frame's size the writer
/// hands a whole frame over while ffmpeg still encodes the previous one. Elsewhere, or when the system's limit
/// (/proc/sys/fs/pipe-max-size) is lower, the pipe keeps the size it can have.
/// </summary>
internal static partial class PipeCapacity
{
    /// <summary>fcntl's command that sets a pipe's capacity (Linux).</summary>
    private const int SetPipeSize = 1031;

    /// <summary>The capacity asked for: a frame of 720 × 1280 in YUV 4:2:0 (1.38 MB) fits in about one.</summary>
    public const int Wanted = 1 << 20;

    /// <summary>Enlarges the pipe under <paramref name="stream"/>; the capacity it has then, or 0 when unchanged.</summary>
    public static int Enlarge(Stream stream, int bytes = Wanted)
    {
        if (!OperatingSystem.IsLinux() || stream is not PipeStream pipe)
        {
            return 0;
        }

        try
        {
            var fd = (int)pipe.SafePipeHandle.DangerousGetHandle();
            for (var size = bytes; size >= 1 << 16; size /= 2)
            {
                var got = Fcntl(fd, SetPipeSize, size);
                if (got > 0)
                {
                    return got;
                }
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }

        return 0;
    }

    [LibraryImport("libc", EntryPoint = "fcntl")]
    private static partial int Fcntl(int fd, int command, int argument);
}
