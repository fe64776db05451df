/*
 * Starts the start scene on test hosts and checks the long-lived objects it makes: the game
 * manager, audio manager, localization and cross-fade. The first class builds that scene through a
 * small helper, then loads scenes back and forth to see that one set survives with its state. The
 * second runs complete game hosts, two at once or one through its first launch. The singletons are
 * static fields that follow the host that last ran a frame, so a test must capture an instance
 * before another host steps.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Audio;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Scenes;

public class PersistentTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. Registering scene 0 only stores the build
    /// callback; the objects come into being when a test loads the scene.
    /// </summary>
    private static CoreHost WithStartScene()
    {
        var t = new CoreHost();
        t.Host.Scenes.Register(0, "Start", h =>
        {
            Persistent.Build(h);
            Transition.Build(h);
        });
        // Every lookup answers null, so the language checked later does not depend on the
        // environment of the machine running the tests.
        Localization.ReadEnvironment = _ => null;
        return t;
    }

    [Fact]
    public void The_start_scene_makes_the_singletons_wired_and_kept_across_loads()
    {
        using var t = WithStartScene();
        t.Host.Scenes.LoadNow(0);
        t.Step();

        var gm = GameManager.gm!;
        Assert.Equal(Characters.Prices, gm.characterCost);
        // A purchase changes the game's prices, never the fresh game's.
        int price = Characters.Prices[1];
        // Loading the current coins plus the price makes the purchase affordable whatever the
        // starting balance. Buying sets the cost to 0, which would also show in Characters.Prices
        // if the manager held that same array.
        gm.Wallet.Load(gm.coins + price);
        Assert.True(gm.Wallet.Buy(1));
        Assert.Equal(0, gm.characterCost[1]);
        Assert.Equal(price, Characters.Prices[1]);

        var am = AudioManager.am!;
        var channels = new List<AudioChannel>();
        am.SceneObject.GetComponentsInChildren(channels);
        Assert.Equal(3, channels.Count);
        Assert.True(am.musicSource!.Loop);
        Assert.Equal((0.6f, 0.9f), (am.musicSource.Volume, am.effectsVolume));
        // The coins keep their place under the other effects: 0.7 against 0.9 of the effects bus.
        Assert.Equal(0.7f / 0.9f, am.soundSourceCoin!.Volume / am.soundSource!.Volume, 4);
        Assert.Same(GameSounds.Bank.MenuMusic, am.musicSource.Clip);
        Assert.True(am.musicSource.IsPlaying);
        Assert.Same(GameSounds.Bank.Jump, am.jump);

        Assert.Equal(["English", "Español"], Localization.Instance!.languages.Select(l => l.Name));
        Assert.Equal("Play", Localization.Instance.GetString("start"));
        // An alpha of 0 means the fade image hides nothing once the scene is up.
        Assert.Equal(0, CrossFade.instance!.image!.Alpha);

        t.Host.Scenes.LoadNow(1);
        t.Step(2);
        Assert.False(gm.IsDestroyed || am.IsDestroyed || Localization.Instance.IsDestroyed || CrossFade.instance.IsDestroyed);
        Assert.Same(gm.GetMission(0), gm.SceneObject.FindChild("Mission0")!.GetComponent<LaneRunner.Game.Progress.MissionBase>());

        // 42 marks this manager's state. Loading scene 0 runs Persistent.Build a second time, so
        // the same instance with 42 coins shows that the first one won and the newcomer did not
        // replace it.
        gm.Wallet.Load(42);
        t.Host.Scenes.LoadNow(0);
        t.Step(2);
        Assert.Same(gm, GameManager.gm);
        Assert.Same(am, AudioManager.am);
        Assert.Equal(42, GameManager.gm!.coins);
        // The static field alone could hide a leftover duplicate, so the host itself is searched
        // for managers.
        var managers = new List<GameManager>();
        t.Host.FindComponents(managers);
        Assert.Single(managers);
    }
}

public class LaunchTests
{
    [Fact]
    public void Hosts_side_by_side_each_keep_their_own_singletons()
    {
        using var a = new LaneRunner.Tests.Harness.GameTestHost();
        a.WaitForScene(0);
        // Captured before the second host exists, because that host's frames point the static
        // field at its own manager.
        var gmA = GameManager.gm;
        using var b = new LaneRunner.Tests.Harness.GameTestHost();
        b.WaitForScene(0);
        var gmB = GameManager.gm;

        Assert.NotNull(gmA);
        Assert.NotNull(gmB);
        Assert.NotSame(gmA, gmB);
        Assert.Same(b.Host, gmB!.Host);
        // Whichever host ran the last frame is the one the static fields read.
        a.Step();
        Assert.Same(gmA, GameManager.gm);
        Assert.Same(a.Host, Localization.Instance!.Host);
        Assert.Same(a.Host, AudioManager.am!.Host);
        b.Step();
        Assert.Same(gmB, GameManager.gm);
        Assert.Same(b.Host, LaneRunner.Game.Rewards.GoogleMobileAdsScript.Instance!.Host);
        // B's first copy was kept although A already had one: neither host destroyed its manager.
        Assert.False(gmA.IsDestroyed || gmB.IsDestroyed);
    }

    [Fact]
    public void A_first_launch_writes_no_save_until_the_menu_has_shown_the_missions()
    {
        using var t = new LaneRunner.Tests.Harness.GameTestHost(seed: 21);
        t.WaitForScene(0);
        var gm = GameManager.gm!;
        Assert.False(File.Exists(gm.filePath));
        Assert.True(AudioManager.am!.musicSource!.IsPlaying);

        t.Click("PlayButton");
        // The click only begins the load; the save is looked for after scene 1 has arrived.
        Assert.True(LevelChanger.instance!.IsLoading);
        t.WaitForScene(1);
        Assert.True(File.Exists(gm.filePath));
        using var fs = File.OpenRead(gm.filePath);
        var saved = LaneRunner.Game.Progress.SaveFile.Deserialize(fs);
        // The saved targets match the missions now in play, so the file was written after those
        // missions were chosen.
        Assert.Equal([gm.GetMission(0).max, gm.GetMission(1).max], saved.max);
        Assert.Equal(Characters.Prices, saved.characterCost);
    }
}
