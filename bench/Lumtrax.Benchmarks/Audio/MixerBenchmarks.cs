// The cases a user plays, before (the audio code at 036b837) and after this code, default job, out of process,
// one session on the shared 15-core AMD EPYC (Zen 3, AVX2), after first then before, load 1-3; us a block, mean, and
// real-time factor (34 sources, 512 frames, 48 kHz; "mo"/"st" mono or stereo clip, pitch, filters, preset):
//   case                   before            after              goal    after/before
//   mo 1 none               58.1 (183x)        8.50 (1255x)     500x    0.15
//   mo 1.5 none            141.2 ( 76x)       27.6  ( 386x)     300x    0.20
//   st 1.5 none            216.6 ( 49x)       34.0  ( 314x)     300x    0.16
//   st 1.5 all Dizzy       738   ( 14x)      442    (  24x)      20x    0.60
//   st 1.5 all Psychotic   786   ( 14x)      392    (  27x)      20x    0.50
//   st 1 all Dizzy         528   ( 20x)      379    (  28x)      25x    0.72
//   st 1 all Psychotic     557   ( 19x)      383    (  28x)      25x    0.69
//   st 1 all Hallway       351   ( 30x)      294    (  36x)      20x    0.84
//   st 1 none               11.4 (935x)        7.97 (1338x)     300x    0.70
//   0 B allocated per block before and after. Peer: sox runs the six chained at about 2.4x for 34 streams, so the
//   board with all six on now runs 10-15 times as fast as sox on the same work. The same boards' output, hashed
//   over 300-600 blocks, is bit for bit the old code's in every case above but the modulated reverbs' sway, whose
//   phasor now turns eight lanes at a time (within -90 dB of the old one, ReverbSwayTests). An earlier run in the
//   same hour under load 5-9 had the pitch-1 Dizzy and Psychotic rows at 23-24x, before that last change.
// One block in which a state change lands on all 34 sources (MixerStateChangeBenchmarks, one block an iteration, 25
// iterations, median us, cold caches after each iteration's setup; the steady block of the same board beside it):
//   filter   steady before/after   tails die before -> after   switched back on before -> after   after, max
//   echo      94 / 105             7803 -> 76                  7317 -> 120                        179
//   chorus   140 / 167              403 -> 166                  404 -> 183                        280
//   reverb   307 / 204              517 -> 234                  621 -> 269                        398
//   A reset no longer clears a line: each line counts what was written since, and what a read would reach from
//   before the reset is zeroed just before it is read, so no block clears more than it reads.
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
