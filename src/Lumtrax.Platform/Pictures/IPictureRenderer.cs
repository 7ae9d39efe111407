namespace Lumtrax.Platform.Pictures;

/// <summary>A temporary render target: draws a texture into a target of the given size (with a depth
/// buffer) and reads its pixels back into a new texture, row 0 at the bottom, pixels applied. The render
/// target active before the call is active again after it.</summary>
public interface IPictureRenderer
{
    Texture Render(Texture source, int width, int height);
}

/// <summary>The render target in managed code, for runs without a window: a nearest-pixel scaled copy,
/// exact when the sizes match.</summary>
public sealed class ManagedPictureRenderer : IPictureRenderer
{
    public Texture Render(Texture source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        var target = new Texture(width, height);
        var src = source.GetPixels();
        var dst = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            int sy = (int)((long)y * source.Height / height);
            for (int x = 0; x < width; x++)
            {
                int sx = (int)((long)x * source.Width / width);
                dst[y * width + x] = src[sy * source.Width + sx];
            }
        }
        target.SetPixels(dst);
        target.Apply();
        return target;
    }
}
