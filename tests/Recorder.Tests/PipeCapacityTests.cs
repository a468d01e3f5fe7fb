/*
 * Checks that PipeCapacity.Enlarge reports a size which a pipe really holds, by writing that many
 * bytes while nobody reads, and that it returns 0 for other streams.
 */
using System.IO.Pipes;
using Glimmerly.Recorder;

namespace Recorder.Tests;

public sealed class PipeCapacityTests
{
    [Fact]
    public async Task An_enlarged_pipe_takes_that_many_bytes_with_nobody_reading()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using var server = new AnonymousPipeServerStream(PipeDirection.Out);
        // Never read, but it has to stay open, as writing to a pipe without a reader fails instead
        // of waiting.
        using var client = new AnonymousPipeClientStream(PipeDirection.In, server.ClientSafePipeHandle);
        var capacity = PipeCapacity.Enlarge(server);
        // Linux pipes hold 65,536 bytes by default, so the number must be above that to show a
        // change.
        Assert.True(capacity > 1 << 16, $"the pipe holds {capacity} bytes");

        // A write larger than the pipe would block here, as no one reads the other end.
        var write = Task.Run(() => server.Write(new byte[capacity]));
        var first = await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == write, "the write waited for a reader");
        await write;
    }

    [Fact]
    public void A_stream_that_is_no_pipe_is_left_alone()
    {
        using var memory = new MemoryStream();
        Assert.Equal(0, PipeCapacity.Enlarge(memory));
    }
}
