using LaneRunner.Game.State;

namespace LaneRunner.Tests.Harness;

/// <summary>Brings a run's values to what a test needs, through the run state's own writers.</summary>
public static class RunValues
{
    public static void SetCoins(this RunState run, int coins) => run.AddCoins(coins - run.Coins);

    public static void SetDistance(this RunState run, float metres) => run.AddDistance(metres - run.Distance);
}
