namespace Lumtrax.Platform.Audio;

/// <summary>Feedback delay per channel: buf[n] = x[n] + decay · buf[n − D]; y = dry · x[n] + wet · buf[n − D].
/// The line holds the longest delay (5 s) from the start.</summary>
internal sealed class EchoDsp : FilterDsp
{
    private const float Bound = 4;
    private readonly float[] _line;   // interleaved stereo
    private readonly int _capacity;   // frames
    private float _pDelay = 500, _pDecay = 0.5f, _pWet = 1, _pDry = 1;
    private int _delay;
    private float _decay, _wet, _dry;
    private int _write;
    private int _written;             // frames written since the last clear, up to the capacity
    private int _quiet;               // frames in a row written below the silence level

    internal EchoDsp(int sampleRate) : base(sampleRate)
    {
        _capacity = (int)Math.Ceiling(5.0 * sampleRate) + 1;
        _line = new float[2 * _capacity];
        // Fresh pages from the system are mapped on first write; touch them here so that first write is not
        // a page fault on the audio thread.
        for (int i = 0; i < _line.Length; i += 512) Volatile.Write(ref _line[i], 0f);
    }

    internal void Set(float delayMs, float decay, float wet, float dry)
    {
        lock (Gate)
        {
            (_pDelay, _pDecay, _pWet, _pDry) = (delayMs, decay, wet, dry);
            MarkDirty();
        }
    }

    protected override void TakeValues()
    {
        _delay = Math.Clamp((int)Math.Round(_pDelay * SampleRate / 1000.0), 1, _capacity - 1);
        (_decay, _wet, _dry) = (_pDecay, _pWet, _pDry);
    }

    internal override void Process(Span<float> stereo, int frames)
    {
        var line = _line;
        int cap = _capacity, w = _write, r = w - _delay;
        if (r < 0) r += cap;
        float decay = _decay, wet = _wet, dry = _dry;
        int start = w;
        for (int i = 0; i < frames; i++)
        {
            float xl = stereo[2 * i], xr = stereo[2 * i + 1];
            float dl = line[2 * r], dr = line[2 * r + 1];
            // At decay 1 the repeats never fade; the bound keeps a held input from piling up without end.
            float bl = xl + decay * dl, br = xr + decay * dr;
            line[2 * w] = bl > Bound ? Bound : bl < -Bound ? -Bound : bl;
            line[2 * w + 1] = br > Bound ? Bound : br < -Bound ? -Bound : br;
            stereo[2 * i] = dry * xl + wet * dl;
            stereo[2 * i + 1] = dry * xr + wet * dr;
            if (++w == cap) w = 0;
            if (++r == cap) r = 0;
        }
        _write = w;
        _written = Math.Min(cap, _written + frames);
        float peak = start + frames <= cap
            ? Peak(line.AsSpan(2 * start, 2 * frames))
            : Math.Max(Peak(line.AsSpan(2 * start)), Peak(line.AsSpan(0, 2 * w)));
        if (peak >= Silence)
        {
            _quiet = 0;
            Ringing = true;
        }
        else if (Ringing && (_quiet += frames) > _delay)
        {
            // Everything the line can still give back is below the silence level.
            ClearState();
            Ringing = false;
        }
    }

    protected override void ClearState()
    {
        // Only what was written since the last clear can be non-zero.
        int n = _written;
        int start = _write - n;
        if (start >= 0) Array.Clear(_line, 2 * start, 2 * n);
        else
        {
            Array.Clear(_line, 0, 2 * _write);
            Array.Clear(_line, 2 * (_capacity + start), -2 * start);
        }
        _written = 0;
        _quiet = 0;
    }
}
