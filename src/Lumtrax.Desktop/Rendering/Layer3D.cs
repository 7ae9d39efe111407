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
    private readonly Mesh _cube;
    private Material _material;
    private readonly Texture2D _dot;
    private RenderTexture2D _target;

    public Layer3D()
    {
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _material = Raylib.LoadMaterialDefault();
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
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i].Get<BoxMesh>() is not { IsActiveAndEnabled: true } box) continue;
            SetMaterialColour(box.Color.ToRaylib());
            // raylib's matrices are the transpose of System.Numerics' (column vectors against row vectors).
            Raylib.DrawMesh(_cube, _material, Matrix4x4.Transpose(box.Owner.Transform.WorldMatrix));
        }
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

    private unsafe void SetMaterialColour(RlColor colour) => _material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;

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
        Raylib.UnloadMesh(_cube);
        Raylib.UnloadMaterial(_material);
    }
}
