/*
 * Keeps a reverb preset and passes it to a ReverbDsp, which the source runs last of its filters.
 */
using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>Reverb by a named preset (Off by default: the sound passes unchanged).</summary>
public sealed class AudioReverbFilter : AudioFilter
{
    private AudioReverbPreset _preset = AudioReverbPreset.Off;

    public AudioReverbPreset ReverbPreset
    {
        get => _preset;
        set
        {
            // An enum value cast from a number that names no preset, such as 99, is stored as Off.
            _preset = Enum.IsDefined(value) ? value : AudioReverbPreset.Off;
            Changed();
        }
    }

    internal override FilterSlot Slot => FilterSlot.Reverb;
    internal override FilterDsp CreateDsp(int sampleRate) => new ReverbDsp(sampleRate);
    private protected override void Push() => ((ReverbDsp)Dsp!).Set(_preset);
}
