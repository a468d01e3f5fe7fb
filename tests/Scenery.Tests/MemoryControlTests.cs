using Scenery.Runtime;

namespace Scenery.Tests;

public sealed class MemoryControlTests
{
    [Fact]
    public void RequestsRightAfterAFullCollectionAreLeftOutUnlessSomethingNewCouldBeFree()
    {
        long allocated = 0;
        var now = TimeSpan.Zero;
        var memory = new MemoryControl(() => allocated, () => now);
        memory.Collect();
        memory.Collect();
        memory.ClearAssetCache();
        now += TimeSpan.FromMilliseconds(10);
        allocated += MemoryControl.RepeatAllowanceBytes - 1;
        memory.Collect();
        Assert.Equal((1, 2), (memory.Collections, memory.RepeatsLeftOut));

        // A megabyte allocated since the last collection could be garbage now.
        allocated += 1;
        memory.Collect();
        Assert.Equal(2, memory.Collections);

        // So could what an emptied cache held.
        memory.RegisterCache(() => { });
        memory.ClearAssetCache();
        memory.Collect();
        Assert.Equal(3, memory.Collections);

        // And anything dropped once the window has passed.
        now += MemoryControl.RepeatWindow;
        memory.Collect();
        Assert.Equal((4, 2), (memory.Collections, memory.RepeatsLeftOut));
    }
}
