/*
 * Reads a PNG in two stages. Open walks the chunks, checks each one's CRC, gathers the header,
 * palette, transparency and compressed data, and refuses bad input before a reader exists.
 * ReadRows then inflates that data through one stream, undoes each row's filter with PngFilter and
 * widens the samples to RGBA for the callback. The row above must be kept unfiltered for the next
 * Undo, so rows can only be produced in order from the top. Damaged input that these checks catch
 * surfaces as PngFormatException, including corruption the inflater reports.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lumtrax.Platform.Pictures;

/// <summary>One PNG read up to its pixels: chunks checked, header, palette and transparency taken, and the
/// image data gathered. Nothing is allocated for the pixels until <see cref="ReadRows"/> inflates them,
/// row by row, and the size is refused first when the file could not hold it.</summary>
internal sealed class PngReader
{
    // Deflate never makes more than 1032 bytes of 1 (a 258-byte match in two bits), so compressed data
    // shorter than this share of the image cannot be it.
    private const int MaxInflateRatio = 1032;

    private readonly Header _h;
    private readonly byte[]? _palette;
    /// <summary>
    /// May hold fewer entries than the palette; indexes past its end are opaque.
    /// </summary>
    private readonly byte[]? _paletteAlpha;
    /// <summary>
    /// One value for greyscale, three for RGB, kept at the file's own sample depth and not scaled
    /// to bytes.
    /// </summary>
    private readonly ushort[]? _colourKey;
    private readonly byte[] _zlib;

    private PngReader(Header h, byte[]? palette, byte[]? paletteAlpha, ushort[]? colourKey, byte[] zlib)
    {
        _h = h;
        _palette = palette;
        _paletteAlpha = paletteAlpha;
        _colourKey = colourKey;
        _zlib = zlib;
    }

    public int Width => _h.Width;
    public int Height => _h.Height;

    public static PngReader Open(ReadOnlySpan<byte> png, ReadOnlySpan<byte> signature)
    {
        if (png.Length < signature.Length || !png[..signature.Length].SequenceEqual(signature))
            throw new PngFormatException("Not a PNG: the signature is missing.");

        Header? header = null;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        ushort[]? colourKey = null;
        var idat = new List<(int Start, int Length)>();
        long idatLength = 0;
        bool ended = false;
        int pos = signature.Length;
        while (!ended)
        {
            // A chunk takes at least 12 bytes: length, type and CRC at 4 each. The test runs
            // before every chunk, so a file without IEND stops here instead of being read past its
            // end.
            if (png.Length - pos < 12) throw new PngFormatException("The PNG is truncated: it ends inside a chunk header or before its IEND chunk.");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png[pos..]);
            // The room left after the 12 fixed bytes cannot be negative here, and a length that
            // passes fits an int, which the casts and slices below rely on.
            if (length > int.MaxValue || length > png.Length - pos - 12)
                throw new PngFormatException("The PNG is truncated: a chunk runs past the end of the data.");
            var typeBytes = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, (int)length);
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(pos + 8 + (int)length)..]);
            string type = Encoding.ASCII.GetString(typeBytes);
            // The CRC covers the type and the data but not the length, and is checked before
            // either is acted on.
            if (Crc32.Compute(typeBytes, data) != stored) throw new PngFormatException($"The PNG is damaged: chunk {Printable(type)} fails its CRC check.");

            // From here on the header is set for every chunk but the first, so the tRNS case can
            // use it without a null test.
            if (header is null && type != "IHDR") throw new PngFormatException("The PNG is damaged: it does not start with an IHDR chunk.");
            switch (type)
            {
                case "IHDR":
                    if (header is not null) throw new PngFormatException("The PNG has two IHDR chunks.");
                    header = ReadHeader(data);
                    break;
                case "PLTE":
                    // Entries are 3 bytes each (red, green, blue), so 1 to 256 of them make 3 to
                    // 768 bytes.
                    if (data.Length == 0 || data.Length % 3 != 0 || data.Length / 3 > 256)
                        throw new PngFormatException("The PNG's palette has a bad length.");
                    palette = data.ToArray();
                    break;
                // Only the palette gathered so far is passed on, so in a palette image a tRNS
                // chunk ahead of PLTE is refused.
                case "tRNS":
                    (paletteAlpha, colourKey) = ReadTransparency(header!, data, palette);
                    break;
                case "IDAT":
                    // Only the position is noted; the bytes are copied once, after the loop, when
                    // the total is known.
                    idat.Add((pos + 8, (int)length));
                    idatLength += length;
                    break;
                case "IEND":
                    // Bytes after IEND are not looked at.
                    ended = true;
                    break;
                default:
                    // Unknown critical chunks (upper-case first letter) change how the image reads; ancillary ones do not.
                    if ((typeBytes[0] & 0x20) == 0) throw new PngFormatException($"The PNG uses an unknown critical chunk {Printable(type)}.");
                    break;
            }
            pos += 12 + (int)length;
        }

        var h = header!;
        // Can only be decided once all chunks are seen; ExpandRow relies on it when it indexes the
        // palette.
        if (h.ColourType == 3 && palette is null) throw new PngFormatException("The palette PNG has no PLTE chunk.");
        if (idatLength == 0) throw new PngFormatException("The PNG has no image data.");

        // The chunks lie inside the file, so their data together is never larger than it.
        var zlib = new byte[idatLength];
        int at = 0;
        foreach (var (start, length) in idat)
        {
            // Chunk borders may fall anywhere in the compressed stream, so the pieces are joined
            // in file order before inflating.
            png.Slice(start, length).CopyTo(zlib.AsSpan(at));
            at += length;
        }
        CheckZlibHeader(zlib);
        // A 1000 × 1000 image of 8-bit RGBA inflates to 4001 × 1000 = 4,001,000 bytes, so fewer
        // than 3,878 compressed bytes are refused. The 1024 is slack for tiny images, and the long
        // cast keeps the product from overflowing.
        if (h.FilteredLength > (long)(zlib.Length - 2) * MaxInflateRatio + 1024)
            throw new PngFormatException($"The PNG's image data ends early: {zlib.Length} compressed bytes cannot hold a {h.Width} × {h.Height} image.");
        return new PngReader(h, palette, paletteAlpha, colourKey, zlib);
    }

    /// <summary>Inflates and unfilters the image a row at a time, handing each to <paramref name="row"/> as
    /// RGBA bytes, top row first; the array is reused for the next row.</summary>
    public void ReadRows(Action<int, byte[]> row)
    {
        var h = _h;
        int bitsPerPixel = h.Channels * h.BitDepth;
        int stride = h.Stride;
        // The distance in bytes to the left neighbour: 6 for 16-bit RGB. Pixels smaller than a
        // byte would give 0, so they use 1, the byte before.
        int filterStep = Math.Max(1, bitsPerPixel / 8);
        // One byte longer than the row, as each inflated row starts with its filter number.
        var raw = new byte[stride + 1];
        var current = new byte[stride];
        // Starts as zeros, which is what the filters expect above the top row; Undo indexes it
        // even there.
        var prior = new byte[stride];
        var rgba = new byte[h.Width * 4];
        var check = Adler32.Start();

        // The two zlib header bytes are checked already; the deflate data follows, then the checksum.
        using var z = new DeflateStream(new MemoryStream(_zlib, 2, _zlib.Length - 2, writable: false), CompressionMode.Decompress);
        for (int y = 0; y < h.Height; y++)
        {
            int got = Inflate(z, raw);
            if (got < raw.Length)
                throw new PngFormatException($"The PNG's image data ends early ({(long)y * raw.Length + got} of {h.FilteredLength} bytes).");
            // The checksum runs over the inflated bytes as stored, filter byte included.
            check.Add(raw);
            PngFilter.Undo(raw[0], raw.AsSpan(1), prior, filterStep, current);
            ExpandRow(current, rgba);
            // Rows go out before the checksum is known, so the callback may have received the
            // whole image when this method still throws.
            row(y, rgba);
            (prior, current) = (current, prior);
        }

        // Data past the last row is allowed (and not inflated further); a stream that ends there must match
        // its checksum.
        if (Inflate(z, raw.AsSpan(0, 1)) == 0 && check.Value != BinaryPrimitives.ReadUInt32BigEndian(_zlib.AsSpan(_zlib.Length - 4)))
            throw new PngFormatException("The PNG's image data is damaged: it fails its Adler-32 checksum.");
    }

    /// <summary>Fills <paramref name="into"/> from the stream; fewer bytes only where the stream ends.</summary>
    private static int Inflate(DeflateStream z, Span<byte> into)
    {
        int filled = 0;
        try
        {
            while (filled < into.Length)
            {
                // A read may return less than asked before the end of the stream, so only 0 counts
                // as the end.
                int n = z.Read(into[filled..]);
                if (n == 0) break;
                filled += n;
            }
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new PngFormatException("The PNG's image data is damaged: its compressed stream is corrupt.", e);
        }
        return filled;
    }

    private static void CheckZlibHeader(ReadOnlySpan<byte> zlib)
    {
        // Two header bytes and four checksum bytes around at least one byte of deflate data.
        if (zlib.Length < 7) throw new PngFormatException($"The PNG's image data is damaged: {zlib.Length} bytes are too few for a compressed stream.");
        int cmf = zlib[0], flg = zlib[1];
        if ((cmf & 0x0F) != 8) throw new PngFormatException($"The PNG's image data is not deflate-compressed (zlib method {cmf & 0x0F}).");
        // The high four bits are the window size as a power of two, less 8: 7 means 2^15 bytes, or
        // 32 KB.
        if (cmf >> 4 > 7) throw new PngFormatException("The PNG's image data declares a zlib window larger than 32 KB.");
        // The two bytes read as one big-endian number must divide by 31: 0x78 0x9C is 30876 = 31 ×
        // 996.
        if ((cmf * 256 + flg) % 31 != 0) throw new PngFormatException("The PNG's image data has a damaged zlib header: its check bits do not match.");
        // A dictionary would put four more bytes before the deflate data, which ReadRows takes to
        // start right after the second byte.
        if ((flg & 0x20) != 0) throw new PngFormatException("The PNG's image data asks for a preset zlib dictionary, which PNG does not allow.");
    }

    private sealed record Header(int Width, int Height, int BitDepth, int ColourType)
    {
        /// <summary>
        /// A palette image has one channel, the index. ReadHeader lets only types 0, 2, 3, 4 and 6
        /// through, so the last arm is type 6.
        /// </summary>
        public int Channels => ColourType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        /// <summary>
        /// Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2. The sum is
        /// done in long so that a wide row cannot overflow before the division.
        /// </summary>
        public int Stride => (int)(((long)Width * Channels * BitDepth + 7) / 8);
        /// <summary>The inflated size: every row with its filter byte.</summary>
        public long FilteredLength => (Stride + 1L) * Height;
    }

    private static Header ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new PngFormatException("The PNG's IHDR chunk has a bad length.");
        uint w = BinaryPrimitives.ReadUInt32BigEndian(d);
        uint hgt = BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
        if (w == 0 || hgt == 0) throw new PngFormatException("The PNG has a zero width or height.");
        // Tested on the unsigned values, before they are narrowed to int for the header.
        if (!Png.IsReadableSize(w, hgt))
            throw new PngFormatException($"The PNG is {w} × {hgt} pixels, larger than this program reads ({Png.MaxDimension} a side, {Png.MaxPixels} pixels).");
        int depth = d[8], colour = d[9];
        // Depths below 8 occur only with a single channel, and all of them divide 8, so no sample
        // straddles two bytes.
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
                // Fewer alpha values than palette entries is allowed, more is not.
                if (palette is null || d.Length > palette.Length / 3) throw new PngFormatException("The PNG's tRNS chunk does not fit its palette.");
                return (d.ToArray(), null);
            case 0:
                if (d.Length != 2) throw new PngFormatException("The PNG's tRNS chunk has a bad length.");
                // Stored as 16 bits whatever the image's depth, to be compared with samples before
                // they are scaled.
                return (null, [BinaryPrimitives.ReadUInt16BigEndian(d)]);
            case 2:
                if (d.Length != 6) throw new PngFormatException("The PNG's tRNS chunk has a bad length.");
                return (null, [BinaryPrimitives.ReadUInt16BigEndian(d), BinaryPrimitives.ReadUInt16BigEndian(d[2..]), BinaryPrimitives.ReadUInt16BigEndian(d[4..])]);
            default:
                throw new PngFormatException("The PNG has a tRNS chunk although it carries alpha.");
        }
    }

    private void ExpandRow(ReadOnlySpan<byte> row, Span<byte> rgba)
    {
        var (palette, paletteAlpha, key) = (_palette, _paletteAlpha, _colourKey);
        int depth = _h.BitDepth;
        // These rows already have the output's layout and length, so they are copied whole.
        if (_h.ColourType == 6 && depth == 8)
        {
            row.CopyTo(rgba);
            return;
        }
        for (int x = 0; x < _h.Width; x++)
        {
            int o = x * 4;
            switch (_h.ColourType)
            {
                case 0:
                {
                    // At depth 2, sample 5 starts at bit 10: byte 1, shifted right by 8 - 2 - 2 =
                    // 4 and masked with 3.
                    int v = Sample(row, x, depth);
                    byte g = ToByte(v, depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = g;
                    // Compares the unscaled sample: 16-bit 0x1234 and 0x1256 both become byte
                    // 0x12, yet only an exact match is transparent.
                    rgba[o + 3] = key is not null && v == key[0] ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    int i = Sample(row, x, depth);
                    // The depth can express more indexes than the palette has: with 3 entries (9
                    // bytes) at depth 2, index 3 needs byte 11 and is refused.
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
                    // All three samples must match the key, again at full depth.
                    rgba[o + 3] = key is not null && r == key[0] && g == key[1] && b == key[2] ? (byte)0 : (byte)255;
                    break;
                }
                default:
                    // Only 16-bit RGBA gets here, as the 8-bit kind was copied above.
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

    /// <summary>
    /// Low depths are stretched so that the largest sample becomes 255: at depth 2, samples 0 to 3
    /// give 0, 85, 170 and 255. At depth 16 the low byte is dropped.
    /// </summary>
    private static byte ToByte(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)(sample >> 8),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };

    /// <summary>
    /// A damaged type can hold any bytes, so only names made of ASCII letters are put into
    /// messages.
    /// </summary>
    private static string Printable(string type) =>
        type.All(ch => ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z') ? type : "(unreadable name)";
}
