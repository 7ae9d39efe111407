namespace Lumtrax.Platform.Pictures;

/// <summary>A picture of a given size: RGBA pixels, row 0 at the bottom as a render read-back gives them.
/// Pixel writes take effect for drawing when <see cref="Apply"/> is called.</summary>
public sealed class Texture
{
    private readonly Color[] _pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width} × {height} cannot be made.");
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Counts <see cref="Apply"/> calls, so a host knows when to upload the pixels again.</summary>
    public int Version { get; private set; }

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    public Color[] GetPixels() => (Color[])_pixels.Clone();

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
            throw new ArgumentException($"Expected {_pixels.Length} pixels, got {pixels.Length}.", nameof(pixels));
        pixels.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    /// <summary>The pixel store itself, for filling a new texture without a second picture-sized array.</summary>
    internal Span<Color> PixelStore => _pixels;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} × {Height}.");
        return y * Width + x;
    }
}
