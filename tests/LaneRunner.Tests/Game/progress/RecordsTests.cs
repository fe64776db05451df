/*
 * Tests Records: the list of best runs, the lifetime figures, the daily streak, the counts of hits
 * and power-ups, and the file that holds them. AddRun both updates the records and writes the file
 * in the host's data directory. To see what was really saved, a test opens a second TestHost on
 * the same directory and calls Load there. The tests of damaged or older files write the file
 * first and load it afterwards. Times are passed in, so the real date plays no part.
 */
using LaneRunner.Game.Progress;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Progress;

public sealed class RecordsTests
{
    private static readonly DateTime Noon = new(2027, 3, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_ten_best_runs_are_kept_in_order_and_read_back_with_the_lifetime_figures()
    {
        using var t = new TestHost();
        var r = Records.Of(t.Host);
        Assert.True(r.AddRun(50, 3, 20, 1, null, false, Noon));   // a first run is a best
        // Eleven runs from 0 to 100 join the first 50, which makes twelve, so the list of ten is
        // already full and the shortest runs have dropped out.
        for (int i = 0; i < 11; i++) r.AddRun(10 * i, i, 10, 0, null, false, Noon.AddMinutes(i));
        // The result tells whether the run is a new best, not whether it is listed: this 40 gives
        // false and yet takes a place, as the second 40 read back below.
        Assert.False(r.AddRun(40, 1, 5, 0, null, true, Noon.AddHours(1)));
        Assert.True(r.AddRun(120, 9, 30, 2, new DateOnly(2027, 3, 10), false, Noon.AddHours(2)));

        using var again = new TestHost(dataDir: t.DataDir);
        var back = Records.Of(again.Host);
        back.Load();
        Assert.Equal([120, 100, 90, 80, 70, 60, 50, 50, 40, 40], back.Best.Select(b => b.Distance));
        Assert.Equal(new DateOnly(2027, 3, 10), back.Best[0].Daily);
        Assert.Equal(2, back.Best[0].Character);
        // Of two runs of 50 m the earlier stays ahead.
        Assert.Equal(1, back.Best[6].Character);
        Assert.Contains(back.Best, b => b.Assist);
        // 1 + 11 + 1 + 1 runs. The lifetime figures include runs that fell off the list: the
        // eleven add up to 550 metres, though not all of them are kept.
        Assert.Equal(14, back.Runs);
        Assert.Equal(50 + 550 + 40 + 120, back.Distance);
        Assert.Equal(120, back.BestOf(new DateOnly(2027, 3, 10)));
    }

    [Theory]
    // Days a daily run was played (days after the first), the day asked about, the streak then.
    [InlineData(new[] { 0 }, 0, 1)]
    [InlineData(new[] { 0, 1, 2 }, 2, 3)]
    [InlineData(new[] { 0, 0, 0 }, 0, 1)]           // one day counts once
    [InlineData(new[] { 0, 1, 2 }, 4, 2)]           // a missed day takes one off, not all
    [InlineData(new[] { 0, 1, 2, 4 }, 4, 3)]        // 3, one missed (2), then played (3)
    [InlineData(new[] { 0, 1 }, 10, 0)]             // never below nothing
    public void The_streak_counts_days_played_and_a_missed_day_lowers_it_by_one(int[] played, int asked, int streak)
    {
        using var t = new TestHost();
        var r = Records.Of(t.Host);
        var first = new DateOnly(2027, 3, 1);
        foreach (int d in played)
        {
            var day = first.AddDays(d);
            // Each run is stamped with a time on its own course day, which is what makes it count
            // towards the streak.
            r.AddRun(100, 1, 30, 0, day, false, day.ToDateTime(new TimeOnly(9, 0), DateTimeKind.Utc));
        }
        // For days 0, 1 and 2 asked on day 4, the streak is 3, less one for the missed day 3, so
        // 2; day 4 itself is not yet held as missed. For days 0 and 1 asked on day 10, the missed
        // days outnumber the streak and it stops at 0.
        Assert.Equal(streak, r.Streak(first.AddDays(asked)));
    }

    [Fact]
    public void An_assisted_daily_run_is_marked_and_never_the_days_best()
    {
        using var t = new TestHost();
        var r = Records.Of(t.Host);
        var day = DateOnly.FromDateTime(Noon);
        r.AddRun(80, 1, 30, 0, day, false, Noon);
        r.AddRun(200, 1, 30, 0, day, true, Noon.AddHours(1));
        Assert.Equal(80, r.BestOf(day));
        Assert.True(r.Best[0].Assist);
        // The assist keeps the run from being the day's best, but the day still counts as played.
        Assert.Equal(1, r.Streak(day));
    }

    [Fact]
    public void A_past_days_course_played_again_keeps_its_best_but_not_the_streak()
    {
        using var t = new TestHost();
        var r = Records.Of(t.Host);
        // The course is that of 1 January while the run is made on 10 March. The best is filed
        // under the course's day; the streak needs the run to be made on that same day.
        r.AddRun(80, 1, 30, 0, new DateOnly(2027, 1, 1), false, Noon);
        Assert.Equal(80, r.BestOf(new DateOnly(2027, 1, 1)));
        Assert.Equal(0, r.Streak(DateOnly.FromDateTime(Noon)));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": 2, \"best\": []}")]
    [InlineData("{\"version\": 1, \"best\": [{\"distance\": -5}]}")]
    [InlineData("{\"version\": 1, \"best\": [], \"lifetime\": {\"runs\": \"many\"}}")]
    public void A_damaged_records_file_is_kept_aside_and_the_records_start_anew(string content)
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, Records.FileName);
        File.WriteAllText(path, content);
        var r = Records.Of(t.Host);
        // Load does not throw on text that is no JSON, a list at the root, another version, a
        // negative distance or a word in place of a number. It sets the file aside and leaves the
        // list empty.
        r.Load();
        Assert.Empty(r.Best);
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        r.AddRun(10, 1, 5, 0, null, false, Noon);
        // Saving the new run writes a fresh file under the usual name and must leave the copy set
        // aside as it was.
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        Assert.Contains("\"distance\": 10", File.ReadAllText(path));
    }

    [Fact]
    public void A_records_file_larger_than_the_limit_is_refused_as_damaged()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, Records.FileName);
        // The padding alone is as long as the limit, so the text around it takes the file over.
        File.WriteAllText(path, "{\"version\": 1, \"pad\": \"" + new string('x', Records.MaxFileBytes) + "\"}");
        Records.Of(t.Host).Load();
        Assert.True(File.Exists(path + ".damaged"));
    }

    [Fact]
    public void Hits_and_power_ups_are_counted_by_their_kinds_names_and_a_name_this_build_lacks_is_kept()
    {
        using var t = new TestHost();
        string path = Path.Combine(t.DataDir, Records.FileName);
        // A file of an earlier build, and one naming a kind of obstacle this build does not have.
        File.WriteAllText(path, "{\"version\": 1, \"best\": [], \"lifetime\": {\"runs\": 1, \"distance\": 5, \"coins\": 0, \"secondsPlayed\": 3,"
            + " \"hits\": {\"walker\": 2, \"comet\": 3}, \"powerUps\": {\"magnet\": 1}}, \"daily\": {\"streak\": 0, \"lastDay\": null, \"bests\": {}}}");
        var r = Records.Of(t.Host);
        // Gives the names to count and a function that turns the object hit into one of them; what
        // fits no name goes to OtherHit.
        r.CountKinds(["walker", "hurdle", "other"], ["magnet", "coinBurst"], o => o.Name.StartsWith("Walker") ? "walker" : o.Name.StartsWith("Hurdle") ? "hurdle" : Records.OtherHit);
        SceneObject walker = null!, hurdle = null!, crate = null!;
        t.Host.Build(() =>
        {
            walker = t.Host.CreateObject("WalkerLow");
            // A hit on a part is the whole item's.
            hurdle = t.Host.CreateObject("Bar", t.Host.CreateObject("HurdleAcross"));
            crate = t.Host.CreateObject("Crates");
        });
        r.Load();
        // Hits and power-ups are counted between BeginRun and AddRun, and AddRun then saves them
        // with the run.
        r.BeginRun();
        foreach (var hit in new[] { walker, hurdle, hurdle, crate }) r.CountHit(hit);
        r.CountPowerUp("coinBurst");
        r.AddRun(10, 1, 5, 0, null, false, Noon);

        using var again = new TestHost(dataDir: t.DataDir);
        var back = Records.Of(again.Host);
        back.Load();
        // The file's 2 walkers and the new one make 3, the two hurdle hits start from nothing, and
        // the crate falls under other. The 3 of comet come through loading and saving unchanged,
        // although no kind of that name was given.
        Assert.Equal([3L, 2, 1, 3], new[] { "walker", "hurdle", "other", "comet" }.Select(k => back.Hits[k]));
        // The magnet's 1 comes from the file and the coinBurst's 1 from this run, so old and new
        // names stand side by side.
        Assert.Equal([1L, 1], new[] { "magnet", "coinBurst" }.Select(k => back.PowerUps[k]));
    }

    [Fact]
    public void A_fresh_file_names_every_kind_counted_even_before_one_is_met()
    {
        using var t = new TestHost();
        var r = Records.Of(t.Host);
        r.CountKinds(["walker", "other"], ["magnet"], _ => Records.OtherHit);
        // Nothing was hit or picked up, so the zeros looked for below can only come from the names
        // given to CountKinds.
        r.AddRun(10, 1, 5, 0, null, false, Noon);
        string text = File.ReadAllText(Path.Combine(t.DataDir, Records.FileName));
        Assert.Contains("\"walker\": 0", text);
        Assert.Contains("\"magnet\": 0", text);
    }
}
