using System.Globalization;

namespace Lumtrax.Platform.Storage;

/// <summary>The key-value preferences store: integer and float values in one small text file, rewritten
/// whole on every change. Lines that do not read are dropped and logged; a file of which nothing reads
/// is set aside and the store starts empty. A file that cannot be read, or something at the path that is
/// not a regular file, is left as it is: the store then runs for this session only.</summary>
public sealed class Preferences
{
    /// <summary>Far past any real store (a handful of values); a larger file is damage, not preferences.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log? _log;
    // Set when what is at the path must not be replaced: a file we could not read, or no regular file.
    private bool _leaveFileAlone;
    private bool _saveFailing;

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
        _values[key] = new PreferenceValue(false, value, 0f);
        Save();
    }

    public void SetFloat(string key, float value)
    {
        _values[key] = new PreferenceValue(true, 0, value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    /// <summary>Writes the store again if a change could not be saved when it was made (a full disk, a
    /// folder that could not be made); otherwise the file already holds every value.</summary>
    public void Flush()
    {
        if (_saveFailing) Save();
    }

    private void Load()
    {
        if (_path is null) return;
        var file = SmallFile.Read(_path, MaxFileBytes);
        switch (file.Result)
        {
            case SmallFileResult.Missing:
                return;
            case SmallFileResult.NotRegular:
                _leaveFileAlone = true;
                _log?.Warning($"Preferences: {_path} is {file.Detail}, not a preferences file; it is left alone and this session's preferences are not saved.");
                return;
            case SmallFileResult.Unreadable:
                _leaveFileAlone = true;
                _log?.Warning($"Preferences: {_path} cannot be read ({file.Detail}); it is left as it is, starting empty, and this session's preferences are not saved.");
                return;
            case SmallFileResult.TooLarge:
                SetAside($"it is {file.Detail}, too large for a preferences file");
                return;
        }

        var parsed = PreferencesFormat.Parse(file.Bytes);
        if (parsed.Values.Count == 0 && (!parsed.HasHeader || parsed.Dropped.Count > 0))
        {
            SetAside(parsed.Dropped.Count == 0 ? "it is empty" : "nothing in it reads: " + Summary(parsed.Dropped));
            return;
        }
        foreach (var (key, value) in parsed.Values) _values[key] = value;
        if (parsed.Dropped.Count > 0)
            _log?.Warning($"Preferences: {_path}: kept {parsed.Values.Count} values, dropped {parsed.Dropped.Count} lines that do not read ({Summary(parsed.Dropped)}).");
    }

    /// <summary>Moves the damaged file to a name of its own beside it, so the next save cannot overwrite it;
    /// where it cannot move, it stays and is not overwritten.</summary>
    private void SetAside(string why)
    {
        string path = _path!;
        string stem = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        Exception? failure = null;
        for (int n = 1; n <= 100; n++)
        {
            string aside = n == 1 ? stem : $"{stem}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside)) continue;
            try
            {
                File.Move(path, aside, overwrite: false);
                _log?.Warning($"Preferences: {path} is damaged ({why}); moved aside to {aside}, starting empty.");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
                // Another start took the name meanwhile: try the next; anything else will not pass on a retry.
                if (!File.Exists(aside)) break;
            }
        }
        _leaveFileAlone = true;
        _log?.Warning($"Preferences: {path} is damaged ({why}) and could not be moved aside ({failure?.Message ?? "no free name"}); "
            + "it is left in place, starting empty, and this session's preferences are not saved.");
    }

    private void Save()
    {
        if (_path is null || _leaveFileAlone) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            AtomicFile.WriteAllBytes(_path, PreferencesFormat.Write(_values));
            _saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per run of failures: a slider moved in a read-only folder must not fill the log.
            if (!_saveFailing) _log?.Warning($"Preferences could not be saved to {_path}: {e.Message}");
            _saveFailing = true;
        }
    }

    private static string Summary(IReadOnlyList<string> dropped) =>
        dropped.Count <= 3 ? string.Join("; ", dropped) : string.Join("; ", dropped.Take(3)) + $"; and {dropped.Count - 3} more";
}
