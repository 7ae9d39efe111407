namespace Lumtrax.Platform.Devices;

public enum HardwareKey { Back, Menu, Home }

/// <summary>The hardware keys as polled once per frame: held, and pressed in this frame.</summary>
public sealed class HardwareKeys
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _heldLastFrame = new bool[3];
    private readonly bool[] _tapped = new bool[3];
    private readonly bool[] _pressedThisFrame = new bool[3];

    /// <summary>Host side: the key's physical state now.</summary>
    public void SetHeld(HardwareKey key, bool held) => _held[(int)key] = held;

    /// <summary>Host side: a press and release that happened between two frames.</summary>
    public void Tap(HardwareKey key) => _tapped[(int)key] = true;

    public bool IsHeld(HardwareKey key) => _held[(int)key] || _pressedThisFrame[(int)key];

    public bool WasPressed(HardwareKey key) => _pressedThisFrame[(int)key];

    /// <summary>Frame step 2.</summary>
    internal void Poll()
    {
        for (int i = 0; i < 3; i++)
        {
            _pressedThisFrame[i] = _tapped[i] || (_held[i] && !_heldLastFrame[i]);
            _heldLastFrame[i] = _held[i];
            _tapped[i] = false;
        }
    }
}
