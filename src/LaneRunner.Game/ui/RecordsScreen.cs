/*
 * Shows the stored records in a panel and starts the replay of the best run. Open reloads the
 * records and fills the texts before the panel appears; nothing refreshes them while it stays
 * open. WatchBest loads the replay, closes the panel and hands the run to Replays marked with
 * Origin.Records. When ReopenRecords is set, OnFirstFrame opens the screen again by the same path.
 */
using System.Globalization;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Replay;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// The records: the ten best runs (distance, coins, date, character, normal or daily, assist),
/// the lifetime figures and the daily streak, with "Watch" on the best run. Filled from
/// records.json each time it opens.
/// </summary>
public sealed class RecordsScreen : Component
{
    public SceneObject? panel;
    /// <summary>
    /// One inner array per table line. Fill writes indexes 0 to 5 (place, distance, coins, date,
    /// character, kind), so each line needs at least six texts.
    /// </summary>
    public UiText[][] rows = [];
    public UiText? lifetimeText, hitsText, streakText, emptyText;
    public UiButton? watchButton;
    /// <summary>The character names, by index.</summary>
    public string[] characterNames = [];
    /// <summary>The kinds of obstacle and of power-up counted, in the order shown; set from the kinds' records.</summary>
    public CountedKind[] hitKinds = [], powerUpKinds = [];

    public bool IsOpen => panel.Alive() && panel!.ActiveSelf;

    protected override void OnFirstFrame()
    {
        // Back from watching the best run: where the player was.
        var replays = Replays.Of(Host);
        if (replays is { ReopenRecords: true })
        {
            // Cleared so that the request counts once; left set, the next first frame of this
            // screen would open the records unasked.
            replays.ReopenRecords = false;
            Open();
        }
    }

    public void Open()
    {
        Fill();
        panel?.SetActive(true);
    }

    public void Close() => panel?.SetActive(false);

    public void WatchBest()
    {
        var replays = Replays.Of(Host);
        var best = replays?.TryLoad(replays.BestPath, keepDamagedAside: true, out _);
        // No replay store and a replay that does not load end alike: a notice is shown and the
        // panel stays open.
        if (best == null)
        {
            Notices.Show(Notices.ReplayUnavailable);
            return;
        }
        Close();
        replays!.Play(best, Replays.Origin.Records);
    }

    private static string T(string key, string english) => Localization.TextOr(key, english);

    private void Fill()
    {
        var r = Records.Of(Host);
        r.Load();
        var inv = CultureInfo.InvariantCulture;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            bool has = i < r.Best.Count;
            // Lines beyond the stored runs are hidden and keep their old texts: with 2 runs, only
            // rows 0 and 1 show.
            foreach (var t in row) t.SceneObject.SetActive(has);
            if (!has) continue;
            var b = r.Best[i];
            row[0].Text = (i + 1).ToString(inv) + ".";
            row[1].Text = b.Distance.ToString(inv) + " m";
            row[2].Text = b.Coins.ToString(inv);
            row[3].Text = b.WhenUtc.ToString("yyyy-MM-dd", inv);
            // An index outside characterNames shows "?" instead of throwing.
            row[4].Text = b.Character >= 0 && b.Character < characterNames.Length ? characterNames[b.Character] : "?";
            string kind = b.Daily is DateOnly d ? T("recordsDaily", "daily") + " " + d.ToString("MM-dd", inv) : T("recordsNormal", "normal");
            row[5].Text = b.Assist ? kind + " · " + T("recordsAssist", "assist") : kind;
        }
        emptyText?.SceneObject.SetActive(r.Best.Count == 0);
        // A run in the list is not enough: its replay file must exist too. The file may still fail
        // to load, which WatchBest handles.
        if (watchButton != null) watchButton.Interactable = r.Best.Count > 0 && File.Exists(Replays.Of(Host)?.BestPath ?? "");

        var time = TimeSpan.FromSeconds(r.SecondsPlayed);
        // TotalHours is truncated because Hours wraps at 24: 90000 s reads "25 h 00 min". Under an
        // hour the seconds show, so 125 s reads "2 min 05 s".
        string played = time.TotalHours >= 1 ? $"{(int)time.TotalHours} h {time.Minutes:00} min" : $"{time.Minutes} min {time.Seconds:00} s";
        if (lifetimeText != null)
            lifetimeText.Text = $"{T("recordsRuns", "Runs")} {r.Runs.ToString(inv)}   ·   {T("recordsDistance", "Distance")} {((long)r.Distance).ToString(inv)} m   ·   "
                + $"{T("recordsCoins", "Coins")} {r.Coins.ToString(inv)}   ·   {T("recordsTime", "Time played")} {played}";
        if (hitsText != null)
        {
            var hits = string.Join("  ", hitKinds.Select(k => T(k.LabelKey, k.English) + " " + r.Hits[k.Name].ToString(inv)));
            var pus = string.Join("  ", powerUpKinds.Select(k => T(k.LabelKey, k.English) + " " + r.PowerUps[k.Name].ToString(inv)));
            hitsText.Text = T("recordsHits", "Hits") + ": " + hits + "\n" + T("recordsPowerUps", "Power-ups") + ": " + pus;
        }
        // The day is counted in UTC, so the streak and today's best turn over at UTC midnight, not
        // the player's.
        var today = DateOnly.FromDateTime(Host.LocalNow.ToUniversalTime());
        // Translations of this key are format strings: {0} is the streak, {1} the distance, and a
        // higher index would throw.
        if (streakText != null)
            streakText.Text = string.Format(inv, T("recordsStreak", "Daily streak: {0}   ·   today's best: {1} m"), r.Streak(today), r.BestOf(today));
    }
}
