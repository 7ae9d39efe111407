using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The mix's last gain stage, before the capture taps and the device.
/// Why it is there: every pad's sample peaks near full scale, so two pads that sound together already pass it, and
/// a board running its patterns passes it all the time; the device and the recorder's 16-bit file would cut those
/// peaks off flat, a harsh crackle. This stage turns the whole mix down just enough instead.
/// While the mix stays at or below <see cref="Threshold"/> (full scale) every value passes bit for bit. Above it,
/// a gain common to both channels brings the loudest value of every 16-frame segment down to full scale: it falls
/// across the segment before a loud one (whose level is known, since the whole block is at hand, so nothing is
/// delayed), drops at once only for a peak at the very start of a block, holds while the peaks keep coming, and
/// then recovers smoothly. The gain only scales the waveform, never bends it, so the sound keeps its shape and
/// loses only level. Allocates nothing after construction.</summary>
internal sealed class Limiter
{
    /// <summary>Full scale. The pass-through is exact at and below it.</summary>
    internal const float Threshold = 1f;

    private const int SegmentFrames = 16;

    // Held at least as long as the gap between the peaks of a 17 Hz bass, so a steady loud tone gets one steady
    // gain and no ripple at its own rate.
    private const double HoldSeconds = 0.03;
    private const double ReleaseSeconds = 0.1;
    // A segment over full scale within this factor of the gain still counts as driving it (the sampled peaks of
    // one tone differ a little).
    private const float DrivingTolerance = 1.01f;
    // Closer to 1 than this, the gain is 1: bit-exact pass-through resumes.
    private const double Unity = 1 - 1e-6;

    private static readonly Vector<float> FrameSteps = CreateFrameSteps();

    private readonly float[] _needs;
    // The gain moves in double precision: in float, a slow release would stall a few hundred steps below 1.
    private readonly double _release;
    private readonly int _holdFrames;
    private double _gain = 1;
    private int _hold;

    internal Limiter(int sampleRate, int maxBlockFrames)
    {
        _needs = new float[(maxBlockFrames + SegmentFrames - 1) / SegmentFrames];
        _release = Math.Exp(-SegmentFrames / (ReleaseSeconds * sampleRate));
        _holdFrames = (int)Math.Ceiling(HoldSeconds * sampleRate);
    }

    /// <summary>Audio thread: limits interleaved stereo in place.</summary>
    internal void Process(Span<float> stereo, int frames)
    {
        var block = stereo[..(2 * frames)];
        if (_gain == 1 && Kernels.Peak(block) <= Threshold) return;

        int segments = (frames + SegmentFrames - 1) / SegmentFrames;
        var needs = _needs.AsSpan(0, segments);
        for (int s = 0; s < segments; s++)
        {
            float peak = SegmentPeak(block.Slice(2 * s * SegmentFrames, 2 * Math.Min(SegmentFrames, frames - s * SegmentFrames)));
            needs[s] = peak > Threshold ? Threshold / peak : 1;
        }

        double g = _gain;
        int hold = _hold;
        for (int s = 0; s < segments; s++)
        {
            int n = Math.Min(SegmentFrames, frames - s * SegmentFrames);
            double need = needs[s];
            // By the segment's end the gain is down to what the next segment needs.
            double reach = s + 1 < segments ? Math.Min(need, needs[s + 1]) : need;
            if (need < 1 && need <= g * DrivingTolerance) hold = _holdFrames;
            // A peak nothing foresaw: the gain drops at once.
            double start = Math.Min(g, need);
            double end;
            if (reach < start) end = reach;
            else if (hold > 0) end = start;
            else
            {
                end = reach - (reach - start) * _release;
                if (end > Unity && reach == 1) end = 1;
            }
            hold = Math.Max(0, hold - n);
            if (start != 1 || end != 1) Ramp(block.Slice(2 * s * SegmentFrames, 2 * n), n, (float)start, (float)end);
            g = end;
        }
        _gain = g;
        _hold = hold;
    }

    /// <summary>The largest magnitude in a segment; a whole one in four registers and a short tree of maxima.</summary>
    private static float SegmentPeak(ReadOnlySpan<float> segment)
    {
        if (!Vector256.IsHardwareAccelerated || segment.Length != 2 * SegmentFrames) return Kernels.Peak(segment);
        // 2 · SegmentFrames = 32 values: the four loads below stay inside the segment.
        ref float v = ref MemoryMarshal.GetReference(segment);
        var m = Vector256.Max(
            Vector256.Max(Vector256.Abs(Vector256.LoadUnsafe(ref v, 0)), Vector256.Abs(Vector256.LoadUnsafe(ref v, 8))),
            Vector256.Max(Vector256.Abs(Vector256.LoadUnsafe(ref v, 16)), Vector256.Abs(Vector256.LoadUnsafe(ref v, 24))));
        var h = Vector128.Max(m.GetLower(), m.GetUpper());
        h = Vector128.Max(h, Vector128.Shuffle(h, Vector128.Create(2, 3, 0, 1)));
        h = Vector128.Max(h, Vector128.Shuffle(h, Vector128.Create(1, 0, 3, 2)));
        return h.ToScalar();
    }

    /// <summary>Scales a segment by a gain moving in equal steps from <paramref name="start"/> to
    /// <paramref name="end"/> over its frames; the last frame gets <paramref name="end"/>. Rounding can carry a
    /// product a hair past full scale, so the result is kept within it.</summary>
    private static void Ramp(Span<float> segment, int frames, float start, float end)
    {
        float step = (end - start) / frames;
        int i = 0;
        if (Vector.IsHardwareAccelerated && segment.Length % Vector<float>.Count == 0)
        {
            var vStart = new Vector<float>(start);
            var vStep = new Vector<float>(step);
            var hi = new Vector<float>(Threshold);
            var lo = new Vector<float>(-Threshold);
            for (; i < segment.Length; i += Vector<float>.Count)
            {
                var gains = vStart + vStep * (FrameSteps + new Vector<float>(i / 2));
                Vector.Min(Vector.Max(new Vector<float>(segment[i..]) * gains, lo), hi).CopyTo(segment[i..]);
            }
            return;
        }
        for (int f = 0; f < frames; f++)
        {
            float gain = start + step * (f + 1);
            segment[2 * f] = Math.Clamp(segment[2 * f] * gain, -Threshold, Threshold);
            segment[2 * f + 1] = Math.Clamp(segment[2 * f + 1] * gain, -Threshold, Threshold);
        }
    }

    /// <summary>1, 1, 2, 2, 3, 3, …: for each value of a vector, the frame's step count within the vector.</summary>
    private static Vector<float> CreateFrameSteps()
    {
        Span<float> steps = stackalloc float[Vector<float>.Count];
        for (int k = 0; k < steps.Length; k++) steps[k] = k / 2 + 1;
        return new Vector<float>(steps);
    }
}
