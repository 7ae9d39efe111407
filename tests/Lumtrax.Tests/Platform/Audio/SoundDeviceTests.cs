/*
 * Runs SoundDevice in both its modes: on a thread of its own when no device is tried, and on a
 * real sound server. The first test counts rendered blocks through a capture tap. The server tests
 * start a known tone with PlayToneOnDevice, then examine either what a recorder took from the sink
 * or the device's own call statistics. Disposing the device ends the playback, and results are
 * read after that.
 */
using Lumtrax.Desktop.Audio;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Storage;
using Lumtrax.Tests.TestSupport;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Platform.Audio;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters here because the sound
/// server and the static DeviceCalls are shared.
/// </summary>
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
        // The tap runs on the rendering thread while the test thread reads the count, hence the
        // interlocked add and volatile reads.
        rig.Mixer.AddCaptureTap((_, _) => Interlocked.Increment(ref blocks));
        var log = new Log();
        using (var device = new SoundDevice(rig.Mixer, log, 256, tryDevice: false))
        {
            device.Start();
            Assert.False(device.UsingDevice);
            // Twenty blocks of 256 frames are 5120 frames, about 107 ms of sound, so ten seconds
            // is a generous limit for a slow machine.
            Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref blocks) >= 20, TimeSpan.FromSeconds(10)));
        }
        int after = Volatile.Read(ref blocks);
        Assert.True(source.TimeSamples >= 20 * 256);
        // Fifty milliseconds would hold about nine more blocks, so an unchanged count shows that
        // Dispose stopped the thread.
        Thread.Sleep(50);
        Assert.Equal(after, Volatile.Read(ref blocks));
        Assert.Empty(log.Lines);
    }

    [NeedsFact(Need.SoundServer)]
    public void A_running_sound_server_plays_the_mix_to_its_sink()
    {
        Machine.Require(Need.SoundServer);
        using var recorder = SinkRecorder.Start() ?? throw new InvalidOperationException("The sound server stopped answering.");
        var log = new Log();
        using (PlayToneOnDevice(log)) Thread.Sleep(1500);
        var left = recorder.StopAndReadLeft();
        // The loudest stretch of half a second: a 1 kHz tone at amplitude 0.5.
        int best = 0;
        double bestRms = 0;
        // Half-second windows, a tenth of a second apart, skip silence around the tone. A
        // recording shorter than one window leaves the RMS at 0 and fails the range check.
        for (int start = 0; start + 24_000 <= left.Length; start += 4800)
        {
            double rms = Signal.Rms(left.AsSpan(start, 24_000));
            if (rms > bestRms) (bestRms, best) = (rms, start);
        }
        output.WriteLine($"recorded {left.Length} frames, loudest RMS {bestRms:F4}");
        // A sine's RMS is its amplitude over √2, here 0.354; 10 % either way allows 0.318 to
        // 0.389.
        Assert.InRange(bestRms, 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1);
        int crossings = 0;
        for (int i = best + 1; i < best + 24_000; i++) if (Math.Sign(left[i]) != Math.Sign(left[i - 1])) crossings++;
        // 1 kHz for half a second at 48 kHz: 500 periods, two crossings each.
        Assert.InRange(crossings, 990, 1010);
        Assert.Empty(log.Lines);
    }

    [NeedsFact(Need.SoundServer)]
    public void On_a_sound_server_the_mixer_is_called_once_per_device_period_with_blocks_of_about_256_frames()
    {
        Machine.Require(Need.SoundServer);
        var log = new Log();
        using (PlayToneOnDevice(log))
        {
            // Until a second of sound has gone out; a server wakes its sink in its own time.
            Assert.True(SpinWait.SpinUntil(() => SoundDevice.DeviceCalls.Frames >= 48_000, TimeSpan.FromSeconds(10)), "the device never asked for a second of sound");
        }
        // Read once the device is disposed, so the four figures belong together.
        var (calls, frames, smallest, largest) = SoundDevice.DeviceCalls;
        output.WriteLine($"{calls} calls, {frames} frames, {(double)frames / calls:F1} a call, smallest {smallest}, largest {largest}");
        // A period split into several reads would show as calls far from the mean.
        Assert.InRange(smallest, 192, 320);
        Assert.InRange(largest, 192, 320);
        Assert.Empty(log.Lines);
    }

    /// <summary>The sound device started on the server, playing a 1 kHz tone at amplitude 0.5.</summary>
    private static SoundDevice PlayToneOnDevice(Log log)
    {
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(1000, 48_000 * 10, 0.5f));
        var device = new SoundDevice(rig.Mixer, log);
        device.Start();
        if (!device.UsingDevice)
        {
            device.Dispose();
            Assert.Fail(string.Join("; ", log.Lines.Select(l => l.Text)));
        }
        source.Play();
        return device;
    }
}
