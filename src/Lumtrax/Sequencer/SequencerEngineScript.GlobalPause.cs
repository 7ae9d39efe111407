using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

// The global pause of every pattern, by the pause button.
public sealed partial class SequencerEngineScript
{
    /// <summary>Toggle counter of the global pause (odd = not paused).</summary>
    public int Pauseint = 1;

    public Image PauseButtonGlow = null!;
}
