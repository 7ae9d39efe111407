using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Lumtrax.Tests.TestSupport;

/// <summary>The window tests run by a second test run on a PATH without Xvfb: skipped there, failed
/// under CI, never passed.</summary>
public class NeedsFactTests
{
    [Theory]
    [InlineData(null, "skipped")]
    [InlineData("true", "failed")]
    public async Task Without_Xvfb_on_the_PATH_the_window_tests_are_skipped_and_under_CI_they_fail(string? ci, string expected)
    {
        using var bin = new TempFolder("lumtrax-path-");
        // Every program on the PATH but Xvfb, the first of each name as the shell would find it.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var program in Directory.EnumerateFiles(dir))
            {
                string link = Path.Combine(bin.Path, Path.GetFileName(program));
                if (Path.GetFileName(program) != "Xvfb" && !File.Exists(link)) File.CreateSymbolicLink(link, program);
            }
        }

        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet)
        {
            WorkingDirectory = bin.Path,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var arg in new[] { "test", typeof(NeedsFactTests).Assembly.Location, "--filter", "FullyQualifiedName~Lumtrax.Tests.Desktop.WindowTests", "--logger", "console;verbosity=detailed" })
            info.ArgumentList.Add(arg);
        // The run must not be taken for part of this one.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToArray())
            info.Environment.Remove(name);
        info.Environment["PATH"] = bin.Path;
        info.Environment["DOTNET_NOLOGO"] = "1";
        if (ci is null) info.Environment.Remove("CI");
        else info.Environment["CI"] = ci;

        using var run = Process.Start(info)!;
        var stderr = run.StandardError.ReadToEndAsync();
        string output = await run.StandardOutput.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(2))) await run.WaitForExitAsync(limit.Token);

        Assert.True(output.Contains("Total tests:", StringComparison.Ordinal), $"no summary in:\n{output}\n{await stderr}");
        // The detailed summary names only the counts that are not zero.
        int Count(string outcome) => Regex.Match(output, $@"^\s*{outcome}: (\d+)\s*$", RegexOptions.Multiline) is { Success: true } m
            ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)
            : 0;
        int failed = Count("Failed"), passed = Count("Passed"), skipped = Count("Skipped");
        Assert.Equal(0, passed);
        Assert.True(expected == "skipped" ? skipped > 0 && failed == 0 : failed > 0 && skipped == 0, output);
        Assert.Contains("Xvfb not installed", output, StringComparison.Ordinal);
    }

    private sealed class TempFolder(string prefix) : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
