/*
 * Times WavReader on a WAV file that Setup builds in memory once, so neither disk access nor
 * building the file is measured.
 */
using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Wav;

namespace Lumtrax.Benchmarks.Audio;

/// <summary>Decoding a 10 s stereo 16-bit 48 kHz recording from memory (the records list loads these).</summary>
[MemoryDiagnoser]
public class WavBenchmarks
{
    private byte[] _file = [];

    [GlobalSetup]
    public void Setup()
    {
        // A frame is two 16-bit samples, 4 bytes, so the data takes 1,920,000 bytes after the
        // 44-byte header.
        int frames = 480_000, dataBytes = frames * 4;
        _file = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(_file);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        BinaryPrimitives.WriteUInt32LittleEndian(_file.AsSpan(4), (uint)(36 + dataBytes));
        "WAVEfmt "u8.CopyTo(_file.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(_file.AsSpan(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(22), 2);
        BinaryPrimitives.WriteUInt32LittleEndian(_file.AsSpan(24), 48_000);
        // Bytes per second, 48,000 * 4; it must change together with the rate, channels or sample
        // width.
        BinaryPrimitives.WriteUInt32LittleEndian(_file.AsSpan(28), 192_000);
        BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(32), 4);
        BinaryPrimitives.WriteUInt16LittleEndian(_file.AsSpan(34), 16);
        "data"u8.CopyTo(_file.AsSpan(36));
        BinaryPrimitives.WriteUInt32LittleEndian(_file.AsSpan(40), (uint)dataBytes);
        // The fixed seed repeats the same samples in every run.
        var rng = new Random(2);
        rng.NextBytes(_file.AsSpan(44));
    }

    [Benchmark]
    public int DecodeTenSecondRecording() => WavReader.Read(_file, "rec").Samples;
}
