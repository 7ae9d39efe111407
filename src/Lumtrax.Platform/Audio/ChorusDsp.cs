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

    internal override void Process(Span<float> stereo, int frames)
    {
        var line = _line;
        int cap = _capacity, w = _write;
        float dry = _dry, w1 = _w1, w2 = _w2, w3 = _w3, d0 = _d0, dd = _d0 * _depth;
        double s = _sin, c = _cos, rc = _rotCos, rs = _rotSin;
        float inPeak = 0;
        for (int i = 0; i < frames; i++)
        {
            float xl = stereo[2 * i], xr = stereo[2 * i + 1];
            inPeak = MathF.Max(inPeak, MathF.Max(MathF.Abs(xl), MathF.Abs(xr)));
            line[2 * w] = xl;
            line[2 * w + 1] = xr;
            float fs = (float)s, fc = (float)c;
            float yl = dry * xl, yr = dry * xr;
            Tap(line, cap, w, d0 + dd * fs, w1, ref yl, ref yr);
            Tap(line, cap, w, d0 + dd * fc, w2, ref yl, ref yr);
            Tap(line, cap, w, d0 - dd * fs, w3, ref yl, ref yr);
            stereo[2 * i] = yl;
            stereo[2 * i + 1] = yr;
            if (++w == cap) w = 0;
            double ns = s * rc + c * rs;
            c = c * rc - s * rs;
            s = ns;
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

    private static void Tap(float[] line, int cap, int w, float delay, float gain, ref float yl, ref float yr)
    {
        int whole = (int)delay;
        float frac = delay - whole;
        int a = w - whole;
        if (a < 0) a += cap;
        int b = a - 1;
        if (b < 0) b += cap;
        yl += gain * (line[2 * a] + frac * (line[2 * b] - line[2 * a]));
        yr += gain * (line[2 * a + 1] + frac * (line[2 * b + 1] - line[2 * a + 1]));
    }

    protected override void ClearState()
    {
        Array.Clear(_line);
        _quiet = 0;
    }
}
