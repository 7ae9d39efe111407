namespace Lumtrax.Platform.Storage;

public enum LogLevel { Information, Warning }

/// <summary>The developer log: plain lines at information or warning level. Main thread only; the audio
/// thread never logs.</summary>
public sealed class Log
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly TextWriter? _sink;

    public Log(TextWriter? sink = null) => _sink = sink;

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Info(string line) => Write(LogLevel.Information, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);

    private void Write(LogLevel level, string line)
    {
        lock (_lines)
        {
            // Kept for tests and diagnostics; bounded so a long session cannot grow it without end.
            if (_lines.Count >= 10_000) _lines.RemoveRange(0, 1_000);
            _lines.Add((level, line));
        }
        _sink?.WriteLine(level == LogLevel.Warning ? "warning: " + line : line);
    }
}
