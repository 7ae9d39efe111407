namespace Lumtrax.Desktop.Input;

/// <summary>Turns the window's minimised and focus states into app-pause changes: paused while minimised
/// or in the background, resumed when it comes back. Reports only changes.</summary>
internal sealed class AppPauseWatch
{
    public bool Paused { get; private set; }

    /// <summary>The new pause state when it changed in this frame, else null.</summary>
    public bool? Update(bool minimised, bool focused)
    {
        bool paused = minimised || !focused;
        if (paused == Paused) return null;
        Paused = paused;
        return paused;
    }
}
