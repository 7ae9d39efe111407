/*
 * Lays out the visualizer's settings from a table: each Row becomes a caption, a value text and a
 * slider, and its index sets how far down it stands. Build adds the Settings component before the
 * buttons, because apply, reset and privacy are bound to that instance, and then returns it.
 * Positions follow from the given width and the number of rows, so an added row pushes the buttons
 * down by itself.
 */
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;
using Lumtrax.Visualizer;

namespace Lumtrax.Board;

/// <summary>The settings menu's content: one row per visualizer setting (caption, value text, slider),
/// then apply and reset side by side and the privacy link. A slider starts on its default; the panel
/// loads the stored value onto it when it starts.</summary>
internal static class SettingsPanel
{
    private const float Top = 60;
    private const float RowHeight = 62;
    private const float Margin = 20;

    /// <summary>
    /// Slider is the slider's object name and also the stem of its two texts, which append
    /// "Caption" and "Tv"; taking it from nameof keeps it in step with the member of Settings.
    /// </summary>
    private sealed record Row(string Caption, string Slider, float Min, float Max, bool Whole, float Default);

    private static readonly Row[] Rows =
    [
        new("Bass gain", nameof(Settings.BassSensibilitySlider), 0, 150, true, StoredSettings.DefaultBassSensibility),
        new("Treble gain", nameof(Settings.TrebleSensibilitySlider), 0, 200, true, StoredSettings.DefaultTrebleSensibility),
        new("Bass height", nameof(Settings.BassHeightSlider), 0, 4, false, StoredSettings.DefaultBassHeight),
        new("Treble height", nameof(Settings.TrebleHeightSlider), 0, 4, false, StoredSettings.DefaultTrebleHeight),
        new("Overall height", nameof(Settings.GlobalScaleSlider), 0.1f, 6, false, StoredSettings.DefaultGlobalScale),
        // Up to the most bars whose bins the spectrum holds.
        new("Bars", nameof(Settings.SoundBarsSlider), StoredSettings.MinBars, StoredSettings.MaxBars, true, StoredSettings.DefaultSoundBarQty),
    ];

    public static Settings Build(SceneObject menu, float width)
    {
        // Six rows give 6 * 62 + 130 = 502 units: the buttons start at 380 and the privacy link
        // ends at 484.
        var panel = Ui.Rect(menu, "SettingsPanel", 0, Top, width, Rows.Length * RowHeight + 130);
        var settings = panel.Add(new Settings());
        float inner = width - 2 * Margin;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            float y = i * RowHeight;
            Ui.Label(panel, row.Slider + "Caption", Margin, y, inner - 90, 24, row.Caption, 17, Colors.Text, TextAlign.Left);
            Ui.Label(panel, row.Slider + "Tv", width - Margin - 90, y, 90, 24, "", 17, Colors.Cyan, TextAlign.Right);
            Ui.Slider(panel, row.Slider, Margin, y + 28, inner, 24, row.Min, row.Max, row.Whole, row.Default);
        }

        float buttons = Rows.Length * RowHeight + 8;
        // Two halves and a gap of 12 fill the inner width: with a width of 400, inner is 360 and
        // half 174, so Reset runs from 206 to 380, just at the right margin.
        float half = (inner - 12) / 2;
        MainScene.Bind(Ui.Button(panel, "ApplyButton", Margin, buttons, half, 52, Pictures.Flat, "Apply"),
            settings, nameof(Settings.ApplyNewValues));
        MainScene.Bind(Ui.Button(panel, "ResetButton", Margin + half + 12, buttons, half, 52, Pictures.Flat, "Reset"),
            settings, nameof(Settings.Reset));
        MainScene.Bind(Ui.Button(panel, "PrivacyPolicyButton", Margin, buttons + 64, inner, 40, Pictures.Row, "Privacy policy", 15),
            settings, nameof(Settings.PrivacyPolicyLink));
        return settings;
    }
}
