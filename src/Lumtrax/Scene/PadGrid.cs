/*
 * Lays out the numbered pad buttons row by row in one grid rectangle and binds each to the
 * controller's press handler for its number, with Cell turning the number into the button's
 * offset.
 */
using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Scene;

/// <summary>The 8 × 4 pads in the middle of the board. Each pad: its face, then the pause icon, then
/// the pattern icon.</summary>
internal static class PadGrid
{
    public const int Columns = 8;
    public const int Rows = 4;
    public const float PadSize = 112;
    public const float Gap = 14;
    /// <summary>
    /// Gaps lie only between pads: 8 × 112 + 7 × 14 = 994.
    /// </summary>
    public const float Width = Columns * PadSize + (Columns - 1) * Gap;
    public const float Height = Rows * PadSize + (Rows - 1) * Gap;
    public const float Left = (MainScene.Width - Width) / 2;
    public const float Top = 104;

    public static (float X, float Y) Cell(int pad)
    {
        // Pads count from 1, cells from 0: pad 10 gives i = 9, column 1, row 1, so (126, 126)
        // within the grid.
        int i = pad - 1;
        return ((i % Columns) * (PadSize + Gap), (i / Columns) * (PadSize + Gap));
    }

    public static void Build(SceneObject canvas, SequencerEngineScript controller)
    {
        var grid = Ui.Rect(canvas, "PadGrid", Left, Top, Width, Height);
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
        {
            var (x, y) = Cell(pad);
            var button = Ui.Button(grid, "Button" + pad.ToString(CultureInfo.InvariantCulture), x, y, PadSize, PadSize, Pictures.Pad);
            Ui.Picture(Ui.Rect(button.Owner, "PauseIcon", 8, 8, 28, 28), Pictures.PauseIcon);
            // 112 - 36 = 76, and 28 of icon leaves 8 at the right, mirroring the pause icon's left
            // margin.
            Ui.Picture(Ui.Rect(button.Owner, "PatternIcon", PadSize - 36, 8, 28, 28), Pictures.PatternIcon);
            MainScene.Bind(button, controller, SequencerEngineScript.PressHandlerName(pad));
        }
    }
}
