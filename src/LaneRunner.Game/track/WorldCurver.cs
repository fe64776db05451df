/*
 * Swings one global shader value slowly between two limits and rests at each. OnEnabled looks up
 * the property's id and starts a rest; OnFrame then publishes the value on every frame, resting or
 * not, and moves it once the rest is over.
 */
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Track;

/// <summary>Swings the world's global bend up and down, pausing at each extreme.</summary>
public class WorldCurver : Component
{
    public float curveStrength = 0.001f;
    private int m_CurveStrengthID;
#pragma warning disable CS0414 // kept with the other tuning fields; nothing reads it
    private float curve = 0;
#pragma warning restore CS0414
    public float timeToChangeCurveRate = 10.0f;
    private float timeToChangeCurve;
    private bool cuestaAbajo = true;

    protected override void OnEnabled()
    {
        m_CurveStrengthID = ShaderProperty.Id(RenderGlobals.CurveStrength);
        timeToChangeCurve = timeToChangeCurveRate;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Host.Rendering.SetGlobalFloat(m_CurveStrengthID, curveStrength);

        // The timer stays at or below zero during a swing, so the value moves every frame until a
        // limit sets a new rest.
        timeToChangeCurve -= dt;
        if (timeToChangeCurve > 0) return;

        // The rate is 0.0001 a second, so the full way from -0.0004 to 0.003 takes about 34
        // seconds.
        float d = dt * 0.0001f;
        if (cuestaAbajo)
        {
            curveStrength -= d;
            if (curveStrength <= -0.0004f)
            {
                cuestaAbajo = false;
                timeToChangeCurve = timeToChangeCurveRate;
            }
        }
        else
        {
            curveStrength += d;
            if (curveStrength >= 0.003f)
            {
                cuestaAbajo = true;
                timeToChangeCurve = timeToChangeCurveRate;
            }
        }
    }
}
