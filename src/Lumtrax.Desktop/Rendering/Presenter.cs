using Lumtrax.Desktop.Layout;
using Raylib_cs;

namespace Lumtrax.Desktop.Rendering;

/// <summary>Decides each frame what reaches the window. A frame in which nothing on the canvas changed is
/// not drawn at all; one in which a few objects changed redraws only their regions, over the last frame
/// still in the back buffer, where the GL keeps it after a swap (software GL copies the back buffer out
/// and keeps it; a flipping driver does not). Whether it is kept is seen, not assumed: the first frame
/// leaves a mark in a corner pixel that the second frame looks for. Without it, and after a resize or an
/// expose, the whole window is drawn; where exposes are not reported, also every
/// <see cref="FullRedrawSeconds"/>, to repair whatever the window system did.</summary>
internal sealed unsafe class Presenter
{
    public const double FullRedrawSeconds = 10;

    private static readonly Color Bars = new(0, 0, 0, 255);
    private static readonly Color Mark = new(1, 2, 3, 255);

    private enum Probe { MarkNext, LookNext, Done }

    private readonly SceneRenderer _renderer;
    private readonly Damage _damage = new();
    private readonly Func<CanvasLayout.Item, Rect> _paintBounds;
    private readonly bool _exposesReported;
    private Probe _probe = Probe.MarkNext;
    private bool _kept, _fullDue = true;
    private View _view;
    private int _width, _height;
    private double _nextFull;

    /// <param name="exposesReported">Whether <see cref="Invalidate"/> is called when the window is uncovered.</param>
    public Presenter(SceneRenderer renderer, bool exposesReported)
    {
        _renderer = renderer;
        _exposesReported = exposesReported;
        _paintBounds = item => _renderer.PaintBounds(item, _view);
    }

    /// <summary>True once the probe found the back buffer kept across swaps.</summary>
    public bool BackBufferKept => _kept;

    /// <summary>Asks for the whole window to be drawn in the next frame.</summary>
    public void Invalidate() => _fullDue = true;

    /// <summary>Draws the frame if anything changed; returns whether it did. When it does not, the window's
    /// input is still read.</summary>
    public bool Present(Platform.Scenes.Scene? scene, CanvasLayout layout, View view, double now)
    {
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (view != _view || width != _width || height != _height)
        {
            (_view, _width, _height) = (view, width, height);
            _fullDue = true;
        }
        _damage.Update(layout, _paintBounds);
        bool full = _fullDue || (!_exposesReported && now >= _nextFull) || Layer3D.ActiveCamera(scene) is not null
            || (!_kept && _damage.Regions.Count > 0);
        if (!full && _damage.Regions.Count == 0)
        {
            Raylib.PollInputEvents();
            return false;
        }

        Raylib.BeginDrawing();
        if (_probe == Probe.LookNext) Look(width, height);
        if (full)
        {
            Raylib.ClearBackground(Bars);
            _renderer.Draw(scene, layout, view, layout.Canvas);
            _fullDue = false;
            _nextFull = now + FullRedrawSeconds;
        }
        else
        {
            var regions = _damage.Regions;
            for (int i = 0; i < regions.Count; i++) _renderer.Draw(scene, layout, view, regions[i]);
        }
        _renderer.EndFrame();
        if (_probe == Probe.MarkNext)
        {
            Raylib.DrawRectangle(0, 0, 1, 1, Mark);
            _probe = Probe.LookNext;
            _fullDue = true;
        }
        Raylib.EndDrawing();
        return true;
    }

    private void Look(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        if (pixels != null)
        {
            _kept = pixels[0] == Mark.R && pixels[1] == Mark.G && pixels[2] == Mark.B;
            Raylib.MemFree(pixels);
        }
        _probe = Probe.Done;
        _fullDue = true;
    }
}
