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

    protected override void OnCreated() { }

    protected override void OnFrame() { }

    public void Impacted() { }

    private void Reiniciar() { }
}
