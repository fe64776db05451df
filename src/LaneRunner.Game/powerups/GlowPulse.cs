/*
 * Drives a shape's size and alpha from one shared sine wave, so both peak together. Sizes are
 * computed from the one read on the first frame, not from the last result, so the growth does not
 * add up.
 */
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Powerups;

/// <summary>Breathes a halo's size and opacity, so a pickup catches the eye from far down the track.</summary>
public sealed class GlowPulse : Component
{
    public float period = 0.9f, grow = 0.25f, minAlpha = 0.2f, maxAlpha = 0.5f, phase;
    private ShapeRenderer? shape;
    private System.Numerics.Vector3 baseSize;
    private float t;

    protected override void OnFirstFrame()
    {
        shape = GetComponent<ShapeRenderer>();
        if (shape != null) baseSize = shape.Size;
    }

    protected override void OnFrame()
    {
        if (shape == null) return;
        t = Cycle.Wrap(t + Time.DeltaTime, period);
        // Shifts the sine to 0..1: a quarter period in, with phase 0, wave is 1 and the default
        // size factor 1.25.
        float wave = 0.5f + 0.5f * MathF.Sin((t / period + phase) * MathF.Tau);
        shape.Size = baseSize * (1 + grow * wave);
        var c = shape.Material.Color;
        shape.Material.Color = new Color(c.R, c.G, c.B, minAlpha + (maxAlpha - minAlpha) * wave);
    }
}
