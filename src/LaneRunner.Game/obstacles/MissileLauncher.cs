using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Obstacles;

/// <summary>Arms a missile's flight when the runner comes within range, and parks it again once its segment has moved on.</summary>
public sealed class MissileLauncher : Component
{
    /// <summary>The animation state of a missile waiting to fly.</summary>
    public const string IdleState = "Idle";
    private static readonly int s_NearHash = AnimationController.ParameterId("Near");

    public AnimationController? anim;
    /// <summary>The flight starts while the runner is between these distances before the missile's place.</summary>
    public float ArmNear = 10f, ArmFar = 40f;
    /// <summary>Farther than this ahead of the runner the missile waits again (its segment was moved ahead).</summary>
    public float ParkBeyond = 60f;
    private IRunner? player;
    private int lookupWait;

    protected override void OnFrame()
    {
        if (!anim.Alive()) return;
        var p = Runner();
        if (p == null) { anim.SetBool(s_NearHash, false); return; }
        float dz = SceneObject.Position.Z - p.SceneObject.Position.Z;
        if (dz > ParkBeyond && anim.CurrentStateName != IdleState) anim.Play(IdleState);
        // No launch while the runner cannot steer (countdown, a hit).
        anim.SetBool(s_NearHash, p.CanSteer && dz > ArmNear && dz < ArmFar);
    }

    private IRunner? Runner()
    {
        if (Alive(player)) return player;
        var fromManager = IRunManager.Current?.Runner;
        if (Alive(fromManager)) return player = fromManager;
        if (--lookupWait > 0) return null;
        lookupWait = 30;
        return player = Host.FindComponent<IRunner>();
    }

    private static bool Alive(IRunner? runner) => runner is Component c && c.Alive();
}
