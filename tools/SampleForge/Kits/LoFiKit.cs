/*
 * Builds a pack whose entries pair a name and a sound kind with a function that computes the sound
 * as an array of samples. Each function allocates a buffer, fills it from decaying sines, filtered
 * noise or both, and returns it through Dsp.LoFi, which comes last so that it colours the finished
 * mix. Samples must be computed in order, because filters, noise generators and running phases
 * carry state from one to the next; that state is local to a call, while the static tables are
 * only read. Static fields initialise from top to bottom, so the chord arrays must stay above
 * Pack.
 */
using SampleForge.Synthesis;
using static SampleForge.SampleRecipe;

namespace SampleForge.Kits;

/// <summary>Pack 2: an acoustic-style kit through a dusty sampler, with upright bass and electric piano, in D minor.</summary>
internal static class LoFiKit
{
    // Keys voiced around D4 with the root an octave below.
    private static readonly int[] Dm = [50, 62, 65, 69];
    /// <summary>
    /// The root comes first, and the upper three notes of all six triads stay within 60 to 70, so
    /// chords change by small steps: Dm to F moves only 62 down to 60 above the root.
    /// </summary>
    private static readonly int[] F = [53, 60, 65, 69];
    private static readonly int[] Gm = [55, 62, 67, 70];
    private static readonly int[] Am = [57, 60, 64, 69];
    private static readonly int[] Bb = [58, 62, 65, 70];
    private static readonly int[] C = [48, 60, 64, 67];
    /// <summary>
    /// The ninth, 64, sits a semitone under the third, 65, and the root appears only at the bottom.
    /// </summary>
    private static readonly int[] Dm9 = [50, 57, 60, 64, 65];

    /// <summary>
    /// The seven numbers are the D minor notes modulo 12, counted from D, which is why 0 comes
    /// last; the bass notes reduce to the same set (46 gives 10, 48 gives 0). Entries run in four
    /// groups of eight to match the four titles, with names in the order of SampleNames.All. Fixed
    /// seeds repeat the same noise on each run. Tables declared below this field are still null
    /// while it is built, so a sound function that reads one must not run during that time.
    /// </summary>
    public static readonly SoundPack Pack = new(
        "sampleb", "Lo-fi acoustic kit", "D minor", [2, 4, 5, 7, 9, 10, 0],
        ["Drums", "Toms, percussion and cymbals", "Upright bass, D minor scale", "Electric piano chords and tape effects"],
        [
            Drum("a", "Kick, acoustic", SoundKind.Kick, () => Kick(58, 0.2, 0.7, 7_000, 1.6, 12, 41)),
            Drum("b", "Kick, dusty and short", SoundKind.Kick, () => Kick(52, 0.13, 0.55, 5_000, 3.0, 10, 42)),
            Drum("c", "Snare, acoustic", SoundKind.Snare, () => Snare(43)),
            Drum("d", "Snare, brush", SoundKind.Snare, () => Brush(44)),
            Drum("e", "Hi-hat, closed", SoundKind.Hat, () => Hat(0.045, 0.0005, 0.3, 45)),
            Drum("f", "Hi-hat, open", SoundKind.Hat, () => Hat(0.32, 0.0005, 1.1, 46)),
            Drum("g", "Hi-hat, pedal", SoundKind.Hat, () => Hat(0.022, 0.002, 0.2, 47)),
            Drum("h", "Side stick", SoundKind.Percussion, () => SideStick(48)),

            Note("k", "Tom, floor", SoundKind.Tom, 38, n => Tom(n, 1.0, 51)),
            Note("l", "Tom, low rack", SoundKind.Tom, 45, n => Tom(n, 0.9, 52)),
            Note("m", "Tom, high rack", SoundKind.Tom, 50, n => Tom(n, 0.8, 53)),
            Drum("n", "Ride bell", SoundKind.Cymbal, () => RideBell(54)),
            Drum("o", "Tambourine", SoundKind.Percussion, () => Tambourine(55)),
            Drum("p", "Egg shaker, back and forth", SoundKind.Percussion, () => EggShaker(56)),
            Drum("r", "Finger snap", SoundKind.Clap, () => Snap(57)),
            Drum("s", "Crash cymbal, dark", SoundKind.Cymbal, () => DarkCrash(58)),

            Note("t", "Upright bass", SoundKind.Bass, 38, n => UprightBass(n, 61)),
            Note("u", "Upright bass", SoundKind.Bass, 40, n => UprightBass(n, 62)),
            Note("v", "Upright bass", SoundKind.Bass, 41, n => UprightBass(n, 63)),
            Note("y1", "Upright bass", SoundKind.Bass, 43, n => UprightBass(n, 64)),
            Note("y2", "Upright bass", SoundKind.Bass, 45, n => UprightBass(n, 65)),
            Note("y3", "Upright bass", SoundKind.Bass, 46, n => UprightBass(n, 66)),
            Note("y4", "Upright bass", SoundKind.Bass, 48, n => UprightBass(n, 67)),
            Note("y5", "Upright bass", SoundKind.Bass, 50, n => UprightBass(n, 68)),

            Chord("y6", "Electric piano, D minor (i)", SoundKind.Chord, Dm, Keys),
            Chord("y7", "Electric piano, F major (III)", SoundKind.Chord, F, Keys),
            Chord("y8", "Electric piano, G minor (iv)", SoundKind.Chord, Gm, Keys),
            Chord("y9", "Electric piano, A minor (v)", SoundKind.Chord, Am, Keys),
            Chord("y10", "Electric piano, B♭ major (VI)", SoundKind.Chord, Bb, Keys),
            Chord("y11", "Electric piano, C major (VII)", SoundKind.Chord, C, Keys),
            Chord("y12", "Reversed electric piano swell, D minor 9", SoundKind.Effect, Dm9, ReverseSwell),
            Drum("z", "Tape stop on electric piano and bass, D", SoundKind.Effect, TapeStop),
        ]);

    /// <summary>Membrane with a soft pitch drop, shell overtone and felt beater, then the sampler's colour.</summary>
    private static double[] Kick(
        double hz, double tau, double seconds, double lowPassHz, double drive, int bits, ulong seed)
    {
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var beater = new Svf(1_800, 0.8);
        double p1 = 0;
        double p2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // The pitch starts half as high again and settles as the decay falls from 1: a 58 Hz
            // kick begins at 87 Hz.
            double bend = 1 + 0.5 * Dsp.Decay(t, 0.025);
            double body = DMath.Sin2Pi(p1) * Dsp.Decay(t, tau);
            double shell = 0.25 * DMath.Sin2Pi(p2) * Dsp.Decay(t, 0.05);
            double felt = 0.6 * beater.BandPass(rng.NextSigned()) * Dsp.Decay(t, 0.004);
            y[i] = body + shell + felt;
            // The phase is summed step by step because the frequency changes; multiplying the
            // current frequency by t would bend the pitch wrongly. Advancing after the sample is
            // computed lets both sines start from zero.
            p1 = Dsp.Advance(p1, hz * bend);
            p2 = Dsp.Advance(p2, hz * 2.3 * bend);
        }
        return Dsp.LoFi(y, lowPassHz, drive, bits);
    }

    // Circular membrane modes relative to the fundamental, their levels and decays.
    private static readonly double[] SnareModes = [1, 1.59, 2.14, 2.30];
    /// <summary>
    /// Entry j of the three snare tables describes one mode, so they must keep the same length; the
    /// loop takes its count from SnareModes.
    /// </summary>
    private static readonly double[] SnareLevels = [1, 0.5, 0.35, 0.25];
    private static readonly double[] SnareTaus = [0.1, 0.07, 0.05, 0.04];

    /// <summary>Membrane modes, a stick click and wires that answer a moment after the hit.</summary>
    private static double[] Snare(ulong seed)
    {
        var y = Dsp.Buffer(0.6);
        var rng = new Xorshift(seed);
        var stick = new Svf(3_000, 0.7);
        var wires = new Svf(4_200, 0.6);
        var phases = new double[SnareModes.Length];
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double bend = 1 + 0.15 * Dsp.Decay(t, 0.01);
            double body = 0;
            for (int j = 0; j < phases.Length; j++)
            {
                body += SnareLevels[j] * DMath.Sin2Pi(phases[j]) * Dsp.Decay(t, SnareTaus[j]);
                // Around a 190 Hz fundamental the modes rest at about 190, 302, 407 and 437 Hz,
                // and the shared bend starts them all 15% higher.
                phases[j] = Dsp.Advance(phases[j], 190 * SnareModes[j] * bend);
            }
            // One draw feeds both filters, so click and rattle come from the same noise; a second
            // draw would shift the sequence and change the sound.
            double noise = rng.NextSigned();
            double click = stick.HighPass(noise) * Dsp.Decay(t, 0.002);
            // The rising factor is the mirror of the click's decay, so the wires fade in over the
            // same 2 ms constant in which the stick fades out.
            double rattle = wires.BandPass(noise) * (1 - Dsp.Decay(t, 0.002)) * Dsp.Decay(t, 0.17);
            y[i] = 0.6 * body + 0.5 * click + 1.2 * rattle;
        }
        return Dsp.LoFi(y, 9_000, 1.4, 12);
    }

    /// <summary>A brush: a swish of mid noise that swells in, with a faint body under it.</summary>
    private static double[] Brush(ulong seed)
    {
        var y = Dsp.Buffer(0.5);
        var rng = new Xorshift(seed);
        var lp = new Svf(7_000, 0.7);
        var hp = new Svf(1_200, 0.7);
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // Math.Max holds the decay at its start for the first 35 ms, so the fall begins only
            // when the rise is over: at t = 0.085 the decay sees 0.05.
            double swish = hp.HighPass(lp.LowPass(rng.NextSigned()))
                * Dsp.SmoothRise(t, 0.035) * Dsp.Decay(Math.Max(0, t - 0.035), 0.12);
            double body = 0.3 * DMath.Sin2Pi(phase) * Dsp.Decay(t, 0.06);
            y[i] = swish + body;
            phase = Dsp.Advance(phase, 190);
        }
        return Dsp.LoFi(y, 8_000, 1.3, 12);
    }

    // Cymbal partials from 3 kHz up 2.1 octaves, drawn once from a fixed seed so every hat shares one alloy.
    private static readonly (double Hz, double Level, double Decay)[] Alloy = MakeAlloy(18, 3_000, 2.1, 0xA110);

    /// <summary>
    /// The random number is an exponent, which spreads partials evenly by pitch rather than by
    /// hertz. With 3,000 Hz and 2.1 octaves, a draw of 0.5 gives about 6,200 Hz, and the top is
    /// near 12,900 Hz.
    /// </summary>
    private static (double, double, double)[] MakeAlloy(int count, double lowHz, double octaves, ulong seed)
    {
        var rng = new Xorshift(seed);
        var partials = new (double, double, double)[count];
        for (int j = 0; j < count; j++)
        {
            // Each partial takes three draws in the order frequency, level, decay. Changing that
            // order or adding a draw alters the metal of every sound that uses the table.
            partials[j] = (lowHz * DMath.Exp2(octaves * rng.NextUnit()), 0.5 + 0.5 * rng.NextUnit(), 0.6 + 0.6 * rng.NextUnit());
        }
        return partials;
    }

    /// <summary>Additive metal over high-passed noise; a slower attack makes the pedal's "chick".</summary>
    private static double[] Hat(double tau, double attack, double seconds, ulong seed)
    {
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var hp = new Svf(7_000, 0.7);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double metal = 0;
            foreach (var (hz, level, decay) in Alloy)
            {
                // These frequencies never bend, so hz * t is enough and no phase needs storing.
                // The partial's own factor of 0.6 to 1.2 scales tau, so a closed hat's partials
                // decay with constants between 0.027 and 0.054 s.
                metal += level * DMath.Sin2Pi(hz * t) * Dsp.Decay(t, tau * decay);
            }
            double wash = hp.HighPass(rng.NextSigned()) * Dsp.Decay(t, tau);
            // No partial level exceeds 1, so dividing by the count keeps the metal within -1 to 1
            // however many partials the table holds. The attack shapes metal and wash together.
            y[i] = (metal / Alloy.Length + 0.5 * wash) * Dsp.SmoothRise(t, attack);
        }
        return Dsp.LoFi(y, 11_000, 1.2, 12);
    }

    /// <summary>Woody modes of a stick laid across the rim.</summary>
    private static double[] SideStick(ulong seed)
    {
        var y = Dsp.Buffer(0.25);
        var rng = new Xorshift(seed);
        var bp = new Svf(3_000, 1.0);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // The lowest mode rings longest and the highest dies first, so the knock darkens as it
            // fades.
            double wood = DMath.Sin2Pi(1_350 * t) * Dsp.Decay(t, 0.018)
                + 0.6 * DMath.Sin2Pi(2_650 * t) * Dsp.Decay(t, 0.01)
                + 0.5 * DMath.Sin2Pi(420 * t) * Dsp.Decay(t, 0.03);
            double click = bp.BandPass(rng.NextSigned()) * Dsp.Decay(t, 0.0015);
            y[i] = wood + click;
        }
        return Dsp.LoFi(y, 9_000, 1.8, 12);
    }

    /// <summary>
    /// The three tom tables are parallel like the snare's, but TomTaus holds fractions of the
    /// sound's length, not seconds.
    /// </summary>
    private static readonly double[] TomModes = [1, 1.5, 1.98, 2.44];
    private static readonly double[] TomLevels = [1, 0.45, 0.3, 0.2];
    private static readonly double[] TomTaus = [0.3, 0.15, 0.1, 0.08];

    private static double[] Tom(int note, double seconds, ulong seed)
    {
        double hz = Dsp.NoteHz(note);
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var stick = new Svf(2_500, 0.8);
        var phases = new double[TomModes.Length];
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double bend = 1 + 0.12 * Dsp.Decay(t, 0.05);
            double body = 0;
            for (int j = 0; j < phases.Length; j++)
            {
                // Scaling by the length makes each tom fade at the same point of its buffer: the
                // first mode's constant is 0.3 s for the 1.0 s floor tom and 0.24 s for the 0.8 s
                // high rack.
                body += TomLevels[j] * DMath.Sin2Pi(phases[j]) * Dsp.Decay(t, TomTaus[j] * seconds);
                phases[j] = Dsp.Advance(phases[j], hz * TomModes[j] * bend);
            }
            y[i] = body + 0.4 * stick.BandPass(rng.NextSigned()) * Dsp.Decay(t, 0.003);
        }
        return Dsp.LoFi(y, 7_000, 1.5, 12);
    }

    private static readonly double[] BellRatios = [1, 2.02, 2.83, 3.92, 5.17, 6.3, 7.71];
    /// <summary>
    /// One level for each entry of BellRatios. They add up to 4, so after the division by 3 below
    /// the bell can reach at most about 1.33 before Dsp.LoFi.
    /// </summary>
    private static readonly double[] BellLevels = [1, 0.8, 0.7, 0.5, 0.45, 0.3, 0.25];

    /// <summary>Bell partials of a ride's cup over a quiet wash.</summary>
    private static double[] RideBell(ulong seed)
    {
        var y = Dsp.Buffer(1.6);
        var rng = new Xorshift(seed);
        var hp = new Svf(6_000, 0.7);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double bell = 0;
            for (int j = 0; j < BellRatios.Length; j++)
            {
                // Higher partials fade sooner: the constant falls from 0.45 s for the first to
                // about 0.24 s for the seventh.
                bell += BellLevels[j] * DMath.Sin2Pi(640 * BellRatios[j] * t) * Dsp.Decay(t, 0.45 / (1 + 0.15 * j));
            }
            double wash = 0.6 * hp.HighPass(rng.NextSigned()) * Dsp.Decay(t, 0.3);
            y[i] = (bell / 3 + wash) * Dsp.SmoothRise(t, 0.0008);
        }
        return Dsp.LoFi(y, 12_000, 1.3, 12);
    }

    /// <summary>
    /// Strike times in seconds from the start of the sound.
    /// </summary>
    private static readonly double[] JingleStarts = [0, 0.011, 0.024, 0.041];

    /// <summary>High jingle partials and noise struck in a quick roll, each strike quieter.</summary>
    private static double[] Tambourine(ulong seed)
    {
        var y = Dsp.Buffer(0.45);
        var rng = new Xorshift(seed);
        var hp = new Svf(6_000, 0.9);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double env = 0;
            for (int s = 0; s < JingleStarts.Length; s++)
            {
                double since = t - JingleStarts[s];
                // A strike that has not begun adds nothing, which also keeps negative times out of
                // the envelope. Strikes overlap, so at t = 0.015 the first two are summed.
                if (since >= 0)
                {
                    // The strikes have weights 1, 0.5, 0.25 and 0.125.
                    env += DMath.Exp2(-s) * Dsp.SmoothRise(since, 0.0005) * Dsp.Decay(since, 0.06);
                }
            }
            // The jingles run on unbroken through the roll; only the envelope restarts with each
            // strike.
            double jingles = DMath.Sin2Pi(5_900 * t) + 0.8 * DMath.Sin2Pi(7_350 * t) + 0.6 * DMath.Sin2Pi(9_100 * t);
            y[i] = (0.3 * jingles + hp.HighPass(rng.NextSigned())) * env;
        }
        return Dsp.LoFi(y, 12_000, 1.4, 12);
    }

    /// <summary>Two strokes of an egg shaker: forward loud, back softer.</summary>
    private static double[] EggShaker(ulong seed)
    {
        var y = Dsp.Buffer(0.4);
        var rng = new Xorshift(seed);
        var bp = new Svf(5_500, 0.9);
        var lp = new Svf(9_000, 0.7);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double back = Math.Max(0, t - 0.16);
            // Each stroke rises and then decays, with Math.Max delaying the decay until its rise
            // has ended. The second is silent before 0.16 s; at t = 0.2 it is 0.04 s old, so its
            // decay has run for 0.005 s.
            double env = Dsp.SmoothRise(t, 0.04) * Dsp.Decay(Math.Max(0, t - 0.04), 0.05)
                + 0.7 * (t >= 0.16 ? Dsp.SmoothRise(back, 0.035) * Dsp.Decay(Math.Max(0, back - 0.035), 0.045) : 0);
            y[i] = lp.LowPass(bp.BandPass(rng.NextSigned())) * env;
        }
        return Dsp.LoFi(y, 10_000, 1.3, 12);
    }

    /// <summary>A narrow noise crack and a skin pop, with one early reflection of a small room.</summary>
    private static double[] Snap(ulong seed)
    {
        var y = Dsp.Buffer(0.25);
        var rng = new Xorshift(seed);
        var bp = new Svf(2_200, 4);
        // A delay of 11 ms in whole samples, 485 at a rate of 44,100. The multiplication has to
        // come first, since 11 / 1000 is 0 in integers.
        int reflection = Dsp.Rate * 11 / 1000;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double crack = bp.BandPass(rng.NextSigned()) * Dsp.SmoothRise(t, 0.0006) * Dsp.Decay(t, 0.012);
            double pop = 0.5 * DMath.Sin2Pi(1_250 * t) * Dsp.Decay(t, 0.008);
            // The delayed sample is read from the output and already holds its own echo, so the
            // reflection repeats every 11 ms at 0.3, 0.09 and so on. The index test avoids reading
            // before the start of the buffer.
            y[i] = crack + pop + (i >= reflection ? 0.3 * y[i - reflection] : 0);
        }
        return Dsp.LoFi(y, 10_000, 1.5, 12);
    }

    /// <summary>
    /// More partials, starting an octave below the hats' and reaching about 9,100 Hz, give the
    /// crash a denser and darker metal.
    /// </summary>
    private static readonly (double Hz, double Level, double Decay)[] DarkAlloy = MakeAlloy(40, 1_500, 2.6, 0xC0A5);

    private static double[] DarkCrash(ulong seed)
    {
        var y = Dsp.Buffer(2.0);
        var rng = new Xorshift(seed);
        var lp = new Svf(8_000, 0.7);
        var hp = new Svf(2_500, 0.7);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double metal = 0;
            foreach (var (hz, level, decay) in DarkAlloy)
            {
                metal += level * DMath.Sin2Pi(hz * t) * Dsp.Decay(t, 0.5 * decay);
            }
            double wash = hp.HighPass(lp.LowPass(rng.NextSigned())) * Dsp.Decay(t, 0.55);
            // The division by the partial count levels the 40 partials against the wash, and the 3
            // ms rise is slower than that of the struck hats.
            y[i] = (metal / DarkAlloy.Length + wash) * Dsp.SmoothRise(t, 0.003);
        }
        return Dsp.LoFi(y, 8_500, 1.3, 12);
    }

    /// <summary>
    /// A plucked string by its partials: plucked a fifth of the way along, higher partials slightly
    /// sharp (stiff string) and dying faster, with the finger's thump.
    /// </summary>
    private static double[] UprightBass(int note, ulong seed)
    {
        double hz = Dsp.NoteHz(note);
        var y = Dsp.Buffer(1.2);
        var rng = new Xorshift(seed);
        // Two filters in series cut the noise more steeply than one. Each keeps its own state, so
        // they cannot be one shared instance.
        var thumpA = new OnePole(250);
        var thumpB = new OnePole(250);
        // Caps the unstretched partials at 6,000 Hz and their number at 24. Notes up to 250 Hz get
        // all 24, a 300 Hz note gets 20, and one above 6,000 Hz gets none, leaving only the thump.
        int count = Math.Min(24, (int)(6_000 / hz));
        var partialHz = new double[count];
        var level = new double[count];
        var tau = new double[count];
        for (int j = 0; j < count; j++)
        {
            int n = j + 1;
            // The stretch grows with the square of n: the first partial is almost exact, the 24th
            // about 5.6% sharp.
            partialHz[j] = n * hz * Math.Sqrt(1 + 0.0002 * n * n);
            // The sine is zero for partials that have a node at the plucking point: n = 5 gives
            // half a cycle, so partials 5, 10, 15 and 20 are silent. The rest fall off as n to the
            // power 1.5.
            level[j] = Math.Abs(DMath.Sin2Pi(0.5 * n * 0.2)) / (n * Math.Sqrt(n));
            // From 0.6 s for the first partial down to 0.048 s for the 24th.
            tau[j] = 0.6 / (1 + 0.5 * j);
        }
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double s = 0;
            for (int j = 0; j < count; j++)
            {
                s += level[j] * DMath.Sin2Pi(partialHz[j] * t) * Dsp.Decay(t, tau[j]);
            }
            double thump = thumpB.LowPass(thumpA.LowPass(rng.NextSigned())) * Dsp.Decay(t, 0.012) * 2;
            y[i] = (s + thump) * Dsp.SmoothRise(t, 0.004);
        }
        return Dsp.LoFi(y, 5_000, 1.8, 12);
    }

    /// <summary>
    /// Electric-piano voice: a 1:1 FM pair whose brightness falls after the strike, plus a short
    /// high tine, all riding the tape's slow wow.
    /// </summary>
    private static void AddPianoNote(double[] y, int note, Func<double, double> speed, Func<double, double> level)
    {
        // Notes are added to what y already holds, so a caller can stack a chord in one buffer and
        // must apply Dsp.LoFi once, after the last note.
        double hz = Dsp.NoteHz(note);
        double phase = 0;
        double tine = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // Sin2Pi counts in cycles, so the FM index in radians is divided by two pi. It falls
            // from 1.85 radians at the strike towards 0.25, which leaves a nearly pure tone.
            double index = (1.6 * Dsp.Decay(t, 0.3) + 0.25) / DMath.TwoPi;
            double body = DMath.Sin2Pi(phase + index * DMath.Sin2Pi(phase));
            double bark = 0.12 * Dsp.Decay(t, 0.05) * DMath.Sin2Pi(phase + 0.35 * Dsp.Decay(t, 0.015) * DMath.Sin2Pi(tine));
            y[i] += (body + bark) * level(t);
            // The wow moves the pitch by 0.35% either way, 0.7 times a second. It depends only on
            // t, so the notes of a chord drift together and stay in tune.
            double rate = hz * speed(t) * (1 + 0.0035 * DMath.Sin2Pi(0.7 * t));
            phase = Dsp.Advance(phase, rate);
            // The tine follows the same rate as the body, so it stays 14 times as high through wow
            // and tape stop.
            tine = Dsp.Advance(tine, rate * 14);
        }
    }

    /// <summary>
    /// A straight 2 ms ramp starts the note from exactly zero, avoiding a click; at 1 ms it is half
    /// open. The last factor is a 12% tremolo at 4.8 Hz.
    /// </summary>
    private static double PianoLevel(double t) => Math.Min(1, t / 0.002) * Dsp.Decay(t, 0.9) * (1 + 0.12 * DMath.Sin2Pi(4.8 * t));

    private static double[] Keys(int[] notes)
    {
        var y = Dsp.Buffer(1.4);
        foreach (int note in notes)
        {
            AddPianoNote(y, note, _ => 1, PianoLevel);
        }
        return Dsp.LoFi(y, 7_000, 1.5, 12);
    }

    /// <summary>A D minor 9 chord played backwards: it swells up to where the strike would be.</summary>
    private static double[] ReverseSwell(int[] notes)
    {
        var y = Dsp.Buffer(1.6);
        foreach (int note in notes)
        {
            AddPianoNote(y, note, _ => 1, PianoLevel);
        }
        // Reversing before Dsp.LoFi lets the colouring act in playing order. The old first sample,
        // which is zero, becomes the last, so the swell closes over the 2 ms ramp.
        Array.Reverse(y);
        return Dsp.LoFi(y, 7_000, 1.5, 12);
    }

    /// <summary>Piano and bass on D while the tape slows to a stop: pitch and level fall together.</summary>
    private static double[] TapeStop()
    {
        const double hold = 0.2;
        const double stop = 0.85;
        static double Speed(double t)
        {
            // The clamp gives full speed during the hold and a standstill from 1.05 s on, so the
            // rest of the 1.2 s buffer is silent. Halfway, at 0.625 s, the speed is 0.25, two
            // octaves down.
            double u = Math.Clamp((t - hold) / stop, 0, 1);
            return (1 - u) * (1 - u);
        }
        // The root of the squared curve is 1 - u, so this factor falls in a straight line: at
        // quarter speed the level is still half.
        static double Level(double t) => PianoLevel(t) * Math.Sqrt(Speed(t));

        var y = Dsp.Buffer(1.2);
        AddPianoNote(y, 50, Speed, Level);
        AddPianoNote(y, 62, Speed, Level);
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            y[i] += 0.8 * DMath.Sin2Pi(phase) * Level(t);
            // The bass follows the same Speed curve as the piano notes, so the intervals hold
            // while everything slows.
            phase = Dsp.Advance(phase, Dsp.NoteHz(38) * Speed(t));
        }
        return Dsp.LoFi(y, 6_000, 1.8, 12);
    }
}
