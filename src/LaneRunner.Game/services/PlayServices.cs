using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;

namespace LaneRunner.Game.Services;

/// <summary>Signs the player in to the game services and reports achievements and scores.</summary>
public class PlayServices : Component
{
    // The static operations have no host of their own; the signed-in component lends its services.
    internal static LocalGameServices? services;

    protected override void OnFirstFrame() { }

    public static void UnlockAnchievment(string id) { }

    public static void IncrementAchievment(string id, int steps) { }

    public static void ShowAchievments() { }

    public static void PostScore(long score, string leaderBoard) { }

    public static void ShowLeaderboard(string leaderboard) { }

    public static long GetPlayerScore(string leaderboard) { return 0; }
}
