using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Controller;

// The effects panel's 20 sliders and their value texts: set-up, listeners and the loader.
public sealed partial class SequencerEngineScript
{
    /// <summary>Finds the panel's controls, sets the two ON-label colours, hides the glows and adds one
    /// listener to each slider. Sets no slider, text or filter: the scene's values stand until a load.</summary>
    private void installSequencerSoundFilters()
    {
        AudioVolumeSlider = Carried<Slider>("AudioVolumeSlider");
        AudioVolumeTv = Carried<TextLabel>("AudioVolumeTv");
        PitchSlider = Carried<Slider>("PitchSlider");
        PitchTv = Carried<TextLabel>("PitchTv");
        StereoPanSlider = Carried<Slider>("StereoPanSlider");
        StereoPanTv = Carried<TextLabel>("StereoPanTv");

        OnColor = OnColorValue;

        LPCutOffSlider = Carried<Slider>("LPCutOffSlider");
        LPResonanceSlider = Carried<Slider>("LPResonanceSlider");
        LPCutOffTv = Carried<TextLabel>("LPCutOffTv");
        LPResonanceTv = Carried<TextLabel>("LPResonanceTv");
        LPButtonOnTv = Carried<TextLabel>("LPButtonOnTv");
        LPButtonON = Carried<Button>("LPButtonON");
        OffColor = LPButtonOnTv.Color;
        MixerButtonGlowLP = HiddenGlow("MixerButtonGlowLP");

        Listen(AudioVolumeSlider, v => { PadSource[WhichSequenceFunction()].Volume = v / 100f; AudioVolumeTv.Text = NumberText.Integer((int)v); });
        Listen(PitchSlider, v => { PadSource[WhichSequenceFunction()].Pitch = v; PitchTv.Text = NumberText.Format(v, "0.0"); });
        Listen(StereoPanSlider, v => { PadSource[WhichSequenceFunction()].PanStereo = v; StereoPanTv.Text = NumberText.Format(v, "0.0"); });
        Listen(LPCutOffSlider, v => { LowPass[WhichSequenceFunction()].CutoffFrequency = (int)v; LPCutOffTv.Text = NumberText.Integer((int)v / 10); });
        Listen(LPResonanceSlider, v => { LowPass[WhichSequenceFunction()].LowpassResonanceQ = v; LPResonanceTv.Text = NumberText.Format(v, "0.0"); });

        HPCutOffSlider = Carried<Slider>("HPCutOffSlider");
        HPResonanceSlider = Carried<Slider>("HPResonanceSlider");
        HPCutOffTv = Carried<TextLabel>("HPCutOffTv");
        HPResonanceTv = Carried<TextLabel>("HPResonanceTv");
        HPButtonOnTv = Carried<TextLabel>("HPButtonOnTv");
        HPButtonON = Carried<Button>("HPButtonON");
        OffColor = HPButtonOnTv.Color;
        MixerButtonGlowHP = HiddenGlow("MixerButtonGlowHP");
        Listen(HPCutOffSlider, v => { HighPass[WhichSequenceFunction()].CutoffFrequency = (int)v; HPCutOffTv.Text = NumberText.Integer((int)v / 10); });
        Listen(HPResonanceSlider, v => { HighPass[WhichSequenceFunction()].HighpassResonanceQ = v; HPResonanceTv.Text = NumberText.Format(v, "0.0"); });

        EchoDelaySlider = Carried<Slider>("EchoDelaySlider");
        EchoDecayRatioSlider = Carried<Slider>("EchoDecayRatioSlider");
        EchoWetMixSlider = Carried<Slider>("EchoWetMixSlider");
        EchoDryMixSlider = Carried<Slider>("EchoDryMixSlider");
        EchoDelayTv = Carried<TextLabel>("EchoDelayTv");
        EchoDecayRatioTv = Carried<TextLabel>("EchoDecayRatioTv");
        EchoWetMixTv = Carried<TextLabel>("EchoWetMixTv");
        EchoDryMixTv = Carried<TextLabel>("EchoDryMixTv");
        EchoButtonOnTv = Carried<TextLabel>("EchoButtonOnTv");
        MixerButtonGlowEcho = HiddenGlow("MixerButtonGlowEcho");
        Listen(EchoDelaySlider, v => { Echo[WhichSequenceFunction()].Delay = (int)v; EchoDelayTv.Text = NumberText.Integer((int)v); });
        Listen(EchoDecayRatioSlider, v => { Echo[WhichSequenceFunction()].DecayRatio = v; EchoDecayRatioTv.Text = NumberText.Format(v, "0.00"); });
        Listen(EchoWetMixSlider, v => { Echo[WhichSequenceFunction()].WetMix = v; EchoWetMixTv.Text = NumberText.Format(v, "0.00"); });
        Listen(EchoDryMixSlider, v => { Echo[WhichSequenceFunction()].DryMix = v; EchoDryMixTv.Text = NumberText.Format(v, "0.00"); });

        DistortionSlider = Carried<Slider>("DistortionSlider");
        DistortionTv = Carried<TextLabel>("DistortionTv");
        DistortionButtonOnTv = Carried<TextLabel>("DistortionButtonOnTv");
        MixerButtonGlowDistortion = HiddenGlow("MixerButtonGlowDistortion");
        Listen(DistortionSlider, v => { Distortion[WhichSequenceFunction()].DistortionLevel = v; DistortionTv.Text = NumberText.Format(v, "0.00"); });

        ChorusDryMixSlider = Carried<Slider>("ChorusDryMixSlider");
        ChorusWetMix1Slider = Carried<Slider>("ChorusWetMix1Slider");
        ChorusWetMix2Slider = Carried<Slider>("ChorusWetMix2Slider");
        ChorusWetMix3Slider = Carried<Slider>("ChorusWetMix3Slider");
        ChorusDelaySlider = Carried<Slider>("ChorusDelaySlider");
        ChorusRateSlider = Carried<Slider>("ChorusRateSlider");
        ChorusDepthSlider = Carried<Slider>("ChorusDepthSlider");
        ChorusDryMixTv = Carried<TextLabel>("ChorusDryMixTv");
        ChorusWetMix1Tv = Carried<TextLabel>("ChorusWetMix1Tv");
        ChorusWetMix2Tv = Carried<TextLabel>("ChorusWetMix2Tv");
        ChorusWetMix3Tv = Carried<TextLabel>("ChorusWetMix3Tv");
        ChorusRateTv = Carried<TextLabel>("ChorusRateTv");
        ChorusDelayTv = Carried<TextLabel>("ChorusDelayTv");
        ChorusDepthTv = Carried<TextLabel>("ChorusDepthTv");
        ChorusButtonOnTv = Carried<TextLabel>("ChorusButtonOnTv");
        MixerButtonGlowChorus = HiddenGlow("MixerButtonGlowChorus");
        Listen(ChorusDryMixSlider, v => { Chorus[WhichSequenceFunction()].DryMix = v; ChorusDryMixTv.Text = NumberText.Format(v, "0.00"); });
        Listen(ChorusWetMix1Slider, v => { Chorus[WhichSequenceFunction()].WetMix1 = v; ChorusWetMix1Tv.Text = NumberText.Format(v, "0.00"); });
        Listen(ChorusWetMix2Slider, v => { Chorus[WhichSequenceFunction()].WetMix2 = v; ChorusWetMix2Tv.Text = NumberText.Format(v, "0.00"); });
        Listen(ChorusWetMix3Slider, v => { Chorus[WhichSequenceFunction()].WetMix3 = v; ChorusWetMix3Tv.Text = NumberText.Format(v, "0.00"); });
        Listen(ChorusDelaySlider, v => { Chorus[WhichSequenceFunction()].Delay = v; ChorusDelayTv.Text = NumberText.Format(v, "0.0"); });
        Listen(ChorusRateSlider, v => { Chorus[WhichSequenceFunction()].Rate = v; ChorusRateTv.Text = NumberText.Format(v, "0.0"); });
        Listen(ChorusDepthSlider, v => { Chorus[WhichSequenceFunction()].Depth = v; ChorusDepthTv.Text = NumberText.Format(v, "0.00"); });

        ReverbSlider = Carried<Slider>("ReverbSlider");
        ReverbTv = Carried<TextLabel>("ReverbTv");
        ReverbButtonOnTv = Carried<TextLabel>("ReverbButtonOnTv");
        MixerButtonGlowReverb = HiddenGlow("MixerButtonGlowReverb");
        Listen(ReverbSlider, v =>
        {
            int n = (int)v;
            // A number outside the table is no error: the preset stays and the text shows the number.
            if (n is >= 1 and <= 7) ReverbZone[WhichSequenceFunction()].ReverbPreset = ReverbPresetOfNumber[n];
            ReverbTv.Text = NumberText.Integer(n);
        });
    }

    /// <summary>Shows pad <paramref name="WhichPad"/>'s values. Each slider set runs its listener when the
    /// stored value changes, which writes the (clamped, rounded) value back to the same pad; the loader's
    /// own text then replaces the listener's.</summary>
    public void CurrentSoundFilterValues(int WhichPad)
    {
        int p = WhichPad;
        SoundFiltersAndFxV2.VerticalPosition = 1f;

        AudioVolumeSlider.Value = PadSource[p].Volume * 100f;
        AudioVolumeTv.Text = NumberText.General(AudioVolumeSlider.Value);
        PitchSlider.Value = PadSource[p].Pitch;
        PitchTv.Text = NumberText.Format(PitchSlider.Value, "0.0");
        StereoPanSlider.Value = PadSource[p].PanStereo;
        StereoPanTv.Text = NumberText.General(StereoPanSlider.Value);

        int lowCut = (int)LowPass[p].CutoffFrequency / 10;
        LPCutOffSlider.Value = LowPass[p].CutoffFrequency;
        LPCutOffTv.Text = NumberText.Integer(lowCut);
        LPResonanceSlider.Value = LowPass[p].LowpassResonanceQ;
        LPResonanceTv.Text = NumberText.Format(LPResonanceSlider.Value, "0.00");
        ShowEffectState(LPButtonOnTv, MixerButtonGlowLP, LowPass[p].IsActiveAndEnabled);

        HPCutOffSlider.Value = HighPass[p].CutoffFrequency;
        HPCutOffTv.Text = NumberText.Format(HPCutOffSlider.Value / 10f, "0");
        HPResonanceSlider.Value = HighPass[p].HighpassResonanceQ;
        HPResonanceTv.Text = NumberText.Format(HPResonanceSlider.Value, "0.00");
        ShowEffectState(HPButtonOnTv, MixerButtonGlowHP, HighPass[p].IsActiveAndEnabled);

        EchoDelaySlider.Value = Echo[p].Delay;
        EchoDecayRatioSlider.Value = Echo[p].DecayRatio;
        EchoWetMixSlider.Value = Echo[p].WetMix;
        EchoDryMixSlider.Value = Echo[p].DryMix;
        EchoDelayTv.Text = NumberText.Format(EchoDelaySlider.Value, "0");
        EchoDecayRatioTv.Text = NumberText.Format(EchoDecayRatioSlider.Value, "0.00");
        EchoWetMixTv.Text = NumberText.Format(EchoWetMixSlider.Value, "0.00");
        EchoDryMixTv.Text = NumberText.Format(EchoDryMixSlider.Value, "0.00");
        ShowEffectState(EchoButtonOnTv, MixerButtonGlowEcho, Echo[p].IsActiveAndEnabled);

        DistortionSlider.Value = Distortion[p].DistortionLevel;
        DistortionTv.Text = NumberText.Format(DistortionSlider.Value, "0.0");
        ShowEffectState(DistortionButtonOnTv, MixerButtonGlowDistortion, Distortion[p].IsActiveAndEnabled);

        ChorusDryMixSlider.Value = Chorus[p].DryMix;
        ChorusWetMix1Slider.Value = Chorus[p].WetMix1;
        ChorusWetMix2Slider.Value = Chorus[p].WetMix2;
        ChorusWetMix3Slider.Value = Chorus[p].WetMix3;
        ChorusDelaySlider.Value = Chorus[p].Delay;
        ChorusRateSlider.Value = Chorus[p].Rate;
        ChorusDepthSlider.Value = Chorus[p].Depth;
        ChorusDryMixTv.Text = NumberText.Format(ChorusDryMixSlider.Value, "0.00");
        ChorusWetMix1Tv.Text = NumberText.Format(ChorusWetMix1Slider.Value, "0.00");
        ChorusWetMix2Tv.Text = NumberText.Format(ChorusWetMix2Slider.Value, "0.00");
        ChorusWetMix3Tv.Text = NumberText.Format(ChorusWetMix3Slider.Value, "0.00");
        ChorusDelayTv.Text = NumberText.Format(ChorusDelaySlider.Value, "0");
        ChorusRateTv.Text = NumberText.Format(ChorusRateSlider.Value, "0.0");
        ChorusDepthTv.Text = NumberText.Format(ChorusDepthSlider.Value, "0.00");
        ShowEffectState(ChorusButtonOnTv, MixerButtonGlowChorus, Chorus[p].IsActiveAndEnabled);

        ReverbSlider.Value = ReverZoneHelper(p);
        ReverbTv.Text = NumberText.General(ReverbSlider.Value);
        ShowEffectState(ReverbButtonOnTv, MixerButtonGlowReverb, ReverbZone[p].IsActiveAndEnabled);
    }

    private static void Listen(Slider slider, Action<float> listener) =>
        // The event's own value is ignored: the listener reads the slider, as the panel always shows it.
        slider.OnValueChanged.AddListener(_ => listener(slider.Value));

    private Image HiddenGlow(string name)
    {
        var glow = Carried<Image>(name);
        glow.Owner.Hide();
        return glow;
    }
}
