using System.Globalization;
using System.Text;

namespace Lumtrax.Platform.Storage;

/// <summary>The key-value preferences store: integer and float values in one small text file, rewritten
/// whole on every change. A file that cannot be read is kept aside and the store starts empty.</summary>
public sealed class Preferences
{
    private const string Header = "lumtrax-preferences 1";
    private readonly Dictionary<string, (bool IsFloat, int Int, float Float)> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    private bool _unsaved;

    /// <summary>A store kept in memory only.</summary>
    public Preferences() { }

    /// <summary>A store backed by the file at <paramref name="path"/>.</summary>
    public Preferences(string path, Log? log = null)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string? FilePath => _path;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The stored integer, or <paramref name="fallback"/> when absent. A float entry reads truncated.</summary>
    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) ? (v.IsFloat ? 0 : v.Int) : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) ? (v.IsFloat ? v.Float : 0f) : fallback;

    public void SetInt(string key, int value)
    {
        _values[key] = (false, value, 0f);
        Save();
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = (true, 0, value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Writes the store when a change has not reached the file yet (its save failed), so leaving
    /// the app gives it one more try.</summary>
    public void Flush()
    {
        if (_unsaved) Save();
    }

    private void Load()
    {
        if (_path is null || !File.Exists(_path)) return;
        try
        {
            var lines = File.ReadAllLines(_path, Encoding.UTF8);
            if (lines.Length == 0 || lines[0] != Header) throw new InvalidDataException("missing header");
            var read = new Dictionary<string, (bool, int, float)>(StringComparer.Ordinal);
            foreach (var line in lines.Skip(1))
            {
                if (line.Length == 0) continue;
                // "i<TAB>key<TAB>value" or "f<TAB>key<TAB>value"; keys never hold tabs or line breaks.
                var parts = line.Split('\t');
                if (parts.Length != 3) throw new InvalidDataException("bad line");
                string key = Uri.UnescapeDataString(parts[1]);
                read[key] = parts[0] switch
                {
                    "i" => (false, int.Parse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture), 0f),
                    "f" => (true, 0, float.Parse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture)),
                    _ => throw new InvalidDataException("bad type"),
                };
            }
            foreach (var (k, v) in read) _values[k] = v;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or OverflowException or UnauthorizedAccessException or UriFormatException)
        {
            string aside = _path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try { File.Move(_path, aside, overwrite: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            _values.Clear();
            _log?.Info($"Preferences file could not be read ({e.Message}); kept aside as {aside}, starting empty.");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        _unsaved = true;
        var text = new StringBuilder(Header).Append('\n');
        foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            text.Append(v.IsFloat ? 'f' : 'i').Append('\t').Append(Uri.EscapeDataString(key)).Append('\t')
                .Append(v.IsFloat ? v.Float.ToString("R", CultureInfo.InvariantCulture) : v.Int.ToString(CultureInfo.InvariantCulture))
                .Append('\n');
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            AtomicFile.WriteAllBytes(_path, Encoding.UTF8.GetBytes(text.ToString()));
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Info($"Preferences could not be saved: {e.Message}");
        }
    }
}
