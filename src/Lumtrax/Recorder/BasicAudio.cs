using System.Globalization;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Recorder;

/// <summary>The recorder panel, on "SpecificToThisScene": starts and stops recordings for the controller,
/// keeps the clips reloaded in this run behind a drop-down, previews the chosen one looping between two
/// crop marks, crops it and cuts its silence over its file, sets the capture gain and shares the file.
/// Main thread only.</summary>
public sealed partial class BasicAudio : Behaviour
{
    public const string RecordBase = "Audio Recording";

    // Set by the scene.
    public AudioSource? jungleLoop;
    public AudioSource currentAsrc = null!;
    public bool isRecording;
    public Dropdown recordDropdown = null!;
    public SceneObject? popUp;
    public int recordNum;
    public readonly List<AudioClip> myClips = [];
    public bool isplaying;
    public TextLabel time = null!;
    public TextLabel info = null!;
    public Slider rightcropSli = null!;
    public Slider leftcropSli = null!;
    public Slider playbackSli = null!;
    public SceneObject trimButton = null!;
    public SceneObject audioRecordButton = null!;
    public SceneObject micRecordButton = null!;
    public SceneObject playRecordingButton = null!;
    public SceneObject? playMusicButton;
    public float tracklength;
    public float currentTrackTime;
    public float MicTime;
    public bool PlayHeadTouch;
    public WaveFormDraw wfDraw = null!;
    public Picture? Btn_Normal, BtnPressed;
    public Picture? playicon, stopicon;
    public Button RecPlayButton = null!;

    /// <summary>The controller's stop of a recording: the stop branch of its record button, which clears the
    /// button's flag and picture, stops the capture through <see cref="ListenerStartStop"/>, pauses the pads
    /// and suspends the patterns. The panel's own stop path (a clip chosen during a take) calls it, so the
    /// button never stays red over a stopped capture. Unset, the panel stops the capture itself.</summary>
    public Action? StopThroughController;

    // Set while the drop-down is moved to follow its entries, not to choose one.
    private bool _followingEntries;

    public BasicAudio()
    {
        Handler(nameof(ListenerStartStop), ListenerStartStop);
        Handler(nameof(StopRecording), StopRecording);
        Handler(nameof(PlayStopRecording), PlayStopRecording);
        Handler(nameof(TrimClip), TrimClip);
        Handler(nameof(RemoveSilenceFromEnds), RemoveSilenceFromEnds);
        Handler(nameof(PlayHeadPointerDown), PlayHeadPointerDown);
        Handler(nameof(PlayHeadPointerUp), PlayHeadPointerUp);
        Handler(nameof(PlayHeadPositionChange), PlayHeadPositionChange);
        Handler(nameof(Share), Share);
        Handler(nameof(ExportToWavFile), ExportToWavFile);
        Handler(nameof(PlayPause), PlayPause);
        Handler(nameof(SAVE_in_DEViCE), SAVE_in_DEViCE);
    }

    private static Quendal? Recorder => Quendal.Instance;

    /// <summary>Starts a recording, or stops it and has it written as the next record.</summary>
    public void ListenerStartStop()
    {
        if (!isRecording)
        {
            if (currentAsrc.IsPlaying) PlayStopRecording();
            micRecordButton.Hide();
            playRecordingButton.Hide();
            info.Text = "Audio recording...";
            isRecording = true;
            Recorder?.StartAudioListenerRecording();
            SetFirstLabel(audioRecordButton, "Stop");
            return;
        }

        micRecordButton.Show();
        playRecordingButton.Show();
        string name = CheckFileNameV2(RecordBase);
        var recorder = Recorder;
        recorder?.StopAudioListenerRecording(name, ClipLoaded, popUp);
        wfDraw.StartWaveFormGeneration(currentAsrc.Clip);
        isRecording = false;
        if (recorder?.LastWriteError is { } error)
        {
            // No file, so no clip will come for this number.
            info.Text = NotSaved(name, error);
        }
        else
        {
            recordNum += 1;
            info.Text = "Done.";
        }
        SetFirstLabel(audioRecordButton, "2. Audio Record");
    }

    /// <summary>Adds the clip (replacing an entry of the same name) and chooses it; during a take it is only
    /// added, since choosing would stop the take.</summary>
    public void ClipLoaded(AudioClip myClip, string? clipName)
    {
        ArgumentNullException.ThrowIfNull(myClip);
        myClip.Name = clipName ?? "untitled";
        var entries = recordDropdown.Options;
        string? shown = recordDropdown.Value >= 1 && recordDropdown.Value < entries.Count ? entries[recordDropdown.Value] : null;
        for (int i = 1; i < entries.Count; i++)
        {
            if (entries[i] != myClip.Name) continue;
            if (i - 1 < myClips.Count) myClips.RemoveAt(i - 1);
            entries.RemoveAt(i);
            break;
        }
        myClips.Add(myClip);
        entries.Add(myClip.Name);

        if (isRecording)
        {
            FollowEntry(shown);
            return;
        }
        // After a failed reload the count runs ahead of the entries; the choice stays among them.
        int choice = Math.Min(recordNum, entries.Count - 1);
        if (recordDropdown.Value == choice) DropdownChanged(choice);
        else recordDropdown.Value = choice;
        info.Text = "Clip loaded.";
    }

    /// <summary>Drops a deleted record's entry and clip, so no later crop or silence cut writes the old clip
    /// over a new take under the freed number; a preview holding that clip is cleared.</summary>
    public void ForgetClip(string clipName)
    {
        var entries = recordDropdown.Options;
        string? shown = recordDropdown.Value >= 1 && recordDropdown.Value < entries.Count ? entries[recordDropdown.Value] : null;
        for (int i = entries.Count - 1; i >= 1; i--)
        {
            if (entries[i] != clipName) continue;
            if (i - 1 < myClips.Count) myClips.RemoveAt(i - 1);
            entries.RemoveAt(i);
        }
        if (currentAsrc.Clip?.Name == clipName)
        {
            if (currentAsrc.IsPlaying) PausePreview();
            currentAsrc.Stop();
            currentAsrc.Clip = null;
            isplaying = false;
            tracklength = 0;
            currentTrackTime = 0;
            playbackSli.Value = 0;
        }
        if (shown == clipName) MoveWithoutChoosing(0);
        else FollowEntry(shown);
    }

    /// <summary>Makes entry <paramref name="val"/> the chosen clip (entry 0 only stops and rewinds).</summary>
    public void DropdownChanged(int val)
    {
        if (_followingEntries) return;
        if (isRecording && !micRecordButton.Shown) StopTake();
        currentAsrc.Stop();
        currentAsrc.TimeSamples = 0;
        playRecordingButton.Show();
        var clip = val >= 1 && val - 1 < myClips.Count ? myClips[val - 1] : null;
        if (clip is not null) tracklength = clip.Length;
        info.Text = "Stopped playback.";
        SetFirstLabel(playRecordingButton, "Play Recording");
        if (clip is not null)
        {
            currentAsrc.Clip = clip;
            wfDraw.StartWaveFormGeneration(clip);
        }
        playbackSli.Value = 0;
    }

    /// <summary>The first free record name for the base: input + " (n)" with the lowest n whose file is absent.</summary>
    public string CheckFileNameV2(string input)
    {
        for (int n = 1; ; n++)
        {
            string name = NumberedName(input, n);
            if (!Engine.Data.Exists(name + ".wav")) return name;
        }
    }

    /// <summary>As <see cref="CheckFileNameV2"/>, but the bare input when neither it nor its number 1 exists.</summary>
    public string CheckFileName(string input)
    {
        if (!Engine.Data.Exists(NumberedName(input, 1) + ".wav"))
            return Engine.Data.Exists(input + ".wav") ? NumberedName(input, 1) : input;
        return CheckFileNameV2(input);
    }

    private static string NotSaved(string name, string reason) => $"Could not save {name}: {reason}";

    private static string NumberedName(string input, int n) => input + " (" + n.ToString(CultureInfo.InvariantCulture) + ")";

    private void StopTake()
    {
        if (StopThroughController is { } stop) stop();
        if (!isRecording) return;
        if (StopThroughController is not null)
            Engine.Log.Info("The controller's stop left the take running; the panel stops it itself.");
        ListenerStartStop();
    }

    // Keeps the drop-down on the clip it showed after its entries moved, without choosing anything.
    private void FollowEntry(string? shown)
    {
        if (shown is null) return;
        int at = recordDropdown.Options.IndexOf(shown, 1);
        if (at < 1) return;
        MoveWithoutChoosing(at);
    }

    private void MoveWithoutChoosing(int at)
    {
        if (at == recordDropdown.Value) return;
        _followingEntries = true;
        try
        {
            recordDropdown.Value = at;
        }
        finally
        {
            _followingEntries = false;
        }
    }

    private static void SetFirstLabel(SceneObject obj, string text)
    {
        if (obj.FindInHierarchy<TextLabel>(includeHidden: true) is { } label) label.Text = text;
    }
}
