using System.Globalization;

namespace Lumtrax.Controller;

// Pad presses: one-shot play, pause and resume of an active pattern, and opening the pad's
// sequencer panel in mixer mode.
public sealed partial class SequencerEngineScript
{
    /// <summary>The handler name a pad's button is bound to: "APlay1", "APlay2", "_APlay3" … "_APlay32".</summary>
    public static string PressHandlerName(int pad) =>
        (pad <= 2 ? "APlay" : "_APlay") + pad.ToString(CultureInfo.InvariantCulture);

    private void RegisterPadHandlers()
    {
        for (int n = 1; n <= PadCount; n++)
        {
            int pad = n;
            string number = pad.ToString(CultureInfo.InvariantCulture);
            Handler(PressHandlerName(pad), () => PadPressed(pad));
            Handler("PlayFunction" + number, () => PlayFunction(pad));
            Handler("StartSequencer" + number, () => StartSequencer(pad));
        }
        Handler(nameof(SequencerOpen), SequencerOpen);
    }

    /// <summary>A press on pad <paramref name="pad"/>.</summary>
    internal void PadPressed(int pad)
    {
        if (!MixerButtonBoolValue)
        {
            PlayFunction(pad);
            return;
        }
        if (!SequencerIsOn(pad))
        {
            CheckSequencerOpen(pad);
            // The ring runs while the panel is open, even with no step set. An inactive pad can still
            // have a ring from an earlier opening beside a lower pad's panel (the close checks only the
            // lowest); stopping it first keeps the pad to one chain, so no step sounds twice.
            if (!SEQUENCERAktifmi[pad])
            {
                StopCurrentCoroutine(pad);
                StartSequencer(pad);
            }
        }
        SequencerIsOn(pad) = true;
        infoTextObject.Hide();
        SequencerOpen();
    }

    private void PlayFunction(int pad)
    {
        if (!SEQUENCERAktifmi[pad])
        {
            PadSource[pad].Play();
            return;
        }
        if (Pause[pad])
        {
            // No play here: the ring's first set step sounds the pad again.
            Pause[pad] = false;
            Pauseicons[pad].Enabled = false;
            StartSequencer(pad);
        }
        else
        {
            Pause[pad] = true;
            Pauseicons[pad].Enabled = true;
            PadSource[pad].Pause();
            StopCurrentCoroutine(pad);
        }
    }

    /// <summary>Shows the sequencer panel.</summary>
    public void SequencerOpen()
    {
        CurrentSoundFilterValues(WhichSequenceFunction());
        MainAnimator.SetBool("Seqenceris", true);
    }
}
