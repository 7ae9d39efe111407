using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Reads a clip (mono or interleaved stereo) into interleaved stereo at steady gains: a mono clip feeds both
/// channels. Each read either writes its frames or adds them into what is there (a mix), the same sum either way.</summary>
internal static class ClipReader
{
    /// <summary>Frames <paramref name="start"/> … + n − 1 of the clip at unit rate: a straight copy.</summary>
    internal static void Copy(float[] data, int channels, int start, int n, Span<float> to, float gl, float gr, bool add)
    {
        if (channels == 2)
        {
            var from = data.AsSpan(2 * start, 2 * n);
            if (add) Kernels.AddScaledStereo(from, to, gl, gr);
            else Kernels.ScaleStereo(from, to, gl, gr);
            return;
        }
        var mono = data.AsSpan(start, n);
        to = to[..(2 * n)];
        ref float x = ref MemoryMarshal.GetReference(mono);
        ref float y = ref MemoryMarshal.GetReference(to);
        int i = 0;
        if (Vector256.IsHardwareAccelerated && Sse.IsSupported)
        {
            var gains = Vector256.Create(gl, gr, gl, gr, gl, gr, gl, gr);
            for (; i <= n - 4; i += 4)
            {
                var v = Vector128.LoadUnsafe(ref x, (nuint)i);
                var both = Vector256.Create(Sse.UnpackLow(v, v), Sse.UnpackHigh(v, v)) * gains;
                if (add) both = Vector256.LoadUnsafe(ref y, (nuint)(2 * i)) + both;
                both.StoreUnsafe(ref y, (nuint)(2 * i));
            }
        }
        // i < n: mono holds n values and to 2n.
        for (; i < n; i++)
        {
            float v = Unsafe.Add(ref x, i);
            Put(ref y, i, v * gl, v * gr, add);
        }
    }

    /// <summary>Read frames 0 … <paramref name="n"/> − 1 at the clip positions <paramref name="at"/> gives, each by
    /// 4-point, third-order Hermite between the frames around it (frames outside the clip read as 0; at a whole
    /// position it returns that frame exactly). Where all four frames lie inside the clip, frames go a vector at a
    /// time, in runs: first the runs' positions into <paramref name="work"/> (at least <see cref="WorkValues"/>
    /// long), then the reads, each frame's four neighbours one load and a transpose turning them into one vector per
    /// neighbour. Apart, neither waits on the other: the loads take their addresses from memory, not from vector
    /// lanes.</summary>
    internal static void Hermite(float[] data, int channels, int length, in ClipPositions at, int n, Span<float> to,
        float gl, float gr, bool add, Span<float> work)
    {
        to = to[..(2 * n)];
        ref float y = ref MemoryMarshal.GetReference(to);
        int k = 0, end = 0;
        if (Avx2.IsSupported)
        {
            // Frame k reads frames w − 1 … w + 2 around its whole frame w, all inside the clip for 1 ≤ w ≤ length − 3.
            k = at.FramesBefore(1, n);
            end = Math.Max(k, at.FramesBefore(length - 2, n));
        }
        HermiteFrames(data, channels, length, at, 0, k, ref y, gl, gr, add);
        if (end - k >= 8)
        {
            var whole = MemoryMarshal.Cast<float, int>(work[..Run]);
            var fraction = work.Slice(Run, Run);
            while (end - k >= 8)
            {
                int m = Math.Min(Run, (end - k) & ~7);
                at.Fill(k, whole[..m], fraction[..m]);
                if (channels == 2) HermiteStereo(data, whole[..m], fraction[..m], ref Unsafe.Add(ref y, 2 * k), gl, gr, add);
                else HermiteMono(data, whole[..m], fraction[..m], ref Unsafe.Add(ref y, 2 * k), gl, gr, add);
                k += m;
            }
        }
        HermiteFrames(data, channels, length, at, k, n, ref y, gl, gr, add);
    }

    private const int Run = 256;

    /// <summary>Values of work area <see cref="Hermite"/> needs.</summary>
    internal const int WorkValues = 2 * Run;

    private static void HermiteFrames(float[] data, int channels, int length, in ClipPositions at, int from, int to,
        ref float y, float gl, float gr, bool add)
    {
        for (int k = from; k < to; k++)
        {
            var (i0, t) = at.Frame(k);
            float l = HermiteAt(data, channels, length, i0, t, 0);
            float r = channels == 2 ? HermiteAt(data, channels, length, i0, t, 1) : l;
            Put(ref y, k, l * gl, r * gr, add);
        }
    }

    /// <summary>Eight mono frames a step (the frames a multiple of eight), from their positions.</summary>
    private static void HermiteMono(float[] data, ReadOnlySpan<int> whole, ReadOnlySpan<float> fraction, ref float y, float gl, float gr, bool add)
    {
        ref float x = ref MemoryMarshal.GetArrayDataReference(data);
        ref int w = ref MemoryMarshal.GetReference(whole);
        ref float f = ref MemoryMarshal.GetReference(fraction);
        var gains = Vector256.Create(gl, gr, gl, gr, gl, gr, gl, gr);
        var firstHalf = Vector256.Create(0, 0, 1, 1, 2, 2, 3, 3);
        var secondHalf = Vector256.Create(4, 4, 5, 5, 6, 6, 7, 7);
        // k + 8 ≤ the frames of both spans, and every frame's neighbours lie inside the clip.
        for (int k = 0; k < whole.Length; k += 8)
        {
            var t = Vector256.LoadUnsafe(ref f, (nuint)k);
            // Row r: the four frames around frame k + r in the low half, around k + 4 + r in the high half.
            var r0 = Row(ref x, Unsafe.Add(ref w, k), Unsafe.Add(ref w, k + 4));
            var r1 = Row(ref x, Unsafe.Add(ref w, k + 1), Unsafe.Add(ref w, k + 5));
            var r2 = Row(ref x, Unsafe.Add(ref w, k + 2), Unsafe.Add(ref w, k + 6));
            var r3 = Row(ref x, Unsafe.Add(ref w, k + 3), Unsafe.Add(ref w, k + 7));
            var u0 = Avx.UnpackLow(r0, r1).AsDouble();
            var u1 = Avx.UnpackHigh(r0, r1).AsDouble();
            var u2 = Avx.UnpackLow(r2, r3).AsDouble();
            var u3 = Avx.UnpackHigh(r2, r3).AsDouble();
            var v = Interpolate(Avx.UnpackLow(u0, u2).AsSingle(), Avx.UnpackHigh(u0, u2).AsSingle(),
                Avx.UnpackLow(u1, u3).AsSingle(), Avx.UnpackHigh(u1, u3).AsSingle(), t);
            Put(ref y, 2 * k, Avx2.PermuteVar8x32(v, firstHalf) * gains, add);
            Put(ref y, 2 * k + 8, Avx2.PermuteVar8x32(v, secondHalf) * gains, add);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Row(ref float x, int low, int high) =>
        Vector256.Create(Vector128.LoadUnsafe(ref x, (nuint)(low - 1)), Vector128.LoadUnsafe(ref x, (nuint)(high - 1)));

    /// <summary>Four stereo frames a step (the frames a multiple of four), from their positions; left and right stay
    /// side by side throughout, the transpose moving each pair whole.</summary>
    private static void HermiteStereo(float[] data, ReadOnlySpan<int> whole, ReadOnlySpan<float> fraction, ref float y, float gl, float gr, bool add)
    {
        ref float x = ref MemoryMarshal.GetArrayDataReference(data);
        ref int w = ref MemoryMarshal.GetReference(whole);
        ref float f = ref MemoryMarshal.GetReference(fraction);
        var gains = Vector256.Create(gl, gr, gl, gr, gl, gr, gl, gr);
        // k + 4 ≤ the frames of both spans, and every frame's neighbours lie inside the clip.
        for (int k = 0; k < whole.Length; k += 4)
        {
            var t4 = Vector128.LoadUnsafe(ref f, (nuint)k);
            var t = Vector256.Create(Sse.UnpackLow(t4, t4), Sse.UnpackHigh(t4, t4));
            var w0 = Vector256.LoadUnsafe(ref x, (nuint)(2 * Unsafe.Add(ref w, k) - 2)).AsDouble();
            var w1 = Vector256.LoadUnsafe(ref x, (nuint)(2 * Unsafe.Add(ref w, k + 1) - 2)).AsDouble();
            var w2 = Vector256.LoadUnsafe(ref x, (nuint)(2 * Unsafe.Add(ref w, k + 2) - 2)).AsDouble();
            var w3 = Vector256.LoadUnsafe(ref x, (nuint)(2 * Unsafe.Add(ref w, k + 3) - 2)).AsDouble();
            var a = Avx.UnpackLow(w0, w1);
            var b = Avx.UnpackHigh(w0, w1);
            var c = Avx.UnpackLow(w2, w3);
            var d = Avx.UnpackHigh(w2, w3);
            var v = Interpolate(Avx.Permute2x128(a, c, 0x20).AsSingle(), Avx.Permute2x128(b, d, 0x20).AsSingle(),
                Avx.Permute2x128(a, c, 0x31).AsSingle(), Avx.Permute2x128(b, d, 0x31).AsSingle(), t);
            Put(ref y, 2 * k, v * gains, add);
        }
    }

    /// <summary><see cref="HermiteAt"/>'s polynomial, lane by lane, in the same order of operations.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Interpolate(Vector256<float> xm1, Vector256<float> x0, Vector256<float> x1, Vector256<float> x2, Vector256<float> t)
    {
        var half = Vector256.Create(0.5f);
        var c1 = half * (x1 - xm1);
        var c2 = xm1 - Vector256.Create(2.5f) * x0 + Vector256.Create(2f) * x1 - half * x2;
        var c3 = half * (x2 - xm1) + Vector256.Create(1.5f) * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    /// <summary>4-point, third-order Hermite between frames i0 and i0 + 1; frames outside the clip read as 0.
    /// At t = 0 it returns frame i0 exactly.</summary>
    private static float HermiteAt(float[] data, int channels, int length, int i0, float t, int ch)
    {
        float xm1 = At(data, channels, length, i0 - 1, ch);
        float x0 = At(data, channels, length, i0, ch);
        float x1 = At(data, channels, length, i0 + 1, ch);
        float x2 = At(data, channels, length, i0 + 2, ch);
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    private static float At(float[] data, int channels, int length, int frame, int ch) =>
        (uint)frame < (uint)length ? data[frame * channels + ch] : 0f;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref float y, int frame, float l, float r, bool add)
    {
        ref float at = ref Unsafe.Add(ref y, 2 * frame);
        if (add)
        {
            at += l;
            Unsafe.Add(ref at, 1) += r;
        }
        else
        {
            at = l;
            Unsafe.Add(ref at, 1) = r;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Put(ref float y, int offset, Vector256<float> v, bool add)
    {
        if (add) v = Vector256.LoadUnsafe(ref y, (nuint)offset) + v;
        v.StoreUnsafe(ref y, (nuint)offset);
    }
}
