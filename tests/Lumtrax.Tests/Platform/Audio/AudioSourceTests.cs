/*
 * Checks how a source behaves as heard through the mixer: start, pause, stop, seeking, gains,
 * pitch, summing and removal. Each test builds its own AudioRig, so no mixer or scene state
 * carries over between tests. The usual path is to attach a clip, call Play, render a chosen
 * number of frames and compare the block or the source's position with values worked out from the
 * clip. The number of frames rendered serves as the clock, so the order and sizes of the Render
 * calls are part of what is tested. Ramp clips reveal a wrong position, constant clips reveal
 * gains, and sines serve for loudness and pitch.
 */
using Lumtrax.Platform.Audio;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Audio;

public class AudioSourceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_clip_comes_out_sample_exact_at_unit_pitch_full_volume_and_centre_pan(int channels)
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(1000, channels);
        var (_, source) = rig.Source(clip);
        source.Play();

        // Renders 200 frames more than the clip holds, so the silence after its end is covered
        // too; in the interleaved block that tail starts at value 2 * 1000.
        var output = rig.Render(1200);

        var data = new float[1000 * channels];
        clip.GetData(data, 0);
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(data[i * channels], output[2 * i]);
            // For a mono clip channels - 1 is 0, so the right output must repeat the same sample;
            // for stereo it picks the second channel.
            Assert.Equal(data[i * channels + channels - 1], output[2 * i + 1]);
        }
        Assert.All(output[2000..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Playing_state_and_position_follow_the_blocks_rendered()
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Ramp(1000));
        Assert.False(source.IsPlaying);

        source.Play();
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);

        rig.Render(256);
        Assert.True(source.IsPlaying);
        Assert.Equal(256, source.TimeSamples);
        Assert.Equal(256 / 48000f, source.Time, 6);

        rig.Render(256);
        Assert.Equal(512, source.TimeSamples);

        // 512 + 600 runs past the clip's 1000 frames, so the source ends inside this block and its
        // position goes back to 0 rather than staying at the end.
        rig.Render(600);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    [Fact]
    public void Pause_keeps_the_position_and_play_goes_on_from_it()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(1000);
        var (_, source) = rig.Source(clip);
        source.Play();
        rig.Render(300);

        source.Pause();
        Assert.False(source.IsPlaying);
        // Rendering goes on during the pause to show that the mixer's progress does not move a
        // paused source.
        Assert.All(rig.Render(100), v => Assert.Equal(0f, v));
        Assert.Equal(300, source.TimeSamples);

        source.Play();
        var output = rig.Render(10);
        var expected = new float[10];
        clip.GetData(expected, 300);
        Assert.Equal(expected, AudioRig.Left(output));
        Assert.Equal(310, source.TimeSamples);
    }

    [Fact]
    public void UnPause_resumes_only_a_paused_source()
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Ramp(1000));
        // This source has not been played, so there is nothing to resume and the call must leave
        // it at rest.
        source.UnPause();
        Assert.False(source.IsPlaying);

        source.Play();
        rig.Render(100);
        source.Pause();
        rig.Render(100);
        source.UnPause();
        Assert.True(source.IsPlaying);
        rig.Render(50);
        // 100 frames before the pause plus 50 after it; the 100 rendered while paused do not
        // count.
        Assert.Equal(150, source.TimeSamples);
    }

    [Fact]
    public void Play_while_sounding_cuts_off_and_restarts_from_the_beginning()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(1000);
        var (_, source) = rig.Source(clip);
        source.Play();
        rig.Render(400);

        // Unlike Play after Pause, Play on a sounding source drops the position it had reached,
        // here 400.
        source.Play();
        Assert.Equal(0, source.TimeSamples);
        var output = rig.Render(10);
        var expected = new float[10];
        clip.GetData(expected, 0);
        Assert.Equal(expected, AudioRig.Left(output));
    }

    [Fact]
    public void Stop_brings_the_source_to_rest_at_the_beginning()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(1000);
        var (_, source) = rig.Source(clip);
        source.Play();
        rig.Render(400);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
        // A block rendered after Stop must not move the position away from the beginning.
        rig.Render(10);
        Assert.Equal(0, source.TimeSamples);

        source.Play();
        var expected = new float[5];
        clip.GetData(expected, 0);
        Assert.Equal(expected, AudioRig.Left(rig.Render(5)));
    }

    [Fact]
    public void Setting_the_position_moves_it_for_the_next_play_and_while_playing()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(48_000);
        var (_, source) = rig.Source(clip);
        // Set before Play, which must start from here and not from 0: 0.5 s at 48,000 frames a
        // second is frame 24,000.
        source.Time = 0.5f;
        Assert.Equal(24_000, source.TimeSamples);
        source.Play();
        var expected = new float[4];
        clip.GetData(expected, 24_000);
        Assert.Equal(expected, AudioRig.Left(rig.Render(4)));

        // The source is sounding now, so the next block must read from the new place: four frames
        // on from 100 gives 104.
        source.TimeSamples = 100;
        Assert.Equal(100, source.TimeSamples);
        clip.GetData(expected, 100);
        Assert.Equal(expected, AudioRig.Left(rig.Render(4)));
        Assert.Equal(104, source.TimeSamples);
    }

    [Fact]
    public void A_source_played_to_its_end_plays_again_from_the_start()
    {
        var rig = new AudioRig();
        var clip = AudioRig.Ramp(100);
        var (_, source) = rig.Source(clip);
        source.Play();
        rig.Render(200);
        Assert.False(source.IsPlaying);

        source.Play();
        var expected = new float[100];
        clip.GetData(expected, 0);
        Assert.Equal(expected, AudioRig.Left(rig.Render(100)));
    }

    [Fact]
    public void Hiding_the_object_or_switching_the_source_off_silences_it()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(440, 48_000));
        source.Play();
        rig.Render(256);

        obj.Hide();
        Assert.False(source.IsPlaying);
        Assert.All(rig.Render(256), v => Assert.Equal(0f, v));
        // Play has no effect while the object is hidden, so showing it again is followed by a
        // fresh Play below.
        source.Play();
        Assert.False(source.IsPlaying);

        obj.Show();
        source.Play();
        // 256 frames hold more than two cycles of 440 Hz (256 * 440 / 48,000 is about 2.3), so a
        // sounding full-scale sine must come close to its peak within the block.
        Assert.True(Signal.Peak(rig.Render(256)) > 0.5f);
        source.Enabled = false;
        Assert.All(rig.Render(256), v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Hiding_a_parent_silences_the_source_below_it()
    {
        var rig = new AudioRig();
        var parent = rig.Scene.CreateObject("MainCamera");
        var child = parent.AddChild("Pad");
        var source = child.Add<AudioSource>();
        source.Clip = AudioRig.Sine(440, 48_000);
        source.Play();
        // Only the parent is hidden; the child holding the source is not touched directly.
        parent.Hide();
        Assert.All(rig.Render(256), v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// Panning lowers the far channel and leaves the near one at full volume: left is volume *
    /// min(1, 1 - pan), right is volume * min(1, 1 + pan). For volume 0.8 and pan -0.25 that gives
    /// 0.8 and 0.8 * 0.75 = 0.6.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, -1f, 1f, 0f)]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(1f, 0.5f, 0.5f, 1f)]
    [InlineData(0.8f, -0.25f, 0.8f, 0.6f)]
    public void Volume_and_balance_pan_set_the_channel_gains(float volume, float pan, float left, float right)
    {
        var rig = new AudioRig();
        var clip = AudioClip.Create("dc", 4096, 1, 48_000);
        // Each sample is 1, so the output values are the channel gains themselves.
        clip.SetData(Enumerable.Repeat(1f, 4096).ToArray(), 0);
        var (_, source) = rig.Source(clip);
        source.Volume = volume;
        source.PanStereo = pan;
        source.Play();
        var block = rig.Render(64);
        // The very first frame is checked, so gains set before Play must apply at once, with no
        // fade from another level.
        Assert.Equal(left, block[0], 6);
        Assert.Equal(right, block[1], 6);
    }

    [Fact]
    public void A_volume_change_while_sounding_ramps_across_the_next_block()
    {
        var rig = new AudioRig();
        var clip = AudioClip.Create("dc", 4096, 1, 48_000);
        clip.SetData(Enumerable.Repeat(1f, 4096).ToArray(), 0);
        var (_, source) = rig.Source(clip);
        source.Play();
        // The source has to be sounding at its old volume before the change, otherwise there would
        // be nothing to ramp from.
        rig.Render(100);
        source.Volume = 0;
        var left = AudioRig.Left(rig.Render(100));
        // A strict fall from frame to frame rules out both a sudden jump and a flat stretch. The
        // checks below pin the ends: near 1 at the first frame, 0 by the last, so the ramp takes
        // exactly this one block.
        for (int i = 1; i < left.Length; i++) Assert.True(left[i] < left[i - 1]);
        Assert.True(left[0] > 0.95f);
        Assert.Equal(0f, left[^1], 5);
        Assert.All(rig.Render(10), v => Assert.Equal(0f, v));
    }

    [Theory]
    [InlineData(2.0, 24_000)]
    [InlineData(0.5, 96_000)]
    public void Pitch_changes_the_playback_rate(double pitch, int framesToEnd)
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(100, 48_000));
        source.Pitch = (float)pitch;
        source.Play();
        // Stops 256 frames short of the expected end, then renders 512, so the clip must finish
        // within 256 frames either side of it. The 48,000 frames last 24,000 at pitch 2 and 96,000
        // at pitch 0.5.
        rig.Render(framesToEnd - 256);
        Assert.True(source.IsPlaying);
        rig.Render(512);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_two_plays_a_tone_an_octave_up()
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(1000, 48_000, 0.5f));
        source.Pitch = 2;
        source.Play();
        var left = AudioRig.Left(rig.Render(4800));
        // Zero crossings of a 2 kHz tone over 0.1 s.
        int crossings = 0;
        for (int i = 1; i < left.Length; i++) if (Math.Sign(left[i]) != Math.Sign(left[i - 1])) crossings++;
        // 2 kHz over 0.1 s is 200 cycles with two crossings each, so 400; the margin leaves room
        // for the block's ends and for samples that are exactly 0, whose sign differs from both
        // neighbours.
        Assert.InRange(crossings, 398, 402);
    }

    [Fact]
    public void A_clip_at_another_frequency_plays_for_its_own_length()
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(100, 22_050, frequency: 44_100));
        source.Play();
        // 22,050 frames at 44,100 Hz last 0.5 s, which is 24,000 frames at the mixer's rate. This
        // stops 100 short, at about 0.498 s, and the next render passes the end by 100.
        rig.Render(23_900);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Time, 0.49f, 0.5f);
        rig.Render(200);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Sources_are_summed_and_master_volume_applies_to_the_sum()
    {
        var rig = new AudioRig();
        var clip = AudioClip.Create("dc", 4096, 1, 48_000);
        clip.SetData(Enumerable.Repeat(0.25f, 4096).ToArray(), 0);
        rig.Source(clip, "a").Source.Play();
        rig.Source(clip, "b").Source.Play();
        // 0.25 and 0.5 are exact in binary, so the sums can be compared without a tolerance.
        Assert.Equal(0.5f, rig.Render(10)[0]);
        rig.Mixer.MasterVolume = 0.5f;
        // Output is discarded here so that the check below reads a block in which the new master
        // volume has settled.
        rig.Render(10);
        Assert.Equal(0.25f, rig.Render(10)[0]);
    }

    [Fact]
    public void A_destroyed_source_leaves_the_mix()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Sine(440, 48_000));
        source.Play();
        obj.Destroy();
        Assert.All(rig.Render(256), v => Assert.Equal(0f, v));
        // Counted after a render, so this holds whether the source is dropped on Destroy or during
        // the next block.
        Assert.Equal(0, rig.Mixer.SourceCount);
    }

    [Fact]
    public void A_cloned_source_plays_on_its_own()
    {
        var rig = new AudioRig();
        var (obj, source) = rig.Source(AudioRig.Ramp(1000));
        // No clip is assigned to the copy, so its position can only advance below if cloning
        // carried the clip over.
        var copy = rig.Scene.Clone(obj, null, keepWorldPlacement: false).Require<AudioSource>();
        copy.Play();
        rig.Render(100);
        Assert.False(source.IsPlaying);
        Assert.True(copy.IsPlaying);
        Assert.Equal(100, copy.TimeSamples);
    }

    [Fact]
    public void Taps_receive_each_final_block()
    {
        var rig = new AudioRig();
        var clip = AudioClip.Create("dc", 4096, 1, 48_000);
        clip.SetData(Enumerable.Repeat(0.5f, 4096).ToArray(), 0);
        rig.Source(clip).Source.Play();
        var seen = new List<float>();
        int channels = 0;
        // Values are copied out during the callback, so the comparison does not depend on what
        // becomes of the block afterwards.
        rig.Mixer.AddCaptureTap((block, ch) => { seen.AddRange(block.ToArray()); channels = ch; });
        var output = rig.Render(300);
        Assert.Equal(output, seen);
        Assert.Equal(2, channels);
    }
}
