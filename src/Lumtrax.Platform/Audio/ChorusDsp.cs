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

    internal ChorusDsp(int sampleRate) : base(sampleRate)
    {
        // Longest delay: 100 ms at full depth, plus room for the interpolation.
        _capacity = (int)Math.Ceiling(0.2 * sampleRate) + 4;
        _line = new float[2 * _capacity];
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
        float inPeak = Peak(stereo[..(2 * frames)]);
        var line = _line;
        ref float start = ref MemoryMarshal.GetArrayDataReference(line);
        int cap = _capacity, w = _write;
        float dry = _dry, w1 = _w1, w2 = _w2, w3 = _w3, d0 = _d0, dd = _d0 * _depth;
        double s = _sin, c = _cos, rc = _rotCos, rs = _rotSin;
        // The phasor advanced by a whole control segment at once.
        double segCos = 1, segSin = 0;
        for (int k = 0; k < ControlFrames; k++) (segCos, segSin) = (segCos * rc - segSin * rs, segSin * rc + segCos * rs);

        for (int i0 = 0; i0 < frames; i0 += ControlFrames)
        {
            int n = Math.Min(ControlFrames, frames - i0);
            double ns = s * segCos + c * segSin, nc = c * segCos - s * segSin;
            float a1 = d0 + dd * (float)s, a2 = d0 + dd * (float)c, a3 = d0 - dd * (float)s;
            float inc1 = (d0 + dd * (float)ns - a1) / ControlFrames;
            float inc2 = (d0 + dd * (float)nc - a2) / ControlFrames;
            float inc3 = (d0 - dd * (float)ns - a3) / ControlFrames;
            for (int i = i0; i < i0 + n; i++)
            {
                float xl = stereo[2 * i], xr = stereo[2 * i + 1];
                line[2 * w] = xl;
                line[2 * w + 1] = xr;
                float yl = dry * xl, yr = dry * xr;
                {
                    float p = w - a1;
                    if (p < 0) p += cap;
                    int ia = (int)p;
                    float frac = p - ia;
                    // A position a hair below 0 can round up to the capacity itself.
                    if ((uint)ia >= (uint)cap) ia = 0;
                    int ib = ia + 1 == cap ? 0 : ia + 1;
                    // ia and ib are in [0, cap) by the lines above, so these reads skip the bounds checks.
                    float la = Unsafe.Add(ref start, 2 * ia), ra = Unsafe.Add(ref start, 2 * ia + 1);
                    yl += w1 * (la + frac * (Unsafe.Add(ref start, 2 * ib) - la));
                    yr += w1 * (ra + frac * (Unsafe.Add(ref start, 2 * ib + 1) - ra));
                }
                {
                    float p = w - a2;
                    if (p < 0) p += cap;
                    int ia = (int)p;
                    float frac = p - ia;
                    // A position a hair below 0 can round up to the capacity itself.
                    if ((uint)ia >= (uint)cap) ia = 0;
                    int ib = ia + 1 == cap ? 0 : ia + 1;
                    // ia and ib are in [0, cap) by the lines above, so these reads skip the bounds checks.
                    float la = Unsafe.Add(ref start, 2 * ia), ra = Unsafe.Add(ref start, 2 * ia + 1);
                    yl += w2 * (la + frac * (Unsafe.Add(ref start, 2 * ib) - la));
                    yr += w2 * (ra + frac * (Unsafe.Add(ref start, 2 * ib + 1) - ra));
                }
                {
                    float p = w - a3;
                    if (p < 0) p += cap;
                    int ia = (int)p;
                    float frac = p - ia;
                    // A position a hair below 0 can round up to the capacity itself.
                    if ((uint)ia >= (uint)cap) ia = 0;
                    int ib = ia + 1 == cap ? 0 : ia + 1;
                    // ia and ib are in [0, cap) by the lines above, so these reads skip the bounds checks.
                    float la = Unsafe.Add(ref start, 2 * ia), ra = Unsafe.Add(ref start, 2 * ia + 1);
                    yl += w3 * (la + frac * (Unsafe.Add(ref start, 2 * ib) - la));
                    yr += w3 * (ra + frac * (Unsafe.Add(ref start, 2 * ib + 1) - ra));
                }
                stereo[2 * i] = yl;
                stereo[2 * i + 1] = yr;
                if (++w == cap) w = 0;
                a1 += inc1;
                a2 += inc2;
                a3 += inc3;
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

    protected override void ClearState()
    {
        Array.Clear(_line);
        _quiet = 0;
    }
}
