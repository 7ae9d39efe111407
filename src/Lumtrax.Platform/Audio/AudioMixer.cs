using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>The output mix. The audio thread (a device callback, the host's pacing thread, or a test) calls
/// <see cref="Render"/>; everything else is main-thread. Rendering never allocates, never throws, touches no file
/// or log, and takes no lock of its own: commands come in and reports go back as values handed over whole (see
/// <see cref="LatestValue{T}"/>), and the main thread reads the spectrum history around the audio thread's numbered
/// writes, so the audio thread never waits for the main thread.
/// A block runs through its stages in order: the sum of every sounding source (at its pitch, volume and pan,
/// through its switched-on filters), the master volume, the limiter, the capture taps, the spectrum history. The
/// thread that creates the mixer is the main thread; debug builds check that its members are called there.</summary>
public sealed class AudioMixer
{
    /// <summary>Samples of channel 0 the spectrum is taken from.</summary>
    public const int SpectrumSize = Spectrum.Size;

    private volatile SourceVoice[] _voices = [];
    private readonly float[] _scratch;
    private readonly float[] _work = new float[Math.Max(FilterDsp.WorkValues, ClipReader.WorkValues)];
    private readonly MasterVolume _master = new();
    private readonly Limiter _limiter;
    private readonly CaptureTaps _taps = new();
    private readonly Spectrum _spectrum = new();

    /// <summary>The main thread, for the components that run on this mixer.</summary>
    internal ThreadGuard MainThread { get; } = new();

    public AudioMixer() : this(48_000) { }

    public AudioMixer(int sampleRate = 48_000, int maxBlockFrames = 4096)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(sampleRate, 192_000);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBlockFrames, 1);
        SampleRate = sampleRate;
        MaxBlockFrames = maxBlockFrames;
        _scratch = new float[2 * maxBlockFrames];
        _limiter = new Limiter(sampleRate, maxBlockFrames);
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
        get => _master.Value;
        set
        {
            MainThread.Check();
            _master.Value = value;
        }
    }

    internal int SourceCount => _voices.Length;

    internal void Add(SourceVoice voice)
    {
        MainThread.Check();
        // Replaced whole, so a block sums either the old list or the new one.
        if (Array.IndexOf(_voices, voice) < 0) _voices = [.. _voices, voice];
    }

    internal void Remove(SourceVoice voice)
    {
        MainThread.Check();
        _voices = _voices.Where(v => v != voice).ToArray();
    }

    /// <summary>Main thread: <paramref name="tap"/> is called on the audio thread with every final block.</summary>
    public void AddCaptureTap(CaptureTap tap)
    {
        MainThread.Check();
        _taps.Add(tap);
    }

    public void RemoveCaptureTap(CaptureTap tap)
    {
        MainThread.Check();
        _taps.Remove(tap);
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
        Sum(output, frames);
        _master.Apply(output, frames);
        _limiter.Process(output, frames);
        _taps.Feed(output);
        _spectrum.Feed(output, frames);
    }

    private void Sum(Span<float> output, int frames)
    {
        output.Clear();
        var scratch = _scratch.AsSpan();
        foreach (var voice in _voices) voice.Render(output, scratch, _work, frames, SampleRate);
    }

    /// <summary>Main thread: the magnitudes of channel 0 over the last 2048 samples, Hamming-windowed, into
    /// 1024 bins of SampleRate / 2048 Hz each (bin k centred at k · SampleRate / 2048). Scaled as single-sided
    /// amplitude 2|X[k]| / Σw, so a full-scale sine centred in its bin reads 1.0.</summary>
    public void GetSpectrum(float[] bins)
    {
        MainThread.Check();
        _spectrum.Read(bins);
    }
}
