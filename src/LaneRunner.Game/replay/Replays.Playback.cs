/*
 * Takes a replay from its start to the way out. Play only arms it: it clears the counters,
 * snapshots the game manager and sets the course, and a replay begun inside the game also loads
 * scene 2. BeforeRunBuilt then picks the recorded character, and StartPlaying puts back the
 * generator, clock and input once that scene is active. EndPlaying undoes all this and either
 * quits or returns to the menu.
 */
using LaneRunner.Game.Progress;
using LaneRunner.Game.Core;
using LaneRunner.Game.Track;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Replay;

public sealed partial class Replays
{
    /// <summary>Plays a replay: its run is built as recorded, and only the replay's controls answer the player.</summary>
    public void Play(ReplayData d, Origin from)
    {
        // AfterInput looks at recording before playing, so a recording left open would go on
        // taking frames and the replay would get none.
        if (recording != null) FinishRecording();
        playing = d;
        playPending = true;
        playStarted = false;
        fromCommandLine = from == Origin.CommandLine;
        CameFrom = from;
        ReopenRecords = from == Origin.Records;
        playIndex = pressIndex = offerIndex = adIndex = 0;
        adStill = false;
        ElapsedSeconds = 0;
        TotalSeconds = 0;
        for (int i = 0; i < d.FrameCount; i++) TotalSeconds += d.Frames[i].Time;
        Paused = false;
        FastForward = false;
        Speed = 1;
        // Must come before the scene loads, while the game manager still holds the values from
        // before the replay.
        snapshot = Snapshot.Take();
        Course.Of(host).Next = new RunRequest(d.DailyDate, d.CourseSeed);
        if (!fromCommandLine)
        {
            var lc = Shell.LevelChanger.instance;
            if (lc.Alive()) lc.StartRoutine(nameof(Shell.LevelChanger.LoadingScreen), lc.LoadingScreen(2));
            else host.Scenes.LoadNow(2);
        }
    }

    /// <summary>The run's scene is being built: a replay's run is built with the recorded character.</summary>
    public void BeforeRunBuilt()
    {
        firstRunAtBuild = Shell.Comfort.IsFirstRun(host);
        var gm = GameManager.gm;
        if (playing != null && playPending && gm.Alive()) gm.characterIndex = playing.CharacterIndex;
    }

    private void StartPlaying()
    {
        var d = playing!;
        playPending = false;
        playStarted = true;
        host.Random.State = (d.RandomS0, d.RandomS1);
        host.FixedAccumulator = d.FixedAccumulator;
        host.Clock.RedoFrame(d.StartFrameTime, fromCommandLine ? d.StartFrame : 0);
        host.Clock.TimeScale = d.TimeScale;
        host.Input.ActionBits = d.StartActions;
    }

    public void TogglePause()
    {
        // An ended replay is refused too, as it has no frames left to hold.
        if (playing == null || Ended) return;
        Paused = !Paused;
        // Routines wait while the scale is 0; a paused replay must not move them on.
        if (Paused) { pausedScale = host.Clock.TimeScale; host.Clock.TimeScale = 0; }
        else host.Clock.TimeScale = pausedScale;
    }

    public void ToggleSpeed() => Speed = Speed == 1 ? 2 : 1;

    public void SkipToEnd()
    {
        if (playing == null || Ended) return;
        // StepOnly is false and FrameTime gives 0 while paused, so fast forward would not move
        // until the pause is lifted.
        if (Paused) TogglePause();
        FastForward = true;
    }

    /// <summary>Leaves the replay (or it ended): the game's state as it was before, and back to the menu.</summary>
    public void Leave() => EndPlaying(loadMenu: true);

    private void EndPlaying(bool loadMenu)
    {
        if (playing == null) return;
        // The pause comes off before the advert's standstill. A pause made during an advert saved
        // a scale of 0, and EndAdStill then writes the scale from before the advert; the other way
        // round the clock would stay at 0.
        if (Paused) host.Clock.TimeScale = pausedScale;
        EndAdStill();
        // Cleared before any scene is loaded, so SceneActivated no longer sees a replay to end and
        // a second call returns at the top.
        playing = null;
        playPending = playStarted = false;
        Paused = FastForward = false;
        snapshot.Restore();
        if (fromCommandLine) { host.RequestQuit(); return; }
        if (loadMenu)
        {
            var gm = GameManager.gm;
            if (gm.Alive()) gm.EndRun();
            else host.Scenes.LoadNow(1);
        }
    }

    /// <summary>What a replay's run would otherwise change on the game manager, put back afterwards.</summary>
    private struct Snapshot
    {
        private bool taken;
        private int coins, characterIndex;
        private (int Max, int Progress, int Current, int Reward)[] missions;

        public static Snapshot Take()
        {
            var s = new Snapshot();
            var gm = GameManager.gm;
            // With no live game manager, taken stays false and Restore returns before it touches
            // the missing missions array.
            if (!gm.Alive()) return s;
            s.taken = true;
            s.coins = gm.coins;
            s.characterIndex = gm.characterIndex;
            s.missions = new (int, int, int, int)[gm.missions.Length];
            // An empty mission slot keeps its place with zeros, so the indexes still match in
            // Restore.
            for (int i = 0; i < gm.missions.Length; i++)
                if (gm.missions[i] is { } m) s.missions[i] = (m.max, m.progress, m.currentProgress, m.reward);
            return s;
        }

        public readonly void Restore()
        {
            var gm = GameManager.gm;
            if (!taken || !gm.Alive()) return;
            gm.Wallet.Load(coins);
            gm.characterIndex = characterIndex;
            State.RunState.Of(gm.Host).SetFinished(false);
            for (int i = 0; i < gm.missions.Length && i < missions.Length; i++)
                if (gm.missions[i] is { } m) (m.max, m.progress, m.currentProgress, m.reward) = missions[i];
        }
    }
}
