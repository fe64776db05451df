/*
 * Holds texts as one key-to-text table per language, with the current table readable outside but
 * set only within the class. The menu and the move prompts subscribe to onLocalize to remake their
 * own texts.
 */
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.UI;

/// <summary>Texts by key in the language chosen from the system language.</summary>
public class Localization : Component
{
    public static Localization? Instance;
    public event Action? onLocalize;
    public TextResource[] languages = [];
    public Dictionary<string, Dictionary<string, string>>? data;
    public Dictionary<string, string>? CurrentData { get; private set; }

    protected override void OnCreated() { }

    public string GetString(string key) { return ""; }

    public void SetLanguage(int id) { }

    public int GetSystemLaguage() { return 0; }

    public void Generate() { }
}
