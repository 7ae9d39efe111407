using System.Diagnostics;
using Lumtrax.Desktop.Native;

namespace Lumtrax.Desktop.Hosting;

/// <summary>Holds frames to the target rate by sleeping until each frame's deadline on a fixed grid, so a
/// frame that starts a little late is followed by one that starts a little early and the rate holds on
/// average. A frame more than one period late starts a new grid instead of a burst of catching up.</summary>
internal sealed class FramePacer
{
    private const int Monotonic = 1, AbsoluteTime = 1;
    private long _next;

    /// <summary>Waits for the next frame's start; a rate of 0 or less does not wait.</summary>
    public void Wait(int frameRate)
    {
        if (frameRate <= 0)
        {
            _next = 0;
            return;
        }
        long period = 1_000_000_000L / frameRate;
        long now = Now();
        if (_next == 0 || now - _next > period)
        {
            _next = now + period;
            return;
        }
        Sleep(_next);
        _next += period;
    }

    private static long Now()
    {
        if (!OperatingSystem.IsLinux()) return Stopwatch.GetTimestamp() * (1_000_000_000L / Stopwatch.Frequency);
        Libc.ClockGetTime(Monotonic, out var t);
        return t.Seconds * 1_000_000_000L + t.Nanoseconds;
    }

    private static void Sleep(long deadline)
    {
        if (OperatingSystem.IsLinux())
        {
            var at = new Libc.TimeSpec { Seconds = deadline / 1_000_000_000L, Nanoseconds = deadline % 1_000_000_000L };
            // Interrupted by a signal, it returns early; the next frame is then merely early.
            Libc.ClockNanosleep(Monotonic, AbsoluteTime, at, 0);
            return;
        }
        long wait = deadline - Now();
        if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait / 100));
    }
}
