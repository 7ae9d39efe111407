/*
 * Plain value geometry for layout, clipping and redraw regions; only a corner and a size are
 * stored, and edges are derived.
 */
using System.Numerics;

namespace Lumtrax.Desktop.Layout;

/// <summary>A rectangle on the canvas, y growing downwards.</summary>
internal readonly record struct Rect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;

    /// <summary>
    /// Right and bottom edges are excluded, so adjoining rectangles never both claim a point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool IsEmpty => W <= 0 || H <= 0;

    /// <summary>The smallest rectangle holding both.</summary>
    public Rect Union(Rect o)
    {
        float x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new Rect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    /// <summary>Whether the two overlap or touch.</summary>
    public bool Touches(Rect o) => X <= o.Right && o.X <= Right && Y <= o.Bottom && o.Y <= Bottom;

    public Rect Intersect(Rect o)
    {
        float x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        float r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        // Without the clamp, X 0 to 10 against 20 to 30 would give width -10, not 0.
        return new Rect(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }
}
