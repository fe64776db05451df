using LaneRunner.Game.State;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Game.Core;

/// <summary>
/// The runner's protection as the player sees it: after a hit the runner blinks (its model shown and
/// hidden every tenth of a second), after a start it shimmers instead. The run state's protection
/// is set for the whole blink and cleared at its end; anything that clears it sooner ends the blink.
/// </summary>
public sealed class ProtectionBlink : Component
{
    private const float BlinkPeriod = 0.1f;
    private Player? player;
    // The start's shimmer is one of the spawner's effects.
    [Needs] private PlayerSpawner spawner = null!;
    private bool blinkHidden;

    private Player Runner => player ??= GetComponent<Player>()!;

    /// <summary>The runner's model is hidden by the blink at this moment.</summary>
    public bool Hidden => blinkHidden;

    /// <summary>Protects the runner for <paramref name="time"/> seconds after a first second at rest; <paramref name="blink"/> hides the model in turns, otherwise it shimmers.</summary>
    public void Begin(float time, bool blink) => StartRoutine(nameof(Blinking), Blinking(time, blink));

    protected override void OnAfterFrame()
    {
        // A pause in the middle of a hit's blinking shows the runner, not an empty road.
        var model = Runner.model;
        if (blinkHidden && Time.TimeScale <= 0 && model != null && !model.ActiveSelf) model.SetActive(true);
    }

    // The routine is kept and started again, so a hit allocates nothing; made with the component, so the start's shimmer does not either.
    private BlinkRoutine? blinker;

    protected override void OnCreated() => blinker = new BlinkRoutine(this);

    private IEnumerator<Wait> Blinking(float time, bool blink)
    {
        // One still running (stopped from outside before its end) keeps its own; a fresh one takes over.
        var b = blinker is { Running: false } ? blinker : blinker = new BlinkRoutine(this);
        b.Restart(time, blink);
        return b;
    }

    /// <summary>
    /// Protected for a time: a second of the start's shimmer or the hit's blinking, then blinking
    /// (a hit) until the time is up or the protection is taken away.
    /// </summary>
    private sealed class BlinkRoutine(ProtectionBlink owner) : IEnumerator<Wait>
    {
        private RunState run = null!;
        private float time, timer, lastBlink;
        private bool blink, enabled;
        private int step;

        public bool Running { get; private set; }
        public Wait Current { get; private set; }
        object System.Collections.IEnumerator.Current => Current;

        public void Restart(float time, bool blink)
        {
            this.time = time;
            this.blink = blink;
            step = 0;
            Running = true;
        }

        public bool MoveNext()
        {
            var p = owner.Runner;
            switch (step)
            {
                case 0:
                    run = p.Run;
                    run.SetProtected(true);
                    if (!blink) owner.spawner.PlayerShimmer(true);
                    enabled = false;
                    timer = 0;
                    lastBlink = 0;
                    step = 1;
                    Current = Wait.Seconds(1f);
                    return true;
                case 1:
                    p.ResumeAtMinSpeed();
                    step = 2;
                    break;
                case 2:
                    float dt = owner.Time.DeltaTime;
                    timer += dt;
                    lastBlink += dt;
                    if (lastBlink > BlinkPeriod)
                    {
                        lastBlink = 0;
                        enabled = !enabled;
                    }
                    break;
                default:
                    return false;
            }
            if (timer < time && run.Protected)
            {
                if (blink)
                {
                    p.model?.SetActive(enabled);
                    owner.blinkHidden = !enabled;
                }
                Current = Wait.NextFrame;
                return true;
            }
            p.model?.SetActive(true);
            owner.blinkHidden = false;
            owner.spawner.PlayerShimmer(false);
            run.SetProtected(false);
            step = 3;
            Running = false;
            return false;
        }

        public void Reset() => step = 0;

        public void Dispose() { }
    }
}
