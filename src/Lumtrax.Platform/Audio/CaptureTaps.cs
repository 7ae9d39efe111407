namespace Lumtrax.Platform.Audio;

/// <summary>The listeners on the final mix (the recorder's capture). The main thread adds and removes them; the
/// audio thread hands each one every block.</summary>
internal sealed class CaptureTaps
{
    private readonly object _gate = new();
    private volatile CaptureTap[] _taps = [];

    internal void Add(CaptureTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        lock (_gate) _taps = [.. _taps, tap];
    }

    internal void Remove(CaptureTap tap)
    {
        lock (_gate)
        {
            var list = _taps.ToList();
            list.Remove(tap);
            _taps = list.ToArray();
        }
    }

    /// <summary>Audio thread.</summary>
    internal void Feed(ReadOnlySpan<float> stereo)
    {
        foreach (var tap in _taps)
        {
            try
            {
                tap(stereo, 2);
            }
            catch (Exception)
            {
                // A failing listener must not take the sound down with it.
            }
        }
    }
}
