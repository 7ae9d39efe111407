/*
 * Looks programs up on the PATH and starts them as child processes, keeping no state between
 * calls; the caller holds only a task for the exit status.
 */
using System.Diagnostics;

namespace Lumtrax.Desktop.Devices;

/// <summary>Starts programs with <see cref="ProcessStartInfo.ArgumentList"/> and no shell, so text from a
/// file name or a URL can never turn into a command.</summary>
internal sealed class SystemProcessLauncher : IProcessLauncher
{
    public bool Exists(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return false;
        // Tests only that the file is there, so a true result does not promise that Start
        // succeeds.
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            if (File.Exists(Path.Combine(dir, program))) return true;
        return false;
    }

    public Task<int> Start(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        // Start is not async, so a failed launch throws here, at the caller's own catch, and not
        // through the task.
        var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start.");
        return ExitOf(process);
    }

    /// <summary>
    /// Owns the process: it is disposed only once its exit code has been read.
    /// </summary>
    private static async Task<int> ExitOf(Process process)
    {
        using (process)
        {
            await process.WaitForExitAsync().ConfigureAwait(false);
            return process.ExitCode;
        }
    }
}
