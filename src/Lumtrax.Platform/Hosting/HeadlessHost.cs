using Lumtrax.Platform.Controls;
using Lumtrax.Platform.Devices;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Hosting;

/// <summary>Runs the real frame loop with no window and no sound device: fixed time steps, presses on
/// controls found by their scene names, hardware keys, and what a control shows.</summary>
public sealed class HeadlessHost
{
    public const double DefaultStep = 1.0 / 60.0;

    public HeadlessHost(Engine engine, int sceneIndex = 0, double step = DefaultStep)
    {
        Engine = engine;
        Step = step;
        engine.LoadScene(sceneIndex);
    }

    public Engine Engine { get; }
    public double Step { get; set; }
    public Scene Scene => Engine.Scene!;

    /// <summary>Runs <paramref name="frames"/> frames of the fixed step.</summary>
    public void Frames(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Step);
    }

    /// <summary>The shown object of that name; a missing one fails loudly with its name.</summary>
    public SceneObject Object(string name) => Scene.FindRequired(name);

    public T Control<T>(string name) where T : class =>
        Object(name).FindInHierarchy<T>() ?? throw new SceneContractException($"\"{name}\" carries no {typeof(T).Name}.");

    /// <summary>Queues a press on the named button; it fires in the next frame's input step.</summary>
    public void Press(string buttonName)
    {
        Engine.EnqueuePress(Control<Button>(buttonName));
    }

    /// <summary>A press and the frame in which it fires.</summary>
    public void Click(string buttonName)
    {
        Press(buttonName);
        Frames(1);
    }

    /// <summary>Queues the user moving the named slider to <paramref name="value"/>.</summary>
    public void Drag(string sliderName, float value)
    {
        var slider = Control<Slider>(sliderName);
        Engine.EnqueueInput(() =>
        {
            slider.OnPointerDown.Invoke();
            slider.Value = value;
            slider.OnPointerUp.Invoke();
        });
    }

    public void Choose(string dropdownName, int entry)
    {
        var dropdown = Control<Dropdown>(dropdownName);
        Engine.EnqueueInput(() => dropdown.Value = entry);
    }

    public void HoldKey(HardwareKey key, bool held = true) => Engine.Keys.SetHeld(key, held);

    public void TapKey(HardwareKey key) => Engine.Keys.Tap(key);

    /// <summary>The text of the first text label on or under the named object.</summary>
    public string TextOf(string name) => Control<TextLabel>(name).Text;

    public bool IsShown(string name) => Scene.Find(name) is not null;
}
