using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Harness;

/// <summary>
/// A hand-made run: a game manager, a HUD with a game-over panel, and a spawner with the real
/// character templates and plain effect objects. Nothing else of the game scene.
/// </summary>
public sealed class RunFixture : IDisposable
{
    public RunFixture(int characterIndex = 0, Action<Player>? tune = null, bool withAudio = false, int soundSetting = 1)
    {
        T = new TestHost();
        Host.Build(() =>
        {
            Gm = Host.CreateObject("GameManager").AddComponent<GameManager>();
            if (withAudio)
            {
                Audio = Host.CreateObject("AudioManager").AddComponent<AudioManager>();
            }
        });
        GameManager.gm ??= Gm;
        Gm.characterIndex = characterIndex;
        if (withAudio)
        {
            // The audio manager reads the stored setting before its first frame, so store it.
            Host.Settings.SetInt(AudioManager.SoundKey, soundSetting);
            AudioManager.am ??= Audio;
            AudioManager.am!.activeSound = soundSetting;
        }
        Host.Build(() =>
        {
            var hud = Host.CreateObject("HUD");
            Hud = hud.AddComponent<UIManager>();
            Hud.gameOverPanel = Host.CreateObject("GameOverPanel", hud);
            Hud.gameOverPanel.SetActive(false);

            var s = Host.CreateObject("PlayerSpawner");
            Spawner = s.AddComponent<PlayerSpawner>();
            var templates = Characters.Templates(Host);
            if (tune != null) foreach (var t in templates) tune(t.GetComponent<Player>()!);
            Spawner.players = templates;
            Spawner.CrashParticle = Effect(s, "Crash");
            Spawner.KoParticle = Effect(s, "Ko");
            Spawner.ExtraLifeParticles = Effect(s, "ExtraLife");
            Spawner.InvincibilityParticles = Effect(s, "Invincibility");
            Spawner.MagnetParticles = Effect(s, "Magnet");
            Spawner.MultiplierParticles = Effect(s, "Multiplier");
            Spawner.StartShimmer = Effect(s, "Shimmer");
            Spawner.audioSource = s.AddComponent<AudioChannel>();
            Spawner.magneticPower = new SoundClip("magnet", new float[4410]);
            Spawner.InvensiblePower = new SoundClip("invincible", new float[4410]);
        });
        Runner = Spawner.Runner!;
        P = Runner.GetComponent<Player>()!;
        T.Step();
    }

    public TestHost T { get; }
    public GameHost Host => T.Host;
    public GameManager Gm { get; private set; } = null!;
    public AudioManager? Audio { get; private set; }
    public UIManager Hud { get; private set; } = null!;
    public PlayerSpawner Spawner { get; private set; } = null!;
    public SceneObject Runner { get; }
    public Player P { get; }
    public SceneObject Model => P.model!;
    public BoxCollider Collider => Runner.GetComponent<BoxCollider>()!;
    public double Now => Host.Clock.Time;

    private SceneObject Effect(SceneObject parent, string name)
    {
        var o = Host.CreateObject(name, parent);
        o.SetActive(false);
        return o;
    }

    /// <summary>Steps past the countdown: the run has started (canMove) at the end.</summary>
    public void StartRunning()
    {
        T.StepUntil(() => P.canMove, 400, "the run to start");
    }

    public void Step(int n = 1) => T.Step(n);

    /// <summary>Steps until <paramref name="seconds"/> of game time have passed since <paramref name="from"/>.</summary>
    public void StepTo(double from, double seconds)
    {
        while (Host.Clock.Time < from + seconds - 1e-6) T.Step();
    }

    public void Press(Key k)
    {
        T.PressKey(k);
        T.Step();
    }

    /// <summary>Puts an obstacle on the runner and steps one frame; returns the game time of the contact's frame.</summary>
    public double Hit()
    {
        var o = Host.CreateObject("Wall");
        o.Tag = "Obstacle";
        o.Position = Runner.Position + new Vector3(0, 0.8f, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(1, 1.6f, 1);
        T.Step();
        double at = Host.Clock.Time;
        Host.DestroyNow(o);
        return at;
    }

    /// <summary>A coin on the runner, collected in the next frame's physics step.</summary>
    public SceneObject Coin(SceneObject? parent = null)
    {
        var o = Host.CreateObject("Coin", parent);
        o.Layer = Player.k_CoinsLayerIndex;
        o.Position = Runner.Position + new Vector3(0, 0.8f, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
        return o;
    }

    public void Dispose()
    {
        T.Dispose();
    }
}
