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
    private float? heldAt;
    private bool aside;

    /// <summary>Stands still at local x <paramref name="x"/> until <see cref="Release"/>: a walker met for the first time keeps to one lane.</summary>
    public void HoldAt(float x)
    {
        heldAt = x;
        Hold();
    }

    /// <summary>Leaves the road until <see cref="Release"/>.</summary>
    public void StandAside()
    {
        aside = true;
        SceneObject.SetActive(false);
    }

    /// <summary>Patrols as usual again.</summary>
    public void Release()
    {
        heldAt = null;
        if (aside) SceneObject.SetActive(true);
        aside = false;
    }

    private void Hold()
    {
        if (heldAt is not { } x) return;
        var p = SceneObject.LocalPosition;
        SceneObject.LocalPosition = new Vector3(x, p.Y, p.Z);
    }

    /// <summary>Metres behind the runner at which a walker counts as passed and its steps end.</summary>
    public const float PassedBehind = 2f;
    private bool stepping;
    private SoundClip? steps;

    protected override void OnFirstFrame()
    {
        m_Audio = GetComponent<AudioChannel>();
        if (m_Audio != null && patrollingSound != null && patrollingSound.Length > 0 && ObstacleHit.SoundOn)
            steps = patrollingSound[Random.Range(0, patrollingSound.Length)];

        m_OriginalPosition = SceneObject.LocalPosition + SceneObject.Right * laneOffset;
        SceneObject.LocalPosition = m_OriginalPosition;

        actualTime = Random.Range(minTime, maxTime);
        m_MaxSpeed = laneOffset * k_LaneOffsetToFullWidth * 2 / actualTime;

        if (animator.Alive())
        {
            float length = animator.CurrentClipLength;
            speedAnimation = length / actualTime;
            animator.SetFloat(s_SpeedRatioHash, speedAnimation);
        }
    }

    protected override void OnFrame()
    {
        UpdateSteps();
        if (heldAt != null) { Hold(); return; }
        if (!m_Moving) return;
        m_CurrentPos += Time.DeltaTime * m_MaxSpeed;
        SceneObject.LocalPosition = m_OriginalPosition - SceneObject.Right * PingPong(m_CurrentPos, laneOffset * k_LaneOffsetToFullWidth);
    }

    /// <summary>
    /// The steps sound while the walker walks where it can be heard: placed ahead of the runner,
    /// shown, not fallen for good and the run going on. Each walker starts its loop at a point of
    /// its own, so several never step together.
    /// </summary>
    private void UpdateSteps()
    {
        if (m_Audio == null || steps == null) return;
        var at = SceneObject.Position;
        var ear = Host.Audio.Listener;
        // Without a listener there is no "where": the walker is heard as long as it walks.
        bool near = ear is not { } e ||
                    (at.Z > e.Z - PassedBehind && (m_Audio.SilentBeyond <= 0 || Vector3.Distance(at, e) < m_Audio.SilentBeyond));
        bool want = m_Moving && near && ObstacleHit.SoundOn && !ObstacleHit.RunFinished;
        if (want == stepping) return;
        stepping = want;
        if (want)
        {
            m_Audio.Loop = true;
            m_Audio.Clip = steps;
            // Where it stands decides where in the loop it starts: a lane over (1.4 m) is a third of
            // the loop later, so walkers side by side are never in step.
            float into = steps.Length * Fraction(at.X * 0.238f + at.Z * 0.113f);
            m_Audio.Play(0f, into);
        }
        else if (m_Audio.Loop) m_Audio.Stop(0.15f);
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    // Hidden: the channel stops itself; the steps start again once shown and heard.
    protected override void OnDisabled() => stepping = false;

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back to 0 every 2 × <paramref name="length"/>.</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0) return 0;
        float period = 2 * length;
        // The remainder within one period, folded at its middle by the next line. With length 2, t
        // = 5 gives r = 1 and result 1; t = 3 gives r = 3 and also 1, on the way back.
        float r = t - MathF.Floor(t / period) * period;
        return length - MathF.Abs(r - length);
    }

    public void Impacted()
    {
        m_Moving = false;
        ObstacleTrace.React(this, "Dead");
        if (animator.Alive())
        {
            animator.SetTrigger(s_DeadHash);
            if (!ObstacleHit.RunFinished) CallLater(nameof(Reiniciar), 5f);
        }
    }

    private void Reiniciar()
    {
        SceneObject.LocalPosition = m_OriginalPosition;
        if (animator.Alive())
        {
            animator.SetTrigger(s_ReiniciarHash);
            animator.SetFloat(s_SpeedRatioHash, speedAnimation);
            m_Moving = true;
        }
    }

    protected override void OnTriggerContact(BoxCollider other)
    {
        if (!ObstacleHit.IsHit(other, SceneObject)) return;
        Impacted();
        if (m_Audio != null && ObstacleHit.SoundOn)
        {
            stepping = false;
            m_Audio.Clip = hitClip;
            m_Audio.Loop = false;
            m_Audio.Play();
        }
    }
}
