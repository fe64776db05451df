using LaneRunner.Platform;

namespace LaneRunner.Game.Core;

/// <summary>The physics layers the game names: coins are on layer 8, "Coins".</summary>
public static class GameLayers
{
    public const int Coins = 8;
    public const string CoinsName = "Coins";

    /// <summary>Names the game's layers in a host, once, when the game is put into it.</summary>
    public static void Name(GameHost host) => host.Layers.Name(Coins, CoinsName);
}
