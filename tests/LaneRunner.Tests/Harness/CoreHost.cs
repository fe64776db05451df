using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Harness;

/// <summary>
/// A headless host with the game's statics cleared and three bare scenes, each holding only its
/// scene changer and a marker object, so the core pieces can be looked at without the screens.
/// </summary>
public sealed class CoreHost : TestHost
{
    public CoreHost(int seed = 1234, string? dataDir = null, float frameTime = 1f / 60f)
        : base(seed, frameTime, dataDir)
    {
        for (int i = 0; i < 3; i++)
        {
            int index = i;
            Host.Scenes.Register(index, "Scene" + index, h =>
            {
                Changers[index] = Transition.Build(h);
                h.CreateObject("Marker" + index);
            });
        }
    }

    public LevelChanger?[] Changers { get; } = new LevelChanger?[3];

    public string SavePath => Path.Combine(DataDir, "save.sav");

    /// <summary>A game manager as the start scene makes it, with these prices.</summary>
    public GameManager AddGameManager(params int[] prices)
    {
        GameManager gm = null!;
        Host.Build(() =>
        {
            gm = Host.CreateObject("GameManager").AddComponent<GameManager>();
            gm.startingPrices = prices;
        });
        return gm;
    }

    /// <summary>A stand-in runner: only its distance and coins matter, so its own callbacks stay off.</summary>
    public Player AddRunner(float score = 0, int coins = 0)
    {
        StandIns.ForRunner(Host);
        var p = Host.CreateObject("Runner").AddComponent<Player>();
        p.Enabled = false;
        p.Run.SetDistance(score);
        p.Run.SetCoins(coins);
        return p;
    }

    public static PlayerData Data(int coins = 0, string kind0 = "SingleRun", string kind1 = "TotalMeter", params int[] prices) => new()
    {
        coins = coins,
        max = [2000, 20000],
        progress = [150, 7000],
        currentProgress = [0, 1234],
        reward = [200, 2000],
        missionType = [kind0, kind1],
        characterCost = prices,
    };

}
