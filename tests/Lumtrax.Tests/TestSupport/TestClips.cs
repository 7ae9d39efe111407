using Lumtrax.Platform.Audio;

namespace Lumtrax.Tests.TestSupport;

/// <summary>Pad clips at the mix's rate of 48 kHz, so their values reach the mix one for one.</summary>
internal static class TestClips
{
    /// <summary>A few values and then silence: a hit that begins exactly where it is played and is over
    /// within a frame.</summary>
    public static AudioClip Click(string name, float height)
    {
        var clip = AudioClip.Create(name, 480, 1, 48_000);
        clip.SetData([height, height / 2, height / 4], 0);
        return clip;
    }

    /// <summary>A sine of amplitude 0.25 that sounds for two seconds.</summary>
    public static AudioClip Tone(string name)
    {
        const int frames = 96_000;
        var clip = AudioClip.Create(name, frames, 1, 48_000);
        clip.SetData(Enumerable.Range(0, frames).Select(i => 0.25f * MathF.Sin(i * 0.05f)).ToArray(), 0);
        return clip;
    }
}
