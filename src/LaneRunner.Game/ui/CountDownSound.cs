using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Services;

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

    protected override void OnEnabled()
    {
        m_Source = GetComponent<AudioChannel>();
        textCountDown = GetComponent<UiText>();
        m_TimeToDisable = m_Source?.Clip?.Length ?? 0;
        var am = AudioManager.am;
        if (m_Source != null && am.Alive() && am.activeSound == 1) m_Source.PlayDelayed(k_StartDelay);
        textCountDown?.SetInteger((int)TotalCountDown);
    }

    protected override void OnDisabled()
    {
        timeLeft = 3;
    }

    protected override void OnFrame()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft < 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Halves round up: "3" from 3 down to 2.5, then "2", "1", "0".
        textCountDown?.SetInteger((int)MathF.Floor(timeLeft + 0.5f));
    }
}
