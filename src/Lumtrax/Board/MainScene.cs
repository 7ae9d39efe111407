using Lumtrax.Controller;
using Lumtrax.Visualizer;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Board;

/// <summary>The main scene (scene 0): every named object, its layout, pictures and bindings, laid out
/// on a 1280 × 720 canvas.</summary>
public static class MainScene
{
    public const int Index = 0;
    public const float Width = 1280;
    public const float Height = 720;

    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.RegisterScene(Index, Build);
    }

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var controller = scene.CreateObject(SequencerEngineScript.ObjectName).Add(new SequencerEngineScript());
        GivePictures(controller);

        AudioRig.Build(scene);

        var canvas = scene.CreateObject("Canvas");
        canvas.Add(new LayoutRect { Size = new(Width, Height) });
        Ui.Picture(canvas, Pictures.Backdrop);

        // Drawn in child order: the visualizer first, so the pads sit over it.
        Ui.Rect(canvas, "VisualizerArea", 0, PadGrid.Top - 24, Width, PadGrid.Height + 48);
        var visualizer = VisualizerScene.Build(scene);
        PadGrid.Build(canvas, controller);
        TopBar.Build(canvas, controller);
        var menus = MenuElements.Build(canvas, controller);
        SequencerPanel.Build(menus.Owner, menus, controller);
        EffectsPanel.Build(menus.Owner, menus, controller);
        RecordPanel.Build(canvas, controller);
        controller.Rawimage!.Texture = visualizer.Owner.Require<BarsView>().View;
        Dialogs.Build(canvas, controller);
    }

    private static void GivePictures(SequencerEngineScript controller)
    {
        controller.Green = Pictures.Green;
        controller.Blue = Pictures.Blue;
        controller.DeepBlue = Pictures.DeepBlue;
        controller.Black = Pictures.Black;
        controller.Red = Pictures.Red;
        controller.SeqPressed = Pictures.SeqPressed;
        controller.SeqReleased = Pictures.SeqReleased;
        controller.Pad = Pictures.Pad;
        controller.PadPrsd = Pictures.PadPrsd;
    }

    /// <summary>Binds a press of <paramref name="button"/> to the target's handler of that name; a name the
    /// target does not have fails here, while the scene is built.</summary>
    internal static void Bind(Button button, Behaviour target, string handler) =>
        button.OnClick.AddListener(target, handler);
}
