// Namespaces follow folders (Lumtrax.Controller, Lumtrax.Sequencer, Lumtrax.StepClock, Lumtrax.Recorder,
// Lumtrax.Visualizer, Lumtrax.Board); the parts of this one partial class are the exception: they all declare
// Lumtrax.Controller, the namespace of this core file, from whichever subsystem's folder they sit in.
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

/// <summary>The main scene's controller, on the object "SequencerEngine". This core holds what every
/// subsystem shares: the per-pad and per-step tables, the step grid, the open flags and the open pad.
/// Each subsystem's part, in the folder of that subsystem, holds its own fields beside its handlers;
/// per-pad and per-step families are registered by name in loops.</summary>
/// <remarks>Per-pad tables have 33 slots (slot 0 unused), per-step tables 32 (slots 0 and 31 unused).
/// Scene references are null until start-up fills them.</remarks>
public sealed partial class SequencerEngineScript : Behaviour
{
    /// <summary>The object name by which other objects find the controller.</summary>
    public const string ObjectName = "SequencerEngine";

    public const int PadCount = 32;
    public const int StepCount = 30;
    public const int PadSlots = PadCount + 1;
    public const int StepSlots = 32;

    public SequencerEngineScript()
    {
        RegisterPadHandlers();
        RegisterStepHitHandlers();
        RegisterStepGridHandlers();
        RegisterStepTasks();
        RegisterMenuHandlers();
        RegisterTempoHandlers();
        RegisterEffectsHandlers();
        RegisterRecorderHandlers();
        RegisterGlobalPauseHandlers();
        RegisterSoundPackHandlers();
        RegisterCustomKitHandlers();
        RegisterKeyHandlers();
        RegisterRecordsHandlers();
    }

    // Per pad.
    public readonly Button[] PAD = new Button[PadSlots];
    public readonly AudioSource[] PadSource = new AudioSource[PadSlots];
    public readonly Image[] Pauseicons = new Image[PadSlots];
    public readonly bool[] Pause = new bool[PadSlots];
    public readonly bool[] SEQUENCERAktifmi = new bool[PadSlots];
    public readonly float[] BPMSeq = new float[PadSlots];
    public readonly float[] SeqBeatTime = new float[PadSlots];

    // Per step, shared by every pad.
    public readonly Button[] SequencerButton = new Button[StepSlots];
    public readonly Image[] SeqencerLED = new Image[StepSlots];

    /// <summary>The step grid, [pad, step].</summary>
    public readonly bool[,] SeqStep = new bool[35, 35];

    // Given by the scene: a lit and an idle step light, and the lamps of the custom kit's rows.
    public Picture? Green, Blue;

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
            default: throw new ArgumentOutOfRangeException(nameof(pad), pad, "Pads are numbered 1 … 32.");
        }
    }

    /// <summary>The lowest pad whose panel is open, or 0 for none.</summary>
    internal int OpenPad()
    {
        for (int pad = 1; pad <= PadCount; pad++)
            if (SequencerIsOn(pad)) return pad;
        return 0;
    }
}
