// The cases a user plays, after the vector source reads, register biquads, lock-free commands and lazy line
//   clears (ShortRun, one process, a shared machine under load), real time: mono all off 951x; stereo all
//   off 790x; pitch 1.5 all off mono 375x, stereo 305x; stereo all six Hallway 28x, Dizzy 21x, Psychotic 20x;
//   pitch 1.5 all six Dizzy 17x, Psychotic 17x; 0 B a block. Before (the issue's figures): mono 167x,
//   pitch 1.5 60x, pitch 1.5 all six 13x, Dizzy/Psychotic all six 16x. MixerStateChangeBenchmarks: a block
//   while 34 echo tails die 72 us mean, 111 us at most (before 5.3-5.9 ms); right after 34 echoes are switched
//   on 107 / 147 us; reverb 277 / 421 us; chorus 134 / 178 us. sox runs the same chain at about 2.4x for 34 streams.
// Reverb decay fix (line shelves, Hermite sway reads): the earlier reverb kept beside the new one in the same
//   ShortRun, one core, 34 sources, us a block before -> after (FiltersOn "reverb" alone, then "all" six):
//   run                  reverb Hallway   Dizzy        Psychotic  | all Hallway  Dizzy        Psychotic
//   1, tiered JIT        145 -> 598*      405 -> 320   372 -> 304 | 404 -> 396   710 -> 575   638 -> 654
//   2, tiered JIT        126 -> 1553*     387 -> 309   379 -> 302 | 406 -> 389   636 -> 562   626 -> 619
//   3, tiered JIT off    192 -> 210       420 -> 343   565 -> 361 | 681 -> 571   893 -> 763   704 -> 911
//   * slow from the start of its process (run 2: 2.4 ms a block, then 187 us in the last iteration), which looks
//   like code timed before the JIT had optimised it: with the tiered JIT off (run 3, and four launches of this case
//   alone) it never showed; in a run of its own 140 -> 157. Run 3 was on a busier machine. The reverb alone: about
//   +10 % unmodulated (the shelf's zero), about -20 % modulated (the swayed reads now a vector at a time); all six
//   within the noise. 0 B allocated per block on both.
// Before and after the mix's stages and limiter (the original code at 5c8dab4 against this one), default job, one
// session, the two run in turns on a shared 15-core machine whose load from other work swung between 4 and 25;
// figures are mean / median / min of each run, microseconds a block (RealTime from the mean):
//   run  code    all six on                          all off
//   A    before  372.4 / 372.9 / 366.5  (29x)        14.57 / 13.80 / 13.29  (732x)
//   A    after   431.2 / 398.4 / 338.8  (25x)        16.98 / 18.99 / 11.61  (628x)   load 25 during this run
//   B    before  494.1 / 502.9 / 374.1  (22x)        19.09 / 19.39 / 13.53  (559x)   load 18
//   B    after   418.1 / 386.3 / 338.4  (26x)        11.44 / 11.33 / 10.99  (933x)
//   C    after   370.0 / 367.0 / 341.9  (29x)        12.18 / 11.64 / 11.23  (876x)   load 4-9, the quietest pair
//   C    before  383.0 / 366.5 / 349.8  (28x)        13.55 / 13.36 / 13.23  (787x)
//   0 B allocated per block before and after. The limiter works in every operation here (34 noise sources sum past
//   full scale) and costs about 1 us a block; a source with no filter on now adds its copy into the mix in one
//   pass, and the block peak that every tail tracker takes runs four integer maxima side by side.
// Default job, one core, quieter minutes: all six on 23x real time (465 us mean, 438 us median a block),
//   all off 680x, 0 B allocated per block.
// Measured on a shared 15-core machine with heavy steal time (ShortRun, one core), min–max over repeats:
//   all filters off: 640–820x real time; all six on: 18–28x (381–591 us a block); 0 B allocated per block.
//   The code before the reverb's four-frame damper scans, stack work areas and vector re-interleave measured
//   17–25x (431–617 us) in the same minutes: ShortRun here swings more than the change. Timed side by side in
//   one process, block against block: 34 Hallway reverbs take 0.67–0.79 of the earlier time (Dizzy 0.36, its
//   echo ring no longer cutting chunks to two frames); two whole boards in one process (twice the cache load)
//   0.86–0.93. What is left of the reverb is mostly waiting on its delay lines, which leave the cache between blocks.
//   Peer: sox runs all six chained at 67x for one stereo stream; 34 streams at 20x are about 680x a stream.
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lumtrax.Platform.Audio;

namespace Lumtrax.Benchmarks.Audio;

/// <summary>One operation = one 512-frame block of the whole board: 34 sources playing 60 s clips from memory, in
/// the cases a user plays: stereo and mono clips (every built-in sample is mono), at pitch 1 and off it, with all
/// six filters switched on or all off, under the plain preset and the two modulated ones. Goals, as real-time
/// factors: stereo 20× all on and 300× all off; mono all off 500×; pitch 1.5 all off 300×; pitch 1.5 all on under
/// Dizzy or Psychotic 20×; Dizzy or Psychotic all on at pitch 1 25×; 0 B allocated per block.</summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class MixerBenchmarks
{
    public const int BlockFrames = 512;
    public const int SampleRate = MixerBoard.SampleRate;

    private sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(new RealTimeColumn());
    }

    /// <summary>A board to play: clip channels, pitch, which filters are on ("none", "all", or one kind alone, to
    /// see where the time goes) and the reverb preset.</summary>
    public sealed record BoardCase(int Channels, float Pitch, string FiltersOn, AudioReverbPreset Preset)
    {
        // Short enough that the summary shows it whole: "st 1.5 all Psychotic".
        public override string ToString() =>
            $"{(Channels == 1 ? "mo" : "st")} {Pitch:0.#} {FiltersOn}{(FiltersOn is "all" or "reverb" ? " " + Preset : "")}";
    }

    public static IEnumerable<BoardCase> Cases() =>
    [
        new(2, 1, "none", AudioReverbPreset.Hallway),
        new(2, 1, "all", AudioReverbPreset.Hallway),
        new(1, 1, "none", AudioReverbPreset.Hallway),
        new(1, 1.5f, "none", AudioReverbPreset.Hallway),
        new(2, 1.5f, "none", AudioReverbPreset.Hallway),
        new(2, 1.5f, "all", AudioReverbPreset.Dizzy),
        new(2, 1.5f, "all", AudioReverbPreset.Psychotic),
        new(2, 1, "all", AudioReverbPreset.Dizzy),
        new(2, 1, "all", AudioReverbPreset.Psychotic),
    ];

    [ParamsSource(nameof(Cases))]
    public BoardCase Case { get; set; } = new(2, 1, "none", AudioReverbPreset.Hallway);

    private readonly float[] _block = new float[2 * BlockFrames];
    private MixerBoard _board = null!;

    [GlobalSetup]
    public void Setup()
    {
        _board = new MixerBoard(Case.Channels, Case.Pitch, kind => Case.FiltersOn == "all" || Case.FiltersOn == kind, Case.Preset);
        // Past the longest echo line, so every buffer is in use before timing starts.
        _board.Render(_block, 6 * SampleRate / BlockFrames);
    }

    [Benchmark]
    public float MixOneBlock()
    {
        _board.KeepPlaying();
        _board.Mixer.Render(_block);
        return _block[0];
    }
}
