/*
 * Walks the tables of power-up and obstacle kinds, one theory case per kind, and checks its
 * fields, translated names, sounds and built objects. The cases come from the tables themselves,
 * so a newly added kind is checked without a change here, and each failure message starts with the
 * kind's name. Obstacle templates are built on a test host and searched by the recursive helpers
 * Hitboxes and Plays. The last two theories check how kinds are shared out among track segments,
 * using kind counts that need not match the game's tables.
 */
using System.Reflection;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Game.Track;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Scenes;

/// <summary>Every kind's record has each of its parts, and the segments' draw meets every kind.</summary>
public class KindRecordTests
{
    /// <summary>
    /// Cases carry the kind's name rather than the record, and the test looks it up again with
    /// Single, so two kinds with the same ToString would make their cases throw.
    /// </summary>
    public static TheoryData<string> PowerUpKinds => new(Pickups.Kinds.Select(k => k.ToString()));
    public static TheoryData<string> ObstacleKinds => new(ObstacleTemplates.Kinds.Select(k => k.ToString()));

    /// <summary>
    /// Parses the language's text afresh into a new dictionary on each call, so the checks share no
    /// state.
    /// </summary>
    private static Dictionary<string, string> Language(int index)
    {
        var texts = new Dictionary<string, string>();
        Localization.Parse(Persistent.Languages[index].Text, texts);
        return texts;
    }

    [Theory]
    [MemberData(nameof(PowerUpKinds))]
    public void A_power_up_kind_has_every_part(string name)
    {
        var all = Pickups.Kinds;
        var kind = all.Single(k => k.ToString() == name);
        string of = "power-up kind " + name + ": ";

        // Counting over the whole table includes the kind itself, so exactly 1 means that no other
        // kind has the same value. The icon, trace key and HUD place below are checked the same
        // way.
        Assert.True(kind.Id != PowerUps.TypePowerUps.NONE && all.Count(k => k.Id == kind.Id) == 1, of + "its number is none or not its own");
        Assert.True(kind.Duration > 0, of + "no duration");
        Assert.True(kind.Icon != null && all.Count(k => k.Icon == kind.Icon) == 1, of + "no HUD icon of its own");
        Assert.False(string.IsNullOrWhiteSpace(kind.LabelEnglish), of + "no English name");
        Assert.False(string.IsNullOrWhiteSpace(kind.RecordsLabelEnglish), of + "no English name on the records' screen");
        HasNameInEveryLanguage(of, "HUD name", kind.LabelKey);
        HasNameInEveryLanguage(of, "name on the records' screen", kind.RecordsLabelKey);
        Assert.True(kind.TraceKey.Length > 0 && kind.TraceKey != "none" && all.Count(k => k.TraceKey == kind.TraceKey) == 1, of + "no trace key of its own");
        // Unique places within 0 to Length - 1 leave no gaps once each kind passes: four kinds
        // must take 0, 1, 2 and 3 once each.
        Assert.True(kind.HudOrder >= 0 && kind.HudOrder < all.Length && all.Count(k => k.HudOrder == kind.HudOrder) == 1,
            of + "no HUD place of its own among 0 to " + (all.Length - 1));
        // One of the three hooks is enough, since an effect may act only at its start, on each
        // step or at its end.
        Assert.True(kind.Effect.Start != null || kind.Effect.Step != null || kind.Effect.End != null, of + "does nothing");

        using var g = new GameTestHost();
        // The sound is looked up through AudioManager.am, which has to exist by then, so the scene
        // is awaited first.
        g.WaitForScene(0);
        Assert.True(kind.Sound(AudioManager.am!) != null, of + "no sound");
        SceneObject pickup = null!;
        Harness.StandIns.Hud(g.Host);
        // Create takes the position in Pickups.Kinds, not the kind's Id, hence the IndexOf.
        g.Host.Build(() => pickup = Pickups.Create(g.Host, g.Host.CreateObject("Segment"), Array.IndexOf(all, kind)));
        // Three glow shapes are every pickup's; the look is the kind's own.
        Assert.True(pickup.FindChild("Look")!.Children.Count > 3, of + "no look of its own");
    }

    private static void HasNameInEveryLanguage(string of, string what, string key)
    {
        // Tests languages 0 and 1 only; a further language has to be added to this array before
        // its names are checked. A key that is present but blank fails like a missing one.
        foreach (int language in new[] { 0, 1 })
            Assert.True(Language(language).TryGetValue(key, out var text) && !string.IsNullOrWhiteSpace(text),
                of + "no " + what + " '" + key + "' in " + Persistent.Languages[language].Name);
    }

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void An_obstacle_kind_has_every_part(string name)
    {
        var kind = ObstacleTemplates.Kinds.Single(k => k.ToString() == name);
        string of = "obstacle kind " + name + ": ";
        Assert.True(ObstacleTemplates.Kinds.Count(k => k.Kind == kind.Kind) == 1, of + "listed twice");
        Assert.True(kind.Family.Length > 0, of + "no template");
        // Only a kind met in every run must have a hit sound; for the others null is allowed, and
        // the playing check further down is then skipped.
        if (kind.MetEveryRun) Assert.True(kind.HitSound?.Invoke(GameSounds.Bank) != null, of + "no hit sound");
        Assert.True(kind.RecordKey.Length > 0 && ObstacleTemplates.Kinds.Count(k => k.RecordKey == kind.RecordKey) == 1, of + "no name of its own in the records");
        Assert.False(string.IsNullOrWhiteSpace(kind.RecordsLabelEnglish), of + "no English name on the records' screen");
        HasNameInEveryLanguage(of, "name on the records' screen", kind.RecordsLabelKey);

        using var t = new TestHost();
        // A clip of the kind's own stands for its hit, so a template that plays another is seen.
        var hit = kind.HitSound != null ? new SoundClip("hit of " + name, new float[8], 8000) : null;
        var sounds = new ObstacleTemplates.Sounds(GameSounds.Bank, hit);
        // A first run shows the first of each kind only in one lane: some template must be one it admits.
        FirstRunCourse firstRun = null!;
        t.Host.Build(() =>
        {
            firstRun = t.Host.CreateObject("FirstRun").AddComponent<FirstRunCourse>();
            (firstRun.openRoadEnd, firstRun.missileReach, firstRun.kinds) = (0, 0, ObstacleTemplates.GentledKinds());
        });
        // Guards the admission check below: if the course were not active, its answers would say
        // nothing about a first run.
        Assert.True(firstRun.Active, "the test host's run is not a first run");
        bool admitted = false;
        // Each template is built along with a placed copy. The kind, record, hitbox and sound are
        // checked on the template, and admission on the copy, which has a position on the track.
        foreach (var build in kind.Family)
        {
            SceneObject template = null!, placed = null!;
            t.Host.Build(() =>
            {
                template = build(t.Host, sounds);
                placed = t.Host.Copy(template);
                placed.LocalPosition = new System.Numerics.Vector3(0, 0, 100);
            });
            // A template must be recognised from the built object alone, because KindOf and
            // RecordOf receive no hint of which family made it.
            Assert.True(ObstacleTemplates.KindOf(template) == kind.Kind, of + template.Name + " is taken for a " + ObstacleTemplates.KindOf(template));
            Assert.True(ObstacleTemplates.RecordOf(template) == kind, of + template.Name + " is counted in the records as a " + ObstacleTemplates.RecordOf(template));
            Assert.True(Hitboxes(template).Any(), of + template.Name + " has no hitbox tagged " + ObstacleTemplates.ObstacleTag);
            if (hit != null) Assert.True(Plays(template, hit), of + template.Name + " does not play the kind's hit sound");
            bool shown = false;
            t.Host.Build(() => shown = firstRun.Admit(placed));
            // One admitted template is enough for the whole family, so the results are joined by
            // or and asserted after the loop. A kind that is not met in every run passes whatever
            // the course answers.
            admitted |= !kind.MetEveryRun || shown;
        }
        Assert.True(admitted, of + "a first run admits none of its templates: give it one in one lane (a lane change) or a walker");
    }

    /// <summary>Whether some component of the template keeps the clip, or a channel of it plays it.</summary>
    private static bool Plays(SceneObject o, SoundClip clip)
    {
        foreach (var c in o.Components)
        {
            if (c is AudioChannel { Clip: var played } && played == clip) return true;
            // Reflection finds the clip without knowing the component's type. Private fields
            // declared in a base class are not returned by GetFields on the derived type, so a
            // clip kept there would go unseen.
            foreach (var f in c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                var v = f.GetValue(c);
                // Accepts the clip in a field, in a channel held by a field, or in an array of
                // clips; other collections are not searched. Comparing a field's value with the
                // clip is by reference, so an equal-looking copy does not count.
                if (v == clip || v is AudioChannel { Clip: var p } && p == clip || v is SoundClip[] clips && clips.Contains(clip)) return true;
            }
        }
        // Depth first, stopping at the first match, so a sound held by a nested part counts for
        // the whole template.
        foreach (var child in o.Children)
            if (Plays(child, clip)) return true;
        return false;
    }

    /// <summary>
    /// The tag and the box must sit on the same object; a tagged parent with an untagged collider
    /// below it yields nothing. Children are searched even under a match, and lazily, so Any stops
    /// at the first one found.
    /// </summary>
    private static IEnumerable<BoxCollider> Hitboxes(SceneObject o)
    {
        if (o.Tag == ObstacleTemplates.ObstacleTag && o.GetComponent<BoxCollider>() is { } box) yield return box;
        foreach (var c in o.Children)
            foreach (var b in Hitboxes(c)) yield return b;
    }

    /// <summary>Stand-in kinds, each told by its templates' names, for draws over more kinds than the game has.</summary>
    private static ObstacleKindRecord[] StandIns(int count) =>
        Enumerable.Range(0, count).Select(i => new ObstacleKindRecord
        {
            Kind = (ObstacleKind)(10 + i),
            Family = [],
            Reacts = t => t.Name.StartsWith("Kind" + (10 + i) + "-"),
            HitSound = null,
            RecordKey = "kind" + (10 + i),
            RecordsLabelKey = "",
            RecordsLabelEnglish = "",
        }).ToArray();

    /// <summary>
    /// A counted segment has two places, so the kinds must not outnumber twice the segments. Six
    /// kinds over three segments fill all six places and leave no room for a repeat; seven kinds
    /// need a fourth segment.
    /// </summary>
    [Theory]
    [InlineData(2, 3)]
    [InlineData(4, 3)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    [InlineData(7, 4)]
    public void The_segments_draw_meets_every_kind_in_every_run(int kinds, int segments)
    {
        var records = StandIns(kinds);
        using var t = new TestHost();
        var templates = new List<SceneObject>();
        t.Host.Build(() =>
        {
            for (int k = 0; k < kinds; k++)
                for (int n = 0; n < 2; n++) templates.Add(t.Host.CreateTemplate("Kind" + (10 + k) + "-" + n));
        });
        // Fixed seeds make a failure repeatable, and the message names the seed that caused it.
        for (int seed = 1; seed <= 50; seed++)
        {
            var sets = ObstacleTemplates.PerSegment(templates.ToArray(), segments, new GameRandom(seed), records);
            Assert.Equal(segments, sets.Length);
            // Only sets of exactly two templates count, so a kind found solely in a set of another
            // size is reported as never met.
            var met = sets.Where(s => s.Length == 2).SelectMany(s => s).Select(o => ObstacleTemplates.KindOf(o, records)).ToHashSet();
            foreach (var r in records) Assert.True(met.Contains(r.Kind), $"seed {seed}: {kinds} kinds over {segments} segments never meet {r.Kind}");
        }
    }

    /// <summary>
    /// Kind 0 rides in every segment and the others are dealt in overlapping runs. With 6 kinds,
    /// three segments of two give six places for kinds 1 to 5, so the last run wraps round to 1.
    /// With 8 kinds two places each would not hold the seven others, so each segment takes three,
    /// and kinds 3 and 5 appear twice.
    /// </summary>
    [Theory]
    [InlineData(4, 3, "1,2|2,3|3,1")]
    [InlineData(5, 3, "1,2|2,3|3,4")]
    [InlineData(6, 3, "1,2|3,4|5,1")]
    [InlineData(8, 3, "1,2,3|3,4,5|5,6,7")]
    public void The_segments_carry_the_extra_life_and_between_them_every_other_pickup(int kinds, int segments, string expected)
    {
        var carried = Enumerable.Range(0, segments).Select(s => TrackContent.PickupKinds(s, segments, kinds)).ToArray();
        // Kind 0 must come first in each set, which is why the comparison below can drop it with
        // Skip(1).
        Assert.All(carried, c => Assert.Equal(0, c[0]));
        Assert.Equal(expected, string.Join("|", carried.Select(c => string.Join(",", c.Skip(1)))));
    }
}
