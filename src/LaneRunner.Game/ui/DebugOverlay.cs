using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>F3 shows or hides frame time, frames per second, the scene, the object count, the last log lines and the score counter.</summary>
public class DebugOverlay : Component
{
    public const int LogLineCount = 8;
    public const int MaxLogLineLength = 72;
    public const float MeasureSeconds = 0.5f;

    public SceneObject? panel;
    public ScoreCounter? scoreCounter;
    public UiText? frameTimeText;
    public UiText? fpsText;
    public UiText? sceneText;
    public UiText? objectsText;
    public UiText[] logLines = [];

    // Tenths of a millisecond go in as a suffix, so the number is formatted without allocating.
    private static readonly string[] tenthsSuffix = [".0 ms", ".1 ms", ".2 ms", ".3 ms", ".4 ms", ".5 ms", ".6 ms", ".7 ms", ".8 ms", ".9 ms"];
    private readonly Dictionary<int, string> sceneSuffix = new(4);
    private string?[] shownLogSource = [];

    private float measuredTime;
    private int measuredFrames;

    /// <summary>Average frame time of the last measure, in tenths of a millisecond.</summary>
    public int FrameTimeTenthsMs { get; private set; }
    public int FramesPerSecond { get; private set; }

    public bool Visible => panel.Alive() && panel.ActiveSelf;

    public void Toggle()
    {
        if (!panel.Alive()) return;
        panel.SetActive(!panel.ActiveSelf);
        if (panel.ActiveSelf) Refresh();
    }

    protected override void OnFrame()
    {
        Measure(Time.UnscaledDeltaTime);
        if (Input.KeyDown(Key.F3)) { Toggle(); return; }
        if (Visible) Refresh();
    }

    private void Measure(float dt)
    {
        measuredTime += dt;
        measuredFrames++;
        // Until the first full measure, the latest frame stands for it.
        if (measuredTime < MeasureSeconds && FramesPerSecond != 0) return;
        float avg = measuredTime / measuredFrames;
        FrameTimeTenthsMs = (int)MathF.Round(avg * 10000f);
        FramesPerSecond = avg > 0 ? (int)MathF.Round(1f / avg) : 0;
        if (measuredTime >= MeasureSeconds) { measuredTime = 0; measuredFrames = 0; }
    }

    private void Refresh()
    {
        frameTimeText?.SetInteger(FrameTimeTenthsMs / 10, tenthsSuffix[FrameTimeTenthsMs % 10]);
        fpsText?.SetInteger(FramesPerSecond);
        objectsText?.SetInteger(Host.LiveObjectCount);
        if (sceneText != null)
        {
            var scene = Host.Scenes.Active;
            int index = scene?.Index ?? -1;
            if (!sceneSuffix.TryGetValue(index, out var suffix))
            {
                suffix = scene == null ? "" : " " + scene.Name;
                sceneSuffix[index] = suffix;
            }
            sceneText.SetInteger(index, suffix);
        }
        ShowLog();
    }

    private void ShowLog()
    {
        var recent = Host.Log.Recent;
        int n = logLines.Length;
        if (shownLogSource.Length != n) shownLogSource = new string?[n];
        for (int i = 0; i < n; i++)
        {
            int at = recent.Count - n + i;
            string line = at >= 0 ? recent[at] : "";
            // A new line is cut to one row once; unchanged rows cost a reference compare.
            if (ReferenceEquals(line, shownLogSource[i])) continue;
            shownLogSource[i] = line;
            if (logLines[i] != null) logLines[i].Text = OneRow(line);
        }
    }

    private static string OneRow(string line)
    {
        int end = line.IndexOfAny(['\r', '\n']);
        if (end < 0) end = line.Length;
        if (end > MaxLogLineLength) return string.Concat(line.AsSpan(0, MaxLogLineLength - 3), "...");
        return end == line.Length ? line : line[..end];
    }
}
