namespace LaneRunner.Platform.Animation;

/// <summary>Time and angles that go round a cycle.</summary>
public static class Cycle
{
    /// <summary>
    /// <c>x % period</c>, bit for bit, without the library call in the usual case of a value that
    /// went round at most once since the last wrap: there <c>x - period</c> is exact.
    /// </summary>
    public static float Wrap(float x, float period)
    {
        if (period > 0)
        {
            if (x >= 0)
            {
                if (x < period) return x;
                if (x < period * 2) return x - period;
            }
            else if (x > -period) return x;
        }
        return x % period;
    }
}
