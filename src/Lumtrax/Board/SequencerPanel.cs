/*
 * Builds the sequencer panel under the given root, flush with the scene's bottom edge, and hands
 * its rectangle to the animator for the slide. Build works downwards: the step grid first, then
 * one row with tempo, pad name, clear and close. Minus, plus, clear and close are bound to the
 * controller by method name, while the step buttons get only their object names here and no
 * handler.
 */
using System.Globalization;
using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The sequencer panel, sliding up from the bottom: 30 step buttons in two rows of 15 (each
/// with its step light under the face), the tempo with minus and plus, the name of the pad it edits,
/// clear and close.</summary>
internal static class SequencerPanel
{
    public const float Width = 860;
    public const float Height = 250;
    private const float StepSize = 46;
    private const float StepGap = 8;

    public static void Build(SceneObject root, PanelAnimator animator, SequencerEngineScript controller)
    {
        var panel = Ui.Rect(root, "SequencerPanel", 0, MainScene.Height - Height, Width, Height);
        Ui.Picture(panel, Pictures.Panel);
        // The first position lies 20 units below the scene's bottom edge, out of sight; the second
        // repeats the place given to Rect above, so the two must change together.
        animator.BindSlide("Seqenceris", panel.Require<LayoutRect>(),
            new Vector2(0, MainScene.Height + 20), new Vector2(0, MainScene.Height - Height));

        for (int k = 1; k <= SequencerEngineScript.StepCount; k++)
        {
            // Names count from 1 but the grid from 0: step 17 has i = 16, so column 1 and row 1,
            // at x = 20 + 54 = 74 and y = 20 + 76 = 96.
            int i = k - 1;
            float x = 20 + (i % 15) * (StepSize + StepGap);
            // The extra 22 units leave room for the light, which ends 12 units below its button.
            float y = 20 + (i / 15) * (StepSize + 22 + StepGap);
            var step = Ui.Button(panel, "Seq1Button" + k.ToString(CultureInfo.InvariantCulture), x, y, StepSize, StepSize, Pictures.SeqReleased);
            Ui.Picture(Ui.Rect(step.Owner, "StepLight", 6, StepSize + 4, StepSize - 12, 8), Pictures.Blue);
        }

        const float rowY = 180;
        var minus = Ui.Button(panel, "SeqBpmMinusButton", 20, rowY, 52, 52, Pictures.Flat, "−", 26);
        MainScene.Bind(minus, controller, nameof(SequencerEngineScript._SBPMminesSequencer));
        Ui.Label(panel, "BpmSequencerTv", 80, rowY, 100, 52, "140", 26, Colors.Text);
        Ui.Label(panel, "BpmUnit", 180, rowY, 60, 52, "BPM", 16, Colors.Dim);
        var plus = Ui.Button(panel, "SeqBpmPlusButton", 240, rowY, 52, 52, Pictures.Flat, "+", 26);
        MainScene.Bind(plus, controller, nameof(SequencerEngineScript._SBPMplusSequencer));
        Ui.Label(panel, SequencerEngineScript.SequencerPadTextName, 316, rowY, 230, 52, "", 22, Colors.Text, TextAlign.Left);
        var clear = Ui.Button(panel, "SeqClearButton", Width - 300, rowY, 130, 52, Pictures.Flat, "Clear");
        MainScene.Bind(clear, controller, nameof(SequencerEngineScript._SSequencerClear));
        var close = Ui.Button(panel, "SeqCloseButton", Width - 150, rowY, 130, 52, Pictures.Flat, "Close");
        MainScene.Bind(close, controller, nameof(SequencerEngineScript._SSequencerClose));
    }
}
