using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>A resonant low- or high-pass biquad (audio-EQ cookbook), direct form I in double
/// precision per channel. The component's resonance r (1 … 10) is the biquad's Q = r / √2, so the default 1 is
/// Butterworth: −3 dB at the cut-off, no peak.</summary>
internal sealed class BiquadDsp(int sampleRate, bool highPass) : FilterDsp<(float Cutoff, float Resonance)>(sampleRate, (5000, 1))
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _xl1, _xl2, _yl1, _yl2, _xr1, _xr2, _yr1, _yr2;

    internal void Set(float cutoff, float resonance) => Publish((cutoff, resonance));

    private protected override void TakeValues(in (float Cutoff, float Resonance) values)
    {
        // Kept below Nyquist so a low sample rate cannot fold the filter over.
        double f0 = Math.Min(values.Cutoff, 0.49 * SampleRate);
        double q = values.Resonance / Math.Sqrt(2);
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

    internal override void Process(Span<float> stereo, int frames, Span<float> work)
    {
        var c = Load();
        var s = stereo[..(2 * frames)];
        ref byte frame = ref Unsafe.As<float, byte>(ref MemoryMarshal.GetReference(s));
        // The state in locals, not in the struct: the recursion then runs in registers.
        var (x1, x2, y1, y2) = (c.X1, c.X2, c.Y1, c.Y2);
        for (int i = 0; i < frames; i++)
        {
            ref byte at = ref Unsafe.Add(ref frame, 8 * i);
            var x = Vector128.WidenLower(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<double>(ref at)).AsSingle());
            var y = c.Step(x, x1, x2, y1, y2);
            (x2, x1, y2, y1) = (x1, x, y1, y);
            Unsafe.WriteUnaligned(ref at, Vector128.Narrow(y, y).AsDouble().ToScalar());
        }
        (c.X1, c.X2, c.Y1, c.Y2) = (x1, x2, y1, y2);
        Store(c);
    }

    /// <summary>Audio thread: <paramref name="first"/> and then <paramref name="second"/> over the same frames in
    /// one pass, so the two recursions run side by side; the value between them is rounded to float as it is
    /// between two passes.</summary>
    internal static void ProcessPair(BiquadDsp first, BiquadDsp second, Span<float> stereo, int frames)
    {
        var c1 = first.Load();
        var c2 = second.Load();
        var s = stereo[..(2 * frames)];
        ref byte frame = ref Unsafe.As<float, byte>(ref MemoryMarshal.GetReference(s));
        var (ax1, ax2, ay1, ay2) = (c1.X1, c1.X2, c1.Y1, c1.Y2);
        var (bx1, bx2, by1, by2) = (c2.X1, c2.X2, c2.Y1, c2.Y2);
        for (int i = 0; i < frames; i++)
        {
            ref byte at = ref Unsafe.Add(ref frame, 8 * i);
            var x = Vector128.WidenLower(Vector128.CreateScalarUnsafe(Unsafe.ReadUnaligned<double>(ref at)).AsSingle());
            var y = c1.Step(x, ax1, ax2, ay1, ay2);
            (ax2, ax1, ay2, ay1) = (ax1, x, ay1, y);
            x = Vector128.WidenLower(Vector128.Narrow(y, y));
            y = c2.Step(x, bx1, bx2, by1, by2);
            (bx2, bx1, by2, by1) = (bx1, x, by1, y);
            Unsafe.WriteUnaligned(ref at, Vector128.Narrow(y, y).AsDouble().ToScalar());
        }
        (c1.X1, c1.X2, c1.Y1, c1.Y2) = (ax1, ax2, ay1, ay2);
        (c2.X1, c2.X2, c2.Y1, c2.Y2) = (bx1, bx2, by1, by2);
        first.Store(c1);
        second.Store(c2);
    }

    /// <summary>Coefficients and state with left and right side by side.</summary>
    private struct Section
    {
        internal Vector128<double> B0, B1, B2, NA1, NA2, X1, X2, Y1, Y2;

        /// <summary>Direct form I puts one multiply-add between y[n − 1] and y[n].</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal readonly Vector128<double> Step(Vector128<double> x, Vector128<double> x1, Vector128<double> x2,
            Vector128<double> y1, Vector128<double> y2) =>
            Vector128.FusedMultiplyAdd(NA1, y1,
                Vector128.FusedMultiplyAdd(NA2, y2, Vector128.FusedMultiplyAdd(B2, x2, Vector128.FusedMultiplyAdd(B1, x1, B0 * x))));
    }

    private Section Load() => new()
    {
        B0 = Vector128.Create(_b0),
        B1 = Vector128.Create(_b1),
        B2 = Vector128.Create(_b2),
        NA1 = Vector128.Create(-_a1),
        NA2 = Vector128.Create(-_a2),
        X1 = Vector128.Create(_xl1, _xr1),
        X2 = Vector128.Create(_xl2, _xr2),
        Y1 = Vector128.Create(_yl1, _yr1),
        Y2 = Vector128.Create(_yl2, _yr2),
    };

    private void Store(in Section c)
    {
        // Decaying state would otherwise sink into denormals and slow every sample after.
        (_xl1, _xr1, _xl2, _xr2) = (Flush(c.X1[0]), Flush(c.X1[1]), Flush(c.X2[0]), Flush(c.X2[1]));
        (_yl1, _yr1, _yl2, _yr2) = (Flush(c.Y1[0]), Flush(c.Y1[1]), Flush(c.Y2[0]), Flush(c.Y2[1]));
    }

    private static double Flush(double v) => Math.Abs(v) < 1e-30 ? 0 : v;

    protected override void ClearState() => _xl1 = _xl2 = _yl1 = _yl2 = _xr1 = _xr2 = _yr1 = _yr2 = 0;

    internal override void OnIdle() => ClearState();
}
