using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Storage;
using Lumtrax.Scene;

namespace Lumtrax.Tests.Scene;

/// <summary>The real main scene on a headless host at 1/60 s frames, with its data folder in a temp dir
/// and the mixer rendered by hand.</summary>
internal sealed class Board : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lumtrax-board-" + Guid.NewGuid().ToString("N"));

    public Board(int sampleRate = 48_000, Action<Lumtrax.Platform.Scenes.Scene>? alter = null)
    {
        Directory.CreateDirectory(_dir);
        Engine = new Engine(new EngineOptions { Data = new DataFolder(_dir), Audio = new AudioMixer(sampleRate) });
        if (alter is null) MainScene.Register(Engine);
        else Engine.RegisterScene(MainScene.Index, scene => { MainScene.Build(scene); alter(scene); });
        Host = new HeadlessHost(Engine);
        C = Host.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public SequencerEngineScript C { get; }

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void Frames(int n = 1) => Host.Frames(n);

    public void Click(string name) => Host.Click(name);

    public void PressPad(int pad) => Host.Click("Button" + N(pad));

    /// <summary>Renders <paramref name="frames"/> stereo frames of the mix.</summary>
    public float[] Render(int frames)
    {
        var block = new float[2 * frames];
        Engine.Audio.Render(block);
        return block;
    }

    /// <summary>The first <paramref name="frames"/> frames of a clip as the mix plays it at unit gain, centre pan.</summary>
    public static float[] AsStereo(AudioClip clip, int frames, int fromFrame = 0)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        var stereo = new float[2 * frames];
        for (int f = 0; f < frames && fromFrame + f < clip.Samples; f++)
        {
            int at = (fromFrame + f) * clip.Channels;
            stereo[2 * f] = data[at];
            stereo[2 * f + 1] = clip.Channels == 1 ? data[at] : data[at + 1];
        }
        return stereo;
    }

    /// <summary>Step tasks of the pad pending now, over all 30 names.</summary>
    public int PendingSteps(int pad)
    {
        int count = 0;
        for (int k = 1; k <= SequencerEngineScript.StepCount; k++)
            count += Host.Scene.Tasks.CountPending(C, SequencerEngineScript.StepTaskName(pad, k));
        return count;
    }

    public int PendingAt(int pad, int step) => Host.Scene.Tasks.CountPending(C, SequencerEngineScript.StepTaskName(pad, step));

    /// <summary>Mixer mode on, then a press on the pad: its sequencer panel opens.</summary>
    public void OpenPanel(int pad)
    {
        C.MixerButtonBoolValue = true;
        PressPad(pad);
    }

    /// <summary>The panel's close handler, called at once rather than by a press in the next frame.</summary>
    public void ClosePanel() => C._SSequencerClose();

    /// <summary>Opens the pad's panel, sets the steps and closes it: the pad's pattern is active and running.</summary>
    public void Program(int pad, params int[] steps)
    {
        OpenPanel(pad);
        foreach (int k in steps) Click("Seq1Button" + N(k));
        ClosePanel();
    }

    private static readonly Lumtrax.Platform.Pictures.Picture Probe = new("Probe");

    /// <summary>Runs <paramref name="frames"/> frames and returns, per frame, the pads that were hit and the
    /// step lights that were lit in it. Each frame the faces and lights are given a probe picture first, so a
    /// flash or a green light seen after the frame was made in that frame.</summary>
    public List<(long Frame, int[] Hits, int[] Lights)> Watch(int frames)
    {
        var log = new List<(long, int[], int[])>();
        for (int i = 0; i < frames; i++)
        {
            for (int n = 1; n <= SequencerEngineScript.PadCount; n++) C.PAD[n].Image!.Picture = Probe;
            for (int k = 1; k <= SequencerEngineScript.StepCount; k++) C.SeqencerLED[k].Picture = Probe;
            Frames(1);
            var hits = Enumerable.Range(1, 32).Where(n => C.PAD[n].Image!.Picture == C.PadPrsd).ToArray();
            var lights = Enumerable.Range(1, 30).Where(k => C.SeqencerLED[k].Picture == C.Green).ToArray();
            if (hits.Length + lights.Length > 0) log.Add((Frame, hits, lights));
        }
        return log;
    }

    /// <summary>Frames in which <paramref name="pad"/> was hit, among those <see cref="Watch"/> saw.</summary>
    public static long[] HitsOf(List<(long Frame, int[] Hits, int[] Lights)> log, int pad) =>
        log.Where(e => e.Hits.Contains(pad)).Select(e => e.Frame).ToArray();

    public static (long Frame, int Light)[] LightsOf(List<(long Frame, int[] Hits, int[] Lights)> log) =>
        log.SelectMany(e => e.Lights.Select(k => (e.Frame, k))).ToArray();

    public long Frame => Engine.Clock.FrameCount;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
