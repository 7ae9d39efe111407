using System.Globalization;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Desktop.Hosting;

/// <summary>Debug detail on the main thread's frames: how many ran, how long each one's work took (input,
/// the engine's frame, drawing; not the wait for the next frame), how many were drawn, and what the
/// thread allocated, written to the log every <see cref="Period"/> seconds.</summary>
internal sealed class FrameStats(Log log)
{
    public const double Period = 10;

    private double _since = double.NaN, _workSum, _workMax;
    private int _frames, _drawn;
    private long _allocatedAtStart;

    /// <summary>One frame's work, in seconds, at wall time <paramref name="now"/>.</summary>
    public void Add(double now, double work, bool drawn)
    {
        if (double.IsNaN(_since)) Restart(now);
        _frames++;
        if (drawn) _drawn++;
        _workSum += work;
        _workMax = Math.Max(_workMax, work);
        if (now - _since < Period) return;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frames: {_frames} in {now - _since:0.0} s, {_drawn} drawn; work {_workSum / _frames * 1000:0.00} ms a frame on average, {_workMax * 1000:0.00} ms at most; {allocated / _frames} bytes allocated a frame"));
        Restart(now);
    }

    private void Restart(double now)
    {
        _since = now;
        _frames = _drawn = 0;
        _workSum = _workMax = 0;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }
}
