using System.Buffers.Binary;
using Lumtrax.Platform.Audio.Wav;
using Lumtrax.Tests.TestSupport;
using static Lumtrax.Tests.Platform.Audio.Wav.WavBuilder;

namespace Lumtrax.Tests.Platform.Audio.Wav;

/// <summary>Random damage of every kind to valid WAV files: each is read or refused with the reader's own
/// error, never more memory than the file's bytes can back.</summary>
public class WavReaderFuzzTests
{
    /// <summary>Valid files of several kinds, each a start for mutations.</summary>
    private static byte[][] Bases()
    {
        var rng = new Random(11);
        byte[] Noise(int n) { var b = new byte[n]; rng.NextBytes(b); return b; }
        return
        [
            Pcm16(2, 48_000, 0, 16384, -32768, 32767, 100, -100),
            Riff(Fmt(1, 1, 44_100, 24), Chunk("data", Noise(30))),
            Riff(Chunk("LIST", [1, 2, 3]), Fmt(1, 1, 8000, 8), Chunk("data", Noise(17)), Chunk("junk", [9])),
            Riff(Fmt(0xFFFE, 2, 48_000, 32, Extensible(32, 3)), Chunk("data", [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-0.5f), .. BitConverter.GetBytes(1f), .. BitConverter.GetBytes(0f)])),
            Riff(Fmt(1, 2, 96_000, 32), Chunk("fact", U32(2)), Chunk("data", Noise(16))),
        ];
    }

    public static TheoryData<int> Seeds => [1, 2, 3, 4];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Seeded_mutations_of_valid_files_are_read_or_refused_with_the_format_error_and_nothing_else(int seed)
    {
        var bases = Bases();
        WavReader.Read(bases[0], "warm-up");
        Mutations.Run<WavFormatException>(seed, 1000, bases, Mutate,
            (wav, where) =>
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clip = WavReader.Read(wav, "fuzz");
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                // Every value comes from bytes of the file, and at least one byte stands behind each.
                Assert.True((long)clip.Samples * clip.Channels <= wav.Length, $"{where}: {clip.Samples} frames from {wav.Length} bytes");
                Assert.True(allocated <= 4L * wav.Length + 16 * 1024, $"{where}: {allocated} bytes allocated for a {wav.Length}-byte file");
                var values = new float[clip.Samples * clip.Channels];
                clip.GetData(values, 0);
                Assert.True(values.All(float.IsFinite), $"{where}: a value that is not finite");
            },
            (e, where) => Assert.False(string.IsNullOrWhiteSpace(e.Message), where));
    }

    private static (string Kind, byte[] Input) Mutate(byte[] source, Random rng)
    {
        var wav = (byte[])source.Clone();
        var chunks = Chunks(wav);
        switch (rng.Next(6))
        {
            case 0:
                for (int i = 1 + rng.Next(4); i > 0; i--) wav[rng.Next(wav.Length)] = (byte)rng.Next(256);
                return ("random bytes", wav);
            case 1:
                return ("truncated", wav[..rng.Next(wav.Length)]);
            case 2:
            {
                // A size field of the RIFF header or of a chunk: huge, zero, odd, or a little off.
                int at = rng.Next(chunks.Count + 1) is var c && c == chunks.Count ? 4 : chunks[c] + 4;
                uint old = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(at));
                uint[] sizes = [uint.MaxValue, 0x7FFFFFFF, 0x80000000, 0, 1, old + 1, old - 1, (uint)rng.Next(1 << 24)];
                BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(at), sizes[rng.Next(sizes.Length)]);
                return ($"size field at {at}", wav);
            }
            case 3:
            {
                // A field of the format chunk: code, channels, rate, byte rate, block align, bits, extension.
                int fmt = chunks.First(c => wav.AsSpan(c, 4).SequenceEqual("fmt "u8));
                int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(fmt + 4));
                int field = rng.Next(Math.Min(size, 40) / 2) * 2;
                ushort[] values = [0, 1, 2, 3, 7, 8, 12, 16, 24, 32, 64, 0xFFFE, 0xFFFF, (ushort)rng.Next(65536)];
                BinaryPrimitives.WriteUInt16LittleEndian(wav.AsSpan(fmt + 8 + field), values[rng.Next(values.Length)]);
                return ($"format field {field}", wav);
            }
            case 4:
            {
                // A chunk added between others: a stray one of odd size, or a second fmt or data.
                string id = rng.Next(3) switch { 0 => "fmt ", 1 => "data", _ => "odd " };
                var body = new byte[rng.Next(0, 45)];
                rng.NextBytes(body);
                int at = chunks[rng.Next(chunks.Count)];
                return ($"{id.Trim()} chunk added", [.. wav[..at], .. Chunk(id, body, pad: rng.Next(2) == 0), .. wav[at..]]);
            }
            default:
            {
                // A chunk dropped.
                int index = rng.Next(chunks.Count);
                int end = index + 1 < chunks.Count ? chunks[index + 1] : wav.Length;
                return ("chunk dropped", [.. wav[..chunks[index]], .. wav[end..]]);
            }
        }
    }

    /// <summary>Where each chunk of a valid file starts (its id).</summary>
    private static List<int> Chunks(byte[] wav)
    {
        var starts = new List<int>();
        for (int pos = 12; pos + 8 <= wav.Length;)
        {
            starts.Add(pos);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(pos + 4));
            pos += 8 + (int)size + (int)(size & 1);
        }
        return starts;
    }
}
