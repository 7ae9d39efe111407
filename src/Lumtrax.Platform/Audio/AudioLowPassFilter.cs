namespace Lumtrax.Platform.Audio;

/// <summary>Resonant low-pass: cut-off 10 … 22000 Hz (5000), resonance 1 … 10 (1 = no peak, −3 dB at the cut-off).</summary>
public sealed class AudioLowPassFilter : AudioPassFilter
{
    public float LowpassResonanceQ
    {
        get => Resonance;
        set => SetResonance(value);
    }

    internal override FilterSlot Slot => FilterSlot.LowPass;
    private protected override bool HighPass => false;
}
