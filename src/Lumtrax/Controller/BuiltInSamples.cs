using System.Runtime.CompilerServices;
using Lumtrax.Platform.Audio;

namespace Lumtrax.Controller;

/// <summary>Loads the built-in samples by sample number and remembers which number each loaded clip is, so
/// whatever shows a clip (a pad's label) can name it without a table of its own to keep in step.</summary>
public static class BuiltInSamples
{
    private static readonly ConditionalWeakTable<AudioClip, StrongBox<int>> Numbers = new();

    /// <summary>A fresh clip of sample number <paramref name="sample"/>; null for a number outside 1 … 64
    /// and for a sample that cannot be read.</summary>
    public static AudioClip? Load(int sample)
    {
        if (!SampleNames.IsSample(sample)) return null;
        var clip = AudioClips.LoadResource(SampleNames.Resource(sample));
        if (clip is not null) Numbers.AddOrUpdate(clip, new StrongBox<int>(sample));
        return clip;
    }

    /// <summary>The sample number <paramref name="clip"/> was loaded as, or 0 when it is none of them.</summary>
    public static int NumberOf(AudioClip? clip) =>
        clip is not null && Numbers.TryGetValue(clip, out var number) ? number.Value : 0;
}
