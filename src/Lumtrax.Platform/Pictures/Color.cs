/*
 * Immutable colours compared channel by channel; nothing clamps a channel, so values outside 0 … 1
 * are kept.
 */
namespace Lumtrax.Platform.Pictures;

/// <summary>A colour as red, green, blue and alpha floats in 0 … 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Division by 255f makes 255 exactly 1, so three 255s equal White.
    /// </summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Invariant formatting keeps the decimal point in every culture; 128 / 255f prints as 0.502.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
