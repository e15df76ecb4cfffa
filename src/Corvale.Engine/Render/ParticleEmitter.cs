using System.Numerics;

namespace Corvale.Engine.Render;

/// <summary>One live particle, in the emitter's own space (y up).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>Age over lifetime, 0 when born and 1 when it dies.</summary>
    public readonly float Progress => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// A small 2D particle emitter: a burst at start, then a steady rate while it plays, each particle flying with a
/// random speed in a cone and falling with gravity, growing or shrinking and fading between two colours. All
/// randomness comes from its own seeded generator, so a replay from <see cref="Play"/> gives the same particles;
/// the particles live in one array made up front, so stepping allocates nothing.
/// </summary>
public sealed class ParticleEmitter
{
    private Particle[] _particles;
    private uint _state;
    private float _emitDebt;

    public ParticleEmitter(int maxParticles = 64, uint seed = 1)
    {
        _particles = new Particle[Math.Max(1, maxParticles)];
        Seed = seed;
        _state = Mix(seed);
    }

    /// <summary>The most particles alive at once; changing it drops the live ones.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            var n = Math.Max(1, value);
            if (n != _particles.Length)
            {
                _particles = new Particle[n];
                Count = 0;
            }
        }
    }

    public uint Seed { get; set; }

    /// <summary>Particles born when <see cref="Play"/> starts.</summary>
    public int Burst { get; set; }

    /// <summary>Particles born per second while emitting.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>How long it emits, in seconds; with <see cref="Loop"/> it emits until stopped.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public float MinLifetime { get; set; } = 1f;

    public float MaxLifetime { get; set; } = 1f;

    public float MinSpeed { get; set; } = 50f;

    public float MaxSpeed { get; set; } = 100f;

    /// <summary>The direction particles fly in, degrees anticlockwise from +x (90 is up).</summary>
    public float Angle { get; set; } = 90f;

    /// <summary>The width of the cone around <see cref="Angle"/>, in degrees.</summary>
    public float Spread { get; set; } = 30f;

    /// <summary>The size of the box particles are born in, centred on the emitter; zero for a point.</summary>
    public Vector2 Area { get; set; }

    public Vector2 Gravity { get; set; }

    public float StartSize { get; set; } = 16f;

    public float EndSize { get; set; } = 16f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Seconds since <see cref="Play"/>.</summary>
    public float Time { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Emitting, or particles still alive.</summary>
    public bool IsAlive => IsEmitting || Count > 0;

    public int Count { get; private set; }

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, Count);

    /// <summary>An emitter with the same settings and seed, not playing and without particles.</summary>
    public ParticleEmitter CopySettings() => new(_particles.Length, Seed)
    {
        Burst = Burst,
        Rate = Rate,
        Duration = Duration,
        Loop = Loop,
        MinLifetime = MinLifetime,
        MaxLifetime = MaxLifetime,
        MinSpeed = MinSpeed,
        MaxSpeed = MaxSpeed,
        Angle = Angle,
        Spread = Spread,
        Area = Area,
        Gravity = Gravity,
        StartSize = StartSize,
        EndSize = EndSize,
        StartColor = StartColor,
        EndColor = EndColor,
    };

    /// <summary>Starts over: no particles, the generator back at the seed, then the burst.</summary>
    public void Play()
    {
        Count = 0;
        Time = 0;
        _emitDebt = 0;
        _state = Mix(Seed);
        IsEmitting = true;
        var burst = Math.Min(Burst, _particles.Length);
        for (var i = 0; i < burst; i++)
        {
            Emit();
        }
    }

    /// <summary>Stops emitting; the live particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    /// <summary>Stops and drops every particle.</summary>
    public void Clear()
    {
        IsEmitting = false;
        Count = 0;
    }

    /// <summary>Ages and moves the particles by <paramref name="dt"/> seconds and emits the rate's share.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0) || !float.IsFinite(dt))
        {
            return;
        }

        var gravity = Gravity;
        for (var i = 0; i < Count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order among particles does not matter: the last takes the dead one's place.
                _particles[i] = _particles[--Count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            i++;
        }

        if (!IsEmitting)
        {
            return;
        }

        var end = Loop ? float.PositiveInfinity : Duration;
        var from = Time;
        Time += dt;
        var emitting = MathF.Min(Time, end) - from;
        if (emitting > 0 && Rate > 0)
        {
            _emitDebt += emitting * Rate;
            while (_emitDebt >= 1f)
            {
                if (Count == _particles.Length)
                {
                    // Full: what could not be born is dropped, not owed, so a huge rate cannot stall the frame.
                    _emitDebt = 0;
                    break;
                }

                _emitDebt -= 1f;
                Emit();
            }
        }

        if (Time >= end)
        {
            IsEmitting = false;
        }
    }

    /// <summary>The colour of a particle at its age.</summary>
    public Color ColorOf(in Particle p)
    {
        var t = p.Progress;
        Color a = StartColor, b = EndColor;
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>The size of a particle at its age.</summary>
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Progress;

    private void Emit()
    {
        if (Count == _particles.Length)
        {
            return;
        }

        var angle = (Angle + (Next() - 0.5f) * Spread) * (MathF.PI / 180f);
        var speed = Between(MinSpeed, MaxSpeed);
        var area = Area;
        _particles[Count++] = new Particle
        {
            Position = new Vector2((Next() - 0.5f) * area.X, (Next() - 0.5f) * area.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Lifetime = MathF.Max(1e-3f, Between(MinLifetime, MaxLifetime)),
        };
    }

    private float Between(float a, float b) => a + (b - a) * Next();

    // xorshift32: small, fast and the same on every runtime, so a seed always gives the same effect.
    private float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private static uint Mix(uint seed)
    {
        // Zero is xorshift's one fixed point; spread small seeds over the state.
        var x = seed * 0x9E3779B9u + 0x6D2B79F5u;
        return x == 0 ? 0x6D2B79F5u : x;
    }
}
