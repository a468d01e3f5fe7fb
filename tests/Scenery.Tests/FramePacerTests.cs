using Scenery.Runtime;

namespace Scenery.Tests;

public sealed class FramePacerTests
{
    private const double Period = 1.0 / 60;

    /// <summary>A clock that moves only when a frame does work or the pacer sleeps.</summary>
    private sealed class FakeClock
    {
        public double Now;
        public readonly List<double> Sleeps = [];

        public FramePacer Pacer() => new(60, () => Now, deadline =>
        {
            Sleeps.Add(deadline - Now);
            Now = deadline;
        });
    }

    [Fact]
    public void Frames_a_little_over_the_period_are_won_back_and_the_rate_holds()
    {
        // Work of 10 ms with every third frame taking 20 ms: waiting a fixed time after each frame would
        // lose 3.3 ms every third frame; on the grid, 600 frames take 10 s.
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame();
        var start = clock.Now;
        for (var i = 0; i < 600; i++)
        {
            clock.Now += i % 3 == 1 ? 0.020 : 0.010;
            pacer.WaitForNextFrame();
        }

        Assert.Equal(10.0, clock.Now - start, 9);
        Assert.Equal(0, pacer.Resets);

        // The frame after a late one waits less: 20 ms is 3.33 ms late, so the next 10 ms frame waits 3.33 ms, not 6.67.
        Assert.Equal(Period - 0.010 - (0.020 - Period), clock.Sleeps[^1], 9);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.005)]
    [InlineData(0.016)]
    public void A_frame_done_early_sleeps_to_the_next_tick(double work)
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame();
        var before = clock.Now;
        clock.Now += work;
        Assert.Equal(Period - work, pacer.WaitForNextFrame(), 9);
        Assert.Equal(Period, clock.Now - before, 9);
    }

    [Fact]
    public void Falling_behind_by_up_to_two_periods_catches_up_and_more_starts_the_grid_again()
    {
        var clock = new FakeClock();
        var pacer = clock.Pacer();
        pacer.WaitForNextFrame();

        // 1.5 periods late: the next frames do not wait until they are back on the grid.
        clock.Now += 2.5 * Period;
        Assert.Equal(0, pacer.WaitForNextFrame());
        clock.Now += 0.001;
        Assert.Equal(0, pacer.WaitForNextFrame());
        clock.Now += 0.001;
        Assert.Equal((0.5 * Period) - 0.002, pacer.WaitForNextFrame(), 9);
        Assert.Equal(0, pacer.Resets);

        // A stall of half a second: the grid starts from its end, no burst of frames that do not wait.
        clock.Now += 0.5;
        Assert.Equal(0, pacer.WaitForNextFrame());
        Assert.Equal(1, pacer.Resets);
        var afterStall = clock.Now;
        clock.Now += 0.004;
        Assert.Equal(Period - 0.004, pacer.WaitForNextFrame(), 9);
        Assert.Equal(afterStall + Period, clock.Now, 9);
    }
}
