/*
 * Keeps four echo settings on the main thread and, once the component is attached, passes them to
 * an EchoDsp that runs after the pass filters.
 */
using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>Echo: delay 10 … 5000 ms (500), decay ratio 0 … 1 (0.5; 1 never decays, 0 repeats once), wet and dry
/// mix 0 … 1 (1, 1).</summary>
public sealed class AudioEchoFilter : AudioFilter
{
    private float _delay = 500, _decay = 0.5f, _wet = 1, _dry = 1;

    /// <summary>
    /// Out-of-range values are stored clamped, so setting 6000 reads back 5000.
    /// </summary>
    public float Delay { get => _delay; set { _delay = FilterRanges.Clamp(value, 10, 5000, 500); Changed(); } }
    public float DecayRatio { get => _decay; set { _decay = FilterRanges.Clamp(value, 0, 1, 0.5f); Changed(); } }
    public float WetMix { get => _wet; set { _wet = FilterRanges.Clamp(value, 0, 1, 1); Changed(); } }
    public float DryMix { get => _dry; set { _dry = FilterRanges.Clamp(value, 0, 1, 1); Changed(); } }

    internal override FilterSlot Slot => FilterSlot.Echo;
    internal override FilterDsp CreateDsp(int sampleRate) => new EchoDsp(sampleRate);
    /// <summary>
    /// The four values go over in one call, so changing one setting resends the others.
    /// </summary>
    private protected override void Push() => ((EchoDsp)Dsp!).Set(_delay, _decay, _wet, _dry);
}
