using Lumtrax.Platform.Pictures;
using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>GPU copies of the textures the scene shows, uploaded again when a texture's pixels are
/// applied anew, and released when no longer drawn, so thumbnails made per list row do not pile up.</summary>
internal sealed class TextureCache : IDisposable
{
    private const int KeepFrames = 300;

    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Texture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public Texture2D Get(Texture texture)
    {
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry { Gpu = TextureUpload.Create(texture), Version = texture.Version };
            _entries[texture] = entry;
        }
        else if (entry.Version != texture.Version)
        {
            TextureUpload.Update(entry.Gpu, texture);
            entry.Version = texture.Version;
        }
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    public void EndFrame()
    {
        _frame++;
        List<Texture>? stale = null;
        foreach (var (texture, entry) in _entries)
            if (_frame - entry.LastUsed > KeepFrames) (stale ??= []).Add(texture);
        if (stale is null) return;
        foreach (var texture in stale)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
