/*
 * Drives the effects panel of a test board with simulated clicks and slider drags, and checks that
 * a pad's audio fields, the panel's value texts and the switch labels and glows agree. Values
 * reach a pad in three ways: a slider's listener when the slider moves, the loader when a pad's
 * panel opens, and the reset button. The three format and round differently, so many tests turn on
 * which of them ran last. A test that wants the loader to find a value writes it to the pad before
 * opening the panel, and a drag is followed by a frame before its result is read.
 */
using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public class EffectsPanelTests
{
    public enum Writer { Listener, Loader, Reset }

    // One row per control and writer: what the text reads after that writer wrote last.
    // Listener: the user moves the slider to the value. Loader: pad 1 holds the value (in the
    // slider's units) and its panel opens. Reset: the panel's reset with pad 1 open.
    public static TheoryData<string, Writer, float, string> Texts => new()
    {
        { "AudioVolumeSlider", Writer.Listener, 55.6f, "55" },
        { "AudioVolumeSlider", Writer.Loader, 55.6f, "55.6" },
        { "AudioVolumeSlider", Writer.Reset, 0, "100" },
        { "PitchSlider", Writer.Listener, 1.25f, "1.3" },
        { "PitchSlider", Writer.Loader, 1.25f, "1.3" },
        { "PitchSlider", Writer.Reset, 0, "1.0" },
        { "StereoPanSlider", Writer.Listener, -0.25f, "-0.3" },
        { "StereoPanSlider", Writer.Loader, -0.25f, "-0.25" },
        { "StereoPanSlider", Writer.Reset, 0, "0.0" },
        { "LPCutOffSlider", Writer.Listener, 5005f, "500" },
        { "LPCutOffSlider", Writer.Loader, 5005f, "500" },
        { "LPCutOffSlider", Writer.Listener, 5009.5f, "500" },
        { "LPCutOffSlider", Writer.Reset, 0, "500" },
        { "LPResonanceSlider", Writer.Listener, 2.35f, "2.4" },
        { "LPResonanceSlider", Writer.Loader, 2.35f, "2.35" },
        { "LPResonanceSlider", Writer.Reset, 0, "1.0" },
        { "HPCutOffSlider", Writer.Listener, 5005f, "500" },
        { "HPCutOffSlider", Writer.Loader, 5005f, "501" },
        { "HPCutOffSlider", Writer.Reset, 0, "500" },
        { "HPResonanceSlider", Writer.Listener, 1.05f, "1.1" },
        { "HPResonanceSlider", Writer.Loader, 1.005f, "1.01" },
        { "HPResonanceSlider", Writer.Reset, 0, "1.0" },
        { "EchoDelaySlider", Writer.Listener, 250.7f, "250" },
        { "EchoDelaySlider", Writer.Loader, 250.5f, "251" },
        { "EchoDelaySlider", Writer.Reset, 0, "500" },
        { "EchoDecayRatioSlider", Writer.Listener, 0.125f, "0.13" },
        { "EchoDecayRatioSlider", Writer.Loader, 0.125f, "0.13" },
        { "EchoDecayRatioSlider", Writer.Reset, 0, "0.0" },
        { "EchoWetMixSlider", Writer.Listener, 0.5f, "0.50" },
        { "EchoWetMixSlider", Writer.Loader, 0.5f, "0.50" },
        { "EchoWetMixSlider", Writer.Reset, 0, "0.0" },
        { "EchoDryMixSlider", Writer.Listener, 0.255f, "0.26" },
        { "EchoDryMixSlider", Writer.Loader, 0.255f, "0.26" },
        { "EchoDryMixSlider", Writer.Reset, 0, "0.0" },
        { "DistortionSlider", Writer.Listener, 0.8f, "0.80" },
        { "DistortionSlider", Writer.Loader, 0.85f, "0.9" },
        { "DistortionSlider", Writer.Reset, 0, "0.5" },
        { "ChorusDryMixSlider", Writer.Listener, 0.3f, "0.30" },
        { "ChorusDryMixSlider", Writer.Loader, 0.3f, "0.30" },
        { "ChorusDryMixSlider", Writer.Reset, 0, "0.5" },
        { "ChorusWetMix1Slider", Writer.Listener, 0.7f, "0.70" },
        { "ChorusWetMix1Slider", Writer.Loader, 0.705f, "0.71" },
        { "ChorusWetMix1Slider", Writer.Reset, 0, "0.5" },
        { "ChorusWetMix2Slider", Writer.Listener, 0.1f, "0.10" },
        { "ChorusWetMix2Slider", Writer.Loader, 0.1f, "0.10" },
        { "ChorusWetMix2Slider", Writer.Reset, 0, "0.5" },
        { "ChorusWetMix3Slider", Writer.Listener, 0.9f, "0.90" },
        { "ChorusWetMix3Slider", Writer.Loader, 0.9f, "0.90" },
        { "ChorusWetMix3Slider", Writer.Reset, 0, "0.5" },
        { "ChorusDelaySlider", Writer.Listener, 40.25f, "40.3" },
        { "ChorusDelaySlider", Writer.Loader, 40.5f, "41" },
        { "ChorusDelaySlider", Writer.Reset, 0, "40" },
        { "ChorusRateSlider", Writer.Listener, 2.45f, "2.5" },
        { "ChorusRateSlider", Writer.Loader, 2.45f, "2.5" },
        { "ChorusRateSlider", Writer.Reset, 0, "0.8" },
        { "ChorusDepthSlider", Writer.Listener, 0.035f, "0.04" },
        { "ChorusDepthSlider", Writer.Loader, 0.035f, "0.04" },
        { "ChorusDepthSlider", Writer.Reset, 0, "0.03" },
        { "ReverbSlider", Writer.Listener, 6f, "6" },
        { "ReverbSlider", Writer.Loader, 6f, "6" },
        { "ReverbSlider", Writer.Loader, 0f, "4" },       // a preset outside the table
        { "ReverbSlider", Writer.Reset, 0, "4" },
    };

    /// <summary>
    /// Each row gets a fresh board, so a text can only come from that row's writer. Volume shows
    /// why the writer matters: dragging to 55.6 reads "55" because the listener drops the fraction,
    /// while a pad already holding 0.556 loads as "55.6". The reset rows carry 0 as a filler, since
    /// that branch does not read the value.
    /// </summary>
    [Theory]
    [MemberData(nameof(Texts))]
    public void A_value_text_takes_the_form_of_whoever_wrote_it_last(string slider, Writer writer, float value, string text)
    {
        InInvariantCulture(() =>
        {
            using var board = new TestBoard();
            switch (writer)
            {
                case Writer.Listener:
                    board.OpenPad(1);
                    board.Host.Drag(slider, value);
                    board.Host.Frames(1);
                    break;
                case Writer.Loader:
                    // The pad must hold the value before its panel opens, because opening is what
                    // runs the loader. Written afterwards, the value would reach the pad but not
                    // the text.
                    SetPadValue(board.C, 1, slider, value);
                    board.OpenPad(1);
                    break;
                case Writer.Reset:
                    board.OpenPad(1);
                    board.Click("FxResetButton");
                    break;
            }
            Assert.Equal(text, board.Host.TextOf(TextOf(slider)));
        });
    }

    // The value text beside a slider, as the effects table pairs them.
    private static string TextOf(string slider) => EffectsTable.Controls.Single(row => row.Slider == slider).Text;

    // The texts' decimal separator follows the current culture; these rows are written with a point.
    private static void InInvariantCulture(Action test)
    {
        // The culture is put back in a finally block, so a failed assertion inside the test cannot
        // leave the invariant culture set for whatever runs next in the same context.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { test(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // Pad values in the sliders' units: volume in percent, reverb by its preset number (0 = none of them).
    private static void SetPadValue(SequencerEngineScript c, int pad, string slider, float v)
    {
        // Writes straight to the pad's audio components and leaves sliders, listeners and texts
        // alone. That makes it a way to plant a value for the loader to find, including ones a
        // listener would have cut down.
        switch (slider)
        {
            // The slider counts in percent and the source in fractions of 1, so 55.6 is stored as
            // 0.556.
            case "AudioVolumeSlider": c.PadSource[pad].Volume = v / 100f; break;
            case "PitchSlider": c.PadSource[pad].Pitch = v; break;
            case "StereoPanSlider": c.PadSource[pad].PanStereo = v; break;
            case "LPCutOffSlider": c.LowPass[pad].CutoffFrequency = v; break;
            case "LPResonanceSlider": c.LowPass[pad].LowpassResonanceQ = v; break;
            case "HPCutOffSlider": c.HighPass[pad].CutoffFrequency = v; break;
            case "HPResonanceSlider": c.HighPass[pad].HighpassResonanceQ = v; break;
            case "EchoDelaySlider": c.Echo[pad].Delay = v; break;
            case "EchoDecayRatioSlider": c.Echo[pad].DecayRatio = v; break;
            case "EchoWetMixSlider": c.Echo[pad].WetMix = v; break;
            case "EchoDryMixSlider": c.Echo[pad].DryMix = v; break;
            case "DistortionSlider": c.Distortion[pad].DistortionLevel = v; break;
            case "ChorusDryMixSlider": c.Chorus[pad].DryMix = v; break;
            case "ChorusWetMix1Slider": c.Chorus[pad].WetMix1 = v; break;
            case "ChorusWetMix2Slider": c.Chorus[pad].WetMix2 = v; break;
            case "ChorusWetMix3Slider": c.Chorus[pad].WetMix3 = v; break;
            case "ChorusDelaySlider": c.Chorus[pad].Delay = v; break;
            case "ChorusRateSlider": c.Chorus[pad].Rate = v; break;
            case "ChorusDepthSlider": c.Chorus[pad].Depth = v; break;
            // The number is cut to an int and cast to the preset, so 6 gives the preset numbered
            // 6. Zero is mapped to Off by name, and the row that uses it expects the loader to
            // fall back to "4".
            case "ReverbSlider": c.ReverbZone[pad].ReverbPreset = v == 0 ? AudioReverbPreset.Off : (AudioReverbPreset)(int)v; break;
            // An unknown slider name fails the row at once, instead of leaving the pad at its
            // defaults and comparing the wrong thing.
            default: throw new ArgumentException(slider, nameof(slider));
        }
    }

    /// <summary>
    /// A section can have no switch, and OfType drops those nulls. What remains are the effects
    /// that have an on and an off button, a label and a glow, in the table's order.
    /// </summary>
    private static readonly IReadOnlyList<EffectSwitch> Effects =
        EffectsTable.Sections.Select(s => s.Switch).OfType<EffectSwitch>().ToArray();

    /// <summary>
    /// Moves the whole panel away from its defaults on pad 3, resets once, and then checks the
    /// stored values, the enabled flags, the labels and glows, and the texts, since the reset has
    /// to bring all four back together.
    /// </summary>
    [Fact]
    public void The_reset_puts_the_open_pad_back_to_the_defaults_with_every_effect_off()
    {
        using var board = new TestBoard();
        var c = board.C;
        board.OpenPad(3);
        // The effects are switched on first so that the later check for disabled filters proves
        // something; with them still off it would hold even if the reset left the switches alone.
        foreach (var fx in Effects) board.Click(fx.OnButton);
        // Every value here differs from the default expected below, for instance volume 30 against
        // 100, echo delay 120 against 500 and reverb 2 against 4. A control the reset skipped
        // would therefore show up. Keep that true when a default changes.
        foreach (var (slider, v) in new[] { ("AudioVolumeSlider", 30f), ("PitchSlider", 2f), ("StereoPanSlider", 0.5f),
            ("LPCutOffSlider", 800f), ("LPResonanceSlider", 4f), ("HPCutOffSlider", 90f), ("HPResonanceSlider", 3f),
            ("EchoDelaySlider", 120f), ("EchoDecayRatioSlider", 0.7f), ("EchoWetMixSlider", 0.9f), ("EchoDryMixSlider", 0.8f),
            ("DistortionSlider", 0.9f), ("ChorusDryMixSlider", 0.1f), ("ChorusWetMix1Slider", 0.2f), ("ChorusWetMix2Slider", 0.3f),
            ("ChorusWetMix3Slider", 0.4f), ("ChorusDelaySlider", 12f), ("ChorusRateSlider", 5f), ("ChorusDepthSlider", 0.5f),
            ("ReverbSlider", 2f) })
            board.Host.Drag(slider, v);
        board.Host.Frames(1);

        board.Click("FxResetButton");

        var s = c.PadSource[3];
        // Slider units and stored units differ for volume: the reset text "100" goes with a source
        // volume of 1.
        Assert.Equal((1f, 1f, 0f), (s.Volume, s.Pitch, s.PanStereo));
        Assert.Equal((5000f, 1f), (c.LowPass[3].CutoffFrequency, c.LowPass[3].LowpassResonanceQ));
        Assert.Equal((5000f, 1f), (c.HighPass[3].CutoffFrequency, c.HighPass[3].HighpassResonanceQ));
        Assert.Equal((500f, 0f, 0f, 0f), (c.Echo[3].Delay, c.Echo[3].DecayRatio, c.Echo[3].WetMix, c.Echo[3].DryMix));
        Assert.Equal(0.5f, c.Distortion[3].DistortionLevel);
        var ch = c.Chorus[3];
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f, 40f, 0.8f, 0.03f), (ch.DryMix, ch.WetMix1, ch.WetMix2, ch.WetMix3, ch.Delay, ch.Rate, ch.Depth));
        // SewerPipe is the preset behind slider position 4, which is also the last text in the
        // list below.
        Assert.Equal(AudioReverbPreset.SewerPipe, c.ReverbZone[3].ReverbPreset);
        Assert.All(new AudioFilter[] { c.LowPass[3], c.HighPass[3], c.Echo[3], c.Distortion[3], c.Chorus[3], c.ReverbZone[3] },
            f => Assert.False(f.Enabled));
        foreach (var fx in Effects)
        {
            Assert.Equal(c.OffColor, board.Host.Control<TextLabel>(fx.OnLabel).Color);
            Assert.False(board.Host.IsShown(fx.Glow));
        }
        // The texts are read in the order of the table's controls, so a new row there needs its
        // default at the same place here. The first two "500" entries are cut-offs of 5000 shown
        // as a tenth, while the third is the echo delay of 500 shown in full.
        Assert.Equal(["100", "1.0", "0.0", "500", "1.0", "500", "1.0", "500", "0.0", "0.0", "0.0", "0.5", "0.5", "0.5", "0.5",
            "0.5", "40", "0.8", "0.03", "4"], EffectsTable.Controls.Select(row => board.Host.TextOf(row.Text)));
        Assert.Equal(1f, c.PadSource[1].Pitch);   // another pad is left alone
    }

    /// <summary>
    /// The two labels start in different colours, so the check can tell which of them the
    /// controller takes its off colour from. The on colour matches neither and is compared with a
    /// constant.
    /// </summary>
    [Fact]
    public void The_on_colour_is_fixed_and_the_off_colour_is_the_high_pass_labels_starting_colour()
    {
        var lpStart = new Color(1f, 0f, 0f, 1f);
        var hpStart = new Color(0.3f, 0.3f, 0.35f, 1f);
        // The colours are set through the scene hook rather than on the finished board, because
        // the off colour is taken from the label as the board starts.
        using var board = new TestBoard(alter: scene =>
        {
            scene.FindRequired("LPButtonOnTv").Require<TextLabel>().Color = lpStart;
            scene.FindRequired("HPButtonOnTv").Require<TextLabel>().Color = hpStart;
        });
        var c = board.C;
        Assert.Equal(new Color(0.22f, 0.74f, 0.74f, 1f), c.OnColor);
        Assert.Equal(hpStart, c.OffColor);
        board.OpenPad(2);
        // The low-pass label started red. Opening a pad whose low pass is off repaints it with the
        // shared off colour, so its own starting colour is gone.
        Assert.Equal(hpStart, board.Host.Control<TextLabel>("LPButtonOnTv").Color);
        board.Click("EchoButtonON");
        Assert.Equal(c.OnColor, board.Host.Control<TextLabel>("EchoButtonOnTv").Color);
        Assert.True(board.Host.IsShown("MixerButtonGlowEcho"));
        board.Click("EchoButtonOFF");
        Assert.Equal(c.OffColor, board.Host.Control<TextLabel>("EchoButtonOnTv").Color);
        Assert.False(board.Host.IsShown("MixerButtonGlowEcho"));
    }

    /// <summary>
    /// Pad 7 is opened first and pad 3 is then clicked while 7 is still open. Switches, sliders and
    /// reset have to agree on one target, and WhichSequenceFunction names it: pad 3.
    /// </summary>
    [Fact]
    public void With_two_pads_open_every_switch_slider_and_the_reset_act_on_the_lower_one()
    {
        using var board = new TestBoard();
        var c = board.C;
        board.OpenPad(7);
        board.Click(TestBoard.PadName(3));
        Assert.Equal(3, c.WhichSequenceFunction());

        foreach (var fx in Effects) board.Click(fx.OnButton);
        board.Host.Drag("AudioVolumeSlider", 40f);
        board.Host.Drag("EchoDelaySlider", 300f);
        board.Host.Frames(1);

        // Collects one pad's six filters, so the pad that should change and the pad that should
        // not are checked by the same list.
        AudioFilter[] Filters(int pad) => [c.LowPass[pad], c.HighPass[pad], c.Echo[pad], c.Distortion[pad], c.Chorus[pad], c.ReverbZone[pad]];
        Assert.All(Filters(3), f => Assert.True(f.Enabled));
        Assert.All(Filters(7), f => Assert.False(f.Enabled));
        Assert.Equal((0.4f, 300f), (c.PadSource[3].Volume, c.Echo[3].Delay));
        // Pad 7 still holds the starting volume of 1 and delay of 500. Together with the line
        // above, this shows that the drags went to pad 3 alone and not to both open pads.
        Assert.Equal((1f, 500f), (c.PadSource[7].Volume, c.Echo[7].Delay));

        board.Click("FxResetButton");
        Assert.All(Filters(3), f => Assert.False(f.Enabled));
        Assert.Equal(1f, c.PadSource[3].Volume);
    }

    /// <summary>
    /// No pad is opened before the clicks, so the handlers have no open pad to work on and fall
    /// back to pad 1. Both the filter flag and the glow follow, just as with an open panel.
    /// </summary>
    [Fact]
    public void With_no_pad_open_the_panel_works_on_pad_1_the_low_pass_pair_included()
    {
        using var board = new TestBoard();
        var c = board.C;
        board.Click("LPButtonON");
        board.Click("HPButtonON");
        Assert.True(c.LowPass[1].Enabled);
        Assert.True(c.HighPass[1].Enabled);
        Assert.True(board.Host.IsShown("MixerButtonGlowLP"));
        board.Click("LPButtonOFF");
        Assert.False(c.LowPass[1].Enabled);
    }

    /// <summary>
    /// Rests on the slider calling its listener only when its value changes. Off has no slider
    /// position, so the loader asks for 4. If the slider already stands at 4, nothing is written
    /// and Off survives; if it stood at 6, the move to 4 runs the listener, which stores SewerPipe.
    /// </summary>
    [Fact]
    public void A_preset_outside_the_table_loads_as_4_and_becomes_SewerPipe_only_when_the_slider_moved()
    {
        using var board = new TestBoard();
        var c = board.C;
        c.ReverbZone[1].ReverbPreset = AudioReverbPreset.Off;

        board.OpenPad(1);                           // the slider already stands at 4
        Assert.Equal(4f, c.ReverbSlider!.Value);
        Assert.Equal("4", board.Host.TextOf("ReverbTv"));
        Assert.Equal(AudioReverbPreset.Off, c.ReverbZone[1].ReverbPreset);
        // Leaves the mixer before the next pad is opened. Otherwise pad 1 would still be open and,
        // as the lower number, would receive the drag meant for pad 2.
        board.Click("MixerButton");

        board.OpenPad(2);
        board.Host.Drag("ReverbSlider", 6f);
        board.Host.Frames(1);
        Assert.Equal(AudioReverbPreset.Psychotic, c.ReverbZone[2].ReverbPreset);
        board.Click("MixerButton");

        board.OpenPad(1);                           // 6 → 4 runs the listener on pad 1
        Assert.Equal("4", board.Host.TextOf("ReverbTv"));
        Assert.Equal(AudioReverbPreset.SewerPipe, c.ReverbZone[1].ReverbPreset);
        // The slider's move from 6 to 4 happened while pad 1 was the open one, so pad 2 keeps the
        // preset it was given.
        Assert.Equal(AudioReverbPreset.Psychotic, c.ReverbZone[2].ReverbPreset);
    }

    /// <summary>
    /// The slider's listener writes the level whether or not the filter is enabled, and the on
    /// button changes only the enabled flag. The 0.8 set while the effect was off is therefore
    /// still there after switching on.
    /// </summary>
    [Fact]
    public void A_slider_moved_while_its_effect_is_off_stores_the_value_that_switching_on_uses()
    {
        using var board = new TestBoard();
        var c = board.C;
        board.OpenPad(5);
        board.Host.Drag("DistortionSlider", 0.8f);
        board.Host.Frames(1);
        Assert.False(c.Distortion[5].Enabled);
        Assert.Equal(0.8f, c.Distortion[5].DistortionLevel);

        board.Click("DistortionButtonON");
        Assert.True(c.Distortion[5].Enabled);
        Assert.Equal(0.8f, c.Distortion[5].DistortionLevel);
    }

    /// <summary>
    /// Uses 777.5 as a marker: had the listener run during the load, the pad would hold 777
    /// afterwards. The loader still writes its text, rounding the half up to "778", which shows
    /// that the load took place.
    /// </summary>
    [Fact]
    public void Loading_a_pad_whose_values_the_sliders_already_hold_writes_nothing_back()
    {
        using var board = new TestBoard();
        var c = board.C;
        board.OpenPad(1);
        board.Click("MixerButton");
        // Scrolled to 0 here and expected at 1 after opening, so the test also sees that the panel
        // is scrolled back on each load.
        c.SoundFiltersAndFxV2.VerticalPosition = 0f;
        // A delay the listener would truncate, set behind the panel's back on both sides.
        c.Echo[1].Delay = 777.5f;
        // A plain assignment to the slider would run the listener and cut the pad's delay to 777
        // before the load under test begins.
        c.EchoDelaySlider!.SetValueWithoutNotify(777.5f);

        board.OpenPad(1);
        Assert.Equal(1f, c.SoundFiltersAndFxV2.VerticalPosition);
        Assert.Equal(777.5f, c.Echo[1].Delay);
        Assert.Equal("778", board.Host.TextOf("EchoDelayTv"));
    }

    /// <summary>
    /// Unlike the echo delay, volume is stored with its fraction and only the listener's text drops
    /// it. After a drag to 55.6 the pad holds 0.556 and the text reads "55"; after a reload the
    /// loader shows "55.6". The volumes are compared to six decimals because dividing and
    /// multiplying by 100 in floats need not be exact.
    /// </summary>
    [Fact]
    public void A_volume_moved_to_a_fraction_of_a_percent_sounds_at_that_fraction_and_loads_back_unchanged()
    {
        InInvariantCulture(() =>
        {
            using var board = new TestBoard();
            var c = board.C;
            board.OpenPad(2);
            board.Host.Drag("AudioVolumeSlider", 55.6f);
            board.Host.Frames(1);
            Assert.Equal(0.556f, c.PadSource[2].Volume, 6);
            Assert.Equal("55", board.Host.TextOf("AudioVolumeTv"));

            board.Click("MixerButton");
            // Pad 4 still has full volume, so loading it moves the slider to 100. Coming back to
            // pad 2 then has to move the slider again, which sends 55.6 through the listener a
            // second time.
            board.OpenPad(4);                       // another pad moves the slider away
            board.Click("MixerButton");
            board.OpenPad(2);
            Assert.Equal("55.6", board.Host.TextOf("AudioVolumeTv"));
            Assert.Equal(0.556f, c.PadSource[2].Volume, 6);
        });
    }

    // The load writes each slider's value back through its listener, so a pad value that the listener
    // would truncate comes back whole, while the loader's own text still shows the value it found.
    [Theory]
    [InlineData("EchoDelaySlider", 250.5f, 250f, "251")]
    [InlineData("LPCutOffSlider", 5005.7f, 5005f, "500")]
    [InlineData("HPCutOffSlider", 5005.7f, 5005f, "501")]
    public void Loading_a_pad_stores_the_whole_number_the_listener_keeps(string slider, float value, float stored, string text)
    {
        InInvariantCulture(() =>
        {
            using var board = new TestBoard();
            var c = board.C;
            // The value differs from where the slider stands, so the load moves the slider and its
            // listener fires. With 5005.7 both cut-offs are stored as 5005, yet the texts differ:
            // the low-pass loader cuts 500.57 to "500" and the high-pass loader rounds it to
            // "501".
            SetPadValue(c, 3, slider, value);
            board.OpenPad(3);
            // The last arm stands for the high-pass cut-off, the one slider left among the rows. A
            // new row needs its own arm here.
            float now = slider switch
            {
                "EchoDelaySlider" => c.Echo[3].Delay,
                "LPCutOffSlider" => c.LowPass[3].CutoffFrequency,
                _ => c.HighPass[3].CutoffFrequency,
            };
            Assert.Equal(stored, now);
            Assert.Equal(text, board.Host.TextOf(TextOf(slider)));
        });
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(8f, "8")]
    public void A_reverb_number_outside_the_table_keeps_the_preset_and_shows_the_number(float number, string text)
    {
        // The slider is reconfigured to run from 0 to 8, so that the drags below can land on
        // numbers that have no preset.
        using var board = new TestBoard(alter: scene => scene.FindRequired("ReverbSlider").Require<Slider>().Configure(0, 8, true, 4));
        var c = board.C;
        board.OpenPad(2);
        // Position 3 stores Hallway first. That gives the pad a known preset, so the checks after
        // the second drag show that 0 or 8 changed the text but not the preset.
        board.Host.Drag("ReverbSlider", 3f);
        board.Host.Frames(1);
        Assert.Equal(AudioReverbPreset.Hallway, c.ReverbZone[2].ReverbPreset);

        board.Host.Drag("ReverbSlider", number);
        board.Host.Frames(1);
        Assert.Equal(AudioReverbPreset.Hallway, c.ReverbZone[2].ReverbPreset);
        Assert.Equal(text, board.Host.TextOf("ReverbTv"));
    }

    /// <summary>
    /// Pad 4 has chorus on and pad 6 has it off. Going from 4 to 6 and back shows that the loader
    /// both hides and restores the glow, so the panel cannot simply be keeping what the last pad
    /// showed.
    /// </summary>
    [Fact]
    public void The_loader_shows_each_effects_switch_state_of_the_loaded_pad()
    {
        using var board = new TestBoard();
        var c = board.C;
        board.OpenPad(4);
        board.Click("ChorusButtonON");
        board.Click("MixerButton");
        board.OpenPad(6);
        Assert.False(board.Host.IsShown("MixerButtonGlowChorus"));
        board.Click("MixerButton");
        board.OpenPad(4);
        Assert.True(board.Host.IsShown("MixerButtonGlowChorus"));
        Assert.Equal(c.OnColor, board.Host.Control<TextLabel>("ChorusButtonOnTv").Color);
    }
}
