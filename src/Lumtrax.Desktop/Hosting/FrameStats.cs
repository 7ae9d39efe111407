using System.Globalization;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Desktop.Hosting;

/// <summary>Debug detail on the main thread's frames: how many ran, how long each one's work took (input,
/// the engine's frame, drawing; not the wait for the next frame), how many were drawn, what the thread
/// allocated, and the process's garbage collections with the longest pause they caused, written to the
/// log every <see cref="Period"/> seconds.</summary>
internal sealed class FrameStats(Log log, Func<GcCounters>? gc = null)
{
    public const double Period = 10;

    private readonly Func<GcCounters> _gc = gc ?? GcCounters.Now;
    private double _since = double.NaN, _workSum, _workMax;
    private int _frames, _drawn;
    private long _allocatedAtStart;
    private GcCounters _gcAtStart, _gcAtPeriod, _gcLast;
    private TimeSpan _pauseMax;

    /// <summary>One frame's work, in seconds, at wall time <paramref name="now"/>.</summary>
    public void Add(double now, double work, bool drawn)
    {
        if (double.IsNaN(_since))
        {
            _gcAtStart = _gcLast = _gc();
            Restart(now);
        }
        _frames++;
        if (drawn) _drawn++;
        _workSum += work;
        _workMax = Math.Max(_workMax, work);
        // Read every frame: the runtime keeps only the last collection's pause, and several may fall in
        // a period. A frame's pause is its collections' together, which bounds the longest of them.
        var gcNow = _gc();
        var pause = gcNow.Paused - _gcLast.Paused;
        if (pause > _pauseMax) _pauseMax = pause;
        _gcLast = gcNow;
        if (now - _since < Period) return;

        long allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        GcCounters period = gcNow - _gcAtPeriod, total = gcNow - _gcAtStart;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frames: {_frames} in {now - _since:0.0} s, {_drawn} drawn; work {_workSum / _frames * 1000:0.00} ms a frame on average, {_workMax * 1000:0.00} ms at most; {allocated / _frames} bytes allocated a frame, {period.Allocated} by the process in all; collections gen0/gen1/gen2 {period.Gen0}/{period.Gen1}/{period.Gen2} ({total.Gen0}/{total.Gen1}/{total.Gen2} since start), longest pause in one frame {_pauseMax.TotalMilliseconds:0.000} ms ({total.Paused.TotalMilliseconds:0.000} ms paused since start)"));
        Restart(now);
    }

    private void Restart(double now)
    {
        _since = now;
        _frames = _drawn = 0;
        _workSum = _workMax = 0;
        _pauseMax = TimeSpan.Zero;
        _gcAtPeriod = _gcLast;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }
}
