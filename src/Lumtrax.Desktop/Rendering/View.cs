using Lumtrax.Desktop.Layout;
using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;

    public PixelRect Intersect(PixelRect o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        return new PixelRect(x, y, Math.Max(0, Math.Min(Right, o.Right) - x), Math.Max(0, Math.Min(Bottom, o.Bottom) - y));
    }

    public bool Overlaps(PixelRect o) => !Intersect(o).IsEmpty;

    public Rectangle ToRectangle() => new(X, Y, W, H);
}

/// <summary>How the canvas maps onto the window's pixels: the letterbox's scale and offset. Shapes and text
/// are laid out in canvas units and rasterised here, at the window's own resolution; edges are snapped to
/// whole pixels so the shapes drawn texel for pixel stay sharp.</summary>
internal readonly record struct View(float Scale, float OffsetX, float OffsetY)
{
    public static View Of(Letterbox box) => new(box.Scale, box.OffsetX, box.OffsetY);

    public float X(float canvas) => OffsetX + canvas * Scale;
    public float Y(float canvas) => OffsetY + canvas * Scale;

    /// <summary>The pixels a canvas rectangle covers, its edges rounded to the nearest pixel boundary.</summary>
    public PixelRect Snap(Rect r)
    {
        int x0 = (int)MathF.Round(X(r.X)), y0 = (int)MathF.Round(Y(r.Y));
        int x1 = (int)MathF.Round(X(r.Right)), y1 = (int)MathF.Round(Y(r.Bottom));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Every pixel a canvas rectangle touches, even in part.</summary>
    public PixelRect Cover(Rect r)
    {
        int x0 = (int)MathF.Floor(X(r.X)), y0 = (int)MathF.Floor(Y(r.Y));
        int x1 = (int)MathF.Ceiling(X(r.Right)), y1 = (int)MathF.Ceiling(Y(r.Bottom));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
