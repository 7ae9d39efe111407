namespace Lumtrax.Platform.Audio;

/// <summary>Sample data: interleaved 32-bit float frames at a frequency. The mixer reads the values on
/// the audio thread while the main thread may write them; a write lands within a block, never torn per value.</summary>
public sealed class AudioClip
{
    private AudioClip(string name, int frames, int channels, int frequency)
    {
        Name = name;
        Samples = frames;
        Channels = channels;
        Frequency = frequency;
        Data = new float[(long)frames * channels];
    }

    public string Name { get; set; }
    public int Channels { get; }
    public int Frequency { get; }

    /// <summary>Length in frames (one value per channel each).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency > 0 ? (float)((double)Samples / Frequency) : 0f;

    internal float[] Data { get; }

    /// <summary>A silent clip. Mono or stereo only, since the mixer plays nothing else.</summary>
    public static AudioClip Create(string name, int frames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1 or 2.");
        if (frequency is < 1 or > MaxFrequency) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Frequency must be 1 … {MaxFrequency} Hz.");
        if ((long)frames * channels > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(frames), frames, "The clip is too long.");
        return new AudioClip(name, frames, channels, frequency);
    }

    internal const int MaxFrequency = 768_000;

    /// <summary>Copies interleaved values from frame <paramref name="offsetFrames"/> on into <paramref name="data"/>,
    /// as many as both hold. False when the offset lies outside the clip.</summary>
    public bool GetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        return GetData(data.AsSpan(), offsetFrames);
    }

    public bool GetData(Span<float> data, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > Samples) return false;
        var from = Data.AsSpan((int)((long)offsetFrames * Channels));
        int n = Math.Min(from.Length, data.Length);
        from[..n].CopyTo(data);
        return true;
    }

    /// <summary>Writes interleaved values from frame <paramref name="offsetFrames"/> on; values past the clip's
    /// end are dropped. False when the offset lies outside the clip.</summary>
    public bool SetData(float[] data, int offsetFrames)
    {
        ArgumentNullException.ThrowIfNull(data);
        return SetData((ReadOnlySpan<float>)data, offsetFrames);
    }

    public bool SetData(ReadOnlySpan<float> data, int offsetFrames)
    {
        if (offsetFrames < 0 || offsetFrames > Samples) return false;
        var to = Data.AsSpan((int)((long)offsetFrames * Channels));
        int n = Math.Min(to.Length, data.Length);
        data[..n].CopyTo(to);
        return true;
    }

    public override string ToString() => Name;
}
