using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Rendering;

/// <summary>An emitter steps only the particles that may still be alive, and uses a new direction or spread from its next particles on.</summary>
public class ParticleEmitterTests
{
    private static int Alive(ParticleEmitter e)
    {
        int n = 0;
        foreach (ref readonly var p in e.Particles) if (p.Alive) n++;
        return n;
    }

    [Fact]
    public void Particles_die_out_when_emission_stops_and_come_back_from_a_burst()
    {
        using var t = new TestHost();
        var o = t.Host.CreateObject("sparks");
        var e = o.AddComponent<ParticleEmitter>();
        e.Rate = 60;
        e.Lifetime = 0.5f;
        t.Step(30);
        int streaming = Alive(e);
        Assert.InRange(streaming, 20, 40);
        e.Rate = 0;
        t.Step(60);
        Assert.Equal(0, Alive(e));
        Assert.True(e.Particles.IsEmpty);
        // Shown again, its burst fills the first particles of its pool, and only those are stepped.
        e.Burst = 5;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(5, Alive(e));
        Assert.Equal(5, e.Particles.Length);
    }

    [Fact]
    public void A_new_direction_or_spread_takes_effect_for_the_next_particles()
    {
        using var t = new TestHost();
        var e = t.Host.CreateObject("jet").AddComponent<ParticleEmitter>();
        e.Rate = 0;
        e.Gravity = Vector3.Zero;
        e.Spread = 0;
        e.Burst = 8;
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        foreach (ref readonly var p in e.Particles)
            Assert.True(Vector3.Normalize(p.Velocity).Y > 0.999f);

        e.Direction = -Vector3.UnitX;
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        foreach (ref readonly var p in e.Particles)
            Assert.True(Vector3.Normalize(p.Velocity).X < -0.999f);

        // With a spread all around, some particles now fly against the direction.
        e.Spread = MathF.PI;
        e.Burst = 40;
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        int backwards = 0;
        foreach (ref readonly var p in e.Particles) if (p.Velocity.X > 0) backwards++;
        Assert.True(backwards > 0);
    }
}
