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

    private IEnumerator<Wait> Blinking(float time, bool blink)
    {
        var p = Runner;
        var run = p.Run;
        var ps = p.Spawner;
        run.SetProtected(true);
        if (!blink) ps?.PlayerShimmer(true);
        bool enabled = false;
        float timer = 0;
        float lastBlink = 0;

        yield return Wait.Seconds(1f);
        p.speed = p.minSpeed;

        while (timer < time && run.Protected)
        {
            if (blink)
            {
                p.model?.SetActive(enabled);
                blinkHidden = !enabled;
            }
            yield return Wait.NextFrame;
            float dt = Time.DeltaTime;
            timer += dt;
            lastBlink += dt;
            if (lastBlink > BlinkPeriod)
            {
                lastBlink = 0;
                enabled = !enabled;
            }
        }
        p.model?.SetActive(true);
        blinkHidden = false;
        ps?.PlayerShimmer(false);
        run.SetProtected(false);
    }
}
