using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.UI;

/// <summary>The start countdown: its sound and the seconds left, then "GO!" for the last second.</summary>
public class CountDownSound : Component
{
    protected AudioChannel? m_Source;
    protected float m_TimeToDisable;
    protected const float k_StartDelay = 0.7f;
    private UiText? textCountDown;
    private float TotalCountDown = 4;
    private float timeLeft = 3;

    /// <summary>Shown in place of 0; put in the player's language when the countdown starts.</summary>
    public string goText = "GO!";
    /// <summary>Seconds a new number takes to settle from its pop.</summary>
    public float popSeconds = 0.25f;
    private float baseSize = -1, sincePop;
    private int shown = int.MinValue;

    protected override void OnEnabled()
    {
        m_Source = GetComponent<AudioChannel>();
        textCountDown = GetComponent<UiText>();
        m_TimeToDisable = m_Source?.Clip?.Length ?? 0;
        var am = AudioManager.am;
        if (m_Source != null && am.Alive() && am.activeSound == 1) m_Source.PlayDelayed(k_StartDelay);
        var loc = Localization.Instance;
        if (loc.Alive())
        {
            string go = loc.GetString("go");
            if (go != "go") goText = go;
        }
        if (textCountDown != null && baseSize < 0) baseSize = textCountDown.FontSize;
        Show((int)TotalCountDown);
    }

    protected override void OnDisabled()
    {
        timeLeft = 3;
        shown = int.MinValue;
        if (textCountDown != null && baseSize > 0) textCountDown.FontSize = baseSize;
    }

    protected override void OnFrame()
    {
        timeLeft -= Time.DeltaTime;
        if (timeLeft < 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        // Halves round up: "3" from 3 down to 2.5, then "2", "1" and the go text.
        Show((int)MathF.Floor(timeLeft + 0.5f));
        sincePop += Time.DeltaTime;
        if (textCountDown != null && baseSize > 0)
        {
            float k = MathF.Min(1, sincePop / popSeconds);
            float grow = shown == 0 ? 0.7f : 0.45f;
            textCountDown.FontSize = baseSize * (1 + grow * (1 - k) * (1 - k));
        }
    }

    private void Show(int value)
    {
        if (value == shown || textCountDown == null) return;
        shown = value;
        sincePop = 0;
        if (value == 0) textCountDown.Text = goText;
        else textCountDown.SetInteger(value);
    }
}
