using LaneRunner.Platform.UI;
using System.Globalization;
using LaneRunner.Platform.Scenes;
using LaneRunner.Game.State;

namespace LaneRunner.Game.Shell;

/// <summary>Texts by key in the language chosen from the system language.</summary>
public class Localization : Component
{
    public static Localization? Instance { get => GameStatics.Get<Localization>(); set => GameStatics.Set(value); }
    public event Action? onLocalize;
    public TextResource[] languages = [];
    public Dictionary<string, Dictionary<string, string>>? data;
    public Dictionary<string, string>? CurrentData { get; private set; }

    /// <summary>Reads an environment variable; tests replace it (for their own host) to pose as another system.</summary>
    public static Func<string, string?> ReadEnvironment
    {
        get => GameStatics.Get<SystemReaders>()?.environment ?? DefaultReadEnvironment;
        set => GameStatics.GetOrAdd<SystemReaders>()?.environment = value;
    }

    /// <summary>The user-interface culture's name where the system has no locale variables.</summary>
    public static Func<string> ReadUiCulture
    {
        get => GameStatics.Get<SystemReaders>()?.uiCulture ?? DefaultReadUiCulture;
        set => GameStatics.GetOrAdd<SystemReaders>()?.uiCulture = value;
    }

    private sealed class SystemReaders
    {
        public Func<string, string?>? environment;
        public Func<string>? uiCulture;
    }

    public static string? DefaultReadEnvironment(string name) => Environment.GetEnvironmentVariable(name);

    public static string DefaultReadUiCulture() => CultureInfo.CurrentUICulture.Name;

    private static readonly string[] LocaleVariables = ["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"];

    protected override void OnCreated()
    {
        var kept = Instance;
        if (!KeepFirstCopy<Localization>(LaterCopy.DestroyNow))
        {
            kept!.SetLanguage(kept.GetSystemLaguage());
            return;
        }
        SceneObject.KeepAcrossLoads();
        SetLanguage(GetSystemLaguage());
    }

    /// <summary>
    /// Sets a label, if there is one, to the text of <paramref name="key"/>, and keeps it in whichever
    /// language the player picks later: a label put once in the language of the moment would stay in it.
    /// </summary>
    public void Apply(UiText? label, string key)
    {
        if (label == null) return;
        label.Text = GetString(key);
        if (label.GetComponent<LocalizedLabel>() is { } kept) kept.key = key;
        else LocalizedLabel.Of(label, key);
    }

    /// <summary>The text of <paramref name="key"/> in the player's language, or <paramref name="fallback"/> when
    /// there is no localisation yet or the key is not in its files.</summary>
    public static string TextOr(string key, string fallback)
    {
        var loc = Instance;
        if (!loc.Alive()) return fallback;
        string text = loc.GetString(key);
        return text == key ? fallback : text;
    }

    public string GetString(string key)
    {
        if (CurrentData == null && languages.Length > 0) SetLanguage(0);
        if (CurrentData != null && CurrentData.TryGetValue(key, out var text)) return text;
        return key;
    }

    public void SetLanguage(int id)
    {
        if (data == null) Generate();
        if (id < 0 || id >= languages.Length) return;
        if (!data!.TryGetValue(languages[id].Name, out var table)) return;
        CurrentData = table;
        onLocalize?.Invoke();
    }

    public int GetSystemLaguage() => IsSpanish(SystemLanguageName()) ? 1 : 0;

    /// <summary>The system's language tag: the locale variables on Unix-like systems, the UI culture elsewhere.</summary>
    public static string SystemLanguageName()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            foreach (var name in LocaleVariables)
            {
                string? v = ReadEnvironment(name);
                if (string.IsNullOrEmpty(v)) continue;
                // LANGUAGE is a list of preferences; the first one rules.
                if (name == "LANGUAGE")
                {
                    int colon = v.IndexOf(':');
                    if (colon >= 0) v = v[..colon];
                    if (v.Length == 0) continue;
                }
                return v;
            }
            return "";
        }
        return ReadUiCulture() ?? "";
    }

    public static bool IsSpanish(string? language) =>
        language != null && language.StartsWith("es", StringComparison.OrdinalIgnoreCase);

    public void Generate()
    {
        data = new Dictionary<string, Dictionary<string, string>>();
        foreach (var resource in languages)
        {
            if (resource == null) continue;
            var table = new Dictionary<string, string>();
            Parse(resource.Text, table);
            // A second resource of the same name replaces the first rather than failing.
            data[resource.Name] = table;
        }
    }

    /// <summary>Fills <paramref name="table"/> from lines of key "=" text.</summary>
    public static void Parse(string text, Dictionary<string, string> table)
    {
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq < 0) continue;
            string key = line[..eq].Trim();
            // A backslash-n pair can never form again from a line feed, so one pass replaces them all.
            string value = line[(eq + 1)..].Trim().Replace("\\n", "\n");
            table[key] = value;
        }
    }
}
