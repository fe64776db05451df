/*
 * Holds Cycle.Wrap to the exact result of the % operator, on chosen edge values and over a long
 * run of steps. Results are compared as bits, because an ordinary float comparison takes 0 and -0
 * as equal.
 */
using LaneRunner.Platform.Animation;

namespace LaneRunner.Tests.Platform.Animation;

public class CycleTests
{
    /// <summary>
    /// Values on and beside multiples of the period, plus negatives, zero, NaN and infinities. The
    /// remainder keeps the sign of x, so -5 stays -5 rather than becoming 355.
    /// </summary>
    public static TheoryData<float, float> Values => new()
    {
        { 0f, 360f }, { -0f, 360f }, { 359.99997f, 360f }, { 360f, 360f }, { 360.00003f, 360f }, { 719.99994f, 360f },
        { 720f, 360f }, { 1e9f, 360f }, { -5f, 360f }, { -360f, 360f }, { -400f, 360f },
        { 6.2831855f, MathF.Tau }, { 12.566371f, MathF.Tau }, { 0.95f, 0.9f }, { 1.7999999f, 0.9f },
        { 3f, -2f }, { 3f, 0f }, { float.NaN, 1f }, { 1f, float.NaN }, { float.PositiveInfinity, 1f }, { 5f, float.PositiveInfinity },
        { 1e-45f, 1f }, { 0.3f, 1e-45f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Wrapping_gives_the_remainder_bit_for_bit(float x, float period)
    {
        Assert.Equal(BitConverter.SingleToInt32Bits(x % period), BitConverter.SingleToInt32Bits(Cycle.Wrap(x, period)));
    }

    [Fact]
    public void Wrapping_matches_the_remainder_over_many_small_steps()
    {
        // Steps run from -100 to 300, and each side feeds on its own last result, so one differing
        // bit would carry forward.
        var random = new Random(5);
        float a = 0, b = 0;
        for (int i = 0; i < 100_000; i++)
        {
            float step = (float)(random.NextDouble() * 400 - 100);
            a = (a + step) % 360f;
            b = Cycle.Wrap(b + step, 360f);
            Assert.Equal(BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(b));
        }
    }
}
