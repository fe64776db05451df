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

    protected override void OnFirstFrame() { }

    public void Salta() { }

    public void Impacted() { }

    private void Reiniciar() { }

    protected override void OnTriggerContact(BoxCollider other) { }
}
