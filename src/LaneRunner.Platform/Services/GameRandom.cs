namespace LaneRunner.Platform.Services;

/// <summary>
/// The one shared random generator (xorshift128+, seedable). Tests can derive from it to script
/// the values a rule draws.
/// </summary>
public class GameRandom
{
    private ulong s0, s1;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix64 spreads a small seed over the whole state.
        ulong x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = Mix(ref x);
        s1 = Mix(ref x);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    /// <summary>The generator's whole state, to start a stream again exactly where it was (a replay).</summary>
    public (ulong S0, ulong S1) State
    {
        get => (s0, s1);
        set
        {
            // An all-zero state would only ever draw zeros.
            if (value.S0 == 0 && value.S1 == 0) throw new ArgumentException("the state of a generator is never all zero", nameof(value));
            (s0, s1) = value;
        }
    }

    private static ulong Mix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    protected ulong NextBits()
    {
        ulong a = s0, b = s1;
        s0 = b;
        a ^= a << 23;
        s1 = a ^ b ^ (a >> 17) ^ (b >> 26);
        return s1 + b;
    }

    /// <summary>An integer from <paramref name="min"/> up to but excluding <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public virtual int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextBits() % span));
    }

    /// <summary>A float between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public virtual float Range(float min, float max)
    {
        float t = Value;
        return min + (max - min) * t;
    }

    /// <summary>A float between 0 and 1, both included.</summary>
    public virtual float Value => (float)((NextBits() >> 11) / (double)((1UL << 53) - 1));
}
