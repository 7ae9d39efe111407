namespace SampleForge.Synthesis;

/// <summary>
/// Sine, exponential and tanh from additions and multiplications only. The system maths library
/// differs between machines in the last bit, which would change the committed WAV bytes.
/// </summary>
internal static class DMath
{
    public const double TwoPi = 6.283185307179586;
    private const double Ln2 = 0.6931471805599453;

    /// <summary>sin(2π·cycles).</summary>
    public static double Sin2Pi(double cycles)
    {
        double r = cycles - Math.Floor(cycles);
        double sign = 1;
        if (r >= 0.5)
        {
            r -= 0.5;
            sign = -1;
        }
        if (r > 0.25)
        {
            r = 0.5 - r;
        }
        double x = r * TwoPi;
        double x2 = x * x;
        // Taylor series to x^15 on [0, π/2]: error below 1e-11.
        double s = 1.0 / 1307674368000;
        s = 1.0 / 6227020800 - x2 * s;
        s = 1.0 / 39916800 - x2 * s;
        s = 1.0 / 362880 - x2 * s;
        s = 1.0 / 5040 - x2 * s;
        s = 1.0 / 120 - x2 * s;
        s = 1.0 / 6 - x2 * s;
        s = 1 - x2 * s;
        return sign * x * s;
    }

    public static double Cos2Pi(double cycles) => Sin2Pi(cycles + 0.25);

    public static double Tan(double radians)
    {
        double cycles = radians / TwoPi;
        return Sin2Pi(cycles) / Cos2Pi(cycles);
    }

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }
        if (x > 700)
        {
            return double.PositiveInfinity;
        }
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        // |r| ≤ ln2/2: Taylor series to r^14 is exact to double precision.
        double p = ExpTerms[^1];
        for (int j = ExpTerms.Length - 2; j >= 0; j--)
        {
            p = p * r + ExpTerms[j];
        }
        long bits = (long)(k + 1023) << 52;
        return p * BitConverter.Int64BitsToDouble(bits);
    }

    /// <summary>2^x.</summary>
    public static double Exp2(double x) => Exp(x * Ln2);

    public static double Tanh(double x)
    {
        if (x > 20)
        {
            return 1;
        }
        if (x < -20)
        {
            return -1;
        }
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    private static readonly double[] ExpTerms = InverseFactorials(15);

    private static double[] InverseFactorials(int count)
    {
        var terms = new double[count];
        double f = 1;
        for (int j = 0; j < count; j++)
        {
            if (j > 1)
            {
                f *= j;
            }
            terms[j] = 1 / f;
        }
        return terms;
    }
}
