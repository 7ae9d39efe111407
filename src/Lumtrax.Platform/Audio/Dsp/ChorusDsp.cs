using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Three modulated taps per channel: y = dry · x + Σ wet_k · x[n − D_k(n)],
/// D_k(n) = D0 (1 + depth · sin(2π rate n / Fs + kπ/2)), read with linear interpolation. The LFO is a rotating
/// phasor, so no sine is computed per sample; the taps at 0°, 90° and 180° are sin, cos and −sin.</summary>
internal sealed class ChorusDsp : FilterDsp<ChorusValues>
{
    private readonly float[] _line;   // interleaved stereo
    private readonly int _capacity;
    private float _dry, _w1, _w2, _w3, _d0, _depth;
    private double _rotCos = 1, _rotSin, _sin, _cos = 1;
    private int _write;
    private FreshFrames _fresh;
    private readonly int[] _at = new int[3 * ControlFrames];
    private readonly float[] _wa = new float[3 * ControlFrames], _wb = new float[3 * ControlFrames];

    internal ChorusDsp(int sampleRate) : base(sampleRate, new(0.5f, 0.5f, 0.5f, 0.5f, 40, 0.8f, 0.03f))
    {
        // Longest delay: 100 ms at full depth, plus room for the interpolation.
        _capacity = (int)Math.Ceiling(0.2 * sampleRate) + 4;
        // Two frames more: the first two frames mirrored, so an interpolated read never wraps.
        _line = new float[2 * (_capacity + 2)];
    }

    internal void Set(float dry, float w1, float w2, float w3, float delayMs, float rate, float depth) =>
        Publish(new(dry, w1, w2, w3, delayMs, rate, depth));

    private protected override void TakeValues(in ChorusValues v)
    {
        (_dry, _w1, _w2, _w3, _depth) = (v.Dry, v.Wet1, v.Wet2, v.Wet3, v.Depth);
        _d0 = v.DelayMs * SampleRate / 1000f;
        double step = 2 * Math.PI * v.Rate / SampleRate;
        (_rotCos, _rotSin) = (Math.Cos(step), Math.Sin(step));
    }

    // The LFO is evaluated every this many frames and the delays ramp linearly in between: a 20 Hz sine is
    // still 75 segments a period.
    private const int ControlFrames = 32;

    internal override void Process(Span<float> stereo, int frames, Span<float> work)
    {
        stereo = stereo[..(2 * frames)];
        float inPeak = Kernels.Peak(stereo);
        ref float line = ref MemoryMarshal.GetArrayDataReference(_line);
        int cap = _capacity, w = _write;
        float dry = _dry, d0 = _d0, dd = _d0 * _depth;
        double s = _sin, c = _cos, rc = _rotCos, rs = _rotSin;
        // The phasor advanced by a whole control segment at once.
        double segCos = 1, segSin = 0;
        for (int k = 0; k < ControlFrames; k++) (segCos, segSin) = (segCos * rc - segSin * rs, segSin * rc + segCos * rs);
        var at1 = _at.AsSpan(0, ControlFrames);
        var at2 = _at.AsSpan(ControlFrames, ControlFrames);
        var at3 = _at.AsSpan(2 * ControlFrames, ControlFrames);
        var wa1 = _wa.AsSpan(0, ControlFrames);
        var wa2 = _wa.AsSpan(ControlFrames, ControlFrames);
        var wa3 = _wa.AsSpan(2 * ControlFrames, ControlFrames);
        var wb1 = _wb.AsSpan(0, ControlFrames);
        var wb2 = _wb.AsSpan(ControlFrames, ControlFrames);
        var wb3 = _wb.AsSpan(2 * ControlFrames, ControlFrames);

        for (int i0 = 0; i0 < frames; i0 += ControlFrames)
        {
            int n = Math.Min(ControlFrames, frames - i0);
            double ns = s * segCos + c * segSin, nc = c * segCos - s * segSin;
            float a1 = d0 + dd * (float)s, a2 = d0 + dd * (float)c, a3 = d0 - dd * (float)s;
            var delays = new TapDelays(a1, (d0 + dd * (float)ns - a1) / ControlFrames, a2, (d0 + dd * (float)nc - a2) / ControlFrames,
                a3, (d0 - dd * (float)ns - a3) / ControlFrames);
            if (Vector256.IsHardwareAccelerated) TapsTogether(w, cap, delays);
            else
            {
                Taps(w, cap, delays.A1, delays.Inc1, _w1, at1, wa1, wb1);
                Taps(w, cap, delays.A2, delays.Inc2, _w2, at2, wa2, wb2);
                Taps(w, cap, delays.A3, delays.Inc3, _w3, at3, wa3, wb3);
            }
            // Each tap's delay moves in a straight line across the segment, from its value now to the next.
            float swing = dd * (float)Math.Max(Math.Max(Math.Abs(s), Math.Abs(c)), Math.Max(Math.Abs(ns), Math.Abs(nc)));
            if (_fresh.MayBeStale((int)MathF.Ceiling(d0 + swing) + 1)) ZeroStale(w, n, d0 - swing, d0 + swing);

            ref float x = ref Unsafe.Add(ref MemoryMarshal.GetReference(stereo), 2 * i0);
            ref int at = ref MemoryMarshal.GetArrayDataReference(_at);
            ref float wa = ref MemoryMarshal.GetArrayDataReference(_wa);
            ref float wb = ref MemoryMarshal.GetArrayDataReference(_wb);
            int jump1 = 0, jump2 = 0, jump3 = 0;
            if (n == ControlFrames && w >= 2 && w + n <= cap && Vector256.IsHardwareAccelerated
                && Run(at1, cap, out jump1) && Run(at2, cap, out jump2) && Run(at3, cap, out jump3))
            {
                WholeSegment(ref line, ref x, w, dry, jump1, jump2, jump3);
                w += n;
                if (w == cap) w = 0;
            }
            else
            {
                // j < n ≤ ControlFrames, the length of each tap's row, and 2 · (i0 + j) + 1 < stereo.Length.
                for (int j = 0; j < n; j++)
                {
                    float xl = Unsafe.Add(ref x, 2 * j), xr = Unsafe.Add(ref x, 2 * j + 1);
                    // w stays in [0, cap); the first two frames are mirrored past the end, so a tap's second frame
                    // never wraps.
                    Unsafe.Add(ref line, 2 * w) = xl;
                    Unsafe.Add(ref line, 2 * w + 1) = xr;
                    if (w < 2)
                    {
                        Unsafe.Add(ref line, 2 * (cap + w)) = xl;
                        Unsafe.Add(ref line, 2 * (cap + w) + 1) = xr;
                    }
                    // Tap offsets are clamped to [0, 2 · cap] by Taps, so these reads stay inside the line.
                    ref float t1 = ref Unsafe.Add(ref line, Unsafe.Add(ref at, j));
                    ref float t2 = ref Unsafe.Add(ref line, Unsafe.Add(ref at, ControlFrames + j));
                    ref float t3 = ref Unsafe.Add(ref line, Unsafe.Add(ref at, 2 * ControlFrames + j));
                    float u1 = Unsafe.Add(ref wa, j), v1 = Unsafe.Add(ref wb, j);
                    float u2 = Unsafe.Add(ref wa, ControlFrames + j), v2 = Unsafe.Add(ref wb, ControlFrames + j);
                    float u3 = Unsafe.Add(ref wa, 2 * ControlFrames + j), v3 = Unsafe.Add(ref wb, 2 * ControlFrames + j);
                    float yl = MathF.FusedMultiplyAdd(u1, t1, v1 * Unsafe.Add(ref t1, 2))
                        + MathF.FusedMultiplyAdd(u2, t2, v2 * Unsafe.Add(ref t2, 2))
                        + MathF.FusedMultiplyAdd(u3, t3, MathF.FusedMultiplyAdd(v3, Unsafe.Add(ref t3, 2), dry * xl));
                    float yr = MathF.FusedMultiplyAdd(u1, Unsafe.Add(ref t1, 1), v1 * Unsafe.Add(ref t1, 3))
                        + MathF.FusedMultiplyAdd(u2, Unsafe.Add(ref t2, 1), v2 * Unsafe.Add(ref t2, 3))
                        + MathF.FusedMultiplyAdd(u3, Unsafe.Add(ref t3, 1), MathF.FusedMultiplyAdd(v3, Unsafe.Add(ref t3, 3), dry * xr));
                    Unsafe.Add(ref x, 2 * j) = yl;
                    Unsafe.Add(ref x, 2 * j + 1) = yr;
                    if (++w == cap) w = 0;
                }
            }
            _fresh.Wrote(n);
            if (n == ControlFrames) (s, c) = (ns, nc);
            else
                for (int k = 0; k < n; k++) (s, c) = (s * rc + c * rs, c * rc - s * rs);
        }
        // Keeps the phasor on the unit circle against rounding drift.
        double norm = 1 / Math.Sqrt(s * s + c * c);
        (_sin, _cos) = (s * norm, c * norm);
        _write = w;
        TrackTail(inPeak, frames, cap);
    }

    /// <summary>The tap reads frame after frame, each a frame on from the one before, but for at most one step of a
    /// frame more or less (<paramref name="jump"/>, in values: the delay moves by 0.006 frame a frame at the defaults,
    /// so a third of the segments hold such a step). Every load of <see cref="TapValues"/> stays inside the line, mirror
    /// included: from the first offset less a step back, to the last offset plus three values (plus two more where the
    /// step goes back, for the unstepped load of the last frames).</summary>
    private static bool Run(ReadOnlySpan<int> at, int cap, out int jump)
    {
        int first = at[0];
        jump = at[^1] - (first + 2 * (at.Length - 1));
        if ((jump != 0 && jump != 2 && jump != -2) || first < 2 || at[^1] + Math.Max(-jump, 0) > 2 * cap) return false;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var expect = new Vector<int>(first) + (Vector<int>.Indices + Vector<int>.Indices);
            var stride = new Vector<int>(2 * Vector<int>.Count);
            var step = new Vector<int>(jump);
            for (; i <= at.Length - Vector<int>.Count; i += Vector<int>.Count, expect += stride)
            {
                var off = new Vector<int>(at[i..]) - expect;
                if (!Vector.EqualsAll(Vector.Equals(off, Vector<int>.Zero) | Vector.Equals(off, step), Vector<int>.AllBitsSet)) return false;
            }
        }
        for (; i < at.Length; i++)
            if (at[i] - (first + 2 * i) is int off && off != 0 && off != jump) return false;
        return true;
    }

    /// <summary>A full control segment whose taps each read one run of the line and whose frames neither wrap nor
    /// touch the mirrored frames: the input goes into the line first, then both channels are mixed eight values at a
    /// time, in the same order of operations as the frame-by-frame loop. A tap may read the segment's own frames
    /// only at a delay under one frame, where the frame it reads is already written either way.</summary>
    private void WholeSegment(ref float line, ref float x, int w, float dry, int jump1, int jump2, int jump3)
    {
        const int N = ControlFrames;
        Unsafe.CopyBlockUnaligned(ref Unsafe.As<float, byte>(ref Unsafe.Add(ref line, 2 * w)), ref Unsafe.As<float, byte>(ref x), 2 * N * sizeof(float));
        ref int at = ref MemoryMarshal.GetArrayDataReference(_at);
        ref float wa = ref MemoryMarshal.GetArrayDataReference(_wa);
        ref float wb = ref MemoryMarshal.GetArrayDataReference(_wb);
        var vDry = Vector256.Create(dry);
        // k + 8 ≤ 2N values of the segment; Run keeps every load inside the line.
        for (int k = 0; k < 2 * N; k += 8)
        {
            int j = k >> 1;
            var u1 = Pairs(ref wa, j);
            var v1 = Pairs(ref wb, j);
            var u2 = Pairs(ref wa, N + j);
            var v2 = Pairs(ref wb, N + j);
            var u3 = Pairs(ref wa, 2 * N + j);
            var v3 = Pairs(ref wb, 2 * N + j);
            var (t1, t1b) = TapValues(ref line, ref at, 0, j, jump1);
            var (t2, t2b) = TapValues(ref line, ref at, N, j, jump2);
            var (t3, t3b) = TapValues(ref line, ref at, 2 * N, j, jump3);
            var xi = Vector256.LoadUnsafe(ref x, (nuint)(2 * j));
            var y = Vector256.FusedMultiplyAdd(u1, t1, v1 * t1b)
                + Vector256.FusedMultiplyAdd(u2, t2, v2 * t2b)
                + Vector256.FusedMultiplyAdd(u3, t3, Vector256.FusedMultiplyAdd(v3, t3b, vDry * xi));
            y.StoreUnsafe(ref x, (nuint)k);
        }
    }

    /// <summary>For four frames of one tap from frame <paramref name="j"/> of the segment, each frame's value and the
    /// one after it, left and right: one run of the line, but for the frames past the tap's step, which take theirs
    /// from the run a frame further on or back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static (Vector256<float> At, Vector256<float> Next) TapValues(ref float line, ref int at, int tap, int j, int jump)
    {
        int start = Unsafe.Add(ref at, tap) + 2 * j;
        var value = Vector256.LoadUnsafe(ref line, (nuint)start);
        var next = Vector256.LoadUnsafe(ref line, (nuint)(start + 2));
        if (jump == 0) return (value, next);
        var stepped = ~Vector128.Equals(Vector128.LoadUnsafe(ref at, (nuint)(tap + j)), Vector128.Create(start) + Vector128.Create(0, 2, 4, 6));
        var lanes = Vector256.Create(Vector128.Shuffle(stepped, Vector128.Create(0, 0, 1, 1)), Vector128.Shuffle(stepped, Vector128.Create(2, 2, 3, 3))).AsSingle();
        var shiftedValue = Vector256.LoadUnsafe(ref line, (nuint)(start + jump));
        var shiftedNext = Vector256.LoadUnsafe(ref line, (nuint)(start + jump + 2));
        return (Vector256.ConditionalSelect(lanes, shiftedValue, value), Vector256.ConditionalSelect(lanes, shiftedNext, next));
    }

    /// <summary>Four frames' weights, each twice: one for the left value and one for the right.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Pairs(ref float weights, int j)
    {
        var four = Vector128.LoadUnsafe(ref weights, (nuint)j);
        return Vector256.Create(Vector128.Shuffle(four, Vector128.Create(0, 0, 1, 1)), Vector128.Shuffle(four, Vector128.Create(2, 2, 3, 3)));
    }

    /// <summary>Each tap's delay at the start of a segment and its step a frame.</summary>
    private readonly record struct TapDelays(float A1, float Inc1, float A2, float Inc2, float A3, float Inc3);

    /// <summary><see cref="Taps"/> for all three taps at once, eight frames a step, the frames' write positions
    /// shared; each value as <see cref="Taps"/> gives it.</summary>
    private void TapsTogether(int w, int cap, in TapDelays d)
    {
        ref int at = ref MemoryMarshal.GetArrayDataReference(_at);
        ref float wa = ref MemoryMarshal.GetArrayDataReference(_wa);
        ref float wb = ref MemoryMarshal.GetArrayDataReference(_wb);
        var capI = Vector256.Create(cap);
        var capF = Vector256.Create((float)cap);
        var lane = Vector256<int>.Indices;
        var laneF = Vector256.ConvertToSingle(lane);
        // j + 8 ≤ ControlFrames, each tap's row in the work areas.
        for (int j = 0; j < ControlFrames; j += 8)
        {
            var wj = Vector256.Create(w + j) + lane;
            var wf = Vector256.ConvertToSingle(Vector256.ConditionalSelect(Vector256.GreaterThanOrEqual(wj, capI), wj - capI, wj));
            TapLanes(wf, d.A1 + d.Inc1 * j, d.Inc1, _w1, laneF, capI, capF, ref at, ref wa, ref wb, j);
            TapLanes(wf, d.A2 + d.Inc2 * j, d.Inc2, _w2, laneF, capI, capF, ref at, ref wa, ref wb, ControlFrames + j);
            TapLanes(wf, d.A3 + d.Inc3 * j, d.Inc3, _w3, laneF, capI, capF, ref at, ref wa, ref wb, 2 * ControlFrames + j);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void TapLanes(Vector256<float> wf, float delay, float inc, float wet, Vector256<float> laneF, Vector256<int> capI,
        Vector256<float> capF, ref int at, ref float wa, ref float wb, int row)
    {
        var p = wf - (Vector256.Create(delay) + Vector256.Create(inc) * laneF);
        p = Vector256.ConditionalSelect(Vector256.LessThan(p, Vector256<float>.Zero), p + capF, p);
        // Every position lies in a few capacities of 0, so the plain truncation is the saturating one; NaN comes out
        // at the bottom of the range, which the clamp takes to the newest frame as the saturating NaN 0 is.
        var ia = Vector256.ConvertToInt32Native(p);
        var frac = p - Vector256.ConvertToSingle(ia);
        ia = Vector256.Min(Vector256.Max(ia, Vector256<int>.Zero), capI);
        var vWet = Vector256.Create(wet);
        (ia + ia).StoreUnsafe(ref at, (nuint)row);
        (vWet - vWet * frac).StoreUnsafe(ref wa, (nuint)row);
        (vWet * frac).StoreUnsafe(ref wb, (nuint)row);
    }

    /// <summary>For one tap across a control segment: the line offset of the earlier frame and the two
    /// interpolation weights (times the tap's wet mix), the delay ramping by <paramref name="inc"/> a frame.</summary>
    private static void Taps(int w, int cap, float delay, float inc, float wet, Span<int> at, Span<float> wa, Span<float> wb)
    {
        int j = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var capI = new Vector<int>(cap);
            var capF = new Vector<float>(cap);
            var vWet = new Vector<float>(wet);
            var lane = Vector<int>.Indices;
            var laneF = Vector.ConvertToSingle(lane);
            for (; j <= at.Length - Vector<int>.Count; j += Vector<int>.Count)
            {
                var wj = new Vector<int>(w + j) + lane;
                wj = Vector.ConditionalSelect(Vector.GreaterThanOrEqual(wj, capI), wj - capI, wj);
                var p = Vector.ConvertToSingle(wj) - (new Vector<float>(delay + inc * j) + new Vector<float>(inc) * laneF);
                p = Vector.ConditionalSelect(Vector.LessThan(p, Vector<float>.Zero), p + capF, p);
                var ia = Vector.ConvertToInt32(p);
                var frac = p - Vector.ConvertToSingle(ia);
                // See the scalar loop below for the range.
                ia = Vector.Min(Vector.Max(ia, Vector<int>.Zero), capI);
                (ia + ia).CopyTo(at[j..]);
                (vWet - vWet * frac).CopyTo(wa[j..]);
                (vWet * frac).CopyTo(wb[j..]);
            }
        }
        for (; j < at.Length; j++)
        {
            int wj = w + j >= cap ? w + j - cap : w + j;
            float p = wj - (delay + inc * j);
            if (p < 0) p += cap;
            int ia = (int)p;
            float frac = p - ia;
            // A position a hair below 0 can round up to the capacity itself, which the mirror covers; NaN or
            // anything else out of range reads the newest frame.
            if ((uint)ia > (uint)cap) ia = 0;
            at[j] = 2 * ia;
            wa[j] = wet - wet * frac;
            wb[j] = wet * frac;
        }
    }

    /// <summary>Before a segment of <paramref name="n"/> frames from <paramref name="w"/> whose delays lie within
    /// <paramref name="shortest"/> … <paramref name="longest"/>: zeroes the frames it may read from before the last
    /// reset. Frame j reads the two frames around j − delay, at ages from ⌊shortest⌋ − n up to ⌈longest⌉ + 1.</summary>
    private void ZeroStale(int w, int n, float shortest, float longest)
    {
        int cap = _capacity;
        int oldest = Math.Min(cap, (int)MathF.Ceiling(longest) + 1);
        int newest = Math.Max(1, (int)MathF.Floor(shortest) - n);
        _fresh.ZeroStale(_line, 2, cap, w, newest, oldest);
        // The mirror of the first two frames follows them.
        _line.AsSpan(0, 4).CopyTo(_line.AsSpan(2 * cap));
    }

    protected override void ClearState() => _fresh.Forget();
}

internal readonly record struct ChorusValues(float Dry, float Wet1, float Wet2, float Wet3, float DelayMs, float Rate, float Depth);
