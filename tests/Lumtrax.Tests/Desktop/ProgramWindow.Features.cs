using System.Diagnostics;
using Lumtrax.Board;
using Lumtrax.Platform.Scenes;
using Lumtrax.Recorder;
using Lumtrax.Tests.TestSupport;

namespace Lumtrax.Tests.Desktop;

/// <summary>What the features that outlive a run need of the window: the data folder, a restart on the
/// same home, takes with the record button, and the desktop helpers the program hands links and shares
/// to, stood in for by scripts that only write down how they were called.</summary>
internal sealed partial class ProgramWindow
{
    /// <summary>Helpers the program may start; each stand-in appends one line to <see cref="LaunchLog"/>.</summary>
    private static readonly string[] DesktopHelpers = ["xdg-email", "xdg-open"];

    /// <summary>Where the program keeps its recordings and thumbnails.</summary>
    public string DataPath => Path.Combine(_home, "data");

    /// <summary>The data folder's file of that name.</summary>
    public string DataFile(string name) => Path.Combine(DataPath, name);

    private string LaunchLog => Path.Combine(_home, "launched");

    /// <summary>Every start of a desktop helper so far: its name, then its arguments one by one.</summary>
    public IReadOnlyList<string[]> Launched =>
        File.Exists(LaunchLog)
            ? File.ReadAllLines(LaunchLog).Where(l => l.Length > 0).Select(l => l.Split('\t')).ToArray()
            : [];

    /// <summary>The program is started with stand-ins for the desktop's mail and open helpers first on its
    /// PATH, so no test ever starts a mail client or a browser, and each can see what was handed on.</summary>
    private void GiveDesktopHelpers(IDictionary<string, string?> environment)
    {
        string bin = Path.Combine(_home, "bin");
        Directory.CreateDirectory(bin);
        foreach (var helper in DesktopHelpers)
        {
            string script = Path.Combine(bin, helper);
            if (File.Exists(script)) continue;
            File.WriteAllText(script,
                "#!/bin/sh\n" +
                "{ printf '%s' \"$(basename \"$0\")\"; for a in \"$@\"; do printf '\\t%s' \"$a\"; done; printf '\\n'; } >> '" + LaunchLog + "'\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        environment["PATH"] = bin + Path.PathSeparator + Environment.GetEnvironmentVariable("PATH");
    }

    /// <summary>Closes the window the way its close button does, and starts the program again on the same
    /// preferences and data folder in the same display. The mirror is built again over a copy of the
    /// program's data, so it lists the same recordings.</summary>
    public void Restart()
    {
        RequestClose();
        AssertEndedCleanly();
        _app!.Dispose();
        _app = null;

        string mirrorData = _mirror.Engine.Data.Path;
        if (Directory.Exists(mirrorData)) Directory.Delete(mirrorData, recursive: true);
        Directory.CreateDirectory(mirrorData);
        if (Directory.Exists(DataPath))
            foreach (var file in Directory.GetFiles(DataPath))
                File.Copy(file, Path.Combine(mirrorData, Path.GetFileName(file)));
        _mirror.Engine.LoadScene(MainScene.Index);
        int records = Directory.GetFiles(mirrorData, "*.wav").Length;
        MirrorUntil(() => RecordRows.Count == records, TimeSpan.FromSeconds(10));
        Note($"Mirror started again with {RecordRows.Count} record rows");

        Launch();
    }

    /// <summary>The shown rows of the mirror's records list, top first.</summary>
    public IReadOnlyList<AudioRecords> RecordRows =>
        _mirror.Object("RecordsContent").Children
            .Where(c => c.Shown)
            .Select(c => c.Get<AudioRecords>())
            .OfType<AudioRecords>()
            .ToArray();

    /// <summary>Steps the mirror a frame at a time until the condition holds; waits out loads on other threads.</summary>
    public void MirrorUntil(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        _mirror.Frames(1);
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, "the mirror never got there");
            Thread.Sleep(5);
            _mirror.Frames(1);
        }
    }

    private readonly Stopwatch _take = new();

    /// <summary>The record button's first press, once the sound server plays the program's sound as it comes.</summary>
    public void StartRecording()
    {
        AwaitSinkCaughtUp();
        Click("RecButton");
        _take.Restart();
    }

    /// <summary>A sink left idle may hold a second or two of buffered silence when the program starts to play
    /// to it; until that has played out it pulls the program's blocks late and in bursts, and what a take
    /// holds would not follow the presses. Waits, up to a few seconds, until the sink's latency is small.</summary>
    private static void AwaitSinkCaughtUp()
    {
        if (SinkRecorder.MonitorSource() is not { } monitor) return;
        string sink = monitor[..^".monitor".Length];
        WaitFor(() => SinkLatency(sink) is < 50_000, TimeSpan.FromSeconds(5), poll: 100);
    }

    /// <summary>The named sink's latency in microseconds, as the server reports it; null when unread.</summary>
    private static long? SinkLatency(string sink)
    {
        var (code, text) = Run("pactl", null, false, "list", "sinks");
        if (code != 0) return null;
        bool inSink = false;
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.StartsWith("Sink #", StringComparison.Ordinal)) inSink = false;
            else if (line == "Name: " + sink) inSink = true;
            else if (inSink && line.StartsWith("Latency: ", StringComparison.Ordinal)
                && long.TryParse(line["Latency: ".Length..].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture, out long usec))
                return usec;
        }
        return null;
    }

    /// <summary>The record button's second press: the take is written and the post-recording panel opens.
    /// Gives the take's file once the program has reported it and the panel shows its waveform. The mirror's
    /// recorder is given as much (silent) sound as the window's took, so it has a clip of its own to lay out.</summary>
    public string StopRecording()
    {
        var mixer = _mirror.Engine.Audio;
        var block = new float[2 * 1024];
        for (long frames = (long)(_take.Elapsed.TotalSeconds * mixer.SampleRate); frames > 0; frames -= 1024) mixer.Render(block);
        var panel = _mirror.Object("SpecificToThisScene").Require<BasicAudio>();
        var before = panel.currentAsrc.Clip;

        int lines = _lines.Count;
        Click("RecButton");
        string? name = null;
        Assert.True(WaitFor(() => (name = ReportedRecord(lines)) is not null, TimeSpan.FromSeconds(10)),
            $"no record was reported after the second press:\n{string.Join('\n', _lines.Skip(lines))}");
        string file = DataFile(name + ".wav");
        Assert.True(File.Exists(file), $"{file} is not in the data folder");
        MirrorUntil(() => panel.currentAsrc.Clip is { } clip && clip != before, TimeSpan.FromSeconds(10));
        Settle();

        var waveform = RectOf("WaveForm");
        Assert.True(WaitFor(() => Screenshot().CountOf(waveform, (0, 255, 0), tolerance: 40) > 20, TimeSpan.FromSeconds(10), poll: 100),
            "the post-recording panel never showed the take's waveform");
        Note($"Recorded {name}: {new FileInfo(file).Length} bytes");
        return file;
    }

    // The recorder reports each record it has written by the name of its thumbnail.
    private string? ReportedRecord(int skip)
    {
        const string Mark = "TexFileNm : ";
        return _lines.Skip(skip).FirstOrDefault(l => l.StartsWith(Mark, StringComparison.Ordinal))?[Mark.Length..];
    }

    /// <summary>How many lines the program has written so far: a mark to look for later lines from.</summary>
    public int LineCount => _lines.Count;

    /// <summary>Waits for a line the program writes after the mark; gives it, or fails after the timeout.</summary>
    public string AwaitLine(int mark, Func<string, bool> match, TimeSpan timeout)
    {
        string? found = null;
        Assert.True(WaitFor(() => (found = _lines.Skip(mark).FirstOrDefault(match)) is not null, timeout),
            $"the program did not write the line looked for:\n{string.Join('\n', _lines.Skip(mark))}");
        return found!;
    }

    /// <summary>Apply on the settings panel, open: both the program and the mirror build their scene again a
    /// tenth of a second later. Returns once the window shows the board where the menu stood.</summary>
    public void ApplySettings()
    {
        var menu = RectOf("SettingsMenu");
        var before = Screenshot();
        var scene = _mirror.Scene;
        Click("ApplyButton");
        MirrorUntil(() => _mirror.Scene != scene, TimeSpan.FromSeconds(5));
        Settle();
        Assert.True(WaitFor(() => Screenshot().Differences(before, menu) > menu.W * menu.H / 2, TimeSpan.FromSeconds(5), poll: 100),
            "the settings menu still shows after apply");
        Note("Settings applied");
    }

    /// <summary>The mirror's object of that name.</summary>
    public SceneObject MirrorObject(string name) => _mirror.Object(name);
}
