/*
 * Plays test clips through the whole board and measures the samples that come out, so an effect is
 * judged by what is heard and not only by its fields. Each test assigns its clips, sets the effect
 * in mixer mode, leaves the mixer so that a pad click plays again, and notes the length of Heard
 * just before the hit to know where its sound starts.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Controller;

public class EffectsSoundTests
{
    /// <summary>
    /// A mono tone at half of full scale. At 0.1 seconds and 48,000 samples a second it is 4,800
    /// samples long, which is where the measuring windows below end.
    /// </summary>
    private static AudioClip Sine(float hz, float seconds, int rate = 48_000)
    {
        int frames = (int)(seconds * rate);
        var data = new float[frames];
        for (int i = 0; i < frames; i++) data[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        var clip = AudioClip.Create($"sine {hz}", frames, 1, rate);
        clip.SetData(data, 0);
        return clip;
    }

    /// <summary>
    /// A single full-scale sample at the start of a 10 ms clip, so each repeat has one exact
    /// position to measure.
    /// </summary>
    private static AudioClip Click(int rate = 48_000)
    {
        var clip = AudioClip.Create("click", rate / 100, 1, rate);
        clip.SetData([1f], 0);
        return clip;
    }

    [Fact]
    public void A_low_pass_switched_on_with_a_low_cut_off_takes_the_highs_out_of_that_pad_only()
    {
        using var board = new TestBoard();
        var c = board.C;
        c.PadSource[3].Clip = Sine(8000, 0.1f);
        c.PadSource[4].Clip = Sine(8000, 0.1f);

        board.PlayClick("MixerButton");
        board.PlayClick(TestBoard.PadName(3));
        board.Host.Drag("LPCutOffSlider", 200f);
        board.PlayClick("LPButtonON");
        board.PlayClick("MixerButton");
        Assert.Equal(200f, c.LowPass[3].CutoffFrequency);

        int start3 = board.Heard.Count;
        board.PlayClick(TestBoard.PadName(3));
        board.Play(12);
        int start4 = board.Heard.Count;
        board.PlayClick(TestBoard.PadName(4));
        board.Play(12);

        // Skip the filter's first millisecond; 8 kHz is about 63 dB under a 200 Hz cut-off.
        double filtered = Signal.Rms(board.HeardBetween(start3 + 48, start3 + 4800));
        double plain = Signal.Rms(board.HeardBetween(start4 + 48, start4 + 4800));
        Assert.True(plain > 0.1, $"pad 4 rms {plain}");
        // One percent is 40 dB down, well short of the expected 63 dB, so the limit leaves room
        // for filter differences.
        Assert.True(filtered < plain * 0.01, $"pad 3 rms {filtered} against {plain}");
    }

    [Fact]
    public void The_echo_repeats_at_the_delay_its_slider_set()
    {
        using var board = new TestBoard();
        var c = board.C;
        c.PadSource[6].Clip = Click();

        board.PlayClick("MixerButton");
        board.PlayClick(TestBoard.PadName(6));
        board.Host.Drag("EchoDelaySlider", 250.9f);   // the listener keeps the whole milliseconds
        board.Host.Drag("EchoDecayRatioSlider", 0.5f);
        board.Host.Drag("EchoWetMixSlider", 1f);
        board.Host.Drag("EchoDryMixSlider", 1f);
        board.PlayClick("EchoButtonON");
        board.PlayClick("MixerButton");

        int start = board.Heard.Count;
        board.PlayClick(TestBoard.PadName(6));
        board.Play(60);

        var heard = board.HeardBetween(start, board.Heard.Count);
        var peaks = Signal.Onsets(heard, 0.2f * Signal.Peak(heard), minGap: 101);

        Assert.True(peaks.Count >= 3, $"{peaks.Count} peaks");
        // At 48 samples per millisecond, 250 ms is 12,000 samples. Had the slider's 250.9 been
        // kept, the gap would be about 12,043.
        Assert.Equal(250 * 48, peaks[1] - peaks[0]);
        Assert.Equal(250 * 48, peaks[2] - peaks[1]);
    }
}
