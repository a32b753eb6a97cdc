/*
 * Checks ParticleEmitter's emission, motion, ageing and pool limit. Apart from the frame-loop
 * test, the tests turn PlayOnStart off and call Simulate themselves, which fixes the exact time
 * steps. Emit adds particles at once, whereas the rate and the bursts need Play first. The
 * expected numbers are worked out from the configured rate, speed, drag and gravity.
 */
using System.Numerics;
using GrimTrail.Engine.Drawing;
using GrimTrail.Engine.Tests.Core;

namespace GrimTrail.Engine.Tests.Drawing;

public sealed class ParticleEmitterTests
{
    [Fact]
    public void The_rate_and_the_bursts_emit_into_a_capped_pool_and_particles_die_of_age()
    {
        var fixture = new CoreFixture();
        var emitter = fixture.Add<ParticleEmitter>("Dust", e =>
        {
            e.PlayOnStart = false;
            e.EmissionRate = 30;
            e.Lifetime = 10;
            e.Duration = 1;
            e.Bursts.Add(new ParticleBurst(0.5f, 5));
        });

        // Not yet playing, so a whole second of simulation must emit nothing, neither from the
        // rate nor from the burst.
        emitter.Simulate(1);
        Assert.Equal(0, emitter.AliveCount);

        emitter.Play();
        for (var i = 0; i < 100; i++)
        {
            emitter.Simulate(0.01f);
        }

        // One second at 30 a second plus the burst of 5 makes 35. A hundred float steps of 0.01
        // may fall just short of the last particle, hence 34 is allowed.
        Assert.InRange(emitter.AliveCount, 34, 35);

        emitter.Stop();
        emitter.Lifetime = 0.5f;
        emitter.Emit(1000);
        Assert.Equal(emitter.MaxParticles, emitter.AliveCount);
        // 20 s outlasts both the 10 s lifetime of the earlier particles and the new 0.5 s, so the
        // pool must empty either way.
        emitter.Simulate(20);
        Assert.Equal(0, emitter.AliveCount);
        Assert.False(emitter.IsAlive);
    }

    [Fact]
    public void Particles_fly_off_in_their_cone_fall_with_gravity_and_fade_over_their_life()
    {
        var fixture = new CoreFixture();
        var emitter = fixture.Add<ParticleEmitter>("Spark", e =>
        {
            e.PlayOnStart = false;
            e.StartSpeed = 4;
            e.Spread = 0;
            e.Direction = 0;
            e.Lifetime = 2;
            e.StartSize = 1;
            e.EndSize = 3;
            e.StartColor = Color.White;
            e.Gravity = new Vector2(0, -10);
        });
        // Direction 0 is relative to the object, so turning it by 90 degrees sends the particle
        // straight up and leaves x unchanged.
        emitter.Transform.SetPositionAndRotation(new Vector2(5, 5), 90);

        emitter.Emit(1);
        emitter.Simulate(1);

        var particle = emitter.Particles[0];
        Assert.Equal(0, particle.Position.X - 5, 3);
        // Gravity is added to the velocity before the move: 4 - 10 = -6, and 5 - 6 = -1. Moving
        // first would give 9 instead.
        Assert.Equal(5 + 4 - 10, particle.Position.Y, 3);
        // At age 1 of 2 the particle is halfway, so its size is midway between 1 and 3 and its
        // alpha about half of 255.
        Assert.Equal(2, emitter.SizeOf(particle), 3);
        Assert.InRange(emitter.ColorOf(particle).A, 126, 129);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles_in_the_frame_loop()
    {
        var fixture = new CoreFixture();
        var emitter = fixture.Add<ParticleEmitter>("Smoke", e => e.EmissionRate = 60);
        fixture.Frames(30);
        var alive = emitter.AliveCount;
        Assert.True(alive > 0);

        fixture.Runtime.Time.TimeScale = 0;
        fixture.Frames(30);
        Assert.Equal(alive, emitter.AliveCount);
    }

    [Fact]
    public void Drag_slows_thrown_particles_to_a_drift_and_a_frame_cap_keeps_a_high_rate_from_flooding()
    {
        var fixture = new CoreFixture();
        var emitter = fixture.Add<ParticleEmitter>("Dust", e =>
        {
            e.PlayOnStart = false;
            e.StartSpeed = 10;
            e.Spread = 0;
            e.Direction = 0;
            e.Lifetime = 100;
            e.Drag = 2;
            e.Gravity = new Vector2(0, 1);
            // Room for 1000 and a lifetime of 100 s keep the pool limit and ageing out of the
            // counts below.
            e.MaxParticles = 1000;
        });

        emitter.Emit(1);
        for (var i = 0; i < 60; i++)
        {
            emitter.Simulate(1f / 60f);
        }

        // After a second the throw keeps e^-2 of its speed; the lift settles towards gravity / drag.
        var particle = emitter.Particles[0];
        Assert.Equal(10 * MathF.Exp(-2), particle.Velocity.X, 0.05f);
        Assert.InRange(particle.Velocity.Y, 0.4f, 0.5f);
        // Distance under drag is 10 × (1 - e^-2) / 2, about 4.32; the range leaves room for
        // stepping error.
        Assert.InRange(particle.Position.X, 4.2f, 4.4f);

        // 600 a second would be 10 a frame; the cap lets 3 through and does not save up the rest.
        emitter.Clear();
        emitter.EmissionRate = 600;
        emitter.MaxEmittedPerFrame = 3;
        emitter.Play();
        for (var i = 0; i < 10; i++)
        {
            emitter.Simulate(1f / 60f);
        }

        Assert.Equal(30, emitter.AliveCount);
        emitter.MaxEmittedPerFrame = null;
        emitter.Simulate(1f / 60f);
        // One uncapped frame adds about 10 to the 30. Had the cap saved up what it held back, some
        // 70 more would appear here.
        Assert.InRange(emitter.AliveCount, 39, 41);
    }
}
