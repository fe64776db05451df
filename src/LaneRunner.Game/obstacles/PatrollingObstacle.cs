using System.Numerics;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Obstacles;

/// <summary>A walker that patrols back and forth across the lanes and falls when hit.</summary>
public class PatrollingObstacle : Component
{
    static readonly int s_SpeedRatioHash = AnimationController.ParameterId("SpeedRatio");
    static readonly int s_DeadHash = AnimationController.ParameterId("Dead");
    static readonly int s_ReiniciarHash = AnimationController.ParameterId("Reiniciar");

    public float minTime = 2.0f;
    public float maxTime = 5.0f;
    public AnimationController? animator;
    public SoundClip[] patrollingSound = [];
    public SoundClip? hitClip;
    protected Vector3 m_OriginalPosition = Vector3.Zero;
    protected float m_MaxSpeed;
    protected float m_CurrentPos = 0;
    protected AudioChannel? m_Audio;
    public bool m_Moving = true;
    public float laneOffset = 1.0f;
    protected const float k_LaneOffsetToFullWidth = 2.0f;
    private float actualTime;
    private float speedAnimation;

    protected override void OnFirstFrame() { }

    protected override void OnFrame() { }

    public void Impacted() { }

    private void Reiniciar() { }

    protected override void OnTriggerContact(BoxCollider other) { }
}
