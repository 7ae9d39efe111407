using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lumtrax.Platform.Pictures;

/// <summary>PNG encoding (8-bit RGBA) and decoding (grey, grey + alpha, RGB, RGBA and palette images of
/// 1, 2, 4, 8 or 16 bits; not interlaced). PNG rows run top first while a <see cref="Texture"/> keeps
/// row 0 at the bottom, so both directions flip rows (see <see cref="TextureBytes"/>). Damaged input
/// fails with a <see cref="PngFormatException"/>; dimensions are limited so a forged header cannot make
/// the decoder allocate without end.</summary>
public static class Png
{
    public const int MaxDimension = 16_384;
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
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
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
                long score = ApplyFilter(f, row, prior, 4, candidate);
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

    /// <summary>A new texture of the image's size with its pixels applied.</summary>
    public static Texture Decode(ReadOnlySpan<byte> png)
    {
        var (width, height, rgba) = DecodeRgba8(png);
        return TextureBytes.FromRgba8TopFirst(width, height, rgba);
    }

    /// <summary>The image as RGBA bytes, top row first.</summary>
    public static (int Width, int Height, byte[] Rgba) DecodeRgba8(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new PngFormatException("Not a PNG: the signature is missing.");

        Header? header = null;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        ushort[]? colourKey = null;
        using var idat = new MemoryStream();
        bool ended = false;
        int pos = Signature.Length;
        while (!ended)
        {
            if (png.Length - pos < 12) throw new PngFormatException("The PNG is truncated: it ends inside a chunk header or before its IEND chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            if (length > int.MaxValue || length > png.Length - pos - 12)
                throw new PngFormatException("The PNG is truncated: a chunk runs past the end of the data.");
            var typeBytes = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            string type = Encoding.ASCII.GetString(typeBytes);
            if (Crc32.Compute(typeBytes, data) != stored) throw new PngFormatException($"The PNG is damaged: chunk {Printable(type)} fails its CRC check.");
            pos += 12 + (int)length;

            if (header is null && type != "IHDR") throw new PngFormatException("The PNG is damaged: it does not start with an IHDR chunk.");
            switch (type)
            {
                case "IHDR":
                    if (header is not null) throw new PngFormatException("The PNG has two IHDR chunks.");
                    header = ReadHeader(data);
                    break;
                case "PLTE":
                    if (data.Length == 0 || data.Length % 3 != 0 || data.Length / 3 > 256)
                        throw new PngFormatException("The PNG's palette has a bad length.");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    (paletteAlpha, colourKey) = ReadTransparency(header!, data, palette);
                    break;
                case "IDAT":
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Unknown critical chunks (upper-case first letter) change how the image reads; ancillary ones do not.
                    if ((typeBytes[0] & 0x20) == 0) throw new PngFormatException($"The PNG uses an unknown critical chunk {Printable(type)}.");
                    break;
            }
        }

        var h = header!;
        if (h.ColourType == 3 && palette is null) throw new PngFormatException("The palette PNG has no PLTE chunk.");
        if (idat.Length == 0) throw new PngFormatException("The PNG has no image data.");

        int bitsPerPixel = h.Channels * h.BitDepth;
        int stride = (int)(((long)h.Width * bitsPerPixel + 7) / 8);
        int filterStep = Math.Max(1, bitsPerPixel / 8);
        byte[] raw = Inflate(idat, (long)(stride + 1) * h.Height);

        var rgba = new byte[h.Width * h.Height * 4];
        var current = new byte[stride];
        var prior = new byte[stride];
        for (int y = 0; y < h.Height; y++)
        {
            int at = y * (stride + 1);
            Unfilter(raw[at], raw.AsSpan(at + 1, stride), prior, filterStep, current);
            ExpandRow(h, current, rgba.AsSpan(y * h.Width * 4, h.Width * 4), palette, paletteAlpha, colourKey);
            (prior, current) = (current, prior);
        }
        return (h.Width, h.Height, rgba);
    }

    private sealed record Header(int Width, int Height, int BitDepth, int ColourType)
    {
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
    }

    private static Header ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new PngFormatException("The PNG's IHDR chunk has a bad length.");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(d);
        uint hgt = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        if (w == 0 || hgt == 0) throw new PngFormatException("The PNG has a zero width or height.");
        if (w > MaxDimension || hgt > MaxDimension || (long)w * hgt > MaxPixels)
            throw new PngFormatException($"The PNG is {w} × {hgt} pixels, larger than this program reads ({MaxDimension} a side, {MaxPixels} pixels).");
        int depth = d[8], colour = d[9];
        bool valid = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!valid) throw new PngFormatException($"The PNG has an invalid colour type {colour} with bit depth {depth}.");
        if (d[10] != 0 || d[11] != 0) throw new PngFormatException("The PNG uses an unknown compression or filter method.");
        if (d[12] == 1) throw new PngFormatException("Interlaced PNGs are not supported.");
        if (d[12] != 0) throw new PngFormatException("The PNG uses an unknown interlace method.");
        return new Header((int)w, (int)hgt, depth, colour);
    }

    private static (byte[]? PaletteAlpha, ushort[]? ColourKey) ReadTransparency(Header h, ReadOnlySpan<byte> d, byte[]? palette)
    {
        switch (h.ColourType)
        {
            case 3:
                if (palette is null || d.Length > palette.Length / 3) throw new PngFormatException("The PNG's tRNS chunk does not fit its palette.");
                return (d.ToArray(), null);
            case 0:
                if (d.Length != 2) throw new PngFormatException("The PNG's tRNS chunk has a bad length.");
                return (null, [BinaryPrimitives.ReadUInt16BigEndian(d)]);
            case 2:
                if (d.Length != 6) throw new PngFormatException("The PNG's tRNS chunk has a bad length.");
                return (null, [BinaryPrimitives.ReadUInt16BigEndian(d), BinaryPrimitives.ReadUInt16BigEndian(d[2..]), BinaryPrimitives.ReadUInt16BigEndian(d[4..])]);
            default:
                throw new PngFormatException("The PNG has a tRNS chunk although it carries alpha.");
        }
    }

    /// <summary>Inflates exactly <paramref name="expected"/> bytes; the buffer grows with the data actually
    /// there, so a forged size costs nothing until the data backs it.</summary>
    private static byte[] Inflate(MemoryStream compressed, long expected)
    {
        compressed.Position = 0;
        var buffer = new byte[(int)Math.Min(expected, 1 << 16)];
        int filled = 0;
        try
        {
            using var z = new ZLibStream(compressed, CompressionMode.Decompress);
            while (filled < expected)
            {
                if (filled == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(expected, (long)buffer.Length * 2));
                int n = z.Read(buffer, filled, buffer.Length - filled);
                if (n == 0) throw new PngFormatException($"The PNG's image data ends early ({filled} of {expected} bytes).");
                filled += n;
            }
        }
        catch (InvalidDataException e)
        {
            throw new PngFormatException("The PNG's image data is damaged: " + e.Message, e);
        }
        return buffer;
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> src, ReadOnlySpan<byte> prior, int bpp, Span<byte> dst)
    {
        int n = src.Length;
        switch (filter)
        {
            case 0:
                src.CopyTo(dst);
                break;
            case 1:
                for (int i = 0; i < n; i++) dst[i] = (byte)(src[i] + (i >= bpp ? dst[i - bpp] : 0));
                break;
            case 2:
                for (int i = 0; i < n; i++) dst[i] = (byte)(src[i] + prior[i]);
                break;
            case 3:
                for (int i = 0; i < n; i++) dst[i] = (byte)(src[i] + (((i >= bpp ? dst[i - bpp] : 0) + prior[i]) >> 1));
                break;
            case 4:
                for (int i = 0; i < n; i++)
                    dst[i] = (byte)(src[i] + Paeth(i >= bpp ? dst[i - bpp] : 0, prior[i], i >= bpp ? prior[i - bpp] : 0));
                break;
            default:
                throw new PngFormatException($"The PNG uses an unknown row filter {filter}.");
        }
    }

    /// <summary>Filters <paramref name="row"/> into <paramref name="dst"/>; returns the heuristic's score.</summary>
    private static long ApplyFilter(byte filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> prior, int bpp, Span<byte> dst)
    {
        long score = 0;
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = prior.IsEmpty ? 0 : prior[i];
            int c = i >= bpp && !prior.IsEmpty ? prior[i - bpp] : 0;
            int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
            byte v = (byte)(row[i] - predicted);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void ExpandRow(Header h, ReadOnlySpan<byte> row, Span<byte> rgba, byte[]? palette, byte[]? paletteAlpha, ushort[]? key)
    {
        int depth = h.BitDepth;
        for (int x = 0; x < h.Width; x++)
        {
            int o = x * 4;
            switch (h.ColourType)
            {
                case 0:
                {
                    int v = Sample(row, x, depth);
                    byte g = ToByte(v, depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                    rgba[o + 3] = key is not null && v == key[0] ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    int i = Sample(row, x, depth);
                    if (i * 3 + 2 >= palette!.Length) throw new PngFormatException($"The PNG refers to palette entry {i}, past the end of its palette.");
                    rgba[o] = palette[i * 3];
                    rgba[o + 1] = palette[i * 3 + 1];
                    rgba[o + 2] = palette[i * 3 + 2];
                    rgba[o + 3] = paletteAlpha is not null && i < paletteAlpha.Length ? paletteAlpha[i] : (byte)255;
                    break;
                }
                case 4:
                {
                    byte g = ToByte(Sample(row, x * 2, depth), depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                    rgba[o + 3] = ToByte(Sample(row, x * 2 + 1, depth), depth);
                    break;
                }
                case 2:
                {
                    int r = Sample(row, x * 3, depth), g = Sample(row, x * 3 + 1, depth), b = Sample(row, x * 3 + 2, depth);
                    rgba[o] = ToByte(r, depth);
                    rgba[o + 1] = ToByte(g, depth);
                    rgba[o + 2] = ToByte(b, depth);
                    rgba[o + 3] = key is not null && r == key[0] && g == key[1] && b == key[2] ? (byte)0 : (byte)255;
                    break;
                }
                default:
                    for (int ch = 0; ch < 4; ch++) rgba[o + ch] = ToByte(Sample(row, x * 4 + ch, depth), depth);
                    break;
            }
        }
    }

    /// <summary>The <paramref name="index"/>-th sample of a row at the given bit depth.</summary>
    private static int Sample(ReadOnlySpan<byte> row, int index, int depth) => depth switch
    {
        8 => row[index],
        16 => (row[index * 2] << 8) | row[index * 2 + 1],
        _ => (row[index * depth / 8] >> (8 - depth - (index * depth % 8))) & ((1 << depth) - 1),
    };

    private static byte ToByte(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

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

    private static string Printable(string type) =>
        type.All(ch => ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z') ? type : "(unreadable name)";
}
