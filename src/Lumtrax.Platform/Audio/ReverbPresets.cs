namespace Lumtrax.Platform.Audio;

/// <summary>The published environmental-reverb values of each preset (density, diffusion, gain, gain HF, decay
/// time and HF ratio, reflections and late gain and delay, echo and modulation time and depth, air absorption
/// gain HF and the HF limit). All of them leave gain LF and the decay LF ratio at 1, with the HF reference at
/// 5 kHz and the LF reference at 250 Hz.</summary>
internal readonly record struct ReverbValues(
    float Density, float Diffusion, float Gain, float GainHf, float DecayTime, float DecayHfRatio,
    float ReflectionsGain, float ReflectionsDelay, float LateGain, float LateDelay,
    float EchoTime, float EchoDepth, float ModulationTime, float ModulationDepth,
    float AirAbsorptionGainHf, bool DecayHfLimit)
{
    private const double SpeedOfSound = 343.3;   // m/s

    /// <summary>Seconds to fall 60 dB at the HF reference: the decay time times the HF ratio (a ratio above 1
    /// taken as 1); with the HF limit, no longer than air absorption lets a sound travel before it has lost 60 dB.</summary>
    internal double HfDecayTime
    {
        get
        {
            double t = DecayTime * Math.Min(DecayHfRatio, 1.0);
            if (!DecayHfLimit || AirAbsorptionGainHf >= 1) return t;
            return Math.Min(t, -3 / (Math.Log10(AirAbsorptionGainHf) * SpeedOfSound));
        }
    }
}

internal static class ReverbPresets
{
    private const float Air = 0.9943f;

    internal static ReverbValues Get(AudioReverbPreset preset) => preset switch
    {
        AudioReverbPreset.Dizzy => new(0.3645f, 0.60f, 0.3162f, 0.6310f, 17.23f, 0.56f, 0.1392f, 0.020f, 0.4937f, 0.030f, 0.25f, 1.00f, 0.81f, 0.31f, Air, false),
        AudioReverbPreset.Drugged => new(0.4287f, 0.50f, 0.3162f, 1.0000f, 8.39f, 1.39f, 0.8760f, 0.002f, 3.1081f, 0.030f, 0.25f, 0.00f, 0.25f, 1.00f, Air, false),
        AudioReverbPreset.Hallway => new(0.3645f, 1.00f, 0.3162f, 0.7079f, 1.49f, 0.59f, 0.2458f, 0.007f, 1.6615f, 0.011f, 0.25f, 0.00f, 0.25f, 0.00f, Air, true),
        AudioReverbPreset.SewerPipe => new(0.3071f, 0.80f, 0.3162f, 0.3162f, 2.81f, 0.14f, 1.6387f, 0.014f, 3.2471f, 0.021f, 0.25f, 0.00f, 0.25f, 0.00f, Air, true),
        AudioReverbPreset.Stoneroom => new(1.0000f, 1.00f, 0.3162f, 0.7079f, 2.31f, 0.64f, 0.4411f, 0.012f, 1.1003f, 0.017f, 0.25f, 0.00f, 0.25f, 0.00f, Air, true),
        AudioReverbPreset.Psychotic => new(0.0625f, 0.50f, 0.3162f, 0.8404f, 7.56f, 0.91f, 0.4864f, 0.020f, 2.4378f, 0.030f, 0.25f, 0.00f, 4.00f, 1.00f, Air, false),
        AudioReverbPreset.Bathroom => new(0.1715f, 1.00f, 0.3162f, 0.2512f, 1.49f, 0.54f, 0.6531f, 0.007f, 3.2734f, 0.011f, 0.25f, 0.00f, 0.25f, 0.00f, Air, true),
        _ => default,
    };
}
