namespace Lumtrax.Controller;

// Around a recording: at its stop the board falls silent and every active pattern is suspended; when the
// post-recording panel closes, every active pattern starts again from step 1 with one hit at once.
public sealed partial class SequencerEngineScript
{
    /// <summary>Pauses every pad sound that is playing; nothing else changes and the rings go on.</summary>
    public void _PauseLaunchpad_for_Rec() => PausePlayingPads();

    /// <summary>Suspends every active pattern: paused with its icon, its sound paused, its ring stopped.</summary>
    public void SBPMDegerleriniAyarla_KayitBasi()
    {
        for (int pad = 1; pad <= PadCount; pad++)
        {
            if (!SEQUENCERAktifmi[pad]) continue;
            Pause[pad] = true;
            Pauseicons[pad].Enabled = true;
            PadSource[pad].Pause();
            StopCurrentCoroutine(pad);
        }
    }

    /// <summary>Recomputes every step time and resumes every active pattern, also one the user had paused:
    /// the pad sounds once at once and its ring starts again at step 1.</summary>
    public void SBPMDegerleriniAyarla_KayitSonu()
    {
        for (int pad = 1; pad <= PadCount; pad++)
        {
            SeqBeatTime[pad] = StepTimeOf(BPMSeq[pad]);
            if (!SEQUENCERAktifmi[pad]) continue;
            Pause[pad] = false;
            Pauseicons[pad].Enabled = false;
            PadSource[pad].Play();
            // A press on the paused pad may have restarted its ring while the panel was open: without this
            // stop a second chain would start beside it and every step would sound twice.
            StopCurrentCoroutine(pad);
            Start_Sequencer(pad);
        }
    }

    private void PausePlayingPads()
    {
        for (int pad = 1; pad <= PadCount; pad++)
            if (PadSource[pad].IsPlaying) PadSource[pad].Pause();
    }
}
