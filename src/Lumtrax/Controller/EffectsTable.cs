/*
 * Describes the effects panel as data, so that the controller can walk rows instead of naming each
 * control. Every row belongs to a section, and a section may carry the switch of one effect. The
 * lambdas take the controller and a pad number, so the table itself holds no controller, control
 * or pad. Set-up fills the controller's fields through Controls and Sections and adds the
 * listeners; the loader goes through Steps, which is worked out from the step numbers in the rows
 * and switches. The fields depend on each other from top to bottom, so their order matters.
 */
using static Lumtrax.Controller.ValueText;

namespace Lumtrax.Controller;

/// <summary>The effects panel in one table: its sections, and a row for each of its 20 controls in the
/// order the panel shows and wires them. The scene builds the panel from it; the controller's set-up,
/// listeners, loader and reset read it.</summary>
internal static class EffectsTable
{
    /// <summary>
    /// The strings are object names, which must match those in the scene. The lambdas returning a
    /// ref let set-up assign the control it found straight into the controller's field. The last
    /// lambda looks the filter up anew at each call, so it follows whatever pad is asked for. Step
    /// 6 comes right after the section's two sliders at 4 and 5, so the loader shows the state
    /// after the values.
    /// </summary>
    public static readonly EffectSwitch LowPassSwitch = new("LPButtonON", "LPButtonOFF",
        nameof(SequencerEngineScript._FltrLowPassON), nameof(SequencerEngineScript._FltrLowPassOFF),
        "LPButtonOnTv", c => ref c.LPButtonOnTv, "MixerButtonGlowLP", c => ref c.MixerButtonGlowLP,
        (c, p) => c.LowPass[p], ResetStep: 6);

    /// <summary>
    /// Set-up takes the OFF colour from the starting colour of this switch's label, and that colour
    /// then serves all six effects. Changing the label's colour in the scene therefore changes
    /// every OFF label once it is switched or loaded.
    /// </summary>
    public static readonly EffectSwitch HighPassSwitch = new("HPButtonON", "HPButtonOFF",
        nameof(SequencerEngineScript._FltrHighPassON), nameof(SequencerEngineScript._FltrHighPassOFF),
        "HPButtonOnTv", c => ref c.HPButtonOnTv, "MixerButtonGlowHP", c => ref c.MixerButtonGlowHP,
        (c, p) => c.HighPass[p], ResetStep: 9);

    /// <summary>
    /// Step 11 follows the single batch that the four echo sliders share at step 10.
    /// </summary>
    public static readonly EffectSwitch EchoSwitch = new("EchoButtonON", "EchoButtonOFF",
        nameof(SequencerEngineScript._FltrEchoON), nameof(SequencerEngineScript._FltrEchoOFF),
        "EchoButtonOnTv", c => ref c.EchoButtonOnTv, "MixerButtonGlowEcho", c => ref c.MixerButtonGlowEcho,
        (c, p) => c.Echo[p], ResetStep: 11);

    /// <summary>
    /// The two handler names given to a switch must also be registered with the controller, as
    /// RegisterEffectsHandlers does for this pair.
    /// </summary>
    public static readonly EffectSwitch DistortionSwitch = new("DistortionButtonON", "DistortionButtonOFF",
        nameof(SequencerEngineScript._FltrDistortionON), nameof(SequencerEngineScript._FltrDistortionOFF),
        "DistortionButtonOnTv", c => ref c.DistortionButtonOnTv, "MixerButtonGlowDistortion", c => ref c.MixerButtonGlowDistortion,
        (c, p) => c.Distortion[p], ResetStep: 13);

    /// <summary>
    /// Step 15 comes after all seven chorus sliders, which share step 14.
    /// </summary>
    public static readonly EffectSwitch ChorusSwitch = new("ChorusButtonON", "ChorusButtonOFF",
        nameof(SequencerEngineScript._FltrChorusON), nameof(SequencerEngineScript._FltrChorusOFF),
        "ChorusButtonOnTv", c => ref c.ChorusButtonOnTv, "MixerButtonGlowChorus", c => ref c.MixerButtonGlowChorus,
        (c, p) => c.Chorus[p], ResetStep: 15);

    /// <summary>
    /// The highest step number, so showing the reverb's state is the last thing the loader does.
    /// </summary>
    public static readonly EffectSwitch ReverbSwitch = new("ReverbButtonON", "ReverbButtonOFF",
        nameof(SequencerEngineScript._FltrReverbON), nameof(SequencerEngineScript._FltrReverbOFF),
        "ReverbButtonOnTv", c => ref c.ReverbButtonOnTv, "MixerButtonGlowReverb", c => ref c.MixerButtonGlowReverb,
        (c, p) => c.ReverbZone[p], ResetStep: 17);

    /// <summary>
    /// Has no switch: set-up skips it when it looks for labels and glows, and BuildSteps drops it
    /// from the list of switches. Its flag matches the reset, which writes volume, pitch and pan to
    /// the pad before moving their sliders.
    /// </summary>
    public static readonly EffectsSection Sound = new("SOUND", "SoundTitle", ResetsPadFirst: true);
    /// <summary>
    /// Inside this class the plain name LowPass means this section, while c.LowPass[p] in the
    /// lambdas is the controller's filter for pad p; the same holds for the other effects that
    /// share a name.
    /// </summary>
    public static readonly EffectsSection LowPass = new("LOW PASS", "LowPassTitle", LowPassSwitch);
    public static readonly EffectsSection HighPass = new("HIGH PASS", "HighPassTitle", HighPassSwitch);
    public static readonly EffectsSection Echo = new("ECHO", "EchoTitle", EchoSwitch);
    public static readonly EffectsSection Distortion = new("DISTORTION", "DistortionTitle", DistortionSwitch);
    public static readonly EffectsSection Chorus = new("CHORUS", "ChorusTitle", ChorusSwitch);
    public static readonly EffectsSection Reverb = new("REVERB", "ReverbTitle", ReverbSwitch);

    /// <summary>
    /// A section missing here loses its label and glow at set-up and its switch step in the loader,
    /// even if its rows stay in Controls.
    /// </summary>
    public static readonly IReadOnlyList<EffectsSection> Sections = [Sound, LowPass, HighPass, Echo, Distortion, Chorus, Reverb];

    /// <summary>
    /// Shown and Store must undo each other, because the loader's slider change runs the listener,
    /// which stores the value back to the pad: volume 0.5 shows as 50 and is stored as 50 / 100 =
    /// 0.5. Cut-offs and the echo delay drop their fraction on storing, so 5000.7 becomes 5000.
    /// Each row names two texts, the listener's first and the loader's second, and they may differ
    /// in decimals. The reset values stand in _fltrResetSequencerFX as well, written out line by
    /// line, so a change to either belongs in both.
    /// </summary>
    public static readonly IReadOnlyList<EffectControl> Controls =
    [
        new(Sound, "AudioVolumeSlider", c => ref c.AudioVolumeSlider, "AudioVolumeTv", c => ref c.AudioVolumeTv,
            "AudioVolumeCaption", "Volume", new(0, 100),
            (c, p) => c.PadSource[p].Volume * 100f, (c, p, v) => c.PadSource[p].Volume = v / 100f,
            Integer, General, new(100, "100", Step: 1)),
        new(Sound, "PitchSlider", c => ref c.PitchSlider, "PitchTv", c => ref c.PitchTv,
            "PitchCaption", "Pitch", new(0.1f, 3),
            (c, p) => c.PadSource[p].Pitch, (c, p, v) => c.PadSource[p].Pitch = v,
            Format("0.0"), Format("0.0"), new(1, "1.0", Step: 2)),
        new(Sound, "StereoPanSlider", c => ref c.StereoPanSlider, "StereoPanTv", c => ref c.StereoPanTv,
            "StereoPanCaption", "Pan", new(-1, 1),
            (c, p) => c.PadSource[p].PanStereo, (c, p, v) => c.PadSource[p].PanStereo = v,
            Format("0.0"), General, new(0, "0.0", Step: 3)),

        new(LowPass, "LPCutOffSlider", c => ref c.LPCutOffSlider, "LPCutOffTv", c => ref c.LPCutOffTv,
            "LPCutOffCaption", "Cut-off", new(10, 22000),
            (c, p) => c.LowPass[p].CutoffFrequency, (c, p, v) => c.LowPass[p].CutoffFrequency = (int)v,
            IntegerTenth, IntegerTenthOfPad, new(5000, "500", Step: 4)),
        new(LowPass, "LPResonanceSlider", c => ref c.LPResonanceSlider, "LPResonanceTv", c => ref c.LPResonanceTv,
            "LPResonanceCaption", "Resonance", new(1, 10),
            (c, p) => c.LowPass[p].LowpassResonanceQ, (c, p, v) => c.LowPass[p].LowpassResonanceQ = v,
            Format("0.0"), Format("0.00"), new(1, "1.0", Step: 5)),

        new(HighPass, "HPCutOffSlider", c => ref c.HPCutOffSlider, "HPCutOffTv", c => ref c.HPCutOffTv,
            "HPCutOffCaption", "Cut-off", new(10, 22000),
            (c, p) => c.HighPass[p].CutoffFrequency, (c, p, v) => c.HighPass[p].CutoffFrequency = (int)v,
            IntegerTenth, TenthFormat("0"), new(5000, "500", Step: 7)),
        new(HighPass, "HPResonanceSlider", c => ref c.HPResonanceSlider, "HPResonanceTv", c => ref c.HPResonanceTv,
            "HPResonanceCaption", "Resonance", new(1, 10),
            (c, p) => c.HighPass[p].HighpassResonanceQ, (c, p, v) => c.HighPass[p].HighpassResonanceQ = v,
            Format("0.0"), Format("0.00"), new(1, "1.0", Step: 8)),

        new(Echo, "EchoDelaySlider", c => ref c.EchoDelaySlider, "EchoDelayTv", c => ref c.EchoDelayTv,
            "EchoDelayCaption", "Delay", new(10, 5000),
            (c, p) => c.Echo[p].Delay, (c, p, v) => c.Echo[p].Delay = (int)v,
            Integer, Format("0"), new(500, "500", Step: 10)),
        new(Echo, "EchoDecayRatioSlider", c => ref c.EchoDecayRatioSlider, "EchoDecayRatioTv", c => ref c.EchoDecayRatioTv,
            "EchoDecayRatioCaption", "Decay", new(0, 1),
            (c, p) => c.Echo[p].DecayRatio, (c, p, v) => c.Echo[p].DecayRatio = v,
            Format("0.00"), Format("0.00"), new(0, "0.0", Step: 10)),
        new(Echo, "EchoWetMixSlider", c => ref c.EchoWetMixSlider, "EchoWetMixTv", c => ref c.EchoWetMixTv,
            "EchoWetMixCaption", "Wet", new(0, 1),
            (c, p) => c.Echo[p].WetMix, (c, p, v) => c.Echo[p].WetMix = v,
            Format("0.00"), Format("0.00"), new(0, "0.0", Step: 10)),
        new(Echo, "EchoDryMixSlider", c => ref c.EchoDryMixSlider, "EchoDryMixTv", c => ref c.EchoDryMixTv,
            "EchoDryMixCaption", "Dry", new(0, 1),
            (c, p) => c.Echo[p].DryMix, (c, p, v) => c.Echo[p].DryMix = v,
            Format("0.00"), Format("0.00"), new(0, "0.0", Step: 10)),

        new(Distortion, "DistortionSlider", c => ref c.DistortionSlider, "DistortionTv", c => ref c.DistortionTv,
            "DistortionCaption", "Level", new(0, 1),
            (c, p) => c.Distortion[p].DistortionLevel, (c, p, v) => c.Distortion[p].DistortionLevel = v,
            Format("0.00"), Format("0.0"), new(0.5f, "0.5", Step: 12)),

        new(Chorus, "ChorusDryMixSlider", c => ref c.ChorusDryMixSlider, "ChorusDryMixTv", c => ref c.ChorusDryMixTv,
            "ChorusDryMixCaption", "Dry", new(0, 1),
            (c, p) => c.Chorus[p].DryMix, (c, p, v) => c.Chorus[p].DryMix = v,
            Format("0.00"), Format("0.00"), new(0.5f, "0.5", Step: 14)),
        new(Chorus, "ChorusWetMix1Slider", c => ref c.ChorusWetMix1Slider, "ChorusWetMix1Tv", c => ref c.ChorusWetMix1Tv,
            "ChorusWetMix1Caption", "Wet 1", new(0, 1),
            (c, p) => c.Chorus[p].WetMix1, (c, p, v) => c.Chorus[p].WetMix1 = v,
            Format("0.00"), Format("0.00"), new(0.5f, "0.5", Step: 14)),
        new(Chorus, "ChorusWetMix2Slider", c => ref c.ChorusWetMix2Slider, "ChorusWetMix2Tv", c => ref c.ChorusWetMix2Tv,
            "ChorusWetMix2Caption", "Wet 2", new(0, 1),
            (c, p) => c.Chorus[p].WetMix2, (c, p, v) => c.Chorus[p].WetMix2 = v,
            Format("0.00"), Format("0.00"), new(0.5f, "0.5", Step: 14)),
        new(Chorus, "ChorusWetMix3Slider", c => ref c.ChorusWetMix3Slider, "ChorusWetMix3Tv", c => ref c.ChorusWetMix3Tv,
            "ChorusWetMix3Caption", "Wet 3", new(0, 1),
            (c, p) => c.Chorus[p].WetMix3, (c, p, v) => c.Chorus[p].WetMix3 = v,
            Format("0.00"), Format("0.00"), new(0.5f, "0.5", Step: 14)),
        new(Chorus, "ChorusDelaySlider", c => ref c.ChorusDelaySlider, "ChorusDelayTv", c => ref c.ChorusDelayTv,
            "ChorusDelayCaption", "Delay", new(0.1f, 100),
            (c, p) => c.Chorus[p].Delay, (c, p, v) => c.Chorus[p].Delay = v,
            Format("0.0"), Format("0"), new(40, "40", Step: 14)),
        new(Chorus, "ChorusRateSlider", c => ref c.ChorusRateSlider, "ChorusRateTv", c => ref c.ChorusRateTv,
            "ChorusRateCaption", "Rate", new(0, 20),
            (c, p) => c.Chorus[p].Rate, (c, p, v) => c.Chorus[p].Rate = v,
            Format("0.0"), Format("0.0"), new(0.8f, "0.8", Step: 14)),
        new(Chorus, "ChorusDepthSlider", c => ref c.ChorusDepthSlider, "ChorusDepthTv", c => ref c.ChorusDepthTv,
            "ChorusDepthCaption", "Depth", new(0, 1),
            (c, p) => c.Chorus[p].Depth, (c, p, v) => c.Chorus[p].Depth = v,
            Format("0.00"), Format("0.00"), new(0.03f, "0.03", Step: 14)),

        // A number outside 1 … 7 is no error: the preset stays and the text shows the number.
        new(Reverb, "ReverbSlider", c => ref c.ReverbSlider, "ReverbTv", c => ref c.ReverbTv,
            "ReverbCaption", "Preset", new(1, 7, WholeNumbers: true),
            (c, p) => c.ReverZoneHelper(p), (c, p, v) => c.SetReverbNumber(p, (int)v),
            Integer, General, new(4, "4", Step: 16)),
    ];

    /// <summary>The rows of one section, in table order.</summary>
    public static IEnumerable<EffectControl> ControlsOf(EffectsSection section) => Controls.Where(c => c.Section == section);

    /// <summary>The reset's steps in order, each a batch of controls or one effect's switch. The loader
    /// shows a pad in the same steps, an effect's state where the reset switches it off.</summary>
    public static readonly IReadOnlyList<EffectsStep> Steps = BuildSteps();

    /// <summary>
    /// Runs while the class is being initialised, from the initialiser of Steps. Static fields are
    /// set in the order they are written, so Steps has to stay below Sections and Controls; above
    /// them it would find null and the class would fail to load.
    /// </summary>
    private static EffectsStep[] BuildSteps()
    {
        // OfType leaves out the null of the section without a switch, so six remain. The array
        // saves running the query again for each step below.
        var switches = Sections.Select(s => s.Switch).OfType<EffectSwitch>().ToArray();
        // The 20 rows and 6 switches give 26 numbers, which Distinct cuts to 17, since four rows
        // share step 10 and seven share 14. Step 10 then holds four controls and a null switch;
        // step 11 holds no controls and the echo switch. Only the order of the numbers counts, so
        // gaps do no harm. A switch needs a number of its own: two switches on one number make
        // SingleOrDefault throw, and the loader passes over the controls of a step that has a
        // switch.
        return Controls.Select(c => c.Reset.Step).Concat(switches.Select(s => s.ResetStep)).Distinct().Order()
            .Select(n => new EffectsStep(
                Controls.Where(c => c.Reset.Step == n).ToArray(),
                switches.SingleOrDefault(s => s.ResetStep == n)))
            .ToArray();
    }
}
