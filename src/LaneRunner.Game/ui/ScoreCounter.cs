using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>Debug widget that counts a score smoothly to a chosen value.</summary>
public class ScoreCounter : Component
{
    public float duration = 0.5f;
    public int score = 0;

    // Captions and the label are made once per value, so drawing allocates nothing per frame.
    private readonly Dictionary<int, string> captions = new(4);
    private string? label;
    private int labelScore;

    protected override void OnGui(ImmediateGui gui)
    {
        GUIButtonCountTo(gui, 0);
        GUIButtonCountTo(gui, 5000);
        GUIButtonCountTo(gui, 20000);
        if (label == null || labelScore != score)
        {
            labelScore = score;
            label = "Current score is " + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        gui.Label(label);
    }

    public void GUIButtonCountTo(ImmediateGui gui, int target)
    {
        if (!captions.TryGetValue(target, out var caption))
        {
            caption = "Count to " + target.ToString(System.Globalization.CultureInfo.InvariantCulture);
            captions[target] = caption;
        }
        if (!gui.Button(caption)) return;
        StopRoutine(nameof(CountTo));
        StartRoutine(nameof(CountTo), CountTo(target));
    }

    public IEnumerator<Wait> CountTo(int target)
    {
        int start = score;
        float elapsed = 0;
        // The span in 64 bits so that far-apart values do not wrap before the single-precision step.
        float span = (float)((long)target - start);
        while (elapsed < duration)
        {
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            float value = start + span * t;
            // Float rounding near the ends must not step past either end of the count.
            float lo = Math.Min(start, target), hi = Math.Max(start, target);
            score = (int)Math.Clamp(value, lo, hi);
            yield return Wait.NextFrame;
            elapsed += Time.DeltaTime;
        }
        score = target;
    }
}
