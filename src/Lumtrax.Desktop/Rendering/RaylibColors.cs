/*
 * Turns the platform's float colours into raylib's byte colours and scales them channel by
 * channel; white leaves the other factor of Times unchanged, and Darkened keeps alpha.
 */
using RlColor = Raylib_cs.Color;
using Color = Lumtrax.Platform.Pictures.Color;
using Lumtrax.Platform.Pictures;

namespace Lumtrax.Desktop.Rendering;

internal static class RaylibColors
{
    public static RlColor ToRaylib(this Color c) =>
        new(TextureBytes.ToByte(c.R), TextureBytes.ToByte(c.G), TextureBytes.ToByte(c.B), TextureBytes.ToByte(c.A));

    public static Color Times(this Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The pressed look of a button: the same hue, darker.</summary>
    public static Color Darkened(this Color c) => new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f, c.A);
}
