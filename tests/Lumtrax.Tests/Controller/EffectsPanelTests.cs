using System.Globalization;
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Tests.Controller;

public class EffectsPanelTests
{
    public enum Writer { Listener, Loader, Reset }

    // One row per control and writer: what the text reads after that writer wrote last.
    // Listener: the user moves the slider to the value. Loader: pad 1 holds the value (in the
    // slider's units) and its panel opens. Reset: the panel's reset with pad 1 open.
    public static TheoryData<string, Writer, float, string> Texts => new()
    {
        { "AudioVolume", Writer.Listener, 55.6f, "55" },
        { "AudioVolume", Writer.Loader, 55.6f, "55.6" },
        { "AudioVolume", Writer.Reset, 0, "100" },
        { "Pitch", Writer.Listener, 1.25f, "1.3" },
        { "Pitch", Writer.Loader, 1.25f, "1.3" },
        { "Pitch", Writer.Reset, 0, "1.0" },
        { "StereoPan", Writer.Listener, -0.25f, "-0.3" },
        { "StereoPan", Writer.Loader, -0.25f, "-0.25" },
        { "StereoPan", Writer.Reset, 0, "0.0" },
        { "LPCutOff", Writer.Listener, 5005f, "500" },
        { "LPCutOff", Writer.Loader, 5005f, "500" },
        { "LPCutOff", Writer.Listener, 5009.5f, "500" },
        { "LPCutOff", Writer.Reset, 0, "500" },
        { "LPResonance", Writer.Listener, 2.35f, "2.4" },
        { "LPResonance", Writer.Loader, 2.35f, "2.35" },
        { "LPResonance", Writer.Reset, 0, "1.0" },
        { "HPCutOff", Writer.Listener, 5005f, "500" },
        { "HPCutOff", Writer.Loader, 5005f, "501" },
        { "HPCutOff", Writer.Reset, 0, "500" },
        { "HPResonance", Writer.Listener, 1.05f, "1.1" },
        { "HPResonance", Writer.Loader, 1.005f, "1.01" },
        { "HPResonance", Writer.Reset, 0, "1.0" },
        { "EchoDelay", Writer.Listener, 250.7f, "250" },
        { "EchoDelay", Writer.Loader, 250.5f, "251" },
        { "EchoDelay", Writer.Reset, 0, "500" },
        { "EchoDecayRatio", Writer.Listener, 0.125f, "0.13" },
        { "EchoDecayRatio", Writer.Loader, 0.125f, "0.13" },
        { "EchoDecayRatio", Writer.Reset, 0, "0.0" },
        { "EchoWetMix", Writer.Listener, 0.5f, "0.50" },
        { "EchoWetMix", Writer.Loader, 0.5f, "0.50" },
        { "EchoWetMix", Writer.Reset, 0, "0.0" },
        { "EchoDryMix", Writer.Listener, 0.255f, "0.26" },
        { "EchoDryMix", Writer.Loader, 0.255f, "0.26" },
        { "EchoDryMix", Writer.Reset, 0, "0.0" },
        { "Distortion", Writer.Listener, 0.8f, "0.80" },
        { "Distortion", Writer.Loader, 0.85f, "0.9" },
        { "Distortion", Writer.Reset, 0, "0.5" },
        { "ChorusDryMix", Writer.Listener, 0.3f, "0.30" },
        { "ChorusDryMix", Writer.Loader, 0.3f, "0.30" },
        { "ChorusDryMix", Writer.Reset, 0, "0.5" },
        { "ChorusWetMix1", Writer.Listener, 0.7f, "0.70" },
        { "ChorusWetMix1", Writer.Loader, 0.705f, "0.71" },
        { "ChorusWetMix1", Writer.Reset, 0, "0.5" },
        { "ChorusWetMix2", Writer.Listener, 0.1f, "0.10" },
        { "ChorusWetMix2", Writer.Loader, 0.1f, "0.10" },
        { "ChorusWetMix2", Writer.Reset, 0, "0.5" },
        { "ChorusWetMix3", Writer.Listener, 0.9f, "0.90" },
        { "ChorusWetMix3", Writer.Loader, 0.9f, "0.90" },
        { "ChorusWetMix3", Writer.Reset, 0, "0.5" },
        { "ChorusDelay", Writer.Listener, 40.25f, "40.3" },
        { "ChorusDelay", Writer.Loader, 40.5f, "41" },
        { "ChorusDelay", Writer.Reset, 0, "40" },
        { "ChorusRate", Writer.Listener, 2.45f, "2.5" },
        { "ChorusRate", Writer.Loader, 2.45f, "2.5" },
        { "ChorusRate", Writer.Reset, 0, "0.8" },
        { "ChorusDepth", Writer.Listener, 0.035f, "0.04" },
        { "ChorusDepth", Writer.Loader, 0.035f, "0.04" },
        { "ChorusDepth", Writer.Reset, 0, "0.03" },
        { "Reverb", Writer.Listener, 6f, "6" },
        { "Reverb", Writer.Loader, 6f, "6" },
        { "Reverb", Writer.Loader, 0f, "4" },       // a preset outside the table
        { "Reverb", Writer.Reset, 0, "4" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_value_text_takes_the_form_of_whoever_wrote_it_last(string control, Writer writer, float value, string text)
    {
        InInvariantCulture(() =>
        {
            using var board = new MenuBoard();
            switch (writer)
            {
                case Writer.Listener:
                    board.OpenPad(1);
                    board.Host.Drag(control + "Slider", value);
                    board.Host.Frames(1);
                    break;
                case Writer.Loader:
                    SetPadValue(board.Controller, 1, control, value);
                    board.OpenPad(1);
                    break;
                case Writer.Reset:
                    board.OpenPad(1);
                    board.Click("FxResetButton");
                    break;
            }
            Assert.Equal(text, board.Host.TextOf(control + "Tv"));
        });
    }

    // The texts' decimal separator follows the current culture; these rows are written with a point.
    private static void InInvariantCulture(Action test)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try { test(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    // Pad values in the sliders' units: volume in percent, reverb by its preset number (0 = none of them).
    private static void SetPadValue(SequencerEngineScript c, int pad, string control, float v)
    {
        switch (control)
        {
            case "AudioVolume": c.PadSource[pad].Volume = v / 100f; break;
            case "Pitch": c.PadSource[pad].Pitch = v; break;
            case "StereoPan": c.PadSource[pad].PanStereo = v; break;
            case "LPCutOff": c.LowPass[pad].CutoffFrequency = v; break;
            case "LPResonance": c.LowPass[pad].LowpassResonanceQ = v; break;
            case "HPCutOff": c.HighPass[pad].CutoffFrequency = v; break;
            case "HPResonance": c.HighPass[pad].HighpassResonanceQ = v; break;
            case "EchoDelay": c.Echo[pad].Delay = v; break;
            case "EchoDecayRatio": c.Echo[pad].DecayRatio = v; break;
            case "EchoWetMix": c.Echo[pad].WetMix = v; break;
            case "EchoDryMix": c.Echo[pad].DryMix = v; break;
            case "Distortion": c.Distortion[pad].DistortionLevel = v; break;
            case "ChorusDryMix": c.Chorus[pad].DryMix = v; break;
            case "ChorusWetMix1": c.Chorus[pad].WetMix1 = v; break;
            case "ChorusWetMix2": c.Chorus[pad].WetMix2 = v; break;
            case "ChorusWetMix3": c.Chorus[pad].WetMix3 = v; break;
            case "ChorusDelay": c.Chorus[pad].Delay = v; break;
            case "ChorusRate": c.Chorus[pad].Rate = v; break;
            case "ChorusDepth": c.Chorus[pad].Depth = v; break;
            case "Reverb": c.ReverbZone[pad].ReverbPreset = v == 0 ? AudioReverbPreset.Off : (AudioReverbPreset)(int)v; break;
            default: throw new ArgumentException(control, nameof(control));
        }
    }

    private static readonly string[] Effects = ["LP", "HP", "Echo", "Distortion", "Chorus", "Reverb"];

    [Fact]
    public void The_reset_puts_the_open_pad_back_to_the_defaults_with_every_effect_off()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
        board.OpenPad(3);
        foreach (var fx in Effects) board.Click(fx + "ButtonON");
        foreach (var (slider, v) in new[] { ("AudioVolume", 30f), ("Pitch", 2f), ("StereoPan", 0.5f), ("LPCutOff", 800f),
            ("LPResonance", 4f), ("HPCutOff", 90f), ("HPResonance", 3f), ("EchoDelay", 120f), ("EchoDecayRatio", 0.7f),
            ("EchoWetMix", 0.9f), ("EchoDryMix", 0.8f), ("Distortion", 0.9f), ("ChorusDryMix", 0.1f), ("ChorusWetMix1", 0.2f),
            ("ChorusWetMix2", 0.3f), ("ChorusWetMix3", 0.4f), ("ChorusDelay", 12f), ("ChorusRate", 5f), ("ChorusDepth", 0.5f),
            ("Reverb", 2f) })
            board.Host.Drag(slider + "Slider", v);
        board.Host.Frames(1);

        board.Click("FxResetButton");

        var s = c.PadSource[3];
        Assert.Equal((1f, 1f, 0f), (s.Volume, s.Pitch, s.PanStereo));
        Assert.Equal((5000f, 1f), (c.LowPass[3].CutoffFrequency, c.LowPass[3].LowpassResonanceQ));
        Assert.Equal((5000f, 1f), (c.HighPass[3].CutoffFrequency, c.HighPass[3].HighpassResonanceQ));
        Assert.Equal((500f, 0f, 0f, 0f), (c.Echo[3].Delay, c.Echo[3].DecayRatio, c.Echo[3].WetMix, c.Echo[3].DryMix));
        Assert.Equal(0.5f, c.Distortion[3].DistortionLevel);
        var ch = c.Chorus[3];
        Assert.Equal((0.5f, 0.5f, 0.5f, 0.5f, 40f, 0.8f, 0.03f), (ch.DryMix, ch.WetMix1, ch.WetMix2, ch.WetMix3, ch.Delay, ch.Rate, ch.Depth));
        Assert.Equal(AudioReverbPreset.SewerPipe, c.ReverbZone[3].ReverbPreset);
        Assert.All(new AudioFilter[] { c.LowPass[3], c.HighPass[3], c.Echo[3], c.Distortion[3], c.Chorus[3], c.ReverbZone[3] },
            f => Assert.False(f.Enabled));
        foreach (var fx in Effects)
        {
            Assert.Equal(c.OffColor, board.Host.Control<TextLabel>(fx + "ButtonOnTv").Color);
            Assert.False(board.Host.IsShown("MixerButtonGlow" + fx));
        }
        string[] texts = ["AudioVolume", "Pitch", "StereoPan", "LPCutOff", "LPResonance", "HPCutOff", "HPResonance", "EchoDelay",
            "EchoDecayRatio", "EchoWetMix", "EchoDryMix", "Distortion", "ChorusDryMix", "ChorusWetMix1", "ChorusWetMix2",
            "ChorusWetMix3", "ChorusDelay", "ChorusRate", "ChorusDepth", "Reverb"];
        Assert.Equal(["100", "1.0", "0.0", "500", "1.0", "500", "1.0", "500", "0.0", "0.0", "0.0", "0.5", "0.5", "0.5", "0.5",
            "0.5", "40", "0.8", "0.03", "4"], texts.Select(t => board.Host.TextOf(t + "Tv")));
        Assert.Equal(1f, c.PadSource[1].Pitch);   // another pad is left alone
    }

    [Fact]
    public void The_on_colour_is_fixed_and_the_off_colour_is_the_high_pass_labels_starting_colour()
    {
        var lpStart = new Color(1f, 0f, 0f, 1f);
        var hpStart = new Color(0.3f, 0.3f, 0.35f, 1f);
        using var board = new MenuBoard(scene =>
        {
            scene.FindRequired("LPButtonOnTv").Require<TextLabel>().Color = lpStart;
            scene.FindRequired("HPButtonOnTv").Require<TextLabel>().Color = hpStart;
        });
        var c = board.Controller;
        Assert.Equal(new Color(0.22f, 0.74f, 0.74f, 1f), c.OnColor);
        Assert.Equal(hpStart, c.OffColor);
        board.OpenPad(2);
        Assert.Equal(hpStart, board.Host.Control<TextLabel>("LPButtonOnTv").Color);
        board.Click("EchoButtonON");
        Assert.Equal(c.OnColor, board.Host.Control<TextLabel>("EchoButtonOnTv").Color);
        Assert.True(board.Host.IsShown("MixerButtonGlowEcho"));
        board.Click("EchoButtonOFF");
        Assert.Equal(c.OffColor, board.Host.Control<TextLabel>("EchoButtonOnTv").Color);
        Assert.False(board.Host.IsShown("MixerButtonGlowEcho"));
    }

    [Fact]
    public void With_two_pads_open_every_switch_slider_and_the_reset_act_on_the_lower_one()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
        board.OpenPad(7);
        board.Click(MenuBoard.PadName(3));
        Assert.Equal(3, c.WhichSequenceFunction());

        foreach (var fx in Effects) board.Click(fx + "ButtonON");
        board.Host.Drag("AudioVolumeSlider", 40f);
        board.Host.Drag("EchoDelaySlider", 300f);
        board.Host.Frames(1);

        AudioFilter[] Filters(int pad) => [c.LowPass[pad], c.HighPass[pad], c.Echo[pad], c.Distortion[pad], c.Chorus[pad], c.ReverbZone[pad]];
        Assert.All(Filters(3), f => Assert.True(f.Enabled));
        Assert.All(Filters(7), f => Assert.False(f.Enabled));
        Assert.Equal((0.4f, 300f), (c.PadSource[3].Volume, c.Echo[3].Delay));
        Assert.Equal((1f, 500f), (c.PadSource[7].Volume, c.Echo[7].Delay));

        board.Click("FxResetButton");
        Assert.All(Filters(3), f => Assert.False(f.Enabled));
        Assert.Equal(1f, c.PadSource[3].Volume);
    }

    [Fact]
    public void With_no_pad_open_the_panel_works_on_pad_1_the_low_pass_pair_included()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
        board.Click("LPButtonON");
        board.Click("HPButtonON");
        Assert.True(c.LowPass[1].Enabled);
        Assert.True(c.HighPass[1].Enabled);
        Assert.True(board.Host.IsShown("MixerButtonGlowLP"));
        board.Click("LPButtonOFF");
        Assert.False(c.LowPass[1].Enabled);
    }

    [Fact]
    public void A_preset_outside_the_table_loads_as_4_and_becomes_SewerPipe_only_when_the_slider_moved()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
        c.ReverbZone[1].ReverbPreset = AudioReverbPreset.Off;

        board.OpenPad(1);                           // the slider already stands at 4
        Assert.Equal(4f, c.ReverbSlider!.Value);
        Assert.Equal("4", board.Host.TextOf("ReverbTv"));
        Assert.Equal(AudioReverbPreset.Off, c.ReverbZone[1].ReverbPreset);
        board.Click("MixerButton");

        board.OpenPad(2);
        board.Host.Drag("ReverbSlider", 6f);
        board.Host.Frames(1);
        Assert.Equal(AudioReverbPreset.Psychotic, c.ReverbZone[2].ReverbPreset);
        board.Click("MixerButton");

        board.OpenPad(1);                           // 6 → 4 runs the listener on pad 1
        Assert.Equal("4", board.Host.TextOf("ReverbTv"));
        Assert.Equal(AudioReverbPreset.SewerPipe, c.ReverbZone[1].ReverbPreset);
        Assert.Equal(AudioReverbPreset.Psychotic, c.ReverbZone[2].ReverbPreset);
    }

    [Fact]
    public void A_slider_moved_while_its_effect_is_off_stores_the_value_that_switching_on_uses()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
        board.OpenPad(5);
        board.Host.Drag("DistortionSlider", 0.8f);
        board.Host.Frames(1);
        Assert.False(c.Distortion[5].Enabled);
        Assert.Equal(0.8f, c.Distortion[5].DistortionLevel);

        board.Click("DistortionButtonON");
        Assert.True(c.Distortion[5].Enabled);
        Assert.Equal(0.8f, c.Distortion[5].DistortionLevel);
    }

    [Fact]
    public void Loading_a_pad_whose_values_the_sliders_already_hold_writes_nothing_back()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
        board.OpenPad(1);
        board.Click("MixerButton");
        c.SoundFiltersAndFxV2.VerticalPosition = 0f;
        // A delay the listener would truncate, set behind the panel's back on both sides.
        c.Echo[1].Delay = 777.5f;
        c.EchoDelaySlider!.SetValueWithoutNotify(777.5f);

        board.OpenPad(1);
        Assert.Equal(1f, c.SoundFiltersAndFxV2.VerticalPosition);
        Assert.Equal(777.5f, c.Echo[1].Delay);
        Assert.Equal("778", board.Host.TextOf("EchoDelayTv"));
    }

    [Fact]
    public void A_volume_moved_to_a_fraction_of_a_percent_sounds_at_that_fraction_and_loads_back_unchanged()
    {
        InInvariantCulture(() =>
        {
            using var board = new MenuBoard();
            var c = board.Controller;
            board.OpenPad(2);
            board.Host.Drag("AudioVolumeSlider", 55.6f);
            board.Host.Frames(1);
            Assert.Equal(0.556f, c.PadSource[2].Volume, 6);
            Assert.Equal("55", board.Host.TextOf("AudioVolumeTv"));

            board.Click("MixerButton");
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
    [InlineData("EchoDelay", 250.5f, 250f, "251")]
    [InlineData("LPCutOff", 5005.7f, 5005f, "500")]
    [InlineData("HPCutOff", 5005.7f, 5005f, "501")]
    public void Loading_a_pad_stores_the_whole_number_the_listener_keeps(string control, float value, float stored, string text)
    {
        InInvariantCulture(() =>
        {
            using var board = new MenuBoard();
            var c = board.Controller;
            SetPadValue(c, 3, control, value);
            board.OpenPad(3);
            float now = control switch
            {
                "EchoDelay" => c.Echo[3].Delay,
                "LPCutOff" => c.LowPass[3].CutoffFrequency,
                _ => c.HighPass[3].CutoffFrequency,
            };
            Assert.Equal(stored, now);
            Assert.Equal(text, board.Host.TextOf(control + "Tv"));
        });
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(8f, "8")]
    public void A_reverb_number_outside_the_table_keeps_the_preset_and_shows_the_number(float number, string text)
    {
        using var board = new MenuBoard(scene => scene.FindRequired("ReverbSlider").Require<Slider>().Configure(0, 8, true, 4));
        var c = board.Controller;
        board.OpenPad(2);
        board.Host.Drag("ReverbSlider", 3f);
        board.Host.Frames(1);
        Assert.Equal(AudioReverbPreset.Hallway, c.ReverbZone[2].ReverbPreset);

        board.Host.Drag("ReverbSlider", number);
        board.Host.Frames(1);
        Assert.Equal(AudioReverbPreset.Hallway, c.ReverbZone[2].ReverbPreset);
        Assert.Equal(text, board.Host.TextOf("ReverbTv"));
    }

    [Fact]
    public void The_loader_shows_each_effects_switch_state_of_the_loaded_pad()
    {
        using var board = new MenuBoard();
        var c = board.Controller;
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
