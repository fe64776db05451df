using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>Debug widget that counts a score smoothly to a chosen value.</summary>
public class ScoreCounter : Component
{
    public float duration = 0.5f;
    public int score = 0;

    protected override void OnGui(ImmediateGui gui) { }

    public void GUIButtonCountTo(ImmediateGui gui, int target) { }

    public IEnumerator<Wait> CountTo(int target) { yield break; }
}
