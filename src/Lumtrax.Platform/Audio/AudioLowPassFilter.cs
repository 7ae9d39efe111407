using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>Resonant low-pass: cut-off 10 … 22000 Hz (5000), resonance 1 … 10 (1 = no peak, −3 dB at the cut-off).</summary>
public sealed class AudioLowPassFilter : AudioFilter
{
    private float _cutoff = 5000, _resonance = 1;

    public float CutoffFrequency
    {
        get => _cutoff;
        set { _cutoff = FilterRanges.Clamp(value, 10, 22000, 5000); Changed(); }
    }

    public float LowpassResonanceQ
    {
        get => _resonance;
        set { _resonance = FilterRanges.Clamp(value, 1, 10, 1); Changed(); }
    }

    internal override FilterSlot Slot => FilterSlot.LowPass;
    internal override FilterDsp CreateDsp(int sampleRate) => new BiquadDsp(sampleRate, highPass: false);
    private protected override void Push() => ((BiquadDsp)Dsp!).Set(_cutoff, _resonance);
}
