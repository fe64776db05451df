namespace LaneRunner.Tests.EndToEnd;

/// <summary>The first-launch scenario without a window: fixed frame steps, so it is fast and needs no display.</summary>
public sealed class ScenarioHeadlessTests
{
    [Fact]
    public void A_headless_first_launch_plays_a_run_banks_its_coins_and_the_next_launch_reads_them()
    {
        using var kit = new ScenarioKit(display: null, "headless");
        ScenarioFirstLaunch.Play(kit);
    }
}
