using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Platform.Audio;

/// <summary>The spectrum of what the mix plays. The audio thread feeds channel 0 of every final block into a
/// history of the last <see cref="Size"/> samples; the main thread reads magnitudes from it, Hamming-windowed,
/// into bins of SampleRate / <see cref="Size"/> Hz each (bin k centred at k · SampleRate / <see cref="Size"/>).
/// Scaled as single-sided amplitude 2|X[k]| / Σw, so a full-scale sine centred in its bin reads 1.0.
/// The history is handed over without a lock: the audio thread numbers its writes (odd while one is under way) and
/// the main thread copies again when a write overlapped its copy, so only the main thread ever repeats work.</summary>
internal sealed class Spectrum
{
    /// <summary>Samples of channel 0 the spectrum is taken from.</summary>
    internal const int Size = 2048;

    private const int CopyAttempts = 4;

    private readonly float[] _history = new float[Size];
    private int _historyWrite;
    private int _version;

    // Main-thread work areas.
    private readonly float[] _window = new float[Size];
    private readonly float[] _recent = new float[Size];
    private readonly double[] _re = new double[Size], _im = new double[Size];
    private readonly Fft _fft = new(Size);
    private readonly double _scale;

    internal Spectrum()
    {
        double sum = 0;
        for (int i = 0; i < Size; i++)
        {
            _window[i] = (float)(0.54 - 0.46 * Math.Cos(2 * Math.PI * i / (Size - 1)));
            sum += _window[i];
        }
        _scale = 2 / sum;
    }

    /// <summary>Audio thread: keeps the left values of an interleaved stereo block.</summary>
    internal void Feed(ReadOnlySpan<float> stereo, int frames)
    {
        Interlocked.Increment(ref _version);
        int w = _historyWrite;
        int start = Math.Max(0, frames - Size);
        for (int i = start; i < frames; i++)
        {
            _history[w] = stereo[2 * i];
            if (++w == Size) w = 0;
        }
        _historyWrite = w;
        Volatile.Write(ref _version, _version + 1);
    }

    /// <summary>Main thread: the magnitudes into <paramref name="bins"/> (up to <see cref="Size"/> / 2 of them; any
    /// further bins read 0).</summary>
    internal void Read(float[] bins)
    {
        ArgumentNullException.ThrowIfNull(bins);
        // A copy that a block overlapped is taken again; past a few attempts (an audio thread writing without a
        // pause), the last copy is kept: at worst a frame of the picture mixes two blocks.
        for (int attempt = 0; attempt < CopyAttempts; attempt++)
        {
            int before = Volatile.Read(ref _version);
            int w = Volatile.Read(ref _historyWrite);
            _history.AsSpan(w).CopyTo(_recent);
            _history.AsSpan(0, w).CopyTo(_recent.AsSpan(Size - w));
            Interlocked.MemoryBarrier();
            if ((before & 1) == 0 && Volatile.Read(ref _version) == before) break;
        }
        for (int i = 0; i < Size; i++)
        {
            _re[i] = _recent[i] * _window[i];
            _im[i] = 0;
        }
        _fft.Forward(_re, _im);
        int n = Math.Min(bins.Length, Size / 2);
        for (int k = 0; k < n; k++) bins[k] = (float)(Math.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]) * _scale);
        if (bins.Length > n) Array.Clear(bins, n, bins.Length - n);
    }
}
