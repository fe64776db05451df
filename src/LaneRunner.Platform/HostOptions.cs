using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Platform;

/// <summary>What a host is made with. Everything has a headless default.</summary>
public sealed class HostOptions
{
    public IFrameTimeSource FrameTime { get; init; } = new ManualFrameTime();
    public IPlatformBackend? Backend { get; init; }
    public AppFolders? Folders { get; init; }
    public int? Seed { get; init; }
    public TraceWriter? Trace { get; init; }
    /// <summary>The local date-time the game sees; by default the start-up time plus unscaled time.</summary>
    public Func<DateTime>? LocalNow { get; init; }
    /// <summary>Write log lines to standard error too.</summary>
    public bool LogToStandardError { get; init; }
    /// <summary>Let exceptions from components escape (tests) instead of logging them and going on (players).</summary>
    public bool RethrowComponentErrors { get; init; }
}
