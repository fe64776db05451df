/*
 * Tests how roadside scenery is varied. VarietyHistory is exercised alone with hashed draws to
 * show that it breaks up runs of one kind, and then a whole stretch is built and moved to show
 * that SceneryVariety picks new variants by position. In both parts the draws come from seeds and
 * indices, so a failure can be reproduced.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Track;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Tracks;

public class SceneryVarietyTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void No_kind_is_drawn_three_times_in_a_row_over_many_seeds(int kinds)
    {
        for (int seed = 0; seed < 200; seed++)
        {
            var history = new VarietyHistory(2);
            var rows = new[] { new List<int>(), new List<int>() };
            for (int i = 0; i < 300; i++)
            {
                // Two rows take turns on one history, 150 picks each. The runs are checked row by
                // row, so the rows must not be mixed up in what the history remembers.
                int row = i % 2;
                // Draws that favour kind 0, as a bad hash would.
                float draw = SceneryVariety.Hash(seed, i) * 0.5f;
                rows[row].Add(history.Pick(row, kinds, draw, SceneryVariety.Hash(seed + 1, i)));
            }
            foreach (var picks in rows)
            {
                Assert.All(picks, k => Assert.InRange(k, 0, kinds - 1));
                for (int i = 2; i < picks.Count; i++)
                    Assert.False(picks[i] == picks[i - 1] && picks[i] == picks[i - 2], $"seed {seed}: kind {picks[i]} three times at {i}");
            }
        }
    }

    /// <summary>
    /// With one kind the rule against repeats has to give way, since 0 is the only valid index;
    /// with none, -1 says there is nothing to show.
    /// </summary>
    [Fact]
    public void A_single_kind_is_always_drawn_and_no_kinds_draw_nothing()
    {
        var history = new VarietyHistory(1);
        Assert.Equal([0, 0, 0], new[] { history.Pick(0, 1, 0.9f, 0.1f), history.Pick(0, 1, 0.2f, 0.5f), history.Pick(0, 1, 0.99f, 0.99f) });
        Assert.Equal(-1, history.Pick(0, 0, 0.5f, 0.5f));
    }

    [Fact]
    public void A_stretch_shows_one_variant_a_slot_and_draws_again_when_it_is_placed_further_on()
    {
        using var t = new TestHost();
        SceneObject stretch = null!;
        t.Host.Build(() =>
        {
            stretch = t.Host.CreateObject("Stretch");
            Scenery.Build(t.Host, stretch, 60f, seed: 3);
        });
        t.Step();
        var variety = stretch.FindChild("Roadside")!.GetComponent<SceneryVariety>()!;
        Assert.NotEmpty(variety.slots);
        // Names the visible variant of each slot, joined into one string that stands for the
        // stretch's look. Single throws if a slot shows none or more than one.
        string Shown() => string.Join(",", variety.slots.Select(s => s.Children.Single(c => c.ActiveSelf).Name));
        Assert.All(variety.slots, s => Assert.Single(s.Children, c => c.ActiveSelf));
        string first = Shown();

        var seen = new HashSet<string> { first };
        for (int i = 1; i <= 6; i++)
        {
            // Each move is three times the stretch's length of 60. The starting look and six moves
            // must give seven different strings.
            stretch.Position = new(0, 0, i * 180f);
            t.Step();
            Assert.All(variety.slots, s => Assert.Single(s.Children, c => c.ActiveSelf));
            seen.Add(Shown());
        }
        // Each placement further on looks different.
        Assert.Equal(7, seen.Count);
        // Every family offers more than one kind, and the landmark slot several.
        Assert.Contains(variety.slots, s => s.Name == "LandmarkSlot" && s.Children.Count >= 3);
        Assert.All(variety.slots, s => Assert.True(s.Children.Count >= 3, s.Name));
    }
}
