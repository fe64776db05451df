using LaneRunner.Game.Powerups;
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Scenes;

/// <summary>Every kind's record has each of its parts, and the segments' draw meets every kind.</summary>
public class KindRecordTests
{
    public static TheoryData<string> PowerUpKinds => new(Pickups.Kinds.Select(k => k.ToString()));
    public static TheoryData<string> ObstacleKinds => new(ObstacleTemplates.Kinds.Select(k => k.ToString()));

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

        Assert.True(kind.Id != PowerUps.TypePowerUps.NONE && all.Count(k => k.Id == kind.Id) == 1, of + "its number is none or not its own");
        Assert.True(kind.Duration > 0, of + "no duration");
        Assert.True(kind.Icon != null && all.Count(k => k.Icon == kind.Icon) == 1, of + "no HUD icon of its own");
        Assert.False(string.IsNullOrWhiteSpace(kind.LabelEnglish), of + "no English name");
        foreach (int language in new[] { 0, 1 })
            Assert.True(Language(language).TryGetValue(kind.LabelKey, out var text) && !string.IsNullOrWhiteSpace(text),
                of + "no HUD name '" + kind.LabelKey + "' in " + Persistent.Languages[language].Name);
        Assert.True(kind.TraceKey.Length > 0 && kind.TraceKey != "none" && all.Count(k => k.TraceKey == kind.TraceKey) == 1, of + "no trace key of its own");
        Assert.True(kind.HudOrder >= 0 && kind.HudOrder < all.Length && all.Count(k => k.HudOrder == kind.HudOrder) == 1,
            of + "no HUD place of its own among 0 to " + (all.Length - 1));
        Assert.True(kind.Effect.Start != null || kind.Effect.Step != null || kind.Effect.End != null, of + "does nothing");

        using var g = new GameTestHost();
        g.WaitForScene(0);
        Assert.True(kind.Sound(AudioManager.am!) != null, of + "no sound");
        SceneObject pickup = null!;
        Harness.StandIns.Hud(g.Host);
        g.Host.Build(() => pickup = Pickups.Create(g.Host, g.Host.CreateObject("Segment"), Array.IndexOf(all, kind)));
        // Three glow shapes are every pickup's; the look is the kind's own.
        Assert.True(pickup.FindChild("Look")!.Children.Count > 3, of + "no look of its own");
    }

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void An_obstacle_kind_has_every_part(string name)
    {
        var kind = ObstacleTemplates.Kinds.Single(k => k.ToString() == name);
        string of = "obstacle kind " + name + ": ";
        Assert.True(ObstacleTemplates.Kinds.Count(k => k.Kind == kind.Kind) == 1, of + "listed twice");
        Assert.True(kind.Family.Length > 0, of + "no template");
        if (kind.MetEveryRun) Assert.True(kind.HitSound?.Invoke(GameSounds.Bank) != null, of + "no hit sound");

        using var t = new TestHost();
        var sounds = new ObstacleTemplates.Sounds(GameSounds.Bank, kind.HitSound?.Invoke(GameSounds.Bank));
        foreach (var build in kind.Family)
        {
            SceneObject template = null!;
            t.Host.Build(() => template = build(t.Host, sounds));
            Assert.True(ObstacleTemplates.KindOf(template) == kind.Kind, of + template.Name + " is taken for a " + ObstacleTemplates.KindOf(template));
            Assert.True(Hitboxes(template).Any(), of + template.Name + " has no hitbox tagged " + ObstacleTemplates.ObstacleTag);
        }
    }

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
        }).ToArray();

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
        for (int seed = 1; seed <= 50; seed++)
        {
            var sets = ObstacleTemplates.PerSegment(templates.ToArray(), segments, new GameRandom(seed), records);
            Assert.Equal(segments, sets.Length);
            var met = sets.Where(s => s.Length == 2).SelectMany(s => s).Select(o => ObstacleTemplates.KindOf(o, records)).ToHashSet();
            foreach (var r in records) Assert.True(met.Contains(r.Kind), $"seed {seed}: {kinds} kinds over {segments} segments never meet {r.Kind}");
        }
    }

    [Theory]
    [InlineData(4, 3, "1,2|2,3|3,1")]
    [InlineData(5, 3, "1,2|2,3|3,4")]
    [InlineData(6, 3, "1,2|3,4|5,1")]
    [InlineData(8, 3, "1,2,3|3,4,5|5,6,7")]
    public void The_segments_carry_the_extra_life_and_between_them_every_other_pickup(int kinds, int segments, string expected)
    {
        var carried = Enumerable.Range(0, segments).Select(s => TrackContent.PickupKinds(s, segments, kinds)).ToArray();
        Assert.All(carried, c => Assert.Equal(0, c[0]));
        Assert.Equal(expected, string.Join("|", carried.Select(c => string.Join(",", c.Skip(1)))));
    }
}
