using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Benchmarks.Audio;

/// <summary>The board the mixer benchmarks play: 34 sources on one scene, each with all six filters (switched on or
/// off by kind), playing 60 s of noise from memory at volume 0.5, spread across the stereo field.</summary>
internal sealed class MixerBoard
{
    internal const int Count = 34;
    internal const int SampleRate = 48_000;

    private readonly AudioClip _clip;
    private readonly bool _spread;

    internal MixerBoard(int channels, float pitch, Func<string, bool> on, AudioReverbPreset preset, bool spread = true)
    {
        _spread = spread;
        Mixer = new AudioMixer(SampleRate);
        var engine = new Engine(new EngineOptions { Audio = Mixer, Data = new DataFolder(Path.GetTempPath()), Log = new Log() });
        var rng = new Random(1);
        _clip = AudioClip.Create("noise", 60 * SampleRate, channels, SampleRate);
        var data = new float[_clip.Samples * channels];
        for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() - 0.5);
        _clip.SetData(data, 0);

        engine.RegisterScene(0, scene =>
        {
            for (int i = 0; i < Count; i++)
            {
                var obj = scene.CreateObject("Pad" + i);
                var source = obj.Add<AudioSource>();
                source.Clip = _clip;
                source.Volume = 0.5f;
                source.Pitch = pitch;
                source.PanStereo = spread ? (i % 5 - 2) * 0.3f : 0;
                obj.Add(new AudioLowPassFilter { Enabled = on("lowpass"), CutoffFrequency = 5000 });
                obj.Add(new AudioHighPassFilter { Enabled = on("highpass"), CutoffFrequency = 100 });
                obj.Add(new AudioEchoFilter { Enabled = on("echo") });
                obj.Add(new AudioDistortionFilter { Enabled = on("distortion") });
                obj.Add(new AudioChorusFilter { Enabled = on("chorus") });
                obj.Add(new AudioReverbFilter { Enabled = on("reverb"), ReverbPreset = preset });
                Sources.Add(source);
            }
        });
        engine.LoadScene(0);
        Start();
    }

    internal AudioMixer Mixer { get; }

    internal List<AudioSource> Sources { get; } = [];

    internal IEnumerable<T> Filters<T>() where T : AudioFilter => Sources.Select(s => s.Owner.Require<T>());

    /// <summary>Spread, every source from its own place in the clip, so no two sound alike; else all from the start.</summary>
    internal void Start()
    {
        for (int i = 0; i < Sources.Count; i++)
        {
            Sources[i].TimeSamples = _spread ? i * 1000 : 0;
            Sources[i].Play();
        }
    }

    internal void Stop()
    {
        foreach (var source in Sources) source.Stop();
    }

    /// <summary>Plays on any source that reached its clip's end, so a long run keeps all of them sounding.</summary>
    internal void KeepPlaying()
    {
        foreach (var source in Sources)
            if (!source.IsPlaying) source.Play();
    }

    internal void Render(float[] block, int blocks)
    {
        for (int i = 0; i < blocks; i++) Mixer.Render(block);
    }
}
