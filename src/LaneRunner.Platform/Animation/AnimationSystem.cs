/*
 * Steps animation from two lists that Refresh rebuilds from the components it is given; Update
 * then walks controllers before clip players, so a component absent from the last Refresh is not
 * stepped.
 */
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.Animation;

/// <summary>Steps every active controller and clip player once per frame, after the timed routines.</summary>
public sealed class AnimationSystem
{
    private readonly List<AnimationController> controllers = new(64);
    private readonly List<ClipPlayer> players = new(16);

    internal void Refresh(List<Component> all)
    {
        controllers.Clear();
        players.Clear();
        foreach (var c in all)
        {
            if (c is AnimationController a) controllers.Add(a);
            else if (c is ClipPlayer p) players.Add(p);
        }
    }

    internal void Update(GameHost host, float dt)
    {
        // Indexed because a Refresh during a step would make a foreach enumerator throw.
        for (int i = 0; i < controllers.Count; i++)
        {
            var a = controllers[i];
            // Activity is read at each step, so toggling it needs no Refresh.
            if (a.IsActiveAndEnabled) a.Step(a.UnscaledTime ? host.Clock.UnscaledDeltaTime : dt);
        }
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            if (p.IsActiveAndEnabled) p.Step(dt);
        }
    }
}
