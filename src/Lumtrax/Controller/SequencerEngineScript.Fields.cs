/*
 * Holds the shared state that the controller's press, menu, key and sound-pack methods work on:
 * tables indexed by pad or step number, panel-open flags, menu counters and references to scene
 * objects. Start-up must fill the references before any handler runs. A pad press then reads the
 * mixer mode, the pad's open flag and its pattern flag to choose between a one-shot, a pause
 * toggle and opening the panel. The one method turns a pad number into a reference to that pad's
 * open flag, so callers read and write the flag through the same call.
 */
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// The controller's state. Per-pad tables have 33 slots (slot 0 unused), per-step tables 32 (slots 0
// and 31 unused). Scene references are null until start-up fills them.
public sealed partial class SequencerEngineScript
{
    /// <summary>
    /// The highest pad number, not a last index plus one: loops over pads run from 1 to PadCount
    /// inclusive.
    /// </summary>
    public const int PadCount = 32;
    public const int StepCount = 30;
    /// <summary>
    /// One slot more than there are pads, so a pad's number is its index with no subtraction: pad
    /// 32 uses slot 32 of 33.
    /// </summary>
    public const int PadSlots = PadCount + 1;
    public const int StepSlots = 32;
    /// <summary>
    /// Sizes the four SoundObject tables alike, so an index from 0 to 96 is valid in each of them.
    /// </summary>
    public const int SampleSlots = 97;

    // Per pad.
    public readonly Button[] PAD = new Button[PadSlots];
    /// <summary>
    /// Readonly fixes the array, not its slots, which start-up fills. Loops must start at 1,
    /// because slot 0 stays null and a call on it would throw. PlayFunction plays and pauses these
    /// sources, GivePad changes their clips, and StopAllPlayer pauses them without touching the
    /// Pause flags.
    /// </summary>
    public readonly AudioSource[] PadSource = new AudioSource[PadSlots];
    public readonly AudioLowPassFilter[] LowPass = new AudioLowPassFilter[PadSlots];
    public readonly AudioHighPassFilter[] HighPass = new AudioHighPassFilter[PadSlots];
    public readonly AudioEchoFilter[] Echo = new AudioEchoFilter[PadSlots];
    public readonly AudioDistortionFilter[] Distortion = new AudioDistortionFilter[PadSlots];
    public readonly AudioChorusFilter[] Chorus = new AudioChorusFilter[PadSlots];
    public readonly AudioReverbFilter[] ReverbZone = new AudioReverbFilter[PadSlots];
    /// <summary>
    /// Shows what Pause holds for the same pad; PlayFunction changes the two together, so code that
    /// sets one must set the other.
    /// </summary>
    public readonly Image[] Pauseicons = new Image[PadSlots];
    public readonly Image[] Seqicon = new Image[PadSlots];
    public readonly int[] Seqiconint = new int[PadSlots];
    /// <summary>
    /// Counts only while SEQUENCERAktifmi is true for the pad, since PlayFunction tests that first.
    /// Setting it goes with pausing the source and stopping the pad's coroutine; clearing it goes
    /// with StartSequencer, which brings the sound back at the next set step.
    /// </summary>
    public readonly bool[] Pause = new bool[PadSlots];
    /// <summary>
    /// Decides what a press outside mixer mode does: false plays the pad once, true pauses or
    /// resumes its pattern. In mixer mode, false makes PadPressed stop any leftover ring and start
    /// a new one when the panel opens.
    /// </summary>
    public readonly bool[] SEQUENCERAktifmi = new bool[PadSlots];
    public readonly float[] BPMSeq = new float[PadSlots];
    public readonly float[] SeqBeatTime = new float[PadSlots];
    public readonly Button[] AssignmentPad = new Button[PadSlots];
    public readonly Image[] AssignButtonimages = new Image[PadSlots];

    // Per step, shared by every pad.
    public readonly Button[] SequencerButton = new Button[StepSlots];
    public readonly Image[] SeqencerLED = new Image[StepSlots];

    /// <summary>The step grid, [pad, step].</summary>
    public readonly bool[,] SeqStep = new bool[35, 35];

    // Open flags: whose sequencer panel is shown. Code goes through SequencerIsOn(pad).
    public bool SEQUENCER1isOn;
    public bool SEQUENCER2isOn;
    public bool SEQUENCER3isOn;
    public bool SEQUENCER4isOn;
    public bool SEQUENCER5isOn;
    public bool SEQUENCER6isOn;
    public bool SEQUENCER7isOn;
    public bool SEQUENCER8isOn;
    public bool SEQUENCER9isOn;
    public bool SEQUENCER10isOn;
    public bool SEQUENCER11isOn;
    public bool SEQUENCER12isOn;
    public bool SEQUENCER13isOn;
    public bool SEQUENCER14isOn;
    public bool SEQUENCER15isOn;
    public bool SEQUENCER16isOn;
    public bool SEQUENCER17isOn;
    public bool SEQUENCER18isOn;
    public bool SEQUENCER19isOn;
    public bool SEQUENCER20isOn;
    public bool SEQUENCER21isOn;
    public bool SEQUENCER22isOn;
    public bool SEQUENCER23isOn;
    public bool SEQUENCER24isOn;
    public bool SEQUENCER25isOn;
    public bool SEQUENCER26isOn;
    public bool SEQUENCER27isOn;
    public bool SEQUENCER28isOn;
    public bool SEQUENCER29isOn;
    public bool SEQUENCER30isOn;
    public bool SEQUENCER31isOn;
    public bool SEQUENCER32isOn;

    /// <summary>The open flag of <paramref name="pad"/> (1 … 32).</summary>
    internal ref bool SequencerIsOn(int pad)
    {
        // Returning by reference lets SequencerIsOn(5) = true write SEQUENCER5isOn itself; copying
        // the result into an ordinary local would lose that link. The flags are separate fields
        // and cannot be indexed, so another pad would need a field and a case here as well as a
        // higher PadCount.
        switch (pad)
        {
            case 1: return ref SEQUENCER1isOn;
            case 2: return ref SEQUENCER2isOn;
            case 3: return ref SEQUENCER3isOn;
            case 4: return ref SEQUENCER4isOn;
            case 5: return ref SEQUENCER5isOn;
            case 6: return ref SEQUENCER6isOn;
            case 7: return ref SEQUENCER7isOn;
            case 8: return ref SEQUENCER8isOn;
            case 9: return ref SEQUENCER9isOn;
            case 10: return ref SEQUENCER10isOn;
            case 11: return ref SEQUENCER11isOn;
            case 12: return ref SEQUENCER12isOn;
            case 13: return ref SEQUENCER13isOn;
            case 14: return ref SEQUENCER14isOn;
            case 15: return ref SEQUENCER15isOn;
            case 16: return ref SEQUENCER16isOn;
            case 17: return ref SEQUENCER17isOn;
            case 18: return ref SEQUENCER18isOn;
            case 19: return ref SEQUENCER19isOn;
            case 20: return ref SEQUENCER20isOn;
            case 21: return ref SEQUENCER21isOn;
            case 22: return ref SEQUENCER22isOn;
            case 23: return ref SEQUENCER23isOn;
            case 24: return ref SEQUENCER24isOn;
            case 25: return ref SEQUENCER25isOn;
            case 26: return ref SEQUENCER26isOn;
            case 27: return ref SEQUENCER27isOn;
            case 28: return ref SEQUENCER28isOn;
            case 29: return ref SEQUENCER29isOn;
            case 30: return ref SEQUENCER30isOn;
            case 31: return ref SEQUENCER31isOn;
            case 32: return ref SEQUENCER32isOn;
            // Pad 0 ends up here although the tables have a slot 0, and so does 33. A caller
            // holding a pad number that may be 0 for "none" must test it first, as
            // _MixerButtonFunction does with OpenPad.
            default: throw new ArgumentOutOfRangeException(nameof(pad), pad, "Pads are numbered 1 … 32.");
        }
    }

    // Mode, toggle counters (odd = closed) and the start-up tempo.
    public bool MixerButtonBoolValue;
    /// <summary>
    /// Starts at 1, so the first press makes it 2 and opens the menu, and the second makes it 3 and
    /// closes it. While the sequencer panel is open the press returns before counting, which keeps
    /// the counter in step with the animator.
    /// </summary>
    public int MainMenuAcKapa = 1;
    public int SettingMenuAcKapa = 1;
    public int RecMenuAcKapa = 1;
    /// <summary>
    /// Set back to 1 by BacktoTheMainScreen and AnimHelper, which close the menu without a press.
    /// Left at 2, the next press would make it 3 and close a menu that is already closed.
    /// </summary>
    public int SoundPackAcKapa = 1;
    /// <summary>
    /// Turning even also starts AnimHelper, which closes the sound-pack menu 0.1 scaled seconds
    /// later; turning odd stops CustomPlayer.
    /// </summary>
    public int CustomMenuAcKapa = 1;
    public int AssignMenuAcKapa = 1;
    public int Pauseint = 1;
    public float DefaultBPMvalue = 140f;

    // Sound packs and custom kit.
    public AudioClip? SoundSample1;
    /// <summary>
    /// The sample fields are filled at once by LoadSoundPackClips and reach the pads a frame later
    /// through AttachSoundClipstoSources. A second load within that frame overwrites them, so both
    /// attachments then give out the later pack.
    /// </summary>
    public AudioClip? SoundSample2;
    public AudioClip? SoundSample3;
    public AudioClip? SoundSample4;
    public AudioClip? SoundSample5;
    public AudioClip? SoundSample6;
    public AudioClip? SoundSample7;
    public AudioClip? SoundSample8;
    public AudioClip? SoundSample9;
    public AudioClip? SoundSample10;
    public AudioClip? SoundSample11;
    public AudioClip? SoundSample12;
    public AudioClip? SoundSample13;
    public AudioClip? SoundSample14;
    public AudioClip? SoundSample15;
    public AudioClip? SoundSample16;
    public AudioClip? SoundSample17;
    public AudioClip? SoundSample18;
    public AudioClip? SoundSample19;
    public AudioClip? SoundSample20;
    public AudioClip? SoundSample21;
    public AudioClip? SoundSample22;
    public AudioClip? SoundSample23;
    public AudioClip? SoundSample24;
    public AudioClip? SoundSample25;
    public AudioClip? SoundSample26;
    public AudioClip? SoundSample27;
    public AudioClip? SoundSample28;
    public AudioClip? SoundSample29;
    public AudioClip? SoundSample30;
    public AudioClip? SoundSample31;
    public AudioClip? SoundSample32;
    /// <summary>
    /// Null until installSounPackPanelElements finds the three buttons and adds their click
    /// listeners.
    /// </summary>
    public Button? SoundPack1;
    public Button? SoundPack2;
    public Button? SoundPack3;
    public readonly SceneObject[] SoundObject = new SceneObject[SampleSlots];
    public readonly Button[] SoundObjectA = new Button[SampleSlots];
    public readonly Button[] SoundObjectB = new Button[SampleSlots];
    public readonly Image[] SoundObjectImage = new Image[SampleSlots];
    public int ChoosenSample;
    public int PreviousLamp;
    public AudioClip? WhichClip;
    public AudioSource? CustomPlayer;
    /// <summary>
    /// _RecMenu stops this on closing without a null check, so start-up must have set it by then.
    /// </summary>
    public AudioSource? RecPlayer;
    public Button? CustomPlayButton;
    public Button? CustomStopButton;
    public Button? CustomResetButton;

    // Scene references found at start-up.
    public SceneObject MainCamera = null!;
    /// <summary>
    /// The null! initialisers only quiet the compiler; using such a field before start-up has set
    /// it throws a NullReferenceException.
    /// </summary>
    public SceneObject AssigmentPanel = null!;
    public SceneObject CustomPlayerPanel = null!;
    /// <summary>The recorder panel behaviour on "SpecificToThisScene", when the scene gives it one.</summary>
    public Behaviour? basicAudio;
    public SceneObject RecordObject = null!;
    public SceneObject RecordObject2 = null!;
    /// <summary>
    /// Also serves as a record of what is open: _MainMenuOpen reads "Seqenceris" back from it to
    /// ignore presses under the sequencer panel.
    /// </summary>
    public PanelAnimator MainAnimator = null!;
    public SceneObject RatePanel = null!;
    /// <summary>
    /// _RateStep2 stores the rate preference before firing this animator's trigger, so the answer
    /// is recorded even if the user goes no further.
    /// </summary>
    public PanelAnimator RatePanelAnimator = null!;
    public SceneObject QuitPanel = null!;
    /// <summary>
    /// Mixer mode and the assignment menu share this one line, so hiding it for one hides it for
    /// the other. PadPressed also hides it once a pad has been chosen.
    /// </summary>
    public SceneObject infoTextObject = null!;
    public TextLabel infoText = null!;
    public Image MenuButtonGlow = null!;
    public Image PauseButtonGlow = null!;
    /// <summary>
    /// Follows MixerButtonBoolValue; _MixerButtonFunction sets both in the same step.
    /// </summary>
    public Image MixerButtonGlow = null!;
    public Image Recimage = null!;
    public TextLabel BpmSequencerTv = null!;
    public ScrollView SoundFiltersAndFxV2 = null!;

    // Effects panel controls.
    public Slider AudioVolumeSlider = null!;
    /// <summary>
    /// The effects controls exist once, while the filters are kept per pad. SequencerOpen therefore
    /// calls CurrentSoundFilterValues for the pad WhichSequenceFunction returns before it slides
    /// the panel in.
    /// </summary>
    public Slider PitchSlider = null!;
    public Slider StereoPanSlider = null!;
    public Slider LPCutOffSlider = null!;
    public Slider LPResonanceSlider = null!;
    public Slider HPCutOffSlider = null!;
    public Slider HPResonanceSlider = null!;
    public Slider EchoDelaySlider = null!;
    public Slider EchoDecayRatioSlider = null!;
    public Slider EchoWetMixSlider = null!;
    public Slider EchoDryMixSlider = null!;
    public Slider DistortionSlider = null!;
    public Slider ChorusDryMixSlider = null!;
    public Slider ChorusWetMix1Slider = null!;
    public Slider ChorusWetMix2Slider = null!;
    public Slider ChorusWetMix3Slider = null!;
    public Slider ChorusDelaySlider = null!;
    public Slider ChorusRateSlider = null!;
    public Slider ChorusDepthSlider = null!;
    public Slider ReverbSlider = null!;
    public TextLabel AudioVolumeTv = null!;
    public TextLabel PitchTv = null!;
    public TextLabel StereoPanTv = null!;
    public TextLabel LPCutOffTv = null!;
    public TextLabel LPResonanceTv = null!;
    public TextLabel HPCutOffTv = null!;
    public TextLabel HPResonanceTv = null!;
    public TextLabel EchoDelayTv = null!;
    public TextLabel EchoDecayRatioTv = null!;
    public TextLabel EchoWetMixTv = null!;
    public TextLabel EchoDryMixTv = null!;
    public TextLabel DistortionTv = null!;
    public TextLabel ChorusDryMixTv = null!;
    public TextLabel ChorusWetMix1Tv = null!;
    public TextLabel ChorusWetMix2Tv = null!;
    public TextLabel ChorusWetMix3Tv = null!;
    public TextLabel ChorusDelayTv = null!;
    public TextLabel ChorusRateTv = null!;
    public TextLabel ChorusDepthTv = null!;
    public TextLabel ReverbTv = null!;
    public TextLabel LPButtonOnTv = null!;
    public TextLabel HPButtonOnTv = null!;
    public TextLabel EchoButtonOnTv = null!;
    public TextLabel DistortionButtonOnTv = null!;
    public TextLabel ChorusButtonOnTv = null!;
    public TextLabel ReverbButtonOnTv = null!;
    public Image MixerButtonGlowLP = null!;
    public Image MixerButtonGlowHP = null!;
    public Image MixerButtonGlowEcho = null!;
    public Image MixerButtonGlowDistortion = null!;
    public Image MixerButtonGlowChorus = null!;
    public Image MixerButtonGlowReverb = null!;
    public Button LPButtonON = null!;
    public Button HPButtonON = null!;
    public Color OnColor;
    public Color OffColor;

    // Recorder and records.
    public bool Recording;
    public bool Record_list_Top;
    public string? TEXTURE_NAME;
    public Texture? load_s01_texture;

    // Given by the scene.
    public Picture? Green, Blue, DeepBlue, Black, Red, SeqPressed, SeqReleased, Pad, PadPrsd;
    /// <summary>
    /// Declared nullable, unlike the references above, so the compiler warns where one is used
    /// without a null check.
    /// </summary>
    public TextureImage? Rawimage;
    public SceneObject? RECORD_PANEL;
    public SceneObject? Recording_Object;
}
