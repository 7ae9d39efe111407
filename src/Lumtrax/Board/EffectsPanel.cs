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

    private sealed record SliderRow(string Name, string Caption, float Min, float Max, bool Whole, float Value, string Text);

    private sealed record Group(string Title, string? Switch, SliderRow[] Rows);

    // Start values are the panel's reset values; loading a pad replaces them.
    private static readonly Group[] Groups =
    [
        new("SOUND", null,
        [
            new("AudioVolume", "Volume", 0, 100, false, 100, "100"),
            new("Pitch", "Pitch", 0.1f, 3, false, 1, "1.0"),
            new("StereoPan", "Pan", -1, 1, false, 0, "0.0"),
        ]),
        new("LOW PASS", "LP",
        [
            new("LPCutOff", "Cut-off", 10, 22000, false, 5000, "500"),
            new("LPResonance", "Resonance", 1, 10, false, 1, "1.0"),
        ]),
        new("HIGH PASS", "HP",
        [
            new("HPCutOff", "Cut-off", 10, 22000, false, 5000, "500"),
            new("HPResonance", "Resonance", 1, 10, false, 1, "1.0"),
        ]),
        new("ECHO", "Echo",
        [
            new("EchoDelay", "Delay", 10, 5000, false, 500, "500"),
            new("EchoDecayRatio", "Decay", 0, 1, false, 0, "0.0"),
            new("EchoWetMix", "Wet", 0, 1, false, 0, "0.0"),
            new("EchoDryMix", "Dry", 0, 1, false, 0, "0.0"),
        ]),
        new("DISTORTION", "Distortion",
        [
            new("Distortion", "Level", 0, 1, false, 0.5f, "0.5"),
        ]),
        new("CHORUS", "Chorus",
        [
            new("ChorusDryMix", "Dry", 0, 1, false, 0.5f, "0.5"),
            new("ChorusWetMix1", "Wet 1", 0, 1, false, 0.5f, "0.5"),
            new("ChorusWetMix2", "Wet 2", 0, 1, false, 0.5f, "0.5"),
            new("ChorusWetMix3", "Wet 3", 0, 1, false, 0.5f, "0.5"),
            new("ChorusDelay", "Delay", 0.1f, 100, false, 40, "40"),
            new("ChorusRate", "Rate", 0, 20, false, 0.8f, "0.8"),
            new("ChorusDepth", "Depth", 0, 1, false, 0.03f, "0.03"),
        ]),
        new("REVERB", "Reverb",
        [
            new("Reverb", "Preset", 1, 7, true, 4, "4"),
        ]),
    ];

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
        foreach (var group in Groups)
        {
            Ui.Label(content, group.Title + " Title", 12, y, 160, 32, group.Title, 16, Colors.Dim, TextAlign.Left);
            if (group.Switch is string fx) Switches(content, fx, y, controller);
            y += RowHeight;
            foreach (var row in group.Rows)
            {
                Ui.Label(content, row.Name + "Caption", 12, y, 96, RowHeight, row.Caption, 15, Colors.Text, TextAlign.Left);
                Ui.Slider(content, row.Name + "Slider", 112, y + 12, 220, 16, row.Min, row.Max, row.Whole, row.Value);
                Ui.Label(content, row.Name + "Tv", 340, y, 64, RowHeight, row.Text, 15, Colors.Text);
                y += RowHeight;
            }
            y += 12;
        }
        content.Require<LayoutRect>().Size = new Vector2(Width, y);
        panel.Add(new ScrollView { Content = content, ContentHeight = y });
    }

    // ON with its label and the effect's glow over it, then OFF.
    private static void Switches(SceneObject content, string fx, float y, SequencerEngineScript controller)
    {
        var on = Ui.Button(content, fx + "ButtonON", 188, y, 80, 32, Pictures.Flat);
        Ui.Label(Ui.Fill(on.Owner, fx + "ButtonOnTv"), "ON", 15, Colors.Dim);
        Ui.Layer(on.Owner, "MixerButtonGlow" + fx, Pictures.Glow, -3);
        var off = Ui.Button(content, fx + "ButtonOFF", 280, y, 80, 32, Pictures.Flat, "OFF", 15);
        string handler = SwitchHandler(fx);
        MainScene.Bind(on, controller, "_Fltr" + handler + "ON");
        MainScene.Bind(off, controller, "_Fltr" + handler + "OFF");
    }

    // The switch handlers spell the filters out in full.
    private static string SwitchHandler(string fx) => fx switch
    {
        "LP" => "LowPass",
        "HP" => "HighPass",
        _ => fx,
    };
}
