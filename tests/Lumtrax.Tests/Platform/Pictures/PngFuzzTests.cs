/*
 * Feeds the PNG decoder hostile and randomly damaged files and checks that it refuses them with
 * PngFormatException, without large allocations. Fixed cases come from Found, built by Zlib,
 * Corrupted and the shared PngFixture helper. Seeded cases start from Bases and pass through
 * Mutate, which picks one kind of damage per call. Another test decodes a tiny file of a huge
 * picture and limits what both decode paths allocate. Memory is measured per thread, after a
 * warm-up decode of Good.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Lumtrax.Platform.Pictures;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Pictures;

/// <summary>Inputs that once crashed the decoder or made it eat memory, and random damage of every kind.</summary>
public class PngFuzzTests
{
    /// <summary>
    /// A 4 × 4 RGBA picture whose bytes count up in sevens and wrap at 256, so byte 37 is 259 - 256
    /// = 3. Tests share this array, so damage has to go into a copy.
    /// </summary>
    private static readonly byte[] Good = Png.Encode(TextureBytes.FromRgba8TopFirst(4, 4, Enumerable.Range(0, 64).Select(i => (byte)(i * 7)).ToArray()));

    /// <summary>A zlib stream of <paramref name="data"/> with its header bytes and Adler-32 replaced as asked.</summary>
    private static byte[] Zlib(byte[] data, byte cmf = 0x78, byte flg = 0xDA, byte[]? dictionaryId = null, bool badAdler = false)
    {
        using var raw = new MemoryStream();
        // Disposing the deflate stream writes its final block, so this must end before raw is
        // read; leaveOpen keeps raw usable.
        using (var d = new DeflateStream(raw, CompressionLevel.SmallestSize, leaveOpen: true)) d.Write(data);
        // Adler-32 keeps two sums modulo 65521. For 0, 0, 255, 0, 255 a ends at 511 and b at 1025,
        // giving 0x040101FF; badAdler flips the lowest bit to 0x040101FE.
        uint a = 1, b = 0;
        foreach (byte x in data) { a = (a + x) % 65521; b = (b + a) % 65521; }
        var adler = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(adler, ((b << 16) | a) ^ (badAdler ? 1u : 0u));
        // The two header bytes, read as one big-endian number, must divide by 31: 0x78DA is 30938
        // = 31 × 998. A dictionary id, when given, belongs between the header and the deflate
        // data.
        return [cmf, flg, .. dictionaryId ?? [], .. raw.ToArray(), .. adler];
    }

    // 0x78BB passes the zlib header check with the preset-dictionary flag set; PNG allows no dictionary.
    private static readonly byte[] PresetDictionary =
        PngFixture.WithImageData(1, 1, 8, 6, [0x78, 0xBB, 0, 0, 0, 1, 0x63, 0xF8, 0xCF, 0xC0, 0xF0, 0x1F, 0x00, 0x00, 0, 0, 0]);

    /// <summary>
    /// Each row holds a description, the file and words the error must contain, so a file refused
    /// for another reason fails too. The two bomb headers both claim 16,777,216 pixels, yet only
    /// the 16-bit one is too large; the other must fail for lack of data. 0x78DB leaves remainder 1
    /// when divided by 31, while 0x7785 divides evenly and so reaches the method check. Offset
    /// Length - 20 lies 8 bytes before the 12-byte IEND chunk, in the data its predecessor's CRC
    /// covers.
    /// </summary>
    public static TheoryData<string, byte[], string> Found
    {
        get
        {
            return new TheoryData<string, byte[], string>
            {
                { "a 1 × 1 file whose zlib stream asks for a preset dictionary", PresetDictionary, "preset zlib dictionary" },
                { "a bomb header: 16384 × 1024 RGBA of 16 bits", PngFixture.WithImageData(16_384, 1024, 16, 6, Zlib(new byte[64 * 1024])), "larger than this program reads" },
                { "a bomb header in the limits whose data cannot fill it: 4096 × 4096 RGBA from 100 bytes", PngFixture.WithImageData(4096, 4096, 8, 6, [0x78, 0xDA, .. new byte[98]]), "ends early" },
                { "a bad Adler-32 checksum", PngFixture.WithImageData(1, 1, 8, 6, Zlib([0, 0, 255, 0, 255], badAdler: true)), "Adler-32" },
                { "a bad chunk checksum", Corrupted(Good, Good.Length - 20), "CRC" },
                { "zlib header check bits that do not match", PngFixture.WithImageData(1, 1, 8, 6, Zlib([0, 1, 2, 3, 4], flg: 0xDB)), "check bits" },
                { "a zlib method other than deflate", PngFixture.WithImageData(1, 1, 8, 6, Zlib([0, 1, 2, 3, 4], cmf: 0x77, flg: 0x85)), "not deflate" },
                // A deflate block of the reserved type 3.
                { "a corrupt compressed stream", PngFixture.WithImageData(4, 4, 8, 6, [0x78, 0x9C, 0x07, 0, 0, 0, 0, 1]), "corrupt" },
                { "a file cut short", Good[..(Good.Length - 30)], "truncated" },
            };
        }
    }

    private static byte[] Corrupted(byte[] png, int at)
    {
        var copy = (byte[])png.Clone();
        // XOR with a nonzero mask changes the byte whatever its value was.
        copy[at] ^= 0x40;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Found))]
    public void Inputs_found_by_fuzzing_are_refused_with_the_format_error_in_its_own_words_and_little_memory(string kind, byte[] png, string mentions)
    {
        // Keeps the inputs themselves small, so a large allocation can only come from what the
        // file claims.
        Assert.True(png.Length < 200 * 1024, kind);
        Png.Decode(Good); // the first decode's one-time costs are not this input's

        // Both entry points must refuse the file, and each is measured on its own.
        foreach (var decode in new Action[] { () => Png.Decode(png), () => Png.DecodeRgba8(png) })
        {
            // This counter covers the current thread only and never falls when garbage is
            // collected, so tests on other threads and collections do not disturb the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var e = Assert.Throws<PngFormatException>(decode);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(e.Message.Contains(mentions, StringComparison.Ordinal), $"{kind}: \"{e.Message}\"");
            // The 4096 × 4096 case would need 64 MB if the decoder reserved the picture from the
            // header before seeing its data.
            Assert.True(allocated < 1024 * 1024, $"{kind}: {allocated / 1024} KB allocated to refuse it");
        }
    }

    /// <summary>
    /// 8 signature bytes, 25 for IHDR, 12 + 17 for IDAT and 12 for IEND make 74.
    /// </summary>
    [Fact]
    public void The_preset_dictionary_file_is_the_74_bytes_the_fuzzing_found() => Assert.Equal(74, PresetDictionary.Length);

    [Fact]
    public void A_picture_of_4096_by_4096_in_under_80_KB_decodes_into_one_picture_sized_array()
    {
        const int side = 4096;
        // One colour: the first row says it once and repeats it (Sub), every later row repeats the one above (Up).
        using var data = new MemoryStream();
        // The zlib stream has to be disposed before data is read below, or its last block and
        // checksum would be missing.
        using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + side * 4];
            // Filter 1 adds the pixel to the left. Only the first pixel is written out; the zeros
            // after it repeat that pixel along the row.
            row[0] = 1;
            new byte[] { 40, 90, 200, 255 }.CopyTo(row, 1);
            z.Write(row);
            Array.Clear(row);
            // Filter 2 adds the row above, so a row of zeros copies it. The 4096 rows of 16,385
            // bytes come to about 67 million nearly all zero bytes, which is why the file is so
            // small.
            row[0] = 2;
            for (int y = 1; y < side; y++) z.Write(row);
        }
        var png = PngFixture.WithImageData(side, side, 8, 6, data.ToArray());
        Assert.InRange(png.Length, 1, 80 * 1024);
        Png.Decode(Good); // the first decode's one-time costs are not this input's

        long bytesPath = Allocated(() =>
        {
            var (w, h, rgba) = Png.DecodeRgba8(png);
            Assert.Equal((side, side), (w, h));
            // The last pixel is right only if the colour was carried along the first row and down
            // through all the others.
            Assert.Equal(new byte[] { 40, 90, 200, 255 }, rgba[^4..]);
        });
        long texturePath = Allocated(() =>
        {
            var texture = Png.Decode(png);
            // Texture row 0 is the bottom of the picture, so this is the same far corner.
            Assert.Equal(Color.FromBytes(40, 90, 200), texture.GetPixel(side - 1, 0));
        });

        // 16,777,216 pixels take 64 MB at 4 bytes each and 256 MB at 16. The 1 MB of slack leaves
        // no room for a second picture-sized buffer, such as the inflated rows or an RGBA copy on
        // the way to the texture.
        const long pixels = (long)side * side;
        Assert.True(bytesPath < pixels * 4 + 1024 * 1024, $"{bytesPath >> 20} MB for a 64 MB picture");
        Assert.True(texturePath < pixels * 16 + 1024 * 1024, $"{texturePath >> 20} MB for a 256 MB texture");
    }

    /// <summary>
    /// Counts bytes allocated by the action on this thread, garbage included, so work it handed to
    /// another thread would be missed.
    /// </summary>
    private static long Allocated(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public static TheoryData<int> Seeds => [1, 2, 3, 4];

    /// <summary>Valid files of several kinds, each a start for mutations.</summary>
    private static byte[][] Bases()
    {
        // A fixed seed gives every test seed the same starting files.
        var rng = new Random(7);
        var pixels = new byte[9 * 6 * 4];
        rng.NextBytes(pixels);
        // Row lengths follow the bit depth, rounded up to whole bytes after the filter byte: 5
        // pixels of 2 bits take 2 bytes, 3 grey pixels of 16 bits take 6, and 17 pixels of 1 bit
        // take 3.
        return
        [
            Png.Encode(TextureBytes.FromRgba8TopFirst(9, 6, pixels)),
            PngFixture.Build(5, 2, 2, 3, [[0, 0b0001_1011, 0b0100_0000], [1, 0b1110_0100, 0b1000_0000]], PngFixture.Chunk("PLTE", [10, 20, 30, 40, 50, 60, 70, 80, 90]), PngFixture.Chunk("tRNS", [0, 128])),
            PngFixture.Build(3, 3, 16, 0, [[0, 1, 2, 3, 4, 5, 6], [2, 9, 9, 9, 9, 9, 9], [4, 1, 1, 1, 1, 1, 1]]),
            PngFixture.Build(17, 2, 1, 0, [[3, 0xAA, 0x55, 0x80], [4, 0x0F, 0xF0, 0x00]]),
        ];
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Seeded_mutations_of_valid_files_decode_or_are_refused_with_the_format_error_and_nothing_else(int seed)
    {
        // Captured by the callback, so the two decode paths take turns over the whole run.
        int round = 0;
        Mutations.Run<PngFormatException>(seed, 1000, Bases(), Mutate,
            (png, where) =>
            {
                // Both ways in: bytes and a texture.
                if (round++ % 2 == 0)
                {
                    var (w, h, rgba) = Png.DecodeRgba8(png);
                    // The long cast keeps the product from overflowing int if a damaged header
                    // gives a large size.
                    Assert.True((long)w * h * 4 == rgba.Length, where);
                }
                else Png.Decode(png);
            },
            (e, where) => Assert.True(e.Message.Contains("PNG", StringComparison.Ordinal), $"{where}: \"{e.Message}\""));
    }

    /// <summary>
    /// Works on a clone, because the same source serves many rounds, and draws only from rng, so a
    /// seed repeats its damage. The source must contain an IDAT chunk.
    /// </summary>
    private static (string Kind, byte[] Input) Mutate(byte[] source, Random rng)
    {
        var png = (byte[])source.Clone();
        // Points at the chunk's length field; its data starts 8 bytes later, after length and
        // type.
        int idat = PngFixture.Find(png, "IDAT");
        int idatLength = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(idat));
        switch (rng.Next(8))
        {
            case 0:
                for (int i = 1 + rng.Next(4); i > 0; i--) png[rng.Next(png.Length)] = (byte)rng.Next(256);
                return ("random bytes", png);
            case 1:
                for (int i = 1 + rng.Next(4); i > 0; i--) png[rng.Next(png.Length)] = (byte)rng.Next(256);
                // Without this the CRC check would stop most of these files before the damage
                // reached later code.
                PngFixture.FixCrcs(png);
                return ("random bytes, checksums mended", png);
            case 2:
                // Flips one bit per turn, so the chunk structure stays intact and the damage lands
                // in the zlib data.
                for (int i = 1 + rng.Next(3); i > 0; i--) png[idat + 8 + rng.Next(idatLength)] ^= (byte)(1 << rng.Next(8));
                PngFixture.FixCrcs(png);
                return ("bit flips in the image data, checksums mended", png);
            case 3:
                // The cut runs from 0 to Length - 1, so the result may be empty and is always at
                // least one byte short.
                return ("truncated", png[..rng.Next(png.Length)]);
            case 4:
            {
                // A huge or slightly wrong length field on a random chunk.
                int at = PngFixture.Find(png, rng.Next(3) switch { 0 => "IHDR", 1 => "IDAT", _ => "IEND" });
                // 0xFFFFFFFF and 0x80000000 turn negative when cast to int, 0x7FFFFFFF overflows
                // once anything is added, and the last value is off by one.
                uint[] lengths = [0xFFFFFFFF, 0x7FFFFFFF, 0x80000000, (uint)rng.Next(1 << 20), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at)) + 1];
                BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(at), lengths[rng.Next(lengths.Length)]);
                // When the new length does not fit in the file, FixCrcs stops at that chunk and
                // leaves its CRC as it was.
                if (rng.Next(2) == 0) PngFixture.FixCrcs(png);
                return ("length field", png);
            }
            case 5:
            {
                // The header's size, depth, colour type or methods, CRC mended.
                int field = 16 + rng.Next(13);
                png[field] = rng.Next(3) switch { 0 => (byte)rng.Next(256), 1 => (byte)(png[field] + 1), _ => 0xFF };
                PngFixture.FixCrcs(png);
                return ($"header byte {field - 16}", png);
            }
            case 6:
            {
                // Damage inside the inflated rows: a valid zlib stream of damaged scanlines.
                using var z = new ZLibStream(new MemoryStream(png, idat + 8, idatLength), CompressionMode.Decompress);
                using var rows = new MemoryStream();
                z.CopyTo(rows);
                var raw = rows.ToArray();
                for (int i = 1 + rng.Next(3); i > 0; i--) raw[rng.Next(raw.Length)] = (byte)rng.Next(256);
                // Too few rows, possibly none; the next step may add up to 63 zero bytes, so too
                // many are tried as well.
                if (rng.Next(3) == 0) raw = raw[..rng.Next(raw.Length)];
                if (rng.Next(3) == 0) raw = [.. raw, .. new byte[rng.Next(1, 64)]];
                using var again = new MemoryStream();
                using (var zs = new ZLibStream(again, CompressionLevel.Fastest, leaveOpen: true)) zs.Write(raw);
                // The new chunk carries a correct length, CRC and zlib checksum, so only the row
                // data is wrong.
                return ("damaged rows", Splice(png, idat, PngFixture.Chunk("IDAT", again.ToArray())));
            }
            default:
            {
                // A chunk repeated, dropped, or a stray one added.
                var stray = PngFixture.Chunk(rng.Next(2) == 0 ? "PLTE" : "tRNS", Enumerable.Range(0, rng.Next(1, 9)).Select(i => (byte)rng.Next(256)).ToArray());
                // Length, type and CRC take 4 bytes each, so the next chunk starts 12 bytes plus
                // the data after this one.
                int end = idat + 12 + idatLength;
                return rng.Next(3) switch
                {
                    0 => ("IDAT twice", [.. png[..end], .. png[idat..end], .. png[end..]]),
                    1 => ("IDAT dropped", [.. png[..idat], .. png[end..]]),
                    _ => ("stray chunk before IDAT", [.. png[..idat], .. stray, .. png[idat..]]),
                };
            }
        }
    }

    /// <summary>
    /// Replaces the whole chunk that starts at chunkAt. The old length is read from the file, so
    /// the new chunk may be of another size.
    /// </summary>
    private static byte[] Splice(byte[] png, int chunkAt, byte[] chunk)
    {
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(chunkAt));
        return [.. png[..chunkAt], .. chunk, .. png[(chunkAt + 12 + length)..]];
    }
}
