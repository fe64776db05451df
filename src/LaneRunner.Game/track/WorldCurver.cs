using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Tracks;

/// <summary>Swings the world's global bend up and down, pausing at each extreme.</summary>
public class WorldCurver : Component
{
    public float curveStrength = 0.001f;
    private int m_CurveStrengthID;
    private float curve = 0;
    public float timeToChangeCurveRate = 10.0f;
    private float timeToChangeCurve;
    private bool cuestaAbajo = true;

    protected override void OnEnabled() { }

    protected override void OnFrame() { }
}
