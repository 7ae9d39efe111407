using Lumtrax.Platform.Controls;

namespace Lumtrax.Controller;

// The effects panel's 20 sliders and their value texts: set-up, listeners and the loader, each walking
// the effects table.
public sealed partial class SequencerEngineScript
{
    /// <summary>Finds the panel's controls, sets the two ON-label colours, hides the glows and adds one
    /// listener to each slider. Sets no slider, text or filter: the scene's values stand until a load.</summary>
    private void installSequencerSoundFilters()
    {
        OnColor = OnColorValue;
        foreach (var row in EffectsTable.Controls)
        {
            row.SliderField(this) = Carried<Slider>(row.Slider);
            row.TextField(this) = Carried<TextLabel>(row.Text);
        }
        foreach (var section in EffectsTable.Sections)
        {
            if (section.Switch is not { } fx) continue;
            fx.OnLabelField(this) = Carried<TextLabel>(fx.OnLabel);
            fx.GlowField(this) = HiddenGlow(fx.Glow);
        }
        // Kept for the scene's sake; nothing switches through these two fields.
        LPButtonON = Carried<Button>("LPButtonON");
        HPButtonON = Carried<Button>("HPButtonON");
        // The low-pass label's starting colour would do, but the high-pass one's comes later and wins.
        OffColor = HPButtonOnTv.Color;
        foreach (var row in EffectsTable.Controls) Listen(row);
    }

    /// <summary>Shows pad <paramref name="WhichPad"/>'s values. Each slider set runs its listener when the
    /// stored value changes, which writes the (clamped, rounded) value back to the same pad; the loader's
    /// own text then replaces the listener's.</summary>
    public void CurrentSoundFilterValues(int WhichPad)
    {
        int p = WhichPad;
        SoundFiltersAndFxV2.VerticalPosition = 1f;
        foreach (var step in EffectsTable.Steps)
        {
            if (step.Switch is { } fx)
            {
                ShowEffectState(fx, fx.Filter(this, p).IsActiveAndEnabled);
                continue;
            }
            // Sliders of a batch first, then their texts; a text of the pad's value shows it as found.
            var found = new float[step.Controls.Count];
            for (int i = 0; i < found.Length; i++)
            {
                var row = step.Controls[i];
                found[i] = row.Shown(this, p);
                row.SliderField(this).Value = found[i];
            }
            for (int i = 0; i < found.Length; i++)
            {
                var row = step.Controls[i];
                row.TextField(this).Text = row.LoaderText.Write(row.LoaderText.OfPadValue ? found[i] : row.SliderField(this).Value);
            }
        }
    }

    private void Listen(EffectControl row)
    {
        var slider = row.SliderField(this);
        // The event's own value is ignored: the listener reads the slider, as the panel always shows it.
        slider.OnValueChanged.AddListener(_ =>
        {
            float v = slider.Value;
            row.Store(this, WhichSequenceFunction(), v);
            row.TextField(this).Text = row.ListenerText.Write(v);
        });
    }

    private Image HiddenGlow(string name)
    {
        var glow = Carried<Image>(name);
        glow.Owner.Hide();
        return glow;
    }
}
