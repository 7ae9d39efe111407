namespace Lumtrax.Platform.Audio;

/// <summary>Resonant high-pass: cut-off 10 … 22000 Hz (5000), resonance 1 … 10 (1 = no peak, −3 dB at the cut-off).</summary>
public sealed class AudioHighPassFilter : AudioPassFilter
{
    public float HighpassResonanceQ
    {
        get => Resonance;
        set => SetResonance(value);
    }

    internal override FilterSlot Slot => FilterSlot.HighPass;
    private protected override bool HighPass => true;
}
