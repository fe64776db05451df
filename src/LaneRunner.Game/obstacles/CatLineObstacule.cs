using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>A line of cats that jump with their animation and fall when hit.</summary>
public class CatLineObstacule : Component
{
    static readonly int s_DeadHash = AnimationController.ParameterId("Dead");
    static readonly int s_ReiniciarHash = AnimationController.ParameterId("Reiniciar");

    public AnimationController? animator;
    public SoundClip[] patrollingSound = [];
    public SoundClip? hitClip;
    protected AudioChannel? m_Audio;

    protected override void OnFirstFrame() => m_Audio = GetComponent<AudioChannel>();

    /// <summary>A cat further than this from the runner jumps without a meow, and takes no one's turn.</summary>
    public const float MeowReach = 30f;

    public void Salta()
    {
        if (!ObstacleHit.SoundOn || m_Audio == null || patrollingSound == null || patrollingSound.Length == 0) return;
        var clip = patrollingSound[Random.Range(0, patrollingSound.Length)];
        var ear = Host.Audio.Listener;
        if (ear is { } e && System.Numerics.Vector3.Distance(SceneObject.Position, e) > MeowReach) return;
        // All the cats of a run share one turn to meow, so a row of them is a meow now and then, not a choir.
        var am = Services.AudioManager.am;
        if (am != null && !am.TakeMeowTurn()) return;
        m_Audio.Clip = clip;
        m_Audio.Loop = false;
        m_Audio.Play();
    }

    public void Impacted()
    {
        if (!animator.Alive()) return;
        animator.SetTrigger(s_DeadHash);
        ObstacleTrace.React(this, "Dead");
        if (!ObstacleHit.RunFinished) CallLater(nameof(Reiniciar), 5f);
    }

    private void Reiniciar() => animator?.SetTrigger(s_ReiniciarHash);

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!ObstacleHit.IsHit(other, SceneObject)) return;
        Impacted();
        if (m_Audio != null && ObstacleHit.SoundOn)
        {
            m_Audio.Clip = hitClip;
            m_Audio.Loop = false;
            m_Audio.Play();
        }
    }
}
