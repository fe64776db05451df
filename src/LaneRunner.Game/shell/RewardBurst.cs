using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Shell;

/// <summary>
/// A reward landing: coins burst out from a centre, rays glow behind it and, where there is one,
/// a balance counts up to its new value.
/// </summary>
public sealed class RewardBurst : Component
{
    public const int Pieces = 12;

    public UiImage? rays;
    public UiImage[] burst = [];
    public UiText? balance;
    public float burstSeconds = 0.9f, countSeconds = 1.2f, speed = 260;

    private Vector2[] home = [];
    private float age = float.MaxValue, raysSize = -1;
    private int from, to;
    private bool counting;

    /// <summary>The balance shown now (the end value once the count is over).</summary>
    public int ShownBalance { get; private set; }

    /// <summary>Starts the burst; with <paramref name="countFrom"/> and <paramref name="countTo"/> the balance counts between them.</summary>
    public void Play(int countFrom = 0, int countTo = 0, bool count = false)
    {
        if (home.Length != burst.Length)
        {
            home = new Vector2[burst.Length];
            for (int i = 0; i < burst.Length; i++) home[i] = burst[i] != null ? burst[i].Offset : Vector2.Zero;
        }
        age = 0;
        from = countFrom;
        to = countTo;
        counting = count;
        ShownBalance = count ? countFrom : countTo;
        balance?.SetInteger(ShownBalance);
        if (rays != null && raysSize < 0) raysSize = rays.Size.X;
        Animate(0);
    }

    /// <summary>Puts everything back at rest and hidden.</summary>
    public void Clear()
    {
        age = float.MaxValue;
        counting = false;
        for (int i = 0; i < burst.Length; i++) if (burst[i] != null) burst[i].Alpha = 0;
        if (rays != null) rays.Alpha = 0;
    }

    protected override void OnFrame() => Animate(Time.DeltaTime);

    private void Animate(float dt)
    {
        if (age == float.MaxValue) return;
        age += dt;
        float k = MathF.Min(1, age / burstSeconds);
        for (int i = 0; i < burst.Length && i < home.Length; i++)
        {
            var piece = burst[i];
            if (piece == null) continue;
            // Even directions with a little spread in reach, so the coins do not look stamped out.
            float angle = i * MathF.Tau / burst.Length + 0.3f;
            float reach = speed * (0.75f + 0.25f * ((i * 7) % 5) / 4f);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            float travel = reach * (1 - (1 - k) * (1 - k));
            piece.Offset = home[i] + dir * travel + new Vector2(0, 120 * k * k);
            piece.Alpha = k < 1 ? 1 - k * k : 0;
        }
        if (rays != null && raysSize > 0)
        {
            // The rays stay on, breathing, while the dialog is up.
            float breathe = 1 + 0.08f * MathF.Sin(age * 3f);
            float grow = MathF.Min(1, age / 0.25f);
            rays.Size = new Vector2(raysSize * grow * breathe, raysSize * grow * breathe);
            rays.Alpha = grow;
        }
        if (counting)
        {
            float c = countSeconds > 0 ? MathF.Min(1, age / countSeconds) : 1;
            int value = from + (int)((to - from) * c);
            if (c >= 1) { value = to; counting = false; }
            if (value != ShownBalance)
            {
                ShownBalance = value;
                balance?.SetInteger(value);
            }
        }
    }
}
