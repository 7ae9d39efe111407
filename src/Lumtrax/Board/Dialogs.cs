/*
 * Builds three pieces on the canvas: a two-step rate dialog, a quit confirmation and a bar along
 * the bottom edge. Dialog gives both dialogs the same centred frame, and MainScene.Build calls
 * Build last, so these pieces are drawn over the rest of the board. Presses go by name to the
 * controller, and the second rate step waits below the canvas until the rate trigger slides it
 * over the first.
 */
using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>Panels over the board: the rate and quit dialogs and the ad panel. The dialogs' buttons call
/// the controller's handlers by name.</summary>
internal static class Dialogs
{
    /// <summary>
    /// On the 1280 × 720 canvas the dialog lands at x = (1280 - 520) / 2 = 380 and y = (720 - 280)
    /// / 2 = 220.
    /// </summary>
    private const float DialogW = 520;
    private const float DialogH = 280;
    private const float DialogX = (MainScene.Width - DialogW) / 2;
    private const float DialogY = (MainScene.Height - DialogH) / 2;
    // Far enough down to be off the canvas from any dialog position.
    private const float HiddenBelow = MainScene.Height + 40;

    public static void Build(SceneObject canvas, SequencerEngineScript controller)
    {
        RatePanel(canvas, controller);

        var quit = Dialog(canvas, "QuitPanel");
        Ui.Label(quit, "QuitText", 0, 40, DialogW, 60, "Quit Lumtrax?", 24, Colors.Text);
        MainScene.Bind(Ui.Button(quit, "QuitYesButton", 60, 180, 180, 56, Pictures.Flat, "Quit"),
            controller, nameof(SequencerEngineScript._ExitMe));
        // Starting at 520 - 240 = 280, the 180-wide button ends at 460, which leaves the same 60
        // margin as its partner has on the left.
        MainScene.Bind(Ui.Button(quit, "QuitNoButton", DialogW - 240, 180, 180, 56, Pictures.Flat, "Cancel"),
            controller, nameof(SequencerEngineScript._ExitMeCancel));

        var ad = Ui.Rect(canvas, "AdPanel", 0, MainScene.Height - 60, MainScene.Width, 60);
        Ui.Picture(ad, Pictures.Bar);
    }

    private static SceneObject Dialog(SceneObject canvas, string name)
    {
        var dialog = Ui.Rect(canvas, name, DialogX, DialogY, DialogW, DialogH);
        Ui.Picture(dialog, Pictures.Panel);
        return dialog;
    }

    // The Back key's dialog, the way out: the offer, then (on the trigger) the store step sliding in over it.
    // Every answer but a plain "Rate" leaves the app.
    private static void RatePanel(SceneObject canvas, SequencerEngineScript controller)
    {
        var rate = Dialog(canvas, "RatePanel");
        var animator = rate.Add(new PanelAnimator());
        animator.AddTrigger(SequencerEngineScript.RateTrigger);

        // Added before the second step, so that step's opaque panel covers this one when it
        // arrives.
        var first = Ui.Fill(rate, "RateStep1");
        Ui.Label(first, "RateText", 0, 40, DialogW, 60, "Enjoying Lumtrax?", 24, Colors.Text);
        Ui.Label(first, "RateSubText", 0, 100, DialogW, 40, "Tell us before you go.", 16, Colors.Text);
        MainScene.Bind(Ui.Button(first, "RateYesButton", 60, 180, 180, 56, Pictures.Flat, "Yes"),
            controller, nameof(SequencerEngineScript._RateStep2));
        MainScene.Bind(Ui.Button(first, "RateNoButton", DialogW - 240, 180, 180, 56, Pictures.Flat, "No, quit"),
            controller, nameof(SequencerEngineScript._RateRejected));

        // Three buttons and four equal gaps fill the width: gap = (520 - 420) / 4 = 25, so the
        // buttons start at 25, 190 and 355.
        const float w = 140, gap = (DialogW - 3 * w) / 4;
        var second = Ui.Rect(rate, "RateStep2", 0, HiddenBelow, DialogW, DialogH);
        Ui.Picture(second, Pictures.Panel);
        Ui.Label(second, "Rate2Text", 0, 40, DialogW, 60, "Would you rate it on the store?", 24, Colors.Text);
        MainScene.Bind(Ui.Button(second, "RateGoButton", gap, 180, w, 56, Pictures.Flat, "Rate"),
            controller, nameof(SequencerEngineScript.AAARateMyApp));
        MainScene.Bind(Ui.Button(second, "RateAndQuitButton", 2 * gap + w, 180, w, 56, Pictures.Flat, "Rate and quit"),
            controller, nameof(SequencerEngineScript.AAARateMyAppV2));
        MainScene.Bind(Ui.Button(second, "RateQuitButton", 3 * gap + 2 * w, 180, w, 56, Pictures.Flat, "Quit"),
            controller, nameof(SequencerEngineScript._ExitMe));
        // Positions are relative to the dialog: 760 here is 220 + 760 = 980 on the canvas, and
        // zero lies exactly over the first step. The start repeats the position the rect was made
        // with, so change both together.
        animator.BindTriggerSlide(SequencerEngineScript.RateTrigger, second.Require<LayoutRect>(), new Vector2(0, HiddenBelow), Vector2.Zero);
    }
}
