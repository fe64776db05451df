/*
 * Compares a screen opened in a language with the same screen switched to that language through
 * the settings. Start writes a settings file into a fresh folder and boots a host on it; Shown
 * then collects the visible texts by object name. The test takes the expected texts from one host,
 * clicks through the settings in a second host that began in the other language, and compares the
 * names both have.
 */
using LaneRunner.Game.Shell;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.UI;

/// <summary>
/// A language chosen in the settings while a screen is up: every text shown then reads as the same
/// screen opened afresh in that language.
/// </summary>
public sealed class LanguageSwitchTests : IDisposable
{
    /// <summary>
    /// Folders made by Start. xUnit creates a new instance of the class for each test case, so the
    /// list holds just that case's folders.
    /// </summary>
    private readonly List<string> dirs = new();

    /// <summary>
    /// Runs after the test method has ended and its hosts are disposed. A folder that can't be
    /// deleted is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        foreach (var d in dirs)
            try { Directory.Delete(d, true); } catch (IOException) { }
    }

    private GameTestHost Start(int scene, int language)
    {
        string dir = Path.Combine(Path.GetTempPath(), "lr-lang-" + Guid.NewGuid().ToString("N"));
        dirs.Add(dir);
        Directory.CreateDirectory(dir);
        // Written before the host is created, so the language is already in place when the first
        // screen builds its texts.
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"ints\": {\"language\": " + language + "}, \"texts\": {}}");
        var t = new GameTestHost(dataDir: dir, startScene: scene);
        t.WaitForScene(scene);
        t.Step(3);
        return t;
    }

    // The shown texts by object name; the settings screen itself is left out (it is open in one of the two).
    private static Dictionary<string, string> Shown(GameTestHost t)
    {
        var texts = new List<UiText>();
        t.Host.FindComponents(texts);
        // Keyed by object name: if two shown texts share a name, the later one replaces the
        // earlier.
        var shown = new Dictionary<string, string>();
        foreach (var x in texts)
        {
            if (!x.SceneObject.ActiveInHierarchy || x.Text.Length == 0 || x.SceneObject.Name.StartsWith("Settings") || !LayerShown(x)) continue;
            shown[x.SceneObject.Name] = x.Text;
        }
        return shown;
    }

    /// <summary>
    /// Walks up from the text to the nearest UiLayer, which alone decides. This catches texts whose
    /// objects are active while their layer is switched off; a text under no layer counts as not
    /// shown.
    /// </summary>
    private static bool LayerShown(UiText x)
    {
        for (var o = x.SceneObject; o != null; o = o.Parent)
            if (o.GetComponent<UiLayer>() is { } layer) return layer.Enabled;
        return false;
    }

    /// <summary>
    /// The step is the direction to click in the language setting: 1 goes from English to Spanish,
    /// -1 from Spanish to English.
    /// </summary>
    [Theory]
    [InlineData(0, PlayerSettings.LanguageSpanish, 1, false)]
    [InlineData(1, PlayerSettings.LanguageSpanish, 1, false)]
    [InlineData(1, PlayerSettings.LanguageEnglish, -1, false)]
    [InlineData(1, PlayerSettings.LanguageSpanish, 1, true)] // a character still to buy: "Comprar" and its price
    public void Every_shown_text_changes_at_once_to_what_the_screen_shows_in_that_language(int scene, int language, int step, bool locked)
    {
        using var fresh = Start(scene, language);
        if (locked) fresh.Host.FindComponent<LaneRunner.Game.UI.Menu>()!.ChangeCharacter(1);
        var expected = Shown(fresh);

        using var t = Start(scene, language == PlayerSettings.LanguageSpanish ? PlayerSettings.LanguageEnglish : PlayerSettings.LanguageSpanish);
        // Both hosts must show the same character, otherwise names and prices would differ for
        // reasons other than language.
        if (locked) t.Host.FindComponent<LaneRunner.Game.UI.Menu>()!.ChangeCharacter(1);
        t.Click("SettingsButton");
        t.Click(step > 0 ? "SettingsLanguageUp" : "SettingsLanguageDown");
        t.Click("SettingsCloseButton");
        t.Step(2);
        var after = Shown(t);

        // Names found on one side only are skipped. GiftCountdown is left out because a running
        // countdown need not read the same in two hosts.
        var wrong = expected.Where(e => after.TryGetValue(e.Key, out var now) && now != e.Value && e.Key != "GiftCountdown")
            .Select(e => $"{e.Key}: \"{after[e.Key]}\" instead of \"{e.Value}\"").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
        // Guards against an empty pass: with few or no names in common, the comparison above would
        // find nothing wrong.
        Assert.True(expected.Keys.Count(after.ContainsKey) >= 4, "too few texts in common: " + string.Join(", ", expected.Keys));
    }
}
