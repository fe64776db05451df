using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Services;
using LaneRunner.Game.Track;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;
using HudScene = LaneRunner.Game.Scenes.Hud;

namespace LaneRunner.Tests.Harness;

/// <summary>
/// A scene of its own with the HUD, a runner, a spawner and a track segment with the four
/// pickups, on top of the persistent singletons (made here when the start scene does not).
/// </summary>
public sealed class HudWorld : IDisposable
{
    public const int SceneIndex = 9;

    public HudWorld(int activeSound = 1, AdNetworkOptions? ads = null, bool withLocalization = true)
    {
        T = new GameTestHost(seed: 7, ads: ads);
        var h = T.Host;
        h.Scenes.Register(SceneIndex, "HudTest", Build);
        T.WaitForScene(0);
        if (!withLocalization && LaneRunner.Game.Shell.Localization.Instance.Alive())
        {
            h.DestroyNow(LaneRunner.Game.Shell.Localization.Instance.SceneObject);
            LaneRunner.Game.Shell.Localization.Instance = null;
        }
        h.Build(() =>
        {
            if (!GameManager.gm.Alive()) { var o = h.CreateObject("GameManager"); o.KeepAcrossLoads(); GameManager.gm ??= o.AddComponent<GameManager>(); }
            if (!AudioManager.am.Alive()) { var o = h.CreateObject("AudioManager"); o.KeepAcrossLoads(); AudioManager.am ??= o.AddComponent<AudioManager>(); }
            if (!GoogleMobileAdsScript.Instance.Alive()) AdsSetup.Build(h);
        });
        AudioManager.am!.activeSound = activeSound;
        h.Scenes.LoadNow(SceneIndex);
        T.WaitForScene(SceneIndex);
        Gm = GameManager.gm!;
        Gm.player = Player;
        Player.Run.SetLives(3);
        Ads = GoogleMobileAdsScript.Instance!;
    }

    private void Build(GameHost h)
    {
        var world = h.CreateObject("World");
        var spawnerObject = h.CreateObject("Spawner", world);
        Spawner = spawnerObject.AddComponent<PlayerSpawner>();
        Spawner.players = [h.CreateTemplate("RunnerModel")];

        var runner = h.CreateObject("Runner", world);
        runner.Tag = "Player";
        runner.AddComponent<RigidBody>();
        var box = runner.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 1, 0);
        Player = runner.AddComponent<Player>();

        Segment = h.CreateObject("Segment", world);
        Segment.LocalPosition = new Vector3(0, 0, 50);
        // Apart along the segment, as the track places them, so that a touch takes one.
        for (int i = 0; i < Pickups.PerSegment; i++) Pickups.Create(h, Segment, i).LocalPosition = new Vector3(0, 0, i * 10);

        Ui = HudScene.Build(h);
    }

    public GameTestHost T { get; }
    public GameHost Host => T.Host;
    public GameManager Gm { get; }
    public Player Player { get; private set; } = null!;
    public PlayerSpawner Spawner { get; private set; } = null!;
    public SceneObject Segment { get; private set; } = null!;
    public UIManager Ui { get; private set; } = null!;
    public GoogleMobileAdsScript Ads { get; }

    /// <summary>The segment's pickup of this index: 0 extra life, 1 magnet, 2 multiplier, 3 invincibility.</summary>
    public PowerUps Pickup(int index) => Segment.FindChild("Pickup" + index)!.GetComponent<PowerUps>()!;

    /// <summary>Another pickup of the same kind, as a second segment would have.</summary>
    public PowerUps SecondPickup(int index)
    {
        var seg = Host.CreateObject("Segment2", Segment.Parent);
        seg.LocalPosition = new Vector3(0, 0, 200);
        SceneObject p = null!;
        Host.Build(() => p = Pickups.Create(Host, seg, index));
        T.Step();
        return p.GetComponent<PowerUps>()!;
    }

    /// <summary>The runner runs into the pickup and then steps back out of reach.</summary>
    public void Touch(PowerUps pickup)
    {
        var runner = Player.SceneObject;
        runner.Position = pickup.SceneObject.Position;
        // Two frames hold at least one physics step, whatever the step accumulator holds.
        T.Step(2);
        runner.Position = new Vector3(0, 0, -100);
        T.Step();
    }

    public int PowerUpIcons
    {
        get
        {
            int n = 0;
            foreach (var c in Ui.panelPowerUps!.Children) if (!c.IsDestroyed && c.ActiveSelf) n++;
            return n;
        }
    }

    public PowerUpUI Icon(int i) => Ui.panelPowerUps!.Children[i].GetComponent<PowerUpUI>()!;

    /// <summary>A coin on the coin layer at a world position, as a coin group holds them.</summary>
    public SceneObject Coin(Vector3 at)
    {
        SceneObject o = null!;
        Host.Build(() =>
        {
            var group = Host.CreateObject("CoinGroup", Segment.Parent);
            o = Host.CreateObject("Coin", group);
            o.Layer = LaneRunner.Game.Core.GameLayers.Coins;
            o.Position = at;
            o.AddComponent<BoxCollider>();
            o.AddComponent<Coin>().transformParent = group;
        });
        return o;
    }

    public void Dispose() => T.Dispose();
}
