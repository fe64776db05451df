using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>The start countdown: its sound and the seconds left.</summary>
public class CountDownSound : Component
{
    protected AudioChannel? m_Source;
    protected float m_TimeToDisable;
    protected const float k_StartDelay = 0.7f;
    private UiText? textCountDown;
    private float TotalCountDown = 4;
    private float timeLeft = 3;

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }

    protected override void OnFrame() { }
}
