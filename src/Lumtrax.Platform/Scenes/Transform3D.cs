using System.Numerics;

namespace Lumtrax.Platform.Scenes;

/// <summary>A 3-D placement relative to the parent: position, rotation and scale.</summary>
public sealed class Transform3D
{
    private readonly SceneObject _owner;

    internal Transform3D(SceneObject owner) => _owner = owner;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 WorldMatrix => _owner.Parent is null ? LocalMatrix : LocalMatrix * _owner.Parent.Transform.WorldMatrix;

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set => LocalPosition = _owner.Parent is null ? value : Vector3.Transform(value, Inverse(_owner.Parent.Transform.WorldMatrix));
    }

    /// <summary>Turns the object about the world point <paramref name="point"/> around <paramref name="axis"/> by
    /// <paramref name="degrees"/> (counter-clockwise looking down the axis): its position moves on the circle
    /// and its orientation turns with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var turn = Turn(axis, degrees);
        Position = point + Vector3.Transform(Position - point, turn);
        if (_owner.Parent is null)
        {
            LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, turn));
            return;
        }
        // The turn is about a world axis: seen from the parent, that axis is turned by the parent's rotation.
        Matrix4x4.Decompose(_owner.Parent.Transform.WorldMatrix, out _, out Quaternion parent, out _);
        var local = Quaternion.Concatenate(Quaternion.Concatenate(parent, turn), Quaternion.Inverse(parent));
        LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(LocalRotation, local));
    }

    internal static Quaternion Turn(Vector3 axis, float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * (MathF.PI / 180f));

    /// <summary>Sets the local placement so the world placement equals <paramref name="world"/>.</summary>
    internal void SetWorldMatrix(Matrix4x4 world)
    {
        Matrix4x4 local = _owner.Parent is null ? world : world * Inverse(_owner.Parent.Transform.WorldMatrix);
        if (Matrix4x4.Decompose(local, out Vector3 scale, out Quaternion rotation, out Vector3 translation))
        {
            LocalScale = scale;
            LocalRotation = rotation;
            LocalPosition = translation;
        }
        else
        {
            LocalPosition = local.Translation;
        }
    }

    internal void CopyFrom(Transform3D other)
    {
        LocalPosition = other.LocalPosition;
        LocalRotation = other.LocalRotation;
        LocalScale = other.LocalScale;
    }

    private static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
}
