using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Game.Track;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Harness;

/// <summary>A generator whose float and integer draws can be scripted; unscripted draws fall back to the seeded sequence.</summary>
public sealed class ScriptedRandom(int seed = 7) : GameRandom(seed)
{
    public readonly Queue<float> Floats = new();
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Values = new();
    /// <summary>When set, every float range draw returns its lower (false) or upper (true) bound.</summary>
    public bool? FloatBound;

    public override float Range(float min, float max)
    {
        if (Floats.Count > 0) return Floats.Dequeue();
        if (FloatBound is { } upper) return upper ? max : min;
        return base.Range(min, max);
    }

    public override int Range(int min, int maxExclusive) => Ints.Count > 0 ? Ints.Dequeue() : base.Range(min, maxExclusive);

    public override float Value => Values.Count > 0 ? Values.Dequeue() : base.Value;
}

/// <summary>
/// A headless host with hand-made objects only: no scenes of the game. The game's singletons are stand-ins
/// kept on templates, so that they get no callbacks of their own.
/// </summary>
public sealed class TrackFixture : TestHost
{
    public TrackFixture(int seed = 1234) : base(seed)
    {
        Manager = Host.CreateTemplate("GameManager").AddComponent<GameManager>();
        GameManager.gm = Manager;
        // The segments' pickups show their effects on it.
        StandIns.Hud(Host);
    }

    public GameManager Manager { get; }

    public AudioManager SoundOn(bool on = true)
    {
        var am = Host.CreateTemplate("AudioManager").AddComponent<AudioManager>();
        am.activeSound = on ? 1 : 0;
        AudioManager.am = am;
        return am;
    }

    /// <summary>A runner: tagged, with a collider and a body, its Player component switched off so that only its fields count.</summary>
    public Player Runner(Vector3 position)
    {
        var o = Host.CreateObject("Runner");
        o.Tag = "Player";
        o.Position = position;
        o.AddComponent<RigidBody>();
        var box = o.AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.8f, 0);
        box.Size = new Vector3(0.8f, 1.6f, 0.6f);
        StandIns.ForRunner(Host);
        var p = o.AddComponent<Player>();
        p.Enabled = false;
        Manager.player = p;
        return p;
    }

    /// <summary>A collider that is not the runner's, with a body so that it makes contacts.</summary>
    public SceneObject Stranger(Vector3 position)
    {
        var o = Host.CreateObject("Stranger");
        o.Position = position;
        o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.6f, 0.6f);
        return o;
    }

    public ScriptedRandom Script()
    {
        var r = new ScriptedRandom();
        Host.Random = r;
        // The segments draw their placements from the run's own stream.
        LaneRunner.Game.Track.Course.Of(Host).Random = r;
        return r;
    }

    /// <summary>Plain templates whose copies can be told apart by name.</summary>
    public SceneObject[] Templates(string prefix, int count, bool coinGroup = false)
    {
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var t = Host.CreateTemplate(prefix + i);
            if (coinGroup)
            {
                var coin = Host.CreateObject("Coin", t);
                coin.LocalPosition = new Vector3(0, 0.6f, 1);
                t.AddComponent<ActiveGameObjectChild>().CoinObject = [coin];
            }
            list[i] = t;
        }
        return list;
    }

    public LaneRunner.Game.Track.Track Segment(float pairs, bool pickups, float length = 60, Vector3? at = null, int pickupCount = 3)
    {
        LaneRunner.Game.Track.Track track = null!;
        Host.Build(() =>
        {
            var o = Host.CreateObject("Segment");
            o.Position = at ?? Vector3.Zero;
            track = o.AddComponent<LaneRunner.Game.Track.Track>();
            track.numberOfObstacles = new Vector2(pairs, pairs);
            track.Obstacles = Templates("O", 2);
            track.GroupCoin = Templates("G", 2, coinGroup: true);
            track.tamanoTrack = length;
            var trigger = o.AddComponent<BoxCollider>();
            trigger.Center = new Vector3(0, 1, length);
            trigger.Size = new Vector3(6, 3, 1);
            if (pickups)
            {
                track.PowerUps = new SceneObject[pickupCount];
                for (int i = 0; i < pickupCount; i++)
                {
                    var p = Host.CreateObject("P" + i, o);
                    p.SetActive(false);
                    track.PowerUps[i] = p;
                }
            }
        });
        return track;
    }

}
