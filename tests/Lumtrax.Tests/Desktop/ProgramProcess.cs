using System.Diagnostics;
using Lumtrax.Platform.Storage;

namespace Lumtrax.Tests.Desktop;

/// <summary>The built Desktop program, started the way a user starts it, with its home, its folders and
/// its display given by the test.</summary>
internal static class ProgramProcess
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Lumtrax.Desktop.dll");

    /// <summary>Start details: the program with <paramref name="args"/>, every folder it writes inside
    /// <paramref name="home"/>, output captured.</summary>
    public static ProcessStartInfo StartInfo(string home, params string[] args)
    {
        Assert.True(File.Exists(Program), "the Desktop program is built beside the tests");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = home,
        };
        info.ArgumentList.Add(Program);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "share");
        info.Environment["XDG_STATE_HOME"] = Path.Combine(home, "state");
        info.Environment[DataFolder.EnvironmentVariable] = Path.Combine(home, "data");
        return info;
    }

    /// <summary>Runs the program to its end: its exit status and what it wrote to each stream.</summary>
    public static (int Exit, string[] Out, string[] Err) Run(ProcessStartInfo info, TimeSpan timeout)
    {
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program was still running after {timeout.TotalSeconds:0} s");
        }
        static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (p.ExitCode, Lines(stdout.Result), Lines(stderr.Result));
    }
}
