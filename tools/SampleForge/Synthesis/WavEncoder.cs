/*
 * Builds the whole file in one array: a 44-byte header, then the samples in little-endian order,
 * with the size fields derived from the frame count.
 */
using System.Buffers.Binary;

namespace SampleForge.Synthesis;

/// <summary>Mono 16-bit 48 kHz PCM in the plain 44-byte RIFF layout.</summary>
internal static class WavEncoder
{
    public const int HeaderBytes = 44;

    public static byte[] Encode(ReadOnlySpan<short> frames)
    {
        const int channels = 1;
        const int bytesPerFrame = channels * sizeof(short);
        int dataBytes = frames.Length * bytesPerFrame;
        var bytes = new byte[HeaderBytes + dataBytes];
        Span<byte> b = bytes;

        "RIFF"u8.CopyTo(b);
        // The RIFF size excludes its own tag and this field, 8 bytes in all: 100 frames give 200
        // data bytes, 236 here and a 244-byte array.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        // A 16-byte format chunk with format tag 1 declares uncompressed PCM.
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], Dsp.Rate);
        // Bytes per second: 48,000 × 2 = 96,000.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], Dsp.Rate * bytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], bytesPerFrame);
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);

        for (int i = 0; i < frames.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(b[(HeaderBytes + 2 * i)..], frames[i]);
        }
        return bytes;
    }
}
