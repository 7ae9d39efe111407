using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The 8 × 4 pads in the middle of the board. Each pad: its face, then the pause icon, then
/// the pattern icon, then its row's colour strip.</summary>
internal static class PadGrid
{
    public const int Columns = 8;
    public const int Rows = 4;
    public const float PadSize = 112;
    public const float Gap = 14;
    public const float Width = Columns * PadSize + (Columns - 1) * Gap;
    public const float Height = Rows * PadSize + (Rows - 1) * Gap;
    public const float Left = (MainScene.Width - Width) / 2;
    public const float Top = 104;

    private static readonly Platform.Pictures.Picture[] RowStrips =
    [
        Pictures.Strip("DrumStrip", new(1f, 0.56f, 0.16f)),
        Pictures.Strip("PercussionStrip", new(0.95f, 0.82f, 0.25f)),
        Pictures.Strip("BassStrip", new(0.22f, 0.74f, 0.74f)),
        Pictures.Strip("ChordStrip", new(0.66f, 0.45f, 0.95f)),
    ];

    public static (float X, float Y) Cell(int pad)
    {
        int i = pad - 1;
        return ((i % Columns) * (PadSize + Gap), (i / Columns) * (PadSize + Gap));
    }

    /// <summary>A strip in the row's colour: the packs keep drums, percussion, bass and chords row by row.</summary>
    public static void AddRowStrip(SceneObject pad, int number) =>
        Ui.Picture(Ui.Rect(pad, "RowStrip", 14, PadSize - 14, PadSize - 28, 5), RowStrips[(number - 1) / Columns]);

    public static void Build(SceneObject canvas, SequencerEngineScript controller)
    {
        var grid = Ui.Rect(canvas, "PadGrid", Left, Top, Width, Height);
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
        {
            var (x, y) = Cell(pad);
            var button = Ui.Button(grid, "Button" + pad.ToString(CultureInfo.InvariantCulture), x, y, PadSize, PadSize, Pictures.Pad);
            Ui.Picture(Ui.Rect(button.Owner, "PauseIcon", 6, 6, 36, 36), Pictures.PauseIcon);
            Ui.Picture(Ui.Rect(button.Owner, "PatternIcon", PadSize - 42, 6, 36, 36), Pictures.PatternIcon);
            AddRowStrip(button.Owner, pad);
            // The name of the sample the pad holds; the controller keeps it in step with the pad's clip.
            Ui.Label(button.Owner, "PadLabel", 6, PadSize - 44, PadSize - 12, 24, "", 14, Colors.Text);
            MainScene.Bind(button, controller, SequencerEngineScript.PressHandlerName(pad));
        }
    }
}
