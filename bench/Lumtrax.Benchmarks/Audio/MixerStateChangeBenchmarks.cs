using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Lumtrax.Platform.Audio;
using Perfolizer.Mathematics.OutlierDetection;

namespace Lumtrax.Benchmarks.Audio;

/// <summary>One operation = the one 512-frame block in which a state change lands on all 34 sources at once, against
/// a steady block of the same board (the baseline): the block in which their tails die together, and the block right
/// after their filters are switched back on. Each filter of one kind (echo, chorus or reverb, preset Hallway) is on,
/// the rest off; every source plays the same stretch of its clip at the centre, so all tails end in the same block, and has run
/// longer than its longest line before the change, so every line holds sound. Goal: no block over 0.5 ms because of
/// a state change.</summary>
[Config(typeof(Columns))]
[RunOncePerIteration]
[IterationCount(25)]
[WarmupCount(3)]
[Outliers(OutlierMode.DontRemove)]
public class MixerStateChangeBenchmarks
{
    private const int BlockFrames = MixerBenchmarks.BlockFrames;
    // Past the longest echo line (5 s), so the whole of every line has been written.
    private const int FillBlocks = 6 * MixerBoard.SampleRate / BlockFrames;

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.Median, StatisticColumn.Max);
    }

    [Params("echo", "chorus", "reverb")]
    public string Filter { get; set; } = "echo";

    private readonly float[] _block = new float[2 * BlockFrames];
    private MixerBoard _board = null!;
    private AudioFilter[] _filters = [];
    private int _blocksToDie;

    [GlobalSetup]
    public void Setup()
    {
        _board = new MixerBoard(2, 1, kind => kind == Filter, AudioReverbPreset.Hallway, spread: false);
        _filters = Filter switch
        {
            "echo" => [.. _board.Filters<AudioEchoFilter>()],
            "chorus" => [.. _board.Filters<AudioChorusFilter>()],
            _ => [.. _board.Filters<AudioReverbFilter>()],
        };
        Fill();
        _board.Stop();
        while (Ringing() > 0)
        {
            _board.Mixer.Render(_block);
            _blocksToDie++;
        }
    }

    private int Ringing() => _filters.Count(f => f.Dsp!.Ringing);

    private void Fill()
    {
        _board.Start();
        _board.Render(_block, FillBlocks);
    }

    [IterationSetup(Target = nameof(SteadyBlock))]
    public void BeforeSteady() => Fill();

    [Benchmark(Baseline = true)]
    public float SteadyBlock()
    {
        _board.Mixer.Render(_block);
        return _block[0];
    }

    [IterationSetup(Target = nameof(BlockWhileTailsDie))]
    public void BeforeTailsDie()
    {
        Fill();
        _board.Stop();
        _board.Render(_block, _blocksToDie - 1);
        if (Ringing() != _filters.Length) throw new InvalidOperationException("The tails did not all ring up to the block timed.");
    }

    [Benchmark]
    public float BlockWhileTailsDie()
    {
        _board.Mixer.Render(_block);
        return _block[0];
    }

    [IterationCleanup(Target = nameof(BlockWhileTailsDie))]
    public void AfterTailsDie()
    {
        if (Ringing() != 0) throw new InvalidOperationException("The tails did not all die in the block timed.");
    }

    [IterationSetup(Target = nameof(BlockAfterSwitchOn))]
    public void BeforeSwitchOn()
    {
        Fill();
        foreach (var f in _filters) f.Enabled = false;
        _board.Mixer.Render(_block);
        foreach (var f in _filters) f.Enabled = true;
    }

    [Benchmark]
    public float BlockAfterSwitchOn()
    {
        _board.Mixer.Render(_block);
        return _block[0];
    }
}
