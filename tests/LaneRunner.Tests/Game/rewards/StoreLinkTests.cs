/*
 * Tests that StoreLink.Open passes on only absolute http and https addresses that name a host,
 * whatever the letter case of the scheme.
 */
using LaneRunner.Game.Rewards;

namespace LaneRunner.Tests.Game.Rewards;

public class StoreLinkTests
{
    [Theory]
    [InlineData("https://store.example.com/app/lanerunner", true)]
    [InlineData("http://store.example.com/app/lanerunner", true)]
    [InlineData("HTTPS://Store.Example.com/app/x", true)]
    [InlineData("file:///home/player/.bashrc", false)]
    [InlineData("mailto:someone@example.com", false)]
    [InlineData("-a https://x", false)]
    [InlineData("https://", false)]
    [InlineData(null, false)]
    public void Only_web_addresses_are_opened(string? address, bool opened)
    {
        var opener = new RecordingOpener();
        var log = new List<string>();
        // The return value, the opener and the log must agree: an address is either opened without
        // a log line or refused with exactly one.
        Assert.Equal(opened, StoreLink.Open(address, opener, log.Add));
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        Assert.Equal(opened ? 0 : 1, log.Count);
    }
}
