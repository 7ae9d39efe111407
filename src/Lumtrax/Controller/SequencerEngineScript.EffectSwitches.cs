using Lumtrax.Platform.Audio;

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
        ShowEffectState(EffectsTable.LowPassSwitch, true);
    }

    public void _FltrLowPassOFF()
    {
        LowPassOffHelper(WhichSequenceFunction());
        ShowEffectState(EffectsTable.LowPassSwitch, false);
    }

    public void LowPassHelper(int WhichPAD) => LowPass[WhichPAD].Enabled = true;

    public void LowPassOffHelper(int WhichPAD) => LowPass[WhichPAD].Enabled = false;

    public void _FltrHighPassON() => SwitchEffect(EffectsTable.HighPassSwitch, true);
    public void _FltrHighPassOFF() => SwitchEffect(EffectsTable.HighPassSwitch, false);
    public void _FltrEchoON() => SwitchEffect(EffectsTable.EchoSwitch, true);
    public void _FltrEchoOFF() => SwitchEffect(EffectsTable.EchoSwitch, false);
    public void _FltrDistortionON() => SwitchEffect(EffectsTable.DistortionSwitch, true);
    public void _FltrDistortionOFF() => SwitchEffect(EffectsTable.DistortionSwitch, false);
    public void _FltrChorusON() => SwitchEffect(EffectsTable.ChorusSwitch, true);
    public void _FltrChorusOFF() => SwitchEffect(EffectsTable.ChorusSwitch, false);
    public void _FltrReverbON() => SwitchEffect(EffectsTable.ReverbSwitch, true);
    public void _FltrReverbOFF() => SwitchEffect(EffectsTable.ReverbSwitch, false);

    private void SwitchEffect(EffectSwitch fx, bool on)
    {
        fx.Filter(this, WhichSequenceFunction()).Enabled = on;
        ShowEffectState(fx, on);
    }

    // Labels and glows show one pad at a time: whichever was last switched, loaded or reset.
    private void ShowEffectState(EffectSwitch fx, bool on)
    {
        fx.OnLabelField(this).Color = on ? OnColor : OffColor;
        fx.GlowField(this).Owner.SetShown(on);
    }

    /// <summary>The reverb slider number of the pad's preset; a preset outside the table reads 4.</summary>
    public int ReverZoneHelper(int pad)
    {
        int n = Array.IndexOf(ReverbPresetOfNumber, ReverbZone[pad].ReverbPreset, 1);
        return n < 1 ? 4 : n;
    }

    /// <summary>Sets the pad's reverb preset to the one numbered <paramref name="number"/>; a number
    /// outside 1 … 7 leaves the preset as it is.</summary>
    internal void SetReverbNumber(int pad, int number)
    {
        if (number is >= 1 and <= 7) ReverbZone[pad].ReverbPreset = ReverbPresetOfNumber[number];
    }

    // Setting a slider runs its listener at once; the reset's own writes after it win. The target pad is
    // asked again for every write.
    public void _fltrResetSequencerFX()
    {
        foreach (var step in EffectsTable.Steps)
        {
            if (step.Switch is { } fx)
            {
                SendMessage(fx.OffHandler);
                continue;
            }
            var rows = step.Controls;
            if (rows[0].Section.ResetsPadFirst)
            {
                ResetPads(rows);
                ResetSliders(rows);
            }
            else
            {
                ResetSliders(rows);
                ResetPads(rows);
            }
            foreach (var row in rows) row.TextField(this).Text = row.Reset.Text;
        }
    }

    private void ResetSliders(IReadOnlyList<EffectControl> rows)
    {
        foreach (var row in rows) row.SliderField(this).Value = row.Reset.Value;
    }

    private void ResetPads(IReadOnlyList<EffectControl> rows)
    {
        foreach (var row in rows) row.Store(this, WhichSequenceFunction(), row.Reset.Value);
    }
}
