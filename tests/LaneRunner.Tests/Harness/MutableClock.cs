namespace LaneRunner.Tests.Harness;

/// <summary>A wall clock the test moves by hand.</summary>
public sealed class MutableClock(DateTime start)
{
    public DateTime Now { get; set; } = start;
    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);

    public static MutableClock Local() => new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Local));
}
