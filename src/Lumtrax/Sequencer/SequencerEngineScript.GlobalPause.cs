using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

// The global pause of the whole board, by the pause button: the time scale goes to 0, so every ring,
// light, flash and timer waiting on scaled time stands still where it is, while sound, presses and the
// recorder's capture go on.
public sealed partial class SequencerEngineScript
{
    /// <summary>Toggle counter of the global pause (odd = not paused).</summary>
    public int Pauseint = 1;

    public Image PauseButtonGlow = null!;

    /// <summary>The global pause is on.</summary>
    public bool GlobalPauseOn => Pauseint % 2 == 0;

    private void RegisterGlobalPauseHandlers() => Handler(nameof(_PauseLaunchpad), _PauseLaunchpad);

    /// <summary>The pause button: pauses the board, or lets it go on from where it stood. Sounds the pause
    /// silenced stay silent until their pads are played again.</summary>
    public void _PauseLaunchpad()
    {
        Pauseint += 1;
        if (GlobalPauseOn)
        {
            PauseButtonGlow.Enabled = true;
            Engine.Clock.TimeScale = 0;
            PausePlayingPads();
        }
        else
        {
            Engine.Clock.TimeScale = 1;
            PauseButtonGlow.Enabled = false;
        }
    }

    // The time scale outlives the scene: a reload during the pause would leave the new board frozen
    // with its pause button showing it as running.
    protected override void OnDestroyed()
    {
        if (GlobalPauseOn) Engine.Clock.TimeScale = 1;
    }
}
