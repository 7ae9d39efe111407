using Lumtrax.Desktop.Hosting;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.Desktop.Hosting;

public class FrameStatsTests
{
    private const double Frame = 1.0 / 60;

    /// <summary>Counters the test moves by hand, as collections would.</summary>
    private sealed class FakeGc
    {
        public GcCounters Now = new(100, 20, 3, TimeSpan.FromMilliseconds(500), 1 << 30);

        public void Collect(int generation, double milliseconds) =>
            Now = Now with
            {
                Gen0 = Now.Gen0 + 1, Gen1 = Now.Gen1 + (generation >= 1 ? 1 : 0), Gen2 = Now.Gen2 + (generation >= 2 ? 1 : 0),
                Paused = Now.Paused + TimeSpan.FromMilliseconds(milliseconds),
            };

        public void Allocate(long bytes) => Now = Now with { Allocated = Now.Allocated + bytes };
    }

    // Time counted in whole frames, so ten seconds of them end exactly on the period.
    private static void Run(FrameStats stats, ref int frame, int frames, Action<int>? during = null)
    {
        for (int i = 0; i < frames; i++)
        {
            during?.Invoke(i);
            stats.Add(frame++ * Frame, 0.002, drawn: i % 2 == 0);
        }
    }

    [Fact]
    public void Each_line_counts_the_periods_collections_by_generation_and_since_start_with_the_longest_frame_pause()
    {
        var log = new Log();
        var gc = new FakeGc();
        var stats = new FrameStats(log, () => gc.Now);
        int frame = 300;

        // Collections and allocations before the first frame belong to no period.
        gc.Collect(2, 40);
        gc.Allocate(5000);
        Run(stats, ref frame, 601, i =>
        {
            if (i > 0) gc.Allocate(100);
            if (i == 100) gc.Collect(0, 0.3);
            if (i == 200) gc.Collect(1, 0.9);
            // Two in one frame: the frame stood still for both.
            if (i == 300) { gc.Collect(0, 0.6); gc.Collect(0, 0.7); }
        });
        var first = Assert.Single(log.Lines).Text;
        Assert.Contains("frames: 601 in 10.0 s, 301 drawn", first);
        Assert.Contains("60000 by the process in all;", first);
        Assert.Contains("collections gen0/gen1/gen2 4/1/0 (4/1/0 since start)", first);
        Assert.Contains("longest pause in one frame 1.300 ms (2.500 ms paused since start)", first);

        // A quiet period shows none of its own and keeps the count since start; its longest pause is its own.
        Run(stats, ref frame, 600);
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains(" 0 by the process in all; collections gen0/gen1/gen2 0/0/0 (4/1/0 since start), longest pause in one frame 0.000 ms (2.500 ms paused since start)", log.Lines[1].Text);

        Run(stats, ref frame, 600, i => { if (i == 5) gc.Collect(2, 6.25); });
        Assert.Equal(3, log.Lines.Count);
        Assert.Contains("collections gen0/gen1/gen2 1/1/1 (5/2/1 since start), longest pause in one frame 6.250 ms (8.750 ms paused since start)", log.Lines[2].Text);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing_with_the_runtimes_own_counters()
    {
        var stats = new FrameStats(new Log());
        int frame = 0;
        // Past the first line, so the once-a-period formatting is out of the measured frames.
        Run(stats, ref frame, 700);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(stats, ref frame, 300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
