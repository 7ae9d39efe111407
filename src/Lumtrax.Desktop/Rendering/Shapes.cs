using System.Numerics;
using Lumtrax.Platform.Pictures;
using Raylib_cs;
using Color = Lumtrax.Platform.Pictures.Color;
using RlImage = Raylib_cs.Image;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The drawn shapes, rasterised once at the pixel size they show and kept on the GPU: a picture's
/// frame (fill, rounded corners, inner outline) as a nine-patch whose corners are drawn texel for pixel
/// and whose middle stretches; icons; discs. Drawing a frame is then a few textured quads instead of
/// rebuilding curved geometry. Cleared when the window's scale changes.</summary>
internal sealed unsafe class Shapes : IDisposable
{
    /// <summary>A nine-patch: the texture and the width of its fixed border on every side.</summary>
    public readonly record struct Patch(Texture2D Texture, int Border);

    private readonly record struct FrameKey(Color Fill, float Radius, float Outline, Color OutlineColor);

    private readonly Dictionary<FrameKey, Patch> _frames = [];
    private readonly Dictionary<(string Icon, int Side), Texture2D?> _icons = [];
    private readonly Dictionary<float, Texture2D> _discs = [];

    /// <summary>A frame, corner radius and outline in pixels. Radii and widths are kept to quarter pixels so
    /// near sizes share one texture.</summary>
    public Patch Frame(Color fill, float radius, float outline, Color outlineColor)
    {
        var key = new FrameKey(fill, Quarter(radius), Quarter(outline), outline > 0 ? outlineColor : Color.Clear);
        if (_frames.TryGetValue(key, out var patch)) return patch;
        var (rgba, side, border) = RasteriseFrame(key.Fill, key.Radius, key.Outline, key.OutlineColor);
        patch = new Patch(Upload(rgba, side, side), border);
        _frames[key] = patch;
        return patch;
    }

    /// <summary>The named icon, white, <paramref name="side"/> pixels square; null for an unknown name.</summary>
    public Texture2D? Icon(string name, int side)
    {
        if (_icons.TryGetValue((name, side), out var icon)) return icon;
        var rgba = Icons.Rasterise(name, side);
        icon = rgba is null ? null : Upload(rgba, side, side);
        _icons[(name, side)] = icon;
        return icon;
    }

    /// <summary>A white disc of <paramref name="radius"/> pixels in a square texture just large enough.</summary>
    public Texture2D Disc(float radius)
    {
        radius = Quarter(radius);
        if (_discs.TryGetValue(radius, out var disc)) return disc;
        int side = 2 * (int)MathF.Ceiling(radius) + 2;
        var rgba = new byte[side * side * 4];
        var centre = new Vector2(side / 2f);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int i = (y * side + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = TextureBytes.ToByte(Sdf.Coverage(Sdf.Circle(new Vector2(x + 0.5f, y + 0.5f), centre, radius)));
            }
        disc = Upload(rgba, side, side);
        _discs[radius] = disc;
        return disc;
    }

    /// <summary>The frame's pixels, top row first: corners of <c>border</c> pixels around a middle of two.</summary>
    internal static (byte[] Rgba, int Side, int Border) RasteriseFrame(Color fill, float radius, float outline, Color outlineColor)
    {
        int border = (int)MathF.Ceiling(Math.Max(radius, outline)) + 1;
        int side = 2 * border + 2;
        var rgba = new byte[side * side * 4];
        var outerMin = Vector2.Zero;
        var outerMax = new Vector2(side);
        var innerMin = new Vector2(outline);
        var innerMax = new Vector2(side - outline);
        float innerRadius = Math.Max(0, radius - outline);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float outer = Sdf.Coverage(Sdf.RoundBox(p, outerMin, outerMax, radius));
                float inner = outline > 0 ? Sdf.Coverage(Sdf.RoundBox(p, innerMin, innerMax, innerRadius)) : outer;
                // Premultiplied: the fill inside the outline, the outline's colour on the band around it.
                float fa = fill.A * inner, oa = outlineColor.A * (outer - inner);
                float a = fa + oa;
                int i = (y * side + x) * 4;
                if (a <= 0) continue;
                rgba[i] = TextureBytes.ToByte((fill.R * fa + outlineColor.R * oa) / a);
                rgba[i + 1] = TextureBytes.ToByte((fill.G * fa + outlineColor.G * oa) / a);
                rgba[i + 2] = TextureBytes.ToByte((fill.B * fa + outlineColor.B * oa) / a);
                rgba[i + 3] = TextureBytes.ToByte(a);
            }
        return (rgba, side, border);
    }

    private static float Quarter(float pixels) => MathF.Round(Math.Max(0, pixels) * 4) / 4;

    private static Texture2D Upload(byte[] rgba, int width, int height)
    {
        fixed (byte* data = rgba)
        {
            var image = new RlImage { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        }
    }

    /// <summary>Releases every texture; the next draw rasterises afresh at the new scale.</summary>
    public void Clear()
    {
        foreach (var p in _frames.Values) Raylib.UnloadTexture(p.Texture);
        foreach (var t in _icons.Values) if (t is { } texture) Raylib.UnloadTexture(texture);
        foreach (var t in _discs.Values) Raylib.UnloadTexture(t);
        _frames.Clear();
        _icons.Clear();
        _discs.Clear();
    }

    public void Dispose() => Clear();
}
