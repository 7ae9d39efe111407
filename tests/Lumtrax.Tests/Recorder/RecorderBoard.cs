using System.Buffers.Binary;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;
using Lumtrax.Board;

namespace Lumtrax.Tests.Recorder;

/// <summary>The real main scene on a headless host, with a data folder of its own (its last folder name may
/// be chosen) and, when asked, a stand-in controller under "SequencerEngine" that notes the recorder's calls.</summary>
internal sealed class RecorderBoard : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lumtrax-rec-" + Guid.NewGuid().ToString("N"));

    public RecorderBoard(int sampleRate = 48_000, bool probe = false, string folder = "data")
    {
        Directory.CreateDirectory(_root);
        DataPath = Path.Combine(_root, folder);
        Directory.CreateDirectory(DataPath);
        Engine = new Engine(new EngineOptions { Data = new DataFolder(DataPath), Audio = new AudioMixer(sampleRate) });
        Engine.RegisterScene(MainScene.Index, scene =>
        {
            MainScene.Build(scene);
            if (!probe) return;
            // The recorder finds its controller by name: the stand-in takes the name.
            scene.Objects.First(o => o.Name == SequencerEngineScript.ObjectName).Name = "SequencerEngineUnderTest";
            Probe = scene.CreateObject(SequencerEngineScript.ObjectName).Add(new ControllerProbe());
        });
        Host = new HeadlessHost(Engine);
        Panel = Host.Object("SpecificToThisScene").Require<BasicAudio>();
        Recorder = Host.Object("OutputRecorder").Require<Quendal>();
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public BasicAudio Panel { get; }
    public Quendal Recorder { get; }
    public ControllerProbe? Probe { get; private set; }
    public string DataPath { get; }

    public long Frame => Engine.Clock.FrameCount;

    public void Frames(int n = 1) => Host.Frames(n);

    public string FileOf(string name) => Path.Combine(DataPath, name + ".wav");

    public IEnumerable<string> Log => Engine.Log.Lines.Select(l => l.Text);

    /// <summary>Renders <paramref name="frames"/> stereo frames of the mix and gives them.</summary>
    public float[] Render(int frames)
    {
        var block = new float[2 * frames];
        Engine.Audio.Render(block);
        return block;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; files are decoded on the thread pool.</summary>
    public void FramesUntil(Func<bool> done, string what) => Host.FramesUntil(done, what);

    /// <summary>A recording made as the record button makes it: the panel's start, blocks of the mix, its stop.</summary>
    public float[] Record(int blocks, int framesPerBlock = 256)
    {
        Panel.ListenerStartStop();
        var mix = new List<float>();
        for (int b = 0; b < blocks; b++) mix.AddRange(Render(framesPerBlock));
        Panel.ListenerStartStop();
        return [.. mix];
    }

    /// <summary>Records and waits for the clip to arrive in the drop-down.</summary>
    public float[] RecordAndLoad(int blocks, int framesPerBlock = 256)
    {
        var mix = Record(blocks, framesPerBlock);
        FramesUntil(() => Panel.info.Text == "Clip loaded.", "the new clip");
        return mix;
    }

    /// <summary>Puts a clip of these interleaved values in the panel as the record <paramref name="name"/>,
    /// written to its file and reloaded, as a recording arrives.</summary>
    public AudioClip LoadClip(string name, float[] values, int channels = 2, int frequency = 48_000)
    {
        var clip = AudioClip.Create(name, values.Length / channels, channels, frequency);
        clip.SetData(values, 0);
        Assert.True(Recorder.ExportClip(name, clip, Panel.ClipLoaded, null));
        Panel.recordNum++;
        FramesUntil(() => Panel.currentAsrc.Clip?.Name == name && Panel.info.Text == "Clip loaded.", "clip " + name);
        return Panel.currentAsrc.Clip!;
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A written WAV file, read field by field.</summary>
internal sealed record WavBytes(byte[] Bytes)
{
    public static WavBytes Read(string path) => new(File.ReadAllBytes(path));

    public string Tag(int at) => System.Text.Encoding.ASCII.GetString(Bytes, at, 4);
    public uint RiffSize => BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(4));
    public int Format => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(20));
    public int Channels => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(22));
    public uint SampleRate => BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(24));
    public uint ByteRate => BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(28));
    public int BlockAlign => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(32));
    public int Bits => BinaryPrimitives.ReadUInt16LittleEndian(Bytes.AsSpan(34));
    public uint DataSize => BinaryPrimitives.ReadUInt32LittleEndian(Bytes.AsSpan(40));

    public short[] Samples
    {
        get
        {
            var s = new short[(Bytes.Length - 44) / 2];
            for (int i = 0; i < s.Length; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(Bytes.AsSpan(44 + 2 * i));
            return s;
        }
    }
}

/// <summary>Stands in for the controller: notes each call the recorder makes, with the frame it came in.</summary>
internal sealed class ControllerProbe : Behaviour, IRecordingController
{
    public List<(string Call, long Frame)> Calls { get; } = [];

    private long Now => Engine.Clock.FrameCount;

    public void SAVE_TEXTURE2D(string NAME) => Calls.Add(($"SAVE_TEXTURE2D({NAME})", Now));

    public void RECORD_PANEL_ON() => Calls.Add(("RECORD_PANEL_ON()", Now));

    public void Kaydi_Listeye_Ekle(string fileName, string filePath, string recordName) =>
        Calls.Add(($"Kaydi_Listeye_Ekle({fileName}|{filePath}|{recordName})", Now));
}
