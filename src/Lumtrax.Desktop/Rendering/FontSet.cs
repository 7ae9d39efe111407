using System.Numerics;
using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The text font: a system sans TrueType font, rasterised at each pixel size it is drawn at, so
/// text is drawn texel for pixel and stays sharp at any window size; raylib's built-in font, scaled, when
/// no TrueType font is found.</summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    // Latin-1 and the few symbols the board's texts use.
    private static readonly int[] Codepoints =
        [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2026, 0x2190, 0x2192, 0x00D7, 0x2022, 0x2212, 0x266D];

    // Sizes kept loaded at once; a window resized many times drops the oldest.
    private const int MostSizes = 32;

    private readonly string? _path;
    private readonly Dictionary<int, Atlas> _atlases = [];
    private readonly Atlas? _builtIn;

    private FontSet(string? path)
    {
        _path = path;
        if (path is null) _builtIn = new Atlas(Raylib.GetFontDefault(), owned: false);
    }

    public static FontSet Load() => new(Candidates.FirstOrDefault(File.Exists));

    /// <summary>The font at <paramref name="pixels"/> pixels a line.</summary>
    public Atlas At(int pixels)
    {
        if (_builtIn is not null) return _builtIn;
        pixels = Math.Clamp(pixels, 4, 400);
        if (_atlases.TryGetValue(pixels, out var atlas)) return atlas;
        if (_atlases.Count >= MostSizes)
        {
            foreach (var old in _atlases.Values) old.Dispose();
            _atlases.Clear();
        }
        var font = Raylib.LoadFontEx(_path!, pixels, Codepoints, Codepoints.Length);
        atlas = Raylib.IsFontValid(font) && font.Texture.Id != 0 ? new Atlas(font, owned: true) : new Atlas(Raylib.GetFontDefault(), owned: false);
        Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        _atlases[pixels] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values) atlas.Dispose();
        _atlases.Clear();
    }

    /// <summary>One font at one size: measures and draws a line without allocating.</summary>
    internal sealed class Atlas : IDisposable
    {
        private readonly bool _owned;
        private readonly Dictionary<int, int> _glyphs = [];
        private readonly int _fallback;

        public Atlas(Font font, bool owned)
        {
            Font = font;
            _owned = owned;
            for (int i = 0; i < font.GlyphCount; i++) _glyphs.TryAdd(font.Glyphs[i].Value, i);
            _fallback = _glyphs.GetValueOrDefault('?');
        }

        public Font Font { get; }

        /// <summary>Space between letters at a size: the built-in font needs some, a TrueType font none.</summary>
        public float Spacing(float size) => _owned ? 0f : size / 10f;

        /// <summary>The width of <paramref name="text"/> at <paramref name="size"/> pixels, the way raylib lays it out.</summary>
        public float Width(string text, float size)
        {
            float scale = size / Font.BaseSize, width = 0;
            int count = 0;
            foreach (var rune in text.EnumerateRunes())
            {
                int i = _glyphs.TryGetValue(rune.Value, out int g) ? g : _fallback;
                int advance = Font.Glyphs[i].AdvanceX;
                width += (advance != 0 ? advance : Font.Recs[i].Width) * scale;
                count++;
            }
            return count == 0 ? 0 : width + (count - 1) * Spacing(size);
        }

        /// <summary>Draws one line with its top left at a pixel.</summary>
        public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color colour)
        {
            int n = 0;
            Span<int> codepoints = text.Length <= 256 ? stackalloc int[text.Length] : new int[text.Length];
            foreach (var rune in text.EnumerateRunes()) codepoints[n++] = rune.Value;
            fixed (int* p = codepoints)
                Raylib.DrawTextCodepoints(Font, p, n, topLeft, size, Spacing(size), colour);
        }

        public void Dispose()
        {
            if (_owned) Raylib.UnloadFont(Font);
        }
    }
}
