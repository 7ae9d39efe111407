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
        using var record = Process.Start(new ProcessStartInfo("parecord",
            ["--raw", "--format=float32le", "--rate=48000", "--channels=2", "--latency-msec=20", "--device=" + MonitorSource(), raw])
        { RedirectStandardError = true })!;
        var log = new Log();
        try
        {
            // The recorder is listening once its file starts to fill.
            Assert.True(SpinWait.SpinUntil(() => File.Exists(raw) && new FileInfo(raw).Length > 0, TimeSpan.FromSeconds(10)), "parecord recorded nothing");
            using var device = new SoundDevice(rig.Mixer, log);
            device.Start();
            Assert.True(device.UsingDevice, string.Join("; ", log.Lines.Select(l => l.Text)));
            source.Play();
            Thread.Sleep(1500);
        }
        finally
        {
            // parecord writes out what it holds only when interrupted, not when killed.
            using (var interrupt = Process.Start("kill", ["-INT", record.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) interrupt.WaitForExit();
            if (!record.WaitForExit(10_000)) record.Kill();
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

    private static bool PulseAudioRunning() => MonitorSource() is not null;

    /// <summary>The monitor of the server's default sink, which hears what is played to it; null when no
    /// server answers.</summary>
    private static string? MonitorSource()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("pactl", ["info"]) { RedirectStandardOutput = true, RedirectStandardError = true });
            if (p is null) return null;
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000) || p.ExitCode != 0) return null;
            var line = text.Split('\n').FirstOrDefault(l => l.StartsWith("Default Sink:", StringComparison.Ordinal));
            var sink = line?["Default Sink:".Length..].Trim();
            return string.IsNullOrEmpty(sink) ? null : sink + ".monitor";
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
