using System.Buffers.Binary;

namespace Lumtrax.Recorder;

/// <summary>The 16-bit PCM WAV layout every writer of the system produces: a 44-byte header over the
/// placeholder, then one little-endian 16-bit value per queued or read value, channels interleaved.</summary>
internal static class WavFile
{
    public const int HeaderSize = 44;

    /// <summary>The most sample bytes a file can hold: its RIFF size (36 + data) must fit in 32 bits, and the
    /// data size must be even.</summary>
    public const long MaxDataBytes = (uint.MaxValue - 36L) & ~1L;

    /// <summary>The most values a file can hold.</summary>
    public const long MaxValues = MaxDataBytes / 2;

    /// <summary>A value already scaled to the 16-bit range: the nearest bound outside it, else rounded to the
    /// nearest integer with halves going to the even one.</summary>
    public static short ToPcm16(float x)
    {
        if (x < -32768f) return short.MinValue;
        if (x > 32767f) return short.MaxValue;
        // A NaN has no nearest integer; silence is the least harm.
        if (float.IsNaN(x)) return 0;
        return (short)Math.Round((double)x, MidpointRounding.ToEven);
    }

    public static void WritePlaceholder(Stream stream) => stream.Write(stackalloc byte[HeaderSize]);

    /// <summary>Writes each value × <paramref name="scale"/> (in 32-bit float arithmetic), converted.</summary>
    public static void WriteValues(Stream stream, ReadOnlySpan<float> values, float scale, byte[] buffer)
    {
        int per = buffer.Length / 2;
        while (values.Length > 0)
        {
            int n = Math.Min(per, values.Length);
            var bytes = buffer.AsSpan(0, 2 * n);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], ToPcm16(values[i] * scale));
            stream.Write(bytes);
            values = values[n..];
        }
    }

    /// <summary>Moves to the start and writes the header over the placeholder, with sizes from the stream's
    /// length (the low 32 bits of each).</summary>
    public static void WriteHeader(Stream stream, int outputRate, int channels)
    {
        int declared = channels == 1 ? 1 : 2;
        stream.Seek(0, SeekOrigin.Begin);
        Span<byte> h = stackalloc byte[HeaderSize];
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], unchecked((uint)(stream.Length - 8)));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], (ushort)declared);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], unchecked((uint)outputRate));
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], unchecked((uint)outputRate * (uint)declared * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], (ushort)(declared * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], unchecked((uint)(stream.Length - HeaderSize)));
        stream.Write(h);
    }
}
