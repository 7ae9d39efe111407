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

/// <summary>Draws a scene onto the canvas: the 3-D layer (lit boxes and particles seen by the first active
/// camera), every laid-out 2-D object from its components, then open drop-down lists. The 3-D layer is drawn
/// where a <see cref="Viewport3D"/> object lies in the 2-D order, clipped to it, or first when there is none.
/// Switched-off components and hidden objects are not drawn.</summary>
internal sealed class SceneRenderer : IDisposable
{
    private static readonly RlColor TrackColour = new(58, 60, 72, 255);
    private static readonly RlColor FillColour = new(92, 160, 255, 255);
    private static readonly RlColor BoxColour = new(40, 42, 52, 255);
    private static readonly RlColor ListColour = new(30, 31, 40, 250);
    private static readonly RlColor ChosenColour = new(64, 96, 160, 255);
    private static readonly RlColor TextColour = new(235, 235, 240, 255);

    private readonly Log _log;
    private readonly FontSet _fonts;
    private readonly TextureCache _textures = new();
    private readonly HashSet<string> _unknownIcons = new(StringComparer.Ordinal);
    private readonly Texture2D _dot;

    // One light from above, a little to the front and left: each face of a box is shaded by how squarely it
    // meets the light, so bars read as solid blocks rather than flat cut-outs.
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.35f, 1f, 0.6f));
    private const float Ambient = 0.5f;

    // The six faces of the unit cube: outward normal and two edge directions.
    private static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    public SceneRenderer(Log log)
    {
        _log = log;
        _fonts = FontSet.Load();
        _dot = TextureUpload.Create(SoftDot(32));
    }

    public void Draw(Platform.Scenes.Scene? scene, CanvasLayout layout)
    {
        bool placed = layout.Items.Any(i => i.Object.Get<Viewport3D>() is { Enabled: true });
        if (scene is not null && !placed) Draw3D(scene);
        var canvas = new Rect(0, 0, layout.Width, layout.Height);
        foreach (var item in layout.Items)
        {
            DrawItem(item, canvas);
            if (scene is not null && item.Object.Get<Viewport3D>() is { Enabled: true }) Draw3DIn(scene, item);
        }
        foreach (var row in layout.OpenLists) DrawListRow(row);
        _textures.EndFrame();
    }

    private void Draw3DIn(Platform.Scenes.Scene scene, CanvasLayout.Item item)
    {
        var r = item.Rect.Intersect(item.Clip);
        if (r.W <= 0 || r.H <= 0) return;
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.W), (int)MathF.Ceiling(r.H));
        Draw3D(scene);
        Raylib.EndScissorMode();
    }

    private void Draw3D(Platform.Scenes.Scene scene)
    {
        var view = scene.AllComponents<Camera3DView>().FirstOrDefault(c => c.IsActiveAndEnabled);
        if (view is null) return;
        var camera = new Camera3D
        {
            Position = view.Position,
            Target = view.Target,
            Up = view.Up,
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(camera);
        // Winding need not be kept: the depth test hides the far faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        foreach (var box in scene.AllComponents<BoxMesh>())
            if (box.IsActiveAndEnabled) DrawLitBox(box.Owner.Transform.WorldMatrix, box.Color);
        Rlgl.End();
        Rlgl.EnableBackfaceCulling();
        // Translucent particles must not hide one another through the depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var emitter in scene.AllComponents<ParticleEmitter>())
        {
            if (!emitter.IsActiveAndEnabled) continue;
            foreach (var p in emitter.Particles)
            {
                float life = p.Lifetime > 0 ? 1f - p.Age / p.Lifetime : 0f;
                Raylib.DrawBillboard(camera, _dot, p.Position, p.Size, p.Color.WithAlpha(p.Color.A * life).ToRaylib());
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    // Corners are placed by the world matrix here, in System.Numerics' own terms, so no matrix crosses over
    // to raylib's column-vector convention.
    private static void DrawLitBox(Matrix4x4 world, Color colour)
    {
        foreach (var (n, u, v) in Faces)
        {
            var normal = Vector3.TransformNormal(n, world);
            if (normal.LengthSquared() < 1e-12f) continue;
            float shade = Ambient + (1 - Ambient) * Math.Max(0f, Vector3.Dot(Vector3.Normalize(normal), Light));
            Rlgl.Color4ub(Channel(colour.R * shade), Channel(colour.G * shade), Channel(colour.B * shade), Channel(colour.A));
            Corner(world, n - u - v);
            Corner(world, n + u - v);
            Corner(world, n + u + v);
            Corner(world, n - u + v);
        }
    }

    private static void Corner(Matrix4x4 world, Vector3 doubled)
    {
        var p = Vector3.Transform(doubled * 0.5f, world);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    private void DrawItem(CanvasLayout.Item item, Rect canvas)
    {
        var clip = item.Clip;
        if (clip.W <= 0 || clip.H <= 0) return;
        bool clipped = clip != canvas;
        if (clipped)
            Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.W), (int)MathF.Ceiling(clip.H));

        var obj = item.Object;
        var r = item.Rect;
        var button = obj.Get<Button>();
        bool pressed = button is { Enabled: true, IsHeldDown: true };
        var buttonImage = button?.Image;
        foreach (var c in obj.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Image image:
                    var tint = pressed && image == buttonImage ? image.Color.Darkened() : image.Color;
                    DrawPicture(r, image.Picture, tint);
                    break;
                case TextureImage { Texture: { } texture } shown:
                    DrawTexture(texture, r, shown.Color.ToRaylib());
                    break;
            }
        }
        // A control's own look goes over the pictures of its object (a slider over its track).
        foreach (var c in obj.Components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Slider slider:
                    DrawSlider(r, slider);
                    break;
                case Dropdown dropdown:
                    DrawDropdown(r, dropdown, obj.Get<Image>() is { Enabled: true });
                    break;
            }
        }
        foreach (var c in obj.Components)
            if (c is TextLabel { Enabled: true } label && label.Text.Length > 0)
                DrawText(label.Text, r, label.FontSize, label.Align, label.Color.ToRaylib());

        if (clipped) Raylib.EndScissorMode();
    }

    private void DrawPicture(Rect r, Picture? picture, Color tint)
    {
        if (picture is null)
        {
            Raylib.DrawRectangleRec(ToRectangle(r), tint.ToRaylib());
            return;
        }
        var fill = picture.Fill.Times(tint);
        if (picture.Texture is { } texture)
        {
            DrawTexture(texture, r, fill.ToRaylib());
        }
        else if (picture.CornerRadius > 0)
        {
            Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, picture.CornerRadius), 8, fill.ToRaylib());
        }
        else
        {
            Raylib.DrawRectangleRec(ToRectangle(r), fill.ToRaylib());
        }

        if (picture.Outline > 0 && picture.OutlineColor.A > 0)
        {
            float t = Math.Min(picture.Outline, Math.Min(r.W, r.H) / 2);
            var inner = new Rect(r.X + t, r.Y + t, r.W - 2 * t, r.H - 2 * t);
            var colour = picture.OutlineColor.Times(tint).ToRaylib();
            if (picture.CornerRadius > 0)
                Raylib.DrawRectangleRoundedLinesEx(ToRectangle(inner), Roundness(inner, Math.Max(0, picture.CornerRadius - t)), 8, t, colour);
            else
                Raylib.DrawRectangleLinesEx(ToRectangle(r), t, colour);
        }

        if (picture.Icon is { } icon && !Icons.Draw(icon, r, picture.IconColor.Times(tint).ToRaylib()) && _unknownIcons.Add(icon))
            _log.Info($"No icon named \"{icon}\"; the picture \"{picture.Name}\" is drawn without it.");
    }

    private void DrawTexture(Texture texture, Rect r, RlColor tint)
    {
        var gpu = _textures.Get(texture);
        Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height), ToRectangle(r), Vector2.Zero, 0, tint);
    }

    private static void DrawSlider(Rect r, Slider slider)
    {
        float track = Math.Max(4, r.H * 0.25f);
        float y = r.Y + (r.H - track) / 2;
        var knob = SliderKnob.Centre(r, slider);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, y, r.W, track), 1f, 6, TrackColour);
        Raylib.DrawRectangleRounded(new Rectangle(r.X, y, knob.X - r.X, track), 1f, 6, FillColour);
        Raylib.DrawCircleV(knob, SliderKnob.Radius(r), slider.Interactable ? RlColor.White : new RlColor(150, 150, 150, 255));
    }

    private void DrawDropdown(Rect r, Dropdown dropdown, bool hasOwnPicture)
    {
        if (!hasOwnPicture) Raylib.DrawRectangleRounded(ToRectangle(r), Roundness(r, 6), 6, BoxColour);
        float size = Math.Clamp(r.H * 0.5f, 10, 28);
        if (dropdown.Options.Count > 0)
            DrawText(dropdown.Options[dropdown.Value], new Rect(r.X + 10, r.Y, r.W - r.H - 10, r.H), size, TextAlign.Left, TextColour);
        // The arrow, pointing the way the list opens.
        float cx = r.Right - r.H / 2, cy = r.Y + r.H / 2, s = r.H * 0.15f;
        var a = new Vector2(cx - s, cy - s / 2);
        var b = new Vector2(cx + s, cy - s / 2);
        var tip = new Vector2(cx, cy + s / 2);
        Raylib.DrawTriangle(a, tip, b, TextColour);
    }

    private void DrawListRow(CanvasLayout.DropdownRow row)
    {
        var r = row.Rect;
        Raylib.DrawRectangleRec(ToRectangle(r), row.Option == row.Dropdown.Value ? ChosenColour : ListColour);
        float size = Math.Clamp(r.H * 0.5f, 10, 28);
        DrawText(row.Dropdown.Options[row.Option], new Rect(r.X + 10, r.Y, r.W - 20, r.H), size, TextAlign.Left, TextColour);
    }

    private void DrawText(string text, Rect r, float size, TextAlign align, RlColor colour)
    {
        var font = _fonts.Font;
        float spacing = _fonts.Spacing(size);
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        float x = align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.Right - measured.X,
            _ => r.X + (r.W - measured.X) / 2,
        };
        float y = r.Y + (r.H - measured.Y) / 2;
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, colour);
    }

    private static float Roundness(Rect r, float radius)
    {
        float shorter = Math.Min(r.W, r.H);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2 / shorter, 0f, 1f);
    }

    private static Rectangle ToRectangle(Rect r) => new(r.X, r.Y, r.W, r.H);

    private static Texture SoftDot(int size)
    {
        var dot = new Texture(size, size);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                dot.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(1 - d, 0, 1)));
            }
        dot.Apply();
        return dot;
    }

    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
        Raylib.UnloadTexture(_dot);
    }
}
