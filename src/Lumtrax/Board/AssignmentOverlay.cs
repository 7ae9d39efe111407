using System.Globalization;
using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>"AssigmentPanel", the pad-choice overlay: it rises over the pad grid and lays its 32 choices out
/// exactly like the pads, each with the pad's number and row colour, so the choice covers the pad it assigns
/// to. Each choice: its face, then its mark (its second image). A dimmed backdrop rises with it over the
/// menus; a press on it closes the overlay without a choice.</summary>
internal static class AssignmentOverlay
{
    private static readonly Picture Scrim = new("AssignScrim") { Fill = new Color(0.02f, 0.02f, 0.04f, 0.82f) };

    public static void Build(SceneObject root, PanelAnimator animator, SequencerEngineScript controller)
    {
        float top = TopBar.Height;
        var backdrop = Ui.Button(root, "AssignBackdrop", 0, top, MainScene.Width, MainScene.Height - top, Scrim);
        animator.BindSlide("AssignmentMenuis", backdrop.Owner.Require<LayoutRect>(),
            new Vector2(0, MainScene.Height + 20), new Vector2(0, top));
        MainScene.Bind(backdrop, controller, nameof(SequencerEngineScript._AssignMenu));

        var overlay = Ui.Rect(root, "AssigmentPanel", PadGrid.Left, PadGrid.Top, PadGrid.Width, PadGrid.Height);
        animator.BindSlide("AssignmentMenuis", overlay.Require<LayoutRect>(),
            new Vector2(PadGrid.Left, MainScene.Height + 20), new Vector2(PadGrid.Left, PadGrid.Top));
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
        {
            var (x, y) = PadGrid.Cell(pad);
            var choice = Ui.Button(overlay, "AssignPad" + pad.ToString(CultureInfo.InvariantCulture), x, y, PadGrid.PadSize, PadGrid.PadSize, Pictures.Pad);
            Ui.Layer(choice.Owner, "AssignMark", Pictures.Mark, 30);
            Ui.Label(choice.Owner, "AssignPadNumber", 0, 8, PadGrid.PadSize, 24, pad.ToString(CultureInfo.InvariantCulture), 16, Colors.Dim);
            PadGrid.AddRowStrip(choice.Owner, pad);
        }
    }
}
