/*
 * Holds the Peak, ScaleStereo, Add and AddScaledStereo kernels to exact results, with no
 * tolerance. The tests fill arrays with seeded noise, so a failure repeats. They then compare a
 * kernel with a plain LINQ result, a planted value or two simpler kernels run in turn. The lengths
 * include zero and values on and beside multiples of eight.
 */
using Lumtrax.Platform.Audio.Dsp;

namespace Lumtrax.Tests.Platform.Audio.Dsp;

public class KernelsTests
{
    /// <summary>
    /// Values stay within half of scale either side of zero, so within ±1 by default, and a planted
    /// ±3.5 always outranks them.
    /// </summary>
    private static float[] Noise(int length, int seed, float scale = 2)
    {
        var rng = new Random(seed);
        return Enumerable.Range(0, length).Select(_ => (float)(rng.NextDouble() - 0.5) * scale).ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    [InlineData(1024)]
    [InlineData(1029)]
    public void The_peak_is_the_largest_magnitude_wherever_it_stands(int length)
    {
        var values = Noise(length, length);
        for (int at = 0; at < length; at += Math.Max(1, length / 7))
        {
            var copy = (float[])values.Clone();
            copy[at] = at % 2 == 0 ? -3.5f : 3.5f;
            Assert.Equal(3.5f, Kernels.Peak(copy));
        }
        // For length 0 the loop above makes no pass, and this line alone requires a peak of 0.
        Assert.Equal(values.Select(MathF.Abs).DefaultIfEmpty(0).Max(), Kernels.Peak(values));
    }

    [Theory]
    [InlineData(0, float.NaN)]
    [InlineData(517, float.NaN)]
    [InlineData(1023, float.NaN)]
    [InlineData(5, float.NegativeInfinity)]
    [InlineData(700, float.PositiveInfinity)]
    public void A_value_that_is_not_a_number_or_infinite_shows_in_the_peak(int at, float value)
    {
        var values = Noise(1024, at);
        values[at] = value;
        Assert.Equal(MathF.Abs(value), Kernels.Peak(values));
    }

    [Theory]
    [InlineData(2, 1f, 1f)]
    [InlineData(64, 0.7f, 0.3f)]
    [InlineData(1030, 0.123f, 1f)]
    public void Adding_a_scaled_copy_into_the_mix_is_bit_for_bit_scaling_then_adding(int length, float gl, float gr)
    {
        var from = Noise(length, 1);
        var mix = Noise(length, 2);
        var twoPasses = (float[])mix.Clone();
        var scaled = new float[length];
        Kernels.ScaleStereo(from, scaled, gl, gr);
        Kernels.Add(twoPasses, scaled);

        Kernels.AddScaledStereo(from, mix, gl, gr);

        // Comparing bits also tells −0 from 0, and shows a multiply-add that rounds once instead
        // of twice.
        Assert.Equal(twoPasses.Select(BitConverter.SingleToInt32Bits), mix.Select(BitConverter.SingleToInt32Bits));
    }
}
