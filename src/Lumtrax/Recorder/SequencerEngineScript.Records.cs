using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// The records list: its panel, its rows and the player that plays a record.
public sealed partial class SequencerEngineScript
{
    /// <summary>Keep the records list scrolled to its top.</summary>
    public bool Record_list_Top;

    /// <summary>"RECORD_PANEL", the records list panel.</summary>
    public SceneObject RecordObject2 = null!;

    /// <summary>The player of the records list, stopped when the records menu closes.</summary>
    public AudioSource? RecPlayer;

    // Given by the scene: the parent of the list's rows and the row template.
    public SceneObject? RECORD_PANEL;
    public SceneObject? Recording_Object;
}
