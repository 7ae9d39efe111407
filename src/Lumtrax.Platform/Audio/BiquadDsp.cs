using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lumtrax.Platform.Audio;

/// <summary>A resonant low- or high-pass biquad (audio-EQ cookbook), direct form I in double
/// precision per channel. The component's resonance r (1 … 10) is the biquad's Q = r / √2, so the default 1 is
/// Butterworth: −3 dB at the cut-off, no peak.</summary>
internal sealed class BiquadDsp(int sampleRate, bool highPass) : FilterDsp(sampleRate)
{
    private float _pendingCutoff = 5000, _pendingResonance = 1;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _xl1, _xl2, _yl1, _yl2, _xr1, _xr2, _yr1, _yr2;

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
        var b0 = Vector128.Create(_b0);
        var b1 = Vector128.Create(_b1);
        var b2 = Vector128.Create(_b2);
        var na1 = Vector128.Create(-_a1);
        var na2 = Vector128.Create(-_a2);
        // Left and right side by side; direct form I puts one multiply-add between y[n − 1] and y[n].
        var x1 = Vector128.Create(_xl1, _xr1);
        var x2 = Vector128.Create(_xl2, _xr2);
        var y1 = Vector128.Create(_yl1, _yr1);
        var y2 = Vector128.Create(_yl2, _yr2);
        var s = stereo[..(2 * frames)];
        ref byte frame = ref Unsafe.As<float, byte>(ref MemoryMarshal.GetReference(s));
        for (int i = 0; i < frames; i++)
        {
            ref byte at = ref Unsafe.Add(ref frame, 8 * i);
            var x = Vector128.WidenLower(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<double>(ref at)).AsSingle());
            var y = Vector128.FusedMultiplyAdd(na1, y1,
                Vector128.FusedMultiplyAdd(na2, y2, Vector128.FusedMultiplyAdd(b2, x2, Vector128.FusedMultiplyAdd(b1, x1, b0 * x))));
            x2 = x1;
            x1 = x;
            y2 = y1;
            y1 = y;
            Unsafe.WriteUnaligned(ref at, Vector128.Narrow(y, y).AsDouble().ToScalar());
        }
        // Decaying state would otherwise sink into denormals and slow every sample after.
        (_xl1, _xr1, _xl2, _xr2) = (Flush(x1[0]), Flush(x1[1]), Flush(x2[0]), Flush(x2[1]));
        (_yl1, _yr1, _yl2, _yr2) = (Flush(y1[0]), Flush(y1[1]), Flush(y2[0]), Flush(y2[1]));
    }

    private static double Flush(double v) => Math.Abs(v) < 1e-30 ? 0 : v;

    protected override void ClearState() => _xl1 = _xl2 = _yl1 = _yl2 = _xr1 = _xr2 = _yr1 = _yr2 = 0;

    internal override void OnIdle() => ClearState();
}
