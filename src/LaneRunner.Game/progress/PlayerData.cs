namespace LaneRunner.Game.Progress;

/// <summary>
/// What the save file holds: the coin balance, the two missions (slot 0 and slot 1 of each
/// array) and the price of every character in carousel order, 0 meaning owned.
/// </summary>
/// <remarks>The field names and their order are the file's member names; do not rename them.</remarks>
public sealed class PlayerData
{
    public int coins;
    public int[] max = new int[2];
    public int[] progress = new int[2];
    public int[] currentProgress = new int[2];
    public int[] reward = new int[2];
    public string[] missionType = ["", ""];
    public int[] characterCost = [];
}
