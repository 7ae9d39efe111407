using System.Globalization;
using System.Runtime.InteropServices;
using Lumtrax.Board;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.TestSupport;

/// <summary>The real main scene on a headless host at 1/60 s frames, with a data folder and a preferences
/// file of its own and the mixer rendered by hand. Its verbs press the board's own controls, as a user would.</summary>
internal sealed partial class TestBoard : IDisposable
{
    private readonly DataFolder _data;
    private readonly DataFolder _config;
    private readonly int _sampleRate;
    private bool _ownsFolders = true;

    /// <param name="alter">Changes the built scene before the controller starts on it.</param>
    /// <param name="preferences">The store, e.g. one on a file a later board opens again; else one on this
    /// board's own preferences file.</param>
    /// <param name="urls">The URL opener; else one that records what it was asked to open.</param>
    /// <param name="prepare">Puts files in the data folder before the scene starts.</param>
    public TestBoard(int sampleRate = 48_000, Action<Scene>? alter = null, Preferences? preferences = null, IUrlOpener? urls = null,
        Log? log = null, Action<DataFolder>? prepare = null)
        : this(TestData.FreshFolder(), TestData.FreshFolder(), sampleRate, alter, preferences, urls, log, prepare)
    {
    }

    private TestBoard(DataFolder data, DataFolder config, int sampleRate, Action<Scene>? alter,
        Preferences? preferences = null, IUrlOpener? urls = null, Log? log = null, Action<DataFolder>? prepare = null)
    {
        _data = data;
        _config = config;
        _sampleRate = sampleRate;
        if (prepare is not null)
        {
            _data.EnsureExists();
            prepare(_data);
        }
        log ??= new Log();
        Engine = new Engine(new EngineOptions
        {
            Data = _data,
            Log = log,
            Preferences = preferences ?? new Preferences(PreferencesPath, log),
            Audio = new AudioMixer(sampleRate),
            Urls = urls,
        });
        if (alter is null) MainScene.Register(Engine);
        else Engine.RegisterScene(MainScene.Index, scene => { MainScene.Build(scene); alter(scene); });
        Host = new HeadlessHost(Engine);
        C = Host.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
        Menus = Host.Object("MenuElements").Require<PanelAnimator>();
    }

    public Engine Engine { get; }

    /// <summary>Where this board's preferences are kept, as the program keeps them between launches.</summary>
    public string PreferencesPath => Path.Combine(_config.Path, "preferences");

    /// <summary>The program started again: a new engine and scene on the same data folder and preferences
    /// file. This board is done with; the new one owns the folders.</summary>
    public TestBoard Restart()
    {
        _ownsFolders = false;
        return new TestBoard(_data, _config, _sampleRate, alter: null);
    }
    public HeadlessHost Host { get; }
    public SequencerEngineScript C { get; }

    /// <summary>The animator that slides the menus and the sequencer panel.</summary>
    public PanelAnimator Menus { get; }

    public long Frame => Engine.Clock.FrameCount;

    /// <summary>The URLs opened, when the board was given no opener of its own.</summary>
    public RecordingHostServices HostServices => (RecordingHostServices)Engine.Urls;

    public DataFolder Data => _data;

    /// <summary>The path of a file of that name in the data folder.</summary>
    public string DataFile(string name) => _data.Combine(name);

    public IEnumerable<string> Log => Engine.Log.Lines.Select(l => l.Text);

    public static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string PadName(int pad) => "Button" + N(pad);

    public void Frames(int n = 1) => Host.Frames(n);

    /// <summary>Runs frames until <paramref name="frame"/> is the last one run.</summary>
    public void RunTo(long frame)
    {
        if (frame < Frame) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"frame {Frame} has already run");
        Host.Frames((int)(frame - Frame));
    }

    /// <summary>A press by name and the frame in which it fires.</summary>
    public void Click(string name) => Host.Click(name);

    public void Click(string name, int times)
    {
        for (int i = 0; i < times; i++) Host.Click(name);
    }

    /// <summary>Presses queued by name; they all fire in the input step of the next frame the test runs.</summary>
    public void Press(string name, int times = 1)
    {
        for (int i = 0; i < times; i++) Host.Press(name);
    }

    public void PressPad(int pad) => Click(PadName(pad));

    /// <summary>Mixer mode on by its button, unless it is on already, then a press on the pad: its
    /// sequencer and effects panels open.</summary>
    public void OpenPad(int pad) => OpenPad(Click, pad);

    private void OpenPad(Action<string> click, int pad)
    {
        if (!C.MixerButtonBoolValue) click("MixerButton");
        click(PadName(pad));
    }

    /// <summary>The Back key pressed and released before the next frame, and that frame.</summary>
    public void Back()
    {
        Host.TapKey(HardwareKey.Back);
        Host.Frames(1);
    }

    /// <summary>Holds the Menu or Home key down (or lets it go) from the next frame on.</summary>
    public void HoldKey(HardwareKey key, bool held = true) => Host.HoldKey(key, held);

    /// <summary>The sequencer panel's close button.</summary>
    public void ClosePanel() => Click("SeqCloseButton");

    /// <summary>Opens the pad's panel, sets the steps and closes it: the pad's pattern is active and running.
    /// Returns the frame in which the pad's ring started.</summary>
    public long Program(int pad, params int[] steps) => Program(Click, pad, steps);

    /// <summary>As <see cref="Program"/>, with the audio of every frame heard.</summary>
    public long PlayProgram(int pad, params int[] steps) => Program(PlayClick, pad, steps);

    private long Program(Action<string> click, int pad, int[] steps)
    {
        OpenPad(click, pad);
        long started = Frame;
        foreach (int k in steps) click("Seq1Button" + N(k));
        click("SeqCloseButton");
        return started;
    }

    /// <summary>Mixer mode off by its button, if it is on, with the frame's audio: pads play one-shots again.</summary>
    public void PlayLeaveMixerMode()
    {
        if (C.MixerButtonBoolValue) PlayClick("MixerButton");
    }

    /// <summary>The record button, with the frame's audio.</summary>
    public void PlayRecordButton() => PlayClick("RecButton");

    /// <summary>The global pause button, with the frame's audio.</summary>
    public void PlayPauseButton() => PlayClick("PauseButton");

    /// <summary>Whether the post-recording panel is shown, as its animator is told.</summary>
    public bool RecordPanelOpen =>
        Host.Object("RecordPanel").Require<PanelAnimator>().GetBool(SequencerEngineScript.RecPanelParameter);

    /// <summary>The path of a record's file in the board's data folder.</summary>
    public string FileOf(string recordName) => _data.Combine(recordName + ".wav");

    /// <summary>Plays frames until <paramref name="done"/> holds; a reload decodes on the thread pool.</summary>
    public void PlayUntil(Func<bool> done, string what) => Waiting.Until(done, () => Play(1), what);

    /// <summary>Calls a handler by name, as a control bound to it would, in the next frame.</summary>
    public void Call(string handler)
    {
        Engine.EnqueueInput(C.GetHandler(handler));
        Host.Frames(1);
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames of the mix.</summary>
    public float[] Render(int frames)
    {
        var block = new float[2 * frames];
        Engine.Audio.Render(block);
        return block;
    }

    // Audio heard, left channel, one block of a frame's length rendered after every frame.
    private readonly List<float> _left = [];
    private float[] _block = [];

    public IReadOnlyList<float> Heard => _left;

    /// <summary>The left channel heard from value <paramref name="from"/> up to <paramref name="to"/>.</summary>
    public ReadOnlySpan<float> HeardBetween(int from, int to) => CollectionsMarshal.AsSpan(_left)[from..to];

    /// <summary>Frames at 1/60 s, each followed by the audio block that the frame's commands reach.</summary>
    public void Play(int frames)
    {
        int perFrame = Engine.Audio.SampleRate / 60;
        if (_block.Length != 2 * perFrame) _block = new float[2 * perFrame];
        for (int i = 0; i < frames; i++)
        {
            Host.Frames(1);
            Engine.Audio.Render(_block);
            for (int f = 0; f < perFrame; f++) _left.Add(_block[2 * f]);
        }
    }

    /// <summary>A press by name in the next frame, with its audio.</summary>
    public void PlayClick(string name)
    {
        Host.Press(name);
        Play(1);
    }

    /// <summary>The frame (1-based count of frames played) in which each sound heard from
    /// <paramref name="fromSample"/> on began; a new sound no sooner than a tenth of a frame after the last.</summary>
    public List<long> OnsetFrames(float threshold = 0.05f, int fromSample = 0)
    {
        int perFrame = Engine.Audio.SampleRate / 60;
        return Signal.Onsets(HeardBetween(fromSample, _left.Count), threshold, minGap: perFrame / 10 + 1)
            .Select(i => (long)(fromSample + i) / perFrame + 1).ToList();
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

    private static readonly Picture Probe = new("Probe");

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

    /// <summary>Steps frames until <paramref name="done"/> holds; files are decoded on the thread pool.</summary>
    public void FramesUntil(Func<bool> done, string what) => Host.FramesUntil(done, what);

    public void Dispose()
    {
        if (!_ownsFolders) return;
        TestData.Delete(_data.Path);
        TestData.Delete(_config.Path);
    }
}
