/*
 * Lays out the custom-kit panel once, from the width and height it is given. Build places a title,
 * a scroll view and a bottom bar, and calls Row for each sample of both packs. Positions are
 * relative to the parent object, so rows scroll with their content while the bar stays put. Only
 * Back is bound to a controller method here; the other buttons are just created under their names.
 */
using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The custom-kit menu's content: the 64 sample rows in a scroll view, pack 1 in the left column
/// and pack 2 in the right, then the player panel "CustomPlayerPanel" and Back. Each row "SoundObject"
/// followed by its sample number: its face, its lamp (the row's second image), its sample's name, then
/// the preview button A and the assign button B.</summary>
internal static class CustomKitMenu
{
    private const float Margin = 16;
    private const float BarHeight = 56;
    private const float ColumnGap = 16;
    private const float HeaderHeight = 32;
    private const float RowHeight = 36;
    /// <summary>
    /// RowPitch is the distance between row tops, so it must stay above RowHeight: 40 against 36
    /// leaves a gap of 4.
    /// </summary>
    private const float RowPitch = 40;
    private const float PickWidth = 72;
    private const float AssignWidth = 84;

    public static void Build(SceneObject panel, float width, float height, SequencerEngineScript controller)
    {
        Ui.Label(panel, "CustomKitTitle", Margin, 8, 400, 32, "CUSTOM KIT", 22, Colors.Dim, TextAlign.Left);

        float viewWidth = width - 2 * Margin;
        // The view ends one margin above the bar: the bar's top is height - 72 and viewBottom is
        // height - 88.
        float viewTop = 48, viewBottom = height - BarHeight - 2 * Margin;
        var view = Ui.Rect(panel, "CustomKitScroll", Margin, viewTop, viewWidth, viewBottom - viewTop);
        float contentHeight = HeaderHeight + SampleNames.PackSize * RowPitch;
        var content = Ui.Rect(view, "CustomKitContent", 0, 0, viewWidth, contentHeight);
        view.Add(new ScrollView { Content = content, ContentHeight = contentHeight });

        // The columns share what the gap leaves: a width of 1000 gives a view of 968, columns of
        // 476 and pack 2 at x = 492.
        float columnWidth = (viewWidth - ColumnGap) / 2;
        for (int pack = 1; pack <= 2; pack++)
        {
            float x = (pack - 1) * (columnWidth + ColumnGap);
            Ui.Label(content, "CustomKitPack" + N(pack), x, 0, columnWidth, HeaderHeight, "PACK " + N(pack), 16, Colors.Dim, TextAlign.Left);
            for (int position = 1; position <= SampleNames.PackSize; position++)
                Row(content, SampleNames.Number(pack, position), x, HeaderHeight + (position - 1) * RowPitch, columnWidth);
        }

        float barTop = height - BarHeight - Margin;
        // Three buttons of 120 with gaps of 14 make 388, which is why the buttons start at 0, 134
        // and 268; change these numbers together.
        var player = Ui.Rect(panel, "CustomPlayerPanel", Margin, barTop, 3 * 120 + 2 * 14, BarHeight);
        Ui.Button(player, "CustomPlayButton", 0, 0, 120, BarHeight, Pictures.Flat, "Play");
        Ui.Button(player, "CustomStopButton", 134, 0, 120, BarHeight, Pictures.Flat, "Stop");
        Ui.Button(player, "CustomResetButton", 268, 0, 120, BarHeight, Pictures.Flat, "Reset");
        MainScene.Bind(Ui.Button(panel, "CustomBackButton", width - Margin - 160, barTop, 160, BarHeight, Pictures.Flat, "Back"),
            controller, nameof(SequencerEngineScript._CustomMenu));
    }

    private static void Row(SceneObject content, int sample, float x, float y, float width)
    {
        // The sample number makes this prefix unique, and the row's children extend it.
        string name = "SoundObject" + N(sample);
        var row = Ui.Rect(content, name, x, y, width, RowHeight);
        Ui.Picture(row, Pictures.Row);
        // The scene's lamps start idle; the controller swaps their pictures.
        Ui.Picture(Ui.Rect(row, name + "Lamp", 10, (RowHeight - 12) / 2, 12, 12), Pictures.Blue);
        Ui.Label(row, name + "Number", 30, 0, 32, RowHeight, N(sample), 13, Colors.Dim, TextAlign.Left);
        // The 12 covers a gap of 8 between the buttons and 4 at the right edge; the name label
        // stops 4 short of the first button.
        float buttonsLeft = width - PickWidth - AssignWidth - 12;
        Ui.Label(row, name + "Name", 64, 0, buttonsLeft - 68, RowHeight, SampleNames.Label(sample), 15, Colors.Text, TextAlign.Left);
        Ui.Button(row, name + "A", buttonsLeft, 4, PickWidth, RowHeight - 8, Pictures.Flat, "Pick", 14);
        Ui.Button(row, name + "B", width - AssignWidth - 4, 4, AssignWidth, RowHeight - 8, Pictures.Flat, "Assign", 14);
    }

    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
}
