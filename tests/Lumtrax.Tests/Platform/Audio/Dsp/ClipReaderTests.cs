using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Audio.Dsp;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Platform.Audio.Dsp;

/// <summary>Reading a clip off its own rate. The reference is the reading the mixer did before its vector kernels:
/// frame after frame, the position stepped on by one addition a frame, each value by 4-point Hermite with frames
/// outside the clip taken as 0.</summary>
public class ClipReaderTests
{
    private static float[] Noise(int values, int seed)
    {
        var rng = new Random(seed);
        var data = new float[values];
        for (int i = 0; i < data.Length; i++) data[i] = (float)(rng.NextDouble() - 0.5);
        return data;
    }

    private static float Hermite(float[] data, int channels, int length, int i0, float t, int ch)
    {
        float At(int frame) => (uint)frame < (uint)length ? data[frame * channels + ch] : 0f;
        float xm1 = At(i0 - 1), x0 = At(i0), x1 = At(i0 + 1), x2 = At(i0 + 2);
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    /// <summary>The former reading of a whole clip from its start at unit gains, until the position passes its end.</summary>
    private static float[] FormerReading(float[] data, int channels, double step)
    {
        int length = data.Length / channels;
        var output = new List<float>();
        for (double pos = 0; pos < length; pos += step)
        {
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            float l = Hermite(data, channels, length, i0, t, 0);
            output.Add(l);
            output.Add(channels == 2 ? Hermite(data, channels, length, i0, t, 1) : l);
        }
        return [.. output];
    }

    [Theory]
    [InlineData(1, 1.5f, 48_000)]
    [InlineData(2, 1.5f, 48_000)]
    [InlineData(1, 0.5f, 48_000)]
    [InlineData(2, 2.0f, 48_000)]
    [InlineData(1, 0.73f, 48_000)]
    [InlineData(2, 0.73f, 48_000)]
    [InlineData(1, 2.9f, 48_000)]
    [InlineData(2, 2.9f, 48_000)]
    [InlineData(1, 1f, 44_100)]
    [InlineData(2, 1.5f, 44_100)]
    [InlineData(1, 2.9f, 192_000)]
    public void A_source_off_its_rate_sounds_as_the_former_reading_did_within_minus_90_dB(int channels, float pitch, int frequency)
    {
        // Noise at half scale (its interpolation overshoots stay below full scale, where the limiter would act) over
        // ten seconds: the steepest signal there is, and positions large enough that the former reading's one
        // addition a frame has drifted.
        const int Frames = 480_000;
        var data = Noise(Frames * channels, channels);
        var rig = new AudioRig();
        var clip = AudioClip.Create("noise", Frames, channels, frequency);
        clip.SetData(data, 0);
        var (_, source) = rig.Source(clip);
        source.Pitch = pitch;
        double step = pitch * (double)frequency / 48_000;
        source.Play();

        var expected = FormerReading(data, channels, step);
        var heard = new List<float>();
        // Blocks of uneven sizes, so each block takes its position from where the one before left it.
        for (int b = 0; source.IsPlaying; b++) heard.AddRange(rig.Render(b % 3 == 0 ? 512 : 173 + b % 7));

        Assert.True(heard.Count >= expected.Length);
        Assert.All(heard.Skip(expected.Length), v => Assert.Equal(0f, v));
        double worst = 0;
        for (int i = 0; i < expected.Length; i++) worst = Math.Max(worst, Math.Abs(heard[i] - expected[i]));
        double db = 20 * Math.Log10(Math.Max(worst, 1e-30) / Signal.Peak(expected));
        Assert.True(db < -90, $"{channels} channel(s) at step {step}: {db:F1} dB");
        // Where every position is exact in binary, both readings take the same positions, and the values agree exactly.
        if (step * 4 == Math.Floor(step * 4)) Assert.Equal(0, worst);
    }

    [Theory]
    [InlineData(1, 0.0, 0.37, 1000)]
    [InlineData(2, 0.0, 0.37, 1000)]
    [InlineData(1, 0.6, 1.5, 515)]
    [InlineData(2, 2.25, 1.5, 515)]
    [InlineData(1, 100.4, 3.1, 77)]
    [InlineData(2, 100.4, 3.1, 77)]
    [InlineData(1, 30.5, 0.0, 64)]
    [InlineData(2, 488.3, 1.17, 512)]
    [InlineData(1, 0.0, 7.0, 71)]
    [InlineData(2, 0.999999999999, 0.25, 300)]
    public void The_vector_read_gives_each_frame_the_value_the_frame_by_frame_read_gives_at_its_position(
        int channels, double pos, double step, int n)
    {
        // The clip ends inside the read where the steps take it there, so both edges of the clip are crossed.
        const int Length = 500;
        var data = Noise(Length * channels, 11);
        var at = new ClipPositions(pos, step);
        int frames = at.FramesBefore(Length, n);
        var output = new float[2 * n];
        var mixed = Noise(2 * n, 12);
        var sum = (float[])mixed.Clone();

        var work = new float[ClipReader.WorkValues];
        ClipReader.Hermite(data, channels, Length, at, frames, output, 0.8f, 0.3f, add: false, work);
        ClipReader.Hermite(data, channels, Length, at, frames, sum, 0.8f, 0.3f, add: true, work);

        for (int k = 0; k < frames; k++)
        {
            var (i0, t) = at.Frame(k);
            // The fixed-point position stays within a millionth of a frame of the exact one.
            Assert.Equal(pos + k * step, i0 + (double)t, 1e-6);
            Assert.True(i0 < Length);
            float l = Hermite(data, channels, Length, i0, t, 0);
            float r = channels == 2 ? Hermite(data, channels, Length, i0, t, 1) : l;
            Assert.Equal(l * 0.8f, output[2 * k]);
            Assert.Equal(r * 0.3f, output[2 * k + 1]);
            Assert.Equal(mixed[2 * k] + l * 0.8f, sum[2 * k]);
            Assert.Equal(mixed[2 * k + 1] + r * 0.3f, sum[2 * k + 1]);
        }
        if (frames < n) Assert.True(at.Frame(frames).Whole >= Length);
        Assert.All(output[(2 * frames)..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void Positions_filled_eight_lanes_at_a_time_are_each_frames_own()
    {
        foreach (var (pos, step) in new[] { (0.0, 1.5), (1234.75, 0.91875), (7.3, 2.9999), (99.0, 0.0), (3.1, 288.0) })
        {
            var at = new ClipPositions(pos, step);
            var whole = new int[4096];
            var fraction = new float[4096];
            at.Fill(40, whole, fraction);
            for (int j = 0; j < whole.Length; j++) Assert.Equal(at.Frame(40 + j), (whole[j], fraction[j]));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_straight_copy_writes_or_adds_each_frame_at_its_gains(int channels)
    {
        var data = Noise(37 * channels, 4);
        var output = new float[2 * 30];
        var sum = Noise(2 * 30, 5);
        var before = (float[])sum.Clone();

        ClipReader.Copy(data, channels, 7, 30, output, 0.6f, 0.9f, add: false);
        ClipReader.Copy(data, channels, 7, 30, sum, 0.6f, 0.9f, add: true);

        for (int k = 0; k < 30; k++)
        {
            float l = data[(7 + k) * channels], r = data[(7 + k) * channels + channels - 1];
            Assert.Equal((l * 0.6f, r * 0.9f), (output[2 * k], output[2 * k + 1]));
            Assert.Equal((before[2 * k] + l * 0.6f, before[2 * k + 1] + r * 0.9f), (sum[2 * k], sum[2 * k + 1]));
        }
    }
}
