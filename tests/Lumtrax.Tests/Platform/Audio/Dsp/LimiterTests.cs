/*
 * Checks what the mixer's output does around full scale: exact sums below it, one smooth gain
 * above it, and no allocation while limiting. The tests play clips through an AudioRig or a whole
 * headless engine, render the mix and compare it with samples read straight from the clips. The
 * mixer keeps its gain from one Render call to the next, so the order of renders matters: a loud
 * passage affects what follows until the gain has recovered.
 */
using Lumtrax.Controller;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Lumtrax.Board;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Audio.Dsp;

public class LimiterTests
{
    private const int DeviceBlock = 256;

    /// <summary>The mix rendered the way the device asks for it, a small block at a time.</summary>
    private static float[] RenderInBlocks(AudioMixer mixer, int frames, int block = DeviceBlock)
    {
        // Two floats a frame, left then right. The last block is cut to what remains: 48,000
        // frames in blocks of 256 end with one of 128.
        var output = new float[2 * frames];
        for (int at = 0; at < frames; at += block)
            mixer.Render(output.AsSpan(2 * at, 2 * Math.Min(block, frames - at)));
        return output;
    }

    [Theory]
    [InlineData(0.5, 100)]
    [InlineData(0.999, 1000)]
    [InlineData(1.0, 100)]
    [InlineData(1.001, 100)]
    [InlineData(1.5, 40)]
    [InlineData(2, 100)]
    [InlineData(4, 1000)]
    [InlineData(8, 100)]
    [InlineData(32, 250)]
    public void A_steady_tone_passes_untouched_up_to_full_scale_and_above_it_is_turned_down_to_full_scale_without_changing_shape(
        double level, double hz)
    {
        var rig = new AudioRig();
        var clip = AudioRig.Sine(hz, 48_000, (float)level);
        rig.Source(clip).Source.Play();
        var input = new float[48_000];
        clip.GetData(input, 0);

        var output = RenderInBlocks(rig.Mixer, 48_000);
        var left = AudioRig.Left(output);
        Assert.Equal(left, AudioRig.Right(output));

        // Up to and including full scale the comparison is exact, so even a gain a hair below 1
        // would fail.
        if (level <= 1)
        {
            Assert.Equal(input, left);
            return;
        }
        Assert.InRange(Signal.Peak(output), 0.999f, 1f);
        // Once the first peak has set the gain (50 ms covers a quarter period of every tone here), the output is
        // the input times one steady gain, at the same frame: level lost, nothing bent, nothing delayed.
        double lowest = double.MaxValue, highest = 0;
        for (int i = 2400; i < input.Length; i++)
        {
            // Near a zero crossing the quotient is mostly rounding error, so samples under 1 % of
            // the level are left out.
            if (Math.Abs(input[i]) < 0.01 * level) continue;
            double ratio = left[i] / (double)input[i];
            (lowest, highest) = (Math.Min(lowest, ratio), Math.Max(highest, ratio));
        }
        // At level 4 the gain must lie between 0.24975 and 0.25025. The next check is far stricter
        // about steadiness: lowest and highest may differ by less than one part in 100,000.
        Assert.InRange(highest, 0.999 / level, 1.001 / level);
        Assert.True(highest / lowest - 1 < 1e-5, $"gain ranged {lowest} … {highest}");
    }

    [Fact]
    public void Below_full_scale_the_mix_is_bit_for_bit_the_sum_of_its_sources_also_after_a_loud_passage_has_been_let_go()
    {
        var rig = new AudioRig();
        var a = AudioRig.Sine(110, 30_000, 0.5f);
        var b = AudioRig.Sine(347, 30_000, 0.45f);
        var (_, sa) = rig.Source(a, "A");
        var (_, sb) = rig.Source(b, "B");
        var (_, loud) = rig.Source(AudioRig.Sine(60, 4800, 3f), "Loud");
        var da = new float[30_000];
        var db = new float[30_000];
        a.GetData(da, 0);
        b.GetData(db, 0);
        var sum = new float[30_000];
        // Added in float, as exact equality with the mix needs; a sum in double could round
        // differently.
        for (int i = 0; i < sum.Length; i++) sum[i] = da[i] + db[i];
        // Guards the premise: the pair comes close to full scale but does not pass it, so the
        // limiter has no cause to act.
        Assert.True(sum.Max(Math.Abs) is > 0.9f and <= 1f);

        // Renders exactly the clips' 30,000 frames, so both sources are played to their end and
        // can be started afresh by the next call. Blocks of 256 leave a last one of 48 frames,
        // while blocks of 1000 divide evenly.
        void PlayPairAndCompare(int block)
        {
            sa.Play();
            sb.Play();
            var output = RenderInBlocks(rig.Mixer, 30_000, block);
            Assert.Equal(sum, AudioRig.Left(output));
            Assert.Equal(sum, AudioRig.Right(output));
        }

        PlayPairAndCompare(DeviceBlock);
        PlayPairAndCompare(1000);

        // The same rig is kept on purpose, so that the gain lowered here is still in the mixer
        // when the quiet begins.
        loud.Play();
        Assert.InRange(Signal.Peak(RenderInBlocks(rig.Mixer, 4800)), 0.99f, 1f);
        // Two seconds of quiet: the gain has come all the way back.
        RenderInBlocks(rig.Mixer, 96_000);
        PlayPairAndCompare(DeviceBlock);
    }

    [Fact]
    public void Limiting_a_loud_mix_allocates_nothing_on_the_audio_thread()
    {
        var rig = new AudioRig();
        rig.Source(AudioRig.Sine(100, 48_000, 6f)).Source.Play();
        var block = new float[2 * DeviceBlock];
        // One block goes through before counting starts, so that allocations made only on the
        // first render are not charged to the steady state.
        rig.Mixer.Render(block);
        // The counter covers the calling thread alone, which is enough because Render is called
        // directly on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) rig.Mixer.Render(block);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the limiter was at work. A 100 Hz period is 480 frames, so any block of 256 spans
        // more than half of it and holds a crest or a trough.
        Assert.InRange(Signal.Peak(block), 0.99f, 1f);
    }

    [Fact]
    public void All_32_pads_of_the_board_hit_together_at_full_volume_give_no_sample_beyond_full_scale()
    {
        var dir = Directory.CreateTempSubdirectory("lumtrax-limiter-");
        try
        {
            var engine = new Engine(new EngineOptions { Data = new DataFolder(dir.FullName), Audio = new AudioMixer(48_000) });
            MainScene.Register(engine);
            var host = new HeadlessHost(engine);
            var c = host.Scene.FindRequired(SequencerEngineScript.ObjectName).Require<SequencerEngineScript>();
            host.Frames(1);
            var pads = Enumerable.Range(1, SequencerEngineScript.PadCount).ToArray();
            // At volume 1 the clips can be summed below without scaling. Pads count from 1.
            Assert.All(pads, n => Assert.Equal(1f, c.PadSource[n].Volume));

            foreach (int n in pads) host.Press("Button" + n);
            host.Frames(1);
            Assert.All(pads, n => Assert.True(c.PadSource[n].IsPlaying));
            const int frames = 3 * 48_000;
            var output = RenderInBlocks(engine.Audio, frames);

            // What the pads add up to, unlimited: far past full scale.
            var raw = new double[frames];
            foreach (int n in pads)
            {
                var clip = c.PadSource[n].Clip!;
                // Mono at the mixer's own rate means that sample i of a clip belongs to frame i of
                // the output, with no resampling in between.
                Assert.Equal((1, 48_000), (clip.Channels, clip.Frequency));
                var data = new float[clip.Samples];
                clip.GetData(data, 0);
                for (int i = 0; i < Math.Min(frames, data.Length); i++) raw[i] += data[i];
            }
            // Without this the range check below could pass on a mix that never needed limiting.
            Assert.True(raw.Max(Math.Abs) > 2, $"raw peak {raw.Max(Math.Abs)}");

            Assert.All(output, v => Assert.InRange(v, -1f, 1f));
            Assert.True(Signal.Peak(output) > 0.99f);
            // Turned down, not cut off: every frame is the pads' sum times a gain of at most 1, the same in both channels.
            for (int i = 0; i < frames; i++)
            {
                Assert.Equal(output[2 * i], output[2 * i + 1]);
                // Where the pads nearly cancel, the quotient says more about rounding than about
                // gain.
                if (Math.Abs(raw[i]) < 1e-3) continue;
                double gain = output[2 * i] / raw[i];
                Assert.True(gain is > 0 and <= 1 + 1e-5, $"frame {i}: {output[2 * i]} from {raw[i]}");
            }
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
