using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Rendering;

/// <summary>An emitter moves only the particles that can still be alive, and a changed direction or spread shows in the particles it sends out after the change.</summary>
public class ParticleEmitterTests
{
    private static int Alive(ParticleEmitter e)
    {
        int n = 0;
        foreach (ref readonly var p in e.Particles) if (p.Alive) n++;
        return n;
    }

    [Fact]
    public void Particles_die_out_at_a_rate_of_zero_and_a_burst_brings_them_back()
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
        // Shown again, the emitter puts its burst in the first slots of its particle array and moves only those.
        e.Burst = 5;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(5, Alive(e));
        Assert.Equal(5, e.Particles.Length);
    }

    [Fact]
    public void A_changed_direction_or_spread_shows_in_the_particles_sent_out_after_it()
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
