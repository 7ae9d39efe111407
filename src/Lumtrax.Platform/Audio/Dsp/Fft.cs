/*
 * Turns a complex signal, held as separate real and imaginary arrays, into its unscaled spectrum
 * in the same arrays. The constructor builds the twiddle and bit-reversal tables for one length;
 * Forward reorders by the one, then merges ever longer transforms with the other. Calls only read
 * the tables.
 */
namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>In-place radix-2 complex FFT of a fixed size, tables built once; no allocation per call.</summary>
internal sealed class Fft
{
    private readonly int _n;
    private readonly double[] _cos, _sin;
    private readonly int[] _reverse;

    internal Fft(int n)
    {
        if (n < 2 || (n & (n - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(n), "A power of two is needed.");
        _n = n;
        _cos = new double[n / 2];
        _sin = new double[n / 2];
        for (int i = 0; i < n / 2; i++)
        {
            _cos[i] = Math.Cos(2 * Math.PI * i / n);
            // The minus sign gives e^(−2πi·k/n), the forward direction.
            _sin[i] = -Math.Sin(2 * Math.PI * i / n);
        }
        _reverse = new int[n];
        int bits = System.Numerics.BitOperations.Log2((uint)n);
        for (int i = 0; i < n; i++)
        {
            int r = 0;
            // Bit b moves to bits − 1 − b: for n = 8, 3 (011) becomes 6 (110).
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            _reverse[i] = r;
        }
    }

    internal void Forward(double[] re, double[] im)
    {
        int n = _n;
        for (int i = 0; i < n; i++)
        {
            int j = _reverse[i];
            // Reversal undoes itself, so without this test each pair would be swapped twice, back
            // to where it began.
            if (j > i)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int size = 2; size <= n; size <<= 1)
        {
            // The stride fits the n-point table to shorter transforms: n = 8, size 4, k = 1 reads
            // entry 2, −90°.
            int half = size >> 1, stride = n / size;
            for (int start = 0; start < n; start += size)
            {
                for (int k = 0; k < half; k++)
                {
                    double wr = _cos[k * stride], wi = _sin[k * stride];
                    int a = start + k, b = a + half;
                    double tr = re[b] * wr - im[b] * wi;
                    double ti = re[b] * wi + im[b] * wr;
                    // The b half goes first, as it needs the a values not yet overwritten.
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
