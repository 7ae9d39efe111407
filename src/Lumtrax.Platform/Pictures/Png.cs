using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lumtrax.Platform.Pictures;

/// <summary>PNG encoding (8-bit RGBA) and decoding (grey, grey + alpha, RGB, RGBA and palette images of
/// 1, 2, 4, 8 or 16 bits; not interlaced). PNG rows run top first while a <see cref="Texture"/> keeps
/// row 0 at the bottom, so both directions flip rows (see <see cref="TextureBytes"/>). Damaged input
/// fails with a <see cref="PngFormatException"/> that says what is wrong. Sizes are limited to what this
/// program shows (thumbnails, pictures of the window) and checked against the data before anything is
/// allocated for the pixels, so a forged or tiny file cannot make the decoder eat memory.</summary>
public static class Png
{
    public const int MaxDimension = 8192;
    public const long MaxPixels = 4096L * 4096;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return EncodeRgba8(texture.Width, texture.Height, TextureBytes.ToRgba8TopFirst(texture));
    }

    /// <summary>PNG bytes of an RGBA image given top row first.</summary>
    public static byte[] EncodeRgba8(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (!IsReadableSize(width, height))
            throw new ArgumentOutOfRangeException(nameof(width), $"A PNG of {width} × {height} is not written.");
        int stride = width * 4;
        if (rgba.Length != stride * height) throw new ArgumentException($"Expected {stride * height} bytes, got {rgba.Length}.", nameof(rgba));

        var filtered = new byte[(stride + 1) * height];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * stride, stride);
            var prior = y == 0 ? ReadOnlySpan<byte>.Empty : rgba.Slice((y - 1) * stride, stride);
            // The usual heuristic: keep the filter whose output has the smallest sum of absolute values.
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = PngFilter.Apply(f, row, prior, 4, candidate);
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    candidate.CopyTo(best, 0);
                }
            }
            int at = y * (stride + 1);
            filtered[at] = bestFilter;
            best.CopyTo(filtered, at + 1);
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(filtered);

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        using var output = new MemoryStream();
        output.Write(Signature);
        WriteChunk(output, "IHDR", ihdr);
        WriteChunk(output, "IDAT", compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>A new texture of the image's size with its pixels applied. The rows go straight into the
    /// texture, so its pixels are the one picture-sized allocation.</summary>
    public static Texture Decode(ReadOnlySpan<byte> png)
    {
        var reader = PngReader.Open(png, Signature);
        var texture = new Texture(reader.Width, reader.Height);
        reader.ReadRows((y, rgba) => TextureBytes.SetRowTopFirst(texture, y, rgba));
        texture.Apply();
        return texture;
    }

    /// <summary>The image as RGBA bytes, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) DecodeRgba8(ReadOnlySpan<byte> png)
    {
        var reader = PngReader.Open(png, Signature);
        int rowBytes = reader.Width * 4;
        var rgba = new byte[rowBytes * reader.Height];
        reader.ReadRows((y, row) => row.CopyTo(rgba, y * rowBytes));
        return (reader.Width, reader.Height, rgba);
    }

    /// <summary>Whether an image of this size is one this program writes and reads.</summary>
    public static bool IsReadableSize(long width, long height) =>
        width is > 0 and <= MaxDimension && height is > 0 and <= MaxDimension && width * height <= MaxPixels;

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typeBytes, data));
        output.Write(word);
    }
}
