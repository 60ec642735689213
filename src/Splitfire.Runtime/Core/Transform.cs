using System.Numerics;

namespace Splitfire.Runtime.Core;

/// <summary>
/// Position, rotation about z (degrees) and scale of one object, relative to its parent.
/// World values are derived through the parent chain on every read; the scenes are small.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => GameObject.Parent?.Transform;

    /// <summary>Bumped on every write, so the physics adapter knows when code moved the object.</summary>
    internal int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    /// <summary>Rotation about z in degrees, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(_localPosition) : _localPosition;
        set => LocalPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => Parent is { } p ? p.Rotation + _localRotation : _localRotation;
        set => LocalRotation = Parent is { } p ? value - p.Rotation : value;
    }

    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * _localScale : _localScale;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var rot = Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rot);
        var rotated = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        return Position + rotated;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var rot = -Rotation * (MathF.PI / 180f);
        var (s, c) = MathF.SinCos(rot);
        var unrotated = new Vector3(d.X * c - d.Y * s, d.X * s + d.Y * c, d.Z);
        var scale = LossyScale;
        return new Vector3(
            scale.X == 0 ? 0 : unrotated.X / scale.X,
            scale.Y == 0 ? 0 : unrotated.Y / scale.Y,
            scale.Z == 0 ? 0 : unrotated.Z / scale.Z);
    }

    /// <summary>Written by the physics adapter after a step; does not count as a move by code.</summary>
    internal void SetFromPhysics(float x, float y, float rotationDegrees)
    {
        var world = new Vector3(x, y, Position.Z);
        if (Parent is { } p)
        {
            _localPosition = p.InverseTransformPoint(world);
            _localRotation = rotationDegrees - p.Rotation;
        }
        else
        {
            _localPosition = world;
            _localRotation = rotationDegrees;
        }
    }
}
