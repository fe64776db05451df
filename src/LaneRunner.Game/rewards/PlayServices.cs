using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.UI;
using LaneRunner.Game.State;
using LaneRunner.Game.Core;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Rewards;

/// <summary>Signs the player in to the game services and reports achievements and scores.</summary>
public class PlayServices : Component
{
    // Achievements the game reports; the view lists them from the start, at 0 %.
    public const string FirstRunId = "first_run";
    public const string ThousandMetresId = "run_1000m";
    public const string CollectorId = "collector";

    /// <summary>Metres in one run for "1000 m", coins in one run for "Collector".</summary>
    public const float ThousandMetres = 1000f;
    public const int CollectorCoins = 100;

    /// <summary>
    /// Each achievement's language key, English name, how it is earned (the key with "How" added) and the
    /// count it takes, which the view shows the player's progress against; its picture is the scene's to give (<see cref="icons"/>).
    /// </summary>
    public static readonly (string Id, string Key, string English, string HowEnglish, int Target)[] Achievements =
    [
        (FirstRunId, "achievementFirstRun", "First run", "Finish a run", 1),
        (ThousandMetresId, "achievement1000m", "1000 m", "Run 1000 m in one run", (int)ThousandMetres),
        (CollectorId, "achievementCollector", "Collector", "Collect 100 coins in one run", CollectorCoins),
    ];

    /// <summary>The picture the achievements view shows for each of <see cref="Achievements"/>, in its order.</summary>
    public Sprite?[] icons = [];

    // The static operations have no host of their own; the signed-in component lends its services.
    internal static IGameServices? services
    {
        get => GameStatics.Get<Lent>()?.services;
        set => GameStatics.GetOrAdd<Lent>()?.services = value;
    }

    private sealed class Lent
    {
        public IGameServices? services;
    }

    private static readonly Action<bool> ignoreOutcome = static _ => { };

    private Localization? localization;
    // The run being watched, and what it has reported so far.
    private Player? runner;
    private bool metresReached, coinsReached, finishedReported, overReported;

    protected override void OnFirstFrame()
    {
        var s = Host.Services.Get<IGameServices>();
        if (s == null) return;
        services = s;
        NameAchievements();
        localization = Localization.Instance;
        if (localization.Alive()) localization.onLocalize += NameAchievements;
        s.Authenticate(ignoreOutcome);
    }

    protected override void OnDestroyed()
    {
        if (localization != null) localization.onLocalize -= NameAchievements;
    }

    /// <summary>The achievements' names in the player's language.</summary>
    private void NameAchievements()
    {
        var loc = Localization.Instance;
        for (int i = 0; i < Achievements.Length; i++)
        {
            var (id, key, english, how, target) = Achievements[i];
            string name = loc.Alive() ? loc.GetString(key) : english;
            string howText = loc.Alive() ? loc.GetString(key + "How") : how;
            Host.Services.Get<IGameServices>()?.Define(id, name, i < icons.Length ? icons[i] : null, howText == key + "How" ? how : howText, target);
        }
    }

    protected override void OnFrame()
    {
        var gm = GameManager.gm;
        var p = gm.Alive() ? gm.player : null;
        // A replay's run earns nothing: it is taken as already reported.
        if (Replay.Replays.IsPlaying(Host)) { runner = p; overReported = true; return; }
        if (p != runner)
        {
            runner = p;
            metresReached = coinsReached = finishedReported = overReported = false;
        }
        if (runner == null || overReported) return;
        if (!runner.Alive())
        {
            // The game scene has gone: the run's best is known.
            overReported = true;
            ReportRunProgress(runner);
            return;
        }
        if (!metresReached && runner.score >= ThousandMetres)
        {
            metresReached = true;
            UnlockAnchievment(ThousandMetresId);
        }
        if (!coinsReached && runner.coins >= CollectorCoins)
        {
            coinsReached = true;
            UnlockAnchievment(CollectorId);
        }
        if (!finishedReported && gm!.m_Finished)
        {
            finishedReported = true;
            UnlockAnchievment(FirstRunId);
            ReportRunProgress(runner);
        }
    }

    /// <summary>How near the run came to the one-run achievements; the services keep the best.</summary>
    private static void ReportRunProgress(Player p)
    {
        if (services == null) return;
        services.ReportProgress(ThousandMetresId, Math.Min(100.0, p.score * 100.0 / ThousandMetres), null);
        services.ReportProgress(CollectorId, Math.Min(100.0, p.coins * 100.0 / CollectorCoins), null);
    }

    public static void UnlockAnchievment(string id) => services?.ReportProgress(id, 100.0, ignoreOutcome);

    public static void IncrementAchievment(string id, int steps) { }

    public static void ShowAchievments() => services?.ShowAchievements();

    public static void PostScore(long score, string leaderBoard) => services?.ReportScore(score, leaderBoard, ignoreOutcome);

    public static void ShowLeaderboard(string leaderboard) { }

    public static long GetPlayerScore(string leaderboard) => 0;
}
