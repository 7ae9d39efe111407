namespace SampleForge.Synthesis;

/// <summary>Shared shapes: oscillators, envelopes, saturation.</summary>
internal static class Dsp
{
    public const int Rate = 48_000;

    public static double[] Buffer(double seconds) => new double[(int)Math.Round(seconds * Rate)];

    public static double Time(int frame) => (double)frame / Rate;

    /// <summary>Frequency of a MIDI note, A4 = 69 = 440 Hz.</summary>
    public static double NoteHz(int midi) => 440 * DMath.Exp2((midi - 69) / 12.0);

    public static double Decay(double t, double tau) => DMath.Exp(-t / tau);

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential decay.</summary>
    public static double AttackDecay(double t, double attack, double tau) =>
        t < attack ? t / attack : DMath.Exp(-(t - attack) / tau);

    /// <summary>An S-curve rise: no corner where the attack meets the decay.</summary>
    public static double SmoothRise(double t, double attack)
    {
        if (t >= attack)
        {
            return 1;
        }
        double u = t / attack;
        return u * u * (3 - 2 * u);
    }

    /// <summary>tanh saturation that keeps full scale at full scale.</summary>
    public static double Saturate(double x, double drive) => DMath.Tanh(x * drive) / DMath.Tanh(drive);

    /// <summary>Band-limited sawtooth at <paramref name="phase"/> (cycles in [0, 1)) with step <paramref name="increment"/>.</summary>
    public static double Saw(double phase, double increment) => 2 * phase - 1 - PolyBlep(phase, increment);

    public static double Square(double phase) => phase < 0.5 ? 1 : -1;

    /// <summary>Advances a phase in cycles, wrapped to [0, 1).</summary>
    public static double Advance(double phase, double hz)
    {
        phase += hz / Rate;
        return phase - Math.Floor(phase);
    }

    /// <summary>Scales a buffer so its peak is <paramref name="peak"/> (no change for silence).</summary>
    public static double[] Normalise(double[] x, double peak = 1)
    {
        double max = 0;
        foreach (double v in x)
        {
            max = Math.Max(max, Math.Abs(v));
        }
        if (max > 0)
        {
            double g = peak / max;
            for (int i = 0; i < x.Length; i++)
            {
                x[i] *= g;
            }
        }
        return x;
    }

    /// <summary>Tape-and-sampler colour: low-pass, drive, then fewer bits.</summary>
    public static double[] LoFi(double[] x, double lowPassHz, double drive, int bits)
    {
        Normalise(x);
        var a = new OnePole(lowPassHz);
        var b = new OnePole(lowPassHz);
        double steps = 1 << (bits - 1);
        for (int i = 0; i < x.Length; i++)
        {
            double v = Saturate(b.LowPass(a.LowPass(x[i])), drive);
            x[i] = Math.Round(v * steps) / steps;
        }
        return x;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
