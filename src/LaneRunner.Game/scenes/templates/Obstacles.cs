using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Progress;
using LaneRunner.Game.View;

namespace LaneRunner.Game.Scenes.Templates;

/// <summary>The kinds of obstacle: those a run should meet, and the parked containers beside them.</summary>
public enum ObstacleKind { Walker, Missile, CatLine, Prop, Container }

/// <summary>
/// One kind of obstacle, whole: the templates of its family, how its templates are told from others
/// (the component that makes its reaction to a hit), and the sound of a hit. <see cref="ObstacleTemplates.Kinds"/>
/// lists them; the templates, the segments' draw and the checks read that list.
/// </summary>
public sealed class ObstacleKindRecord
{
    public required ObstacleKind Kind { get; init; }
    /// <summary>Builds each template of the family, in the order the segments number them.</summary>
    public required Func<GameHost, ObstacleTemplates.Sounds, SceneObject>[] Family { get; init; }
    /// <summary>Whether a template is of this kind: it carries the kind's reaction.</summary>
    public required Func<SceneObject, bool> Reacts { get; init; }
    /// <summary>The clip a hit plays, from the game's sounds; null for a kind that makes no sound.</summary>
    public required Func<SoundBank, SoundClip?>? HitSound { get; init; }
    /// <summary>Every run meets a template of this kind.</summary>
    public bool MetEveryRun { get; init; } = true;
    /// <summary>The name its hits are counted under in the records' file; unique among the kinds.</summary>
    public required string RecordKey { get; init; }
    /// <summary>The language key of its name on the records' screen, and the English text shown when the languages lack it.</summary>
    public required string RecordsLabelKey { get; init; }
    public required string RecordsLabelEnglish { get; init; }

    public override string ToString() => Kind.ToString();
}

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

    /// <summary>
    /// Every kind of obstacle, in the order their templates are numbered. A kind is added here: its
    /// record, its templates in a family file beside this one and, for new behaviour, its component.
    /// </summary>
    public static readonly ObstacleKindRecord[] Kinds =
    [
        new()
        {
            Kind = ObstacleKind.Walker,
            Family = [LowWalker, (h, s) => TallWalker(h, s, "WalkerPairLeft", -0.7f), (h, s) => TallWalker(h, s, "WalkerPairRight", 0.7f)],
            Reacts = t => t.GetComponentInChildren<PatrollingObstacle>() != null,
            RecordKey = "walker", RecordsLabelKey = "recordsWalkers", RecordsLabelEnglish = "walkers",
            HitSound = b => b.ObstacleHit,
        },
        new()
        {
            Kind = ObstacleKind.Missile,
            Family = [(h, s) => MissileTemplate(h, s, "MissileFast", 1.3f), (h, s) => MissileTemplate(h, s, "MissileSlow", 0.85f)],
            Reacts = t => t.GetComponentInChildren<Missile>() != null,
            RecordKey = "missile", RecordsLabelKey = "recordsMissiles", RecordsLabelEnglish = "missiles",
            HitSound = b => b.MissileImpact,
        },
        new()
        {
            Kind = ObstacleKind.CatLine,
            Family = [CatsAcross, CatsSingleFile],
            Reacts = t => t.GetComponentInChildren<CatLineObstacule>() != null,
            RecordKey = "catLine", RecordsLabelKey = "recordsCats", RecordsLabelEnglish = "cats",
            HitSound = b => b.ObstacleHit,
        },
        new()
        {
            Kind = ObstacleKind.Prop,
            Family = [BarrierAcross, BarrierLane, Crates, HighBar],
            Reacts = t => t.GetComponentInChildren<AnimacionColision>() != null,
            RecordKey = "prop", RecordsLabelKey = "recordsProps", RecordsLabelEnglish = "props",
            HitSound = b => b.PropHit,
        },
        // Last: a template that carries no other kind's reaction is one of these.
        new()
        {
            Kind = ObstacleKind.Container,
            Family = [(h, _) => Blocks(h, "BlocksLeft", -0.7f), (h, _) => Blocks(h, "BlocksRight", 0.7f)],
            Reacts = _ => true,
            RecordKey = "other", RecordsLabelKey = "recordsOther", RecordsLabelEnglish = "other",
            HitSound = null,
            MetEveryRun = false,
        },
    ];

    /// <summary>The kinds as the records count and show them, in the records' order.</summary>
    public static CountedKind[] CountedKinds => Kinds.Select(k => new CountedKind(k.RecordKey, k.RecordsLabelKey, k.RecordsLabelEnglish)).ToArray();

    /// <summary>What a template of one kind plays: the game's sounds (null: silent) and its kind's hit.</summary>
    public sealed class Sounds(SoundBank? bank, SoundClip? hit)
    {
        public SoundBank? Bank { get; } = bank;
        public SoundClip? Hit { get; } = hit;
    }

    public static SceneObject[] Create(GameHost host, SoundBank? sounds = null)
    {
        var templates = new List<SceneObject>();
        foreach (var kind in Kinds)
        {
            var kindSounds = new Sounds(sounds, sounds != null ? kind.HitSound?.Invoke(sounds) : null);
            foreach (var build in kind.Family) templates.Add(build(host, kindSounds));
        }
        foreach (var t in templates) t.AddComponent<FadeGroup>();
        return templates.ToArray();
    }

    public static ObstacleKind KindOf(SceneObject template) => KindOf(template, Kinds);

    /// <summary>How a placed item of each kind a run meets is told, in the records' order: what a first run gentles.</summary>
    public static Func<SceneObject, bool>[] GentledKinds() => Kinds.Where(k => k.MetEveryRun).Select(k => k.Reacts).ToArray();

    public static ObstacleKind KindOf(SceneObject template, IReadOnlyList<ObstacleKindRecord> kinds)
    {
        foreach (var kind in kinds)
            if (kind.Reacts(template)) return kind.Kind;
        return ObstacleKind.Container;
    }

    /// <summary>The record of the kind a template, or a placed copy of one, is of.</summary>
    public static ObstacleKindRecord RecordOf(SceneObject template)
    {
        foreach (var kind in Kinds)
            if (kind.Reacts(template)) return kind;
        return Kinds[^1];
    }

    /// <summary>
    /// Which templates each segment may copy, so that every run meets every kind that <see cref="ObstacleKindRecord.MetEveryRun"/>:
    /// the kinds are shuffled and dealt two to a segment, each of those segments gets one template of each
    /// of its two kinds (with only two to choose from, the choice without repeat takes both), the others any
    /// template. Drawn anew for each run.
    /// </summary>
    /// <param name="shownFirst">
    /// For a first run, which shows the first of each kind only in one lane: the segments' pairs are drawn among
    /// the templates it shows, so that the run meets every kind. Null: among all of a kind's.
    /// </param>
    public static SceneObject[][] PerSegment(SceneObject[] templates, int segments, GameRandom random, Func<SceneObject, bool>? shownFirst = null) =>
        PerSegment(templates, segments, random, Kinds, shownFirst);

    public static SceneObject[][] PerSegment(SceneObject[] templates, int segments, GameRandom random, IReadOnlyList<ObstacleKindRecord> records,
        Func<SceneObject, bool>? shownFirst = null)
    {
        var kinds = new List<ObstacleKind>();
        foreach (var k in records) if (k.MetEveryRun) kinds.Add(k.Kind);
        for (int i = kinds.Count - 1; i > 0; i--)
        {
            int j = random.Range(0, i + 1);
            (kinds[i], kinds[j]) = (kinds[j], kinds[i]);
        }
        int pairs = (kinds.Count + 1) / 2;
        if (segments < Math.Max(2, pairs))
            throw new ArgumentOutOfRangeException(nameof(segments), "the " + kinds.Count + " kinds need " + Math.Max(2, pairs) + " segments of pairs");
        // An odd kind out is paired with one drawn among the others.
        if (kinds.Count % 2 == 1) kinds.Add(kinds[random.Range(0, kinds.Count - 1)]);
        var chosen = new List<int>(pairs);
        int first = random.Range(0, segments);
        chosen.Add(first);
        chosen.Add((first + random.Range(1, segments)) % segments);
        while (chosen.Count < pairs)
        {
            int s = random.Range(0, segments - chosen.Count);
            for (int c = 0; c <= s; c++) if (chosen.Contains(c)) s++;
            chosen.Add(s);
        }
        var sets = new SceneObject[segments][];
        for (int s = 0; s < segments; s++) sets[s] = templates;
        for (int p = 0; p < pairs; p++)
            sets[chosen[p]] = [AnyOf(templates, kinds[2 * p], random, records, shownFirst), AnyOf(templates, kinds[2 * p + 1], random, records, shownFirst)];
        return sets;
    }

    private static SceneObject AnyOf(SceneObject[] templates, ObstacleKind kind, GameRandom random, IReadOnlyList<ObstacleKindRecord> records,
        Func<SceneObject, bool>? shownFirst)
    {
        var ofKind = new List<SceneObject>();
        foreach (var t in templates) if (KindOf(t, records) == kind) ofKind.Add(t);
        if (ofKind.Count == 0) throw new InvalidOperationException($"no obstacle template of kind {kind}");
        // One draw either way, so the rest of the course draws as it would.
        if (shownFirst != null && ofKind.Exists(t => shownFirst(t))) ofKind.RemoveAll(t => !shownFirst(t));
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

    // The clips carry their own level (set by loudness in the sound bank); a volume here only moves one obstacle's sounds against the rest.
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
