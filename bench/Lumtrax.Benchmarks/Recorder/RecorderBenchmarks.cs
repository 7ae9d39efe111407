using BenchmarkDotNet.Attributes;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Recorder;
using Lumtrax.Board;

namespace Lumtrax.Benchmarks.Recorder;

/// <summary>The stop of a 10-minute stereo take at 48 kHz (57.6 million values converted and written to a
/// 115 MB file, flushed and renamed into place); the audio thread's cost of capturing one second in
/// 512-frame blocks; and the waveform of a 2-minute stereo clip, the longest case of the 10,000-column cap.
/// Short job on the 15-core machine: the stop 299 ms (133 KB allocated), one second of capture 0.68 ms with
/// nothing allocated, the waveform 38 ms (78 MB: the clip's values and two picture-sized colour arrays).</summary>
[MemoryDiagnoser]
public class RecorderBenchmarks
{
    private const int Rate = 48_000;
    private string _dir = null!;
    private HeadlessHost _host = null!;
    private Quendal _recorder = null!;
    private WaveFormDraw _view = null!;
    private AudioClip _twoMinutes = null!;
    private readonly float[] _block = new float[2 * 512];

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lumtrax-bench-rec-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        var engine = new Engine(new EngineOptions { Data = new DataFolder(_dir), Audio = new AudioMixer(Rate) });
        MainScene.Register(engine);
        _host = new HeadlessHost(engine);
        _recorder = _host.Object("OutputRecorder").Require<Quendal>();
        _view = _host.Object("WaveForm").Require<WaveFormDraw>();

        var rng = new Random(7);
        for (int i = 0; i < _block.Length; i++) _block[i] = (float)(rng.NextDouble() * 2 - 1) * 0.7f;
        var values = new float[120 * Rate * 2];
        for (int i = 0; i < values.Length; i++) values[i] = MathF.Sin(i * 0.001f) * (float)rng.NextDouble();
        _twoMinutes = AudioClip.Create("two minutes", 120 * Rate, 2, Rate);
        _twoMinutes.SetData(values, 0);
    }

    [IterationSetup(Target = nameof(WriteTenMinuteRecording))]
    public void CaptureTenMinutes()
    {
        _recorder.StartAudioListenerRecording();
        int blocks = 600 * Rate / 512;
        for (int b = 0; b < blocks; b++)
        {
            _recorder.CaptureBlock(_block, 2);
            // The frame loop's top-up, about once a frame.
            if (b % 2 == 0) _recorder.TopUpPool();
        }
    }

    [Benchmark]
    [InvocationCount(1)]
    public long WriteTenMinuteRecording()
    {
        _recorder.StopAudioListenerRecording("Audio Recording (1)", null, null);
        return new FileInfo(Path.Combine(_dir, "Audio Recording (1).wav")).Length;
    }

    [IterationSetup(Target = nameof(CaptureOneSecond))]
    public void StartCapture()
    {
        _recorder.StartAudioListenerRecording();
        _recorder.TopUpPool();
    }

    [IterationCleanup(Target = nameof(CaptureOneSecond))]
    public void DropCapture() => _recorder.StopAudioListenerRecording("scratch", null, null);

    /// <summary>Within the reserve, as between two frames: nothing may be allocated.</summary>
    [Benchmark]
    [InvocationCount(1)]
    public void CaptureOneSecond()
    {
        for (int b = 0; b < Rate / 512; b++) _recorder.CaptureBlock(_block, 2);
    }

    [Benchmark]
    public int WaveformOfTwoMinuteClip()
    {
        _view.StartWaveFormGeneration(_twoMinutes);
        return _view.texture!.Width;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
