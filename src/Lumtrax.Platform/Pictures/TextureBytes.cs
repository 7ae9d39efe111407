namespace Lumtrax.Platform.Pictures;

/// <summary>Converts a texture's pixels to and from 8-bit RGBA bytes in image order.
/// Rule: a <see cref="Texture"/> keeps row 0 at the bottom (as a render read-back gives it); image bytes
/// (PNG files, GPU uploads) keep row 0 at the top. Every conversion here flips rows, and nothing else
/// in the code base flips them.</summary>
public static class TextureBytes
{
    /// <summary>RGBA bytes, top row first, 4 bytes a pixel.</summary>
    public static byte[] ToRgba8TopFirst(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var pixels = texture.GetPixels();
        var bytes = new byte[w * h * 4];
        for (int row = 0; row < h; row++)
        {
            int src = (h - 1 - row) * w;
            int dst = row * w * 4;
            for (int x = 0; x < w; x++)
            {
                var c = pixels[src + x];
                bytes[dst++] = ToByte(c.R);
                bytes[dst++] = ToByte(c.G);
                bytes[dst++] = ToByte(c.B);
                bytes[dst++] = ToByte(c.A);
            }
        }
        return bytes;
    }

    /// <summary>A new texture from RGBA bytes, top row first; its pixels are applied.</summary>
    public static Texture FromRgba8TopFirst(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var texture = new Texture(width, height);
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        int rowBytes = width * 4;
        for (int row = 0; row < height; row++) SetRowTopFirst(texture, row, rgba.Slice(row * rowBytes, rowBytes));
        texture.Apply();
        return texture;
    }

    /// <summary>Writes one row of RGBA bytes, counted from the top, into the texture's pixels (not applied).</summary>
    internal static void SetRowTopFirst(Texture texture, int row, ReadOnlySpan<byte> rgba)
    {
        int width = texture.Width;
        var pixels = texture.PixelStore.Slice((texture.Height - 1 - row) * width, width);
        for (int x = 0, src = 0; x < width; x++, src += 4)
            pixels[x] = Color.FromBytes(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
    }

    /// <summary>A float channel as a byte; out-of-range values clamp and NaN reads 0.</summary>
    public static byte ToByte(float channel) =>
        float.IsNaN(channel) ? (byte)0 : (byte)Math.Clamp(MathF.Round(channel * 255f), 0f, 255f);
}
