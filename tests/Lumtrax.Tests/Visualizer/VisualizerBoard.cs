using System.Numerics;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Board;
using Lumtrax.Visualizer;

namespace Lumtrax.Tests.Visualizer;

/// <summary>The real main scene on a headless host at 1/60 s frames, with its preferences in a file of a
/// temp folder of its own; each frame first renders the frame's 800 samples of the mix, as the sound
/// device would.</summary>
internal sealed class VisualizerBoard : IDisposable
{
    public const int SampleRate = 48_000;
    public const int SamplesPerFrame = SampleRate / 60;

    private readonly string _dir = Directory.CreateTempSubdirectory("lumtrax-visualizer-").FullName;
    private readonly float[] _block = new float[2 * SamplesPerFrame];

    /// <param name="store">Fills the store before the scene first starts.</param>
    /// <param name="alter">Changes the built scene before it starts, on every load.</param>
    public VisualizerBoard(Action<Preferences>? store = null, Action<Lumtrax.Platform.Scenes.Scene>? alter = null)
    {
        PreferencesPath = Path.Combine(_dir, "config", "preferences");
        var preferences = new Preferences(PreferencesPath);
        store?.Invoke(preferences);
        Directory.CreateDirectory(Path.Combine(_dir, "data"));
        Engine = new Engine(new EngineOptions
        {
            Data = new DataFolder(Path.Combine(_dir, "data")),
            Preferences = preferences,
            Audio = new AudioMixer(SampleRate),
            Urls = Urls,
        });
        Engine.RegisterScene(MainScene.Index, scene =>
        {
            MainScene.Build(scene);
            alter?.Invoke(scene);
        });
        Host = new HeadlessHost(Engine);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public RecordingHostServices Urls { get; } = new();
    public string PreferencesPath { get; }

    /// <summary>The visualizer of the scene now loaded.</summary>
    public Vormelin V => Host.Object("Visualizer").Require<Vormelin>();

    public ParticleEmitter Beat => Host.Object("BeatParticles").Require<ParticleEmitter>();

    /// <summary>What a fresh look at the preferences file finds.</summary>
    public Preferences StoredNow() => new(PreferencesPath);

    public Vector3 ScaleOf(int bar) => V.soundBars[bar].Transform.LocalScale;

    public Vector3[] Scales() => V.soundBars.Select(b => b.Transform.LocalScale).ToArray();

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Audio.Render(_block);
            Host.Frames(1);
        }
    }

    public AudioSource PadSource(int pad) => Host.Object("PadSource" + pad.ToString(System.Globalization.CultureInfo.InvariantCulture)).Require<AudioSource>();

    /// <summary>Gives the pad a clip of sines centred in the given spectrum bins (bin 0: a constant) and
    /// presses the pad; it sounds from the next frame on.</summary>
    public void PlayTone(int pad, float seconds, params (int Bin, float Amplitude)[] parts) => PlayTone(pad, seconds, false, parts);

    /// <param name="spreadPhases">Each part starts at a phase of its own, so many loud parts together stay
    /// under full scale (the mix's limiter would otherwise turn them down).</param>
    public void PlayTone(int pad, float seconds, bool spreadPhases, params (int Bin, float Amplitude)[] parts)
    {
        PadSource(pad).Clip = Tone(seconds, spreadPhases, parts);
        Host.Press("Button" + pad.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public static AudioClip Tone(float seconds, params (int Bin, float Amplitude)[] parts) => Tone(seconds, false, parts);

    public static AudioClip Tone(float seconds, bool spreadPhases, params (int Bin, float Amplitude)[] parts)
    {
        int frames = (int)(seconds * SampleRate);
        var data = new float[frames];
        for (int k = 0; k < parts.Length; k++)
        {
            var (bin, amplitude) = parts[k];
            double step = 2 * Math.PI * bin / AudioMixer.SpectrumSize;
            // Schroeder's phases (pi k^2 / K): a flat sum of many parts with a low peak.
            double phase = spreadPhases ? Math.PI * k * k / parts.Length : 0;
            for (int n = 0; n < frames; n++) data[n] += (float)(amplitude * (bin == 0 ? 1 : Math.Sin(step * n + phase)));
        }
        var clip = AudioClip.Create("tone", frames, 1, SampleRate);
        clip.SetData(data, 0);
        return clip;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
