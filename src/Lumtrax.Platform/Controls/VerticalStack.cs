using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>Stacks its object's shown children top-down, each below the one before with
/// <see cref="Spacing"/> between them, whatever their own vertical positions say; a hidden child takes no
/// room. The children keep their own x, width and height.</summary>
public sealed class VerticalStack : Component
{
    /// <summary>Room above the first child, in canvas units.</summary>
    public float Top { get; set; }

    public float Spacing { get; set; }

    /// <summary>The child's top, measured from the top of this object's rectangle.</summary>
    public float TopOf(SceneObject child)
    {
        ArgumentNullException.ThrowIfNull(child);
        float y = Top;
        foreach (var c in Owner.Children)
        {
            if (c == child) return y;
            if (c.Shown && c.Get<LayoutRect>() is { } rect) y += rect.Size.Y + Spacing;
        }
        return y;
    }
}
