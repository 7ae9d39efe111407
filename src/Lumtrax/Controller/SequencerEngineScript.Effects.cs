using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Controller;

// The effects panel's 20 sliders and their value texts: set-up, listeners and the loader, each walking
// the effects table.
public sealed partial class SequencerEngineScript
{
    // Each pad's effect chain, on its source's object.
    public readonly AudioLowPassFilter[] LowPass = new AudioLowPassFilter[PadSlots];
    public readonly AudioHighPassFilter[] HighPass = new AudioHighPassFilter[PadSlots];
    public readonly AudioEchoFilter[] Echo = new AudioEchoFilter[PadSlots];
    public readonly AudioDistortionFilter[] Distortion = new AudioDistortionFilter[PadSlots];
    public readonly AudioChorusFilter[] Chorus = new AudioChorusFilter[PadSlots];
    public readonly AudioReverbFilter[] ReverbZone = new AudioReverbFilter[PadSlots];

    /// <summary>The effects panel's scrolling area.</summary>
    public ScrollView SoundFiltersAndFxV2 = null!;

    // The panel's controls, each in the field of its scene name.
    public Slider AudioVolumeSlider = null!;
    public Slider PitchSlider = null!;
    public Slider StereoPanSlider = null!;
    public Slider LPCutOffSlider = null!;
    public Slider LPResonanceSlider = null!;
    public Slider HPCutOffSlider = null!;
    public Slider HPResonanceSlider = null!;
    public Slider EchoDelaySlider = null!;
    public Slider EchoDecayRatioSlider = null!;
    public Slider EchoWetMixSlider = null!;
    public Slider EchoDryMixSlider = null!;
    public Slider DistortionSlider = null!;
    public Slider ChorusDryMixSlider = null!;
    public Slider ChorusWetMix1Slider = null!;
    public Slider ChorusWetMix2Slider = null!;
    public Slider ChorusWetMix3Slider = null!;
    public Slider ChorusDelaySlider = null!;
    public Slider ChorusRateSlider = null!;
    public Slider ChorusDepthSlider = null!;
    public Slider ReverbSlider = null!;
    public TextLabel AudioVolumeTv = null!;
    public TextLabel PitchTv = null!;
    public TextLabel StereoPanTv = null!;
    public TextLabel LPCutOffTv = null!;
    public TextLabel LPResonanceTv = null!;
    public TextLabel HPCutOffTv = null!;
    public TextLabel HPResonanceTv = null!;
    public TextLabel EchoDelayTv = null!;
    public TextLabel EchoDecayRatioTv = null!;
    public TextLabel EchoWetMixTv = null!;
    public TextLabel EchoDryMixTv = null!;
    public TextLabel DistortionTv = null!;
    public TextLabel ChorusDryMixTv = null!;
    public TextLabel ChorusWetMix1Tv = null!;
    public TextLabel ChorusWetMix2Tv = null!;
    public TextLabel ChorusWetMix3Tv = null!;
    public TextLabel ChorusDelayTv = null!;
    public TextLabel ChorusRateTv = null!;
    public TextLabel ChorusDepthTv = null!;
    public TextLabel ReverbTv = null!;
    public TextLabel LPButtonOnTv = null!;
    public TextLabel HPButtonOnTv = null!;
    public TextLabel EchoButtonOnTv = null!;
    public TextLabel DistortionButtonOnTv = null!;
    public TextLabel ChorusButtonOnTv = null!;
    public TextLabel ReverbButtonOnTv = null!;
    public Image MixerButtonGlowLP = null!;
    public Image MixerButtonGlowHP = null!;
    public Image MixerButtonGlowEcho = null!;
    public Image MixerButtonGlowDistortion = null!;
    public Image MixerButtonGlowChorus = null!;
    public Image MixerButtonGlowReverb = null!;
    public Button LPButtonON = null!;
    public Button HPButtonON = null!;
    public Color OnColor;
    public Color OffColor;

    private static readonly Color OnColorValue = new(0.22f, 0.74f, 0.74f, 1f);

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
