namespace Lumtrax.Desktop.Devices;

/// <summary>Starts a helper program with its arguments passed one by one, never through a shell.</summary>
internal interface IProcessLauncher
{
    /// <summary>Whether a program of that name is on the PATH.</summary>
    bool Exists(string program);

    /// <summary>Starts the program; the task ends with its exit status when the program has ended.</summary>
    Task<int> Start(string program, IReadOnlyList<string> arguments);
}
