using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Timeline;

/// <summary>
/// A place a camera can be put: this object's world position, looking at <see cref="LookAt"/> (plus its offset)
/// when it has one and along its own forward axis otherwise, with its field of view. It draws nothing; a
/// <see cref="CameraBrain"/> moves a real camera to the virtual camera its timeline shows.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Among the shots live at once, the one of the highest priority is shown.</summary>
    public int Priority { get; set; } = 10;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>What the camera looks at; null (or destroyed) looks along the object's forward axis.</summary>
    public Transform? LookAt { get; set; }

    /// <summary>Added to the look-at target's position, in world space.</summary>
    public Vector3 LookAtOffset { get; set; }

    public Vector3 Position => Transform.Position;

    public Quaternion Orientation => LookAt is { IsDestroyed: false } target
        ? Transform.LookRotation(target.Position + LookAtOffset - Transform.Position)
        : Transform.Rotation;
}
