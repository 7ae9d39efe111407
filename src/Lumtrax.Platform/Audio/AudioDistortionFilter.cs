/*
 * Keeps a clamped distortion level and hands it to the DSP object that the source runs between
 * echo and chorus.
 */
using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>Distortion: level 0 … 1 (0.5).</summary>
public sealed class AudioDistortionFilter : AudioFilter
{
    private float _level = 0.5f;

    public float DistortionLevel { get => _level; set { _level = FilterRanges.Clamp(value, 0, 1, 0.5f); Changed(); } }

    internal override FilterSlot Slot => FilterSlot.Distortion;
    internal override FilterDsp CreateDsp(int sampleRate) => new DistortionDsp(sampleRate);
    /// <summary>
    /// Dsp is set by now, because the base pushes only after CreateDsp.
    /// </summary>
    private protected override void Push() => ((DistortionDsp)Dsp!).Set(_level);
}
