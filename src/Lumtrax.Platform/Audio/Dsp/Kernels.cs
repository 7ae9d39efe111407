using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The small array loops every stage of the mix needs, a vector at a time where the machine has
/// vectors. Each keeps the order of operations of its plain loop, so a result is the same either way.</summary>
internal static class Kernels
{
    /// <summary>The largest magnitude in <paramref name="values"/> (NaN if any value is NaN).</summary>
    internal static float Peak(ReadOnlySpan<float> values)
    {
        int i = 0;
        float peak = 0;
        if (Vector.IsHardwareAccelerated && values.Length >= Vector<float>.Count)
        {
            // Magnitudes have the sign bit clear, so as integers they order as they do as floats, and a NaN orders
            // above every number: one integer maximum a step, four side by side so none waits on the last.
            int n = Vector<float>.Count;
            ref float v = ref MemoryMarshal.GetReference(values);
            var max = Vector<int>.Zero;
            // Every load ends at or before values.Length.
            if (values.Length >= 4 * n)
            {
                Vector<int> m1 = max, m2 = max, m3 = max;
                for (; i <= values.Length - 4 * n; i += 4 * n)
                {
                    max = Vector.Max(max, Magnitude(ref v, i));
                    m1 = Vector.Max(m1, Magnitude(ref v, i + n));
                    m2 = Vector.Max(m2, Magnitude(ref v, i + 2 * n));
                    m3 = Vector.Max(m3, Magnitude(ref v, i + 3 * n));
                }
                max = Vector.Max(Vector.Max(max, m1), Vector.Max(m2, m3));
            }
            for (; i <= values.Length - n; i += n) max = Vector.Max(max, Magnitude(ref v, i));
            var asFloat = Vector.AsVectorSingle(max);
            for (int k = 0; k < n; k++) peak = Math.Max(peak, asFloat[k]);
        }
        for (; i < values.Length; i++) peak = Math.Max(peak, Math.Abs(values[i]));
        return peak;
    }

    private static Vector<int> Magnitude(ref float values, int at) =>
        Vector.AsVectorInt32(Vector.Abs(Vector.LoadUnsafe(ref values, (nuint)at)));

    // The loops below cut every span to the length they run over first, so the vector loads and stores inside
    // need no checks: i + Count ≤ that length.

    /// <summary>mix += block.</summary>
    internal static void Add(Span<float> mix, ReadOnlySpan<float> block)
    {
        mix = mix[..block.Length];
        ref float m = ref MemoryMarshal.GetReference(mix);
        ref float b = ref MemoryMarshal.GetReference(block);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
            for (; i <= block.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref m, (nuint)i) + Vector.LoadUnsafe(ref b, (nuint)i)).StoreUnsafe(ref m, (nuint)i);
        for (; i < block.Length; i++) mix[i] += block[i];
    }

    /// <summary>x += g · y.</summary>
    internal static void AddScaled(Span<float> x, ReadOnlySpan<float> y, float g)
    {
        y = y[..x.Length];
        ref float rx = ref MemoryMarshal.GetReference(x);
        ref float ry = ref MemoryMarshal.GetReference(y);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
            for (var vg = new Vector<float>(g); i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref rx, (nuint)i) + vg * Vector.LoadUnsafe(ref ry, (nuint)i)).StoreUnsafe(ref rx, (nuint)i);
        for (; i < x.Length; i++) x[i] += g * y[i];
    }

    /// <summary>to = a · ga + gb · b.</summary>
    internal static void Mix2(Span<float> to, ReadOnlySpan<float> a, float ga, ReadOnlySpan<float> b, float gb)
    {
        a = a[..to.Length];
        b = b[..to.Length];
        ref float rt = ref MemoryMarshal.GetReference(to);
        ref float ra = ref MemoryMarshal.GetReference(a);
        ref float rb = ref MemoryMarshal.GetReference(b);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var va = new Vector<float>(ga);
            var vb = new Vector<float>(gb);
            for (; i <= to.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref ra, (nuint)i) * va + vb * Vector.LoadUnsafe(ref rb, (nuint)i)).StoreUnsafe(ref rt, (nuint)i);
        }
        for (; i < to.Length; i++) to[i] = a[i] * ga + gb * b[i];
    }

    /// <summary>x += g · (a + b).</summary>
    internal static void AddPair(Span<float> x, ReadOnlySpan<float> a, ReadOnlySpan<float> b, float g)
    {
        a = a[..x.Length];
        b = b[..x.Length];
        ref float rx = ref MemoryMarshal.GetReference(x);
        ref float ra = ref MemoryMarshal.GetReference(a);
        ref float rb = ref MemoryMarshal.GetReference(b);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
            for (var vg = new Vector<float>(g); i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref rx, (nuint)i) + vg * (Vector.LoadUnsafe(ref ra, (nuint)i) + Vector.LoadUnsafe(ref rb, (nuint)i)))
                    .StoreUnsafe(ref rx, (nuint)i);
        for (; i < x.Length; i++) x[i] += g * (a[i] + b[i]);
    }

    /// <summary>to[i] = from[i] · (gl, gr, gl, gr, …) over interleaved stereo.</summary>
    internal static void ScaleStereo(ReadOnlySpan<float> from, Span<float> to, float gl, float gr)
    {
        to = to[..from.Length];
        ref float rf = ref MemoryMarshal.GetReference(from);
        ref float rt = ref MemoryMarshal.GetReference(to);
        int i = 0;
        if (Vector.IsHardwareAccelerated && from.Length >= Vector<float>.Count)
        {
            var gains = StereoGains(gl, gr);
            for (; i <= from.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref rf, (nuint)i) * gains).StoreUnsafe(ref rt, (nuint)i);
        }
        for (; i < from.Length; i += 2)
        {
            to[i] = from[i] * gl;
            to[i + 1] = from[i + 1] * gr;
        }
    }

    /// <summary>mix[i] += from[i] · (gl, gr, gl, gr, …) over interleaved stereo: the sum <see cref="ScaleStereo"/>
    /// and then <see cref="Add"/> give, value for value.</summary>
    internal static void AddScaledStereo(ReadOnlySpan<float> from, Span<float> mix, float gl, float gr)
    {
        mix = mix[..from.Length];
        ref float rf = ref MemoryMarshal.GetReference(from);
        ref float rm = ref MemoryMarshal.GetReference(mix);
        int i = 0;
        if (Vector.IsHardwareAccelerated && from.Length >= Vector<float>.Count)
        {
            var gains = StereoGains(gl, gr);
            for (; i <= from.Length - Vector<float>.Count; i += Vector<float>.Count)
                (Vector.LoadUnsafe(ref rm, (nuint)i) + Vector.LoadUnsafe(ref rf, (nuint)i) * gains).StoreUnsafe(ref rm, (nuint)i);
        }
        for (; i < from.Length; i += 2)
        {
            mix[i] += from[i] * gl;
            mix[i + 1] += from[i + 1] * gr;
        }
    }

    private static Vector<float> StereoGains(float gl, float gr)
    {
        Span<float> pattern = stackalloc float[Vector<float>.Count];
        for (int k = 0; k < pattern.Length; k += 2) (pattern[k], pattern[k + 1]) = (gl, gr);
        return new Vector<float>(pattern);
    }

    /// <summary>values *= g.</summary>
    internal static void Scale(Span<float> values, float g)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
            for (var vg = new Vector<float>(g); i <= values.Length - Vector<float>.Count; i += Vector<float>.Count)
                (new Vector<float>(values[i..]) * vg).CopyTo(values[i..]);
        for (; i < values.Length; i++) values[i] *= g;
    }

    /// <summary>Interleaved stereo times a gain moving in equal steps from <paramref name="from"/> to
    /// <paramref name="to"/>, which the last frame reaches.</summary>
    internal static void Ramp(Span<float> stereo, int frames, float from, float to)
    {
        float step = (to - from) / frames, g = from;
        for (int i = 0; i < frames; i++)
        {
            g += step;
            stereo[2 * i] *= g;
            stereo[2 * i + 1] *= g;
        }
    }

    /// <summary>Interleaved stereo times gains that step by (<paramref name="dl"/>, <paramref name="dr"/>) a frame
    /// from (<paramref name="gl"/>, <paramref name="gr"/>), each frame taking its step first.</summary>
    internal static void RampStereo(Span<float> stereo, int frames, float gl, float dl, float gr, float dr)
    {
        var s = stereo[..(2 * frames)];
        ref float x = ref MemoryMarshal.GetReference(s);
        // i < frames: s holds 2 · frames values.
        for (int i = 0; i < frames; i++)
        {
            gl += dl;
            gr += dr;
            Unsafe.Add(ref x, 2 * i) *= gl;
            Unsafe.Add(ref x, 2 * i + 1) *= gr;
        }
    }
}
