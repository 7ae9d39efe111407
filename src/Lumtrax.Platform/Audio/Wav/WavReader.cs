/*
 * Turns the bytes of a WAV file into an AudioClip of float samples, with integer PCM scaled to −1
 * … 1. ReadFile loads the bytes and passes them to Read, which walks the chunks until it has both
 * a format and the samples. ParseFormat refuses what Decode has no case for, so Decode converts
 * without checks of its own. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace Lumtrax.Platform.Audio.Wav;

/// <summary>Decodes RIFF WAVE files: integer PCM of 8, 16, 24 or 32 bits, 32-bit float, plain or
/// WAVE_FORMAT_EXTENSIBLE, mono or stereo, with any other chunks skipped. Anything else is refused with a
/// <see cref="WavFormatException"/>. Sizes in the file are never trusted beyond the bytes it holds.</summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Says that the real format code stands in the first two bytes of the subtype GUID.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    // The fixed tail of the KSDATAFORMAT_SUBTYPE GUIDs for PCM and IEEE float.
    private static ReadOnlySpan<byte> SubtypeTail =>
        [0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71];

    /// <summary>
    /// Without a name the clip takes the file name less its extension. Only the exceptions listed
    /// in the filter are turned into a WavFormatException; others, such as that for an empty path,
    /// pass through.
    /// </summary>
    public static AudioClip ReadFile(string path, string? name = null)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            throw new WavFormatException($"Cannot read \"{path}\": {e.Message}", e);
        }
        return Read(bytes, name ?? Path.GetFileNameWithoutExtension(path));
    }

    public static AudioClip Read(ReadOnlySpan<byte> file, string name)
    {
        // Twelve bytes hold the RIFF mark, a size and the WAVE mark; the size, bytes 4 to 7, is
        // not looked at.
        if (file.Length < 12) throw new WavFormatException($"Not a WAV file: only {file.Length} bytes.");
        if (!file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new WavFormatException("Not a WAV file: no RIFF WAVE header.");

        Format? format = null;
        int dataStart = -1, dataLength = 0;
        // A long, because a chunk size of up to 4 GB is added to it and would overflow an int.
        // Inside the loop it is below the file length, so the casts to int hold.
        long pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice((int)pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice((int)pos + 4, 4));
            long bodyStart = pos + 8;
            // With a declared size of 0xFFFFFFFF and 100 bytes left, this is 100.
            int held = (int)Math.Min(size, file.Length - bodyStart);
            if (id.SequenceEqual("fmt "u8))
            {
                // The first fmt chunk counts; a later one is not even parsed.
                format ??= ParseFormat(file.Slice((int)bodyStart, held));
            }
            else if (id.SequenceEqual("data"u8) && dataStart < 0)
            {
                // A size larger than the file (a stream cut short, or a writer that never came back to fix it) is
                // clamped to what is there.
                dataStart = (int)bodyStart;
                // Only the place is noted, as the fmt chunk may still follow; decoding waits until
                // both are known.
                dataLength = held;
            }
            if (format is not null && dataStart >= 0) break;
            // Chunks are padded to an even length.
            pos = bodyStart + size + (size & 1);
        }

        if (format is not { } f) throw new WavFormatException("Not a usable WAV file: it has no fmt chunk.");
        if (dataStart < 0) throw new WavFormatException("Not a usable WAV file: it has no data chunk.");

        // Worked out from channels and bits, not read from the file; ParseFormat has made sure it
        // is not 0. For 24-bit stereo it is 6, so 100 data bytes give 16 frames and the last 4
        // bytes are dropped.
        int frameBytes = f.Channels * f.Bits / 8;
        int frames = dataLength / frameBytes;
        var clip = AudioClip.Create(name, frames, f.Channels, f.Rate);
        Decode(file.Slice(dataStart, frames * frameBytes), f, clip.Data);
        return clip;
    }

    /// <summary>
    /// Code is the resolved one, PCM or float, even when the file was extensible.
    /// </summary>
    private readonly record struct Format(ushort Code, int Channels, int Rate, int Bits);

    private static Format ParseFormat(ReadOnlySpan<byte> body)
    {
        if (body.Length < 16) throw new WavFormatException($"Broken WAV file: the fmt chunk holds {body.Length} bytes, at least 16 are needed.");
        ushort code = BinaryPrimitives.ReadUInt16LittleEndian(body);
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
        // Stays unsigned until the range check, so that a huge rate cannot turn negative and slip
        // under the limit.
        uint rate = BinaryPrimitives.ReadUInt32LittleEndian(body[4..]);
        int bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);

        if (code == FormatExtensible)
        {
            // The GUID takes bytes 24 to 39. Its last 14 bytes must match the fixed tail; its
            // first two become the code and go through the same checks as a plain file's.
            if (body.Length < 40) throw new WavFormatException("Broken WAV file: its extensible fmt chunk is shorter than 40 bytes.");
            var guid = body.Slice(24, 16);
            if (!guid[2..].SequenceEqual(SubtypeTail))
                throw new WavFormatException("Unsupported WAV file: its extensible format is neither PCM nor float.");
            code = BinaryPrimitives.ReadUInt16LittleEndian(guid);
        }

        if (channels == 0) throw new WavFormatException("Broken WAV file: it declares zero channels.");
        if (channels > 2) throw new WavFormatException($"Unsupported WAV file: {channels} channels; only mono and stereo are played.");
        if (rate == 0 || rate > AudioClip.MaxFrequency)
            throw new WavFormatException($"Unsupported WAV file: sample rate {rate} Hz (1 … {AudioClip.MaxFrequency} are read).");
        switch (code)
        {
            // The accepted pairs come first; the bare cases below then catch the same codes with
            // other bit depths and only choose the message.
            case FormatPcm when bits is 8 or 16 or 24 or 32:
            case FormatFloat when bits == 32:
                break;
            case FormatPcm:
                throw new WavFormatException($"Unsupported WAV file: {bits}-bit PCM (8, 16, 24 and 32 are read).");
            case FormatFloat:
                throw new WavFormatException($"Unsupported WAV file: {bits}-bit float (32 is read).");
            default:
                throw new WavFormatException($"Unsupported WAV file: format code {code} (PCM and float are read).");
        }
        return new Format(code, channels, (int)rate, bits);
    }

    /// <summary>
    /// The length of the target sets how many samples are read, so data must hold at least that
    /// many.
    /// </summary>
    private static void Decode(ReadOnlySpan<byte> data, Format f, float[] to)
    {
        switch (f.Bits)
        {
            case 8:
                // 8-bit samples are unsigned with silence at 128: 0 gives −1, 128 gives 0 and 255
                // about 0.992.
                for (int i = 0; i < to.Length; i++) to[i] = (data[i] - 128) / 128f;
                break;
            case 16:
                for (int i = 0; i < to.Length; i++) to[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                break;
            case 24:
                for (int i = 0, b = 0; i < to.Length; i++, b += 3)
                    to[i] = ((data[b] << 8 | data[b + 1] << 16 | data[b + 2] << 24) >> 8) / 8388608f;
                break;
            // Must come before the default, which takes the other 32-bit format, integer PCM.
            // Finite values beyond ±1 are kept.
            case 32 when f.Code == FormatFloat:
                for (int i = 0; i < to.Length; i++)
                {
                    float v = BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]);
                    // A NaN or infinity would poison every filter it reaches for good.
                    to[i] = float.IsFinite(v) ? v : 0f;
                }
                break;
            default:
                for (int i = 0; i < to.Length; i++) to[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(4 * i)..]) / 2147483648.0);
                break;
        }
    }
}
