using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;

namespace LaneRunner.Game.Services;

/// <summary>Signs the player in to the game services and reports achievements and scores.</summary>
public class PlayServices : Component
{
    // Achievements the game can report; the view lists them from the start, at 0 %.
    public const string FirstRunId = "first_run";
    public const string ThousandMetresId = "run_1000m";
    public const string CollectorId = "collector";

    // The static operations have no host of their own; the signed-in component lends its services.
    internal static LocalGameServices? services;

    private static readonly Action<bool> ignoreOutcome = static _ => { };

    protected override void OnFirstFrame()
    {
        var s = Host.GameServices;
        services = s;
        s.Define(FirstRunId, "First run");
        s.Define(ThousandMetresId, "1000 m");
        s.Define(CollectorId, "Collector");
        s.Authenticate(ignoreOutcome);
    }

    public static void UnlockAnchievment(string id) => services?.ReportProgress(id, 100.0, ignoreOutcome);

    public static void IncrementAchievment(string id, int steps) { }

    public static void ShowAchievments() => services?.ShowAchievements();

    public static void PostScore(long score, string leaderBoard) => services?.ReportScore(score, leaderBoard, ignoreOutcome);

    public static void ShowLeaderboard(string leaderboard) { }

    public static long GetPlayerScore(string leaderboard) => 0;
}
