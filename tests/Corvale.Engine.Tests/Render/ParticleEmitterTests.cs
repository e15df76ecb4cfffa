/*
 * Drives ParticleEmitter with a fixed seed and fixed settings and checks the particles it holds
 * after a known number of frames. Most tests take the emitter from Emitter(), override just the
 * settings under test and pass it to Run, which plays it, steps it and copies the particles out.
 * The usual frame is 0.125 s, so the default rate of 8 a second yields one birth per frame and
 * expected counts can be worked out by hand.
 */
using System.Numerics;
using Corvale.Engine.Render;

namespace Corvale.Engine.Tests.Render;

public sealed class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(uint seed = 7) => new(32, seed)
    {
        Burst = 5,
        Rate = 8,
        Duration = 1,
        Loop = false,
        MinLifetime = 0.5f,
        MaxLifetime = 1.5f,
        MinSpeed = 10,
        MaxSpeed = 40,
        Spread = 90,
        Area = new Vector2(20, 4),
        Gravity = new Vector2(0, -50),
    };

    /// <summary>
    /// Play alone releases the burst, so zero frames returns the newborn particles. ToArray takes a
    /// copy, which keeps an earlier result intact when the same emitter is run again.
    /// </summary>
    private static Particle[] Run(ParticleEmitter e, int frames, float dt = 0.125f)
    {
        e.Play();
        for (var i = 0; i < frames; i++)
        {
            e.Step(dt);
        }

        return e.Particles.ToArray();
    }

    [Fact]
    public void A_replay_and_a_second_emitter_with_the_seed_give_the_same_particles_and_another_seed_does_not()
    {
        var e = Emitter();
        var first = Run(e, 6);
        // The second Run calls Play on the used emitter, so equality needs Play to drop the old
        // particles and restart the random sequence from the seed.
        Assert.Equal(first, Run(e, 6));
        Assert.Equal(first, Run(Emitter(), 6));
        Assert.NotEqual(first.Select(p => p.Position), Run(Emitter(8), 6).Select(p => p.Position));
    }

    // Burst 5, then 8 a second for one second: born = 5 + floor(8 x emitting time). With lifetimes of at least
    // 0.5 s nothing has died before 0.5 s.
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 6)]
    [InlineData(3, 8)]
    [InlineData(4, 9)]
    public void The_burst_comes_at_once_and_the_rate_adds_its_share_of_each_frame(int frames, int alive)
    {
        var e = Emitter();
        e.MinLifetime = e.MaxLifetime = 10;
        Assert.Equal(alive, Run(e, frames).Length);
    }

    [Fact]
    public void A_short_run_stops_emitting_at_its_duration_and_is_gone_once_the_last_particle_dies()
    {
        var immortal = Emitter();
        immortal.MinLifetime = immortal.MaxLifetime = 100;
        // 8 frames of 0.125 s make the full second: 5 + 8 x 1 = 13.
        Assert.Equal(13, Run(immortal, 8).Length);
        Assert.False(immortal.IsEmitting);
        // Run plays from the start again, so this is a fresh 1.5 s run. It still gives 13 because
        // the last 0.5 s lies past the duration.
        Assert.Equal(13, Run(immortal, 12).Length);

        var e = Emitter();
        Run(e, 8);
        Assert.True(e.IsAlive);
        // The last birth is at 1 s at the latest and the longest life is 1.5 s, so 12 more frames
        // of 0.125 s outlast every particle.
        for (var i = 0; i < 12; i++)
        {
            e.Step(0.125f);
        }

        Assert.False(e.IsAlive);
        Assert.Equal(0, e.Count);
    }

    [Fact]
    public void A_looping_emitter_runs_past_its_duration_until_stopped_and_never_holds_more_than_its_maximum()
    {
        var e = Emitter();
        e.Loop = true;
        // 1000 x 0.125 = 125 births fall due per frame, far above the 32 places, and the 100 s
        // lifetimes keep any place from coming free.
        e.Rate = 1000;
        e.MinLifetime = e.MaxLifetime = 100;
        Run(e, 20);
        Assert.True(e.IsEmitting);
        Assert.Equal(32, e.Count);
        // Stop ends the births but leaves the living particles to age, hence not emitting yet
        // still alive.
        e.Stop();
        e.Step(0.125f);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsAlive);
    }

    [Fact]
    public void Particles_are_born_in_the_area_fly_inside_the_cone_and_fall_with_gravity()
    {
        var e = Emitter();
        e.Gravity = Vector2.Zero;
        // No Step follows, so the positions and velocities are those given at birth.
        e.Play();
        foreach (var p in e.Particles)
        {
            // The area is centred on the origin: 20 x 4 gives -10 to 10 and -2 to 2.
            Assert.InRange(p.Position.X, -10, 10);
            Assert.InRange(p.Position.Y, -2, 2);
            var angle = MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180 / MathF.PI;
            // Spread is the whole angle of a cone around straight up: 90 degrees plus or minus
            // half of 90.
            Assert.InRange(angle, 45, 135);
            Assert.InRange(p.Velocity.Length(), 10, 40.001f);
        }

        var falling = Emitter();
        falling.Burst = 1;
        falling.Rate = 0;
        falling.MinSpeed = falling.MaxSpeed = 0;
        falling.MinLifetime = falling.MaxLifetime = 10;
        // Both runs use the same seed and so start at the same point, which leaves gravity as the
        // sole cause of the difference.
        var start = Run(falling, 0)[0].Position;
        var after = Run(falling, 4, 0.25f)[0];
        // Semi-implicit steps of 0.25 s: v = -12.5, -25, -37.5, -50; y falls by 0.25 x their sum.
        Assert.Equal(start.Y - 31.25f, after.Position.Y, 3);
        Assert.Equal(-50, after.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(0f, 10f, 1f)]
    [InlineData(0.5f, 20f, 0.5f)]
    [InlineData(1f, 30f, 0f)]
    public void Size_and_colour_go_from_start_to_end_over_a_life(float progress, float size, float alpha)
    {
        var e = new ParticleEmitter { StartSize = 10, EndSize = 30, StartColor = new Color(1, 0, 0, 1), EndColor = new Color(0, 0, 1, 0) };
        // Age / Lifetime equals progress. Halfway, the size is 10 + (30 - 10) x 0.5 = 20.
        var p = new Particle { Lifetime = 2, Age = progress * 2 };
        Assert.Equal(size, e.SizeOf(p), 4);
        var c = e.ColorOf(p);
        Assert.Equal(alpha, c.A, 4);
        Assert.Equal(1 - progress, c.R, 4);
        Assert.Equal(progress, c.B, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_of_no_time_or_a_broken_time_changes_nothing(float dt)
    {
        var e = Emitter();
        var before = Run(e, 2);
        // The whole particles are compared, so ages must stand still too. A NaN or infinite step
        // let through would spread into ages and positions.
        e.Step(dt);
        Assert.Equal(before, e.Particles.ToArray());
    }

    [Theory]
    [InlineData(int.MaxValue, 0f)]
    [InlineData(0, float.PositiveInfinity)]
    [InlineData(0, 1e12f)]
    public void A_huge_burst_or_rate_fills_the_emitter_and_no_more(int burst, float rate)
    {
        var e = Emitter();
        e.Burst = burst;
        e.Rate = rate;
        e.MinLifetime = e.MaxLifetime = 100;
        // A rate of 1e12 makes 1.25e11 births due in one frame, more than an int holds, so the
        // count has to be limited by the free places.
        Run(e, 3);
        Assert.Equal(e.MaxParticles, e.Count);
    }
}
