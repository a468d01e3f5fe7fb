using Scenery.Runtime;

namespace Scenery.Tests;

public class NativeHeapTests
{
    [Fact]
    public void The_C_library_takes_the_large_block_setting_on_glibc_and_is_left_alone_elsewhere()
    {
        // glibc names itself in the process's maps; elsewhere (musl, another system) the call must be a no-op.
        var glibc = OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/maps").Contains("libc.so.6", StringComparison.Ordinal);
        Assert.Equal(glibc, NativeHeap.MapLargeBlocks());
    }
}
