namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Whether a filter with memory (echo, chorus, reverb) still rings after its input went quiet: it rings
/// from the first block at or above the silence level until the quiet has lasted longer than the filter can
/// still give anything back.</summary>
internal struct TailTracker
{
    /// <summary>Below this (−120 dBFS) a tail counts as died away.</summary>
    internal const float Silence = 1e-6f;

    private int _quiet;

    internal bool Ringing { get; private set; }

    /// <summary>After a block of <paramref name="frames"/> whose loudest value was <paramref name="peak"/>; true
    /// when the tail has just died away, after <paramref name="tailFrames"/> quiet frames, and the filter's state
    /// can be forgotten.</summary>
    internal bool Died(float peak, int frames, int tailFrames)
    {
        if (peak >= Silence)
        {
            _quiet = 0;
            Ringing = true;
            return false;
        }
        if (!Ringing || (_quiet += frames) <= tailFrames) return false;
        Reset();
        return true;
    }

    /// <summary>The state was forgotten: the quiet counts from here.</summary>
    internal void RestartCount() => _quiet = 0;

    internal void Reset()
    {
        _quiet = 0;
        Ringing = false;
    }
}
