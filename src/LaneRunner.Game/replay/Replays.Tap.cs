/*
 * Sits between the input and the game. While a run is recorded, AfterInput appends what the input
 * holds to the frame buffer; while one plays, it replaces the live input with the frame at
 * playIndex. FrameTime reads the time of that same frame, and Play moves the index on only at its
 * end. Button presses and advert outcomes are kept in lists of their own, each with a frame
 * number, and are applied when playIndex reaches it.
 */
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

public sealed partial class Replays
{
    // ----- the tap -----

    public float? FrameTime
    {
        get
        {
            // Null until the replay has really started; 0 holds it still while paused or past its
            // last frame.
            if (playing == null || !playStarted) return null;
            if (Paused || playIndex >= playing.FrameCount) return 0f;
            return playing.Frames[playIndex].Time;
        }
    }

    /// <summary>
    /// At speed 2 this is true at odd indexes only: 1 yes, 2 no, 3 yes, so two recorded frames go
    /// by for each full one.
    /// </summary>
    public bool StepOnly => playing != null && playStarted && !Paused && !Ended
        && (FastForward || (Speed == 2 && (playIndex & 1) == 1));

    public void AfterInput(GameHost h)
    {
        if (recording != null) Record(h);
        else if (playing != null && playStarted) Play(h);
    }

    private void Record(GameHost h)
    {
        if (frameCount == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        ref var f = ref frames[frameCount++];
        // AdApplied compares this with the clock to tell whether an outcome belongs to the frame
        // just written or to the next.
        recordedAtClockFrame = h.Clock.FrameCount;
        var input = h.Input;
        runSeconds += h.Clock.DeltaTime;
        f.Time = h.Clock.UnscaledDeltaTime;
        f.Actions = (ushort)input.ActionBits;
        if (input.TouchCount == 1)
        {
            var t = input.GetTouch(0);
            // Stored one higher than the phase so that 0 can mean no touch; Play takes the one off
            // again.
            f.Touch = (byte)(t.Phase + 1);
            f.TouchX = t.Position.X;
            f.TouchY = t.Position.Y;
        }
        else f.Touch = 0;

        // Where the runner was at each step of distance, for the ghost of a best run.
        var gm = GameManager.gm;
        var p = gm.Alive() ? gm.player : null;
        if (p.Alive() && p.canMove)
        {
            var pos = p.SceneObject.Position;
            recording!.Distance = (int)p.score;
            recording.Coins = p.coins;
            // A loop, since one frame may cross several steps: each step needs its own sample,
            // because Ghost finds a sample by dividing the distance by the step.
            while (p.score >= nextGhostAt)
            {
                if (ghostCount == ghost.Length) Array.Resize(ref ghost, ghost.Length * 2);
                // Positions are kept in thousandths, so 1.25 becomes 1250, and anything beyond
                // about 32.767 either way is held at the limit. Flag 1 is sliding, 2 is jumping.
                ghost[ghostCount++] = new GhostSample
                {
                    X = (short)Math.Clamp(MathF.Round(pos.X * 1000), short.MinValue, short.MaxValue),
                    Y = (short)Math.Clamp(MathF.Round(pos.Y * 1000), short.MinValue, short.MaxValue),
                    Flags = (byte)((p.IsSliding ? 1 : 0) | (p.IsJumping ? 2 : 0)),
                };
                nextGhostAt += ReplayFile.GhostStep;
            }
        }
    }

    private void Play(GameHost h)
    {
        var d = playing!;
        var input = h.Input;
        // The player's own keys work the replay (the pointer and the focus press its buttons):
        // pause, speed, skip. The game itself sees only what was recorded.
        if (input.ActionDown(InputAction.Pause)) TogglePause();
        if (input.KeyDown(Key.Tab) || input.PadDown(PadButton.Y)) ToggleSpeed();
        if (input.KeyDown(Key.End) || input.PadDown(PadButton.X)) SkipToEnd();
        // Live touches go before the recorded one is added, and also when paused or ended.
        input.ClearTouches();
        if (Paused || playIndex >= d.FrameCount)
        {
            input.ActionBits = 0;
            if (playIndex >= d.FrameCount && fromCommandLine) h.RequestQuit();
            return;
        }
        ref var f = ref d.Frames[playIndex];
        ElapsedSeconds += f.Time;
        input.ActionBits = f.Actions;
        if (f.Touch != 0)
        {
            // Swipes are read against the screen's width: a window of another size scales the touch.
            float sx = input.ScreenWidth / (float)d.ScreenWidth, sy = input.ScreenHeight / (float)d.ScreenHeight;
            // A touch at x 400 on a width of 800 lands at 800 on a width of 1600; equal sizes use
            // the recorded numbers untouched.
            var pos = d.ScreenWidth == input.ScreenWidth && d.ScreenHeight == input.ScreenHeight
                ? new System.Numerics.Vector2(f.TouchX, f.TouchY)
                : new System.Numerics.Vector2(f.TouchX * sx, f.TouchY * sy);
            input.AddTouch(new Touch(0, pos, (TouchPhase)(f.Touch - 1)));
        }
        while (adIndex < d.Ads.Count && d.Ads[adIndex].Frame <= playIndex) ApplyAd(h, d.Ads[adIndex++].Outcome);
        // Lets the recorded presses through AllowClick; the finally closes it again even if a
        // press throws.
        injecting = true;
        try
        {
            while (pressIndex < d.Presses.Count && d.Presses[pressIndex].Frame <= playIndex)
            {
                var name = d.Presses[pressIndex++].Name;
                if (!h.Ui.ClickByName(name)) h.Log.Write($"replay: {name} could not be pressed at frame {playIndex}");
            }
        }
        finally { injecting = false; }
        // Last, since the adverts, the presses and the log line above all use the index of the
        // frame being played.
        playIndex++;
    }

    public bool AllowClick(UiButton button) =>
        playing == null || injecting || button.SceneObject.Name.StartsWith(ControlPrefix, StringComparison.Ordinal);

    public void Clicked(UiButton button)
    {
        // Only the presses of the input itself: those that game code makes again by itself are not recorded.
        if (recording == null || button.SceneObject.Name == WatchButton) return;
        if (button.SceneObject.Name.StartsWith(ControlPrefix, StringComparison.Ordinal)) return;
        // The advert's own buttons are the ad network's: what they did is recorded as its outcome.
        if (host.Services.Get<IAdNetwork>() is { IsShowingAd: true }) return;
        // frameCount is the index the next recorded frame will get, and Play compares it with
        // playIndex.
        presses.Add(new RecordedPress(frameCount, button.SceneObject.Name));
    }
}
