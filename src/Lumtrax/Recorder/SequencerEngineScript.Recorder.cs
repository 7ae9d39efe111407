using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Recorder;

namespace Lumtrax.Controller;

// The recorder: the record button, the post-recording panel and the thumbnail of a saved recording.
public sealed partial class SequencerEngineScript
{
    /// <summary>The post-recording panel's animator parameter; true while the panel is shown.</summary>
    public const string RecPanelParameter = "RecPanelisActive";

    /// <summary>The record button has started a take and not yet stopped it.</summary>
    public bool Recording;

    /// <summary>The recorder panel on "SpecificToThisScene", through which takes start and stop.</summary>
    public BasicAudio basicAudio = null!;

    /// <summary>"RecordPanel", the post-recording panel.</summary>
    public SceneObject RecordObject = null!;

    /// <summary>The record button's picture.</summary>
    public Image Recimage = null!;

    // The thumbnail of the record being saved.
    public string? TEXTURE_NAME;
    public Texture? load_s01_texture;

    // Given by the scene: the record button's picture when stopped and while recording, and the view
    // whose texture becomes a recording's thumbnail.
    public Picture? Black, Red;
    public TextureImage? Rawimage;

    private void RegisterRecorderHandlers()
    {
        Handler(nameof(RECORD), RECORD);
        Handler(nameof(RECORD_PANEL_ON), RECORD_PANEL_ON);
        Handler(nameof(RECORD_PANEL_OFF), RECORD_PANEL_OFF);
        Handler(nameof(REKLAM_GOSTER), REKLAM_GOSTER);
    }

    /// <summary>The record button: the first press starts a take, the second stops it, has it written and
    /// leaves the board silent with the post-recording panel open.</summary>
    public void RECORD()
    {
        if (Recording)
        {
            StopTakeByButton();
            return;
        }
        Recording = true;
        Recimage.Picture = Red;
        // The button leads: a toggle on a panel that already records would stop that take instead.
        if (!basicAudio.isRecording) basicAudio.ListenerStartStop();
    }

    /// <summary>The record button's stop. The recorder panel stops a take only through this, so the
    /// button's flag and picture never disagree with the capture.</summary>
    private void StopTakeByButton()
    {
        Recording = false;
        // The capture ends and the file is written before the board is silenced, so the take holds
        // everything played up to the press. A stopped panel would start a take on its toggle.
        if (basicAudio.isRecording) basicAudio.ListenerStartStop();
        Recimage.Picture = Black;
        _PauseLaunchpad_for_Rec();
        SBPMDegerleriniAyarla_KayitBasi();
        RECORD_PANEL_ON();
    }

    // A take still open when the scene ends (quit, window closed, signal, reload) is written the way its
    // button would write it, under the next record name, instead of being lost with the scene.
    partial void StopOpenCapture()
    {
        if (Recording || basicAudio.isRecording) StopTakeByButton();
    }

    /// <summary>Opens the post-recording panel; already open, it stays so.</summary>
    public void RECORD_PANEL_ON() => RecordPanelAnimator.SetBool(RecPanelParameter, true);

    /// <summary>Closes the post-recording panel, pauses its preview and resumes every active pattern.</summary>
    public void RECORD_PANEL_OFF()
    {
        RecordPanelAnimator.SetBool(RecPanelParameter, false);
        basicAudio.StopRecording();
        SBPMDegerleriniAyarla_KayitSonu();
    }

    /// <summary>Bound by the scene, if at all; does nothing.</summary>
    public void REKLAM_GOSTER()
    {
    }

    private PanelAnimator RecordPanelAnimator =>
        RecordObject.Get<PanelAnimator>() ?? throw new SceneContractException("\"RecordPanel\" carries no PanelAnimator.");
}
