using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>A choice among entries; choosing a different entry calls the value-changed listeners.</summary>
public sealed class Dropdown : Component
{
    private int _value;

    public List<string> Options { get; private set; } = [];
    public ControlEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>The list is open (the host toggles it).</summary>
    public bool IsOpen { get; set; }

    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    protected override Component CreateClone()
    {
        var copy = (Dropdown)base.CreateClone();
        copy.Options = [.. Options];
        copy.OnValueChanged = OnValueChanged.Copy();
        return copy;
    }
}
