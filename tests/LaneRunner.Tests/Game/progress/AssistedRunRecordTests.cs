/*
 * Checks that an assisted daily run enters the list of best runs with its mark but does not set
 * the day's best.
 */
using LaneRunner.Game.Progress;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Progress;

public sealed class AssistedRunRecordTests
{
    private static readonly DateTime Noon = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_daily_run_with_an_assist_is_kept_and_marked_but_is_never_the_days_best()
    {
        using var t = new TestHost();
        var r = Records.Of(t.Host);
        var day = DateOnly.FromDateTime(Noon);
        r.AddRun(100, 5, 30, 0, day, false, Noon);
        // At 900 this run is far longer than the plain one, so a best of 100 shows it was passed
        // over.
        r.AddRun(900, 40, 90, 0, day, true, Noon.AddMinutes(5));
        Assert.Equal(100, r.BestOf(day));
        Assert.Contains(r.Best, b => b.Distance == 900 && b.Assist);
        Assert.Contains(r.Best, b => b.Distance == 100 && !b.Assist);
    }
}
