namespace Lumtrax.Platform.Audio;

/// <summary>A resonant low- or high-pass biquad (audio-EQ cookbook), transposed direct form II in double
/// precision per channel. The component's resonance r (1 … 10) is the biquad's Q = r / √2, so the default 1 is
/// Butterworth: −3 dB at the cut-off, no peak.</summary>
internal sealed class BiquadDsp(int sampleRate, bool highPass) : FilterDsp(sampleRate)
{
    private float _pendingCutoff = 5000, _pendingResonance = 1;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _l1, _l2, _r1, _r2;

    internal void Set(float cutoff, float resonance)
    {
        lock (Gate)
        {
            _pendingCutoff = cutoff;
            _pendingResonance = resonance;
            MarkDirty();
        }
    }

    protected override void TakeValues()
    {
        // Kept below Nyquist so a low sample rate cannot fold the filter over.
        double f0 = Math.Min(_pendingCutoff, 0.49 * SampleRate);
        double q = _pendingResonance / Math.Sqrt(2);
        double w0 = 2 * Math.PI * f0 / SampleRate;
        double cos = Math.Cos(w0), alpha = Math.Sin(w0) / (2 * q);
        double a0 = 1 + alpha;
        double b1 = highPass ? -(1 + cos) : 1 - cos;
        double b0 = highPass ? (1 + cos) / 2 : (1 - cos) / 2;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b0 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    internal override void Process(Span<float> stereo, int frames)
    {
        double b0 = _b0, b1 = _b1, b2 = _b2, a1 = _a1, a2 = _a2;
        double l1 = _l1, l2 = _l2, r1 = _r1, r2 = _r2;
        var s = stereo[..(2 * frames)];
        for (int i = 0; i < s.Length; i += 2)
        {
            double xl = s[i], xr = s[i + 1];
            // Only y → z1 → y is on the critical path; the x terms are ready beforehand.
            double tl = Math.FusedMultiplyAdd(b1, xl, l2), tr = Math.FusedMultiplyAdd(b1, xr, r2);
            double yl = Math.FusedMultiplyAdd(b0, xl, l1);
            double yr = Math.FusedMultiplyAdd(b0, xr, r1);
            l1 = Math.FusedMultiplyAdd(-a1, yl, tl);
            r1 = Math.FusedMultiplyAdd(-a1, yr, tr);
            l2 = Math.FusedMultiplyAdd(-a2, yl, b2 * xl);
            r2 = Math.FusedMultiplyAdd(-a2, yr, b2 * xr);
            s[i] = (float)yl;
            s[i + 1] = (float)yr;
        }
        // Decaying state would otherwise sink into denormals and slow every sample after.
        _l1 = Flush(l1); _l2 = Flush(l2); _r1 = Flush(r1); _r2 = Flush(r2);
    }

    private static double Flush(double v) => Math.Abs(v) < 1e-30 ? 0 : v;

    protected override void ClearState() => _l1 = _l2 = _r1 = _r2 = 0;

    internal override void OnIdle() => ClearState();
}
