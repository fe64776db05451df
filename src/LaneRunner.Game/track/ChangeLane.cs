using System.Numerics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Obstacles;

namespace LaneRunner.Game.Track;

/// <summary>Puts a track item on a random lane each time its segment places it.</summary>
public class ChangeLane : Component
{
    private float[] posticion = { -1.4f, 0f, 1.4f };

    public void PositionLane()
    {
        // A lane is part of the course: drawn from the run's own stream.
        int lane = Course.Of(Host).Random.Range(0, 3);
        var p = SceneObject.Position;
        SceneObject.Position = new Vector3(posticion[lane], p.Y, p.Z);
        ReiniciarObjeto();
    }

    private void ReiniciarObjeto() => GetComponent<AnimacionColision>()?.RestableceAnimacion();
}
