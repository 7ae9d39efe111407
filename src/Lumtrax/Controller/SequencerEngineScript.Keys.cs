using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// Hardware keys, the app pause, and the rate and quit dialogs they open.
public sealed partial class SequencerEngineScript
{
    /// <summary>The rate dialog's trigger that slides its second step in.</summary>
    public const string RateTrigger = "Rate2";

    public SceneObject RatePanel = null!;
    public PanelAnimator RatePanelAnimator = null!;
    public SceneObject QuitPanel = null!;
}
