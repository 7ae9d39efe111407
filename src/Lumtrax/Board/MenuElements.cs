using System.Globalization;
using System.Numerics;
using Lumtrax.Controller;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>"MenuElements": the animator whose parameters slide the menus in from the left, the pad-choice
/// overlay up over the pads, and the sequencer and effects panels in from the bottom and the right.</summary>
internal static class MenuElements
{
    private const float MenuTop = TopBar.Height;
    private const float MenuHeight = MainScene.Height - TopBar.Height;
    private const float MainMenuWidth = 300;
    private const float SubMenuWidth = 420;

    public static PanelAnimator Build(SceneObject canvas, SequencerEngineScript controller)
    {
        var root = Ui.Fill(canvas, "MenuElements");
        var animator = root.Add(new PanelAnimator());
        foreach (var parameter in SequencerEngineScript.MenuParameters) animator.AddBool(parameter);

        var main = SlideFromLeft(root, animator, "MainMenu", "MainMenuis", 0, MainMenuWidth);
        Ui.Label(main, "MainMenuTitle", 0, 12, MainMenuWidth, 40, "MENU", 22, Colors.Dim);
        Ui.Button(main, "MenuSoundPacks", 20, 70, MainMenuWidth - 40, 56, Pictures.Flat, "Sound packs");
        var recordsButton = Ui.Button(main, "MenuRecords", 20, 140, MainMenuWidth - 40, 56, Pictures.Flat, "Records");
        MainScene.Bind(recordsButton, controller, nameof(SequencerEngineScript._RecMenu));
        MainScene.Bind(recordsButton, controller, nameof(SequencerEngineScript.RECORD_PANEL2_ON));
        Ui.Button(main, "MenuSettings", 20, 210, MainMenuWidth - 40, 56, Pictures.Flat, "Settings");
        MainScene.Bind(Ui.Button(main, "MenuBackButton", 20, MenuHeight - 76, MainMenuWidth - 40, 56, Pictures.Flat, "Back"), controller, nameof(SequencerEngineScript._MainMenuOpen));

        var settings = SlideFromLeft(root, animator, "SettingsMenu", "SettingMenuis", MainMenuWidth, SubMenuWidth);
        Ui.Label(settings, "SettingsTitle", 0, 12, SubMenuWidth, 40, "SETTINGS", 22, Colors.Dim);
        Ui.Button(settings, "SettingsBackButton", 20, MenuHeight - 76, SubMenuWidth - 40, 56, Pictures.Flat, "Back");

        var packs = SlideFromLeft(root, animator, "SoundPackMenu", "SoundPackMenuis", MainMenuWidth, SubMenuWidth);
        Ui.Label(packs, "SoundPackTitle", 0, 12, SubMenuWidth, 40, "SOUND PACKS", 22, Colors.Dim);
        Ui.Button(packs, "SoundPack1", 20, 70, SubMenuWidth - 40, 56, Pictures.Flat, "Pack 1");
        Ui.Button(packs, "SoundPack2", 20, 140, SubMenuWidth - 40, 56, Pictures.Flat, "Pack 2");
        Ui.Button(packs, "SoundPack3", 20, 210, SubMenuWidth - 40, 56, Pictures.Flat, "Custom kit");
        MainScene.Bind(Ui.Button(packs, "SoundPackBackButton", 20, MenuHeight - 76, SubMenuWidth - 40, 56, Pictures.Flat, "Back"), controller, nameof(SequencerEngineScript._SoundPackMenu));

        var records = SlideFromLeft(root, animator, "RecordsMenu", "RecMenuis", MainMenuWidth, SubMenuWidth);
        Ui.Label(records, "RecordsTitle", 0, 12, SubMenuWidth, 40, "RECORDS", 22, Colors.Dim);
        RecordsList.Build(records, controller, 10, 60, SubMenuWidth - 20, MenuHeight - 150);
        var recordsBack = Ui.Button(records, "RecBackButton", 20, MenuHeight - 76, SubMenuWidth - 40, 56, Pictures.Flat, "Back");
        MainScene.Bind(recordsBack, controller, nameof(SequencerEngineScript._RecMenu));
        MainScene.Bind(recordsBack, controller, nameof(SequencerEngineScript.RECORD_PANEL2_OFF));

        CustomKit(SlideFromLeft(root, animator, "CustomPackMenu", "CustomPackMenuis", MainMenuWidth, MainScene.Width - MainMenuWidth));
        AssignmentOverlay(root, animator);
        return animator;
    }

    private static SceneObject SlideFromLeft(SceneObject root, PanelAnimator animator, string name, string parameter, float openX, float width)
    {
        var panel = Ui.Rect(root, name, 0, MenuTop, width, MenuHeight);
        Ui.Picture(panel, Pictures.Panel);
        animator.BindSlide(parameter, panel.Require<LayoutRect>(), new Vector2(-width - 20, MenuTop), new Vector2(openX, MenuTop));
        return panel;
    }

    // 64 sample rows (pack 1 left, pack 2 right), each: row face, lamp, preview and assign buttons;
    // the player panel with play, stop and reset below them.
    private static void CustomKit(SceneObject panel)
    {
        Ui.Label(panel, "CustomKitTitle", 0, 8, 400, 32, "CUSTOM KIT", 22, Colors.Dim);
        const float rowW = 236, rowH = 32, gapX = 8, gapY = 4;
        for (int n = 1; n <= 64; n++)
        {
            int i = n - 1;
            int col = i / 16, row = i % 16;
            var obj = Ui.Rect(panel, "SoundObject" + n.ToString(CultureInfo.InvariantCulture),
                16 + col * (rowW + gapX), 44 + row * (rowH + gapY), rowW, rowH);
            Ui.Picture(obj, Pictures.Row);
            Ui.Picture(Ui.Rect(obj, "Lamp", 6, 10, 12, 12), Pictures.Blue);
            Ui.Button(obj, "Preview", 24, 2, 150, rowH - 4, Pictures.Flat, SampleNames.Resource(n), 14);
            Ui.Button(obj, "Assign", 180, 2, 50, rowH - 4, Pictures.Flat, "Pad", 14);
        }
        var player = Ui.Rect(panel, "CustomPlayerPanel", 16, 44 + 16 * (rowH + gapY) + 12, 400, 56);
        Ui.Button(player, "CustomPlayButton", 0, 0, 120, 56, Pictures.Flat, "Play");
        Ui.Button(player, "CustomStopButton", 134, 0, 120, 56, Pictures.Flat, "Stop");
        Ui.Button(player, "CustomResetButton", 268, 0, 120, 56, Pictures.Flat, "Reset");
    }

    // The pad-choice overlay mirrors the pad grid; each choice: its face, then its mark.
    private static void AssignmentOverlay(SceneObject root, PanelAnimator animator)
    {
        var overlay = Ui.Rect(root, "AssigmentPanel", PadGrid.Left, PadGrid.Top, PadGrid.Width, PadGrid.Height);
        animator.BindSlide("AssignmentMenuis", overlay.Require<LayoutRect>(),
            new Vector2(PadGrid.Left, MainScene.Height + 20), new Vector2(PadGrid.Left, PadGrid.Top));
        for (int pad = 1; pad <= SequencerEngineScript.PadCount; pad++)
        {
            var (x, y) = PadGrid.Cell(pad);
            var choice = Ui.Button(overlay, "AssignPad" + pad.ToString(CultureInfo.InvariantCulture), x, y, PadGrid.PadSize, PadGrid.PadSize, Pictures.Pad);
            Ui.Layer(choice.Owner, "AssignMark", Pictures.Mark, 30);
        }
    }
}
