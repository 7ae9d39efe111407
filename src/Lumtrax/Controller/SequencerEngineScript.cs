using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

/// <summary>The main scene's controller, on the object "SequencerEngine". Its parts sit in the folder of
/// the subsystem they belong to; per-pad and per-step families are registered by name in loops.</summary>
public sealed partial class SequencerEngineScript : Behaviour
{
    /// <summary>The object name by which other objects find the controller.</summary>
    public const string ObjectName = "SequencerEngine";

    public SequencerEngineScript()
    {
        RegisterPadHandlers();
        RegisterStepHitHandlers();
        RegisterStepGridHandlers();
        RegisterStepTasks();
        RegisterMenuHandlers();
        RegisterTempoHandlers();
        RegisterEffectsHandlers();
    }
}
