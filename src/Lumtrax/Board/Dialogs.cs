using System.Numerics;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>Panels over the board: the rate and quit dialogs and the ad panel.</summary>
internal static class Dialogs
{
    private const float DialogW = 520;
    private const float DialogH = 280;
    private const float DialogX = (MainScene.Width - DialogW) / 2;
    private const float DialogY = (MainScene.Height - DialogH) / 2;
    // Far enough down to be off the canvas from any dialog position.
    private const float HiddenBelow = MainScene.Height + 40;

    public static void Build(SceneObject canvas)
    {
        RatePanel(canvas);

        var quit = Dialog(canvas, "QuitPanel");
        Ui.Label(quit, "QuitText", 0, 40, DialogW, 60, "Quit Lumtrax?", 24, Colors.Text);
        Ui.Button(quit, "QuitYesButton", 60, 180, 180, 56, Pictures.Flat, "Quit");
        Ui.Button(quit, "QuitNoButton", DialogW - 240, 180, 180, 56, Pictures.Flat, "Cancel");

        var ad = Ui.Rect(canvas, "AdPanel", 0, MainScene.Height - 60, MainScene.Width, 60);
        Ui.Picture(ad, Pictures.Bar);
    }

    private static SceneObject Dialog(SceneObject canvas, string name)
    {
        var dialog = Ui.Rect(canvas, name, DialogX, DialogY, DialogW, DialogH);
        Ui.Picture(dialog, Pictures.Panel);
        return dialog;
    }

    // Two steps: the offer, then (on the trigger) the thank-you step sliding in over it.
    private static void RatePanel(SceneObject canvas)
    {
        var rate = Dialog(canvas, "RatePanel");
        var animator = rate.Add(new PanelAnimator());
        animator.AddTrigger("Rate2");

        var first = Ui.Fill(rate, "RateStep1");
        Ui.Label(first, "RateText", 0, 40, DialogW, 60, "Enjoying Lumtrax?", 24, Colors.Text);
        Ui.Button(first, "RateYesButton", 60, 180, 180, 56, Pictures.Flat, "Yes");
        Ui.Button(first, "RateNoButton", DialogW - 240, 180, 180, 56, Pictures.Flat, "Not really");

        var second = Ui.Rect(rate, "RateStep2", 0, HiddenBelow, DialogW, DialogH);
        Ui.Picture(second, Pictures.Panel);
        Ui.Label(second, "Rate2Text", 0, 40, DialogW, 60, "Would you rate it?", 24, Colors.Text);
        Ui.Button(second, "RateGoButton", 60, 180, 180, 56, Pictures.Flat, "Rate");
        Ui.Button(second, "RateLaterButton", DialogW - 240, 180, 180, 56, Pictures.Flat, "Later");
        animator.BindTriggerSlide("Rate2", second.Require<LayoutRect>(), new Vector2(0, HiddenBelow), Vector2.Zero);
    }
}
