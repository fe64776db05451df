using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Tracks;

/// <summary>Puts a track item on a random lane each time its segment places it.</summary>
public class ChangeLane : Component
{
    private float[] posticion = { -1.4f, 0f, 1.4f };

    public void PositionLane() { }

    private void ReiniciarObjeto() { }
}
