namespace LaneRunner.Tests.Window;

/// <summary>
/// Each test run's window tests get a display of their own, whatever the terminal's DISPLAY is,
/// so two runs at once never meet on one display.
/// </summary>
[Collection("Window")]
public sealed class VirtualDisplayTests
{
    private static string Socket(string display) => "/tmp/.X11-unix/X" + display.TrimStart(':');

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Two_runs_at_once_each_start_a_display_of_their_own_whatever_DISPLAY_says(bool desktopInDisplay)
    {
        // A served display standing for the desktop the tests were started from.
        using var desktop = new VirtualDisplay(_ => null);
        string? display = desktopInDisplay ? desktop.Require() : null;
        Func<string, string?> environment = name => name == "DISPLAY" ? display : null;
        // Started together, as two test runs on one machine would.
        var both = await Task.WhenAll(Task.Run(() => new VirtualDisplay(environment)), Task.Run(() => new VirtualDisplay(environment)));
        using var first = both[0];
        using var second = both[1];

        string a = first.Require(), b = second.Require();
        Assert.Equal(3, new[] { desktop.Require(), a, b }.Distinct().Count());
        Assert.True(File.Exists(Socket(a)) && File.Exists(Socket(b)), "a display that was named is not served");

        first.Dispose();
        Assert.False(File.Exists(Socket(a)), "a stopped display left its socket behind");
        Assert.True(File.Exists(Socket(b)) && File.Exists(Socket(desktop.Require())), "stopping one run's display stopped another's");
    }

    [Fact]
    public void A_developer_who_names_a_display_gets_that_one_and_no_server_is_started()
    {
        using var chosen = new VirtualDisplay(name => name switch
        {
            VirtualDisplay.UseExistingVariable => ":57",
            "DISPLAY" => ":0",
            _ => null,
        });
        Assert.Equal(":57", chosen.Require());
        Assert.False(File.Exists(Socket(":57")));
    }
}
