namespace Lumtrax.Platform.Storage;

/// <summary>File URLs for local paths. Each path segment is percent-escaped (UTF-8), so a folder name
/// with a space, '#', '%' or a letter outside ASCII names the same file when the URL is read back.</summary>
public static class FileUrl
{
    public const string Scheme = "file://";

    /// <summary>The URL of an absolute path: "file://" followed by its escaped segments.</summary>
    public static string FromPath(string absolutePath)
    {
        ArgumentNullException.ThrowIfNull(absolutePath);
        if (!Path.IsPathRooted(absolutePath))
            throw new ArgumentException($"Not an absolute path: \"{absolutePath}\".", nameof(absolutePath));
        var segments = absolutePath.Replace('\\', '/').Split('/');
        for (int i = 0; i < segments.Length; i++)
            // A drive letter ("C:") stays as it is, as file URLs write it.
            if (!(i == 0 && segments[i].Length == 2 && segments[i][1] == ':'))
                segments[i] = Uri.EscapeDataString(segments[i]);
        string joined = string.Join('/', segments);
        return Scheme + (joined.StartsWith('/') ? joined : "/" + joined);
    }
}
