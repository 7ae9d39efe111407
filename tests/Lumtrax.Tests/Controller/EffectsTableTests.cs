/*
 * Pins the static table that pairs the panel's sliders, texts, switches, handlers and glows,
 * without starting a board. The first two tests spell out names and order as literals, so a
 * renamed or moved row fails here. The last checks how the table's steps group those same
 * controls, since the reset and the loader rely on that grouping.
 */
using Lumtrax.Controller;

namespace Lumtrax.Tests.Controller;

public sealed class EffectsTableTests
{
    /// <summary>
    /// The comparison is of whole sequences, so a missing, extra or swapped row fails as well as a
    /// wrong name.
    /// </summary>
    [Fact]
    public void The_table_holds_the_panels_20_controls_under_their_own_names_in_wiring_order()
    {
        Assert.Equal(
        [
            ("AudioVolumeSlider", "AudioVolumeTv"), ("PitchSlider", "PitchTv"), ("StereoPanSlider", "StereoPanTv"),
            ("LPCutOffSlider", "LPCutOffTv"), ("LPResonanceSlider", "LPResonanceTv"),
            ("HPCutOffSlider", "HPCutOffTv"), ("HPResonanceSlider", "HPResonanceTv"),
            ("EchoDelaySlider", "EchoDelayTv"), ("EchoDecayRatioSlider", "EchoDecayRatioTv"),
            ("EchoWetMixSlider", "EchoWetMixTv"), ("EchoDryMixSlider", "EchoDryMixTv"),
            ("DistortionSlider", "DistortionTv"),
            ("ChorusDryMixSlider", "ChorusDryMixTv"), ("ChorusWetMix1Slider", "ChorusWetMix1Tv"),
            ("ChorusWetMix2Slider", "ChorusWetMix2Tv"), ("ChorusWetMix3Slider", "ChorusWetMix3Tv"),
            ("ChorusDelaySlider", "ChorusDelayTv"), ("ChorusRateSlider", "ChorusRateTv"), ("ChorusDepthSlider", "ChorusDepthTv"),
            ("ReverbSlider", "ReverbTv"),
        ], EffectsTable.Controls.Select(row => (row.Slider, row.Text)));
    }

    /// <summary>
    /// Sections without a switch are left out by OfType. Comparing all six names at once catches an
    /// effect wired to another one's handler, label or glow.
    /// </summary>
    [Fact]
    public void Each_effect_switches_through_its_own_handlers_label_and_glow()
    {
        Assert.Equal(
        [
            ("LPButtonON", "LPButtonOFF", "_FltrLowPassON", "_FltrLowPassOFF", "LPButtonOnTv", "MixerButtonGlowLP"),
            ("HPButtonON", "HPButtonOFF", "_FltrHighPassON", "_FltrHighPassOFF", "HPButtonOnTv", "MixerButtonGlowHP"),
            ("EchoButtonON", "EchoButtonOFF", "_FltrEchoON", "_FltrEchoOFF", "EchoButtonOnTv", "MixerButtonGlowEcho"),
            ("DistortionButtonON", "DistortionButtonOFF", "_FltrDistortionON", "_FltrDistortionOFF", "DistortionButtonOnTv", "MixerButtonGlowDistortion"),
            ("ChorusButtonON", "ChorusButtonOFF", "_FltrChorusON", "_FltrChorusOFF", "ChorusButtonOnTv", "MixerButtonGlowChorus"),
            ("ReverbButtonON", "ReverbButtonOFF", "_FltrReverbON", "_FltrReverbOFF", "ReverbButtonOnTv", "MixerButtonGlowReverb"),
        ], EffectsTable.Sections.Select(s => s.Switch).OfType<EffectSwitch>()
            .Select(fx => (fx.OnButton, fx.OffButton, fx.OnHandler, fx.OffHandler, fx.OnLabel, fx.Glow)));
    }

    // The reset and the loader walk these steps: a batch never spans two sections, and each effect is
    // switched off (or shown) right after its own controls.
    [Fact]
    public void Every_step_is_one_sections_batch_or_the_switch_that_closes_it()
    {
        var steps = EffectsTable.Steps;
        // The comparisons bind tighter than the exclusive or, so exactly one side must hold: a
        // step has controls or a switch, not both and not neither.
        Assert.All(steps, step => Assert.True(step.Controls.Count > 0 ^ step.Switch is not null));
        Assert.All(steps.Where(s => s.Controls.Count > 0), step => Assert.Single(step.Controls.Select(c => c.Section).Distinct()));
        // Joined end to end, the batches must give back the control list itself, so no control is
        // lost, repeated or moved.
        Assert.Equal(EffectsTable.Controls, steps.SelectMany(s => s.Controls));
        // Starts at 1 because a switch is compared with the step before it. That step must be a
        // batch, as Controls[0] would throw on an empty one, so two switches in a row fail too.
        for (int i = 1; i < steps.Count; i++)
            if (steps[i].Switch is { } fx)
                Assert.Same(fx, steps[i - 1].Controls[0].Section.Switch);
    }
}
