using System.Globalization;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Replay;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// The bar over a replay: what is playing and how far, pause or play, 1× or 2×, skip to the end
/// and back to where the player came from. Its buttons are the only ones live input reaches
/// while a replay plays (their names begin with "Replay"); keys: P or the pad's Start pause,
/// Tab or Y change the speed, End or X skip, Esc or B go back.
/// </summary>
public sealed class ReplayControls : Component
{
    public SceneObject? bar;
    public UiText? title, progress, pauseCaption, speedCaption;
    public SceneObject? endNotice;
    /// <summary>Under the distance: the day of a daily run, so the player knows which course this is.</summary>
    public UiText? dailyBadge;
    /// <summary>The game over's panel: its card names the day itself, so the badge steps aside while it shows.</summary>
    public SceneObject? gameOverPanel;
    private int shownSecond = -1, shownTotal = -1;
    private bool shownPaused, shownEnded;
    private int shownSpeed;

    private static string T(string key, string english) => Localization.TextOr(key, english);

    protected override void OnFirstFrame()
    {
        var course = Track.Course.Of(Host);
        if (dailyBadge != null)
            dailyBadge.Text = course.Daily is DateOnly today ? T("resultDaily", "Daily run") + " · " + today.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
        var r = Replays.Of(Host);
        bool playing = r is { Playing: true };
        bar?.SetActive(playing);
        if (!playing || title == null) return;
        var d = r!.Current!;
        var inv = CultureInfo.InvariantCulture;
        string day = DateTimeOffset.FromUnixTimeSeconds(d.RecordedAtUnix).UtcDateTime.ToString("yyyy-MM-dd", inv);
        title.Text = (d.DailyDate is DateOnly daily ? T("resultDaily", "Daily run") + " " + daily.ToString("yyyy-MM-dd", inv) : T("replayTitle", "Replay"))
            + " · " + d.Distance.ToString(inv) + " m · " + day;
    }

    protected override void OnFrame()
    {
        if (dailyBadge != null && gameOverPanel != null)
        {
            bool show = !gameOverPanel.ActiveInHierarchy;
            if (dailyBadge.SceneObject.ActiveSelf != show) dailyBadge.SceneObject.SetActive(show);
        }
        var r = Replays.Of(Host);
        if (r is not { Playing: true } || bar == null) return;
        // Texts change a few times a second at most, so a steady frame makes none.
        int second = (int)r.ElapsedSeconds, total = (int)r.TotalSeconds;
        if (progress != null && (second != shownSecond || total != shownTotal))
        {
            shownSecond = second;
            shownTotal = total;
            progress.Text = $"{second / 60}:{second % 60:00} / {total / 60}:{total % 60:00}";
        }
        if (pauseCaption != null && (r.Paused != shownPaused || shownSpeed == 0))
        {
            shownPaused = r.Paused;
            pauseCaption.Text = r.Paused ? T("replayPlay", "Play") : T("replayPause", "Pause");
        }
        if (speedCaption != null && r.Speed != shownSpeed)
        {
            shownSpeed = r.Speed;
            speedCaption.Text = r.Speed == 2 ? "2\u00d7" : "1\u00d7";
        }
        if (r.Ended != shownEnded)
        {
            shownEnded = r.Ended;
            endNotice?.SetActive(r.Ended);
        }
    }

    public void TogglePause() => Replays.Of(Host)?.TogglePause();
    public void ToggleSpeed() => Replays.Of(Host)?.ToggleSpeed();
    public void SkipToEnd() => Replays.Of(Host)?.SkipToEnd();
    public void Back() => Replays.Of(Host)?.Leave();
}
