using LaneRunner.Game.Progress;
using LaneRunner.Game.Core;
using LaneRunner.Game.State;
using LaneRunner.Game.Track;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Replay;

/// <summary>
/// Records every run and plays recorded ones back. A run is recorded from the frame its scene
/// becomes active: the shared generator's state, the course's seed and the part of that frame
/// already taken, then each frame's raw time, the actions the game saw once the UI had its part,
/// the touch a swipe reads, and the buttons pressed. Playing it back restores that start, gives
/// the recorded times and input back frame by frame, and lets only its own controls be pressed,
/// so the same frames make the same run. The buffers are made once and reused, so a steady frame
/// of recording or playing allocates nothing.
/// </summary>
public sealed partial class Replays : IInputTap, IRunPlayback
{
    public const string Folder = "replays", LastName = "last.lrr", BestName = "best.lrr";
    /// <summary>Controls of the replay itself begin with this; only they answer live input while one plays.</summary>
    public const string ControlPrefix = "Replay";
    /// <summary>The results card's button: never recorded, or a replay would start one within itself.</summary>
    public const string WatchButton = "WatchReplayButton";

    private GameHost host = null!;
    // Made once, for nine minutes of frames and eight kilometres of ghost: a longer run doubles them, one event.
    private RecordedFrame[] frames = new RecordedFrame[32768];
    private int frameCount;
    private readonly List<RecordedPress> presses = new(64);
    private readonly List<bool> offers = new(4);
    private readonly List<RecordedAd> ads = new(4);
    // The clock's frame the last recorded frame was taken in: an outcome later in that frame belongs to it.
    private long recordedAtClockFrame = -1;
    private GhostSample[] ghost = new GhostSample[16384];
    private int ghostCount;
    private float nextGhostAt;
    private ReplayData? recording;

    private ReplayData? playing;
    private bool playPending, playStarted, fromCommandLine;
    private int playIndex, pressIndex, offerIndex, adIndex;
    // The time scale and sound a replayed video stood still from, while it is "on screen".
    private bool adStill, adSoundWasPaused;
    private float adScale;
    private bool injecting;
    private float pausedScale;
    private Snapshot snapshot;

    public enum Origin { Results, Records, CommandLine }

    public static Replays? Of(GameHost? host) => host?.Services.Get<Replays>();

    /// <summary>A recorded run is playing (or about to): nothing it does may touch the balance, missions, achievements or records.</summary>
    public static bool IsPlaying(GameHost? host) => Of(host) is { Playing: true };

    public bool Playing => playing != null;
    public bool Recording => recording != null;
    public ReplayData? Current => playing;
    public Origin CameFrom { get; private set; }
    /// <summary>The frame of the replay being played, and how many it has.</summary>
    public int Position => playIndex;
    public int Length => playing?.FrameCount ?? 0;
    public bool Paused { get; private set; }
    /// <summary>Seconds of the recorded run played so far, and in all.</summary>
    public double ElapsedSeconds { get; private set; }
    public double TotalSeconds { get; private set; }
    /// <summary>1 or 2 recorded frames a drawn frame.</summary>
    public int Speed { get; private set; } = 1;
    public bool FastForward { get; private set; }
    public bool Ended => playing != null && playStarted && playIndex >= playing.FrameCount;
    /// <summary>The scene to go back to once a replay in the game ends, and whether to reopen the records there.</summary>
    public bool ReopenRecords { get; set; }

    /// <summary>Raised when a recorded run has ended and its replay is kept (last.lrr, and best.lrr when it went furthest).</summary>
    public event Action<ReplayData, bool>? RunRecorded;

    public string Dir => Path.Combine(host.Folders.DataDir, Folder);
    public string LastPath => Path.Combine(Dir, LastName);
    public string BestPath => Path.Combine(Dir, BestName);

    public static Replays Install(GameHost host)
    {
        var r = new Replays { host = host };
        host.Services.Register(r);
        host.Services.Register<IRunPlayback>(r);
        host.InputTap = r;
        host.Scenes.SceneActivated += r.SceneActivated;
        return r;
    }

    // ----- recording -----

    private void SceneActivated(Scene scene)
    {
        if (playing != null)
        {
            if (scene.Index == 2 && playPending) { StartPlaying(); return; }
            if (playStarted && scene.Index != 2) EndPlaying(loadMenu: false);
            return;
        }
        if (recording != null) FinishRecording();
        if (scene.Index == 2) BeginRecording();
        else if (watchPending)
        {
            watchPending = false;
            var last = TryLoad(LastPath, keepDamagedAside: true, out _);
            if (last != null) Play(last, Origin.Results);
            else Shell.Notices.Show(Shell.Notices.ReplayUnavailable);
        }
    }

    private bool watchPending;
    // Whether the run being built is a first run, read before anything of the run can mark it done.
    private bool firstRunAtBuild;

    /// <summary>While a replay plays, the assists and the first run as they were when it was recorded, whatever the settings say now.</summary>
    public (int GameSpeed, bool Relaxed, bool FirstRun)? RecordedComfort => playing is { } d ? (d.GameSpeed, d.Relaxed, d.FirstRun) : null;

    /// <summary>The results card's "Watch replay": once the run has gone back to the menu (and is kept), its replay plays.</summary>
    public void WatchWhenRunEnds() => watchPending = recording != null;

    private void BeginRecording()
    {
        var course = Course.Of(host);
        var (s0, s1) = host.Random.State;
        var gm = GameManager.gm;
        recording = new ReplayData
        {
            GameVersion = Shell.GameVersion.Text,
            RecordedAtUnix = new DateTimeOffset(host.LocalNow).ToUnixTimeSeconds(),
            CharacterIndex = gm.Alive() ? gm.characterIndex : 0,
            Daily = course.Daily is DateOnly d ? d.Year * 10000 + d.Month * 100 + d.Day : 0,
            CourseSeed = course.Seed,
            RandomS0 = s0, RandomS1 = s1,
            StartFrame = host.Clock.FrameCount,
            StartFrameTime = host.Clock.UnscaledDeltaTime,
            StartActions = host.Input.ActionBits,
            FixedAccumulator = host.FixedAccumulator,
            TimeScale = host.Clock.TimeScale,
            ScreenWidth = host.Input.ScreenWidth,
            ScreenHeight = host.Input.ScreenHeight,
        };
        (recording.GameSpeed, recording.Relaxed, recording.FirstRun) = (Shell.Comfort.GameSpeed(host), Shell.Comfort.Relaxed(host), firstRunAtBuild);
        frameCount = 0;
        presses.Clear();
        offers.Clear();
        ads.Clear();
        ghostCount = 0;
        nextGhostAt = 0;
        runSeconds = 0;
        Records.Of(host).BeginRun();
    }

    private double runSeconds;

    /// <summary>Whether the run just kept went furthest of all (a first run does), for the results card.</summary>
    public bool LastWasBest { get; private set; }

    /// <summary>Ends the run's recording and keeps it: last.lrr, and best.lrr when it went further than the best. Null when none was recorded.</summary>
    public ReplayData? FinishRecording()
    {
        var d = recording;
        if (d == null) return null;
        recording = null;
        d.Frames = frames[..frameCount];
        d.FrameCount = frameCount;
        d.Presses = new List<RecordedPress>(presses);
        d.Offers = new List<bool>(offers);
        d.Ads = new List<RecordedAd>(ads);
        d.Ghost = ghost[..ghostCount];
        d.GhostCount = ghostCount;
        bool best = d.Distance > BestDistance();
        try
        {
            if (!SafeFolder()) throw new IOException($"\"{Dir}\" is not a plain folder");
            ReplayFile.Save(LastPath, d, host.Folders.Files);
            if (best)
            {
                ReplayFile.Save(BestPath, d, host.Folders.Files);
                bestDistance = d.Distance;
                bestGhost = d;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Write("the replay could not be written: " + e.Message);
        }
        LastWasBest = Records.Of(host).AddRun(d.Distance, d.Coins, runSeconds, d.CharacterIndex, d.DailyDate, assist: RunWasAssisted(),
            host.LocalNow.ToUniversalTime());
        RunRecorded?.Invoke(d, best);
        return d;
    }

    // The runner's own flag, set as the run began: a setting changed on the pause panel counts from the next run.
    private static bool RunWasAssisted() => Core.GameManager.gm?.player is { } p && p.Alive() && p.Assisted;

    private int bestDistance = -1;
    private ReplayData? bestGhost;
    private bool bestRead;

    /// <summary>The best run's replay, read once (null when there is none or it cannot be played).</summary>
    public ReplayData? Best
    {
        get
        {
            if (!bestRead)
            {
                bestRead = true;
                bestGhost = TryLoad(BestPath, keepDamagedAside: true, out _);
                if (bestGhost != null) bestDistance = bestGhost.Distance;
            }
            return bestGhost;
        }
    }

    private int BestDistance()
    {
        if (bestDistance < 0) bestDistance = Best?.Distance ?? 0;
        return bestDistance;
    }

    /// <summary>
    /// Reads a replay of the data folder. One that cannot be played, damaged or of another version, is
    /// kept aside as NAME.damaged: the next run kept there would otherwise write over what was never read.
    /// </summary>
    public ReplayData? TryLoad(string path, bool keepDamagedAside, out string? refusal)
    {
        refusal = null;
        if (!File.Exists(path) || !SafeFolder()) return null;
        try { return ReplayFile.Load(path, Shell.GameVersion.Text, host.Folders.Files); }
        catch (ReplayRefusedException e)
        {
            refusal = e.Message;
            if (keepDamagedAside)
            {
                try { host.Log.Write($"{Path.GetFileName(path)}: {e.Message}; kept as {Path.GetFileName(Platform.Storage.AtomicFile.KeepAside(path))}"); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { host.Log.Write($"{Path.GetFileName(path)}: {e.Message}"); }
            }
            else host.Log.Write($"{Path.GetFileName(path)}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = e.Message;
            host.Log.Write($"{Path.GetFileName(path)} cannot be read: {e.Message}");
        }
        return null;
    }

    // The replays' folder must be a folder of our own, never a link that would put the files elsewhere.
    private bool SafeFolder()
    {
        var info = new DirectoryInfo(Dir);
        return !info.Exists || info.LinkTarget == null;
    }

    /// <summary>The answer the death's offer of another chance got: recorded, or given back in a replay.</summary>
    public bool ExtraLifeOffered(bool live)
    {
        if (playing != null) return offerIndex < playing.Offers.Count ? playing.Offers[offerIndex++] : false;
        if (recording != null) offers.Add(live);
        return live;
    }

    /// <summary>The ad network's outcome for the extra-life video, on the main thread: recorded at the frame it is applied in.</summary>
    public void AdApplied(AdOutcome outcome)
    {
        if (recording == null) return;
        int frame = recordedAtClockFrame == host.Clock.FrameCount ? frameCount - 1 : frameCount;
        ads.Add(new RecordedAd(Math.Max(0, frame), outcome));
    }

    // A replay shows no advert: what the video did to the run is done here, at its recorded frame.
    private void ApplyAd(GameHost h, AdOutcome outcome)
    {
        switch (outcome)
        {
            case AdOutcome.Shown when !adStill:
                adStill = true;
                adScale = h.Clock.TimeScale;
                adSoundWasPaused = h.Audio.Paused;
                h.Clock.TimeScale = 0;
                h.Audio.Paused = true;
                break;
            case AdOutcome.ExtraLife:
                // As the video's reward does it: the runner goes on with another life.
                var gm = GameManager.gm;
                if (gm.Alive() && gm.player.Alive()) gm.player.Begin();
                break;
            case AdOutcome.Closed:
                EndAdStill();
                break;
        }
    }

    private void EndAdStill()
    {
        if (!adStill) return;
        adStill = false;
        host.Clock.TimeScale = adScale;
        host.Audio.Paused = adSoundWasPaused;
    }

}
