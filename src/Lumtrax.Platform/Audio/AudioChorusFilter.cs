/*
 * Holds the settings of a chorus effect as plain fields and hands them to a ChorusDsp, which does
 * the sound work: a setter clamps and stores its value, then calls Changed, and Push passes the
 * whole set on.
 */
using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>Chorus: dry mix and three wet mixes 0 … 1 (0.5 each), delay 0.1 … 100 ms (40), rate 0 … 20 Hz (0.8),
/// depth 0 … 1 (0.03). The three taps' LFOs run 90° apart.</summary>
public sealed class AudioChorusFilter : AudioFilter
{
    private float _dry = 0.5f, _wet1 = 0.5f, _wet2 = 0.5f, _wet3 = 0.5f, _delay = 40, _rate = 0.8f, _depth = 0.03f;

    /// <summary>
    /// Stored before Changed runs, so a push made from there reads the new value.
    /// </summary>
    public float DryMix { get => _dry; set { _dry = FilterRanges.Clamp(value, 0, 1, 0.5f); Changed(); } }
    public float WetMix1 { get => _wet1; set { _wet1 = FilterRanges.Clamp(value, 0, 1, 0.5f); Changed(); } }
    public float WetMix2 { get => _wet2; set { _wet2 = FilterRanges.Clamp(value, 0, 1, 0.5f); Changed(); } }
    public float WetMix3 { get => _wet3; set { _wet3 = FilterRanges.Clamp(value, 0, 1, 0.5f); Changed(); } }
    public float Delay { get => _delay; set { _delay = FilterRanges.Clamp(value, 0.1f, 100, 40); Changed(); } }
    public float Rate { get => _rate; set { _rate = FilterRanges.Clamp(value, 0, 20, 0.8f); Changed(); } }
    public float Depth { get => _depth; set { _depth = FilterRanges.Clamp(value, 0, 1, 0.03f); Changed(); } }

    internal override FilterSlot Slot => FilterSlot.Chorus;
    internal override FilterDsp CreateDsp(int sampleRate) => new ChorusDsp(sampleRate);
    /// <summary>
    /// Dsp must already be the ChorusDsp from CreateDsp, or this throws. The arguments are all
    /// floats, so a swapped pair would still compile.
    /// </summary>
    private protected override void Push() => ((ChorusDsp)Dsp!).Set(_dry, _wet1, _wet2, _wet3, _delay, _rate, _depth);
}
