namespace Lumtrax.Desktop.Devices;

/// <summary>Starts a helper program with its arguments passed one by one, never through a shell.</summary>
internal interface IProcessLauncher
{
    /// <summary>Whether a program of that name is on the PATH.</summary>
    bool Exists(string program);

    void Start(string program, IReadOnlyList<string> arguments);
}
