using System.Numerics;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Track;

/// <summary>A coin group: remembers its coins' layout and brings them back at each placement.</summary>
public class ActiveGameObjectChild : Component
{
    public SceneObject[] CoinObject = [];
    public Vector3[] CoinObjectPos = [];

    protected override void OnEnabled()
    {
        // Reuse the array when the group is shown again, so that placements allocate nothing.
        if (CoinObjectPos.Length != CoinObject.Length) CoinObjectPos = new Vector3[CoinObject.Length];
        for (int i = 0; i < CoinObject.Length; i++) CoinObjectPos[i] = CoinObject[i].LocalPosition;
    }

    public void SetActivateGameObjectChild(bool active)
    {
        for (int i = 0; i < CoinObject.Length; i++)
        {
            CoinObject[i].LocalPosition = CoinObjectPos[i];
            CoinObject[i].SetActive(active);
        }
    }
}
