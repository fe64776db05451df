using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Rendering;

/// <summary>
/// A burst or a stream of small shapes around its object, simulated in game time from a fixed
/// pool: nothing is allocated while it runs. It emits while its object is active.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public bool Alive;
    }

    private Particle[] pool = new Particle[64];
    // Every live particle lies below this index: a new one takes the first free slot.
    private int used;
    private float toEmit;
    // The emission cone, kept while the spread and the direction stay the same.
    private bool coneKnown;
    private float coneSpread, coneCos;
    private Vector3 coneDirection;
    private Quaternion coneRotation;
    private uint seed = 12345;

    /// <summary>Particles per second while active.</summary>
    public float Rate { get; set; } = 30f;
    /// <summary>Particles emitted at once each time the emitter is shown.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 0.8f;
    public float Speed { get; set; } = 2f;
    public Vector3 Gravity { get; set; } = new(0, -3f, 0);
    /// <summary>Emission directions spread over a cone this wide around <see cref="Direction"/> (radians); π is all around.</summary>
    public float Spread { get; set; } = MathF.PI;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float StartSize { get; set; } = 0.15f;
    public float EndSize { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public Shape Shape { get; set; } = Shape.Box;
    /// <summary>Particles move with the object (true) or stay where they were emitted.</summary>
    public bool LocalSpace { get; set; }

    /// <summary>The pool's slots that may hold live particles; read <see cref="Particle.Alive"/> of each.</summary>
    public ReadOnlySpan<Particle> Particles => pool.AsSpan(0, used);

    protected internal override void OnCopied()
    {
        pool = new Particle[pool.Length];
        used = 0;
    }

    protected internal override void OnEnabled()
    {
        toEmit = 0;
        for (int i = 0; i < Burst; i++) Emit();
    }

    protected internal override void OnDisabled()
    {
        for (int i = 0; i < pool.Length; i++) pool[i].Alive = false;
        used = 0;
    }

    protected internal override void OnFrame()
    {
        float dt = Time.DeltaTime;
        int last = -1;
        var gravity = Gravity;
        float startSize = StartSize, endSize = EndSize;
        for (int i = 0; i < used; i++)
        {
            ref var p = ref pool[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Size = startSize + (endSize - startSize) * (p.Age / p.Life);
            last = i;
        }
        used = last + 1;
        toEmit += Rate * dt;
        while (toEmit >= 1) { toEmit -= 1; Emit(); }
    }

    /// <summary>Colour of a particle by its age.</summary>
    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life > 0 ? p.Age / p.Life : 1);

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => LocalSpace ? Vector3.Transform(p.Position, SceneObject.LocalToWorld) : p.Position;

    private float Next()
    {
        seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private void Emit()
    {
        for (int i = 0; i < pool.Length; i++)
        {
            ref var p = ref pool[i];
            if (p.Alive) continue;
            // A direction inside the cone around Direction.
            float spread = Spread;
            var direction = Direction;
            if (!coneKnown || BitConverter.SingleToInt32Bits(spread) != BitConverter.SingleToInt32Bits(coneSpread) || !SameBits(direction, coneDirection))
            {
                coneKnown = true;
                (coneSpread, coneDirection) = (spread, direction);
                coneCos = MathF.Cos(Math.Clamp(spread, 0, MathF.PI));
                coneRotation = RotationFromUp(Vector3.Normalize(direction));
            }
            float cosMax = coneCos;
            float z = cosMax + (1 - cosMax) * Next();
            float phi = 2 * MathF.PI * Next();
            float r = MathF.Sqrt(Math.Max(0, 1 - z * z));
            var local = new Vector3(r * MathF.Cos(phi), z, r * MathF.Sin(phi));
            var rot = coneRotation;
            var dir = Vector3.Transform(local, rot);
            p.Alive = true;
            p.Age = 0;
            p.Life = Lifetime * (0.7f + 0.6f * Next());
            p.Velocity = dir * Speed * (0.6f + 0.8f * Next());
            p.Position = LocalSpace ? Vector3.Zero : SceneObject.Position;
            p.Size = StartSize;
            if (i >= used) used = i + 1;
            return;
        }
    }

    // Bit for bit, so that a zero's sign or a NaN is never taken for the cached one.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static Quaternion RotationFromUp(Vector3 to)
    {
        var up = Vector3.UnitY;
        float d = Vector3.Dot(up, to);
        if (d > 0.9999f) return Quaternion.Identity;
        if (d < -0.9999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(up, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
