/*
 * Renders a sine through the mixer and checks that its peak shows in the right spectrum bin at the
 * sine's own amplitude, and that silence gives zero in every bin.
 */
using Lumtrax.Platform.Audio;

namespace Lumtrax.Tests.Platform.Audio;

public class SpectrumTests
{
    [Theory]
    [InlineData(43, 1.0f)]
    [InlineData(200, 0.5f)]
    public void A_sine_centred_in_its_bin_reads_its_amplitude(int bin, float amplitude)
    {
        var rig = new AudioRig();
        // Bins are 48000 / 2048 = 23.4375 Hz apart, so bin 43 is 1007.8125 Hz.
        double hz = bin * 48_000.0 / 2048;
        rig.Source(AudioRig.Sine(hz, 48_000, amplitude)).Source.Play();
        rig.Render(3000);
        var bins = new float[1024];
        rig.Mixer.GetSpectrum(bins);
        Assert.Equal(amplitude, bins[bin], 2);
        Assert.True(bins[bin + 10] < 0.01f * amplitude);
        Assert.Equal(bin, Array.IndexOf(bins, bins.Max()));
    }

    [Fact]
    public void The_spectrum_of_silence_is_zero()
    {
        var rig = new AudioRig();
        rig.Render(4096);
        var bins = new float[1024];
        rig.Mixer.GetSpectrum(bins);
        Assert.All(bins, b => Assert.Equal(0f, b));
    }
}
