namespace Lumtrax.Controller;

// Per-pad tempo: the sequencer panel's minus and plus buttons, in steps of 10 beats per minute.
public sealed partial class SequencerEngineScript
{
    private void RegisterTempoHandlers()
    {
        Handler(nameof(_SBPMminesSequencer), _SBPMminesSequencer);
        Handler(nameof(_SBPMplusSequencer), _SBPMplusSequencer);
    }

    public void _SBPMminesSequencer()
    {
        int pad = OpenPad();
        if (pad != 0) BMPmines(pad);
    }

    public void _SBPMplusSequencer()
    {
        int pad = OpenPad();
        if (pad != 0) BMPplus(pad);
    }

    /// <summary>Lowers the pad's tempo by 10 when it stands at 20 or more, so it never reaches 0.</summary>
    public void BMPmines(int WhichPad)
    {
        if (BPMSeq[WhichPad] < 20) return;
        BPMSeq[WhichPad] -= 10;
        TempoChanged(WhichPad);
    }

    /// <summary>Raises the pad's tempo by 10 while it stands below 240.</summary>
    public void BMPplus(int WhichPad)
    {
        if (BPMSeq[WhichPad] >= 240) return;
        BPMSeq[WhichPad] += 10;
        TempoChanged(WhichPad);
    }

    private void TempoChanged(int pad)
    {
        BpmSequencerTv.Text = TempoText(BPMSeq[pad]);
        // The start-up's formula, so every pad's step time comes out the same to the bit.
        SeqBeatTime[pad] = StepTimeOf(BPMSeq[pad]);
    }
}
