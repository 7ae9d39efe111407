using Lumtrax.Desktop.Native;
using Microsoft.Win32.SafeHandles;

namespace Lumtrax.Desktop.Startup;

/// <summary>Sends what the native libraries below write (the graphics library's notices, the sound
/// libraries' complaints about missing devices) to a log file instead of the terminal, while the
/// program's own lines keep going to the terminal. Both standard streams are pointed at the file; the
/// console writers are first moved onto copies of the terminal's descriptors.</summary>
internal sealed class NativeOutput : IDisposable
{
    private readonly int _savedOut, _savedErr;

    private NativeOutput(string path, int savedOut, int savedErr)
    {
        Path = path;
        _savedOut = savedOut;
        _savedErr = savedErr;
    }

    /// <summary>The log file the libraries' lines go to.</summary>
    public string Path { get; }

    /// <summary>$XDG_STATE_HOME/Lumtrax/lumtrax.log, else ~/.local/state/Lumtrax/lumtrax.log.</summary>
    public static string DefaultPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return System.IO.Path.Combine(root, "Lumtrax", "lumtrax.log");
    }

    /// <summary>Starts the redirection; null, with nothing changed, when the file cannot be opened.</summary>
    public static NativeOutput? Redirect(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        int file = Libc.Open(path, Libc.OpenWriteOnly | Libc.OpenCreate | Libc.OpenTruncate | Libc.OpenAppend | Libc.OpenCloseOnExec, 0b110_100_100);
        if (file < 0) return null;
        int savedOut = Libc.Dup(1), savedErr = Libc.Dup(2);
        if (savedOut < 0 || savedErr < 0)
        {
            foreach (int fd in new[] { file, savedOut, savedErr }) if (fd >= 0) Libc.Close(fd);
            return null;
        }
        Console.Out.Flush();
        Console.Error.Flush();
        Console.SetOut(Writer(Libc.Dup(savedOut)));
        Console.SetError(Writer(Libc.Dup(savedErr)));
        Libc.Fflush(0);
        Libc.Dup2(file, 1);
        Libc.Dup2(file, 2);
        Libc.Close(file);
        return new NativeOutput(path, savedOut, savedErr);
    }

    private static StreamWriter Writer(int fd) =>
        new(new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 1)) { AutoFlush = true };

    /// <summary>Points the standard streams back at the terminal.</summary>
    public void Dispose()
    {
        Libc.Fflush(0);
        Libc.Dup2(_savedOut, 1);
        Libc.Dup2(_savedErr, 2);
        Libc.Close(_savedOut);
        Libc.Close(_savedErr);
    }
}
