using LaneRunner.Platform;
using LaneRunner.Platform.Services;

namespace LaneRunner.Game.Track;

/// <summary>
/// What the segments draw their placements from: a random stream of the run's own, apart from the
/// host's shared generator, so that nothing else drawn during a run (sounds, animations, obstacles'
/// timings, the built-in player) moves what is placed. A daily run seeds it from the date alone, so
/// every player meets the same course that day; another run from a draw of the shared generator
/// (so --seed still decides it), and a replay from the seed it recorded.
/// </summary>
public sealed class Course
{
    /// <summary>Seconds a daily run counts towards the next pickup at each placement, instead of the time it took:
    /// a segment's length at the top speed, so the course does not depend on how fast the player got there.</summary>
    public const float DailySecondsPerPlacement = 60f / 30f;

    /// <summary>The placements' stream. Tests may swap it for a scripted one.</summary>
    public GameRandom Random { get; set; } = new(0);
    public int Seed { get; private set; }
    /// <summary>The day of a daily run (UTC), or null.</summary>
    public DateOnly? Daily { get; private set; }

    /// <summary>What the next run shall be; set by the menu, the command line or a replay, taken when the run is built.</summary>
    public RunRequest Next { get; set; }

    public static Course Of(GameHost host) => host.Services.GetOrAdd<Course>();

    /// <summary>Seeds the stream for the run being built, from the request made for it (then cleared).</summary>
    public void BeginRun(GameHost host)
    {
        var r = Next;
        Next = default;
        if (r.Daily is DateOnly day && r.Seed is null) Seed = DailySeed(day);
        else Seed = r.Seed ?? host.Random.Range(int.MinValue, int.MaxValue);
        Daily = r.Daily;
        Random = new GameRandom(Seed);
    }

    /// <summary>The seed of a day's course: the date alone, mixed so that it is not the course of a plain --seed of the same number.</summary>
    public static int DailySeed(DateOnly day)
    {
        uint x = (uint)(day.Year * 10000 + day.Month * 100 + day.Day);
        x = (x ^ 0x5DA11E5u) * 0x9E3779B1u;
        return (int)(x ^ (x >> 15));
    }
}

/// <summary>A daily run's day, and a seed given by a replay; neither for a plain run.</summary>
public readonly record struct RunRequest(DateOnly? Daily, int? Seed);
