namespace Lumtrax.Tests.TestSupport;

/// <summary>What a test needs from this machine beyond .NET.</summary>
public enum Need
{
    /// <summary>A virtual X display to open the program's window in, driven and read back: Xvfb, xdotool and
    /// ImageMagick's import.</summary>
    Display,

    /// <summary>A running PulseAudio server whose default sink can be recorded (pactl and parecord).</summary>
    SoundServer,

    /// <summary>A user whom file permissions stop (not root), for tests of files that cannot be read or
    /// folders that cannot be written. Nothing to install, so CI skips these too.</summary>
    UnprivilegedUser,
}

/// <summary>Whether this machine has what a test needs, checked once a run.</summary>
internal static class Machine
{
    private static readonly string[] DisplayTools = ["Xvfb", "xdotool", "import"];

    private static readonly Lazy<string?> DisplayMissing = new(() =>
    {
        var missing = DisplayTools.Where(t => !OnPath(t)).ToArray();
        return missing.Length == 0 ? null : $"{string.Join(", ", missing)} not installed (packages xvfb, xdotool, imagemagick)";
    });

    private static readonly Lazy<string?> SoundServerMissing = new(() =>
        OnPath("parecord") && SinkRecorder.MonitorSource() is not null
            ? null
            : "no sound server to listen to (pulseaudio with a sink, and parecord)");

    private static readonly Lazy<string?> PrivilegedUser = new(() =>
    {
        if (OperatingSystem.IsWindows()) return "no Unix file permissions here";
        string probe = Path.Combine(Path.GetTempPath(), $"lumtrax-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        File.WriteAllText(probe, "x");
        try
        {
            File.SetUnixFileMode(probe, UnixFileMode.None);
            using (File.OpenRead(probe)) return "running as a user whom file permissions do not stop (root)";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        finally
        {
            File.Delete(probe);
        }
    });

    /// <summary>True where the CI variable is set: there a missing tool is a failed install, not a bare
    /// development machine.</summary>
    public static bool UnderCi =>
        Environment.GetEnvironmentVariable("CI") is { Length: > 0 } value && value != "0" && !value.Equals("false", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why this machine cannot give a test what it needs, or null when it can.</summary>
    public static string? Missing(params Need[] needs)
    {
        var reasons = needs.Distinct().Select(need => need switch
        {
            Need.Display => DisplayMissing.Value,
            Need.SoundServer => SoundServerMissing.Value,
            Need.UnprivilegedUser => PrivilegedUser.Value,
            _ => throw new ArgumentOutOfRangeException(nameof(needs), need, null),
        }).OfType<string>().ToArray();
        return reasons.Length == 0 ? null : string.Join("; ", reasons);
    }

    /// <summary>Fails the running test when something it needs is missing. A test marked with
    /// <see cref="NeedsFactAttribute"/> only gets here without its tools under CI.</summary>
    public static void Require(params Need[] needs)
    {
        if (Missing(needs) is { } why)
            Assert.Fail(UnderCi ? $"{why}; CI is set, so this test must run here" : why);
    }

    /// <summary>Why the test is skipped here, or null when it runs: under CI only needs that cannot be
    /// installed are skipped.</summary>
    public static string? SkipReason(IEnumerable<Need> needs)
    {
        var skippable = needs.Where(need => !UnderCi || !Installable(need)).ToArray();
        return Missing(skippable);
    }

    /// <summary>Whether a missing need is a failed install under CI, rather than the nature of the machine.</summary>
    public static bool Installable(Need need) => need is Need.Display or Need.SoundServer;

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    /// <summary>Runs a tool of the machine and gives its output; a failure fails the test.</summary>
    public static string Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed");
        return output;
    }
}
