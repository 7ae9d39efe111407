using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Where the frames of one read fall in a clip, from a start position and a step, in fixed point: frame k
/// sits at <see cref="Base"/> + (start + k · step) / 2³², the sum exact in integers. So any frame's position can be had
/// without walking to it, eight lanes step on by plain integer adds, and every way of reaching a frame gives it the
/// same position. Rounding the step to 2⁻³² moves a 4096-frame read by at most 10⁻⁶ frame, and the next read starts
/// again from its own exact position.</summary>
internal readonly struct ClipPositions
{
    private const double One = 4294967296.0;   // 2³²

    private readonly long _start, _step;

    internal ClipPositions(double pos, double step)
    {
        double floor = Math.Floor(pos);
        long start = (long)Math.Round((pos - floor) * One);
        if (start >= (long)One)
        {
            floor++;
            start = 0;
        }
        Base = (int)floor;
        _start = start;
        _step = (long)Math.Round(step * One);
    }

    /// <summary>The whole frame below the first position.</summary>
    internal int Base { get; }

    private long Offset(int k) => _start + k * _step;

    /// <summary>Frame k's whole frame and its fraction of the way to the next (24 bits, exact in a float).</summary>
    internal (int Whole, float Fraction) Frame(int k)
    {
        long offset = Offset(k);
        return (Base + (int)(offset >> 32), (int)((uint)offset >> 8) * (1f / (1 << 24)));
    }

    /// <summary>How many of frames 0 … <paramref name="n"/> − 1 have their whole frame below <paramref name="limit"/> (the
    /// positions only grow, so they are the first ones).</summary>
    internal int FramesBefore(int limit, int n)
    {
        // Whole frame below the limit: offset < (limit − Base) · 2³², which fits a long for any clip.
        long room = ((long)limit - Base) * (1L << 32) - _start;
        if (room <= 0) return 0;
        if (_step <= 0) return n;
        long frames = (room + _step - 1) / _step;
        return frames >= n ? n : (int)frames;
    }

    /// <summary>Frames <paramref name="k"/> … + m − 1 into <paramref name="whole"/> and <paramref name="fraction"/>
    /// (m their length, a multiple of 8), eight lanes a step: the fraction in the low 32 bits of a lane, the whole
    /// frame in another, a carry between them as a compare.</summary>
    internal void Fill(int k, Span<int> whole, Span<float> fraction)
    {
        int m = whole.Length;
        if (!Avx2.IsSupported || fraction.Length != m || (m & 7) != 0)
        {
            for (int j = 0; j < m; j++) (whole[j], fraction[j]) = Frame(k + j);
            return;
        }
        ref int w = ref MemoryMarshal.GetReference(whole);
        ref float f = ref MemoryMarshal.GetReference(fraction);
        Span<int> first = stackalloc int[16];
        for (int j = 0; j < 8; j++)
        {
            long offset = Offset(k + j);
            first[j] = Base + (int)(offset >> 32);
            first[8 + j] = (int)(uint)offset;
        }
        var lanesWhole = Vector256.Create<int>(first[..8]);
        var lanesPart = Vector256.Create<int>(first[8..]);
        long eight = 8 * _step;
        var stepWhole = Vector256.Create((int)(eight >> 32));
        var stepPart = Vector256.Create((int)(uint)eight);
        var sign = Vector256.Create(int.MinValue);
        var scale = Vector256.Create(1f / (1 << 24));
        // j + 8 ≤ m, the length of both spans.
        for (int j = 0; j < m; j += 8)
        {
            lanesWhole.StoreUnsafe(ref w, (nuint)j);
            (Avx.ConvertToVector256Single(Avx2.ShiftRightLogical(lanesPart, 8)) * scale).StoreUnsafe(ref f, (nuint)j);
            var part = lanesPart + stepPart;
            // Unsigned overflow of the fraction, by a signed compare with both sign bits flipped.
            var carry = Avx2.CompareGreaterThan(stepPart ^ sign, part ^ sign);
            lanesWhole = lanesWhole + stepWhole - carry;
            lanesPart = part;
        }
    }

    /// <summary>Where the read after <paramref name="n"/> frames goes on from: the exact sum, not the fixed point, so
    /// the rounding of the step never accumulates from read to read.</summary>
    internal static double After(double pos, double step, int n) => Math.FusedMultiplyAdd(n, step, pos);
}
