using Lumtrax.Platform.Tasks;

namespace Lumtrax.Visualizer;

/// <summary>Waits a span of real time: the unscaled clock goes on under the global pause, so the beat
/// does too.</summary>
public sealed class WaitForRealSeconds : CustomWait
{
    // Frame steps summed on the clock carry rounding error: twelve frames of 1/60 s must count as 0.2 s.
    private const double Tolerance = 1e-6;

    private readonly GameClock _clock;
    // Double: a float end time would lose whole milliseconds after a day of running.
    private readonly double _endTime;

    public WaitForRealSeconds(GameClock clock, float seconds)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _endTime = clock.UnscaledTime + seconds;
    }

    public override bool KeepWaiting => _endTime - Tolerance > _clock.UnscaledTime;
}
