using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Game.Core;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Track;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>The kinds of obstacle a run should meet, and the parked containers beside them.</summary>
public enum ObstacleKind { Walker, Missile, CatLine, Prop, Container }

/// <summary>
/// The obstacle templates that the segments copy. Each can be passed: low ones (top below 1) by a jump,
/// high bars (bottom at 1.3) by a slide, tall ones by changing lane.
/// </summary>
public static partial class ObstacleTemplates
{
    public const string MissileIdle = MissileLauncher.IdleState;
    public const float LowTop = 0.7f;
    public const float BarBottom = 1.3f;
    public const string ObstacleTag = "Obstacle";

    /// <summary>Filled in when the sound bank is there; null leaves the obstacles silent.</summary>
    public sealed class Sounds
    {
        public SoundClip? WalkerLoop, MissileMoving, MissileImpact, CatMeow1, CatMeow2, CatMeow3, PropHit, ObstacleHit;
    }

    public static SceneObject[] Create(GameHost host, Sounds? sounds = null)
    {
        sounds ??= new Sounds();
        SceneObject[] templates =
        [
            LowWalker(host, sounds),
            TallWalker(host, sounds, "WalkerPairLeft", -0.7f),
            TallWalker(host, sounds, "WalkerPairRight", 0.7f),
            MissileTemplate(host, sounds, "MissileFast", 1.3f),
            MissileTemplate(host, sounds, "MissileSlow", 0.85f),
            CatsAcross(host, sounds),
            CatsSingleFile(host, sounds),
            BarrierAcross(host, sounds),
            BarrierLane(host, sounds),
            Crates(host, sounds),
            HighBar(host, sounds),
            Blocks(host, "BlocksLeft", -0.7f),
            Blocks(host, "BlocksRight", 0.7f),
        ];
        foreach (var t in templates) t.AddComponent<FadeGroup>();
        return templates;
    }

    public static ObstacleKind KindOf(SceneObject template)
    {
        if (template.GetComponentInChildren<PatrollingObstacle>() != null) return ObstacleKind.Walker;
        if (template.GetComponentInChildren<Missile>() != null) return ObstacleKind.Missile;
        if (template.GetComponentInChildren<CatLineObstacule>() != null) return ObstacleKind.CatLine;
        if (template.GetComponentInChildren<AnimacionColision>() != null) return ObstacleKind.Prop;
        return ObstacleKind.Container;
    }

    /// <summary>
    /// Which templates each segment may copy, so that every run meets walkers, missiles, cat lines and props:
    /// two segments get one template of each of two kinds (with only two to choose from, the choice without
    /// repeat takes both), the others any template. Drawn anew for each run.
    /// </summary>
    public static SceneObject[][] PerSegment(SceneObject[] templates, int segments, GameRandom random)
    {
        ObstacleKind[] kinds = [ObstacleKind.Walker, ObstacleKind.Missile, ObstacleKind.CatLine, ObstacleKind.Prop];
        for (int i = kinds.Length - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }
        if (segments < 2) throw new ArgumentOutOfRangeException(nameof(segments), "the four kinds need two segments of pairs");
        int first = random.Range(0, segments), second = (first + random.Range(1, segments)) % segments;
        var sets = new SceneObject[segments][];
        for (int s = 0; s < segments; s++) sets[s] = templates;
        sets[first] = [AnyOf(templates, kinds[0], random), AnyOf(templates, kinds[1], random)];
        sets[second] = [AnyOf(templates, kinds[2], random), AnyOf(templates, kinds[3], random)];
        return sets;
    }

    private static SceneObject AnyOf(SceneObject[] templates, ObstacleKind kind, GameRandom random)
    {
        var ofKind = new List<SceneObject>();
        foreach (var t in templates) if (KindOf(t) == kind) ofKind.Add(t);
        if (ofKind.Count == 0) throw new InvalidOperationException($"no obstacle template of kind {kind}");
        return ofKind[random.Range(0, ofKind.Count)];
    }

    private static BoxCollider Hitbox(SceneObject o, Vector3 center, Vector3 size)
    {
        o.Tag = ObstacleTag;
        var box = o.AddComponent<BoxCollider>();
        box.Center = center;
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>How far ahead an obstacle is heard at all.</summary>
    public const float WorldSoundReach = 50f;

    private static AudioChannel Channel(SceneObject o, float volume, SoundClip? clip = null)
    {
        var a = o.AddComponent<AudioChannel>();
        a.Volume = volume;
        a.Clip = clip;
        // Placed in the world: heard from a little inside the fog, full from a few metres, panned by lane.
        a.SilentBeyond = WorldSoundReach;
        a.FullWithin = 6f;
        a.PanWidth = 1.4f;
        a.MaxPan = 0.35f;
        return a;
    }

    private static SoundClip[] Clips(params SoundClip?[] clips)
    {
        int n = 0;
        foreach (var c in clips) if (c != null) n++;
        var result = new SoundClip[n];
        n = 0;
        foreach (var c in clips) if (c != null) result[n++] = c;
        return result;
    }

    private static float Ease(float x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);
}
