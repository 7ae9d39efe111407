using System.Collections.Concurrent;

namespace Lumtrax.Tests.TestSupport;

/// <summary>What an ear would check of a signal: its peak and RMS level, where hits begin, where the
/// energy sits and which pitch sounds.</summary>
internal static class Signal
{
    public static float Peak(ReadOnlySpan<float> values)
    {
        float p = 0;
        foreach (var v in values) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Peak(ReadOnlySpan<double> values)
    {
        double p = 0;
        foreach (var v in values) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>Root mean square; 0 for no values.</summary>
    public static double Rms(ReadOnlySpan<float> values)
    {
        double sum = 0;
        foreach (var v in values) sum += (double)v * v;
        return Math.Sqrt(sum / Math.Max(1, values.Length));
    }

    public static double Rms(ReadOnlySpan<double> values)
    {
        double sum = 0;
        foreach (var v in values) sum += v * v;
        return Math.Sqrt(sum / Math.Max(1, values.Length));
    }

    /// <summary>Where hits begin: the indices at which the level reaches <paramref name="threshold"/>, each
    /// at least <paramref name="minGap"/> values after the one before, so a hit counts once however long
    /// it rings.</summary>
    public static List<int> Onsets(ReadOnlySpan<float> values, float threshold, int minGap)
    {
        var onsets = new List<int>();
        for (int i = 0; i < values.Length; i++)
        {
            if (Math.Abs(values[i]) < threshold || (onsets.Count > 0 && i - onsets[^1] < minGap)) continue;
            onsets.Add(i);
        }
        return onsets;
    }

    /// <summary>
    /// Power-weighted mean frequency of the whole signal, in Hz: where the energy is, not where the
    /// many quiet bins of the noise floor are.
    /// </summary>
    public static double SpectralCentroid(double[] x, int rate)
    {
        int n = 1;
        while (n < x.Length)
        {
            n <<= 1;
        }
        var re = new double[n];
        var im = new double[n];
        Array.Copy(x, re, x.Length);
        Fft(re, im);
        double weighted = 0;
        double total = 0;
        for (int k = 1; k < n / 2; k++)
        {
            double power = re[k] * re[k] + im[k] * im[k];
            weighted += power * k * rate / n;
            total += power;
        }
        return weighted / total;
    }

    /// <summary>
    /// Fundamental by normalised autocorrelation over [from, from + length) seconds, searched
    /// between <paramref name="lowHz"/> and <paramref name="highHz"/>; the shortest lag near the best
    /// one wins, so a period's multiples do not read as lower octaves.
    /// </summary>
    public static double Pitch(double[] x, int rate, double from, double length, double lowHz, double highHz)
    {
        int start = (int)(from * rate);
        int count = (int)(length * rate);
        int minLag = (int)(rate / highHz);
        int maxLag = (int)(rate / lowHz);
        var r = new double[maxLag + 2];
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            double e0 = 0;
            double e1 = 0;
            for (int i = start; i < start + count; i++)
            {
                sum += x[i] * x[i + lag];
                e0 += x[i] * x[i];
                e1 += x[i + lag] * x[i + lag];
            }
            r[lag] = sum / Math.Sqrt(e0 * e1);
        }
        double best = 0;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            best = Math.Max(best, r[lag]);
        }
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (r[lag] >= 0.97 * best && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                // Parabolic interpolation between the neighbouring lags.
                double a = r[lag - 1], b = r[lag], c = r[lag + 1];
                double denom = a - 2 * b + c;
                double offset = denom == 0 ? 0 : 0.5 * (a - c) / denom;
                return rate / (lag + offset);
            }
        }
        throw new InvalidOperationException("no pitch found");
    }

    /// <summary>Energy at one frequency over [from, from + length) seconds, Hann-windowed.</summary>
    public static double Level(double[] x, int rate, double hz, double from, double length)
    {
        int start = (int)(from * rate);
        int count = (int)(length * rate);
        double[] window = Windows.GetOrAdd(count, Hann);
        // A rotating phasor instead of a sine and cosine per frame.
        double stepRe = Math.Cos(2 * Math.PI * hz / rate);
        double stepIm = Math.Sin(2 * Math.PI * hz / rate);
        double pRe = 1;
        double pIm = 0;
        double re = 0;
        double im = 0;
        for (int i = 0; i < count; i++)
        {
            double v = window[i] * x[start + i];
            re += v * pRe;
            im += v * pIm;
            double next = pRe * stepRe - pIm * stepIm;
            pIm = pRe * stepIm + pIm * stepRe;
            pRe = next;
        }
        return Math.Sqrt(re * re + im * im);
    }

    private static readonly ConcurrentDictionary<int, double[]> Windows = new();

    private static double[] Hann(int count)
    {
        var w = new double[count];
        for (int i = 0; i < count; i++)
        {
            w[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (count - 1));
        }
        return w;
    }

    public static double Cents(double measuredHz, double expectedHz) => 1200 * Math.Log2(measuredHz / expectedHz);

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2 * Math.PI / len;
            double wRe = Math.Cos(angle);
            double wIm = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cRe = 1;
                double cIm = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k;
                    int b = a + len / 2;
                    double tRe = re[b] * cRe - im[b] * cIm;
                    double tIm = re[b] * cIm + im[b] * cRe;
                    re[b] = re[a] - tRe;
                    im[b] = im[a] - tIm;
                    re[a] += tRe;
                    im[a] += tIm;
                    double next = cRe * wRe - cIm * wIm;
                    cIm = cRe * wIm + cIm * wRe;
                    cRe = next;
                }
            }
        }
    }
}
