/*
 * Checks the achievements view by defining achievements, reporting progress and reading back the
 * rows it shows. Most tests talk to the host's game services directly: define and report, show,
 * step one frame, then read through AchievementsView.Rows. The last one opens the view from the
 * real menu and closes it by key or pad, making sure the menu does not react to the same press.
 */
using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Services;

public sealed class AchievementsViewTests
{
    /// <summary>
    /// Paints nothing; it is there to be recognised by reference as the icon that was handed in.
    /// </summary>
    private static readonly Sprite Flag = new("test-flag", (_, _, _) => { });

    [Theory]
    [InlineData(0.0, "0%", 0f, false)]
    [InlineData(37.6, "37%", 0.376f, false)]
    // Rounded down: nearly there is not done.
    [InlineData(99.9, "99%", 0.999f, false)]
    [InlineData(100.0, "100%", 1f, true)]
    [InlineData(250.0, "100%", 1f, true)]
    public void A_row_shows_the_reported_progress_and_is_unlocked_only_at_100(double reported, string percent, float bar, bool unlocked)
    {
        using var t = new TestHost();
        var s = t.Host.GameServices;
        s.Define("a", "Alpha", Flag);
        s.UnlockedText = "Done!";
        s.ReportProgress("a", reported, null);
        s.ShowAchievements();
        t.Step();

        var row = Assert.Single(AchievementsView.Rows(t.Host));
        Assert.Equal("Alpha", row.Name);
        // The text drops the fraction while the bar keeps it: 37.6 reads 37% with a bar of 0.376.
        // A report of 250 is capped at 100% and a full bar.
        Assert.Equal(percent, row.Percent);
        Assert.Equal(bar, row.Bar, 3);
        Assert.Equal(unlocked, row.Unlocked);
        Assert.Equal(unlocked ? "Done!" : "", row.Mark);
        Assert.Equal(!unlocked, row.Locked);
        Assert.Same(Flag, row.Icon);
    }

    /// <summary>
    /// The count is the reported percentage of the target: 37.6 percent of 1000 is 376. Progress
    /// over 100 stops at the target, and a target of 0 leaves the brackets out.
    /// </summary>
    [Theory]
    [InlineData(42.0, 100, "Collect 100 coins in one run (42/100)")]
    [InlineData(37.6, 1000, "Collect 100 coins in one run (376/1000)")]
    [InlineData(250.0, 100, "Collect 100 coins in one run (100/100)")]
    [InlineData(42.0, 0, "Collect 100 coins in one run")] // no count to show
    public void A_row_says_how_it_is_earned_and_how_far_the_player_is(double reported, int target, string how)
    {
        using var t = new TestHost();
        var s = t.Host.GameServices;
        s.Define("c", "Collector", Flag, "Collect 100 coins in one run", target);
        s.ReportProgress("c", reported, null);
        s.ShowAchievements();
        t.Step();
        Assert.Equal(how, Assert.Single(AchievementsView.Rows(t.Host)).How);
    }

    [Fact]
    public void Reopened_rows_follow_new_progress_names_and_reported_achievements_the_game_never_named()
    {
        using var t = new TestHost();
        var s = t.Host.GameServices;
        // Shown before anything is defined or reported, so the view has to put up its empty
        // notice.
        s.ShowAchievements();
        t.Step();
        Assert.Empty(AchievementsView.Rows(t.Host));
        Assert.NotNull(t.Host.FindObject("AchievementsEmpty"));

        s.Define("a", "Alpha", Flag);
        s.Define("b", "Beta");
        // Never defined, so its row falls back on the id as its name and comes after the defined
        // ones.
        s.ReportProgress("stray", 100, null);
        // Shown again without closing first: the open view must take in the new rows and drop the
        // empty notice.
        s.ShowAchievements();
        t.Step();
        Assert.Null(t.Host.FindObject("AchievementsEmpty"));
        var rows = AchievementsView.Rows(t.Host);
        Assert.Equal(["Alpha", "Beta", "stray"], rows.ConvertAll(r => r.Name));
        Assert.Equal([false, false, true], rows.ConvertAll(r => r.Unlocked));
        // Without a picture of its own a row still has one.
        Assert.NotNull(rows[1].Icon);

        s.CloseAchievements();
        s.ReportProgress("a", 100, null);
        // Defining the same id again without an icon changes the name only; the picture and the
        // progress reported just before must remain.
        s.Define("a", "Alfa");
        s.ShowAchievements();
        t.Step();
        var alfa = AchievementsView.Row(t.Host, "Alfa");
        Assert.True(alfa.Unlocked);
        Assert.Same(Flag, alfa.Icon);
    }

    [Fact]
    public void More_achievements_than_fit_show_the_named_ones_first()
    {
        using var t = new TestHost();
        var s = t.Host.GameServices;
        s.ReportProgress("stray", 50, null);
        // Two more names than there are rows, so nothing is left for the stray one although it was
        // reported first.
        for (int i = 0; i < LocalGameServices.MaxRows + 2; i++) s.Define("id" + i, "Name" + i);
        s.ShowAchievements();
        t.Step();

        var rows = AchievementsView.Rows(t.Host);
        Assert.Equal(LocalGameServices.MaxRows, rows.Count);
        Assert.DoesNotContain(rows, r => r.Name == "stray");
    }

    /// <summary>
    /// Each entry pairs a label for failure messages with one way of closing. Enter and pad A act
    /// on the focused button, so they depend on the view having taken the focus.
    /// </summary>
    public static TheoryData<string, Action<GameTestHost>> Closers => new()
    {
        { "escape", g => g.PressKey(Key.Escape) },
        { "pad back", g => g.Input.Enqueue(h => h.Input.PressPad(PadButton.B)) },
        { "enter on the focused button", g => g.PressKey(Key.Enter) },
        { "pad confirm", g => g.Input.Enqueue(h => h.Input.PressPad(PadButton.A)) },
    };

    [Theory]
    [MemberData(nameof(Closers))]
    public void From_the_menu_the_view_takes_the_focus_and_keys_or_pad_close_it_without_asking_to_quit(string how, Action<GameTestHost> close)
    {
        using var f = new MenuFixture();
        f.T.Step(5);
        f.T.Click("AchievementsButton");
        f.T.Step();
        Assert.True(f.T.Host.GameServices.IsShowingAchievements);
        // Focus must already be on the close button, or confirming would press something in the
        // menu behind.
        Assert.Equal("AchievementsCloseButton", f.T.Host.Ui.Focused?.SceneObject.Name);

        close(f.T);
        f.T.Step(2);

        Assert.False(f.T.Host.GameServices.IsShowingAchievements, how);
        // The press must be used up by the view: had it reached the menu as well, a quit prompt
        // could be open now.
        Assert.Null(f.T.Host.FindObject("QuitPrompt"));
        Assert.False(f.T.Host.QuitRequested);
        // The focus may not stay on a button that belongs to the closed view.
        Assert.NotEqual("AchievementsCloseButton", f.T.Host.Ui.Focused?.SceneObject.Name);
    }
}
