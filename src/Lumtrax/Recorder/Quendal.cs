using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Recorder;

/// <summary>The recorder: captures the final mix on the audio thread, writes it as a 16-bit WAV file when
/// the capture stops, reloads the file as a clip, and edits clips over their files.
/// Threads: <see cref="CaptureBlock"/> runs on the audio thread; every other member is main-thread only.
/// The two meet only at the capture lock, round the recording flag and the queue; the gain is one atomic float.</summary>
public sealed partial class Quendal : Behaviour
{
    /// <summary>The scene object name of the controller the recorder reports to.</summary>
    public const string ControllerName = "SequencerEngine";

    /// <summary>Seconds of capture the spare chunks cover, so a main thread that stalls this long still
    /// leaves the audio thread nothing to allocate.</summary>
    private const float ReserveSeconds = 2f;

    public int headerSize = WavFile.HeaderSize;

    /// <summary>Capture gain, 0 … 1; read once per block by the audio thread.</summary>
    public volatile float outputVol = 0.8f;

    private readonly Lock _captureLock = new();
    private volatile bool _recOutput;
    private readonly CaptureQueue dataQ = new();
    private bool _full;
    private bool _fullLogged;
    private long _maxValues = WavFile.MaxValues;
    private int _spareTarget;
    private readonly CaptureTap _tap;

    // The main thread's recorder. Per thread, so that scenes built on other threads (tests side by side)
    // each keep their own; the app has one main thread and so one recorder.
    [ThreadStatic] private static Quendal? _Instance;

    public Quendal() => _tap = CaptureBlock;

    /// <summary>The shared recorder: the first one created in the current scene.</summary>
    public static Quendal? Instance => _Instance is { Owner.IsDestroyed: false } q ? q : null;

    /// <summary>The capture runs: blocks of the mix are queued.</summary>
    public bool recOutput => _recOutput;

    /// <summary>A capture is open.</summary>
    public bool audioListenerActive { get; private set; }

    /// <summary>Why the last write of a file failed, as the system put it; null when it succeeded.</summary>
    public string? LastWriteError { get; private set; }

    /// <summary>Values a capture may hold at most; less than the format's limit only in tests.</summary>
    internal long MaxCaptureValues
    {
        get => _maxValues;
        set => _maxValues = Math.Clamp(value, 0, WavFile.MaxValues);
    }

    internal int SpareChunks
    {
        get
        {
            lock (_captureLock) return dataQ.SpareCount;
        }
    }

    private Log Log => Engine.Log;
    private DataFolder Data => Engine.Data;

    protected override void OnAttached()
    {
        var current = Instance;
        if (current is null || current.Owner.Scene != Owner.Scene) _Instance = this;
        int perSecond = Engine.Audio.SampleRate * Engine.Audio.Channels;
        _spareTarget = (int)Math.Ceiling(ReserveSeconds * perSecond / CaptureQueue.ChunkValues) + 1;
        TopUpPool();
        Engine.Audio.AddCaptureTap(_tap);
    }

    protected override void OnDestroyed() => Engine.Audio.RemoveCaptureTap(_tap);

    protected override void Update()
    {
        TopUpPool();
        ReportCaptureTrouble();
    }

    /// <summary>Audio thread, with every block of the final mix: while a capture runs, queues the whole block
    /// scaled by the gain; nothing else. Never allocates while the pool has spares, never throws, never logs.</summary>
    public void CaptureBlock(ReadOnlySpan<float> block, int channels)
    {
        if (!_recOutput) return;
        lock (_captureLock)
        {
            if (!_recOutput || _full) return;
            // A file's sizes are 32-bit: past that it would be corrupt, so the capture stops growing.
            if (dataQ.Count + block.Length > _maxValues)
            {
                _full = true;
                return;
            }
            dataQ.Append(block, outputVol);
        }
    }

    public void StartAudioListenerRecording()
    {
        if (audioListenerActive)
        {
            Log.Info("Cannot record multiple things at once, stop current recording to try again");
            return;
        }
        TopUpPool();
        audioListenerActive = true;
        lock (_captureLock)
        {
            _full = false;
            _recOutput = true;
        }
        _fullLogged = false;
    }

    /// <summary>Stops the capture and writes it as <paramref name="fileName"/> + ".wav" in the data folder;
    /// with a callback, then starts the reload for it and reports the record to the controller.</summary>
    public void StopAudioListenerRecording(string fileName, Action<AudioClip, string>? callBackFunction, SceneObject? popUp)
    {
        if (!audioListenerActive)
        {
            Log.Info("AudioListener recording cannot be stopped if it hasn't started yet.");
            return;
        }
        if (string.IsNullOrEmpty(fileName))
        {
            Log.Info("StopAudioRecording requires fileName length greater than 0");
            return;
        }
        audioListenerActive = false;
        popUp?.Show();
        CapturedValues taken;
        lock (_captureLock)
        {
            _recOutput = false;
            taken = dataQ.TakeAll();
        }
        ReportCaptureTrouble();

        bool written = WriteWav(fileName, stream =>
        {
            var buffer = new byte[1 << 16];
            taken.ForEach(values => WavFile.WriteValues(stream, values, 1f, buffer));
            FinishWritingFile(stream, Engine.Audio.SampleRate, 2);
        });
        popUp?.Hide();
        // Nothing is announced for a file that is not there.
        if (!written || callBackFunction is null) return;

        StartCoroutine(LoadClip(fileName, callBackFunction, "wav"));
        ReportRecord(fileName);
    }

    /// <summary>Writes the header over the placeholder, from the stream's final length, and closes the stream.</summary>
    public void FinishWritingFile(Stream stream, int outputRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(stream);
        WavFile.WriteHeader(stream, outputRate, channels);
        // On disk before the rename puts it in place of a record.
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        stream.Close();
    }

    /// <summary>The reload of a written file, not yet started: loads it by its file URL and hands the clip and
    /// its name to the callback in a later frame. A load error, or a file with no sound in it, is logged and
    /// makes no callback.</summary>
    public IEnumerator<Wait> LoadClip(string fileName, Action<AudioClip, string> callBackFunction, string fileType)
    {
        ArgumentNullException.ThrowIfNull(callBackFunction);
        return Reload(FileUrl.FromPath(Data.Path + "/" + fileName + "." + fileType), fileName, callBackFunction);
    }

    private IEnumerator<Wait> Reload(string url, string fileName, Action<AudioClip, string> callBackFunction)
    {
        var load = AudioClips.LoadFileAsync(url);
        yield return Wait.For(load);
        if (load.Error is { } error)
        {
            Log.Info(error);
            yield break;
        }
        // A take stopped right after its start holds no frame, and a clip of none cannot be played or edited.
        if (load.Clip is not { Samples: > 0 } clip)
        {
            Log.Info($"\"{fileName}\" holds no sound, so there is no clip to load.");
            yield break;
        }
        callBackFunction(clip, fileName);
    }

    /// <summary>Thumbnail, post-recording panel and list row for a record just written, each call to the
    /// controller found anew by its name.</summary>
    private void ReportRecord(string fileName)
    {
        Controller()?.SAVE_TEXTURE2D(fileName);
        Controller()?.RECORD_PANEL_ON();
        Controller()?.Kaydi_Listeye_Ekle(fileName + ".wav", Data.Path + "/" + fileName + ".wav", fileName);
    }

    private IRecordingController? Controller() => Scene.Find(ControllerName)?.Get<IRecordingController>();

    /// <summary>Writes <paramref name="fileName"/> + ".wav" through a temporary file beside it and a rename, so
    /// the record's name only ever holds a whole file. A failure is logged, leaves any old file as it was and
    /// removes the temporary one.</summary>
    private bool WriteWav(string fileName, Action<FileStream> write)
    {
        LastWriteError = null;
        string? temp = null;
        try
        {
            string path = Data.Combine(fileName + ".wav");
            Data.EnsureExists();
            temp = AtomicFile.TempPathFor(path);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None, 1 << 16))
            {
                WavFile.WritePlaceholder(stream);
                write(stream);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (temp is not null) TryDelete(temp);
            LastWriteError = e.Message;
            Log.Info($"\"{fileName}.wav\" could not be saved: {e.Message}");
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Main thread: keeps the spare chunks the audio thread appends into at their target.</summary>
    internal void TopUpPool()
    {
        int need;
        lock (_captureLock) need = _spareTarget - dataQ.SpareCount;
        if (need <= 0) return;
        var spares = CaptureQueue.MakeSpares(need);
        lock (_captureLock) dataQ.AddSpares(spares);
    }

    /// <summary>Main thread: what the audio thread could not say itself.</summary>
    private void ReportCaptureTrouble()
    {
        int dry;
        bool full;
        lock (_captureLock)
        {
            dry = dataQ.TakeDryCount();
            full = _full;
        }
        if (dry > 0)
            Log.Info($"The recorder's reserve ran out: {dry} chunk(s) of the capture were made on the audio thread. Nothing was lost.");
        if (full && !_fullLogged)
        {
            _fullLogged = true;
            Log.Info("The recording has reached the largest size a WAV file can hold; what is played from here on is not recorded.");
        }
    }
}
