using Lumtrax.Platform.Audio.Wav;

namespace Lumtrax.Platform.Audio;

/// <summary>Loading clips: built-in samples by resource path, and local WAV files by file URL or path.</summary>
public static class AudioClips
{
    /// <summary>The folder that holds <c>samples/…/*.wav</c>: <c>assets</c> beside the program.</summary>
    public static string ResourceRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The built-in clip at a resource path such as "samplea/a" (the file samples/samplea/a.wav under
    /// <see cref="ResourceRoot"/>), or null when there is none or it cannot be decoded.</summary>
    public static AudioClip? LoadResource(string path) => LoadResource(path, ResourceRoot);

    /// <summary>Like <see cref="LoadResource(string)"/>, under another resource root.</summary>
    public static AudioClip? LoadResource(string path, string resourceRoot)
    {
        if (string.IsNullOrEmpty(path)) return null;
        // Resource paths name files below the root and nothing else.
        var parts = path.Split('/');
        foreach (var part in parts)
            if (part.Length == 0 || part == "." || part == ".." || part.IndexOfAny(['\\', ':', '\0']) >= 0) return null;
        var file = Path.Combine([resourceRoot, "samples", .. parts[..^1], parts[^1] + ".wav"]);
        try
        {
            return WavReader.ReadFile(file, parts[^1]);
        }
        catch (WavFormatException)
        {
            return null;
        }
    }

    /// <summary>Starts decoding a local WAV file, given as a <c>file://</c> URL or a plain path, on the thread pool.</summary>
    public static ClipLoad LoadFileAsync(string urlOrPath)
    {
        ArgumentNullException.ThrowIfNull(urlOrPath);
        var load = new ClipLoad(urlOrPath);
        ThreadPool.QueueUserWorkItem(static l => Decode(l), load, preferLocal: false);
        return load;
    }

    private static void Decode(ClipLoad load)
    {
        try
        {
            var path = ToPath(load.Url);
            if (path is null)
            {
                load.Finish(null, $"Only local files can be loaded: \"{load.Url}\".");
                return;
            }
            if (!File.Exists(path))
            {
                load.Finish(null, $"File not found: \"{path}\".");
                return;
            }
            load.Finish(WavReader.ReadFile(path), null);
        }
        catch (WavFormatException e)
        {
            load.Finish(null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException or ArgumentException)
        {
            load.Finish(null, e.Message);
        }
    }

    /// <summary>The local path a URL or path names, or null for a URL of another scheme.</summary>
    internal static string? ToPath(string urlOrPath)
    {
        const string scheme = "file://";
        if (!urlOrPath.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return urlOrPath.Contains("://", StringComparison.Ordinal) ? null : urlOrPath;
        var rest = urlOrPath[scheme.Length..];
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
        // URLs made by joining a folder and a file name are not escaped ("Audio Recording (1).wav"); take the
        // text as it stands when it names a file, and only otherwise read it as escaped.
        if (File.Exists(rest)) return rest;
        return Uri.UnescapeDataString(rest);
    }
}
