using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Controller;

// The effects panel's target pad, its twelve ON/OFF switches, the reset and the reverb preset numbers.
public sealed partial class SequencerEngineScript
{
    /// <summary>Reverb slider numbers 1 … 7 and the preset each stands for; slot 0 is unused.</summary>
    internal static readonly AudioReverbPreset[] ReverbPresetOfNumber =
    [
        AudioReverbPreset.Off,
        AudioReverbPreset.Dizzy,
        AudioReverbPreset.Drugged,
        AudioReverbPreset.Hallway,
        AudioReverbPreset.SewerPipe,
        AudioReverbPreset.Stoneroom,
        AudioReverbPreset.Psychotic,
        AudioReverbPreset.Bathroom,
    ];

    private void RegisterEffectsHandlers()
    {
        Handler(nameof(_FltrLowPassON), _FltrLowPassON);
        Handler(nameof(_FltrLowPassOFF), _FltrLowPassOFF);
        Handler(nameof(_FltrHighPassON), _FltrHighPassON);
        Handler(nameof(_FltrHighPassOFF), _FltrHighPassOFF);
        Handler(nameof(_FltrEchoON), _FltrEchoON);
        Handler(nameof(_FltrEchoOFF), _FltrEchoOFF);
        Handler(nameof(_FltrDistortionON), _FltrDistortionON);
        Handler(nameof(_FltrDistortionOFF), _FltrDistortionOFF);
        Handler(nameof(_FltrChorusON), _FltrChorusON);
        Handler(nameof(_FltrChorusOFF), _FltrChorusOFF);
        Handler(nameof(_FltrReverbON), _FltrReverbON);
        Handler(nameof(_FltrReverbOFF), _FltrReverbOFF);
        Handler(nameof(_fltrResetSequencerFX), _fltrResetSequencerFX);
    }

    /// <summary>The pad the effects panel works on: the lowest open pad, else pad 1. Never cached, so a
    /// flag that changes between two calls moves the target.</summary>
    public int WhichSequenceFunction()
    {
        int pad = OpenPad();
        return pad == 0 ? 1 : pad;
    }

    // With no pad open the low-pass pair falls back to pad 1 like every other control of the panel,
    // so its label never shows ON for a filter that is off.
    public void _FltrLowPassON()
    {
        LowPassHelper(WhichSequenceFunction());
        ShowEffectState(LPButtonOnTv, MixerButtonGlowLP, true);
    }

    public void _FltrLowPassOFF()
    {
        LowPassOffHelper(WhichSequenceFunction());
        ShowEffectState(LPButtonOnTv, MixerButtonGlowLP, false);
    }

    public void LowPassHelper(int WhichPAD) => LowPass[WhichPAD].Enabled = true;

    public void LowPassOffHelper(int WhichPAD) => LowPass[WhichPAD].Enabled = false;

    public void _FltrHighPassON() => SwitchEffect(HighPass[WhichSequenceFunction()], HPButtonOnTv, MixerButtonGlowHP, true);
    public void _FltrHighPassOFF() => SwitchEffect(HighPass[WhichSequenceFunction()], HPButtonOnTv, MixerButtonGlowHP, false);
    public void _FltrEchoON() => SwitchEffect(Echo[WhichSequenceFunction()], EchoButtonOnTv, MixerButtonGlowEcho, true);
    public void _FltrEchoOFF() => SwitchEffect(Echo[WhichSequenceFunction()], EchoButtonOnTv, MixerButtonGlowEcho, false);
    public void _FltrDistortionON() => SwitchEffect(Distortion[WhichSequenceFunction()], DistortionButtonOnTv, MixerButtonGlowDistortion, true);
    public void _FltrDistortionOFF() => SwitchEffect(Distortion[WhichSequenceFunction()], DistortionButtonOnTv, MixerButtonGlowDistortion, false);
    public void _FltrChorusON() => SwitchEffect(Chorus[WhichSequenceFunction()], ChorusButtonOnTv, MixerButtonGlowChorus, true);
    public void _FltrChorusOFF() => SwitchEffect(Chorus[WhichSequenceFunction()], ChorusButtonOnTv, MixerButtonGlowChorus, false);
    public void _FltrReverbON() => SwitchEffect(ReverbZone[WhichSequenceFunction()], ReverbButtonOnTv, MixerButtonGlowReverb, true);
    public void _FltrReverbOFF() => SwitchEffect(ReverbZone[WhichSequenceFunction()], ReverbButtonOnTv, MixerButtonGlowReverb, false);

    private void SwitchEffect(AudioFilter filter, TextLabel label, Image glow, bool on)
    {
        filter.Enabled = on;
        ShowEffectState(label, glow, on);
    }

    // Labels and glows show one pad at a time: whichever was last switched, loaded or reset.
    private void ShowEffectState(TextLabel label, Image glow, bool on)
    {
        label.Color = on ? OnColor : OffColor;
        glow.Owner.SetShown(on);
    }

    /// <summary>The reverb slider number of the pad's preset; a preset outside the table reads 4.</summary>
    public int ReverZoneHelper(int pad)
    {
        int n = Array.IndexOf(ReverbPresetOfNumber, ReverbZone[pad].ReverbPreset, 1);
        return n < 1 ? 4 : n;
    }

    // Setting a slider runs its listener at once; each fixed text written after it wins. The target pad
    // is asked again for every write.
    public void _fltrResetSequencerFX()
    {
        PadSource[WhichSequenceFunction()].Volume = 1f;
        AudioVolumeSlider.Value = 100f;
        AudioVolumeTv.Text = "100";

        PadSource[WhichSequenceFunction()].Pitch = 1f;
        PitchSlider.Value = 1f;
        PitchTv.Text = "1.0";

        PadSource[WhichSequenceFunction()].PanStereo = 0f;
        StereoPanSlider.Value = 0f;
        StereoPanTv.Text = "0.0";

        LPCutOffSlider.Value = 5000f;
        LowPass[WhichSequenceFunction()].CutoffFrequency = 5000f;
        LPCutOffTv.Text = "500";
        LPResonanceSlider.Value = 1f;
        LowPass[WhichSequenceFunction()].LowpassResonanceQ = 1f;
        LPResonanceTv.Text = "1.0";
        _FltrLowPassOFF();

        HPCutOffSlider.Value = 5000f;
        HighPass[WhichSequenceFunction()].CutoffFrequency = 5000f;
        HPCutOffTv.Text = "500";
        HPResonanceSlider.Value = 1f;
        HighPass[WhichSequenceFunction()].HighpassResonanceQ = 1f;
        HPResonanceTv.Text = "1.0";
        _FltrHighPassOFF();

        EchoDelaySlider.Value = 500f;
        EchoDecayRatioSlider.Value = 0f;
        EchoWetMixSlider.Value = 0f;
        EchoDryMixSlider.Value = 0f;
        Echo[WhichSequenceFunction()].Delay = 500f;
        Echo[WhichSequenceFunction()].DecayRatio = 0f;
        Echo[WhichSequenceFunction()].WetMix = 0f;
        Echo[WhichSequenceFunction()].DryMix = 0f;
        EchoDelayTv.Text = "500";
        EchoDecayRatioTv.Text = "0.0";
        EchoWetMixTv.Text = "0.0";
        EchoDryMixTv.Text = "0.0";
        _FltrEchoOFF();

        DistortionSlider.Value = 0.5f;
        Distortion[WhichSequenceFunction()].DistortionLevel = 0.5f;
        DistortionTv.Text = "0.5";
        _FltrDistortionOFF();

        ChorusDryMixSlider.Value = 0.5f;
        ChorusWetMix1Slider.Value = 0.5f;
        ChorusWetMix2Slider.Value = 0.5f;
        ChorusWetMix3Slider.Value = 0.5f;
        ChorusDelaySlider.Value = 40f;
        ChorusRateSlider.Value = 0.8f;
        ChorusDepthSlider.Value = 0.03f;
        Chorus[WhichSequenceFunction()].DryMix = 0.5f;
        Chorus[WhichSequenceFunction()].WetMix1 = 0.5f;
        Chorus[WhichSequenceFunction()].WetMix2 = 0.5f;
        Chorus[WhichSequenceFunction()].WetMix3 = 0.5f;
        Chorus[WhichSequenceFunction()].Delay = 40f;
        Chorus[WhichSequenceFunction()].Rate = 0.8f;
        Chorus[WhichSequenceFunction()].Depth = 0.03f;
        ChorusDryMixTv.Text = "0.5";
        ChorusWetMix1Tv.Text = "0.5";
        ChorusWetMix2Tv.Text = "0.5";
        ChorusWetMix3Tv.Text = "0.5";
        ChorusDelayTv.Text = "40";
        ChorusRateTv.Text = "0.8";
        ChorusDepthTv.Text = "0.03";
        _FltrChorusOFF();

        ReverbSlider.Value = 4f;
        ReverbZone[WhichSequenceFunction()].ReverbPreset = AudioReverbPreset.SewerPipe;
        ReverbTv.Text = "4";
        _FltrReverbOFF();
    }

    private static readonly Color OnColorValue = new(0.22f, 0.74f, 0.74f, 1f);
}
