using Lumtrax.Desktop.Devices;

namespace Lumtrax.Tests.Desktop.Devices;

/// <summary>A launcher that only writes down what it was asked to start, with the given programs
/// "installed". Each start ends with <see cref="ExitStatus"/> at once, or, when that is null, stays
/// running until <see cref="EndAll"/>.</summary>
internal sealed class RecordingLauncher(params string[] installed) : IProcessLauncher
{
    private readonly List<TaskCompletionSource<int>> _running = [];

    public List<(string Program, string[] Arguments)> Started { get; } = [];
    public int? ExitStatus { get; set; } = 0;

    public bool Exists(string program) => installed.Contains(program);

    public Task<int> Start(string program, IReadOnlyList<string> arguments)
    {
        Started.Add((program, [.. arguments]));
        if (ExitStatus is int status) return Task.FromResult(status);
        var exit = new TaskCompletionSource<int>();
        _running.Add(exit);
        return exit.Task;
    }

    public void EndAll(int status)
    {
        foreach (var exit in _running) exit.SetResult(status);
        _running.Clear();
    }
}

/// <summary>A launcher on a machine without the helper programs: every start fails as the system says.</summary>
internal sealed class MissingLauncher : IProcessLauncher
{
    public bool Exists(string program) => true;

    public Task<int> Start(string program, IReadOnlyList<string> arguments) =>
        throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
}
