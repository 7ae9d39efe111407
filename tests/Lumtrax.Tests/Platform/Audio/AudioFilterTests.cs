/*
 * Renders short clips through the audio filters without a sound device and checks the samples that
 * come out. A test takes an object and its source from an AudioRig, adds filters to that same
 * object, calls Play and then pulls frames with Render, which gives interleaved stereo at 48 kHz;
 * AudioRig.Left picks out one channel. Each Render carries on where the last one ended, so the
 * order and lengths of the calls are the test's timeline. The frequency tests share GainDb, which
 * builds a fresh rig for each measurement so that no filter state carries over.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Scenes;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Audio;

public class AudioFilterTests
{
    private static void AddAllFilters(SceneObject obj, bool enabled)
    {
        obj.Add(new AudioLowPassFilter { Enabled = enabled, CutoffFrequency = 300 });
        obj.Add(new AudioHighPassFilter { Enabled = enabled, CutoffFrequency = 3000 });
        obj.Add(new AudioEchoFilter { Enabled = enabled, Delay = 20 });
        obj.Add(new AudioDistortionFilter { Enabled = enabled, DistortionLevel = 0.9f });
        obj.Add(new AudioChorusFilter { Enabled = enabled });
        obj.Add(new AudioReverbFilter { Enabled = enabled, ReverbPreset = AudioReverbPreset.Bathroom });
    }

    [Fact]
    public void Switched_off_filters_pass_the_signal_bit_exact()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(2000, 2);
        var (obj, source) = rig.Source(clip);
        AddAllFilters(obj, enabled: true);
        source.Play();
        // This first render runs the filters with sound in them, so the comparison below also
        // shows that nothing they held leaks out once they are off.
        Assert.NotEqual(0f, Signal.Peak(rig.Render(500)));
        foreach (var f in obj.Components.OfType<AudioFilter>()) f.Enabled = false;

        // Stop and Play start the clip again from its first frame; without them the output would
        // begin 500 frames in and not line up with the clip's data.
        source.Stop();
        source.Play();
        var output = rig.Render(2000);
        // 2000 frames of two channels are 4000 values, compared exactly and without a tolerance.
        var data = new float[4000];
        clip.GetData(data, 0);
        Assert.Equal(data, output);
    }

    [Fact]
    public void A_reverb_switched_on_at_preset_off_passes_the_signal_bit_exact()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(1000);
        var (obj, source) = rig.Source(clip);
        // No preset is given, so the test also depends on a new reverb being enabled and starting
        // at Off.
        obj.Add(new AudioReverbFilter());
        source.Play();
        var data = new float[1000];
        clip.GetData(data, 0);
        Assert.Equal(data, AudioRig.Left(rig.Render(1000)));
    }

    [Fact]
    public void A_filter_keeps_its_values_while_switched_off()
    {
        var rig = new AudioRig();
        var (obj, _) = rig.Source(null);
        var echo = obj.Add(new AudioEchoFilter { Delay = 1234, DecayRatio = 0.25f });
        echo.Enabled = false;
        echo.Enabled = true;
        Assert.Equal(1234, echo.Delay);
        Assert.Equal(0.25f, echo.DecayRatio);
    }

    [Theory]
    [InlineData(-5f, 10f)]
    [InlineData(1e6f, 22000f)]
    [InlineData(440f, 440f)]
    public void Cut_off_setters_clamp_to_the_range(float set, float expected)
    {
        var lp = new AudioLowPassFilter { CutoffFrequency = set };
        var hp = new AudioHighPassFilter { CutoffFrequency = set };
        Assert.Equal(expected, lp.CutoffFrequency);
        Assert.Equal(expected, hp.CutoffFrequency);
    }

    [Fact]
    public void Every_value_setter_clamps_to_its_range()
    {
        // Each value lies outside its range and must land on the nearer limit: a delay of 1
        // becomes 10, a decay of 2 becomes 1. WetMix3 below is the exception, an in-range 0.25
        // that must come through unchanged.
        var echo = new AudioEchoFilter { Delay = 1, DecayRatio = 2, WetMix = -1, DryMix = 5 };
        Assert.Equal((10f, 1f, 0f, 1f), (echo.Delay, echo.DecayRatio, echo.WetMix, echo.DryMix));
        var chorus = new AudioChorusFilter { Delay = 0, Rate = 50, Depth = 3, DryMix = -2, WetMix1 = 9, WetMix2 = -9, WetMix3 = 0.25f };
        Assert.Equal((0.1f, 20f, 1f, 0f, 1f, 0f, 0.25f),
            (chorus.Delay, chorus.Rate, chorus.Depth, chorus.DryMix, chorus.WetMix1, chorus.WetMix2, chorus.WetMix3));
        Assert.Equal(1f, new AudioDistortionFilter { DistortionLevel = 7 }.DistortionLevel);
        Assert.Equal(10f, new AudioLowPassFilter { LowpassResonanceQ = 100 }.LowpassResonanceQ);
        Assert.Equal(1f, new AudioHighPassFilter { HighpassResonanceQ = 0.1f }.HighpassResonanceQ);
        // A number that names no preset falls back to Off; it is not clamped to the nearest
        // preset.
        Assert.Equal(AudioReverbPreset.Off, new AudioReverbFilter { ReverbPreset = (AudioReverbPreset)99 }.ReverbPreset);
    }

    /// <summary>Gain in dB of a steady sine through the filter, measured after it settles. The sine is quiet enough
    /// that a resonance peak stays under full scale, where the mix's limiter would take it down.</summary>
    private static double GainDb(Func<SceneObject, AudioFilter> add, double hz)
    {
        var rig = new AudioRig();
        var clip = AudioRig.Sine(hz, 48_000, 0.1f);
        var (obj, source) = rig.Source(clip);
        add(obj);
        source.Play();
        var output = AudioRig.Left(rig.Render(48_000));
        var input = new float[48_000];
        clip.GetData(input, 0);
        // The first 24,000 frames, half a second, are left out of both signals so that the
        // filter's start-up does not count. Equal RMS gives 0 dB, and half the RMS about −6 dB.
        return 20 * Math.Log10(Signal.Rms(output.AsSpan(24_000)) / Signal.Rms(input.AsSpan(24_000)));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(1000)]
    [InlineData(5000)]
    public void Low_pass_is_3_dB_down_at_its_cut_off_and_falls_an_octave_above(double cutoff)
    {
        // A resonance of 1 means Q = 1/√2, the flattest second-order response. Its loss is
        // 10·log10(1 + r⁴) for a tone at r times the cut-off: 3.01 dB at r = 1, 0.26 dB an octave
        // below, 12.3 dB an octave above and 24.1 dB two octaves above. The bounds are set around
        // these figures.
        AudioFilter Add(SceneObject o) => o.Add(new AudioLowPassFilter { CutoffFrequency = (float)cutoff, LowpassResonanceQ = 1 });
        Assert.InRange(GainDb(Add, cutoff), -3.51, -2.51);
        Assert.InRange(GainDb(Add, cutoff / 2), -0.6, 0.0);
        // The bilinear transform steepens the slope as the octave nears Nyquist.
        Assert.InRange(GainDb(Add, cutoff * 2), -15.0, -11.5);
        // The cap keeps the test tone below Nyquist, 24 kHz; the highest case, 4 × 5000 Hz, just
        // reaches it.
        Assert.True(GainDb(Add, Math.Min(cutoff * 4, 20_000)) < -22);
    }

    [Theory]
    [InlineData(200)]
    [InlineData(1000)]
    [InlineData(5000)]
    public void High_pass_is_3_dB_down_at_its_cut_off_and_falls_an_octave_below(double cutoff)
    {
        // The low-pass figures mirrored: the octave above passes nearly whole, the octave below
        // loses about 12.3 dB and two octaves below about 24.1 dB.
        AudioFilter Add(SceneObject o) => o.Add(new AudioHighPassFilter { CutoffFrequency = (float)cutoff, HighpassResonanceQ = 1 });
        Assert.InRange(GainDb(Add, cutoff), -3.51, -2.51);
        Assert.InRange(GainDb(Add, cutoff * 2), -0.6, 0.0);
        Assert.InRange(GainDb(Add, cutoff / 2), -14.0, -11.5);
        Assert.True(GainDb(Add, cutoff / 4) < -22);
    }

    [Fact]
    public void Resonance_raises_a_peak_at_the_cut_off()
    {
        // At its cut-off a second-order low-pass has a gain equal to its Q, and 20·log10(7.07) is
        // 17 dB. GainDb's sine of 0.1 then peaks near 0.71, still under full scale.
        AudioFilter Add(SceneObject o) => o.Add(new AudioLowPassFilter { CutoffFrequency = 1000, LowpassResonanceQ = 10 });
        // Q = 10 / √2: the peak is about 17 dB.
        Assert.InRange(GainDb(Add, 1000), 16, 18);
    }

    [Fact]
    public void Echo_repeats_at_its_delay_with_its_decay_after_the_source_has_stopped()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Impulse(10));
        // A delay of 100 ms is 4800 frames. The first repeat has the wet level, 0.8, and each
        // later one is half of the one before: 0.4 at frame 9600 and 0.2 at 14,400. The source
        // ends after 10 frames, so the repeats come from the filter alone.
        obj.Add(new AudioEchoFilter { Delay = 100, DecayRatio = 0.5f, WetMix = 0.8f, DryMix = 1 });
        source.Play();
        var left = AudioRig.Left(rig.Render(20_000));
        Assert.False(source.IsPlaying);
        Assert.Equal(1f, left[0]);
        Assert.Equal(0.8f, left[4800], 6);
        Assert.Equal(0.4f, left[9600], 6);
        Assert.Equal(0.2f, left[14_400], 6);
        // Between the repeats the output must be exactly zero, so the echo neither smears the
        // impulse nor lands a frame early or late.
        Assert.Equal(0f, left.Where((_, i) => i % 4800 != 0).Max(Math.Abs));
    }

    [Fact]
    public void Echo_at_decay_zero_repeats_once()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Impulse(10));
        // 10 ms is 480 frames. The decay scales what is fed back, so at zero the first repeat
        // still sounds, at the default wet level, and the one due at frame 960 is gone.
        obj.Add(new AudioEchoFilter { Delay = 10, DecayRatio = 0 });
        source.Play();
        var left = AudioRig.Left(rig.Render(2000));
        Assert.Equal(1f, left[480]);
        Assert.Equal(0f, left[960]);
    }

    [Fact]
    public void Distortion_is_clean_at_level_zero_and_shapes_the_wave_above()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(100, 4800, 0.5f));
        var dist = obj.Add(new AudioDistortionFilter { DistortionLevel = 0 });
        source.Play();
        // 480 frames are one whole period of 100 Hz, so the block is sure to hold the sine's peak.
        var clean = AudioRig.Left(rig.Render(480));
        Assert.Equal(0.5f, Signal.Peak(clean), 3);
        dist.DistortionLevel = 1;
        source.Stop();
        source.Play();
        var driven = AudioRig.Left(rig.Render(480));
        // At full level the 0.5 sine is driven close to full scale, but must not pass it.
        Assert.InRange(Signal.Peak(driven), 0.97f, 1.0f);
    }

    [Fact]
    public void Chorus_adds_three_delayed_taps_to_the_dry_sound()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Impulse(10));
        // With no depth or rate the three taps stay at the same 10 ms, so they add up on one
        // sample: 0.5 + 0.25 + 0.125 = 0.875 at frame 480. Nothing may follow, since the chorus
        // feeds nothing back.
        obj.Add(new AudioChorusFilter { DryMix = 1, WetMix1 = 0.5f, WetMix2 = 0.25f, WetMix3 = 0.125f, Delay = 10, Depth = 0, Rate = 0 });
        source.Play();
        var left = AudioRig.Left(rig.Render(1000));
        Assert.Equal(1f, left[0]);
        Assert.Equal(0.875f, left[480], 5);
        Assert.Equal(0f, Signal.Peak(left.AsSpan(481)));
    }

    [Theory]
    [InlineData(AudioReverbPreset.Hallway)]
    [InlineData(AudioReverbPreset.Bathroom)]
    [InlineData(AudioReverbPreset.Stoneroom)]
    [InlineData(AudioReverbPreset.SewerPipe)]
    [InlineData(AudioReverbPreset.Psychotic)]
    [InlineData(AudioReverbPreset.Drugged)]
    [InlineData(AudioReverbPreset.Dizzy)]
    public void A_reverb_tail_rings_on_after_its_source_stops_and_dies_away(AudioReverbPreset preset)
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(300, 4800, 0.8f));
        var reverb = obj.Add(new AudioReverbFilter { ReverbPreset = preset });
        source.Play();
        // Plays out the whole 0.1 s clip, so whatever is rendered after this is reverb tail.
        rig.Render(4800);
        Assert.False(source.IsPlaying);

        // Energy per second of tail: it must be there, fall once built up, and end in exact silence.
        var seconds = new List<double>();
        double energy = 0;
        int blocks = 0;
        // Blocks are 10 ms long and the cap is 9000 of them, 90 s; a tail that never ends then
        // fails the Ringing check below instead of hanging the test.
        while (reverb.Dsp!.Ringing && blocks < 48_000 * 90 / 480)
        {
            var block = rig.Render(480);
            energy += Signal.Rms(block) * Signal.Rms(block);
            // A hundred blocks make one second. A last part of a second is not stored, so
            // seconds[0] exists only if the tail rings for at least one full second.
            if (++blocks % 100 == 0)
            {
                seconds.Add(energy);
                energy = 0;
            }
        }
        Assert.False(reverb.Dsp.Ringing);
        Assert.True(seconds[0] > 1e-6, $"no tail: {seconds[0]}");
        double t60 = ReverbT60(preset);
        // Half the nominal decay time is the least accepted: Dizzy, at 17.23 s, must ring for more
        // than 8.6 s.
        Assert.True(blocks / 100.0 > t60 * 0.5, $"tail died after {blocks / 100.0} s");
        // The comparison starts with the fourth second against the third, leaving the tail time to
        // build up. The 10 % allows for ripple, and 1e-12 for the last, almost silent seconds.
        for (int i = 3; i < seconds.Count; i++) Assert.True(seconds[i] < seconds[i - 1] * 1.1 + 1e-12, $"rising in second {i}");
        Assert.All(rig.Render(512), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Decay times in seconds for a fall of 60 dB; Hallway and Bathroom share the default of 1.49.
    /// </summary>
    private static double ReverbT60(AudioReverbPreset p) => p switch
    {
        AudioReverbPreset.Dizzy => 17.23, AudioReverbPreset.Drugged => 8.39, AudioReverbPreset.Psychotic => 7.56,
        AudioReverbPreset.SewerPipe => 2.81, AudioReverbPreset.Stoneroom => 2.31, _ => 1.49,
    };

    [Fact]
    public void A_longer_preset_decay_rings_longer()
    {
        static double EnergyAfter(AudioReverbPreset preset)
        {
            var rig = new AudioRig();
            var (obj, source) = rig.Source(AudioRig.Sine(300, 4800, 0.8f));
            obj.Add(new AudioReverbFilter { ReverbPreset = preset });
            source.Play();
            // Two seconds on: Hallway has lost some 75 dB at 300 Hz by then, Dizzy a few.
            rig.Render(2 * 48_000);
            // The value is an RMS level, not an energy, so the factor of 10 asserted below stands
            // for 20 dB.
            return Signal.Rms(rig.Render(4800));
        }
        Assert.True(EnergyAfter(AudioReverbPreset.Dizzy) > 10 * EnergyAfter(AudioReverbPreset.Hallway));
    }

    [Fact]
    public void Hiding_the_object_cuts_a_ringing_tail_at_once()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(300, 4800));
        obj.Add(new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Dizzy });
        source.Play();
        // The clip lasts 4800 frames, so by now the source is done and the level checked next is
        // the tail's own.
        rig.Render(9600);
        Assert.True(Signal.Peak(rig.Render(512)) > 1e-3);
        obj.Hide();
        Assert.All(rig.Render(512), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The name only labels a failure; the action adds the filters to the test's object. The preset
    /// given to a reverb here is just a placeholder for the start, because the test replaces it
    /// from its first block on.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>> Extremes => new()
    {
        { "low-pass 10 Hz Q 10", o => o.Add(new AudioLowPassFilter { CutoffFrequency = 10, LowpassResonanceQ = 10 }) },
        { "low-pass 22 kHz Q 10", o => o.Add(new AudioLowPassFilter { CutoffFrequency = 22000, LowpassResonanceQ = 10 }) },
        { "high-pass 10 Hz Q 10", o => o.Add(new AudioHighPassFilter { CutoffFrequency = 10, HighpassResonanceQ = 10 }) },
        { "high-pass 22 kHz Q 10", o => o.Add(new AudioHighPassFilter { CutoffFrequency = 22000, HighpassResonanceQ = 10 }) },
        { "echo 10 ms never decaying", o => o.Add(new AudioEchoFilter { Delay = 10, DecayRatio = 1, WetMix = 1, DryMix = 1 }) },
        { "echo 5 s never decaying", o => o.Add(new AudioEchoFilter { Delay = 5000, DecayRatio = 1 }) },
        { "distortion full", o => o.Add(new AudioDistortionFilter { DistortionLevel = 1 }) },
        { "chorus deepest and fastest", o => o.Add(new AudioChorusFilter { Delay = 100, Depth = 1, Rate = 20, DryMix = 1, WetMix1 = 1, WetMix2 = 1, WetMix3 = 1 }) },
        { "chorus shortest", o => o.Add(new AudioChorusFilter { Delay = 0.1f, Depth = 1, Rate = 20 }) },
        { "every reverb preset in turn", o => o.Add(new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Drugged }) },
        { "all six at their extremes", o =>
            {
                o.Add(new AudioLowPassFilter { CutoffFrequency = 22000, LowpassResonanceQ = 10 });
                o.Add(new AudioHighPassFilter { CutoffFrequency = 10, HighpassResonanceQ = 10 });
                o.Add(new AudioEchoFilter { Delay = 10, DecayRatio = 1 });
                o.Add(new AudioDistortionFilter { DistortionLevel = 1 });
                o.Add(new AudioChorusFilter { Delay = 100, Depth = 1, Rate = 20, DryMix = 1, WetMix1 = 1, WetMix2 = 1, WetMix3 = 1 });
                o.Add(new AudioReverbFilter { ReverbPreset = AudioReverbPreset.Dizzy });
            } },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void No_setting_in_range_yields_NaN_or_runaway(string name, Action<SceneObject> add)
    {
        var rig = new AudioRig();
        // Full-scale noise, then a held full-scale level: the hardest inputs for feedback and resonance.
        var clip = AudioClip.Create("loud", 96_000, 2, 48_000);
        var rng = new Random(7);
        var data = new float[192_000];
        // The index counts interleaved values, so the switch at 96,000 comes after 48,000 frames:
        // one second of noise, then one second held at 1. The fixed seed makes each run use the
        // same noise.
        for (int i = 0; i < data.Length; i++) data[i] = i < 96_000 ? (float)(rng.NextDouble() * 2 - 1) : 1f;
        clip.SetData(data, 0);
        var (obj, source) = rig.Source(clip);
        add(obj);
        var reverb = obj.Get<AudioReverbFilter>();
        source.Play();
        float peak = 0;
        // 400 blocks of 512 frames are 204,800 frames, more than twice the clip's 96,000, so
        // feedback left running after the sound ends is checked too.
        for (int b = 0; b < 400; b++)
        {
            // Every 50 blocks the preset changes while sound is passing through: value 1 at block
            // 0, 2 at block 50, up to 7 at block 300, then 1 again at block 350.
            if (reverb is not null && b % 50 == 0) reverb.ReverbPreset = (AudioReverbPreset)(1 + b / 50 % 7);
            var block = rig.Render(512);
            foreach (var v in block) Assert.True(float.IsFinite(v), name);
            peak = Math.Max(peak, Signal.Peak(block));
        }
        // The limit looks for growth without bound, not for loudness, so it sits far above full
        // scale.
        Assert.True(peak < 64, $"{name}: peak {peak}");
    }

    [Fact]
    public void A_sound_played_twice_through_the_filters_comes_out_the_same_both_times()
    {
        var rig = new AudioRig();
        // Quiet enough that the resonances stay under full scale, so the mix's limiter holds no memory between plays.
        var (obj, source) = rig.Source(AudioRig.Sine(700, 2400, 0.1f));
        obj.Add(new AudioLowPassFilter { CutoffFrequency = 900, LowpassResonanceQ = 8 });
        obj.Add(new AudioHighPassFilter { CutoffFrequency = 200, HighpassResonanceQ = 8 });
        obj.Add(new AudioEchoFilter { Delay = 20, DecayRatio = 0.3f });
        source.Play();
        // One second leaves the 0.05 s clip ample time to die out: the echo repeats every 960
        // frames at 0.3 of the level before, some 47 times. What remains must not change a single
        // bit of the second play.
        var first = rig.Render(48_000);
        source.Play();
        var second = rig.Render(48_000);
        Assert.Equal(first, second);
    }

    [Fact]
    public void An_echo_switched_back_on_does_not_replay_what_it_held_before()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Impulse(10));
        var echo = obj.Add(new AudioEchoFilter { Delay = 100, DecayRatio = 1 });
        source.Play();
        // 2400 frames is half the echo's delay, so the impulse is still waiting in the filter when
        // it is switched off. With a decay of 1 it would come back at full strength, and the 9600
        // frames rendered at the end cover two whole delays.
        rig.Render(2400);
        echo.Enabled = false;
        rig.Render(512);
        echo.Enabled = true;
        Assert.All(rig.Render(9600), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_filter_added_after_the_source_is_applied()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Impulse(10));
        source.Play();
        // Added after Play but before the first render, the filter must still catch the impulse;
        // its repeat is due after 10 ms, at frame 480, at the wet level of 0.5.
        obj.Add(new AudioEchoFilter { Delay = 10, DecayRatio = 0, WetMix = 0.5f });
        Assert.Equal(0.5f, AudioRig.Left(rig.Render(1000))[480]);
    }
}
