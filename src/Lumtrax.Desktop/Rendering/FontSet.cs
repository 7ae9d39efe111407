using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The text font: a system sans TrueType font rasterised large and mipmapped, so it stays clear
/// when drawn small; raylib's built-in font when none is found.</summary>
internal sealed class FontSet : IDisposable
{
    private const int BaseSize = 48;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
    ];

    private readonly bool _owned;

    private FontSet(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>Space between letters at a given size: the built-in font needs some, a TrueType font none.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public static FontSet Load()
    {
        // Latin-1 and the few symbols the board's texts use.
        int[] codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2013, 0x2014, 0x2026, 0x2190, 0x2192, 0x00D7, 0x2022, 0x2212, 0x266D];
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == 0) continue;
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            font.Texture = texture;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            return new FontSet(font, owned: true);
        }
        return new FontSet(Raylib.GetFontDefault(), owned: false);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
