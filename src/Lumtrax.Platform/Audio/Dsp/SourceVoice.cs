namespace Lumtrax.Platform.Audio.Dsp;

/// <summary>The audio-thread half of an <see cref="AudioSource"/>. The main thread writes the command fields
/// under <see cref="Gate"/> and bumps <see cref="Seq"/> on every transport change; the audio thread applies them
/// at the start of a block and writes the reported fields back at its end.</summary>
internal sealed class SourceVoice
{
    internal readonly object Gate = new();

    // Commands (main thread writes, under Gate).
    internal int Seq;
    internal bool WantPlaying;
    internal bool PositionSet;
    internal double Position;
    internal AudioClip? Clip;
    internal float Volume = 1, Pitch = 1, Pan;
    internal bool Active = true;

    // Reports (audio thread writes, under Gate).
    internal int ReportedSeq;
    internal bool ReportedPlaying;
    internal double ReportedPosition;

    /// <summary>The filters in slot order, null where the object has none; replaced whole by the main thread.</summary>
    internal volatile FilterDsp?[] Filters = new FilterDsp?[6];

    // Audio-thread state.
    private AudioClip? _clip;
    private double _pos;
    private bool _playing, _wasSounding, _rendering, _active = true;
    private float _pitch = 1, _gainL = 1, _gainR = 1;

    /// <summary>Audio thread: adds this source's block into <paramref name="mix"/>. <paramref name="scratch"/>
    /// holds at least 2 · <paramref name="frames"/> values.</summary>
    internal void Render(Span<float> mix, Span<float> scratch, int frames, int outputRate)
    {
        float volume, pan;
        bool jumped = false;
        lock (Gate)
        {
            if (ReportedSeq != Seq)
            {
                if (PositionSet)
                {
                    _pos = Position;
                    PositionSet = false;
                    jumped = true;
                }
                _playing = WantPlaying;
                ReportedSeq = Seq;
            }
            _clip = Clip;
            volume = Volume;
            pan = Pan;
            _pitch = Pitch;
            _active = Active;
        }

        var filters = Filters;
        bool ringing = false;
        int on = 0;
        for (int f = 0; f < filters.Length; f++)
        {
            var dsp = filters[f];
            if (dsp is null || !dsp.Begin()) continue;
            on |= 1 << f;
            ringing |= dsp.Ringing;
        }

        var clip = _clip;
        bool sounding = _playing && _active && clip is not null && clip.Samples > 0;
        if (!_active && ringing)
        {
            // A hidden source is silent at once, tails included.
            foreach (var dsp in filters) dsp?.Clear();
            ringing = false;
        }

        if (sounding || ringing)
        {
            var block = scratch[..(2 * frames)];
            // Pan law: balance. Centre keeps both channels at the volume; towards one side the other channel
            // falls linearly to 0 at full pan. A mono clip feeds both channels.
            float targetL = volume * (pan > 0 ? 1 - pan : 1);
            float targetR = volume * (pan < 0 ? 1 + pan : 1);
            // A sound that starts (or restarts) takes its gains at once; one that goes on ramps to them.
            if (!_wasSounding || jumped) (_gainL, _gainR) = (targetL, targetR);
            bool mixed = false;
            if (sounding)
            {
                // With no filter between the clip and the mix, a straight copy may go into the mix at once.
                int n = Read(clip!, block, frames, outputRate, targetL, targetR, on == 0 ? mix : default, out mixed);
                if (!mixed && n < frames) block[(2 * n)..].Clear();
            }
            else block.Clear();

            for (int f = 0; f < filters.Length; f++)
            {
                if ((on & (1 << f)) == 0) continue;
                // Low-pass then high-pass in one pass: their recursions overlap instead of running one after the other.
                if ((on & (2 << f)) != 0 && f + 1 < filters.Length && filters[f] is BiquadDsp a && filters[f + 1] is BiquadDsp b)
                {
                    BiquadDsp.ProcessPair(a, b, block, frames);
                    f++;
                }
                else filters[f]!.Process(block, frames);
            }
            if (!mixed) Kernels.Add(mix, block);
            _rendering = true;
        }
        else if (_rendering)
        {
            _rendering = false;
            for (int f = 0; f < filters.Length; f++) filters[f]?.OnIdle();
        }
        _wasSounding = sounding && _playing;

        lock (Gate)
        {
            if (ReportedSeq == Seq)
            {
                ReportedPlaying = _playing;
                ReportedPosition = _pos;
            }
        }
    }

    /// <summary>Reads the clip at the pitch from the current position with gains ramped from the last block's to
    /// the targets; returns the frames produced. At the end of the clip the source comes to rest at its start.
    /// Where the read is a straight copy at steady gains and <paramref name="mix"/> is given, the frames are added
    /// into the mix instead of written to the block (<paramref name="mixed"/>), which is the same sum in one pass
    /// fewer.</summary>
    private int Read(AudioClip clip, Span<float> block, int frames, int outputRate, float targetL, float targetR,
        Span<float> mix, out bool mixed)
    {
        mixed = false;
        var data = clip.Data;
        int channels = clip.Channels, length = clip.Samples;
        double step = _pitch * (double)clip.Frequency / outputRate;
        float gl = _gainL, gr = _gainR;
        float dl = (targetL - gl) / frames, dr = (targetR - gr) / frames;
        bool ramp = dl != 0 || dr != 0;
        int n = 0;

        if (step == 1.0 && _pos == Math.Floor(_pos))
        {
            // Unit rate on a whole frame: a straight copy, sample-exact.
            int start = (int)_pos;
            n = Math.Min(frames, length - start);
            if (channels == 2 && !ramp && !mix.IsEmpty)
            {
                Kernels.AddScaledStereo(data.AsSpan(2 * start, 2 * n), mix, gl, gr);
                mixed = true;
            }
            else if (channels == 2 && !ramp) Kernels.ScaleStereo(data.AsSpan(2 * start, 2 * n), block, gl, gr);
            else
            {
                for (int i = 0; i < n; i++)
                {
                    int s = (start + i) * channels;
                    float l = data[s], r = channels == 2 ? data[s + 1] : l;
                    if (ramp) { gl += dl; gr += dr; }
                    block[2 * i] = l * gl;
                    block[2 * i + 1] = r * gr;
                }
            }
            _pos = start + n;
        }
        else
        {
            double pos = _pos;
            while (n < frames && pos < length)
            {
                int i0 = (int)pos;
                float t = (float)(pos - i0);
                float l = Hermite(data, channels, length, i0, t, 0);
                float r = channels == 2 ? Hermite(data, channels, length, i0, t, 1) : l;
                if (ramp) { gl += dl; gr += dr; }
                block[2 * n] = l * gl;
                block[2 * n + 1] = r * gr;
                n++;
                pos += step;
            }
            _pos = pos;
        }

        (_gainL, _gainR) = (targetL, targetR);
        if (_pos >= length)
        {
            _playing = false;
            _pos = 0;
        }
        return n;
    }

    /// <summary>4-point, third-order Hermite between frames i0 and i0 + 1; frames outside the clip read as 0.
    /// At t = 0 it returns frame i0 exactly.</summary>
    private static float Hermite(float[] data, int channels, int length, int i0, float t, int ch)
    {
        float xm1 = At(data, channels, length, i0 - 1, ch);
        float x0 = At(data, channels, length, i0, ch);
        float x1 = At(data, channels, length, i0 + 1, ch);
        float x2 = At(data, channels, length, i0 + 2, ch);
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    private static float At(float[] data, int channels, int length, int frame, int ch) =>
        (uint)frame < (uint)length ? data[frame * channels + ch] : 0f;
}
