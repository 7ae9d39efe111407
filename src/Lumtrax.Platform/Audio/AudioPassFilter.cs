using System.Runtime.CompilerServices;
using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>What the low-pass and the high-pass share: a resonant biquad with a cut-off 10 … 22000 Hz (5000) and a
/// resonance 1 … 10 (1 = no peak, −3 dB at the cut-off).</summary>
public abstract class AudioPassFilter : AudioFilter
{
    private float _cutoff = 5000, _resonance = 1;

    private protected AudioPassFilter() { }

    public float CutoffFrequency
    {
        get => _cutoff;
        set { _cutoff = FilterRanges.Clamp(value, 10, 22000, 5000); Changed(); }
    }

    private protected float Resonance => _resonance;

    private protected void SetResonance(float value, [CallerMemberName] string member = "")
    {
        _resonance = FilterRanges.Clamp(value, 1, 10, 1);
        Changed(member);
    }

    private protected abstract bool HighPass { get; }

    internal override FilterDsp CreateDsp(int sampleRate) => new BiquadDsp(sampleRate, HighPass);
    private protected override void Push() => ((BiquadDsp)Dsp!).Set(_cutoff, _resonance);
}
