using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Recorder;

// Clip editing: trims at a value index (interleaved values, frame × channels), the crop that combines
// them, the silence cuts and the export over a record's file. A trim never changes its input; it gives
// null when it would keep no whole frame, and the edit that asked for it then stops, writing nothing.
public sealed partial class Quendal
{
    /// <summary>A new clip of values 0 … <paramref name="endIndex"/> − 1 (whole frames), or null.</summary>
    public AudioClip? TrimEndOfAudioClip(AudioClip myClip, int endIndex)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        var values = ValuesOf(myClip);
        if (endIndex < 0 || endIndex > values.Length) return null;
        return ClipOf(myClip, values.AsSpan(0, endIndex));
    }

    /// <summary>A new clip of values <paramref name="frontIndex"/> … to the end (whole frames), or null.</summary>
    public AudioClip? TrimFrontOfAudioClip(AudioClip myClip, int frontIndex)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        var values = ValuesOf(myClip);
        if (frontIndex < 0 || frontIndex > values.Length) return null;
        return ClipOf(myClip, values.AsSpan(frontIndex));
    }

    /// <summary>Writes the values from <paramref name="frontIndex"/> up to <paramref name="endIndex"/> over the
    /// record's file, reloads it and reports the record to the controller again. False when nothing was
    /// kept or the file could not be written; then nothing else happens.</summary>
    public bool CropAudioClip(string fileName, int frontIndex, int endIndex, AudioClip myClip, Action<AudioClip, string>? callBackFunction, SceneObject? popUp)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        var kept = TrimEndOfAudioClip(myClip, endIndex);
        // From a whole frame, or left and right come out swapped for good.
        var cropped = kept is null ? null : TrimFrontOfAudioClip(kept, WholeFrame(frontIndex, myClip.Channels));
        if (cropped is null || !ExportClip(fileName, cropped, callBackFunction, popUp)) return false;
        ReportRecord(fileName);
        return true;
    }

    /// <summary>The clip from the frame of its first value above 0 on; the clip itself when it has none.
    /// A value of 0 or below counts as silence.</summary>
    public AudioClip? RemoveSilenceFromFrontOfAudioClip(AudioClip myClip)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        var values = ValuesOf(myClip);
        int i = 0;
        while (i < values.Length && !(values[i] > 0f)) i++;
        if (i == values.Length) return myClip;
        return TrimFrontOfAudioClip(myClip, WholeFrame(i, myClip.Channels));
    }

    /// <summary>The clip up to, not including, its last value above 0; the clip itself when it has none.</summary>
    public AudioClip? RemoveSilenceFromEndOfAudioClip(AudioClip myClip)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        var values = ValuesOf(myClip);
        int i = values.Length - 1;
        while (i >= 0 && !(values[i] > 0f)) i--;
        if (i < 0) return myClip;
        return TrimEndOfAudioClip(myClip, i);
    }

    /// <summary>Writes the clip (no gain) over <paramref name="fileName"/> + ".wav", declared with its own
    /// frequency and channel count, and with a callback reloads it. False when the file could not be written.</summary>
    public bool ExportClip(string fileName, AudioClip myClip, Action<AudioClip, string>? callBackFunction, SceneObject? popUp)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        popUp?.Show();
        var values = ValuesOf(myClip);
        bool written = WriteWav(fileName, stream =>
        {
            WavFile.WriteValues(stream, values, 32767f, new byte[1 << 16]);
            FinishWritingFile(stream, myClip.Frequency, myClip.Channels);
        });
        popUp?.Hide();
        if (written && callBackFunction is not null) StartCoroutine(LoadClip(fileName, callBackFunction, "wav"));
        return written;
    }

    private static float[] ValuesOf(AudioClip clip)
    {
        var values = new float[(long)clip.Samples * clip.Channels];
        clip.GetData(values, 0);
        return values;
    }

    private static int WholeFrame(int index, int channels) => index < 0 ? index : index - index % channels;

    // Same name, channels and frequency; the whole frames of the kept values. The platform makes no clip
    // of 0 frames.
    private static AudioClip? ClipOf(AudioClip from, ReadOnlySpan<float> kept)
    {
        int frames = kept.Length / from.Channels;
        if (frames < 1) return null;
        var clip = AudioClip.Create(from.Name, frames, from.Channels, from.Frequency);
        clip.SetData(kept[..(frames * from.Channels)], 0);
        return clip;
    }
}
