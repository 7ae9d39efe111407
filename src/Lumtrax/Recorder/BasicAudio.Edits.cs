using Lumtrax.Controller;
using Lumtrax.Platform.Devices;

namespace Lumtrax.Recorder;

// Edits of the chosen clip over its file, the capture gain, sharing, and the handlers the scene may bind.
public sealed partial class BasicAudio
{
    /// <summary>Crops the chosen clip to the marks, over its file; the cropped clip arrives later.</summary>
    public void TrimClip()
    {
        if (currentAsrc.Clip is not { } clip || Recorder is not { } recorder) return;
        if (recorder.CropAudioClip(clip.Name, (int)leftcropSli.Value, (int)rightcropSli.Value, clip, ClipLoaded, popUp))
            info.Text = "Trimmed & replaced file";
        else if (recorder.LastWriteError is { } error)
            info.Text = NotSaved(clip.Name, error);
    }

    /// <summary>Cuts the silence off both ends of the chosen clip and writes it over its file.</summary>
    public void RemoveSilenceFromEnds()
    {
        if (currentAsrc.Clip is null || Recorder is not { } recorder) return;
        if (recorder.RemoveSilenceFromFrontOfAudioClip(currentAsrc.Clip) is not { } front) return;
        currentAsrc.Clip = front;
        if (recorder.RemoveSilenceFromEndOfAudioClip(front) is not { } cut) return;
        currentAsrc.Clip = cut;
        if (recorder.ExportClip(cut.Name, cut, ClipLoaded, popUp))
            info.Text = "Trimmed & replaced file";
        else if (recorder.LastWriteError is { } error)
            info.Text = NotSaved(cut.Name, error);
    }

    /// <summary>Sets the capture gain when <paramref name="input"/> lies in 0 … 1; shows it in any case.</summary>
    public void OutputVolumeChange(float input)
    {
        if (input is >= 0f and <= 1f && Recorder is { } recorder) recorder.outputVol = input;
        info.Text = "Volume: " + NumberText.General(input);
    }

    /// <summary>Shares the chosen clip's file through the system share sheet.</summary>
    public void Share()
    {
        if (currentAsrc.Clip is not { } clip) return;
        string file = Engine.Data.Path + "/" + clip.Name + ".wav";
        if (!File.Exists(file))
        {
            info.Text = $"{clip.Name} is no longer in the data folder; nothing was shared.";
            return;
        }
        Engine.Share.Share(new ShareRequest(clip.Name, "Song created by me!", "Lumtrax", [file]));
    }

    /// <summary>Toggles the second source.</summary>
    public void PlayPause()
    {
        if (jungleLoop is null) return;
        if (jungleLoop.IsPlaying)
        {
            jungleLoop.Pause();
            info.Text = "Paused";
            if (playMusicButton is not null) SetFirstLabel(playMusicButton, "Play Music");
        }
        else
        {
            jungleLoop.Play();
            info.Text = "Playing";
            if (playMusicButton is not null) SetFirstLabel(playMusicButton, "Pause Music");
        }
    }

    /// <summary>Writes the second source's clip as a new "Export Clip" record and reloads it.</summary>
    public void ExportToWavFile()
    {
        if (jungleLoop?.Clip is not { } clip || Recorder is not { } recorder) return;
        string name = CheckFileName("Export Clip");
        recorder.ExportClip(name, clip, ClipLoaded, popUp);
        isRecording = false;
        recordNum += 1;
        info.Text = "Export done.";
    }

    /// <summary>Writes the preview clip as "str.wav" in the data folder.</summary>
    public void SAVE_in_DEViCE()
    {
        if (currentAsrc.Clip is not { } clip || Recorder is not { } recorder) return;
        recorder.ExportClip("str", clip, null, null);
    }
}
