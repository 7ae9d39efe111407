using Lumtrax.Platform.Pictures;
using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The picture read-back on the GPU: the texture is drawn into a temporary render target (with a
/// depth buffer) and its pixels are read back. Called from the frame's scene code, which runs outside any
/// drawing, so the screen is the active target before and after.</summary>
internal sealed class RaylibPictureRenderer : IPictureRenderer
{
    public unsafe Texture Render(Texture source, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = new Texture(width, height);
        var gpuSource = TextureUpload.Create(source);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // A copy, not a blend: alpha blending onto the cleared target would change every translucent pixel.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            Raylib.DrawTexturePro(gpuSource, new Rectangle(0, 0, source.Width, source.Height),
                new Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            Raylib.EndTextureMode();

            // Read back in GPU memory order, bottom row first: the texture's own row order.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Lumtrax.Platform.Pictures.Color[width * height];
                for (int i = 0; i < pixels.Length; i++)
                    pixels[i] = Lumtrax.Platform.Pictures.Color.FromBytes(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
                result.SetPixels(pixels);
                result.Apply();
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadTexture(gpuSource);
        }
        return result;
    }
}
