using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Nav;

/// <summary>
/// Walks its object towards a destination on a <see cref="WalkArea"/>: straight steering with acceleration up to
/// <see cref="Speed"/>, each step kept on the area (so it slides along the border). It never turns the object;
/// whoever drives it does. Arrival is when the remaining distance is within <see cref="StoppingDistance"/>.
/// </summary>
public sealed class WalkAgent : Behaviour
{
    private Vector3 _destination;
    private float _currentSpeed;

    public WalkArea? Area { get; set; }

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    public bool IsStopped { get; set; }

    /// <summary>True while it has somewhere to go.</summary>
    public bool HasPath { get; private set; }

    /// <summary>Paths are straight and made at once, so one is never pending.</summary>
    public bool PathPending => false;

    public Vector3 Destination => _destination;

    /// <summary>Where it steers now: the destination, as the path is one straight segment.</summary>
    public Vector3 SteeringTarget => HasPath ? _destination : Transform.Position;

    public Vector3 Velocity { get; private set; }

    public float RemainingDistance => HasPath ? Flat(_destination - Transform.Position).Length() : 0;

    /// <summary>Sets where to go, brought onto the area. Returns false when the agent has no area.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = Area is null ? target : Area.ClosestPoint(target);
        HasPath = true;
        IsStopped = false;
        return Area is not null;
    }

    /// <summary>Forgets the destination and stands still.</summary>
    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
        _currentSpeed = 0;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (on the area) without walking.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = Area is null ? position : Area.ClosestPoint(position);
        ResetPath();
    }

    protected internal override void Update() => Tick(Loop?.Time.DeltaTime ?? 0);

    public void Tick(float deltaSeconds)
    {
        if (!HasPath || IsStopped || deltaSeconds <= 0)
        {
            Velocity = Vector3.Zero;
            if (IsStopped)
            {
                _currentSpeed = 0;
            }

            return;
        }

        var position = Transform.Position;
        var toTarget = Flat(_destination - position);
        var distance = toTarget.Length();
        if (distance <= MathF.Max(StoppingDistance, 1e-4f))
        {
            Velocity = Vector3.Zero;
            _currentSpeed = 0;
            HasPath = false;

            return;
        }

        _currentSpeed = MathF.Min(Speed, _currentSpeed + Acceleration * deltaSeconds);
        var step = MathF.Min(distance, _currentSpeed * deltaSeconds);
        var next = position + toTarget / distance * step;
        if (Area is not null)
        {
            next = Area.ClosestPoint(next);
        }
        else
        {
            next.Y = position.Y;
        }

        Velocity = (next - position) / deltaSeconds;
        Transform.Position = next;
        if (step >= distance)
        {
            HasPath = false;
            _currentSpeed = 0;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
