/*
 * Describes the 32 samples of the first pack and synthesises each of them in code. Pack ties a
 * name and a title to a voice method with its settings; Forge calls the voice, has the result
 * finished and encoded, and writes it under the pack's folder. A voice fills a buffer one sample
 * at a time: it works out envelopes from the time, mixes oscillators and filtered noise, saturates
 * the sum and then advances its phases. Filters, phases and the seeded noise generator are created
 * anew in each call, so voices share no changing state and can run in any order.
 */
using SampleForge.Synthesis;
using static SampleForge.SampleRecipe;

namespace SampleForge.Kits;

/// <summary>Pack 1: an electronic kit in A minor.</summary>
internal static class ElectronicKit
{
    // MIDI notes: A1 = 33 … A2 = 45; the stabs sit around middle C with the root an octave or two below.
    private static readonly int[] Am = [45, 57, 60, 64];
    /// <summary>
    /// In each of these chords the first number is the root, and the root comes again an octave
    /// higher: here 48 and 60, with the fifth 55 and the third 64. The upper three notes stay
    /// between 55 and 65, so neighbouring chords lie close together.
    /// </summary>
    private static readonly int[] C = [48, 55, 60, 64];
    private static readonly int[] Dm = [50, 57, 62, 65];
    private static readonly int[] Em = [52, 55, 59, 64];
    private static readonly int[] F = [53, 57, 60, 65];
    private static readonly int[] G = [43, 55, 59, 62];

    /// <summary>
    /// Static fields are set in the order they are written, so the chord arrays have to stand above
    /// Pack, which takes their references here. The tables further down are read only inside the
    /// voices, which must therefore not run before the class is initialised. The numbers after the
    /// key are the scale's notes within an octave counted from C: bass note 33 gives 33 mod 12 = 9,
    /// note 35 gives 11, note 36 gives 0. The four titles head four groups of eight samples. A name
    /// becomes the file name, so a repeated one would overwrite an earlier file.
    /// </summary>
    public static readonly SoundPack Pack = new(
        "samplea", "Electronic kit", "A minor", [9, 11, 0, 2, 4, 5, 7],
        ["Drums", "Toms, percussion and cymbals", "Bass notes, A minor scale", "Chord stabs, riser and sweep"],
        [
            Drum("a", "Kick, long and deep, tuned to A1", SoundKind.Kick, () => Kick(170, 55, 0.045, 0.3, 1.6, 1.0, 11)),
            Drum("b", "Kick, short and punchy", SoundKind.Kick, () => Kick(320, 60, 0.016, 0.1, 3.0, 0.5, 12)),
            Drum("c", "Snare", SoundKind.Snare, () => Snare(185, 0.07, 0.16, 1400, 7000, 0.55, 0.55, 13)),
            Drum("d", "Clap", SoundKind.Clap, () => Clap(1100, 4, 0.13, 0.5, 14)),
            Drum("e", "Hi-hat, closed", SoundKind.Hat, () => Hat(0.028, 0.25, 15)),
            Drum("f", "Hi-hat, open", SoundKind.Hat, () => Hat(0.26, 1.0, 16)),
            Drum("g", "Rim shot", SoundKind.Percussion, () => Rim(17)),
            Drum("h", "Shaker", SoundKind.Percussion, () => Shaker(18)),

            Note("k", "Tom, low", SoundKind.Tom, 40, n => Tom(n, 0.9, 21)),
            Note("l", "Tom, mid", SoundKind.Tom, 45, n => Tom(n, 0.8, 22)),
            Note("m", "Tom, high", SoundKind.Tom, 50, n => Tom(n, 0.7, 23)),
            Drum("n", "Cowbell", SoundKind.Percussion, () => Cowbell(24)),
            Drum("o", "Snare, tight", SoundKind.Snare, () => Snare(240, 0.04, 0.085, 1800, 9000, 0.65, 0.35, 25)),
            Drum("p", "Clap, big room", SoundKind.Clap, () => Clap(1500, 5, 0.28, 0.9, 26)),
            Drum("r", "Crash cymbal", SoundKind.Cymbal, () => Cymbal(380, 0.45, 0.45, 0, 2.0, 27)),
            Drum("s", "Ride cymbal", SoundKind.Cymbal, () => Cymbal(410, 0.38, 0.25, 0.35, 1.6, 28)),

            Note("t", "Bass", SoundKind.Bass, 33, Bass),
            Note("u", "Bass", SoundKind.Bass, 35, Bass),
            Note("v", "Bass", SoundKind.Bass, 36, Bass),
            Note("y1", "Bass", SoundKind.Bass, 38, Bass),
            Note("y2", "Bass", SoundKind.Bass, 40, Bass),
            Note("y3", "Bass", SoundKind.Bass, 41, Bass),
            Note("y4", "Bass", SoundKind.Bass, 43, Bass),
            Note("y5", "Bass", SoundKind.Bass, 45, Bass),

            Chord("y6", "Chord stab, A minor (i)", SoundKind.Chord, Am, Stab),
            Chord("y7", "Chord stab, C major (III)", SoundKind.Chord, C, Stab),
            Chord("y8", "Chord stab, D minor (iv)", SoundKind.Chord, Dm, Stab),
            Chord("y9", "Chord stab, E minor (v)", SoundKind.Chord, Em, Stab),
            Chord("y10", "Chord stab, F major (VI)", SoundKind.Chord, F, Stab),
            Chord("y11", "Chord stab, G major (VII)", SoundKind.Chord, G, Stab),
            Drum("y12", "Riser, noise and tone climbing A3 to A5", SoundKind.Effect, () => Riser(31)),
            Drum("z", "Sweep down, noise and tone falling A5 to A2", SoundKind.Effect, () => SweepDown(32)),
        ]);

    /// <summary>Sine with a falling pitch envelope, a noise click, driven into tanh.</summary>
    private static double[] Kick(
        double startHz, double endHz, double pitchTau, double ampTau, double drive, double seconds, ulong seed)
    {
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var click = new Svf(3200, 0.9);
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // The envelope blends the two pitches: at 1 it gives startHz, at 0 endHz, and for 170
            // and 55 Hz a value of one half gives 112.5 Hz.
            double hz = endHz + (startHz - endHz) * Dsp.Decay(t, pitchTau);
            double body = DMath.Sin2Pi(phase) * Dsp.Decay(t, ampTau);
            double tick = click.BandPass(rng.NextSigned()) * Dsp.Decay(t, 0.0025) * 0.6;
            // Body and click go through the saturation together, so a higher drive thickens the
            // tone and also squeezes the click into it.
            y[i] = Dsp.Saturate(body + tick, drive);
            // The phase is summed up step by step because the pitch changes; computing it as hz ×
            // t would apply the present pitch to all the time gone by and bend the tone wrongly.
            phase = Dsp.Advance(phase, hz);
        }
        return y;
    }

    /// <summary>Two detuned body partials with a pitch drop, plus band-limited noise for the wires.</summary>
    private static double[] Snare(
        double bodyHz, double bodyTau, double noiseTau, double lowHz, double highHz, double noiseMix,
        double seconds, ulong seed)
    {
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var hp = new Svf(lowHz, 0.7);
        var lp = new Svf(highHz, 0.7);
        double p1 = 0;
        double p2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // One bend drives both partials, so their ratio of 1.78 holds while the pitch drops.
            // With the envelope at 1 a body of 185 Hz sounds at 277.5 Hz.
            double bend = 1 + 0.5 * Dsp.Decay(t, 0.012);
            double body = (DMath.Sin2Pi(p1) + 0.5 * DMath.Sin2Pi(p2)) * Dsp.Decay(t, bodyTau);
            // The high-pass at lowHz and the low-pass at highHz together leave a band, so lowHz
            // has to be the smaller: 1400 to 7000 Hz for the first snare.
            double wires = lp.LowPass(hp.HighPass(rng.NextSigned())) * Dsp.Decay(t, noiseTau);
            // noiseMix moves weight from body to noise, the noise counting double: at 0.55 the
            // body gets 0.45 and the wires 1.1.
            y[i] = Dsp.Saturate(body * (1 - noiseMix) + 2 * wires * noiseMix, 2.0);
            p1 = Dsp.Advance(p1, bodyHz * bend);
            p2 = Dsp.Advance(p2, bodyHz * 1.78 * bend);
        }
        return y;
    }

    /// <summary>Band-passed noise struck by a few quick bursts, the last one left to ring.</summary>
    private static double[] Clap(double centreHz, int bursts, double tailTau, double seconds, ulong seed)
    {
        // Seconds between burst starts: four bursts begin at 0, 9.5, 19 and 28.5 ms.
        const double spacing = 0.0095;
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var bp = new Svf(centreHz, 1.6);
        var hp = new OnePole(450);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double env = 0;
            for (int b = 0; b < bursts; b++)
            {
                double start = b * spacing;
                // A burst adds nothing before its start; without this test the decay would be
                // asked for a negative time.
                if (t >= start)
                {
                    // Only the last burst takes the long tail, the others die within a few
                    // milliseconds. The bursts shape one running stream of noise and are summed,
                    // so a new one rides on what is left of the one before.
                    env += Dsp.Decay(t - start, b == bursts - 1 ? tailTau : 0.0035);
                }
            }
            double noise = hp.HighPass(bp.BandPass(rng.NextSigned()));
            y[i] = Dsp.Saturate(noise * env * 1.5, 1.6);
        }
        return y;
    }

    // Six square partials at inharmonic ratios: the metallic core of an analogue hat.
    private static readonly double[] MetalHz = [205.3, 304.4, 369.6, 522.7, 540.0, 800.0];

    /// <summary>
    /// Open and closed hats differ only in decay, length and seed, so a change to the sound in here
    /// keeps the two matched.
    /// </summary>
    private static double[] Hat(double tau, double seconds, ulong seed)
    {
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var phases = new double[MetalHz.Length];
        var bp = new Svf(8_500, 1.2);
        var hp = new Svf(5_500, 0.7);
        var noiseHp = new Svf(7_000, 0.7);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double metal = 0;
            for (int j = 0; j < phases.Length; j++)
            {
                metal += Dsp.Square(phases[j]);
                // The factor 1.6 lifts the whole table and keeps its ratios: 205.3 Hz becomes
                // about 328 Hz and 800 Hz becomes 1280 Hz.
                phases[j] = Dsp.Advance(phases[j], MetalHz[j] * 1.6);
            }
            // The fundamentals lie far below both filters, so what remains is mostly the squares'
            // upper harmonics. Dividing by the number of partials keeps the level steady if the
            // table grows.
            double m = hp.HighPass(bp.BandPass(metal / phases.Length));
            double n = noiseHp.HighPass(rng.NextSigned());
            y[i] = Dsp.Saturate((m + 0.35 * n) * Dsp.AttackDecay(t, 0.0004, tau), 1.5);
        }
        return y;
    }

    /// <summary>Two struck modes of a drum rim over a band-passed click.</summary>
    private static double[] Rim(ulong seed)
    {
        var y = Dsp.Buffer(0.2);
        var rng = new Xorshift(seed);
        var bp = new Svf(3500, 1.0);
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // These frequencies are fixed, so the phase can be taken straight from the time with
            // no running sum. The second mode is modulated at 1040 Hz, twice its own 520 Hz.
            double modes = DMath.Sin2Pi(1720 * t) * Dsp.Decay(t, 0.012)
                + 0.7 * DMath.Sin2Pi(520 * t + 0.15 * DMath.Sin2Pi(1040 * t)) * Dsp.Decay(t, 0.02);
            double click = bp.BandPass(rng.NextSigned()) * Dsp.Decay(t, 0.0015);
            y[i] = Dsp.Saturate(modes + 0.8 * click, 2.5);
        }
        return y;
    }

    /// <summary>High band of noise, grainy in amplitude like beads, swelling in and dying away.</summary>
    private static double[] Shaker(ulong seed)
    {
        var y = Dsp.Buffer(0.28);
        var rng = new Xorshift(seed);
        var bp = new Svf(7_000, 1.5);
        var hp = new Svf(3_500, 0.7);
        var grainSmooth = new OnePole(400);
        double grain = 1;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // A new grain level is drawn every 96 samples, starting with the first. It comes from
            // the same generator as the noise, so another interval also changes the noise that
            // follows.
            if (i % 96 == 0)
            {
                grain = 0.4 + 0.6 * rng.NextUnit();
            }
            // The decay is held at its start during the 30 ms swell and runs only afterwards: at
            // 50 ms it has been falling for 20 ms.
            double env = Dsp.SmoothRise(t, 0.03) * Dsp.Decay(Math.Max(0, t - 0.03), 0.055);
            double beads = hp.HighPass(bp.BandPass(rng.NextSigned()));
            // The grain level jumps from step to step; the low-pass rounds those jumps so that
            // they are not heard as clicks.
            y[i] = Dsp.Saturate(beads * env * grainSmooth.LowPass(grain), 1.3);
        }
        return y;
    }

    /// <summary>Tuned membrane: falling pitch, a faster overtone, a stick hit.</summary>
    private static double[] Tom(int note, double seconds, ulong seed)
    {
        double hz = Dsp.NoteHz(note);
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var lp = new Svf(4_000, 0.7);
        double p1 = 0;
        double p2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // Both partials start up to 1.45 times sharp and settle together, which keeps the
            // overtone at 1.5 times the note throughout.
            double bend = 1 + 0.45 * Dsp.Decay(t, 0.06);
            // The overtone fades with 0.07 against 0.2 for the fundamental, so the strike is
            // bright and the ring is nearly pure.
            double body = DMath.Sin2Pi(p1) * Dsp.Decay(t, 0.2) + 0.3 * DMath.Sin2Pi(p2) * Dsp.Decay(t, 0.07);
            double hit = lp.LowPass(rng.NextSigned()) * Dsp.Decay(t, 0.006) * 0.5;
            y[i] = Dsp.Saturate(body + hit, 1.6);
            p1 = Dsp.Advance(p1, hz * bend);
            p2 = Dsp.Advance(p2, hz * 1.5 * bend);
        }
        return y;
    }

    /// <summary>Two square tones through a band-pass, a sharp strike over a short ring.</summary>
    private static double[] Cowbell(ulong seed)
    {
        var y = Dsp.Buffer(0.5);
        var rng = new Xorshift(seed);
        var bp = new Svf(1_300, 1.3);
        var hp = new OnePole(300);
        double p1 = 0;
        double p2 = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double tone = Dsp.Square(p1) + Dsp.Square(p2) + 0.05 * rng.NextSigned();
            // The two weights add up to 1: the larger part falls away quickly as the strike, the
            // smaller one rings on.
            double env = 0.6 * Dsp.Decay(t, 0.012) + 0.4 * Dsp.Decay(t, 0.1);
            y[i] = Dsp.Saturate(hp.HighPass(bp.BandPass(tone)) * env, 1.5);
            p1 = Dsp.Advance(p1, 560);
            p2 = Dsp.Advance(p2, 845);
        }
        return y;
    }

    // Inharmonic carrier ratios, each phase-modulated: a dense metallic spectrum.
    private static readonly double[] CymbalRatios = [1, 1.4837, 1.932, 2.5467, 3.1707, 3.7719, 4.313, 5.0213];

    /// <summary>FM metal above a high-passed noise wash; <paramref name="bellMix"/> adds a ride's bell.</summary>
    private static double[] Cymbal(
        double baseHz, double tau, double noiseMix, double bellMix, double seconds, ulong seed)
    {
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var metalHp = new Svf(4_000, 0.7);
        var noiseHp = new Svf(4_500, 0.7);
        var carriers = new double[CymbalRatios.Length];
        var modulators = new double[CymbalRatios.Length];
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // The modulation depth starts at up to 0.4 of a turn and sinks towards 0.2, so the
            // metal is densest at the strike but never turns into plain sines.
            double index = 0.4 * (0.5 + 0.5 * Dsp.Decay(t, 0.2));
            double metal = 0;
            for (int j = 0; j < carriers.Length; j++)
            {
                // The crash's carriers run from 380 to about 1908 Hz, all below the 4 kHz
                // high-pass, so the sound that passes comes mainly from the sidebands this
                // modulation makes.
                metal += DMath.Sin2Pi(carriers[j] + index * DMath.Sin2Pi(modulators[j]));
                double hz = baseHz * CymbalRatios[j];
                carriers[j] = Dsp.Advance(carriers[j], hz);
                modulators[j] = Dsp.Advance(modulators[j], hz * 2.41);
            }
            double wash = metalHp.HighPass(metal / carriers.Length) * (1 - noiseMix)
                + noiseHp.HighPass(rng.NextSigned()) * noiseMix;
            // A bellMix of 0, as for the crash, leaves the bell out. Its three partials weigh 1,
            // 0.6 and 0.4, and the division by 2 keeps their sum within bellMix. The bell has an
            // envelope of its own and skips the attack of the wash.
            double bell = bellMix * Dsp.Decay(t, tau * 0.8)
                * (DMath.Sin2Pi(baseHz * 2 * t) + 0.6 * DMath.Sin2Pi(baseHz * 2.76 * t) + 0.4 * DMath.Sin2Pi(baseHz * 5.4 * t)) / 2;
            y[i] = Dsp.Saturate(wash * Dsp.AttackDecay(t, 0.001, tau) + bell, 1.3);
        }
        return y;
    }

    /// <summary>Sawtooth and sub sine under a resonant low-pass whose cutoff snaps down.</summary>
    private static double[] Bass(int note)
    {
        double hz = Dsp.NoteHz(note);
        var y = Dsp.Buffer(0.8);
        var lp = new Svf(2_000, 3);
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            // The filter is retuned before each sample, so this line and not the constructor sets
            // the cutoff that is heard: 2750 Hz with the envelope at 1, 1450 Hz at one half, 150
            // Hz at the end.
            lp.Tune(150 + 2_600 * Dsp.Decay(t, 0.08), 3);
            // The sine is added after the filter and follows the saw's phase at the same pitch, so
            // the fundamental stays firm when the cutoff closes.
            double x = lp.LowPass(Dsp.Saw(phase, hz / Dsp.Rate)) + 0.45 * DMath.Sin2Pi(phase);
            // The 3 ms ramp starts from zero, which avoids a click at the first sample.
            double env = Math.Min(1, t / 0.003) * Dsp.Decay(t, 0.35);
            y[i] = Dsp.Saturate(x * env * 1.2, 2.2);
            phase = Dsp.Advance(phase, hz);
        }
        return y;
    }

    /// <summary>
    /// Offsets in semitones, since they are divided by 12 before Exp2: 0.07 raises a saw by a
    /// factor of about 1.004. The uneven spread lets the outer two beat against the middle one at
    /// different rates.
    /// </summary>
    private static readonly double[] StabDetune = [-0.09, 0, 0.07];

    /// <summary>Three detuned saws per note through a closing low-pass: a short analogue-style stab.</summary>
    private static double[] Stab(int[] notes)
    {
        var y = Dsp.Buffer(0.9);
        var lp = new Svf(5_000, 1.6);
        int voices = notes.Length * StabDetune.Length;
        var hz = new double[voices];
        var phases = new double[voices];
        for (int v = 0; v < voices; v++)
        {
            // The voices run note by note, three to each: voice 7 takes notes[2] with detune 0 and
            // starts at phase 1/3.
            hz[v] = Dsp.NoteHz(notes[v / StabDetune.Length]) * DMath.Exp2(StabDetune[v % StabDetune.Length] / 12);
            // Starting a third of a cycle apart keeps a note's saws from jumping together at the
            // first sample. The 3.0 has to follow the length of StabDetune.
            phases[v] = (v % StabDetune.Length) / 3.0;
        }
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double sum = 0;
            for (int v = 0; v < voices; v++)
            {
                sum += Dsp.Saw(phases[v], hz[v] / Dsp.Rate);
                phases[v] = Dsp.Advance(phases[v], hz[v]);
            }
            lp.Tune(600 + 5_200 * Dsp.Decay(t, 0.12), 1.6);
            double env = Math.Min(1, t / 0.004) * Dsp.Decay(t, 0.22);
            // Dividing by the voice count makes the level independent of the chord's size. The
            // chord must not be empty, as 0 / 0 would fill the buffer with NaN.
            y[i] = Dsp.Saturate(lp.LowPass(sum / voices) * env * 2.5, 1.6);
        }
        return y;
    }

    /// <summary>Noise through a rising resonant band-pass with a saw gliding up two octaves under it.</summary>
    private static double[] Riser(ulong seed)
    {
        const double seconds = 2.0;
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var bp = new Svf(300, 2.5);
        var toneLp = new Svf(2_000, 0.8);
        double phase = 0;
        for (int i = 0; i < y.Length; i++)
        {
            // Progress through the sound from 0 to just under 1; pitch, filter and loudness all
            // follow it, so a new length stretches them together.
            double u = Dsp.Time(i) / seconds;
            double hz = Dsp.NoteHz(57) * DMath.Exp2(2 * u);
            // Five octaves up, from 300 towards 9600 Hz, while the tone climbs two. The tone's own
            // low-pass stays at four times its pitch, so it keeps its colour on the way.
            bp.Tune(300 * DMath.Exp2(5 * u), 2.5);
            toneLp.Tune(hz * 4, 0.8);
            double noise = bp.BandPass(rng.NextSigned());
            double tone = toneLp.LowPass(Dsp.Saw(phase, hz / Dsp.Rate));
            // Squaring the progress holds the level back: half-way it is a quarter, and it is
            // highest at the very end.
            y[i] = Dsp.Saturate((0.8 * noise + 0.4 * tone) * u * u, 1.8);
            phase = Dsp.Advance(phase, hz);
        }
        return y;
    }

    /// <summary>The riser's mirror: band-passed noise and an FM tone falling away.</summary>
    private static double[] SweepDown(ulong seed)
    {
        const double seconds = 1.6;
        var y = Dsp.Buffer(seconds);
        var rng = new Xorshift(seed);
        var bp = new Svf(9_000, 4);
        double carrier = 0;
        double modulator = 0;
        for (int i = 0; i < y.Length; i++)
        {
            double t = Dsp.Time(i);
            double u = t / seconds;
            // Three octaves down, from note 81 towards 45. The band-pass falls six octaves in the
            // same time, from 9000 to about 141 Hz, passing 1125 Hz half-way.
            double hz = Dsp.NoteHz(81) * DMath.Exp2(-3 * u);
            bp.Tune(9_000 * DMath.Exp2(-6 * u), 4);
            double tone = DMath.Sin2Pi(carrier + 0.25 * DMath.Sin2Pi(modulator));
            // The loudness follows the time in seconds and not the progress, so changing the
            // length alters the glide but not the fade.
            double env = Math.Min(1, t / 0.01) * Dsp.Decay(t, 0.45);
            y[i] = Dsp.Saturate((bp.BandPass(rng.NextSigned()) + 0.5 * tone) * env, 1.5);
            carrier = Dsp.Advance(carrier, hz);
            // The modulator is tied to twice the falling pitch, so the tone's harmonics fall with
            // it.
            modulator = Dsp.Advance(modulator, hz * 2);
        }
        return y;
    }
}
