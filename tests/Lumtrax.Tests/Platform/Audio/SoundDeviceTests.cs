using Lumtrax.Desktop.Audio;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Platform.Audio;

[Collection(SoundServerCollection.Name)]
public class SoundDeviceTests(ITestOutputHelper output)
{
    [Fact]
    public void Without_a_device_a_thread_of_its_own_renders_the_mix_in_real_time()
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(440, 48_000 * 20));
        source.Play();
        int blocks = 0;
        rig.Mixer.AddCaptureTap((_, _) => Interlocked.Increment(ref blocks));
        var log = new Log();
        using (var device = new SoundDevice(rig.Mixer, log, 256, tryDevice: false))
        {
            device.Start();
            Assert.False(device.UsingDevice);
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref blocks) >= 20, TimeSpan.FromSeconds(10)));
        }
        int after = Volatile.Read(ref blocks);
        Assert.True(source.TimeSamples >= 20 * 256);
        Thread.Sleep(50);
        Assert.Equal(after, Volatile.Read(ref blocks));
        Assert.Empty(log.Lines);
    }

    [NeedsFact(Need.SoundServer)]
    public void A_running_sound_server_plays_the_mix_to_its_sink()
    {
        Machine.Require(Need.SoundServer);
        using var recorder = SinkRecorder.Start() ?? throw new InvalidOperationException("The sound server stopped answering.");
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(1000, 48_000 * 10, 0.5f));
        var log = new Log();
        using (var device = new SoundDevice(rig.Mixer, log))
        {
            device.Start();
            Assert.True(device.UsingDevice, string.Join("; ", log.Lines.Select(l => l.Text)));
            source.Play();
            Thread.Sleep(1500);
        }
        var left = recorder.StopAndReadLeft();
        // The loudest stretch of half a second: a 1 kHz tone at amplitude 0.5.
        int best = 0;
        double bestRms = 0;
        for (int start = 0; start + 24_000 <= left.Length; start += 4800)
        {
            double rms = Signal.Rms(left.AsSpan(start, 24_000));
            if (rms > bestRms) (bestRms, best) = (rms, start);
        }
        output.WriteLine($"recorded {left.Length} frames, loudest RMS {bestRms:F4}");
        Assert.InRange(bestRms, 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1);
        int crossings = 0;
        for (int i = best + 1; i < best + 24_000; i++) if (Math.Sign(left[i]) != Math.Sign(left[i - 1])) crossings++;
        Assert.InRange(crossings, 1990, 2010);
        Assert.Empty(log.Lines);
    }
}
