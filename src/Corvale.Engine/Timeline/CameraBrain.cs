using System.Numerics;
using Corvale.Engine.Objects;
using Corvale.Engine.Render;

namespace Corvale.Engine.Timeline;

/// <summary>
/// The virtual-camera driver of a camera: in each late update, while enabled, it puts the camera at the live shot of
/// the highest priority among the camera tracks bound to it (position, rotation and field of view), blending from
/// the shot before while a shot blends in. With no live shot, or disabled, it leaves the camera alone.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    private readonly List<CameraShot> shots = [];
    private int bound;

    /// <summary>The virtual camera shown at the last <see cref="Apply"/>, or null.</summary>
    public VirtualCamera? LiveCamera { get; private set; }

    public int ShotCount => shots.Count;

    internal CameraShot Add(TimelineDirector director)
    {
        var shot = new CameraShot(director, bound++);
        shots.Add(shot);
        return shot;
    }

    internal void Remove(CameraShot shot) => shots.Remove(shot);

    protected internal override void LateUpdate() => Apply();

    /// <summary>Moves the camera to the live shot now; false (and the camera untouched) when there is none or the brain is off.</summary>
    public bool Apply()
    {
        LiveCamera = null;
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        CameraShot? best = null;
        for (var i = 0; i < shots.Count; i++)
        {
            var s = shots[i];
            if (!s.IsLive || s.To is not { IsDestroyed: false } to || !s.Director.IsPlaying)
            {
                continue;
            }

            if (best is null || to.Priority > best.To!.Priority || (to.Priority == best.To.Priority && s.Order > best.Order))
            {
                best = s;
            }
        }

        if (best is null)
        {
            return false;
        }

        var target = best.To!;
        var position = target.Position;
        var rotation = target.Orientation;
        var fov = target.FieldOfView;
        if (best.From is { IsDestroyed: false } from && best.Weight < 1)
        {
            var w = best.Weight;
            position = Vector3.Lerp(from.Position, position, w);
            rotation = Quaternion.Slerp(from.Orientation, rotation, w);
            fov = from.FieldOfView + ((fov - from.FieldOfView) * w);
        }

        Transform.Position = position;
        Transform.Rotation = rotation;
        if (GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = fov;
        }

        LiveCamera = target;
        return true;
    }
}
