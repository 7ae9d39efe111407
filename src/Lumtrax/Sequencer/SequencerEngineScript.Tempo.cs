using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

// Per-pad tempo: the sequencer panel's minus and plus buttons, in steps of 10 beats per minute.
public sealed partial class SequencerEngineScript
{
    /// <summary>The tempo every pad receives at start-up; the scene may set another.</summary>
    public float DefaultBPMvalue = 140f;

    /// <summary>The sequencer panel's tempo text.</summary>
    public TextLabel BpmSequencerTv = null!;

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

    /// <summary>A sixteenth note at <paramref name="bpm"/>, in 32-bit floats.</summary>
    internal static float StepTimeOf(float bpm) => 60f / bpm * 0.25f;

    /// <summary>The tempo text: the float's shortest general form, so 140 shows as "140".</summary>
    internal static string TempoText(float bpm) => NumberText.Shortest(bpm);

    private void TempoChanged(int pad)
    {
        BpmSequencerTv.Text = TempoText(BPMSeq[pad]);
        // The start-up's formula, so every pad's step time comes out the same to the bit.
        SeqBeatTime[pad] = StepTimeOf(BPMSeq[pad]);
    }
}
