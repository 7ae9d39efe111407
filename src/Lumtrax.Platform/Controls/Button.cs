using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>A pressable control. Its image is the first image on its own object.</summary>
public sealed class Button : Component
{
    public ControlEvent OnClick { get; private set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Fire on release instead of on press.</summary>
    public bool FireOnRelease { get; set; }

    /// <summary>Held down by the pointer right now (the host sets it; the renderer shows the pressed look).</summary>
    public bool IsHeldDown { get; set; }

    public Image? Image => Owner?.Get<Image>();

    /// <summary>A press: the listeners run, when the button can be pressed.</summary>
    public void Press()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }

    protected override Component CreateClone()
    {
        var copy = (Button)base.CreateClone();
        copy.OnClick = OnClick.Copy();
        copy.IsHeldDown = false;
        return copy;
    }

    protected internal override void RemapAfterClone(CloneMap map) => OnClick.Remap(map);
}
