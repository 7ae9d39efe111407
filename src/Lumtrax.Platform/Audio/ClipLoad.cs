using Lumtrax.Platform.Tasks;

namespace Lumtrax.Platform.Audio;

/// <summary>A WAV file being decoded on the thread pool. A timed task waits for it with
/// <c>Wait.For(load)</c>; once <see cref="IsDone"/> reads true, <see cref="Clip"/> or <see cref="Error"/> is set.</summary>
public sealed class ClipLoad : IPending
{
    private volatile bool _done;

    internal ClipLoad(string url) => Url = url;

    public string Url { get; }

    public bool IsDone => _done;

    /// <summary>The decoded clip, or null while loading and when the load failed.</summary>
    public AudioClip? Clip { get; private set; }

    /// <summary>Why the load failed (file missing or unreadable, or not a WAV file it can decode), else null.</summary>
    public string? Error { get; private set; }

    internal void Finish(AudioClip? clip, string? error)
    {
        Clip = clip;
        Error = error;
        _done = true;
    }
}
