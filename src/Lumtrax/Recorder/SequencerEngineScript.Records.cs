using System.Numerics;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Platform.Tasks;
using Lumtrax.Recorder;

namespace Lumtrax.Controller;

// The records list: the recordings in the data folder at start-up and each new one after it is written,
// one row apiece, made as its file's load finishes.
public sealed partial class SequencerEngineScript : IRecordingController
{
    public const string RecordCountKey = "RECORD_COUNT";
    public const string RecordListParameter = "RECORD_PANEL_is_active";

    /// <summary>What the content grows by for every record numbered above 3: one row and its spacing.</summary>
    public const float RowPitch = 302;

    /// <summary>Scaled seconds the list is held at its top after the start-up listing.</summary>
    public const float ListTopHold = 2.5f;

    /// <summary>Keep the records list scrolled to its top.</summary>
    public bool Record_list_Top;

    /// <summary>"RECORD_PANEL", the records list panel.</summary>
    public SceneObject RecordObject2 = null!;

    /// <summary>The player of the records list, stopped when the records menu closes.</summary>
    public AudioSource? RecPlayer;

    // Given by the scene: the parent of the list's rows and the row template.
    public SceneObject? RECORD_PANEL;
    public SceneObject? Recording_Object;

    private void RegisterRecordsHandlers()
    {
        Handler(nameof(SET_VERT_POS), SET_VERT_POS);
        Handler(nameof(RECORD_PANEL2_ON), RECORD_PANEL2_ON);
        Handler(nameof(RECORD_PANEL2_OFF), RECORD_PANEL2_OFF);
        Handler(nameof(SET_TEXTURE2D_READY), SET_TEXTURE2D_READY);
    }

    /// <summary>Lists every recording of the data folder, the last step of the start-up.</summary>
    public void GET_AUDiO_FiLES()
    {
        if (RECORD_PANEL?.Get<LayoutRect>() is null)
            throw new SceneContractException("The records list has no content object with a LayoutRect (RECORD_PANEL).");
        if (Recording_Object?.Get<AudioRecords>() is null)
            throw new SceneContractException("The records list has no row template carrying AudioRecords (Recording_Object).");

        foreach (string path in Engine.Data.List("*" + RecordNames.Extension))
        {
            string name = Path.GetFileName(path);
            // Only a recording's own name lists, and anything else is passed over, not an end of the listing:
            // one stray file would otherwise hide every recording after it.
            if (RecordNames.RecordOfFile(name) is not { } n)
            {
                Engine.Log.Info($"\"{name}\" is not a recording's name; it is not listed.");
                continue;
            }
            GET_WAV_FiLES(n);
        }
    }

    /// <summary>Lists record <paramref name="CRNT_WAV_FiLE"/>; records 1 and 2 hold the list at its top for a while.</summary>
    public void GET_WAV_FiLES(int CRNT_WAV_FiLE)
    {
        string file = RecordNames.FileOf(CRNT_WAV_FiLE);
        StartCoroutine(CoR_LoadAndPlayAudio(file, Engine.Data.Path + "/" + file, RecordNames.Of(CRNT_WAV_FiLE), CRNT_WAV_FiLE));
        if (CRNT_WAV_FiLE > 2) return;
        Record_list_Top = true;
        Invoke(nameof(SET_VERT_POS), ListTopHold);
    }

    /// <summary>Adds a row for a record just written or cropped.</summary>
    public void Kaydi_Listeye_Ekle(string audioFilenm, string AudiofilepathCrnt, string TexFileNm)
    {
        ArgumentNullException.ThrowIfNull(audioFilenm);
        // The recorder passes record names; anything else is told of rather than thrown back into its stop.
        if (RecordNames.NumberOf(audioFilenm) is not { } n)
        {
            Engine.Log.Info($"\"{audioFilenm}\" carries no record number; no row is added for it.");
            return;
        }
        Engine.Log.Info("TexFileNm : " + TexFileNm);
        StartCoroutine(CoR_LoadAndPlayAudio(audioFilenm, AudiofilepathCrnt, TexFileNm, n));
    }

    /// <summary>The load of one record, not yet started: from the end of this frame, its file is read into a
    /// clip and, when that succeeds, its row is added. A failed load ends silently.</summary>
    public IEnumerator<Wait> CoR_LoadAndPlayAudio(string audioFileName, string audioFilePath, string textureFilePath, int CRNT_WAV_FiLE)
    {
        yield return Wait.EndOfFrame;
        var load = AudioClips.LoadFileAsync(FileUrl.FromPath(audioFilePath));
        yield return Wait.For(load);
        // A file that holds no frame gives a clip that cannot play.
        if (load.Error is not null || load.Clip is not { Samples: > 0 } clip) yield break;

        Engine.Preferences.SetInt(RecordCountKey, HOWMANY_AUDiO_FiLES_ARE_THERE());
        Populate_List(audioFileName, textureFilePath, clip.Length, clip);
        if (CRNT_WAV_FiLE > 3 && RECORD_PANEL?.Get<LayoutRect>() is { } content)
            content.Size = new Vector2(content.Size.X, content.Size.Y + RowPitch);
    }

    /// <summary>Adds the row of a loaded clip last in the list, in place of any row shown for the same file,
    /// and starts the load of its thumbnail.</summary>
    public void Populate_List(string audioFileName, string textureFilePath, float tracklength, AudioClip ac)
    {
        var content = RECORD_PANEL ?? throw new SceneContractException("The records list has no content object (RECORD_PANEL).");
        var template = Recording_Object ?? throw new SceneContractException("The records list has no row template (Recording_Object).");

        // A crop reloads its record: one row per file, or a delete on the old one would leave it showing.
        foreach (var child in content.Children)
            if (child.Shown && child.Get<AudioRecords>() is { } old && old.AudioFileName == audioFileName)
                child.Hide();

        var row = Scene.Clone(template, content, keepWorldPlacement: false);
        var records = row.Require<AudioRecords>();
        records.currentAsrc.Clip = ac;
        records.tracklength = tracklength;
        records.SET_AUDiO_NAME(audioFileName);
        if (row.FindInHierarchy<TextureImage>() is { } thumbnail)
            StartCoroutine(LoadTextureToFileV2(thumbnail, textureFilePath));
    }

    /// <summary>The number of WAV files in the data folder.</summary>
    public int HOWMANY_AUDiO_FiLES_ARE_THERE() => Engine.Data.List("*" + RecordNames.Extension).Length;

    public void SET_VERT_POS() => Record_list_Top = false;

    public void RECORD_PANEL2_ON() => RecordListAnimator().SetBool(RecordListParameter, true);

    /// <summary>Closes the list and stops the recorder panel's preview; a row that plays goes on.</summary>
    public void RECORD_PANEL2_OFF()
    {
        RecordListAnimator().SetBool(RecordListParameter, false);
        (basicAudio as BasicAudio)?.StopRecording();
    }

    protected override void LateUpdate()
    {
        if (Record_list_Top && Scene.Find("RECORD_PANEL")?.FindInHierarchy<ScrollView>() is { } view)
            view.VerticalPosition = 1;
    }

    private PanelAnimator RecordListAnimator() =>
        RecordObject2.Get<PanelAnimator>() ?? throw new SceneContractException("\"RECORD_PANEL\" carries no PanelAnimator.");
}
