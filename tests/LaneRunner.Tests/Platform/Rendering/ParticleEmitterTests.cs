using System.Numerics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Rendering;

/// <summary>Particle emitters: a stream that stops dies out, a burst fills it again, and a new aim is used from the next particle on.</summary>
public class ParticleEmitterTests
{
    private static int Alive(ParticleEmitter e)
    {
        int n = 0;
        foreach (ref readonly var p in e.Particles) if (p.Alive) n++;
        return n;
    }

    [Fact]
    public void A_stopped_stream_dies_out_and_a_burst_fills_it_again()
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
        // Shown again: the burst takes the first five slots, and the emitter steps no further than them.
        e.Burst = 5;
        o.SetActive(false);
        o.SetActive(true);
        Assert.Equal(5, Alive(e));
        Assert.Equal(5, e.Particles.Length);
    }

    [Fact]
    public void A_new_direction_or_spread_is_used_from_the_next_particle_on()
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

        // Spread all the way round: some of the next burst heads back the other way.
        e.Spread = MathF.PI;
        e.Burst = 40;
        e.SceneObject.SetActive(false);
        e.SceneObject.SetActive(true);
        int backwards = 0;
        foreach (ref readonly var p in e.Particles) if (p.Velocity.X > 0) backwards++;
        Assert.True(backwards > 0);
    }
}
