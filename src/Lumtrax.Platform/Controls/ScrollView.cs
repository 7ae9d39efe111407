using Lumtrax.Platform.Scenes;

namespace Lumtrax.Platform.Controls;

/// <summary>A clipped view over taller content. VerticalPosition 1 is the top, 0 the bottom.</summary>
public sealed class ScrollView : Component
{
    private float _vertical = 1f;
    private float? _contentHeight;

    /// <summary>The object whose children scroll.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Height of the content in canvas units; the host scrolls by it. Unless it is set, the height
    /// of the content's own rectangle, so content that grows is scrolled over all of it.</summary>
    public float ContentHeight
    {
        get => _contentHeight ?? Content?.Get<LayoutRect>()?.Size.Y ?? 0f;
        set => _contentHeight = value;
    }

    public float VerticalPosition
    {
        get => _vertical;
        set => _vertical = float.IsNaN(value) ? _vertical : Math.Clamp(value, 0f, 1f);
    }

    protected internal override void RemapAfterClone(CloneMap map)
    {
        if (Content is not null) Content = map.Map(Content);
    }
}
