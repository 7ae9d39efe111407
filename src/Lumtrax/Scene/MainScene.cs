using Lumtrax.Platform.Scenes;

namespace Lumtrax.Scene;

/// <summary>The main scene (scene 0): every named object, its layout, pictures and bindings.</summary>
public static class MainScene
{
    public const int Index = 0;

    public static void Register(Engine engine) => engine.RegisterScene(Index, Build);

    public static void Build(Platform.Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.CreateObject("MainCamera");
    }
}
