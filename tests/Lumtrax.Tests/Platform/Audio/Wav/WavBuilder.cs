/*
 * Puts WAV bytes together from the inside out: U16 and U32 give little-endian fields, Chunk wraps
 * a body with its id and size, and Riff joins chunks under the file header. Nothing is validated,
 * so tests can pass sizes and formats that make no sense.
 */
using System.Buffers.Binary;

namespace Lumtrax.Tests.Platform.Audio.Wav;

/// <summary>Makes small WAV files byte by byte, right or deliberately wrong.</summary>
internal static class WavBuilder
{
    /// <summary>
    /// The size field holds the body length without the pad byte, unless claimedSize overrides it
    /// to make a file that lies.
    /// </summary>
    public static byte[] Chunk(string id, byte[] body, uint? claimedSize = null, bool pad = true)
    {
        var bytes = new List<byte>();
        bytes.AddRange(System.Text.Encoding.ASCII.GetBytes(id));
        bytes.AddRange(U32(claimedSize ?? (uint)body.Length));
        bytes.AddRange(body);
        if (pad && body.Length % 2 == 1) bytes.Add(0);
        return bytes.ToArray();
    }

    public static byte[] Fmt(ushort code, ushort channels, uint rate, ushort bits, byte[]? extension = null)
    {
        var body = new List<byte>();
        body.AddRange(U16(code));
        body.AddRange(U16(channels));
        body.AddRange(U32(rate));
        body.AddRange(U32(rate * channels * bits / 8u));
        // Bytes per frame: 2 channels of 16 bits give 4.
        body.AddRange(U16((ushort)(channels * bits / 8)));
        body.AddRange(U16(bits));
        if (extension is not null) body.AddRange(extension);
        return Chunk("fmt ", body.ToArray());
    }

    /// <summary>The 22 extension bytes of WAVE_FORMAT_EXTENSIBLE with the sub-format code given.</summary>
    public static byte[] Extensible(ushort bits, ushort subFormat, bool knownGuid = true)
    {
        var ext = new List<byte>();
        // Counts the bytes after itself, 2 + 4 + 2 + 14 = 22. With this field the fmt body grows
        // from 16 to 40 bytes.
        ext.AddRange(U16(22));
        ext.AddRange(U16(bits));
        ext.AddRange(U32(3));
        ext.AddRange(U16(subFormat));
        ext.AddRange(knownGuid
            ? new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 }
            : new byte[14]);
        return ext.ToArray();
    }

    public static byte[] Riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        // The RIFF size covers "WAVE" and the chunks but not its own first 8 bytes, hence body
        // length + 4.
        return [.. "RIFF"u8.ToArray(), .. U32((uint)body.Length + 4), .. "WAVE"u8.ToArray(), .. body];
    }

    /// <summary>The plain 44-byte-header 16-bit PCM file.</summary>
    public static byte[] Pcm16(ushort channels, uint rate, params short[] samples) =>
        Riff(Fmt(1, channels, rate, 16), Chunk("data", samples.SelectMany(s => U16((ushort)s)).ToArray()));

    public static byte[] U16(ushort v) { var b = new byte[2]; BinaryPrimitives.WriteUInt16LittleEndian(b, v); return b; }
    public static byte[] U32(uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); return b; }
}
