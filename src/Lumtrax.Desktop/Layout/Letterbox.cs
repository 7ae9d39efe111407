using System.Numerics;
using Lumtrax.Board;

namespace Lumtrax.Desktop.Layout;

/// <summary>The fixed canvas scaled to fit the window whole, centred, with bars on the two sides that
/// are left over.</summary>
internal readonly record struct Letterbox(float WindowWidth, float WindowHeight, float CanvasWidth = Letterbox.Width, float CanvasHeight = Letterbox.Height)
{
    // The canvas the main scene is laid out on.
    public const float Width = MainScene.Width;
    public const float Height = MainScene.Height;

    public float Scale => WindowWidth <= 0 || WindowHeight <= 0 ? 0 : Math.Min(WindowWidth / CanvasWidth, WindowHeight / CanvasHeight);
    public float OffsetX => (WindowWidth - CanvasWidth * Scale) / 2;
    public float OffsetY => (WindowHeight - CanvasHeight * Scale) / 2;

    /// <summary>Where the canvas lies in the window.</summary>
    public Rect Screen => new(OffsetX, OffsetY, CanvasWidth * Scale, CanvasHeight * Scale);

    /// <summary>The canvas point under a window point; points on the bars fall outside the canvas.</summary>
    public Vector2 ToCanvas(Vector2 window) =>
        Scale <= 0 ? new Vector2(-1, -1) : new Vector2((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 canvas) => new(OffsetX + canvas.X * Scale, OffsetY + canvas.Y * Scale);
}
