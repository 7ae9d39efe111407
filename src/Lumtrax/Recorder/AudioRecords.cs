using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Recorder;

/// <summary>One row of the records list: a recording's clip with play and pause, its time and progress,
/// share and delete. The list clones the row template and gives the copy its clip, length and file name;
/// from then on the row works by itself. Main thread only.</summary>
public sealed class AudioRecords : Behaviour
{
    public const string ShareText = "Song created by me!";
    public const string ShareTitle = "Lumtrax";

    /// <summary>From 98 % of the length on, the row counts the clip as played to its end.</summary>
    public const double EndShare = 0.98;

    private const string RecorderPanelObject = "SpecificToThisScene";

    // Set by the scene (the template), or by the list.
    public AudioSource currentAsrc = null!;
    public string AudioFileName = "";
    public bool isplaying;
    public TextLabel time = null!;
    public Slider playbackSli = null!;
    public Button PlayRecordingButton = null!;
    public Button ShareRecordingButton = null!;
    public Button DeleteRecordingButton = null!;
    public Picture? Normal, Pressed;
    public Picture? Play, Stop;
    public float tracklength;
    public float currentTrackTime;

    /// <summary>The row's status line: what a share or a delete could not do.</summary>
    public TextLabel? info;

    // Paused by the play button, as against at rest at its start or sounding its last 2 % after the end.
    private bool _paused;
    private bool _deleted;
    private List<AudioRecords> _hiddenByDelete = [];

    public AudioRecords()
    {
        Handler(nameof(PlayStopRecording), PlayStopRecording);
        Handler(nameof(Share), Share);
        Handler(nameof(DELETE_AUDiO), DELETE_AUDiO);
        Handler(nameof(ShareButton_Up), ShareButton_Up);
        Handler(nameof(DeleteLastStep), DeleteLastStep);
    }

    /// <summary>The row's file has been deleted through it; it is hidden, or about to be.</summary>
    public bool IsDeleted => _deleted;

    protected override void Start() => FindButtons();

    /// <summary>Takes the file name and shows the record name, the part before its first ".".</summary>
    public void SET_AUDiO_NAME(string THE_NAME)
    {
        ArgumentNullException.ThrowIfNull(THE_NAME);
        AudioFileName = THE_NAME;
        int dot = THE_NAME.IndexOf('.', StringComparison.Ordinal);
        if (Owner.FindInHierarchy<TextLabel>() is { } label) label.Text = (dot < 0 ? THE_NAME : THE_NAME[..dot]).Trim();
    }

    protected override void Update()
    {
        if (currentAsrc.Clip is not null && currentAsrc.IsPlaying)
        {
            currentTrackTime = currentAsrc.Time;
            time.Text = TimeText.Of(currentTrackTime, tracklength);
        }
        if (isplaying) playbackSli.Value = currentTrackTime / tracklength;
    }

    protected override void LateUpdate()
    {
        if (!isplaying) return;
        // A clip whose last 2 % is shorter than a frame comes to rest between two reads, short of the mark.
        if (tracklength * EndShare <= currentTrackTime || !currentAsrc.IsPlaying)
        {
            isplaying = false;
            ShowPlayButton(Normal, Play);
            playbackSli.Value = 1;
        }
    }

    /// <summary>Pauses a playing row; otherwise plays it: on from where a pause left it, else from its start.</summary>
    public void PlayStopRecording()
    {
        FindButtons();
        if (isplaying && currentAsrc.IsPlaying)
        {
            currentAsrc.Pause();
            _paused = true;
            isplaying = false;
            ShowPlayButton(Normal, Play);
            return;
        }
        if (!_paused)
        {
            // Ended, or sounding its last 2 %: from the start. The position is set here, so the end rule
            // never sees the old one before the audio thread reports the new.
            currentAsrc.Stop();
            currentTrackTime = 0;
            playbackSli.Value = 0;
        }
        _paused = false;
        currentAsrc.Play();
        isplaying = true;
        ShowPlayButton(Pressed, Stop);
    }

    /// <summary>Hands the row's file to the system share sheet; a file that is gone is not shared.</summary>
    public void Share()
    {
        FindButtons();
        string file = Engine.Data.Path + "/" + AudioFileName;
        if (!File.Exists(file))
        {
            Say($"{RecordName} is no longer in the data folder; nothing was shared.");
            return;
        }
        SetFace(ShareRecordingButton, Pressed);
        Engine.Share.Share(new ShareRequest(currentAsrc.Clip?.Name ?? "", ShareText, ShareTitle, [file]));
        Invoke(nameof(ShareButton_Up), 0.15f);
    }

    public void ShareButton_Up() => SetFace(ShareRecordingButton, Normal);

    /// <summary>Deletes the row's file, drops the record from the recorder panel and hides, a quarter of a
    /// second later, every row that shows that file. The thumbnail file stays.</summary>
    public void DELETE_AUDiO()
    {
        if (_deleted) return;
        string path = Engine.Data.Combine(AudioFileName);
        Engine.Log.Info(path);
        try
        {
            File.Delete(path);
        }
        catch (DirectoryNotFoundException)
        {
            // No folder, no file: it is gone, as asked.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info($"\"{path}\" could not be deleted: {e.Message}");
            Say($"Could not delete {RecordName}: {e.Message}");
            return;
        }

        // Every row of this file goes, or one left behind would delete the next take given the freed number.
        _hiddenByDelete = RowsOfFile(AudioFileName);
        if (!_hiddenByDelete.Contains(this)) _hiddenByDelete.Add(this);
        foreach (var row in _hiddenByDelete) row._deleted = true;
        Scene.Find(RecorderPanelObject)?.Get<BasicAudio>()?.ForgetClip(RecordName);
        Invoke(nameof(DeleteLastStep), 0.25f);
    }

    /// <summary>Hides the rows of the deleted file, which silences them.</summary>
    public void DeleteLastStep()
    {
        foreach (var row in _hiddenByDelete) row.Owner.Hide();
    }

    /// <summary>Sets the capture gain when <paramref name="input"/> lies in 0 … 1.</summary>
    public void OutputVolumeChange(float input)
    {
        if (input is >= 0f and <= 1f && Quendal.Instance is { } recorder) recorder.outputVol = input;
    }

    /// <summary>The shown rows beside this one (itself included) that hold <paramref name="fileName"/>.</summary>
    private List<AudioRecords> RowsOfFile(string fileName)
    {
        var rows = new List<AudioRecords>();
        if (Owner.Parent is not { } list) return rows;
        foreach (var child in list.Children)
            if (child.Shown && child.Get<AudioRecords>() is { } row && string.Equals(row.AudioFileName, fileName, StringComparison.Ordinal))
                rows.Add(row);
        return rows;
    }

    private string RecordName => Path.GetFileNameWithoutExtension(AudioFileName);

    private void Say(string text)
    {
        if (info is not null) info.Text = text;
    }

    // A press can reach a row made in the frame before, ahead of its first-frame set-up.
    private void FindButtons()
    {
        if (PlayRecordingButton is not null) return;
        var buttons = Owner.GetInHierarchy<Button>().Where(b => b.Enabled).ToList();
        if (buttons.Count < 3)
            throw new SceneContractException($"The record row \"{Owner.Name}\" holds {buttons.Count} buttons; play, share and delete are needed.");
        PlayRecordingButton = buttons[0];
        ShareRecordingButton = buttons[1];
        DeleteRecordingButton = buttons[2];
    }

    private void ShowPlayButton(Picture? face, Picture? icon)
    {
        FindButtons();
        SetFace(PlayRecordingButton, face);
        if (PlayRecordingButton.Owner.GetInHierarchy<Image>(1) is { } mark) mark.Picture = icon;
    }

    private static void SetFace(Button button, Picture? picture)
    {
        if (button.Image is { } face) face.Picture = picture;
    }

    // A copy is a new row with its own handlers; the template's controls are pointed at the copy's.
    protected override Component CreateClone() => new AudioRecords
    {
        currentAsrc = currentAsrc,
        AudioFileName = AudioFileName,
        isplaying = isplaying,
        time = time,
        playbackSli = playbackSli,
        info = info,
        Normal = Normal,
        Pressed = Pressed,
        Play = Play,
        Stop = Stop,
        tracklength = tracklength,
        currentTrackTime = currentTrackTime,
    };

    protected override void RemapAfterClone(CloneMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        currentAsrc = map.Map(currentAsrc);
        time = map.Map(time);
        playbackSli = map.Map(playbackSli);
        if (info is not null) info = map.Map(info);
    }
}
