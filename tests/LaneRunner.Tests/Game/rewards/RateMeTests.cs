/*
 * Tests the rating prompt: when a launch brings up its panel, and what each of its buttons leaves
 * behind. One settings number under RATEMEKEY holds the whole state, both the launch count and the
 * two final answers, 1000 after rating and 2000 after declining. The fixture presets that number,
 * swaps in a fake opener and a fake network, and steps one frame, in which RateMe counts the
 * launch and decides about the panel. The last test instead runs the full game host to check that
 * re-entering the menu is not counted as a launch.
 */
using LaneRunner.Game.Rewards;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Rewards;

/// <summary>
/// Stands in for the system's browser launcher and keeps the addresses it is given. With Fail set
/// it throws before recording, so Opened lists only addresses that went through. StoreLinkTests
/// uses it too.
/// </summary>
public sealed class RecordingOpener : IAddressOpener
{
    public List<string> Opened { get; } = new();
    public Exception? Fail { get; set; }

    public void Open(string address)
    {
        if (Fail != null) throw Fail;
        Opened.Add(address);
    }
}

public sealed class FixedNetwork(bool reachable) : INetworkReachability
{
    public bool IsReachable => reachable;
}

public class RateMeTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly TestHost T = new();
        public readonly RateMe Rate;
        public readonly UiLayer Layer;
        public readonly RecordingOpener Opener = new();

        public Fixture(int? stored, bool online = true, string url = "https://store.example.com/app/")
        {
            // RateMe keeps its first instance in a static field, so one left by an earlier test
            // would take the place of the new one.
            RateMe.instance = null;
            if (stored is int s) T.Host.Settings.SetInt(RateMe.RATEMEKEY, s);
            var o = T.Host.CreateObject("RateMe");
            Layer = o.AddComponent<UiLayer>();
            Rate = o.AddComponent<RateMe>();
            // The fakes and the address are set after AddComponent but before the first step,
            // which is when the network is asked.
            Rate.opener = Opener;
            Rate.network = new FixedNetwork(online);
            Rate.rateURL = url;
            Rate.appId = "lanerunner";
            T.Step();
        }

        public int Stored => T.Host.Settings.GetInt(RateMe.RATEMEKEY, -1);

        public void Dispose()
        {
            RateMe.instance = null;
            T.Dispose();
        }
    }

    /// <summary>
    /// Each launch adds one until the prompt is due. A stored 5 shows the panel and sets the count
    /// to 9; then 10, 11 and 12 pass quietly and the fourth launch shows it again, back at 9. The
    /// values 1000 and 2000 are final and no longer move.
    /// </summary>
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 2, false)]
    [InlineData(4, 5, false)]
    [InlineData(5, 9, true)]
    [InlineData(9, 10, false)]
    [InlineData(11, 12, false)]
    [InlineData(12, 9, true)]
    [InlineData(1000, 1000, false)]
    [InlineData(2000, 2000, false)]
    public void Launch_counter_advances_and_shows_the_panel_on_schedule(int? stored, int after, bool shown)
    {
        using var f = new Fixture(stored);
        Assert.Equal(after, f.Stored);
        Assert.Equal(shown, f.Layer.Enabled);
    }

    [Fact]
    public void Offline_launch_counts_as_shown_but_keeps_the_panel_hidden()
    {
        using var f = new Fixture(5, online: false);
        // The count goes to 9 just as if the panel had been seen, so the next chance comes four
        // launches later, not at the next launch.
        Assert.Equal(9, f.Stored);
        Assert.False(f.Layer.Enabled);
    }

    [Fact]
    public void Rate_opens_the_store_page_and_stops_the_prompt()
    {
        using var f = new Fixture(5);
        f.Rate.btnRatingRateIt();
        // The address is rateURL followed directly by appId, so the base has to end with its own
        // slash.
        Assert.Equal(["https://store.example.com/app/lanerunner"], f.Opener.Opened);
        Assert.Equal(1000, f.Stored);
        Assert.False(f.Layer.Enabled);
    }

    [Theory]
    [InlineData("file:///etc/")]
    [InlineData("javascript:alert(1)//")]
    [InlineData("ftp://store.example.com/")]
    [InlineData("")]
    [InlineData("store.example.com/app/")]
    public void A_store_address_that_is_not_http_or_https_is_refused_and_logged(string url)
    {
        using var f = new Fixture(5, url: url);
        f.Rate.btnRatingRateIt();
        Assert.Empty(f.Opener.Opened);
        Assert.Contains(f.T.Host.Log.Recent, l => l.StartsWith("store address not opened"));
        // Pressing the button counts as an answer even when no page opens, so the prompt stops
        // here too.
        Assert.Equal(1000, f.Stored);
        Assert.False(f.Layer.Enabled);
    }

    [Fact]
    public void A_failing_opener_is_logged_not_thrown()
    {
        using var f = new Fixture(5);
        // The type .NET throws when the system cannot start a program for an address. It must not
        // escape the button handler, and the panel still has to close.
        f.Opener.Fail = new System.ComponentModel.Win32Exception("no handler for web pages");
        f.Rate.btnRatingRateIt();
        Assert.Contains(f.T.Host.Log.Recent, l => l.Contains("could not be opened") && l.Contains("no handler"));
        Assert.False(f.Layer.Enabled);
    }

    /// <summary>
    /// Later writes nothing new: the 9 set when the panel appeared stays, which puts the next
    /// prompt four launches on.
    /// </summary>
    [Theory]
    [InlineData(true, 2000)]
    [InlineData(false, 9)]
    public void No_thanks_stops_for_good_and_later_keeps_the_count(bool decline, int after)
    {
        using var f = new Fixture(5);
        if (decline) f.Rate.btnRatingNoThanks();
        else f.Rate.btnRatingRemindMeLater();
        Assert.Equal(after, f.Stored);
        Assert.False(f.Layer.Enabled);
        Assert.Empty(f.Opener.Opened);
    }

    [Fact]
    public void Entering_the_menu_again_counts_one_launch_and_keeps_the_first_prompt()
    {
        using var t = new GameTestHost(startScene: 1);
        t.WaitForScene(1);
        var first = RateMe.instance;
        Assert.NotNull(first);
        Assert.Equal(1, t.Host.Settings.GetInt(RateMe.RATEMEKEY, -1));
        // Loading the menu again must neither leave a second RateMe behind nor raise the count,
        // which stands for launches and not for visits.
        for (int i = 0; i < 2; i++)
        {
            t.Host.Scenes.LoadNow(1);
            t.Step(2);
        }
        Assert.Same(first, RateMe.instance);
        Assert.Equal(1, t.Host.Settings.GetInt(RateMe.RATEMEKEY, -1));
        var all = new List<RateMe>();
        t.Host.FindComponents(all);
        Assert.Single(all);
    }
}
