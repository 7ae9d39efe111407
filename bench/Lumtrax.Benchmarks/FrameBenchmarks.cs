using BenchmarkDotNet.Attributes;
using Lumtrax.Controller;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Storage;
using Lumtrax.Scene;

namespace Lumtrax.Benchmarks;

/// <summary>One 1/60 s frame of the real main scene: idle, and with all 32 rings running full rows
/// with their panel flags set, the busiest the step clock gets. An idle frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _idle = null!;
    private HeadlessHost _busy = null!;
    private string _dir = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "lumtrax-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _idle = NewHost();
        _busy = NewHost();
        var c = _busy.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
        for (int n = 1; n <= SequencerEngineScript.PadCount; n++)
        {
            c.BPMSeq[n] = 240 - 5 * (n - 1);
            c.SeqBeatTime[n] = 60f / c.BPMSeq[n] * 0.25f;
            for (int k = 1; k <= SequencerEngineScript.StepCount; k++) c.SeqStep[n, k] = true;
            c.SequencerIsOn(n) = true;
            c.StartSequencer(n);
        }
    }

    private HeadlessHost NewHost()
    {
        var engine = new Engine(new EngineOptions { Data = new DataFolder(_dir) });
        MainScene.Register(engine);
        return new HeadlessHost(engine);
    }

    [Benchmark(Baseline = true)]
    public void IdleFrame() => _idle.Frames(1);

    [Benchmark]
    public void FrameWith32Rings() => _busy.Frames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
