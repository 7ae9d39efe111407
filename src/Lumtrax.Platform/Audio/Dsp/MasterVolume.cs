namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The mix's overall gain: set by the main thread, reached by the audio thread across the next block,
/// so a slider never zips.</summary>
internal sealed class MasterVolume
{
    private volatile float _target = 1;
    private float _applied = 1;

    /// <summary>0 … 1.</summary>
    internal float Value
    {
        get => _target;
        set => _target = FilterRanges.Clamp(value, 0, 1, 1);
    }

    /// <summary>Audio thread.</summary>
    internal void Apply(Span<float> stereo, int frames)
    {
        float from = _applied, to = _target;
        if (from != to)
        {
            Kernels.Ramp(stereo, frames, from, to);
            _applied = to;
        }
        else if (to != 1) Kernels.Scale(stereo[..(2 * frames)], to);
    }
}
