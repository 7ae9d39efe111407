using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// The recorder: the record button, the post-recording panel and the thumbnail of a saved recording.
public sealed partial class SequencerEngineScript
{
    /// <summary>A recording is running.</summary>
    public bool Recording;

    /// <summary>The recorder panel behaviour on "SpecificToThisScene", when the scene gives it one.</summary>
    public Behaviour? basicAudio;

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

    /// <summary>Opens the post-recording panel.</summary>
    public void RECORD_PANEL_ON() => RecordObject.Require<PanelAnimator>().SetBool("RecPanelisActive", true);
}
