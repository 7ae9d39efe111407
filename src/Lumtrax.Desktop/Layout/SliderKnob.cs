using System.Numerics;
using Lumtrax.Platform.Controls;

namespace Lumtrax.Desktop.Layout;

/// <summary>Where a slider's knob is drawn. At either end it stands half outside the slider's rectangle,
/// and the pointer must take it wherever it shows.</summary>
internal static class SliderKnob
{
    public static Vector2 Centre(Rect r, Slider slider) => new(r.X + slider.NormalizedValue * r.W, r.Y + r.H / 2);

    public static float Radius(Rect r) => Math.Max(6, r.H * 0.45f);

    public static bool Contains(Rect r, Slider slider, Vector2 point)
    {
        float radius = Radius(r);
        return Vector2.DistanceSquared(Centre(r, slider), point) <= radius * radius;
    }
}
