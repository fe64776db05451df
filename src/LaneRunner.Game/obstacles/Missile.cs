using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>A missile obstacle that keeps its run animation and sound going.</summary>
public class Missile : Component
{
    static readonly int s_DeathHash = AnimationController.ParameterId("Death");
    static readonly int s_RunHash = AnimationController.ParameterId("Run");
    static readonly int s_ReiniciarHash = AnimationController.ParameterId("Reiniciar");

    public SoundClip[] movingSound = [];
    public SoundClip? impactedSound;
    public AnimationController? anim;
    protected bool m_IsMoving;
    protected AudioChannel? m_Audio;
    protected const int k_LeftMostLaneIndex = -1;
    protected const int k_RightMostLaneIndex = 1;
    protected const float k_Speed = 5.0f;
    // The flying sound starts once when a flight begins and ends with it; restarting it every
    // frame kept it at its silent first samples and cut the impact.
    private const string FlightState = "Run";
    private bool flightHeard;

    /// <summary>The missile is in flight, and its sound with it.</summary>
    public bool Flying => flightHeard;

    protected override void OnCreated() => m_Audio = GetComponent<AudioChannel>();

    protected override void OnFrame()
    {
        if (anim.Alive()) anim.SetTrigger(s_RunHash);
        // Without a controller the missile counts as always flying.
        bool flying = !anim.Alive() || (anim.CurrentStateName == FlightState && anim.NormalizedTime < 1f);
        if (flying && !flightHeard && m_Audio != null && movingSound != null && movingSound.Length > 0)
        {
            m_Audio.Clip = movingSound[Random.Range(0, movingSound.Length)];
            m_Audio.Loop = true;
            m_Audio.Play();
        }
        else if (!flying && flightHeard && m_Audio != null && m_Audio.Loop)
        {
            // Flown past or parked: the loop ends; an impact (not looping) is left to play out.
            m_Audio.Stop();
        }
        flightHeard = flying;
        m_IsMoving = true;
    }

    public void Impacted()
    {
        if (m_Audio != null)
        {
            m_Audio.Stop();
            m_Audio.Loop = false;
            m_Audio.Clip = impactedSound;
            m_Audio.Play();
        }
        ObstacleTrace.React(this, "Death");
        if (anim.Alive())
        {
            anim.SetTrigger(s_DeathHash);
            CallLater(nameof(Reiniciar), 5f);
        }
    }

    private void Reiniciar() => anim?.SetTrigger(s_ReiniciarHash);
}
