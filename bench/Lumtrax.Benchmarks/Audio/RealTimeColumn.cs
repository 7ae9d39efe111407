/*
 * Reports how many times faster than playback a mixer block renders, by dividing the block's
 * playing time by the benchmark's mean time; both GetValue overloads end in that one calculation.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Lumtrax.Benchmarks.Audio;

/// <summary>Seconds of audio rendered per second of work, for benchmarks whose one operation renders
/// <see cref="MixerBenchmarks.BlockFrames"/> frames at 48 kHz.</summary>
internal sealed class RealTimeColumn : IColumn
{
    public string Id => nameof(RealTimeColumn);
    public string ColumnName => "RealTime";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Custom;
    public int PriorityInCategory => 0;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "Audio seconds rendered per second of work (block length / mean time)";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var stats = summary[benchmarkCase]?.ResultStatistics;
        // A run without results has no mean to divide by, and another class's operation need not
        // be one block, so both show a dash.
        if (stats is null || benchmarkCase.Descriptor.Type != typeof(MixerBenchmarks)) return "-";
        // 512 frames at 48 kHz last about 10,666,667 ns. The mean is in nanoseconds too, so a mean
        // of 8,500 ns shows as 1255x.
        double blockNs = MixerBenchmarks.BlockFrames * 1e9 / MixerBenchmarks.SampleRate;
        return $"{blockNs / stats.Mean:F0}x";
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
