using Lumtrax.Platform.Pictures;

namespace Lumtrax.Platform.Scenes;

/// <summary>A unit cube drawn with one material colour, sized by its object's scale and placed by its
/// object's world matrix.</summary>
public sealed class BoxMesh : Component
{
    public Color Color { get; set; } = Color.White;
}
