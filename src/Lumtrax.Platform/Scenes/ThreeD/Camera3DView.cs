using System.Numerics;

namespace Lumtrax.Platform.Scenes;

/// <summary>The 3-D camera drawn behind the board: it looks from its object's world position at
/// <see cref="Target"/>. Turning the camera means moving its object. The first active camera in scene
/// order is the one drawn.</summary>
public sealed class Camera3DView : Component
{
    public Vector3 Target { get; set; }
    public Vector3 Up { get; set; } = Vector3.UnitY;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Vector3 Position => Owner.Transform.Position;

    /// <summary>Turns the camera about a world point around an axis: its object moves on the circle and
    /// the point it looks at turns with it, so the view swings round as a whole.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        Owner.Transform.RotateAround(point, axis, degrees);
        Target = point + Vector3.Transform(Target - point, Transform3D.Turn(axis, degrees));
    }
}
