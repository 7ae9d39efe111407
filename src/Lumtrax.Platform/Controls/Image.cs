using Lumtrax.Platform.Pictures;
using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>Shows a picture tinted by a colour; switched off, it is not drawn.</summary>
public sealed class Image : Component
{
    public Picture? Picture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer: a press on it goes to the nearest control on its object or above
    /// it, and does not reach what lies underneath. Off for decoration drawn over a control.</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>Shows a texture.</summary>
public sealed class TextureImage : Component
{
    public Texture? Texture { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Catches the pointer, as <see cref="Image.RaycastTarget"/> does.</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text.</summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 18;
    public TextAlign Align { get; set; } = TextAlign.Center;
}
