using Lumtrax.Controller;
using System.Numerics;
using Lumtrax.Platform.Animation;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The effects panel "SoundFiltersAndFxV2", sliding in from the right beside the sequencer
/// panel: a scroll view of the source's volume, pitch and pan, then the six effects, each with its ON
/// and OFF buttons, ON label and glow, and its sliders with their value texts.</summary>
internal static class EffectsPanel
{
    public const float Width = MainScene.Width - SequencerPanel.Width;
    private const float RowHeight = 40;

    public static void Build(SceneObject root, PanelAnimator animator, SequencerEngineScript controller)
    {
        float top = TopBar.Height, height = MainScene.Height - TopBar.Height;
        var panel = Ui.Rect(root, "SoundFiltersAndFxV2", SequencerPanel.Width, top, Width, height);
        Ui.Picture(panel, Pictures.Panel);
        animator.BindSlide("Seqenceris", panel.Require<LayoutRect>(),
            new Vector2(MainScene.Width + 20, top), new Vector2(SequencerPanel.Width, top));

        var content = Ui.Rect(panel, "FxContent", 0, 0, Width, 0);
        float y = 12;
        MainScene.Bind(Ui.Button(content, "FxResetButton", Width - 112, y, 96, 32, Pictures.Flat, "Reset", 14),
            controller, nameof(SequencerEngineScript._fltrResetSequencerFX));
        foreach (var section in EffectsTable.Sections)
        {
            Ui.Label(content, section.TitleObject, 12, y, 160, 32, section.Title, 16, Colors.Dim, TextAlign.Left);
            if (section.Switch is { } fx) Switches(content, fx, y, controller);
            y += RowHeight;
            // Each control starts at its reset value and text; loading a pad replaces them.
            foreach (var row in EffectsTable.ControlsOf(section))
            {
                Ui.Label(content, row.Caption, 12, y, 96, RowHeight, row.CaptionText, 15, Colors.Text, TextAlign.Left);
                Ui.Slider(content, row.Slider, 112, y + 12, 220, 16, row.Range.Min, row.Range.Max, row.Range.WholeNumbers, row.Reset.Value);
                Ui.Label(content, row.Text, 340, y, 64, RowHeight, row.Reset.Text, 15, Colors.Text);
                y += RowHeight;
            }
            y += 12;
        }
        content.Require<LayoutRect>().Size = new Vector2(Width, y);
        panel.Add(new ScrollView { Content = content, ContentHeight = y });
    }

    // ON with its label and the effect's glow over it, then OFF.
    private static void Switches(SceneObject content, EffectSwitch fx, float y, SequencerEngineScript controller)
    {
        var on = Ui.Button(content, fx.OnButton, 188, y, 80, 32, Pictures.Flat);
        Ui.Label(Ui.Fill(on.Owner, fx.OnLabel), "ON", 15, Colors.Dim);
        Ui.Layer(on.Owner, fx.Glow, Pictures.Glow, -3);
        var off = Ui.Button(content, fx.OffButton, 280, y, 80, 32, Pictures.Flat, "OFF", 15);
        MainScene.Bind(on, controller, fx.OnHandler);
        MainScene.Bind(off, controller, fx.OffHandler);
    }
}
