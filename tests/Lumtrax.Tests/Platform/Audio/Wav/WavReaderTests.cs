/*
 * Feeds WavReader files built in memory by WavBuilder and checks both outcomes: a clip with exact
 * sample values, or a WavFormatException whose message names the problem. Two tables drive the
 * theories, GoodFiles with the expected channels and samples, and BrokenFiles with a piece of the
 * expected message. A seeded loop of damaged files then checks that no other kind of exception
 * gets out.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Wav;
using static Lumtrax.Tests.Platform.Audio.Wav.WavBuilder;

namespace Lumtrax.Tests.Platform.Audio.Wav;

public class WavReaderTests
{
    /// <summary>
    /// Samples counts frames, so the buffer needs Samples * Channels floats; the values come back
    /// interleaved.
    /// </summary>
    private static float[] Values(AudioClip clip)
    {
        var data = new float[clip.Samples * clip.Channels];
        clip.GetData(data, 0);
        return data;
    }

    [Fact]
    public void A_plain_16_bit_file_with_a_44_byte_header_is_read_exactly()
    {
        var file = Pcm16(2, 48_000, 0, 16384, -32768, 32767);
        // The header is 12 bytes of RIFF, 24 of fmt and 8 of data header; four 16-bit samples add
        // 8.
        Assert.Equal(44 + 8, file.Length);
        var clip = WavReader.Read(file, "rec");
        Assert.Equal(("rec", 2, 48_000, 2), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        // Samples are divided by 32768, so -32768 reads as exactly -1 while 32767 stays just below
        // 1.
        Assert.Equal(new[] { 0f, 0.5f, -1f, 32767 / 32768f }, Values(clip));
        Assert.Equal(2 / 48_000f, clip.Length);
    }

    [Fact]
    public void An_empty_recording_reads_as_a_clip_of_no_frames()
    {
        var clip = WavReader.Read(Pcm16(2, 48_000), "empty");
        Assert.Equal(0, clip.Samples);
        Assert.Equal(0f, clip.Length);
    }

    /// <summary>
    /// Integer samples are scaled by half their range. In 8-bit files 128 is silence, so 192 gives
    /// (192 - 128) / 128 = 0.5; the 24-bit bytes 00 00 40 are 0x400000, and 4194304 / 8388608 =
    /// 0.5. A data size past the end of the file is cut to the bytes present. In the partial-frame
    /// case 6 bytes hold one 4-byte stereo frame, and the last 2 are dropped.
    /// </summary>
    public static TheoryData<string, byte[], int, float[]> GoodFiles => new()
    {
        { "8-bit unsigned", Riff(Fmt(1, 1, 8000, 8), Chunk("data", [128, 0, 255, 192])), 1, [0f, -1f, 127 / 128f, 0.5f] },
        { "24-bit", Riff(Fmt(1, 1, 44_100, 24), Chunk("data", [0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF, 0x00, 0x00, 0x80])), 1, [0.5f, -1 / 8388608f, -1f] },
        { "32-bit integer", Riff(Fmt(1, 1, 44_100, 32), Chunk("data", [.. U32(0x40000000), .. U32(0x80000000)])), 1, [0.5f, -1f] },
        { "32-bit float", Riff(Fmt(3, 2, 48_000, 32), Chunk("data", [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.75f)])), 2, [0.25f, -0.75f] },
        { "float with NaN and infinity replaced by silence", Riff(Fmt(3, 1, 48_000, 32), Chunk("data", [.. BitConverter.GetBytes(float.NaN), .. BitConverter.GetBytes(float.PositiveInfinity), .. BitConverter.GetBytes(0.5f)])), 1, [0f, 0f, 0.5f] },
        { "extensible 16-bit PCM", Riff(Fmt(0xFFFE, 1, 48_000, 16, Extensible(16, 1)), Chunk("data", [.. U16(16384)])), 1, [0.5f] },
        { "extensible float", Riff(Fmt(0xFFFE, 1, 48_000, 32, Extensible(32, 3)), Chunk("data", BitConverter.GetBytes(0.125f))), 1, [0.125f] },
        { "extra chunks before and after, one of odd size and padded", Riff(Chunk("LIST", [1, 2, 3]), Fmt(1, 1, 48_000, 16), Chunk("fact", U32(1)), Chunk("data", U16(16384)), Chunk("junk", [9])), 1, [0.5f] },
        { "data before fmt", Riff(Chunk("data", U16(16384)), Fmt(1, 1, 48_000, 16)), 1, [0.5f] },
        { "data size larger than the file (clamped)", Riff(Fmt(1, 1, 48_000, 16), Chunk("data", [.. U16(16384), .. U16(16384)], claimedSize: 1_000_000)), 1, [0.5f, 0.5f] },
        { "data size of 4 GB claimed", Riff(Fmt(1, 1, 48_000, 16), Chunk("data", U16(16384), claimedSize: uint.MaxValue)), 1, [0.5f] },
        { "a partial last frame dropped", Riff(Fmt(1, 2, 48_000, 16), Chunk("data", [.. U16(16384), .. U16(16384), 1, 2], pad: false)), 2, [0.5f, 0.5f] },
    };

    [Theory]
    [MemberData(nameof(GoodFiles))]
    public void Common_forms_of_WAV_are_read(string form, byte[] file, int channels, float[] expected)
    {
        var clip = WavReader.Read(file, form);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(expected, Values(clip));
    }

    /// <summary>
    /// The third value must occur in the error message, so rewording an error in the reader means
    /// changing it here. Each file is meant to fail at one check: the text is long enough to get
    /// past the length check and fails on its header, and the cut at 30 bytes leaves 12 + 8 bytes
    /// of headers and only 10 of the 16 fmt bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> BrokenFiles => new()
    {
        { "empty", [], "only 0 bytes" },
        { "text", "hello, this is not audio"u8.ToArray(), "no RIFF WAVE header" },
        { "RIFF of another form", [.. "RIFF"u8.ToArray(), .. U32(4), .. "AVI "u8.ToArray()], "no RIFF WAVE header" },
        { "header only", [.. "RIFF"u8.ToArray(), .. U32(4), .. "WAVE"u8.ToArray()], "no fmt chunk" },
        { "no data chunk", Riff(Fmt(1, 1, 48_000, 16)), "no data chunk" },
        { "no fmt chunk", Riff(Chunk("data", U16(1))), "no fmt chunk" },
        { "fmt cut short", Riff(Chunk("fmt ", [1, 0, 1, 0])), "at least 16" },
        { "file cut inside fmt", Riff(Fmt(1, 1, 48_000, 16))[..30], "at least 16" },
        { "zero channels", Riff(Fmt(1, 0, 48_000, 16), Chunk("data", U16(1))), "zero channels" },
        { "six channels", Riff(Fmt(1, 6, 48_000, 16), Chunk("data", new byte[12])), "6 channels" },
        { "zero sample rate", Riff(Fmt(1, 1, 0, 16), Chunk("data", U16(1))), "sample rate 0" },
        { "absurd sample rate", Riff(Fmt(1, 1, 4_000_000_000, 16), Chunk("data", U16(1))), "sample rate 4000000000" },
        { "12-bit PCM", Riff(Fmt(1, 1, 48_000, 12), Chunk("data", U16(1))), "12-bit PCM" },
        { "64-bit float", Riff(Fmt(3, 1, 48_000, 64), Chunk("data", new byte[8])), "64-bit float" },
        { "zero bits", Riff(Fmt(1, 1, 48_000, 0), Chunk("data", U16(1))), "0-bit PCM" },
        { "ADPCM", Riff(Fmt(2, 1, 48_000, 4), Chunk("data", U16(1))), "format code 2" },
        { "extensible of an unknown kind", Riff(Fmt(0xFFFE, 1, 48_000, 16, Extensible(16, 1, knownGuid: false)), Chunk("data", U16(1))), "neither PCM nor float" },
        { "extensible without its extension", Riff(Fmt(0xFFFE, 1, 48_000, 16), Chunk("data", U16(1))), "shorter than 40" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void Broken_or_unsupported_files_are_refused_with_a_clear_error(string form, byte[] file, string says)
    {
        var e = Assert.Throws<WavFormatException>(() => WavReader.Read(file, form));
        Assert.Contains(says, e.Message);
    }

    [Fact]
    public void Chunk_sizes_that_point_past_the_end_never_hang_or_crash()
    {
        // A chunk claiming 4 GB before the fmt: the walk must stop at the end of the file.
        var file = Riff(Chunk("JUNK", [1, 2], claimedSize: uint.MaxValue), Fmt(1, 1, 48_000, 16), Chunk("data", U16(1)));
        // The false size swallows the fmt and data chunks behind it, so the file is refused,
        // unlike a data chunk with too large a size, which is clamped.
        Assert.Throws<WavFormatException>(() => WavReader.Read(file, "lying"));
        // The fixed seed gives the same damaged files on every run, so a failure can be repeated.
        var rng = new Random(3);
        var good = Pcm16(2, 48_000, 1, 2, 3, 4, 5, 6);
        for (int i = 0; i < 2000; i++)
        {
            var bytes = (byte[])good.Clone();
            for (int k = 0; k < 3; k++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            // The upper bound is exclusive, so + 1 lets the whole file through as well; a length
            // of 0 can also come up.
            var cut = bytes[..rng.Next(bytes.Length + 1)];
            // Being read and being refused are both fine here. Any other exception escapes the
            // catch and fails the test.
            try { WavReader.Read(cut, "fuzz"); }
            catch (WavFormatException) { }
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_a_WAV_error_naming_it()
    {
        // The file system's own error must arrive as a WavFormatException, so callers have one
        // type to catch, and must carry the path.
        var e = Assert.Throws<WavFormatException>(() => WavReader.ReadFile("/nonexistent/x.wav"));
        Assert.Contains("/nonexistent/x.wav", e.Message);
    }
}
