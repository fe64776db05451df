using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// What every page of the settings shares: its panel over the screen that opened it, its fixed labels
/// in the player's language (relabelled when the language or a binding changes), opening and closing
/// with a click, and a change that is kept at once and shown.
/// </summary>
public abstract class SettingsPage : Component
{
    public SceneObject? panel;
    public PlayerSettings? settings;
    /// <summary>The page's fixed labels and the key that names each.</summary>
    public List<(UiText Label, string Key)> labels = new();

    private Action? onLocalize, onBindings;

    public bool IsOpen => panel.Alive() && panel.ActiveSelf;

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        onLocalize = Relabel;
        onBindings = Refresh;
    }

    protected override void OnFirstFrame()
    {
        if (Localization.Instance.Alive()) Localization.Instance.onLocalize += onLocalize;
        if (settings?.Bindings is { } b) b.Changed += onBindings;
        Relabel();
    }

    protected override void OnDestroyed()
    {
        if (Localization.Instance.Alive()) Localization.Instance.onLocalize -= onLocalize;
        if (settings?.Bindings is { } b) b.Changed -= onBindings;
    }

    public void Open()
    {
        if (!panel.Alive()) return;
        Click();
        panel.SetActive(true);
        Refresh();
    }

    public virtual void Close()
    {
        settings?.Bindings?.CancelCapture();
        Click();
        panel?.SetActive(false);
    }

    /// <summary>Shows every value as it is now.</summary>
    public abstract void Refresh();

    protected static void Click()
    {
        var am = AudioManager.am;
        if (am.Alive()) am.PlaySoundFX(am.uiClick);
    }

    protected void Change(Action change)
    {
        change();
        Click();
        Refresh();
    }

    protected static string Text(string key, string fallback) => Localization.TextOr(key, fallback);

    private void Relabel()
    {
        foreach (var (label, key) in labels)
            if (label.Alive()) label.Text = Text(key, label.Text);
        Refresh();
    }
}
