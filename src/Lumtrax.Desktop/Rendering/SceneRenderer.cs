/*
 * Paints one canvas region at a time: Draw turns the region into pixels, renders the 3-D layer off
 * screen when a camera is active, then walks the layout's items in order and ends with the rows of
 * open lists. Rectangles stay in canvas units until the View maps them to pixels. The item, layer
 * and list steps share one remembered scissor rectangle, and shapes are kept for one scale at a
 * time. Draw may run several times in a frame, once per region, before EndFrame.
 */
using System.Numerics;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Platform.Storage;
using Raylib_cs;
using Color = Lumtrax.Platform.Pictures.Color;
using Image = Lumtrax.Platform.Controls.Image;
using RlColor = Raylib_cs.Color;

namespace Lumtrax.Desktop.Rendering;

/// <summary>Draws a scene into the window at the window's resolution: every laid-out 2-D object from its
/// components, with the 3-D layer where a <see cref="Viewport3D"/> object stands in that order (clipped to
/// it; under everything when there is none), then open drop-down lists. A draw can be limited to a region
/// of the canvas, so a frame redraws only what changed. Switched-off components and hidden objects are
/// not drawn. Main thread only; allocates nothing once its shapes and fonts are made.</summary>
internal sealed class SceneRenderer : IDisposable
{
    public static readonly RlColor Background = new(18, 18, 24, 255);
    private static readonly RlColor TrackColour = new(58, 60, 72, 255);
    private static readonly RlColor FillColour = new(92, 160, 255, 255);
    private static readonly Color BoxColour = Color.FromBytes(40, 42, 52);
    private static readonly RlColor ListColour = new(30, 31, 40, 255);
    private static readonly RlColor ChosenColour = new(64, 96, 160, 255);
    private static readonly RlColor TextColour = new(235, 235, 240, 255);
    private static readonly RlColor Disabled = new(150, 150, 150, 255);
    private const float BoxRadius = 6;

    private readonly Log _log;
    private readonly FontSet _fonts;
    private readonly TextureCache _textures = new();
    private readonly Shapes _shapes = new();
    /// <summary>
    /// Uploads a texture as it is constructed, so a SceneRenderer can be made only once raylib's
    /// window and GL context exist.
    /// </summary>
    private readonly Layer3D _layer3D = new();
    private readonly HashSet<string> _unknownIcons = new(StringComparer.Ordinal);
    /// <summary>
    /// NaN equals no number, so the first UseScale is sure to take its scale over.
    /// </summary>
    private float _scale = float.NaN;
    /// <summary>
    /// The scissor now set in raylib, or default when none is; callers of Scissor turn away empty
    /// rectangles first, so no real one equals default.
    /// </summary>
    private PixelRect _scissor;

    public SceneRenderer(Log log)
    {
        _log = log;
        _fonts = FontSet.Load();
    }

    /// <summary>Draws what of the layout falls in <paramref name="region"/> (canvas units), clipped to it.</summary>
    public void Draw(Platform.Scenes.Scene? scene, CanvasLayout layout, View view, Rect region)
    {
        UseScale(view.Scale);
        var canvasPx = view.Snap(layout.Canvas);
        var regionPx = view.Cover(region.Intersect(layout.Canvas)).Intersect(canvasPx);
        if (regionPx.IsEmpty) return;

        var camera = Layer3D.ActiveCamera(scene);
        // Comes before the first Scissor, as a scissor meant for the window would also cut what is
        // drawn into the layer's target. A camera is found only in a scene that is not null, hence
        // scene!.
        Texture2D? layer = camera is null ? null : _layer3D.Render(scene!, camera, canvasPx.W, canvasPx.H);

        Scissor(regionPx);
        Raylib.DrawRectangleRec(regionPx.ToRectangle(), Background);
        var items = layout.Items;
        // The layer goes where the scene places it among the 2-D objects (under the pads, over the
        // backdrop), or under everything when the scene places it nowhere.
        bool placed = false;
        for (int i = 0; i < items.Count && !placed; i++) placed = items[i].Object.Get<Viewport3D>() is { Enabled: true };
        if (layer is { } under && !placed) DrawLayer(under, canvasPx, regionPx);
        for (int i = 0; i < items.Count; i++)
        {
            DrawItem(items[i], layout, view, regionPx);
            // The layer follows the object's own drawing and so covers it, within the object's
            // rectangle, its clip and the region being redrawn.
            if (layer is { } texture && items[i].Object.Get<Viewport3D>() is { Enabled: true })
                DrawLayer(texture, canvasPx, view.Snap(items[i].Rect.Intersect(items[i].Clip)).Intersect(regionPx));
        }
        var rows = layout.OpenLists;
        for (int i = 0; i < rows.Count; i++) DrawListRow(rows[i], view, regionPx);
        Raylib.EndScissorMode();
        // Forgets the rectangle along with raylib's scissor; otherwise a next Draw of the same
        // region would find it unchanged, skip BeginScissorMode and paint unclipped.
        _scissor = default;
    }

    // The layer is rendered the size of the whole canvas; a clip shows the part of it that falls there.
    private void DrawLayer(Texture2D texture, PixelRect canvasPx, PixelRect clip)
    {
        if (clip.IsEmpty) return;
        Scissor(clip);
        // GL keeps a render target's rows bottom first, so the negative source height turns the
        // layer the right way up.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), canvasPx.ToRectangle(), Vector2.Zero, 0, RlColor.White);
    }

    /// <summary>Called once a drawn frame is done: textures no longer shown are let go after a while.</summary>
    public void EndFrame() => _textures.EndFrame();

    /// <summary>The canvas area an object's drawing can reach: its rectangle, a slider's knob standing out
    /// at the ends, and text wider or taller than its box.</summary>
    public Rect PaintBounds(CanvasLayout.Item item, View view)
    {
        // Starts from the object's rectangle and only grows. The Presenter redraws by these bounds
        // and DrawItem skips by them, so a drawing that reaches further out must be counted here,
        // or it leaves stale or missing pixels.
        var r = item.Rect;
        var obj = item.Object;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Slider { Enabled: true }:
                    float k = SliderKnob.Radius(r) + 1;
                    r = r.Union(new Rect(item.Rect.X - k, item.Rect.Y + item.Rect.H / 2 - k, item.Rect.W + 2 * k, 2 * k));
                    break;
                case TextLabel { Enabled: true } label when label.Text.Length > 0:
                    r = r.Union(TextBox(label.Text, item.Rect, label.FontSize, label.Align, view));
                    break;
            }
        }
        return r;
    }

    /// <summary>
    /// Shapes are made at pixel sizes that depend on the scale, so those of the old scale are
    /// dropped when it changes, before Draw asks for new ones.
    /// </summary>
    private void UseScale(float scale)
    {
        if (scale == _scale) return;
        _scale = scale;
        _shapes.Clear();
    }

    private void Scissor(PixelRect r)
    {
        // BeginScissorMode flushes raylib's batch, so neighbours with the same clip skip it and
        // can share a batch.
        if (r == _scissor) return;
        _scissor = r;
        Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
    }

    private void DrawItem(CanvasLayout.Item item, CanvasLayout layout, View view, PixelRect region)
    {
        var clip = item.Clip.Intersect(layout.Canvas);
        if (clip.W <= 0 || clip.H <= 0) return;
        var clipPx = view.Snap(clip).Intersect(region);
        if (clipPx.IsEmpty || !view.Cover(PaintBounds(item, view)).Overlaps(clipPx)) return;
        Scissor(clipPx);

        var obj = item.Object;
        var r = item.Rect;
        var px = view.Snap(r);
        var button = obj.Get<Button>();
        bool pressed = button is { Enabled: true, IsHeldDown: true };
        var buttonImage = button?.Image;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Image { Enabled: true } image:
                    var tint = pressed && image == buttonImage ? image.Color.Darkened() : image.Color;
                    DrawPicture(px, image.Picture, tint, view);
                    break;
                case TextureImage { Enabled: true, Texture: { } texture } shown:
                    DrawTexture(texture, px, shown.Color.ToRaylib());
                    break;
            }
        }
        // A control's own look goes over the pictures of its object (a slider over its track).
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Slider { Enabled: true } slider:
                    DrawSlider(r, slider, view);
                    break;
                case Dropdown { Enabled: true } dropdown:
                    DrawDropdown(r, dropdown, obj.Get<Image>() is { Enabled: true }, view);
                    break;
            }
        }
        // Text goes last, in its own pass, so it lies over pictures and controls wherever the
        // label stands among the components.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is TextLabel { Enabled: true } label && label.Text.Length > 0)
                DrawText(label.Text, r, label.FontSize, label.Align, label.Color.ToRaylib(), view);
    }

    private void DrawPicture(PixelRect px, Picture? picture, Color tint, View view)
    {
        if (px.IsEmpty) return;
        if (picture is null)
        {
            Raylib.DrawRectangleRec(px.ToRectangle(), tint.ToRaylib());
            return;
        }
        bool outlined = picture.Outline > 0 && picture.OutlineColor.A > 0;
        if (picture.Texture is { } texture)
        {
            // A texture takes precedence: corner radius and outline are then not used, though the
            // icon still goes on top.
            DrawTexture(texture, px, picture.Fill.Times(tint).ToRaylib());
        }
        else if (picture.CornerRadius > 0 || outlined)
        {
            // Fill and outline colours go into the shape itself, so only the tint is applied on
            // drawing; multiplying by Fill here would count it twice. An outline is drawn even
            // round a fully transparent fill.
            if (picture.Fill.A > 0 || outlined)
                DrawPatch(_shapes.Frame(picture.Fill, picture.CornerRadius * view.Scale, outlined ? picture.Outline * view.Scale : 0, picture.OutlineColor), px, tint.ToRaylib());
        }
        else if (picture.Fill.A > 0)
        {
            Raylib.DrawRectangleRec(px.ToRectangle(), picture.Fill.Times(tint).ToRaylib());
        }

        if (picture.Icon is { } name)
        {
            // A 40 by 30 pixel picture gives a side of 15, placed 12 pixels in and 7 down:
            // whole-number division keeps the icon on whole pixels.
            int side = Icons.Side(px.W, px.H);
            if (_shapes.Icon(name, side) is { } icon)
                Raylib.DrawTexture(icon, px.X + (px.W - side) / 2, px.Y + (px.H - side) / 2, picture.IconColor.Times(tint).ToRaylib());
            else if (_unknownIcons.Add(name))
                _log.Info($"No icon named \"{name}\"; the picture \"{picture.Name}\" is drawn without it.");
        }
    }

    /// <summary>
    /// Draws a shape at many sizes from one small texture: the corners keep their Border pixels and
    /// only the parts between them stretch, so rounding and outline are not distorted.
    /// </summary>
    private static void DrawPatch(Shapes.Patch patch, PixelRect px, RlColor tint)
    {
        int side = patch.Texture.Width;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, side, side),
            Left = patch.Border,
            Top = patch.Border,
            Right = patch.Border,
            Bottom = patch.Border,
            Layout = NPatchLayout.NinePatch,
        };
        Raylib.DrawTextureNPatch(patch.Texture, info, px.ToRectangle(), Vector2.Zero, 0, tint);
    }

    private void DrawTexture(Texture texture, PixelRect px, RlColor tint)
    {
        var gpu = _textures.Get(texture);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height), px.ToRectangle(), Vector2.Zero, 0, tint);
    }

    private void DrawSlider(Rect r, Slider slider, View view)
    {
        // The track is a quarter of the height but at least 4 units: a slider 40 high gets a track
        // of 10, starting 15 down, with ends rounded by half its thickness.
        float track = Math.Max(4, r.H * 0.25f);
        float y = r.Y + (r.H - track) / 2;
        var knob = SliderKnob.Centre(r, slider);
        // White, so that one shape serves both the track and the filled part, each coloured by its
        // tint.
        var capsule = _shapes.Frame(Color.White, track * view.Scale / 2, 0, Color.Clear);
        DrawPatch(capsule, view.Snap(new Rect(r.X, y, r.W, track)), TrackColour);
        var filled = view.Snap(new Rect(r.X, y, knob.X - r.X, track));
        if (!filled.IsEmpty) DrawPatch(capsule, filled, FillColour);
        float radius = SliderKnob.Radius(r) * view.Scale;
        var disc = _shapes.Disc(radius);
        int half = disc.Width / 2;
        Raylib.DrawTexture(disc, (int)MathF.Round(view.X(knob.X)) - half, (int)MathF.Round(view.Y(knob.Y)) - half, slider.Interactable ? RlColor.White : Disabled);
    }

    private void DrawDropdown(Rect r, Dropdown dropdown, bool hasOwnPicture, View view)
    {
        if (!hasOwnPicture) DrawPatch(_shapes.Frame(BoxColour, BoxRadius * view.Scale, 0, Color.Clear), view.Snap(r), RlColor.White);
        float size = Math.Clamp(r.H * 0.5f, 10, 28);
        // With no options only the box and arrow show; otherwise Value must be an index into
        // Options.
        if (dropdown.Options.Count > 0)
            DrawText(dropdown.Options[dropdown.Value], new Rect(r.X + 10, r.Y, r.W - r.H - 10, r.H), size, TextAlign.Left, TextColour, view);
        // The arrow takes a square at the right end: in a box 200 by 40, the text starts at 10 and
        // is given 150 units, and the arrow has the last 40.
        var arrow = view.Snap(new Rect(r.Right - r.H, r.Y, r.H, r.H));
        int side = Icons.Side(arrow.W, arrow.H);
        if (_shapes.Icon("dropdown", side) is { } icon)
            Raylib.DrawTexture(icon, arrow.X + (arrow.W - side) / 2, arrow.Y + (arrow.H - side) / 2, TextColour);
    }

    private void DrawListRow(CanvasLayout.DropdownRow row, View view, PixelRect region)
    {
        var px = view.Snap(row.Rect);
        if (!px.Overlaps(region)) return;
        // An item or the layer may have left a narrower scissor; rows are clipped by the region
        // alone, not by their dropdown's clip.
        Scissor(region);
        Raylib.DrawRectangleRec(px.ToRectangle(), row.Option == row.Dropdown.Value ? ChosenColour : ListColour);
        float size = Math.Clamp(row.Rect.H * 0.5f, 10, 28);
        DrawText(row.Dropdown.Options[row.Option], new Rect(row.Rect.X + 10, row.Rect.Y, row.Rect.W - 20, row.Rect.H), size, TextAlign.Left, TextColour, view);
    }

    /// <summary>The pixel size text of a canvas size is drawn at.</summary>
    private static int Pixels(float size, View view) => Math.Max(1, (int)MathF.Round(size * view.Scale));

    /// <summary>Where a line of text lies on the canvas: aligned in its box, centred up and down.</summary>
    private Rect TextBox(string text, Rect r, float size, TextAlign align, View view)
    {
        int pixels = Pixels(size, view);
        // Text is measured at the whole pixel size it is drawn at, then taken back to canvas
        // units: size 15 at scale 1.25 is 18.75, drawn at 19 pixels, so 15.2 units high. A scale
        // of zero or less counts as 1 to keep the division valid.
        float scale = view.Scale > 0 ? view.Scale : 1;
        float w = _fonts.At(pixels).Width(text, pixels) / scale, h = pixels / scale;
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - w,
            _ => r.X + (r.W - w) / 2,
        };
        return new Rect(x, r.Y + (r.H - h) / 2, w, h);
    }

    private void DrawText(string text, Rect r, float size, TextAlign align, RlColor colour, View view)
    {
        var box = TextBox(text, r, size, align, view);
        int pixels = Pixels(size, view);
        // Rounded to whole pixels so that glyph texels fall on screen pixels; a fraction would
        // blur the text under the bilinear filter.
        var at = new Vector2(MathF.Round(view.X(box.X)), MathF.Round(view.Y(box.Y)));
        _fonts.At(pixels).Draw(text, at, pixels, colour);
    }

    /// <summary>
    /// Frees GPU textures, so it must run while raylib's window is still open.
    /// </summary>
    public void Dispose()
    {
        _textures.Dispose();
        _shapes.Dispose();
        _layer3D.Dispose();
        _fonts.Dispose();
    }
}
