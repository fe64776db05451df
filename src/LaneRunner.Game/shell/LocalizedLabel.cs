using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Shell;

/// <summary>A fixed label of a screen, put in the player's language when the screen starts.</summary>
public sealed class LocalizedLabel : Component
{
    public string key = "";
    private Action? onLocalize;
    private Localization? listening;

    protected override void OnFirstFrame()
    {
        Translate();
        // The settings screen may change the language while this screen is up.
        var loc = Localization.Instance;
        if (!loc.Alive()) return;
        listening = loc;
        loc.onLocalize += onLocalize ??= Translate;
    }

    protected override void OnDestroyed()
    {
        if (listening != null && onLocalize != null) listening.onLocalize -= onLocalize;
    }

    private void Translate()
    {
        var label = GetComponent<UiText>();
        var loc = Localization.Instance;
        if (label == null || !loc.Alive()) return;
        string text = loc.GetString(key);
        // A key the language files lack keeps the English text the builder gave.
        if (text != key) label.Text = text;
    }

    /// <summary>Marks <paramref name="label"/> to be translated by <paramref name="key"/>.</summary>
    public static UiText Of(UiText label, string key)
    {
        label.SceneObject.AddComponent<LocalizedLabel>().key = key;
        return label;
    }
}
