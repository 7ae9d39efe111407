using System.Globalization;
using Lumtrax.Platform.Tasks;

namespace Lumtrax.Controller;

// The step rings: per pad, 30 step tasks that start one another 1 → 2 → … → 30 → 1. A ring runs
// exactly while one of its tasks is pending; the pending task's name is the ring's position. A ring is
// started (StartSequencer) and stopped (StopCurrentCoroutine) here and nowhere else.
public sealed partial class SequencerEngineScript
{
    private static readonly string[,] StepTaskNames = BuildStepTaskNames();

    /// <summary>"Sequencer" + pad + "Beat" + step, the handle a step task is started and stopped by.</summary>
    public static string StepTaskName(int pad, int step) => StepTaskNames[pad, step];

    private static string[,] BuildStepTaskNames()
    {
        var names = new string[PadSlots, StepCount + 1];
        for (int pad = 1; pad <= PadCount; pad++)
            for (int step = 1; step <= StepCount; step++)
                names[pad, step] = "Sequencer" + pad.ToString(CultureInfo.InvariantCulture)
                    + "Beat" + step.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    private void RegisterStepTasks()
    {
        for (int pad = 1; pad <= PadCount; pad++)
            for (int step = 1; step <= StepCount; step++)
            {
                int n = pad, k = step;
                // The step time is read as the wait begins; cell and open flag as the step fires.
                TaskName(StepTaskName(n, k), () => Wait.Seconds(SeqBeatTime[n]), () => StepFires(n, k));
            }
    }

    private void StepFires(int pad, int step)
    {
        if (SeqStep[pad, step]) ButtonEffect(pad);
        StartCoroutine(StepTaskName(pad, step == StepCount ? 1 : step + 1));
        if (SequencerIsOn(pad)) LightFunction(pad, step);
    }

    /// <summary>Starts pad <paramref name="pad"/>'s ring at step 1; step 1 fires one step time later.</summary>
    public void StartSequencer(int pad)
    {
        StartCoroutine(StepTaskName(pad, 1));
        if (SequencerIsOn(pad)) LightFunction(pad, 1);
    }

    /// <summary>Starts the ring of pad <paramref name="Crnt_Seq"/>; a number that is no pad does nothing.</summary>
    public void Start_Sequencer(int Crnt_Seq)
    {
        if (Crnt_Seq is >= 1 and <= PadCount) StartSequencer(Crnt_Seq);
    }

    /// <summary>Stops pad <paramref name="pad"/>'s ring: every pending step task of the pad, however many chains run.</summary>
    public void StopCurrentCoroutine(int pad)
    {
        for (int step = 1; step <= StepCount; step++) StopCoroutine(StepTaskName(pad, step));
    }
}
