namespace Lumtrax.Platform.Storage;

/// <summary>The app's own data folder, where recordings and thumbnails live.</summary>
public sealed class DataFolder
{
    /// <summary>Points the data folder elsewhere (the tests use it).</summary>
    public const string EnvironmentVariable = "LUMTRAX_DATA_DIR";

    public DataFolder(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>LUMTRAX_DATA_DIR, else $XDG_DATA_HOME/Lumtrax, else ~/.local/share/Lumtrax.</summary>
    public static DataFolder Default()
    {
        string? over = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(over)) return new DataFolder(over);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return new DataFolder(System.IO.Path.Combine(root, "Lumtrax"));
    }

    /// <summary>The path of a file in the data folder. The name must be a plain file name: no folders,
    /// so no name can reach outside the folder.</summary>
    public string Combine(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != System.IO.Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"Not a plain file name: \"{fileName}\".", nameof(fileName));
        return System.IO.Path.Combine(Path, fileName);
    }

    public void EnsureExists() => Directory.CreateDirectory(Path);

    /// <summary>The files matching a pattern such as "*.wav", as full paths, in ordinal name order.</summary>
    public string[] List(string pattern)
    {
        if (!Directory.Exists(Path)) return [];
        var files = Directory.GetFiles(Path, pattern, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public bool Exists(string fileName) => File.Exists(Combine(fileName));

    public byte[] ReadAll(string fileName) => File.ReadAllBytes(Combine(fileName));

    /// <summary>The whole file when it is a regular file of at most <paramref name="maxBytes"/>; else null,
    /// with <paramref name="why"/> saying what was found. A pipe or a device under the name is refused at
    /// once rather than left to block the reader.</summary>
    public byte[]? ReadSmall(string fileName, int maxBytes, out string why)
    {
        var read = SmallFile.Read(Combine(fileName), maxBytes);
        why = read.Detail;
        return read.Result == SmallFileResult.Read ? read.Bytes : null;
    }

    /// <summary>Writes the whole file through a temporary file and a rename.</summary>
    public void WriteAll(string fileName, ReadOnlySpan<byte> bytes)
    {
        EnsureExists();
        AtomicFile.WriteAllBytes(Combine(fileName), bytes);
    }

    /// <summary>Creates (or truncates) a file for buffered writing, seeking and reading back.</summary>
    public FileStream Create(string fileName)
    {
        EnsureExists();
        return new FileStream(Combine(fileName), FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16);
    }

    public void Delete(string fileName) => File.Delete(Combine(fileName));
}
