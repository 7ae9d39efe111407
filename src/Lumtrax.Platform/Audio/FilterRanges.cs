namespace Lumtrax.Platform.Audio;

internal static class FilterRanges
{
    /// <summary>Clamps to [min, max]; NaN, which no slider should send, falls back to the default.</summary>
    internal static float Clamp(float value, float min, float max, float fallback) =>
        float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);
}
