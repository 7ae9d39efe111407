using System.Diagnostics;
using System.Globalization;

namespace Lumtrax.Tests.TestSupport;

/// <summary>Tests that play through the machine's sound server share its one sink, so they never run
/// beside each other.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundServerCollection
{
    public const string Name = "Sound server";
}

/// <summary>Records what a running PulseAudio server plays to its default sink, from the sink's monitor,
/// as 48 kHz stereo floats.</summary>
internal sealed class SinkRecorder : IDisposable
{
    private readonly Process _record;
    private readonly string _raw = Path.Combine(Path.GetTempPath(), $"lumtrax-sink-{Environment.ProcessId}-{Guid.NewGuid():N}.raw");
    private bool _stopped;

    private SinkRecorder(string monitor)
    {
        _record = Process.Start(new ProcessStartInfo("parecord",
            ["--raw", "--format=float32le", "--rate=48000", "--channels=2", "--latency-msec=20", "--device=" + monitor, _raw])
        { RedirectStandardError = true })!;
    }

    /// <summary>A recorder listening to the default sink, or null when no server answers.</summary>
    public static SinkRecorder? Start()
    {
        var monitor = MonitorSource();
        if (monitor is null) return null;
        var recorder = new SinkRecorder(monitor);
        // Listening once its file starts to fill.
        if (!SpinWait.SpinUntil(() => File.Exists(recorder._raw) && new FileInfo(recorder._raw).Length > 0, TimeSpan.FromSeconds(10)))
        {
            recorder.Dispose();
            throw new InvalidOperationException("parecord recorded nothing");
        }
        return recorder;
    }

    /// <summary>Frames in the recording's file so far; the server hands them over as its sink renders them.</summary>
    public long FramesSoFar
    {
        get
        {
            var file = new FileInfo(_raw);
            return file.Exists ? file.Length / 8 : 0;
        }
    }

    /// <summary>Stops recording and gives the left channel.</summary>
    public float[] StopAndReadLeft()
    {
        Stop();
        var bytes = File.ReadAllBytes(_raw);
        var left = new float[bytes.Length / 8];
        for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToSingle(bytes, 8 * i);
        return left;
    }

    public void Dispose()
    {
        Stop();
        File.Delete(_raw);
        _record.Dispose();
    }

    private void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        // parecord writes out what it holds only when interrupted, not when killed.
        using (var interrupt = Process.Start("kill", ["-INT", _record.Id.ToString(CultureInfo.InvariantCulture)])) interrupt.WaitForExit();
        if (!_record.WaitForExit(10_000)) _record.Kill();
    }

    /// <summary>The monitor of the server's default sink; null when no server answers.</summary>
    internal static string? MonitorSource()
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
