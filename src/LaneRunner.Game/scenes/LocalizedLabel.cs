using LaneRunner.Game.UI;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>A fixed label of a screen, put in the player's language when the screen starts.</summary>
public sealed class LocalizedLabel : Component
{
    public string key = "";

    protected override void OnFirstFrame()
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
