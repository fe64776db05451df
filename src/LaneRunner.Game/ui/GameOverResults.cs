using LaneRunner.Game.Core;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// The game-over panel's results: the run's distance and coins, the best distance (kept in the
/// settings, since the save file's layout is fixed) and how far each mission got.
/// </summary>
public sealed class GameOverResults : Component
{
    public const string BESTDISTANCEKEY = "BestDistance";

    public UiText? distanceText, coinsText, bestText, newBestText, dailyText;
    public UiButton? watchButton;
    public UiImage? newBest;
    public UiText[] missionText = [];
    public UiSlider[] missionBar = [];
    public UiImage[] missionIcon = [];
    /// <summary>One picture per mission kind, in the kinds' order.</summary>
    public Sprite[] kindIcons = [];

    /// <summary>Whether the run now shown beat a best distance stored before it.</summary>
    public bool IsNewBest { get; private set; }
    // The run's HUD, whose way back to the menu closes the card, and the game manager, whose runner and missions it shows.
    [Needs] private UIManager hud = null!;
    [Needs] private GameManager gm = null!;

    protected override void OnFrame()
    {
        // Once the way back to the menu has begun (the player gave up), the card offers nothing more.
        if (watchButton == null) return;
        bool open = !hud.LeavingForMenu;
        if (watchButton.Interactable != open) watchButton.Interactable = open;
    }

    private int bestBefore = -1;
    private bool firstRun;

    private static string Localized(string key, string english) => Localization.TextOr(key, english);

    /// <summary>Watch this run again: it is banked as its way back to the menu would, kept, and played from its start.</summary>
    public void WatchReplay()
    {
        var replays = Replay.Replays.Of(Host);
        if (replays == null) return;
        replays.WatchWhenRunEnds();
        // The run goes back to the menu as it would, and its replay starts from there; at the offer
        // of another chance, watching is giving up.
        // Pressed as the offer's own button, so the run's replay gives up there too.
        if (hud.PanelAdsVideo.Alive() && hud.PanelAdsVideo!.ActiveInHierarchy)
        {
            var giveUp = hud.PanelAdsVideo!.FindDescendant("GiveUpButton")?.GetComponent<UiButton>();
            if (giveUp == null || !giveUp.Click()) hud.ClickGameOver();
        }
    }

    protected override void OnEnabled()
    {
        var player = gm.player;
        if (!player.Alive()) return;
        Show((int)player.score, player.coins);
        for (int i = 0; i < missionText.Length; i++) ShowMission(i);
    }

    private void Show(int distance, int coins)
    {
        var settings = Host.Settings;
        int best = settings.GetInt(BESTDISTANCEKEY, 0);
        // A death after another chance still compares with the best from before this run.
        if (bestBefore < 0) { bestBefore = Math.Max(0, best); firstRun = !settings.HasKey(BESTDISTANCEKEY); }
        // A first run is a best too: the first of the records.
        IsNewBest = distance > bestBefore || firstRun;
        var course = Track.Course.Of(Host);
        if (dailyText != null)
            dailyText.Text = course.Daily is DateOnly day ? Localized("resultDaily", "Daily run") + "\n" + day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) : "";
        // A replay's own card offers no replay of itself.
        watchButton?.SceneObject.SetActive(!Replay.Replays.IsPlaying(Host));
        if (distance > best && !Replay.Replays.IsPlaying(Host))
        {
            settings.SetInt(BESTDISTANCEKEY, distance);
            settings.FlushIfChanged();
            best = distance;
        }
        distanceText?.SetInteger(distance, "m");
        coinsText?.SetInteger(coins);
        bestText?.SetInteger(best, "m");
        if (newBest.Alive()) newBest.SceneObject.SetActive(IsNewBest);
    }

    private void ShowMission(int i)
    {
        var m = gm.GetMission(i);
        if (m == null) return;
        // The card reads the run's last distance; a mission's own update may not have seen it yet this frame.
        m.CatchUp();
        long done = m.Done;
        if (missionText[i] != null) missionText[i].Text = m.GetMissionDescription() + "   " + Math.Min(done, m.max) + " / " + m.max;
        if (i < missionBar.Length && missionBar[i] != null)
            missionBar[i].Value = m.max > 0 ? Math.Min(1f, done / (float)m.max) : 1f;
        int kind = (int)m.missionType;
        if (i < missionIcon.Length && missionIcon[i] != null && kind >= 0 && kind < kindIcons.Length) missionIcon[i].Sprite = kindIcons[kind];
    }
}
