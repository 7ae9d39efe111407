using System.Numerics;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Visualizer;

namespace Lumtrax.Board;

/// <summary>The 3-D layer behind the pads: "Visualizer" with its beat emitter, the hidden bar template it
/// clones, and the main camera's view. The bars stand on a line 250 units long at the world's origin;
/// the camera looks at it from a little above, so a resting bar sits just under the pads' bottom edge and
/// a bar 100 units tall reaches about their top edge. The layer shows only inside "VisualizerArea".</summary>
internal static class VisualizerScene
{
    public static readonly Vector3 CameraPosition = new(0, 82, 150);
    public static readonly Vector3 CameraTarget = new(0, 52, 0);
    public const float FieldOfView = 50;

    // Brighter than the stock primaries: pure blue and red all but vanish on the dark board.
    private static readonly Color Yellow = new(1f, 0.88f, 0.2f);
    private static readonly Color Blue = new(0.25f, 0.55f, 1f);
    private static readonly Color Red = new(1f, 0.24f, 0.32f);
    private static readonly Color Orange = new(1f, 0.6f, 0.12f);

    public static Vormelin Build(Platform.Scenes.Scene scene)
    {
        scene.FindRequired("VisualizerArea").Add(new Viewport3D());

        var camera = scene.FindRequired("MainCamera");
        camera.Transform.LocalPosition = CameraPosition;
        camera.Add(new Camera3DView { Target = CameraTarget, FieldOfView = FieldOfView });

        // A hidden holder keeps the template out of the tag lookup; its clones are shown.
        var templates = scene.CreateObject("VisualizerTemplates");
        templates.Hide();
        var template = BarTemplate(templates);

        var root = scene.CreateObject("Visualizer");
        var beat = root.AddChild("BeatParticles");
        beat.Transform.LocalPosition = new Vector3(0, 45, 0);
        beat.Add(new ParticleEmitter
        {
            StartColor = Yellow,
            StartSpeed = 36,
            StartLifetime = 1.1f,
            StartSize = 2.4f,
            Gravity = new Vector3(0, -12, 0),
            MaxParticles = 400,
        });

        var bars = root.Add(new Vormelin
        {
            barTemplate = template,
            color1 = Yellow,
            color2 = Blue,
            color3 = Red,
            color4 = Orange,
        });
        root.Add(new BarsView { Bars = bars });
        return bars;
    }

    // The bar grows from its base: its box sits above its origin, so scaling the bar's height lifts the
    // box's top, and the sparks ride on that top.
    private static SceneObject BarTemplate(SceneObject holder)
    {
        var bar = holder.AddChild("SoundBar");
        bar.Tag = Vormelin.BarTag;
        bar.Transform.LocalScale = new Vector3(1, 0.11f, 1);

        var box = bar.AddChild("BarBox");
        box.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        box.Transform.LocalScale = new Vector3(1.7f, 1, 1.7f);
        box.Add(new BoxMesh { Color = Yellow });

        var sparks = bar.AddChild("BarSparks");
        sparks.Transform.LocalPosition = new Vector3(0, 1, 0);
        sparks.Add(new ParticleEmitter
        {
            StartColor = Yellow,
            StartSpeed = 9,
            StartLifetime = 0.5f,
            StartSize = 1.2f,
            Gravity = new Vector3(0, -30, 0),
            EmissionRate = 60,
            Loop = false,
            Duration = 0.1f,
            MaxParticles = 12,
        });
        return bar;
    }
}
