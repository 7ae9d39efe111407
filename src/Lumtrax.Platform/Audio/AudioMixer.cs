using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>The output mix. The audio thread (a device callback, the host's pacing thread, or a test) calls
/// <see cref="Render"/>; everything else is main-thread. Rendering never allocates, never throws, touches no file
/// or log, and holds a lock only to copy commands in, report positions back and store the spectrum history.
/// A block: every sounding source at its pitch, volume and pan, through its switched-on filters, summed;
/// the master volume; the capture taps; the spectrum history (channel 0).</summary>
public sealed class AudioMixer
{
    /// <summary>Samples of channel 0 the spectrum is taken from.</summary>
    public const int SpectrumSize = 2048;

    private readonly object _sourcesGate = new();
    private volatile SourceVoice[] _voices = [];
    private volatile CaptureTap[] _taps = [];
    private readonly float[] _scratch;
    private readonly float[] _history = new float[SpectrumSize];
    private readonly object _historyGate = new();
    private int _historyWrite;

    private volatile float _masterVolume = 1;
    private float _appliedMaster = 1;

    // Main-thread spectrum work areas.
    private readonly float[] _window = new float[SpectrumSize];
    private readonly float[] _recent = new float[SpectrumSize];
    private readonly double[] _re = new double[SpectrumSize], _im = new double[SpectrumSize];
    private readonly Fft _fft = new(SpectrumSize);
    private readonly double _spectrumScale;

    public AudioMixer() : this(48_000) { }

    public AudioMixer(int sampleRate = 48_000, int maxBlockFrames = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192_000);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBlockFrames, 1);
        SampleRate = sampleRate;
        MaxBlockFrames = maxBlockFrames;
        _scratch = new float[2 * maxBlockFrames];
        double sum = 0;
        for (int i = 0; i < SpectrumSize; i++)
        {
            _window[i] = (float)(0.54 - 0.46 * Math.Cos(2 * Math.PI * i / (SpectrumSize - 1)));
            sum += _window[i];
        }
        _spectrumScale = 2 / sum;
    }

    /// <summary>Output frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>The output is always interleaved stereo.</summary>
    public int Channels => 2;

    /// <summary>The largest block rendered in one pass; <see cref="Render"/> splits longer spans.</summary>
    public int MaxBlockFrames { get; }

    /// <summary>0 … 1, ramped across the next block.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = FilterRanges.Clamp(value, 0, 1, 1);
    }

    internal int SourceCount => _voices.Length;

    internal void Add(SourceVoice voice)
    {
        lock (_sourcesGate)
            if (Array.IndexOf(_voices, voice) < 0) _voices = [.. _voices, voice];
    }

    internal void Remove(SourceVoice voice)
    {
        lock (_sourcesGate) _voices = _voices.Where(v => v != voice).ToArray();
    }

    /// <summary>Main thread: <paramref name="tap"/> is called on the audio thread with every final block.</summary>
    public void AddCaptureTap(CaptureTap tap)
    {
        ArgumentNullException.ThrowIfNull(tap);
        lock (_sourcesGate) _taps = [.. _taps, tap];
    }

    public void RemoveCaptureTap(CaptureTap tap)
    {
        lock (_sourcesGate)
        {
            var list = _taps.ToList();
            list.Remove(tap);
            _taps = list.ToArray();
        }
    }

    /// <summary>Audio thread: renders interleaved stereo frames into <paramref name="interleavedStereo"/>
    /// (its length / 2 frames; an odd last value is zeroed).</summary>
    public void Render(Span<float> interleavedStereo)
    {
        if ((interleavedStereo.Length & 1) != 0)
        {
            interleavedStereo[^1] = 0;
            interleavedStereo = interleavedStereo[..^1];
        }
        while (interleavedStereo.Length > 0)
        {
            int frames = Math.Min(MaxBlockFrames, interleavedStereo.Length / 2);
            RenderBlock(interleavedStereo[..(2 * frames)], frames);
            interleavedStereo = interleavedStereo[(2 * frames)..];
        }
    }

    private void RenderBlock(Span<float> output, int frames)
    {
        output.Clear();
        var voices = _voices;
        var scratch = _scratch.AsSpan();
        foreach (var voice in voices) voice.Render(output, scratch, frames, SampleRate);

        float from = _appliedMaster, to = _masterVolume;
        if (from != to)
        {
            float step = (to - from) / frames, g = from;
            for (int i = 0; i < frames; i++)
            {
                g += step;
                output[2 * i] *= g;
                output[2 * i + 1] *= g;
            }
            _appliedMaster = to;
        }
        else if (to != 1)
        {
            foreach (ref var v in output) v *= to;
        }

        foreach (var tap in _taps)
        {
            try
            {
                tap(output, 2);
            }
            catch (Exception)
            {
                // A failing listener must not take the sound down with it.
            }
        }

        lock (_historyGate)
        {
            int w = _historyWrite;
            int start = Math.Max(0, frames - SpectrumSize);
            for (int i = start; i < frames; i++)
            {
                _history[w] = output[2 * i];
                if (++w == SpectrumSize) w = 0;
            }
            _historyWrite = w;
        }
    }

    /// <summary>Main thread: the magnitudes of channel 0 over the last 2048 samples, Hamming-windowed, into
    /// 1024 bins of SampleRate / 2048 Hz each (bin k centred at k · SampleRate / 2048). Scaled as single-sided
    /// amplitude 2|X[k]| / Σw, so a full-scale sine centred in its bin reads 1.0.</summary>
    public void GetSpectrum(float[] bins)
    {
        ArgumentNullException.ThrowIfNull(bins);
        lock (_historyGate)
        {
            int w = _historyWrite;
            _history.AsSpan(w).CopyTo(_recent);
            _history.AsSpan(0, w).CopyTo(_recent.AsSpan(SpectrumSize - w));
        }
        for (int i = 0; i < SpectrumSize; i++)
        {
            _re[i] = _recent[i] * _window[i];
            _im[i] = 0;
        }
        _fft.Forward(_re, _im);
        int n = Math.Min(bins.Length, SpectrumSize / 2);
        for (int k = 0; k < n; k++) bins[k] = (float)(Math.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]) * _spectrumScale);
        if (bins.Length > n) Array.Clear(bins, n, bins.Length - n);
    }
}
