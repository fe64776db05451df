using LaneRunner.Platform.UI;

namespace LaneRunner.Platform.Services;

/// <summary>A game-services platform: sign-in, achievements and best scores. Outcomes arrive later, through the handler, on the main thread.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }
    bool IsShowingAchievements { get; }
    /// <summary>What the achievements view says; the game may put them into the player's language.</summary>
    string TitleText { get; set; }
    string CloseText { get; set; }
    string EmptyText { get; set; }
    /// <summary>The mark on an achievement that is done.</summary>
    string UnlockedText { get; set; }
    /// <summary>
    /// Names an achievement so that the view lists it before it is reported, with an optional picture,
    /// how it is earned and the count it takes (the view shows how far the player is, "42/100");
    /// naming it again renames it (and keeps its picture unless given another).
    /// </summary>
    void Define(string id, string title, Sprite? icon = null, string howEarned = "", int target = 0);
    void Authenticate(Action<bool> done);
    /// <summary>Progress in percent (0 to 100); the best value reported is kept.</summary>
    void ReportProgress(string id, double percent, Action<bool>? done);
    void ReportScore(long score, string board, Action<bool>? done);
    double GetProgress(string id);
    long GetBestScore(string board);
    void ShowAchievements();
    void CloseAchievements();
}
