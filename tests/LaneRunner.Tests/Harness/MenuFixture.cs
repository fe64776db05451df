using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;
using MenuComponent = LaneRunner.Game.UI.Menu;

namespace LaneRunner.Tests.Harness;

/// <summary>The game opened at the menu on a wall clock of the test's own.</summary>
public sealed class MenuFixture : IDisposable
{
    public readonly MutableClock Clock = MutableClock.Local();
    public readonly GameTestHost T;

    public MenuFixture(int seed = 1234, Action<GameTestHost>? beforeStart = null, string? dataDir = null)
    {
        T = new GameTestHost(seed, dataDir: dataDir, now: () => Clock.Now, startScene: 1);
        beforeStart?.Invoke(T);
        T.WaitForScene(1);
        Menu = T.Host.FindComponent<MenuComponent>()!;
        Gm = GameManager.gm.Alive() ? GameManager.gm : StandInGameManager();
    }

    public MenuComponent Menu { get; }
    public GameManager Gm { get; }

    public SceneObject Object(string name) => T.Host.FindObject(name) ?? throw new Xunit.Sdk.XunitException("no active object " + name);

    /// <summary>The save file's bytes, or null while there is none.</summary>
    public byte[]? SaveBytes() => Gm.filePath.Length > 0 && File.Exists(Gm.filePath) ? File.ReadAllBytes(Gm.filePath) : null;

    public PlayerData ReadSave()
    {
        var loaded = SaveFile.Load(Gm.filePath, _ => { });
        return loaded.Data ?? throw new Xunit.Sdk.XunitException("no save file at '" + Gm.filePath + "'");
    }

    // Until the persistent scene brings its own game manager, the menu's rules are tried on a bare one.
    private GameManager StandInGameManager()
    {
        var o = T.Host.CreateObject("GameManager");
        var gm = o.AddComponent<GameManager>();
        o.KeepAcrossLoads();
        gm.Wallet.SetPrices((int[])Characters.Prices.Clone());
        GameManager.gm = gm;
        return gm;
    }

    public void Dispose() => T.Dispose();
}
