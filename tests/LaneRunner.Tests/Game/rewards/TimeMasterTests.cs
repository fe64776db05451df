/*
 * Tests TimeMaster, which stores a date as text under LASTSAVEDATE and reports the seconds since
 * then. Each test builds one on a host whose date comes from a clock moved by hand, so elapsed
 * time is exact. The static instance field is cleared before and after each test, because a
 * TimeMaster that finds it taken is destroyed.
 */
using System.Globalization;
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Rewards;

public class TimeMasterTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly MutableClock Clock = MutableClock.Local();
        public readonly TestHost T;
        public readonly TimeMaster Master;

        public Fixture()
        {
            TimeMaster.instance = null;
            T = new TestHost(now: () => Clock.Now);
            Master = T.Host.CreateObject("TimeMaster").AddComponent<TimeMaster>();
        }

        public void Dispose()
        {
            TimeMaster.instance = null;
            T.Dispose();
        }
    }

    [Fact]
    public void Saved_date_is_the_packed_local_date_and_reads_back_as_seconds_since()
    {
        using var f = new Fixture();
        f.Master.SaveDate();
        string text = f.T.Host.Settings.GetText("LASTSAVEDATE", "");
        Assert.StartsWith("-", text); // a local date has the top bit set
        // FromBinary restores the ticks that ToBinary packed, so the comparison is exact, with no
        // rounding to seconds.
        Assert.Equal(f.Clock.Now, DateTime.FromBinary(long.Parse(text, CultureInfo.InvariantCulture)));
        f.Clock.Advance(3590.5);
        // CheckDate returns a float, hence the comparison to two decimals.
        Assert.Equal(3590.5f, f.Master.CheckDate(), 2);
    }

    /// <summary>
    /// Most of these fail as integers: a decimal point, a leading space and twenty digits, too many
    /// for a long, are all refused. The last one parses but is no valid date, so the conversion has
    /// to be guarded as well as the parsing.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("")]
    [InlineData("12.5")]
    [InlineData(" 5")]
    [InlineData("99999999999999999999")]
    [InlineData("9223372036854775807")] // a UTC date far past the last representable tick
    public void A_stored_text_that_is_not_a_packed_date_counts_as_never_and_is_logged_once(string stored)
    {
        using var f = new Fixture();
        // Taken while nothing is stored, this is the manager's own answer for "never", so the test
        // need not know its value.
        float never = f.Master.CheckDate();
        f.T.Host.Settings.SetText("LASTSAVEDATE", stored);
        Assert.Equal(never, f.Master.CheckDate());
        // Asked a second time because only a repeat can show that the same bad text is not logged
        // again.
        Assert.Equal(never, f.Master.CheckDate());
        Assert.Single(f.T.Host.Log.Recent, l => l.StartsWith("gift date"));
    }

    [Fact]
    public void A_second_copy_goes_at_once_and_the_first_stays()
    {
        using var f = new Fixture();
        var second = f.T.Host.CreateObject("TimeMaster2");
        second.AddComponent<TimeMaster>();
        // No frame is stepped in between: the duplicate goes while it is being added.
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Master, TimeMaster.instance);
        // Destroying the owner has to clear the static field, or a later TimeMaster would give way
        // to a dead one.
        f.T.Host.DestroyNow(f.Master.SceneObject);
        Assert.Null(TimeMaster.instance);
    }
}
