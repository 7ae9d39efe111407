using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;

namespace Lumtrax.Recorder;

// The preview: the chosen clip on the panel's own source, looping between the crop marks, with the time
// text and a play head that follows it and can be dragged. Marks and head are value indices (frame ×
// channels); a value index becomes a frame by truncating it and dividing by the channel count.
public sealed partial class BasicAudio
{
    /// <summary>Toggles the preview between looping and paused.</summary>
    public void PlayStopRecording()
    {
        if (currentAsrc.IsPlaying)
        {
            PausePreview();
            return;
        }
        // Nothing to loop before a clip is chosen.
        if (currentAsrc.Clip is null) return;
        currentAsrc.Play();
        info.Text = "Looping playback...";
        SetFirstLabel(playRecordingButton, "Stop");
        isplaying = true;
        ShowPlayButton(BtnPressed, stopicon);
    }

    /// <summary>Pauses a playing preview (the panel or the records list closing); otherwise nothing.</summary>
    public void StopRecording()
    {
        // A loop that has just run to the clip's end is not sounding, yet would start again in the next frame.
        if (currentAsrc.IsPlaying || isplaying) PausePreview();
    }

    private void PausePreview()
    {
        currentAsrc.Pause();
        info.Text = "Stopped playback.";
        SetFirstLabel(playRecordingButton, "Play Recording");
        isplaying = false;
        ShowPlayButton(Btn_Normal, playicon);
    }

    private void ShowPlayButton(Lumtrax.Platform.Pictures.Picture? background, Lumtrax.Platform.Pictures.Picture? icon)
    {
        if (RecPlayButton.Image is { } face) face.Picture = background;
        if (RecPlayButton.Owner.GetInHierarchy<Image>(1, includeHidden: true) is { } mark) mark.Picture = icon;
    }

    protected override void Update()
    {
        var source = currentAsrc;
        var clip = source.Clip;

        if (isRecording)
        {
            // Scaled time: the timer stands still under the global pause while the capture goes on.
            MicTime += Engine.Clock.DeltaTime;
            time.Text = TimeText.Of(MicTime);
        }
        else
        {
            MicTime = 0;
        }

        if (clip is not null && source.IsPlaying)
        {
            currentTrackTime = source.Time;
            time.Text = TimeText.Of(currentTrackTime, tracklength);
        }

        // The clip ran to its end (or was stopped) while looping: round again from the left mark.
        if (clip is not null && !source.IsPlaying && isplaying)
        {
            // Brought to rest first: a source that played to its end still counts its last play command,
            // and would read as playing again once its position is set.
            source.Stop();
            source.TimeSamples = FrameOf(leftcropSli.Value, clip);
            PlayStopRecording();
        }

        trimButton.SetShown(clip is not null && (leftcropSli.Value > 0 || rightcropSli.Value < ValueCount(clip)));

        // The marks never cross: whichever was moved past the other, the left one ends on the right one.
        if (leftcropSli.Value > rightcropSli.Value) leftcropSli.Value = rightcropSli.Value;
        if (rightcropSli.Value <= leftcropSli.Value) rightcropSli.Value = leftcropSli.Value;

        if (clip is null) return;

        long head = (long)source.TimeSamples * clip.Channels;
        if (head >= (int)rightcropSli.Value && source.IsPlaying)
        {
            source.TimeSamples = FrameOf(leftcropSli.Value, clip);
            playbackSli.Value = (long)source.TimeSamples * clip.Channels;
        }

        if (isplaying && !PlayHeadTouch) playbackSli.Value = (long)source.TimeSamples * clip.Channels;
    }

    public void PlayHeadPointerDown() => PlayHeadTouch = true;

    public void PlayHeadPointerUp() => PlayHeadTouch = false;

    /// <summary>Moves the preview to the play head, only while the user holds it; it pauses the preview.</summary>
    public void PlayHeadPositionChange()
    {
        if (!PlayHeadTouch) return;
        if (currentAsrc.IsPlaying) PlayStopRecording();
        if (currentAsrc.Clip is not { } clip) return;
        currentAsrc.TimeSamples = FrameOf(playbackSli.Value, clip);
        currentTrackTime = currentAsrc.Time;
        time.Text = TimeText.Of(currentTrackTime, tracklength);
    }

    private static int FrameOf(float valueIndex, AudioClip clip) => (int)valueIndex / clip.Channels;

    private static long ValueCount(AudioClip clip) => (long)clip.Samples * clip.Channels;
}
