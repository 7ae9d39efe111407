using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Fills the reverb's four sway rows for <paramref name="n"/> frames (1 + sin, 1 + cos, 1 − sin, 1 − cos of a
/// phasor starting at (<paramref name="sin"/>, <paramref name="cos"/>) and turning by (<paramref name="rc"/>,
/// <paramref name="rs"/>) a frame), one row after the other in <paramref name="rows"/>; returns the phasor after
/// them.</summary>
internal delegate (double Sin, double Cos) SwayFill(double sin, double cos, double rc, double rs, Span<float> rows, int n);

internal static class ReverbSway
{
    /// <summary>A phasor turned frame by frame is one long chain of multiplies, each waiting on the last. Here the
    /// first eight frames are turned so, and then eight lanes at once, each by eight frames' turn a step: the chain is
    /// an eighth as long. The lanes' rounding differs from the frame-by-frame chain's in the last bits of a double,
    /// below what a float sway can show but for a rare last bit.</summary>
    internal static (double Sin, double Cos) Fill(double sin, double cos, double rc, double rs, Span<float> rows, int n)
    {
        rows = rows[..(4 * n)];
        ref float r = ref MemoryMarshal.GetReference(rows);
        int j = 0;
        if (Avx.IsSupported && n >= 16)
        {
            Span<double> lanes = stackalloc double[16];
            for (int k = 0; k < 8; k++)
            {
                (lanes[k], lanes[8 + k]) = (sin, cos);
                (sin, cos) = (sin * rc + cos * rs, cos * rc - sin * rs);
            }
            // Eight frames' turn, by squaring thrice.
            double c = rc, s = rs;
            for (int k = 0; k < 3; k++) (c, s) = (c * c - s * s, 2 * c * s);
            var turnCos = Vector256.Create(c);
            var turnSin = Vector256.Create(s);
            var one = Vector256.Create(1.0);
            ref double l = ref MemoryMarshal.GetReference(lanes);
            Vector256<double> sa = Vector256.LoadUnsafe(ref l), sb = Vector256.LoadUnsafe(ref l, 4);
            Vector256<double> ca = Vector256.LoadUnsafe(ref l, 8), cb = Vector256.LoadUnsafe(ref l, 12);
            // j + 8 ≤ n, so every row's store stays inside it.
            for (; j <= n - 8; j += 8)
            {
                Store(ref r, j, one + sa, one + sb);
                Store(ref r, n + j, one + ca, one + cb);
                Store(ref r, 2 * n + j, one - sa, one - sb);
                Store(ref r, 3 * n + j, one - ca, one - cb);
                (sa, ca) = (sa * turnCos + ca * turnSin, ca * turnCos - sa * turnSin);
                (sb, cb) = (sb * turnCos + cb * turnSin, cb * turnCos - sb * turnSin);
            }
            (sin, cos) = (sa.ToScalar(), ca.ToScalar());
        }
        for (; j < n; j++)
        {
            At(ref r, j) = (float)(1 + sin);
            At(ref r, n + j) = (float)(1 + cos);
            At(ref r, 2 * n + j) = (float)(1 - sin);
            At(ref r, 3 * n + j) = (float)(1 - cos);
            (sin, cos) = (sin * rc + cos * rs, cos * rc - sin * rs);
        }
        return (sin, cos);
    }

    private static ref float At(ref float r, int at) => ref Unsafe.Add(ref r, at);

    private static void Store(ref float r, int at, Vector256<double> a, Vector256<double> b) =>
        Vector256.Create(Avx.ConvertToVector128Single(a), Avx.ConvertToVector128Single(b)).StoreUnsafe(ref r, (nuint)at);
}
