/*
 * Gives layout and input tests a scene of their own on a headless host, with helpers to fill it. A
 * test passes a delegate that calls Box and Pad to place objects, then drives the Engine and reads
 * the results from Layout, PressLines or a list of presses.
 */
using System.Numerics;
using Lumtrax.Desktop.Layout;
using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Hosting;
using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;
using Lumtrax.Tests.Platform;

namespace Lumtrax.Tests.Desktop;

/// <summary>A small scene built by each test, run on the headless host.</summary>
internal sealed class Board
{
    public Board(Action<Lumtrax.Platform.Scenes.Scene> build)
    {
        Host = TestScenes.Host(build);
    }

    public Engine Engine => Host.Engine;
    public HeadlessHost Host { get; }
    public Lumtrax.Platform.Scenes.Scene Scene => Host.Scene;

    /// <summary>
    /// Built anew from the scene on each call, so a layout fetched before a change to the scene has
    /// to be fetched again.
    /// </summary>
    public CanvasLayout Layout() => CanvasLayout.Build(Scene);

    /// <summary>
    /// A null parent puts the object at the root of the scene.
    /// </summary>
    public static SceneObject Box(Lumtrax.Platform.Scenes.Scene scene, SceneObject? parent, string name, float x, float y, float w, float h)
    {
        var obj = parent is null ? scene.CreateObject(name) : parent.AddChild(name);
        obj.Add(new LayoutRect { Position = new Vector2(x, y), Size = new Vector2(w, h) });
        return obj;
    }

    /// <summary>
    /// With a presses list, each click adds the pad's name, so the list shows order and repeats.
    /// Without one, no listener is attached.
    /// </summary>
    public static Button Pad(Lumtrax.Platform.Scenes.Scene scene, SceneObject? parent, string name, float x, float y, float w = 100, float h = 100, List<string>? presses = null)
    {
        var obj = Box(scene, parent, name, x, y, w, h);
        obj.Add(new Image { Picture = new Picture("Pad") });
        var button = obj.Add(new Button());
        if (presses is not null) button.OnClick.AddListener(() => presses.Add(name));
        return button;
    }

    public List<string> PressLines() =>
        Engine.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("pressed ", StringComparison.Ordinal)).ToList();
}
