using System.Numerics;
using System.Runtime.InteropServices;

namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>Feedback delay per channel: buf[n] = x[n] + decay · buf[n − D]; y = dry · x[n] + wet · buf[n − D].
/// The line holds the longest delay (5 s) from the start; forgetting it clears nothing at once (see
/// <see cref="FreshFrames"/>).</summary>
internal sealed class EchoDsp : FilterDsp<(float DelayMs, float Decay, float Wet, float Dry)>
{
    private const float Bound = 4;
    private readonly float[] _line;   // interleaved stereo
    private readonly int _capacity;   // frames
    private int _delay;
    private float _decay, _wet, _dry;
    private int _write;
    private FreshFrames _fresh;

    internal EchoDsp(int sampleRate) : base(sampleRate, (500, 0.5f, 1, 1))
    {
        _capacity = (int)Math.Ceiling(5.0 * sampleRate) + 1;
        _line = new float[2 * _capacity];
        // Fresh pages from the system are mapped on first write; touch them here so that first write is not
        // a page fault on the audio thread.
        for (int i = 0; i < _line.Length; i += 512) Volatile.Write(ref _line[i], 0f);
    }

    internal void Set(float delayMs, float decay, float wet, float dry) => Publish((delayMs, decay, wet, dry));

    private protected override void TakeValues(in (float DelayMs, float Decay, float Wet, float Dry) values)
    {
        _delay = Math.Clamp((int)Math.Round(values.DelayMs * SampleRate / 1000.0), 1, _capacity - 1);
        (_decay, _wet, _dry) = (values.Decay, values.Wet, values.Dry);
    }

    internal override void Process(Span<float> stereo, int frames, Span<float> work)
    {
        var line = _line;
        int cap = _capacity, w = _write, r = w - _delay;
        if (r < 0) r += cap;
        float decay = _decay, wet = _wet, dry = _dry;
        int start = w;
        // In runs no longer than the delay, every value read was written before the run began, and neither the
        // read nor the write position wraps inside a run.
        for (int i = 0; i < frames;)
        {
            int n = Math.Min(Math.Min(frames - i, _delay), Math.Min(cap - w, cap - r));
            _fresh.ZeroStale(line, 2, cap, w, _delay - n + 1, _delay);
            Run(line.AsSpan(2 * r, 2 * n), line.AsSpan(2 * w, 2 * n), stereo.Slice(2 * i, 2 * n), decay, wet, dry);
            i += n;
            _fresh.Wrote(n);
            w += n;
            r += n;
            if (w == cap) w = 0;
            if (r == cap) r = 0;
        }
        _write = w;
        float peak = start + frames <= cap
            ? Kernels.Peak(line.AsSpan(2 * start, 2 * frames))
            : Math.Max(Kernels.Peak(line.AsSpan(2 * start)), Kernels.Peak(line.AsSpan(0, 2 * w)));
        // Quiet for longer than the delay, everything the line can still give back is below the silence level.
        TrackTail(peak, frames, _delay);
    }

    private static void Run(ReadOnlySpan<float> from, Span<float> to, Span<float> x, float decay, float wet, float dry)
    {
        from = from[..x.Length];
        to = to[..x.Length];
        ref float rf = ref MemoryMarshal.GetReference(from);
        ref float rt = ref MemoryMarshal.GetReference(to);
        ref float rx = ref MemoryMarshal.GetReference(x);
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var vDecay = new Vector<float>(decay);
            var vWet = new Vector<float>(wet);
            var vDry = new Vector<float>(dry);
            var hi = new Vector<float>(Bound);
            var lo = new Vector<float>(-Bound);
            // i + Count ≤ x.Length, the length of all three.
            for (; i <= x.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var d = Vector.LoadUnsafe(ref rf, (nuint)i);
                var xi = Vector.LoadUnsafe(ref rx, (nuint)i);
                Vector.Min(Vector.Max(xi + vDecay * d, lo), hi).StoreUnsafe(ref rt, (nuint)i);
                (vDry * xi + vWet * d).StoreUnsafe(ref rx, (nuint)i);
            }
        }
        for (; i < x.Length; i++)
        {
            float d = from[i], xi = x[i];
            // At decay 1 the repeats never fade; the bound keeps a held input from piling up without end.
            float b = xi + decay * d;
            to[i] = b > Bound ? Bound : b < -Bound ? -Bound : b;
            x[i] = dry * xi + wet * d;
        }
    }

    protected override void ClearState() => _fresh.Forget();
}
