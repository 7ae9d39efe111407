using Lumtrax.Board;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Tests.TestSupport;

/// <summary>Where objects lie on the main scene's canvas, and how two rectangles meet.</summary>
internal static class CanvasRects
{
    public static readonly (float, float, float, float) Canvas = (0, 0, MainScene.Width, MainScene.Height);

    public static (float X, float Y, float W, float H) RectOf(SceneObject obj) =>
        obj.Require<LayoutRect>().CanvasRect(MainScene.Width, MainScene.Height);

    public static bool Inside((float X, float Y, float W, float H) inner, (float X, float Y, float W, float H) outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.W <= outer.X + outer.W && inner.Y + inner.H <= outer.Y + outer.H;

    public static bool Overlap((float X, float Y, float W, float H) a, (float X, float Y, float W, float H) b) =>
        a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
}
