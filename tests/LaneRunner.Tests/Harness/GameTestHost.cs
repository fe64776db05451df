using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Platform.Services;

namespace LaneRunner.Tests.Harness;

/// <summary>
/// A headless host with the game installed: its scenes registered and scene 0 (then
/// <paramref name="startScene"/>) loading on the first frame. The game's static singletons
/// resolve against this host, so game tests run side by side.
/// </summary>
public sealed class GameTestHost : TestHost
{
    public GameTestHost(int seed = 1234, string? dataDir = null, Func<DateTime>? now = null, int startScene = 0,
        AdNetworkOptions? ads = null, bool autoplay = false, LaneRunner.Platform.Storage.DataFiles? files = null,
        LaneRunner.Platform.IPlatformBackend? backend = null, TraceWriter? trace = null)
        : base(seed, dataDir: dataDir, now: now, ads: ads, files: files, backend: backend, trace: trace)
    {
        // Tests read English whatever the machine's locale; language tests set their own.
        LaneRunner.Game.Shell.Localization.ReadEnvironment = _ => null;
        LaneRunner.Game.Shell.Localization.ReadUiCulture = () => "en-US";
        GameSetup.Install(Host, new GameSetupOptions { StartScene = startScene, Script = Input, Autoplay = autoplay });
    }

    /// <summary>Steps until the scene with this index is active and has had its first frame.</summary>
    public void WaitForScene(int index, int maxFrames = 2000)
    {
        StepUntil(() => Host.Scenes.ActiveSceneIndex == index, maxFrames, $"scene {index}");
        Step();
    }
}
