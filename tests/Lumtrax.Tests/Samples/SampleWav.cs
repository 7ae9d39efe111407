/*
 * Parses a WAV file strictly for the sample tests: Parse checks the header field by field, throws
 * InvalidDataException at the first mismatch, and otherwise returns the channel count with the
 * 16-bit values. Seconds and FirstChannel rely on what Parse has checked, namely one or two
 * channels and whole frames.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lumtrax.Tests.Samples;

/// <summary>
/// Reads the one layout the built-in samples must have (44-byte header, mono or stereo 16-bit PCM,
/// 48 kHz) and says exactly what is wrong when a file differs.
/// </summary>
internal sealed record SampleWav(int Channels, short[] Frames)
{
    public const int SampleRate = 48_000;

    /// <summary>
    /// 96,000 entries in stereo are 48,000 frames, or one second.
    /// </summary>
    public double Seconds => (double)Frames.Length / Channels / SampleRate;

    public static SampleWav Parse(byte[] bytes)
    {
        if (bytes.Length < 44)
        {
            throw new InvalidDataException($"{bytes.Length} bytes is shorter than a WAV header.");
        }
        ReadOnlySpan<byte> b = bytes;
        Expect(Tag(b, 0) == "RIFF", "no RIFF tag");
        // The RIFF size leaves out the tag and the size field itself, 8 bytes together.
        Expect(BinaryPrimitives.ReadInt32LittleEndian(b[4..]) == bytes.Length - 8, "RIFF size is not the file size − 8");
        Expect(Tag(b, 8) == "WAVE", "no WAVE tag");
        Expect(Tag(b, 12) == "fmt ", "the fmt chunk is not first");
        Expect(BinaryPrimitives.ReadInt32LittleEndian(b[16..]) == 16, "fmt chunk is not 16 bytes");
        Expect(BinaryPrimitives.ReadInt16LittleEndian(b[20..]) == 1, "format is not PCM");
        int channels = BinaryPrimitives.ReadInt16LittleEndian(b[22..]);
        // Must come before the byte rate, block align and whole-frame checks, which calculate with
        // the channel count.
        Expect(channels is 1 or 2, $"{channels} channels");
        Expect(BinaryPrimitives.ReadInt32LittleEndian(b[24..]) == SampleRate, "sample rate is not 48000");
        Expect(BinaryPrimitives.ReadInt32LittleEndian(b[28..]) == SampleRate * channels * 2, "byte rate does not match");
        Expect(BinaryPrimitives.ReadInt16LittleEndian(b[32..]) == channels * 2, "block align does not match");
        Expect(BinaryPrimitives.ReadInt16LittleEndian(b[34..]) == 16, "not 16 bits per sample");
        Expect(Tag(b, 36) == "data", "the data chunk does not follow fmt");
        int dataBytes = BinaryPrimitives.ReadInt32LittleEndian(b[40..]);
        // Rules out chunks after the data, and a negative size too, since the file has at least 44
        // bytes.
        Expect(dataBytes == bytes.Length - 44, "data size is not the rest of the file");
        Expect(dataBytes % (channels * 2) == 0, "data size is not whole frames");

        var frames = new short[dataBytes / 2];
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i] = BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]);
        }
        return new SampleWav(channels, frames);
    }

    /// <summary>Channel 0 as floats in [−1, 1).</summary>
    public double[] FirstChannel()
    {
        var x = new double[Frames.Length / Channels];
        for (int i = 0; i < x.Length; i++)
        {
            // -32768 becomes exactly -1, and 32767 stays just below 1.
            x[i] = Frames[i * Channels] / 32768.0;
        }
        return x;
    }

    private static string Tag(ReadOnlySpan<byte> b, int at) => Encoding.ASCII.GetString(b.Slice(at, 4));

    private static void Expect(bool ok, string fault)
    {
        if (!ok)
        {
            throw new InvalidDataException(fault);
        }
    }
}
