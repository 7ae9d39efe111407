using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// Hardware keys, the app pause, and the rate and quit dialogs they open.
public sealed partial class SequencerEngineScript
{
    /// <summary>The rate dialog's trigger that slides its second step in.</summary>
    public const string RateTrigger = "Rate2";

    /// <summary>Set to 1 once the user has answered the rate offer; written only.</summary>
    public const string RateOfferPreference = "RateOfferisDone";

    public const string StorePageLink = "market://details?id=com.Brennmoor.Lumtrax";

    public SceneObject RatePanel = null!;
    public PanelAnimator RatePanelAnimator = null!;
    public SceneObject QuitPanel = null!;

    private void RegisterKeyHandlers()
    {
        Handler(nameof(AAARateMyApp), AAARateMyApp);
        Handler(nameof(AAARateMyAppV2), AAARateMyAppV2);
        Handler(nameof(_RateRejected), _RateRejected);
        Handler(nameof(_RateStep2), _RateStep2);
        Handler(nameof(_ExitMe), _ExitMe);
        Handler(nameof(_ExitMeCancel), _ExitMeCancel);
    }

    protected override void Update()
    {
        HomeButton();
        BackPress();
    }

    // Held, not pressed: a pattern that plays the pad again in this frame is paused again in the next.
    private void HomeButton()
    {
        var keys = Engine.Keys;
        if (keys.IsHeld(HardwareKey.Menu) || keys.IsHeld(HardwareKey.Home)) StopAllPlayer();
    }

    private void BackPress()
    {
        if (Engine.Keys.WasPressed(HardwareKey.Back)) RatePanel.Show();
    }

    // Only the pad sounds: flags, icons and rings stay as they are, and nothing resumes them later.
    private void StopAllPlayer()
    {
        for (int n = 1; n <= PadCount; n++) PadSource[n].Pause();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StopAllPlayer();
    }

    public void AAARateMyApp() => Engine.Urls.Open(StorePageLink);

    public void AAARateMyAppV2()
    {
        Engine.Urls.Open(StorePageLink);
        Engine.Quit();
    }

    public void _RateRejected()
    {
        Engine.Preferences.SetInt(RateOfferPreference, 1);
        Engine.Quit();
    }

    public void _RateStep2()
    {
        Engine.Preferences.SetInt(RateOfferPreference, 1);
        RatePanelAnimator.SetTrigger(RateTrigger);
    }

    public void _ExitMe() => Engine.Quit();

    public void _ExitMeCancel() => QuitPanel.Hide();

    // The engine calls this before every end of the scene: a quit by the dialogs, the window's close, a
    // termination signal, a reload.
    protected override void OnSceneEnding() => BeforeSceneEnds();

    /// <summary>What every way out of the scene does first, so nothing the user made is lost: an open
    /// capture is stopped as its button would stop it, and the preferences reach their file.</summary>
    public void BeforeSceneEnds()
    {
        StopOpenCapture();
        Engine.Preferences.Flush();
    }

    /// <summary>The recorder's part supplies this: stop an open capture the normal way, so the take is
    /// written under the next record name. Until it does, the call compiles to nothing.</summary>
    partial void StopOpenCapture();
}
