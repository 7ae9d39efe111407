using System.Globalization;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Controller;

// The step grid editor behind the sequencer panel: painting, the step toggle with the pattern icon,
// the close check, the close and the clear. Everything acts on the open pad, the lowest pad whose
// open flag is set, and does nothing when none is.
public sealed partial class SequencerEngineScript
{
    // Each pad's pattern icon, shown while the count of its set steps is above 0.
    public readonly Image[] Seqicon = new Image[PadSlots];
    public readonly int[] Seqiconint = new int[PadSlots];

    // Given by the scene: a set and an unset step button.
    public Picture? SeqPressed, SeqReleased;

    private void RegisterStepGridHandlers()
    {
        for (int k = 1; k <= StepCount; k++)
        {
            int step = k;
            Handler("_ButtonSeqBool" + step.ToString(CultureInfo.InvariantCulture), () => SeqButtonHelper(step));
        }
        Handler(nameof(AktifSequencerlarKontrolEdilsin), AktifSequencerlarKontrolEdilsin);
        Handler(nameof(SequencerClose), SequencerClose);
        Handler(nameof(SequencerisOnlarKapansin), SequencerisOnlarKapansin);
        Handler(nameof(_SSequencerClear), _SSequencerClear);
    }

    /// <summary>The sequencer panel's line that names the pad it edits; a scene may leave it out.</summary>
    public const string SequencerPadTextName = "SequencerPadTv";

    private TextLabel? _sequencerPadText;

    /// <summary>How the panel names the pad it edits.</summary>
    public static string PadTitle(int pad) => "Pad " + pad.ToString(CultureInfo.InvariantCulture);

    /// <summary>Paints the step buttons from pad <paramref name="WhichSequencer"/>'s row and shows its tempo and name.</summary>
    internal void CheckSequencerOpen(int WhichSequencer)
    {
        for (int k = 1; k <= StepCount; k++) ButtonPressed(SeqStep[WhichSequencer, k], SequencerButton[k]);
        BpmSequencerTv.Text = TempoText(BPMSeq[WhichSequencer]);
        _sequencerPadText ??= Scene.Find(SequencerPadTextName)?.Get<TextLabel>();
        if (_sequencerPadText is not null) _sequencerPadText.Text = PadTitle(WhichSequencer);
    }

    internal void ButtonPressed(bool CurrentSeqBool, Button CurrentBtn) =>
        CurrentBtn.Image!.Picture = CurrentSeqBool ? SeqPressed : SeqReleased;

    // Start-up step: each step button reaches the toggle once per press, with its own number.
    private void WireStepButtons()
    {
        for (int k = 1; k <= StepCount; k++)
        {
            int step = k;
            SequencerButton[k].OnClick.AddListener(() => SeqButtonHelper(step));
        }
    }

    /// <summary>Step toggle of the open pad. A running ring hears the change when it next reaches the step.</summary>
    internal void SeqButtonHelper(int WhichStep)
    {
        int pad = OpenPad();
        if (pad == 0) return;
        SeqStep[pad, WhichStep] = !SeqStep[pad, WhichStep];
        if (SeqStep[pad, WhichStep]) SeqiconDrawer(pad);
        else SeqiconEraser(pad);
        ButtonPressed(SeqStep[pad, WhichStep], SequencerButton[WhichStep]);
    }

    private void SeqiconDrawer(int WhichSequence)
    {
        Seqiconint[WhichSequence] += 1;
        if (Seqiconint[WhichSequence] >= 1) Seqicon[WhichSequence].Enabled = true;
    }

    private void SeqiconEraser(int WhichSequence)
    {
        Seqiconint[WhichSequence] -= 1;
        if (Seqiconint[WhichSequence] <= 0)
        {
            Seqicon[WhichSequence].Enabled = false;
            Seqiconint[WhichSequence] = 0;
        }
    }

    /// <summary>Close check of the open pad: active with any step set, else inactive with its ring stopped.</summary>
    public void AktifSequencerlarKontrolEdilsin()
    {
        int pad = OpenPad();
        if (pad != 0) CheckSequencer(pad);
    }

    private void CheckSequencer(int CurrentSequencer)
    {
        for (int k = 1; k <= StepCount; k++)
        {
            if (!SeqStep[CurrentSequencer, k]) continue;
            SEQUENCERAktifmi[CurrentSequencer] = true;
            return;
        }
        SEQUENCERAktifmi[CurrentSequencer] = false;
        StopCurrentCoroutine(CurrentSequencer);
    }

    /// <summary>Hides the sequencer panel and the hint and leaves mixer mode.</summary>
    public void SequencerClose()
    {
        MainAnimator.SetBool("Seqenceris", false);
        infoTextObject.Hide();
        MixerButtonBoolValue = false;
        MixerButtonGlow.Enabled = false;
    }

    public void SequencerisOnlarKapansin()
    {
        for (int pad = 1; pad <= PadCount; pad++) SequencerIsOn(pad) = false;
    }

    /// <summary>Clear button: empties the open pad's row and its pause state; the ring is left to the close check.</summary>
    public void _SSequencerClear()
    {
        int pad = OpenPad();
        if (pad != 0) ClearHelper(pad);
    }

    private void ClearHelper(int WhichSequence)
    {
        Pause[WhichSequence] = false;
        Pauseicons[WhichSequence].Enabled = false;
        Seqiconint[WhichSequence] = 0;
        SeqiconEraser(WhichSequence);
        for (int k = 1; k <= StepCount; k++)
        {
            SeqStep[WhichSequence, k] = false;
            ButtonPressed(false, SequencerButton[k]);
        }
    }
}
