using System.Numerics;
using LaneRunner.Platform;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Track;

namespace LaneRunner.Game.Scenes;

// track/'s namespace carries its class's name, which would hide the class here.
using Track = LaneRunner.Game.Track.Track;
using LaneRunner.Game.Scenes.Templates;

/// <summary>The run's track: three segments with their obstacle and coin-group templates, pickups and scenery.</summary>
public static class TrackContent
{
    public const int SegmentCount = 3;
    public const float SegmentLength = 60f;
    /// <summary>The runner covers about 30 units during the countdown without steering; the first segment starts past that.</summary>
    public const float FirstSegmentZ = 40f;
    /// <summary>
    /// How far past a segment's end its trigger lies. Coin groups reach at most 8 units past their place and the
    /// camera trails the runner by about 6.5, so at this distance the whole segment is behind the camera when it jumps.
    /// </summary>
    public const float TriggerPastEnd = 18f;
    public static readonly Vector2 PairsPerSegment = new(3f, 5f);

    public static void Build(GameHost host)
    {
        Build(host, GameSounds.Bank);
    }

    /// <param name="sounds">The clips the obstacles play; null leaves them silent.</param>
    public static Track[] Build(GameHost host, SoundBank? sounds)
    {
        host.CreateObject("WorldCurver").AddComponent<WorldCurver>();
        // The runner is at about 30 at the start signal: a first run's first obstacle comes past 7 s of open road.
        var firstRun = host.CreateObject("FirstRunCourse").AddComponent<FirstRunCourse>();
        firstRun.openRoadEnd = FirstSegmentZ + SegmentLength;
        firstRun.kinds = ObstacleTemplates.GentledKinds();

        var obstacles = ObstacleTemplates.Create(host, sounds);
        var coinGroups = CoinGroups.Create(host);

        var start = host.CreateObject("TrackStart");
        start.LocalPosition = new Vector3(0, 0, -40f);
        // One history for the whole road, so kinds do not repeat across the stretches either.
        var variety = new VarietyHistory(Scenery.VarietyRows);
        Scenery.Build(host, start, FirstSegmentZ + 40f, seed: 97, variety);

        var perSegment = ObstacleTemplates.PerSegment(obstacles, SegmentCount, Course.Of(host).Random, FirstRunCourse.Gentles(host) ? FirstRunCourse.ShowsFirst : null);
        var tracks = new Track[SegmentCount];
        for (int k = 0; k < SegmentCount; k++) tracks[k] = Segment(host, k, perSegment[k], coinGroups, variety);
        return tracks;
    }

    private static Track Segment(GameHost host, int index, SceneObject[] obstacles, SceneObject[] coinGroups, VarietyHistory variety)
    {
        var segment = host.CreateObject("TrackSegment" + index);
        segment.LocalPosition = new Vector3(0, 0, FirstSegmentZ + index * SegmentLength);

        var track = segment.AddComponent<Track>();
        track.index = index;
        track.numberOfObstacles = PairsPerSegment;
        track.Obstacles = obstacles;
        track.GroupCoin = coinGroups;
        track.tamanoTrack = SegmentLength;

        var trigger = segment.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0, 1.5f, SegmentLength + TriggerPastEnd);
        trigger.Size = new Vector3(10f, 6f, 1f);

        Scenery.Build(host, segment, SegmentLength, seed: index + 1, variety);

        var kinds = PickupKinds(index, SegmentCount, Pickups.Kinds.Length);
        var pickups = new SceneObject[kinds.Length];
        for (int i = 0; i < pickups.Length; i++)
        {
            var p = Pickups.Create(host, segment, kinds[i]);
            if (p.GetComponent<ChangeLane>() == null) p.AddComponent<ChangeLane>();
            // The segment shows a pickup only when it draws one.
            p.SetActive(false);
            pickups[i] = p;
        }
        track.PowerUps = pickups;
        return track;
    }

    /// <summary>
    /// The pickups a segment carries, as indices of <see cref="Pickups.Kinds"/>: the extra life first,
    /// then a run of the others, each segment's run further along, so that the segments together carry
    /// every kind (with three others: a different pair on each segment).
    /// </summary>
    public static int[] PickupKinds(int segment, int segments, int kinds)
    {
        int others = kinds - 1;
        if (others <= 0) return kinds == 1 ? [0] : [];
        int per = Math.Min(others, Math.Max(2, (others + segments - 1) / segments));
        int step = segments > 1 ? Math.Max(1, (others - per + segments - 2) / (segments - 1)) : 1;
        var result = new int[1 + per];
        for (int i = 0; i < per; i++) result[1 + i] = 1 + (segment * step + i) % others;
        return result;
    }
}
