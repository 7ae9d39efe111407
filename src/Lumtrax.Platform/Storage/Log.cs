namespace Lumtrax.Platform.Storage;

public enum LogLevel { Information, Warning }

/// <summary>The developer log: plain lines at information or warning level. Written from the main thread;
/// the audio thread never logs. A line is kept at once and reaches the sink later, on the log's own
/// thread, so a frame never waits on a terminal or a file.</summary>
public sealed class Log : IDisposable
{
    // Kept for tests and diagnostics; bounded so a long session cannot grow it without end.
    private const int KeptLines = 10_000;
    // Lines waiting for a sink that has stalled beyond this are dropped, oldest first, and counted.
    private const int MaxUnwritten = 10_000;

    private readonly List<(LogLevel Level, string Text)> _lines = [];
    private readonly TextWriter? _sink;
    private readonly Queue<(LogLevel Level, string Text)> _unwritten = new();
    private readonly Thread? _writer;
    private long _queued, _written;
    private int _dropped;
    private bool _closing;

    public Log(TextWriter? sink = null)
    {
        _sink = sink;
        if (sink is null) return;
        _writer = new Thread(WriteLines) { IsBackground = true, Name = "Lumtrax log" };
        _writer.Start();
        // Lines of the last moments still reach the sink when the program ends.
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;

    public void Info(string line) => Write(LogLevel.Information, line);
    public void Warning(string line) => Write(LogLevel.Warning, line);

    private void Write(LogLevel level, string line)
    {
        lock (_lines)
        {
            if (_lines.Count >= KeptLines) _lines.RemoveRange(0, KeptLines / 10);
            _lines.Add((level, line));
            if (_sink is null || _closing) return;
            if (_unwritten.Count >= MaxUnwritten)
            {
                _unwritten.Dequeue();
                _dropped++;
                _written++;
            }
            _unwritten.Enqueue((level, line));
            _queued++;
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits until every line logged so far has reached the sink, or the time is up.</summary>
    public bool Flush(TimeSpan timeout)
    {
        if (_writer is null) return true;
        var deadline = DateTime.UtcNow + timeout;
        lock (_lines)
        {
            long target = _queued;
            while (_written < target)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_writer.IsAlive) return false;
                Monitor.Wait(_lines, left);
            }
            return true;
        }
    }

    private void WriteLines()
    {
        var batch = new List<(LogLevel Level, string Text)>();
        while (true)
        {
            int dropped;
            lock (_lines)
            {
                while (_unwritten.Count == 0 && !_closing) Monitor.Wait(_lines);
                if (_unwritten.Count == 0) return;
                while (_unwritten.Count > 0) batch.Add(_unwritten.Dequeue());
                dropped = _dropped;
                _dropped = 0;
            }
            try
            {
                if (dropped > 0) _sink!.WriteLine($"warning: {dropped} log line(s) were dropped while the log's output was stalled");
                foreach (var (level, text) in batch) _sink!.WriteLine(level == LogLevel.Warning ? "warning: " + text : text);
                _sink!.Flush();
            }
            catch (IOException)
            {
                // A closed terminal or a full disk must not end the program; the lines stay in Lines.
            }
            catch (ObjectDisposedException)
            {
            }
            lock (_lines)
            {
                _written += batch.Count;
                Monitor.PulseAll(_lines);
            }
            batch.Clear();
        }
    }

    private void OnProcessExit(object? sender, EventArgs e) => Flush(TimeSpan.FromSeconds(1));

    /// <summary>Writes what is left and ends the log's thread; lines logged afterwards are only kept.</summary>
    public void Dispose()
    {
        if (_writer is null) return;
        Flush(TimeSpan.FromSeconds(2));
        lock (_lines)
        {
            _closing = true;
            Monitor.PulseAll(_lines);
        }
        _writer.Join(TimeSpan.FromSeconds(2));
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
    }
}
