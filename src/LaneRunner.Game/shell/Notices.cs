using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.UI;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Shell;

/// <summary>
/// Short messages for the player at the top of the screen, over every scene, one at a time for a
/// few seconds; play goes on under them. Any code raises one with <see cref="Show"/>, by language
/// key (or with a plain text, shown as it is). Each one shown goes to the trace.
/// </summary>
public sealed class Notices : Component
{
    public static Notices? instance { get => GameStatics.Get<Notices>(); set => GameStatics.Set(value); }

    public const string SaveFailed = "noticeSaveFailed";
    public const string SaveUnreadable = "noticeSaveUnreadable";
    public const string SaveDamaged = "noticeSaveDamaged";
    public const string SaveReplaced = "noticeSaveReplaced";
    public const string BackupFailed = "noticeBackupFailed";
    public const string SettingsUnreadable = "noticeSettingsUnreadable";
    public const string SettingsFailed = "noticeSettingsFailed";
    public const string AchievementsUnreadable = "noticeAchievementsUnreadable";
    public const string AchievementsFailed = "noticeAchievementsFailed";
    public const string ReplayUnavailable = "noticeReplayUnavailable";

    /// <summary>Seconds of real time each notice stays; pauses do not hold it on screen.</summary>
    public float showSeconds = 5f;

    /// <summary>Shown while a notice is up (scene data).</summary>
    public SceneObject? panel;
    public UiText? label;

    private readonly Queue<string> waiting = new();
    private int problemsTold;
    private string? current;
    private float left;

    /// <summary>Raises a notice; the same one already shown or waiting is not repeated.</summary>
    public static void Show(string keyOrText)
    {
        if (instance.Alive()) instance.Enqueue(keyOrText);
    }

    /// <summary>The notice on screen, as a key or text, or null.</summary>
    public string? Current => current;

    protected override void OnCreated()
    {
        if (!KeepFirstCopy<Notices>(LaterCopy.DestroyNow)) return;
        SceneObject.KeepAcrossLoads();
        if (panel != null) panel.SetActive(false);
    }

    public void Enqueue(string keyOrText)
    {
        if (keyOrText == current || waiting.Contains(keyOrText)) return;
        waiting.Enqueue(keyOrText);
    }

    protected override void OnFrame()
    {
        TellStorageProblems();
        if (current != null)
        {
            left -= Host.Clock.UnscaledDeltaTime;
            if (left > 0) return;
            current = null;
            if (panel != null) panel.SetActive(false);
        }
        if (waiting.Count > 0) Next(waiting.Dequeue());
    }

    // The game services keep the achievements under this name in the data folder.
    private const string AchievementsFile = "achievements.json";

    /// <summary>The notice for each problem the host's files reported since the last frame.</summary>
    private void TellStorageProblems()
    {
        var problems = Host.StorageProblems;
        while (problemsTold < problems.Count)
        {
            var (file, problem) = problems[problemsTold++];
            string? key = (file, problem) switch
            {
                (SettingsStore.FileName, StorageProblem.Unreadable) => SettingsUnreadable,
                (SettingsStore.FileName, _) => SettingsFailed,
                (AchievementsFile, StorageProblem.Unreadable) => AchievementsUnreadable,
                (AchievementsFile, _) => AchievementsFailed,
                _ => null,
            };
            if (key != null) Enqueue(key);
        }
    }

    private void Next(string keyOrText)
    {
        current = keyOrText;
        left = showSeconds;
        // Looked up when shown, so a notice raised before the language was chosen is still translated.
        var loc = Localization.Instance;
        string text = loc.Alive() ? loc.GetString(keyOrText) : keyOrText;
        if (label != null) label.Text = text;
        if (panel != null) panel.SetActive(true);
        Host.Trace?.Notice(Host.Clock.FrameCount, text);
    }
}
