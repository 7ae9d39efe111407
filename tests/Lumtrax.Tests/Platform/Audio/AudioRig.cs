/*
 * Sets up an engine around a mixer that tests drive by hand, and supplies the clips and
 * measurements they need. The constructor passes the mixer to the engine and loads a scene, Source
 * puts a playable object into that scene, and Render pulls the next block out of the mixer. The
 * static helpers stand apart from any rig: some build clips with known samples, others split or
 * measure what was rendered.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.Platform.Audio;

/// <summary>An engine with one scene and its mixer, rendered by hand.</summary>
internal sealed class AudioRig
{
    public AudioRig(int sampleRate = 48_000)
    {
        Mixer = new AudioMixer(sampleRate);
        Engine = new Engine(new EngineOptions
        {
            Audio = Mixer,
            Data = new DataFolder(Path.Combine(Path.GetTempPath(), "lumtrax-audio-tests")),
            Preferences = new Preferences(),
            Log = new Log(),
        });
        Engine.RegisterScene(0, _ => { });
        // The scene is registered under 0 first, since this call loads it by that number; Scene
        // then relies on it being non-null.
        Engine.LoadScene(0);
    }

    public Engine Engine { get; }
    public AudioMixer Mixer { get; }
    public Lumtrax.Platform.Scenes.Scene Scene => Engine.Scene!;

    public (SceneObject Obj, AudioSource Source) Source(AudioClip? clip, string name = "Pad")
    {
        var obj = Scene.CreateObject(name);
        var source = obj.Add<AudioSource>();
        source.Clip = clip;
        return (obj, source);
    }

    /// <summary>Renders <paramref name="frames"/> frames; returns the interleaved stereo block.</summary>
    public float[] Render(int frames)
    {
        // Two values per frame, left then right, so Left picks the even indices and Right the odd
        // ones.
        var block = new float[2 * frames];
        Mixer.Render(block);
        return block;
    }

    public static float[] Left(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i]).ToArray();
    public static float[] Right(float[] stereo) => Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i + 1]).ToArray();

    /// <summary>A clip whose values are all distinct and non-zero, so any misplaced sample shows.</summary>
    public static AudioClip Ramp(int frames, int channels = 1, int frequency = 48_000)
    {
        var clip = AudioClip.Create("ramp", frames, channels, frequency);
        var data = new float[frames * channels];
        // Dividing by one more than the length keeps each magnitude below 1, and the sign
        // alternates: three values give 0.25, -0.5, 0.75.
        for (int i = 0; i < data.Length; i++) data[i] = (i + 1) / (float)(data.Length + 1) * (i % 2 == 0 ? 1 : -1);
        clip.SetData(data, 0);
        return clip;
    }

    public static AudioClip Sine(double hz, int frames, float amplitude = 1, int frequency = 48_000)
    {
        var clip = AudioClip.Create("sine", frames, 1, frequency);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / frequency));
        clip.SetData(data, 0);
        return clip;
    }

    public static AudioClip Impulse(int frames)
    {
        var clip = AudioClip.Create("impulse", frames, 1, 48_000);
        clip.SetData(new[] { 1f }, 0);
        return clip;
    }

    public static float Peak(ReadOnlySpan<float> values)
    {
        float p = 0;
        foreach (var v in values) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> values)
    {
        double sum = 0;
        // Widened before multiplying, so the square is taken in double precision.
        foreach (var v in values) sum += (double)v * v;
        return Math.Sqrt(sum / values.Length);
    }
}
