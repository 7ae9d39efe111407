/*
 * Builds the full-canvas root that holds the sliding menus and the one animator that moves them.
 * Build declares the controller's menu parameters as bools, then SlideFromLeft makes each menu off
 * the left edge and ties its position to one parameter, and the menu's content is filled in
 * afterwards. MainScene.Build takes the returned animator and its owner to hang the sequencer and
 * effects panels on the same root, so this must run before them.
 */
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
    /// <summary>
    /// Submenus open at x = 300, beside the main menu rather than over it: a 420-wide one reaches
    /// 720, and the custom kit menu takes the remaining 1280 - 300 = 980.
    /// </summary>
    private const float MainMenuWidth = 300;
    private const float SubMenuWidth = 420;

    public static PanelAnimator Build(SceneObject canvas, SequencerEngineScript controller)
    {
        var root = Ui.Fill(canvas, "MenuElements");
        var animator = root.Add(new PanelAnimator());
        // The bools come from the controller's list, while the slides below spell their parameter
        // names as literals, so a rename has to be made in both places.
        foreach (var parameter in SequencerEngineScript.MenuParameters) animator.AddBool(parameter);

        var main = SlideFromLeft(root, animator, "MainMenu", "MainMenuis", 0, MainMenuWidth);
        Ui.Label(main, "MainMenuTitle", 0, 12, MainMenuWidth, 40, "MENU", 22, Colors.Dim);
        Ui.Button(main, "MenuSoundPacks", 20, 70, MainMenuWidth - 40, 56, Pictures.Flat, "Sound packs");
        var recordsButton = Ui.Button(main, "MenuRecords", 20, 140, MainMenuWidth - 40, 56, Pictures.Flat, "Records");
        // One press carries two handlers here, and the Back button below pairs the same _RecMenu
        // with RECORD_PANEL2_OFF; keep the pairs matched.
        MainScene.Bind(recordsButton, controller, nameof(SequencerEngineScript._RecMenu));
        MainScene.Bind(recordsButton, controller, nameof(SequencerEngineScript.RECORD_PANEL2_ON));
        Ui.Button(main, "MenuSettings", 20, 210, MainMenuWidth - 40, 56, Pictures.Flat, "Settings");
        MainScene.Bind(Ui.Button(main, "MenuBackButton", 20, MenuHeight - 76, MainMenuWidth - 40, 56, Pictures.Flat, "Back"), controller, nameof(SequencerEngineScript._MainMenuOpen));

        var settings = SlideFromLeft(root, animator, "SettingsMenu", "SettingMenuis", MainMenuWidth, SubMenuWidth);
        Ui.Label(settings, "SettingsTitle", 0, 12, SubMenuWidth, 40, "SETTINGS", 22, Colors.Dim);
        SettingsPanel.Build(settings, SubMenuWidth);
        Ui.Button(settings, "SettingsBackButton", 20, MenuHeight - 76, SubMenuWidth - 40, 56, Pictures.Flat, "Back");

        SoundPackMenu.Build(SlideFromLeft(root, animator, "SoundPackMenu", "SoundPackMenuis", MainMenuWidth, SubMenuWidth), SubMenuWidth, MenuHeight, controller);

        var records = SlideFromLeft(root, animator, "RecordsMenu", "RecMenuis", MainMenuWidth, SubMenuWidth);
        Ui.Label(records, "RecordsTitle", 0, 12, SubMenuWidth, 40, "RECORDS", 22, Colors.Dim);
        // The list starts at 60, under the title, and ends at MenuHeight - 90, which leaves 14
        // above the Back button at MenuHeight - 76.
        RecordsList.Build(records, controller, 10, 60, SubMenuWidth - 20, MenuHeight - 150);
        var recordsBack = Ui.Button(records, "RecBackButton", 20, MenuHeight - 76, SubMenuWidth - 40, 56, Pictures.Flat, "Back");
        MainScene.Bind(recordsBack, controller, nameof(SequencerEngineScript._RecMenu));
        MainScene.Bind(recordsBack, controller, nameof(SequencerEngineScript.RECORD_PANEL2_OFF));

        const float customWidth = MainScene.Width - MainMenuWidth;
        CustomKitMenu.Build(SlideFromLeft(root, animator, "CustomPackMenu", "CustomPackMenuis", MainMenuWidth, customWidth), customWidth, MenuHeight, controller);
        AssignmentOverlay.Build(root, animator, controller);
        return animator;
    }

    private static SceneObject SlideFromLeft(SceneObject root, PanelAnimator animator, string name, string parameter, float openX, float width)
    {
        var panel = Ui.Rect(root, name, 0, MenuTop, width, MenuHeight);
        Ui.Picture(panel, Pictures.Panel);
        // The closed position clears the left edge by 20 whatever the width: a 300-wide menu waits
        // at -320, a 420-wide one at -440.
        animator.BindSlide(parameter, panel.Require<LayoutRect>(), new Vector2(-width - 20, MenuTop), new Vector2(openX, MenuTop));
        return panel;
    }
}
