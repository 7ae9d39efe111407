// Short job, shared 15-core machine, bytes allocated per frame before pooling the timed tasks and
//   queuing presses without a delegate -> after:
//   IdleFrame 0 B -> 0 B (120 us); FrameWith32Rings 2407 B -> 0 B (126 -> 131 us);
//   FrameWith32RingsAndAPadPress 2503 B -> 0 B (128 -> 130 us);
//   FrameWith32RingsAndARingRestart 2862 B -> 0 B (128 -> 141 us). Times are within this machine's noise.
using BenchmarkDotNet.Attributes;
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Storage;
using Lumtrax.Board;

namespace Lumtrax.Benchmarks;

/// <summary>One 1/60 s frame of the real main scene: idle, and with all 32 rings running full rows
/// with their panel flags set, the busiest the step clock gets; on that busy board also a frame with a
/// pad press (a one-shot, delivered through the input queue as a host delivers it) and a frame in which
/// an active pattern's pad is pressed twice, pausing and resuming it, so its ring stops and starts again.
/// A steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _busy = null!;
    private HeadlessHost _pressed = null!;
    private HeadlessHost _restarted = null!;
    private Button _oneShotPad = null!;
    private Button _patternPad = null!;
    private string _dir = null!;

    private const int PatternPad = 32;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lumtrax-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _idle = NewHost();
        _busy = BusyHost();
        _pressed = BusyHost();
        _oneShotPad = _pressed.Control<Button>("Button7");
        _restarted = BusyHost();
        _restarted.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>()
            .SEQUENCERAktifmi[PatternPad] = true;
        _patternPad = _restarted.Control<Button>("Button" + PatternPad);
    }

    private HeadlessHost NewHost()
    {
        var engine = new Engine(new EngineOptions { Data = new DataFolder(_dir) });
        MainScene.Register(engine);
        return new HeadlessHost(engine);
    }

    private HeadlessHost BusyHost()
    {
        var host = NewHost();
        var c = host.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
        for (int n = 1; n <= SequencerEngineScript.PadCount; n++)
        {
            c.BPMSeq[n] = 240 - 5 * (n - 1);
            c.SeqBeatTime[n] = 60f / c.BPMSeq[n] * 0.25f;
            for (int k = 1; k <= SequencerEngineScript.StepCount; k++) c.SeqStep[n, k] = true;
            c.SequencerIsOn(n) = true;
            c.StartSequencer(n);
        }
        return host;
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _idle.Frames(1);

    [Benchmark]
    public void FrameWith32Rings() => _busy.Frames(1);

    [Benchmark]
    public void FrameWith32RingsAndAPadPress()
    {
        _pressed.Engine.EnqueuePress(_oneShotPad);
        _pressed.Frames(1);
    }

    [Benchmark]
    public void FrameWith32RingsAndARingRestart()
    {
        _restarted.Engine.EnqueuePress(_patternPad);
        _restarted.Engine.EnqueuePress(_patternPad);
        _restarted.Frames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
