using LaneRunner.Platform;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Scenes;

/// <summary>The playable characters, in carousel order, with their prices.</summary>
public static class Characters
{
    public const int Count = 3;

    /// <summary>Prices in carousel order; 0 means owned from the start.</summary>
    public static readonly int[] Prices = [0, 150, 400];

    /// <summary>Display names, shown under the character in the menu.</summary>
    public static readonly string[] Names = ["Runner", "Robo", "Foxy"];

    /// <summary>The runner templates for the spawner, in carousel order.</summary>
    public static SceneObject[] Templates(GameHost host)
    {
        var t = new SceneObject[Count];
        for (int i = 0; i < Count; i++) t[i] = host.CreateTemplate("Character" + i);
        return t;
    }

    /// <summary>A model of character <paramref name="index"/> for the menu's stand: the figure alone, without the runner's rules.</summary>
    public static SceneObject CreateDisplay(GameHost host, int index, SceneObject parent) => host.CreateObject("CharacterDisplay" + index, parent);
}
