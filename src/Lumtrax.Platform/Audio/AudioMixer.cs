namespace Lumtrax.Platform.Audio;

/// <summary>The output mix.</summary>
public sealed class AudioMixer
{
    public AudioMixer(int sampleRate = 48_000) => SampleRate = sampleRate;

    public int SampleRate { get; }
}
