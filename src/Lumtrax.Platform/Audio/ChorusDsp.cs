using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumtrax.Platform.Audio;

/// <summary>Three modulated taps per channel: y = dry · x + Σ wet_k · x[n − D_k(n)],
/// D_k(n) = D0 (1 + depth · sin(2π rate n / Fs + kπ/2)), read with linear interpolation. The LFO is a rotating
/// phasor, so no sine is computed per sample; the taps at 0°, 90° and 180° are sin, cos and −sin.</summary>
internal sealed class ChorusDsp : FilterDsp
{
    private readonly float[] _line;   // interleaved stereo
    private readonly int _capacity;
    private float _pDry = 0.5f, _pW1 = 0.5f, _pW2 = 0.5f, _pW3 = 0.5f, _pDelay = 40, _pRate = 0.8f, _pDepth = 0.03f;
    private float _dry, _w1, _w2, _w3, _d0, _depth;
    private double _rotCos = 1, _rotSin, _sin, _cos = 1;
    private int _write, _quiet;
    private readonly int[] _at = new int[3 * ControlFrames];
    private readonly float[] _wa = new float[3 * ControlFrames], _wb = new float[3 * ControlFrames];

    internal ChorusDsp(int sampleRate) : base(sampleRate)
    {
        // Longest delay: 100 ms at full depth, plus room for the interpolation.
        _capacity = (int)Math.Ceiling(0.2 * sampleRate) + 4;
        // Two frames more: the first two frames mirrored, so an interpolated read never wraps.
        _line = new float[2 * (_capacity + 2)];
    }

    internal void Set(float dry, float w1, float w2, float w3, float delayMs, float rate, float depth)
    {
        lock (Gate)
        {
            (_pDry, _pW1, _pW2, _pW3, _pDelay, _pRate, _pDepth) = (dry, w1, w2, w3, delayMs, rate, depth);
            MarkDirty();
        }
    }

    protected override void TakeValues()
    {
        (_dry, _w1, _w2, _w3, _depth) = (_pDry, _pW1, _pW2, _pW3, _pDepth);
        _d0 = _pDelay * SampleRate / 1000f;
        double step = 2 * Math.PI * _pRate / SampleRate;
        (_rotCos, _rotSin) = (Math.Cos(step), Math.Sin(step));
    }

    // The LFO is evaluated every this many frames and the delays ramp linearly in between: a 20 Hz sine is
    // still 75 segments a period.
    private const int ControlFrames = 32;

    internal override void Process(Span<float> stereo, int frames)
    {
        stereo = stereo[..(2 * frames)];
        float inPeak = Peak(stereo);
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
            Taps(w, cap, a1, (d0 + dd * (float)ns - a1) / ControlFrames, _w1, at1, wa1, wb1);
            Taps(w, cap, a2, (d0 + dd * (float)nc - a2) / ControlFrames, _w2, at2, wa2, wb2);
            Taps(w, cap, a3, (d0 - dd * (float)ns - a3) / ControlFrames, _w3, at3, wa3, wb3);

            ref float x = ref Unsafe.Add(ref MemoryMarshal.GetReference(stereo), 2 * i0);
            ref int at = ref MemoryMarshal.GetArrayDataReference(_at);
            ref float wa = ref MemoryMarshal.GetArrayDataReference(_wa);
            ref float wb = ref MemoryMarshal.GetArrayDataReference(_wb);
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
            if (n == ControlFrames) (s, c) = (ns, nc);
            else
                for (int k = 0; k < n; k++) (s, c) = (s * rc + c * rs, c * rc - s * rs);
        }
        // Keeps the phasor on the unit circle against rounding drift.
        double norm = 1 / Math.Sqrt(s * s + c * c);
        (_sin, _cos) = (s * norm, c * norm);
        _write = w;

        if (inPeak >= Silence)
        {
            _quiet = 0;
            Ringing = true;
        }
        else if (Ringing && (_quiet += frames) > cap)
        {
            ClearState();
            Ringing = false;
        }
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

    protected override void ClearState()
    {
        Array.Clear(_line);
        _quiet = 0;
    }
}
