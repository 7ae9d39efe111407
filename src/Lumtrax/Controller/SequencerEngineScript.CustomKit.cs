using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// The custom kit: 64 sample rows to preview and assign to pads, its player panel and the pad-choice
// overlay.
public sealed partial class SequencerEngineScript
{
    /// <summary>Sample-row tables: slots 1 … 64 are used, slot 0 and 65 … 96 never.</summary>
    public const int SampleSlots = 97;

    public readonly SceneObject[] SoundObject = new SceneObject[SampleSlots];
    public readonly Button[] SoundObjectA = new Button[SampleSlots];
    public readonly Button[] SoundObjectB = new Button[SampleSlots];
    public readonly Image[] SoundObjectImage = new Image[SampleSlots];
    public int ChoosenSample;
    public int PreviousLamp;
    public AudioClip? WhichClip;
    public AudioSource? CustomPlayer;
    public Button? CustomPlayButton;
    public Button? CustomStopButton;
    public Button? CustomResetButton;
    public SceneObject CustomPlayerPanel = null!;

    // The pad-choice overlay: assignment pad N with its mark, on while a sample is assigned to pad N.
    public SceneObject AssigmentPanel = null!;
    public readonly Button[] AssignmentPad = new Button[PadSlots];
    public readonly Image[] AssignButtonimages = new Image[PadSlots];

    // Given by the scene: the lamp of the sample row picked for preview.
    public Picture? DeepBlue;
}
