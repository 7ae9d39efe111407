namespace Lumtrax.Platform.Pictures;

/// <summary>What an image or a button shows: a drawn style (fill, rounded corners, an optional vector
/// icon) or a texture. Pictures are scene data, made by the scene.</summary>
public sealed record Picture(string Name)
{
    public Color Fill { get; init; } = Color.White;
    public float CornerRadius { get; init; }
    /// <summary>An outline drawn inside the edge, 0 for none.</summary>
    public float Outline { get; init; }
    public Color OutlineColor { get; init; } = Color.Clear;
    /// <summary>A vector icon drawn over the fill ("play", "pause", "stop", "record", …), or null.</summary>
    public string? Icon { get; init; }
    public Color IconColor { get; init; } = Color.White;
    public Texture? Texture { get; init; }

    public override string ToString() => Name;
}
