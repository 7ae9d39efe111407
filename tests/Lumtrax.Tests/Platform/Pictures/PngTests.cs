/*
 * Checks the PNG encoder and decoder against each other and against files built by hand. Round
 * trips show that pixels survive, while PngFixture writes scanlines, chunks and checksums itself,
 * so an error shared by encoder and decoder cannot hide. The tables cover row filters, colour
 * types, palettes and damaged files, the last with words the error must contain. PngFixture.Build
 * compresses scanlines and hands them to WithImageData, which lays out the chunks through Chunk.
 * Its Find and FixCrcs walk a finished file by the chunk length fields.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Tests.Platform.Pictures;

public class PngTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(7, 5)]
    [InlineData(33, 17)]
    [InlineData(64, 64)]
    [InlineData(255, 1)]
    [InlineData(1, 100)]
    public void A_texture_of_random_pixels_decodes_back_to_the_same_pixels(int width, int height)
    {
        // The seed comes from the size, so every case has its own pixels and repeats them: 33 × 17
        // uses 33017.
        var rng = new Random(width * 1000 + height);
        var bytes = new byte[width * height * 4];
        rng.NextBytes(bytes);
        var texture = TextureBytes.FromRgba8TopFirst(width, height, bytes);

        var decoded = Png.Decode(Png.Encode(texture));

        Assert.Equal(width, decoded.Width);
        Assert.Equal(height, decoded.Height);
        Assert.Equal(texture.GetPixels(), decoded.GetPixels());
    }

    [Fact]
    public void Smooth_pictures_compress_below_their_raw_size()
    {
        // The steps reach 254 across and 252 up, so the gradient never wraps and neighbouring
        // pixels stay close.
        var texture = new Texture(128, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 128; x++)
                texture.SetPixel(x, y, Color.FromBytes((byte)(x * 2), (byte)(y * 4), 128));
        // The raw pixels take 32,768 bytes, so the file has to stay under 8,192.
        Assert.True(Png.Encode(texture).Length < 128 * 64 * 4 / 4);
    }

    [Fact]
    public void The_top_row_of_the_file_is_the_last_row_of_the_texture()
    {
        // 1 × 2 RGB: top pixel red, bottom pixel green.
        var png = PngFixture.Build(1, 2, 8, 2, [[0, 255, 0, 0], [0, 0, 255, 0]]);
        var texture = Png.Decode(png);
        // Texture row 0 is the bottom, so green, the second scanline, is found there.
        Assert.Equal(Color.FromBytes(0, 255, 0), texture.GetPixel(0, 0));
        Assert.Equal(Color.FromBytes(255, 0, 0), texture.GetPixel(0, 1));

        var (_, _, rgba) = Png.DecodeRgba8(Png.Encode(texture));
        // Encoding turns the rows round again, and raw RGBA comes out top row first: red, then
        // green.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 255, 0, 255 }, rgba);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_decodes(byte filter)
    {
        // Several rows and columns are needed, since the filters refer to the pixel to the left,
        // the row above and the one above left.
        const int w = 5, h = 4;
        var rng = new Random(filter);
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 4];
            rng.NextBytes(rows[y]);
        }
        // The 4 is the bytes per RGBA pixel, the distance at which Filter looks left.
        var png = PngFixture.Build(w, h, 8, 6, PngFixture.Filter(rows, 4, filter));

        var (_, _, rgba) = Png.DecodeRgba8(png);

        Assert.Equal(rows.SelectMany(r => r).ToArray(), rgba);
    }

    /// <summary>
    /// Samples below 8 bits are packed from the high bit down and stretched to 0–255: in 0x5F the 5
    /// becomes 5 × 17 = 85 and the 15 becomes 255. Samples of 16 bits keep only their high byte, so
    /// 0x1234 reads as 0x12. Kinds without an alpha channel get 255.
    /// </summary>
    public static TheoryData<string, int, int, byte[][], byte[]> Kinds => new()
    {
        // name, bit depth, colour type, scanlines (filter byte first), expected RGBA of the two pixels
        { "grey 8", 8, 0, [[0, 0x00, 0xFF]], [0, 0, 0, 255, 255, 255, 255, 255] },
        { "grey 1", 1, 0, [[0, 0b0100_0000]], [0, 0, 0, 255, 255, 255, 255, 255] },
        { "grey 4", 4, 0, [[0, 0x5F]], [85, 85, 85, 255, 255, 255, 255, 255] },
        { "grey 16", 16, 0, [[0, 0x12, 0x34, 0xAB, 0xCD]], [0x12, 0x12, 0x12, 255, 0xAB, 0xAB, 0xAB, 255] },
        { "grey alpha 8", 8, 4, [[0, 10, 20, 30, 40]], [10, 10, 10, 20, 30, 30, 30, 40] },
        { "rgb 8", 8, 2, [[0, 1, 2, 3, 4, 5, 6]], [1, 2, 3, 255, 4, 5, 6, 255] },
        { "rgb 16", 16, 2, [[0, 1, 0, 2, 0, 3, 0, 4, 0, 5, 0, 6, 0]], [1, 2, 3, 255, 4, 5, 6, 255] },
        { "rgba 16", 16, 6, [[0, 1, 9, 2, 9, 3, 9, 4, 9, 5, 9, 6, 9, 7, 9, 8, 9]], [1, 2, 3, 4, 5, 6, 7, 8] },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_colour_type_and_depth_reads_as_rgba(string kind, int depth, int colourType, byte[][] scanlines, byte[] expected)
    {
        var (w, h, rgba) = Png.DecodeRgba8(PngFixture.Build(2, 1, depth, colourType, scanlines));
        Assert.True(w == 2 && h == 1, kind);
        Assert.Equal(expected, rgba);
    }

    [Fact]
    public void A_palette_image_reads_its_colours_and_their_transparency()
    {
        var plte = PngFixture.Chunk("PLTE", [10, 20, 30, 40, 50, 60]);
        // One byte covers palette entry 0 only; entry 1 has none and stays at 255. The scanline
        // holds the 2-bit indices 0, 1, 0.
        var trns = PngFixture.Chunk("tRNS", [128]);
        var png = PngFixture.Build(3, 1, 2, 3, [[0, 0b0001_0000]], plte, trns);

        var (_, _, rgba) = Png.DecodeRgba8(png);

        Assert.Equal(new byte[] { 10, 20, 30, 128, 40, 50, 60, 255, 10, 20, 30, 128 }, rgba);
    }

    [Fact]
    public void A_colour_key_makes_matching_rgb_pixels_transparent()
    {
        // The key is three 16-bit samples even for 8-bit pixels: 4, 5, 6. It clears the second
        // pixel's alpha and leaves its colour.
        var trns = PngFixture.Chunk("tRNS", [0, 4, 0, 5, 0, 6]);
        var (_, _, rgba) = Png.DecodeRgba8(PngFixture.Build(2, 1, 8, 2, [[0, 1, 2, 3, 4, 5, 6]], trns));
        Assert.Equal(new byte[] { 1, 2, 3, 255, 4, 5, 6, 0 }, rgba);
    }

    /// <summary>
    /// The third column is text the error must contain, so each file has to fail for its own
    /// reason. The oversized and zero-width files carry no scanlines, so the size must be refused
    /// before missing data is noticed. At 16,000 × 16,000 it is the 256 million pixels that count.
    /// The first 33 bytes of a good file are its signature and IHDR, and the last 12 are IEND.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged
    {
        get
        {
            var good = Png.Encode(TextureBytes.FromRgba8TopFirst(4, 4, Enumerable.Range(0, 64).Select(i => (byte)(i * 7)).ToArray()));
            var badCrc = (byte[])good.Clone();
            // Signature 8, IHDR 8 + 13 + 4, IDAT length and type 8, then 2 more to pass the zlib
            // header: index 43.
            badCrc[8 + 8 + 13 + 4 + 8 + 2] ^= 0x40; // a byte inside the IDAT data
            var badSignature = (byte[])good.Clone();
            badSignature[1] = (byte)'X';
            var data = new TheoryData<string, byte[], string>
            {
                { "empty", [], "signature" },
                { "bad signature", badSignature, "signature" },
                { "bad CRC", badCrc, "CRC" },
                { "cut inside the signature", good[..5], "signature" },
                { "cut inside IHDR", good[..20], "truncated" },
                { "cut inside IDAT", good[..(good.Length - 20)], "truncated" },
                { "no IEND", good[..(good.Length - 12)], "truncated" },
                { "huge", PngFixture.Build(100_000, 100_000, 8, 6, []), "larger" },
                { "huge in area", PngFixture.Build(16_000, 16_000, 8, 6, []), "larger" },
                { "zero width", PngFixture.Build(0, 5, 8, 6, []), "zero" },
                { "interlaced", PngFixture.Build(1, 1, 8, 6, [[0, 1, 2, 3, 4]], interlace: 1), "Interlaced" },
                { "bad depth", PngFixture.Build(1, 1, 3, 6, [[0, 1, 2, 3, 4]]), "bit depth" },
                { "unknown filter", PngFixture.Build(1, 1, 8, 6, [[7, 1, 2, 3, 4]]), "filter" },
                { "too little image data", PngFixture.Build(2, 2, 8, 6, [[0, 1, 2, 3, 4, 5, 6, 7, 8]]), "ends early" },
                { "palette without PLTE", PngFixture.Build(1, 1, 8, 3, [[0, 0]]), "PLTE" },
                { "palette index past the end", PngFixture.Build(1, 1, 8, 3, [[0, 5]], PngFixture.Chunk("PLTE", [1, 2, 3])), "palette entry" },
                { "no IHDR first", [.. good[..8], .. PngFixture.Chunk("IDAT", [1, 2, 3]), .. PngFixture.Chunk("IEND", [])], "IHDR" },
                { "garbage image data", [.. good[..33], .. PngFixture.Chunk("IDAT", [0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0x00]), .. PngFixture.Chunk("IEND", [])], "damaged" },
            };
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_png_fails_with_a_clear_format_error(string kind, byte[] png, string mentions)
    {
        var e = Assert.Throws<PngFormatException>(() => Png.Decode(png));
        Assert.True(e.Message.Contains(mentions, StringComparison.OrdinalIgnoreCase), $"{kind}: \"{e.Message}\"");
    }

    [Fact]
    public void Random_damage_gives_a_picture_or_a_format_error_and_nothing_else()
    {
        // The fixed seed makes a failing round come back on the next run.
        var rng = new Random(42);
        var pixels = new byte[9 * 6 * 4];
        rng.NextBytes(pixels);
        var good = Png.Encode(TextureBytes.FromRgba8TopFirst(9, 6, pixels));
        for (int round = 0; round < 2000; round++)
        {
            var bad = (byte[])good.Clone();
            int flips = 1 + rng.Next(4);
            for (int i = 0; i < flips; i++) bad[rng.Next(bad.Length)] = (byte)rng.Next(256);
            // About one file in four is also cut, possibly down to nothing.
            if (rng.Next(4) == 0) bad = bad[..rng.Next(bad.Length)];
            // There is no assertion: any other exception escapes the catch and fails the test.
            try { Png.Decode(bad); }
            catch (PngFormatException) { }
        }
    }
}

/// <summary>Builds PNG files by hand from scanlines, with checksums of its own, so the decoder is
/// checked against bytes it did not write.</summary>
internal static class PngFixture
{
    /// <summary>
    /// The extra 0 is the interlace method; passing an int there selects the other overload.
    /// </summary>
    public static byte[] Build(int width, int height, int depth, int colourType, byte[][] scanlines, params byte[][] extraChunks) =>
        Build(width, height, depth, colourType, scanlines, 0, extraChunks);

    /// <summary>
    /// Each scanline must bring its own filter byte. Line lengths and count are not compared with
    /// the size, which lets tests build files that contradict their header.
    /// </summary>
    public static byte[] Build(int width, int height, int depth, int colourType, byte[][] scanlines, int interlace, params byte[][] extraChunks)
    {
        using var z = new MemoryStream();
        // Disposing the zlib stream completes the data before z is read; leaveOpen keeps z
        // readable.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, leaveOpen: true))
            foreach (var line in scanlines) zs.Write(line);
        return WithImageData(width, height, depth, colourType, z.ToArray(), interlace, extraChunks);
    }

    /// <summary>A PNG whose IDAT chunk holds <paramref name="imageData"/> as given, compressed or not.</summary>
    public static byte[] WithImageData(int width, int height, int depth, int colourType, byte[] imageData, int interlace = 0, params byte[][] extraChunks)
    {
        // Bytes 10 and 11, the compression and filter methods, stay 0, the only value PNG defines
        // for them.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colourType;
        ihdr[12] = (byte)interlace;
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        // Extra chunks go between IHDR and IDAT, because PLTE and tRNS have to come before the
        // image data.
        return [.. signature, .. Chunk("IHDR", ihdr), .. extraChunks.SelectMany(c => c), .. Chunk("IDAT", imageData), .. Chunk("IEND", [])];
    }

    /// <summary>Rewrites the CRC of every whole chunk, so damage inside a chunk reaches the decoder's later checks.</summary>
    public static void FixCrcs(byte[] png)
    {
        int pos = 8;
        // 12 bytes is the smallest chunk: length, type and CRC with no data.
        while (pos + 12 <= png.Length)
        {
            // Held as long because a damaged length can be up to 4,294,967,295, which an int would
            // turn negative.
            long length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            // A chunk that runs past the end has no known place for its CRC, and nothing after it
            // can be located. Passing this test also means the casts below fit an int.
            if (length > png.Length - pos - 12) return;
            // The CRC covers type and data but not the length field.
            BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(pos + 8 + (int)length), Crc(png.AsSpan(pos + 4, 4 + (int)length)));
            pos += 12 + (int)length;
        }
    }

    /// <summary>Where the first chunk of <paramref name="type"/> starts (its length field), or -1.</summary>
    public static int Find(byte[] png, string type)
    {
        int pos = 8;
        while (pos + 12 <= png.Length)
        {
            // The type is compared before the length is examined, so a chunk with a broken length
            // is still found.
            if (Encoding.ASCII.GetString(png, pos + 4, 4) == type) return pos;
            long length = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos));
            if (length > png.Length - pos - 12) return -1;
            pos += 12 + (int)length;
        }
        return -1;
    }

    /// <summary>
    /// Lays out length, type, data and CRC. The length counts the data alone, so IEND, with no
    /// data, has length 0 and takes 12 bytes. The type must be four ASCII characters.
    /// </summary>
    public static byte[] Chunk(string type, byte[] data)
    {
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(chunk, 4);
        data.CopyTo(chunk, 8);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8 + data.Length), Crc(chunk.AsSpan(4, 4 + data.Length)));
        return chunk;
    }

    /// <summary>Rows of pixels as scanlines, each written with the given filter type.</summary>
    public static byte[][] Filter(byte[][] rows, int bpp, byte filter)
    {
        var lines = new byte[rows.Length][];
        for (int y = 0; y < rows.Length; y++)
        {
            var line = new byte[rows[y].Length + 1];
            line[0] = filter;
            for (int i = 0; i < rows[y].Length; i++)
            {
                // Neighbours come from the unfiltered rows, since a decoder has already restored
                // them when it reaches this byte. Those outside the picture count as 0.
                int a = i >= bpp ? rows[y][i - bpp] : 0;
                int b = y > 0 ? rows[y - 1][i] : 0;
                int c = y > 0 && i >= bpp ? rows[y - 1][i - bpp] : 0;
                int p = a + b - c;
                // Paeth takes the neighbour closest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 15 the estimate is 15, so c wins.
                int paeth = Math.Abs(p - a) <= Math.Abs(p - b) && Math.Abs(p - a) <= Math.Abs(p - c) ? a
                    : Math.Abs(p - b) <= Math.Abs(p - c) ? b : c;
                // The average is taken in int, so 200 and 100 give 150 with no wrap at 256.
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => paeth };
                // The difference wraps modulo 256: 5 - 10 is stored as 251, and adding 10 back
                // gives 5 again.
                line[i + 1] = (byte)(rows[y][i] - predicted);
            }
            lines[y] = line;
        }
        return lines;
    }

    /// <summary>
    /// CRC-32 as PNG uses it, one bit at a time: the register starts as all ones and is inverted at
    /// the end. The four bytes "IEND" give 0xAE426082.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            // Negating the low bit makes a mask of all ones or all zeros, so the polynomial is
            // mixed in only when the bit shifted out was 1.
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320 & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}
