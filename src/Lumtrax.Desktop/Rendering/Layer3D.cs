using System.Numerics;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Lumtrax.Desktop.Rendering;

/// <summary>The scene's 3-D layer: boxes and particles seen by the first active camera, drawn into a target
/// the size of the canvas in pixels and laid under the 2-D objects. While a camera is active it moves
/// every frame, so the window redraws whole.</summary>
internal sealed class Layer3D : IDisposable
{
    private readonly Texture2D _dot;
    private RenderTexture2D _target;

    public Layer3D()
    {
        _dot = TextureUpload.Create(SoftDot(32));
    }

    /// <summary>The first camera that draws, or null: a plain loop, as this is asked every frame.</summary>
    public static Camera3DView? ActiveCamera(Platform.Scenes.Scene? scene)
    {
        if (scene is null) return null;
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Get<Camera3DView>() is { IsActiveAndEnabled: true } view) return view;
        return null;
    }

    /// <summary>Renders the layer into its target (outside any scissor) and returns it.</summary>
    public Texture2D Render(Platform.Scenes.Scene scene, Camera3DView view, int width, int height)
    {
        if (_target.Texture.Width != width || _target.Texture.Height != height)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(width, height);
        }
        var camera = new Camera3D
        {
            Position = view.Position,
            Target = view.Target,
            Up = view.Up,
            FovY = view.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Raylib.BeginMode3D(camera);
        var objects = scene.Objects;
        // Winding need not be kept: the depth test hides the far faces.
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Get<BoxMesh>() is not { IsActiveAndEnabled: true } box) continue;
            DrawLitBox(box.Owner.Transform.WorldMatrix, box.Color);
        }
        Rlgl.End();
        Rlgl.EnableBackfaceCulling();
        // Translucent particles must not hide one another through the depth buffer.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Get<ParticleEmitter>() is not { IsActiveAndEnabled: true } emitter) continue;
            foreach (var p in emitter.Particles)
            {
                float life = p.Lifetime > 0 ? 1f - p.Age / p.Lifetime : 0f;
                Raylib.DrawBillboard(camera, _dot, p.Position, p.Size, p.Color.WithAlpha(p.Color.A * life).ToRaylib());
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        return _target.Texture;
    }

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

    // Corners are placed by the world matrix here, in System.Numerics' own terms, so no matrix crosses over
    // to raylib's column-vector convention.
    private static void DrawLitBox(Matrix4x4 world, Lumtrax.Platform.Pictures.Color colour)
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

    private static Texture SoftDot(int size)
    {
        var dot = new Texture(size, size);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                dot.SetPixel(x, y, new Lumtrax.Platform.Pictures.Color(1, 1, 1, Math.Clamp(1 - d, 0, 1)));
            }
        dot.Apply();
        return dot;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.UnloadTexture(_dot);
    }
}
