using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Hosting;

/// <summary>A component the frame loop advances once a frame, after the later per-frame calls and before
/// the end-of-frame waits, in scene order. It reads the step of the clock it runs on: unscaled for what
/// must move while the time scale holds the game at 0 (panels), scaled for what the pause freezes.</summary>
public interface IFrameComponent
{
    bool IsActiveAndEnabled { get; }

    void AdvanceFrame(GameClock clock);
}
