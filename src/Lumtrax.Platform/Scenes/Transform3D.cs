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
