using System.Diagnostics;
using Lumtrax.Desktop.Audio;
using Lumtrax.Platform.Audio;
using Lumtrax.Platform.Storage;
using Xunit.Abstractions;

namespace Lumtrax.Tests.Platform.Audio;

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

    [Fact]
    public void A_running_sound_server_plays_the_mix_to_its_sink()
    {
        if (!PulseAudioRunning())
        {
            output.WriteLine("Skipped: no PulseAudio server with a monitor source is running.");
            return;
        }
        var raw = Path.Combine(Path.GetTempPath(), $"lumtrax-device-{Environment.ProcessId}.raw");
        var rig = new AudioRig();
        var (_, source) = rig.Source(AudioRig.Sine(1000, 48_000 * 10, 0.5f));
        // parecord flushes its file only when interrupted, so it runs under timeout's SIGINT.
        using var record = Process.Start(new ProcessStartInfo("timeout",
            ["--signal=INT", "3", "parecord", "--raw", "--format=float32le", "--rate=48000", "--channels=2", "--latency-msec=20", "--device=" + MonitorSource(), raw])
        { RedirectStandardError = true })!;
        var log = new Log();
        try
        {
            using var device = new SoundDevice(rig.Mixer, log);
            device.Start();
            Assert.True(device.UsingDevice, string.Join("; ", log.Lines.Select(l => l.Text)));
            Thread.Sleep(300);
            source.Play();
            Thread.Sleep(2000);
        }
        finally
        {
            record.WaitForExit();
        }
        var bytes = File.ReadAllBytes(raw);
        File.Delete(raw);
        var left = new float[bytes.Length / 8];
        for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToSingle(bytes, 8 * i);
        // The loudest stretch of half a second: a 1 kHz tone at amplitude 0.5.
        int best = 0;
        double bestRms = 0;
        for (int start = 0; start + 24_000 <= left.Length; start += 4800)
        {
            double rms = AudioRig.Rms(left.AsSpan(start, 24_000));
            if (rms > bestRms) (bestRms, best) = (rms, start);
        }
        output.WriteLine($"recorded {left.Length} frames, loudest RMS {bestRms:F4}");
        Assert.InRange(bestRms, 0.5 / Math.Sqrt(2) * 0.9, 0.5 / Math.Sqrt(2) * 1.1);
        int crossings = 0;
        for (int i = best + 1; i < best + 24_000; i++) if (Math.Sign(left[i]) != Math.Sign(left[i - 1])) crossings++;
        Assert.InRange(crossings, 1990, 2010);
        Assert.Empty(log.Lines);
    }

    private static bool PulseAudioRunning()
    {
        try
        {
            using var info = Process.Start(new ProcessStartInfo("pactl", ["info"]) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (info is null) return false;
            info.StandardOutput.ReadToEnd();
            return info.WaitForExit(5000) && info.ExitCode == 0 && MonitorSource() is not null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>The monitor of the default sink, which hears what is played to it.</summary>
    private static string? MonitorSource()
    {
        using var p = Process.Start(new ProcessStartInfo("pactl", ["get-default-sink"]) { RedirectStandardOutput = true, RedirectStandardError = true });
        if (p is null) return null;
        var sink = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit(5000);
        return p.ExitCode == 0 && sink.Length > 0 ? sink + ".monitor" : null;
    }
}
