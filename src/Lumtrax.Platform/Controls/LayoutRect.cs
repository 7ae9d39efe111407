using System.Numerics;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>A control's rectangle on the canvas (y grows downwards). The anchor is a point of the parent's
/// rectangle (0 … 1 each way), the pivot a point of this one; Position moves the pivot from the anchor.
/// With Stretch set, the rectangle fills the parent less <see cref="Padding"/> on every side.</summary>
public sealed class LayoutRect : Component
{
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Anchor { get; set; }
    public Vector2 Pivot { get; set; }
    public bool Stretch { get; set; }
    public float Padding { get; set; }

    /// <summary>The canvas rectangle: x, y, width, height.</summary>
    public (float X, float Y, float W, float H) CanvasRect(float canvasWidth, float canvasHeight)
    {
        var parent = Owner.Parent is null ? null : NearestRect(Owner.Parent);
        var (px, py, pw, ph) = parent?.CanvasRect(canvasWidth, canvasHeight) ?? (0f, 0f, canvasWidth, canvasHeight);
        if (Stretch) return (px + Padding + Position.X, py + Padding + Position.Y, pw - 2 * Padding, ph - 2 * Padding);
        float x = px + Anchor.X * pw + Position.X - Pivot.X * Size.X;
        float y = Owner.Parent?.Get<VerticalStack>() is { Enabled: true } stack
            ? py + stack.TopOf(Owner)
            : py + Anchor.Y * ph + Position.Y - Pivot.Y * Size.Y;
        return (x, y, Size.X, Size.Y);
    }

    private static LayoutRect? NearestRect(SceneObject? obj)
    {
        for (; obj is not null; obj = obj.Parent)
        {
            var r = obj.Get<LayoutRect>();
            if (r is not null) return r;
        }
        return null;
    }
}
