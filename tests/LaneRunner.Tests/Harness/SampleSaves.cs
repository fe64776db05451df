using LaneRunner.Game.Progress;

namespace LaneRunner.Tests.Harness;

/// <summary>A save as a player's might stand mid-game: two missions under way, the second character's price still to pay.</summary>
public static class SampleSaves
{
    public static PlayerData MidGame(int coins) => new()
    {
        coins = coins,
        max = [2000, 100],
        progress = [120, 40],
        currentProgress = [0, 0],
        reward = [200, 50],
        missionType = ["SingleRun", "FishesSingleRun"],
        characterCost = [0, 150, 400],
    };
}
