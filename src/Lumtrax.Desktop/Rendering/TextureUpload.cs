using Lumtrax.Platform.Pictures;
using Raylib_cs;
using RlImage = Raylib_cs.Image;

namespace Lumtrax.Desktop.Rendering;

/// <summary>Uploads a texture's pixels to the GPU. GPU images keep row 0 at the top, a texture at the
/// bottom; the bytes come from <see cref="TextureBytes"/>, which flips them.</summary>
internal static class TextureUpload
{
    public static unsafe Texture2D Create(Texture texture)
    {
        var bytes = TextureBytes.ToRgba8TopFirst(texture);
        fixed (byte* data = bytes)
        {
            var image = new RlImage
            {
                Data = data,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    public static void Update(Texture2D gpu, Texture texture) =>
        Raylib.UpdateTexture(gpu, TextureBytes.ToRgba8TopFirst(texture));
}
