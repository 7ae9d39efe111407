namespace Lumtrax.Platform.Scenes;

/// <summary>Marks the 2-D rectangle in which the 3-D layer shows: the layer is drawn at this object's
/// place in the drawing order, clipped to its rectangle, so 2-D objects drawn before it lie under the
/// bars and particles and those after it over them. A scene without one has its 3-D layer drawn first,
/// under everything.</summary>
public sealed class Viewport3D : Component;
