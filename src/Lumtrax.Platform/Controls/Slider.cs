using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>A slider over a range. Setting a value, by code or by the user, clamps it to the range,
/// rounds it when the slider works in whole numbers and, only when the stored value changes, calls
/// the value-changed listeners before the setting returns.</summary>
public sealed class Slider : Component
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public ControlEvent<float> OnValueChanged { get; private set; } = new();
    public ControlEvent OnPointerDown { get; private set; } = new();
    public ControlEvent OnPointerUp { get; private set; } = new();

    public bool Interactable { get; set; } = true;
    public bool WholeNumbers { get; private set; }
    public float MinValue => _min;
    public float MaxValue => _max;

    /// <summary>Sets range and rounding without calling listeners; the value is brought into the new range.</summary>
    public void Configure(float min, float max, bool wholeNumbers, float value)
    {
        if (!(min <= max)) throw new ArgumentException($"Slider range {min} … {max} is empty.", nameof(max));
        _min = min;
        _max = max;
        WholeNumbers = wholeNumbers;
        _value = Normalise(value);
    }

    public float Value
    {
        get => _value;
        set
        {
            float v = Normalise(value);
            if (v.Equals(_value)) return;
            _value = v;
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>The value as a fraction 0 … 1 of the range.</summary>
    public float NormalizedValue
    {
        get => _max > _min ? (_value - _min) / (_max - _min) : 0f;
        set => Value = _min + Math.Clamp(value, 0f, 1f) * (_max - _min);
    }

    public void SetValueWithoutNotify(float value) => _value = Normalise(value);

    private float Normalise(float value)
    {
        if (float.IsNaN(value)) return _value;
        float v = Math.Clamp(value, _min, _max);
        return WholeNumbers ? MathF.Round(v, MidpointRounding.ToEven) : v;
    }

    protected override Component CreateClone()
    {
        var copy = (Slider)base.CreateClone();
        copy.OnValueChanged = OnValueChanged.Copy();
        copy.OnPointerDown = OnPointerDown.Copy();
        copy.OnPointerUp = OnPointerUp.Copy();
        return copy;
    }
}
