/*
 * Builds the top bar as one strip across the scene, with each button, its extra image layers and
 * its handler set up together from left to right. Record, mixer and pause are bound to the
 * controller by method name; the menu button is only created here. The horizontal positions are
 * fixed numbers, so widening one item means moving its neighbours.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The bar across the top: menu on the left, the hint line in the middle, record, mixer and
/// global pause on the right, each button with its glow over it.</summary>
internal static class TopBar
{
    public const float Height = 72;
    private const float ButtonSize = 52;
    /// <summary>
    /// Centres the buttons in the bar: (72 - 52) / 2 leaves 10 units above and below.
    /// </summary>
    private const float ButtonTop = (Height - ButtonSize) / 2;

    public static void Build(SceneObject canvas, SequencerEngineScript controller)
    {
        var bar = Ui.Rect(canvas, "TopBar", 0, 0, MainScene.Width, Height);
        Ui.Picture(bar, Pictures.Bar);

        var menu = Ui.Button(bar, "MenuButton", 16, ButtonTop, ButtonSize, ButtonSize, Pictures.MenuButton);
        // The negative padding lets the glow reach 3 units past the button's edges instead of
        // sitting inside them.
        Ui.Layer(menu.Owner, "MenuButtonGlow", Pictures.Glow, -3);

        var info = Ui.Rect(bar, "infoText", 96, 0, 800, Height);
        Ui.Label(info, "", 20, Colors.Cyan);
        Ui.Label(bar, "Recordinfo", 900, 0, 120, Height, "REC", 18, Colors.Orange);

        var rec = Ui.Button(bar, "RecButton", 1040, ButtonTop, ButtonSize, ButtonSize, Pictures.BarButton);
        // A positive padding insets this image by 6 units, so the button's face stays visible
        // around it.
        Ui.Layer(rec.Owner, "Recimage", Pictures.Black, 6);
        Ui.Layer(rec.Owner, "RecButtonGlow", Pictures.Glow, -3);
        MainScene.Bind(rec, controller, nameof(SequencerEngineScript.RECORD));

        var mixer = Ui.Button(bar, "MixerButton", 1116, ButtonTop, ButtonSize, ButtonSize, Pictures.MixerButton);
        Ui.Layer(mixer.Owner, "MixerButtonGlow", Pictures.Glow, -3);
        MainScene.Bind(mixer, controller, nameof(SequencerEngineScript._MixerButtonFunction));

        var pause = Ui.Button(bar, "PauseButton", 1192, ButtonTop, ButtonSize, ButtonSize, Pictures.PauseButton);
        Ui.Layer(pause.Owner, "PauseButtonGlow", Pictures.Glow, -3);
        MainScene.Bind(pause, controller, nameof(SequencerEngineScript._PauseLaunchpad));
    }
}
