/*
 * Checks the parsing of the language texts, the choice of language from the system's locale
 * variables, and the lookup of keys. Parse is called directly on short texts, while the other
 * tests build a Localization on a CoreHost through Make. PoseAs or a lambda replaces the static
 * Localization.ReadEnvironment, which has to happen before the component picks its language. The
 * last tests compare the real language files with the list of keys and follow the translated texts
 * into the platform's own screens.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Game.Shell;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Shell;

/// <summary>
/// GameKeys has to match both language files exactly, so a text added to a screen needs an entry in
/// the list and in each file. The keys of pickups and obstacles are taken from their records, and a
/// new kind therefore needs only its texts. No key may appear twice in the list, since the files'
/// tables hold each key once and the sorted lists are compared whole.
/// </summary>
public class LocalizationTests
{
    /// <summary>Every key the game's screens ask for.</summary>
    public static readonly string[] GameKeys =
    [
        "start", "reward", "startrun", "nocoins", "coins", "getcoins", "nocoinsNeed", "nocoinsVideo", "nocoinsNoVideo", "nocoinsWait",
        "runinrace1", "runinrace2", "runmax1", "runmax2", "runcollet1", "runcollet2",
        "pause", "resume", "mainmenu", "getAnotherChance", "wathvideo", "menu", "gift",
        "rateTitle", "rateContext", "rateYes", "rateLater", "rateNo",
        // The screens' own labels.
        "tagline", "keysStart", "keysMenu", "keysMenuBuy", "keysPause", "promptLane", "promptJump", "promptSlide", "captionMissile", "captionWalker", "captionLeft", "captionMiddle", "captionRight", "gameover", "claim", "quitTitle", "quitYes", "quitNo",
        "go", "buy", "coinsReward", "great", "giftReady", "giftInside", "giftClose", "tip1", "tip2", "tip3", "tip4", "tip5",
        "chanceVideoHint", "chanceMenuHint", "resultDistance", "resultCoins", "resultBest", "newBest",
        // Replays, the daily run and the records.
        "watchReplay", "resultDaily", "replayTitle", "replayPause", "replayPlay", "replaySkip", "replayBack", "replayOver",
        "dailyRun", "records", "recordsBest", "recordsNone", "recordsWatch", "recordsDaily", "recordsNormal", "recordsAssist",
        "recordsRuns", "recordsDistance", "recordsCoins", "recordsTime", "recordsHits", "recordsPowerUps", "recordsStreak", "noticeReplayUnavailable", "settingsGhost",
        // The ad network's and the game services' screens.
        "adTitle", "adRewardTitle", "adBody", "adRewardIn", "adEndsIn", "adRewardEarned", "adThanks", "adSkip", "adSkipLoses", "adClose",
        "adBanner", "achievementsTitle", "achievementsClose", "achievementsNone", "achievementsUnlocked",
        // Notices.
        "noticeSaveFailed", "noticeSaveUnreadable", "noticeSaveDamaged", "noticeSaveReplaced", "noticeBackupFailed",
        "noticeSettingsUnreadable", "noticeSettingsFailed", "noticeAchievementsUnreadable", "noticeAchievementsFailed",
        // The settings screen and the quit button.
        "settings", "settingsMusic", "settingsEffects", "settingsEffectsNote", "settingsDisplay", "settingsFullscreen", "settingsWindowed",
        "settingsVsync", "settingsSize", "settingsLanguage", "settingsSystem", "settingsShake", "settingsShadows",
        "settingsSmoothEdges", "settingsOn", "settingsOff",
        "settingsAssists", "settingsGameSpeed", "settingsRelaxed", "settingsPrompts", "settingsCaptions", "settingsUiScale", "settingsFrameCap",
        "settingsDisplayRate", "settingsNoCap", "settingsPadButtons", "settingsResetPad", "settingsPressPad", "settingsAssistNote",
        "settingsControls", "settingsLeft", "settingsRight", "settingsJump", "settingsSlide", "settingsPause",
        "settingsReset", "settingsPressKey", "settingsBack", "exitGame",
        "achievementFirstRun", "achievement1000m", "achievementCollector",
        "achievementFirstRunHow", "achievement1000mHow", "achievementCollectorHow",
        // Each power-up's HUD name, and each kind's name on the records' screen, from their records.
        .. LaneRunner.Game.Scenes.Templates.Pickups.Kinds.Select(k => k.LabelKey),
        .. LaneRunner.Game.Scenes.Templates.Pickups.Kinds.Select(k => k.RecordsLabelKey),
        .. LaneRunner.Game.Scenes.Templates.ObstacleTemplates.Kinds.Select(k => k.RecordsLabelKey),
    ];

    /// <summary>
    /// Tests read the language right after this returns, without stepping a frame, so the languages
    /// are assigned in the same Build call that adds the component. Called without languages it
    /// gives a component with nothing to select.
    /// </summary>
    private static Localization Make(CoreHost t, params TextResource[] languages)
    {
        Localization loc = null!;
        t.Host.Build(() =>
        {
            loc = t.Host.CreateObject("Localization").AddComponent<Localization>();
            loc.languages = languages;
        });
        return loc;
    }

    /// <summary>
    /// Variables that are not listed read as null, that is as unset, so the real environment of the
    /// machine has no influence. Called with no pairs it poses as a system without any locale,
    /// which selects English.
    /// </summary>
    private static void PoseAs(params (string Name, string Value)[] vars) =>
        Localization.ReadEnvironment = name =>
        {
            foreach (var v in vars) if (v.Name == name) return v.Value;
            return null;
        };

    /// <summary>
    /// A line is cut at its first equals sign and both halves are trimmed, so "a = b = c" gives the
    /// key a and the text "b = c". An empty key and an empty text are both kept. A backslash
    /// followed by n becomes a line feed, and there is no escape for the backslash itself: two
    /// backslashes and an n leave one backslash before the line feed.
    /// </summary>
    [Theory]
    [InlineData("a = b = c", "a", "b = c")]
    [InlineData("  key \t=   some text  \r", "key", "some text")]
    [InlineData("k=one\\ntwo\\nthree", "k", "one\ntwo\nthree")]
    [InlineData("=starts with equals", "", "starts with equals")]
    [InlineData("empty =", "empty", "")]
    [InlineData("k=a\\\\nb", "k", "a\\\nb")]
    public void A_line_gives_its_key_and_text(string line, string key, string text)
    {
        var table = new Dictionary<string, string>();
        // The heading, the carriage return and the blank lines around the tested line must add
        // nothing, which comparing the whole table shows.
        Localization.Parse("heading without sign\r\n" + line + "\n\n", table);
        Assert.Equal(new Dictionary<string, string> { [key] = text }, table);
    }

    [Fact]
    public void Lines_are_cut_only_at_line_feeds()
    {
        var table = new Dictionary<string, string>();
        // A lone carriage return inside a line does not end it, so "b=2" stays part of the text of
        // a and gets no key of its own.
        Localization.Parse("a=1\rb=2\nc=3", table);
        Assert.Equal("1\rb=2", table["a"]);
        Assert.Equal("3", table["c"]);
        Assert.Equal(2, table.Count);
    }

    /// <summary>
    /// The order is LANGUAGE, LC_ALL, LC_MESSAGES, LANG, and an empty value counts as unset. Of a
    /// list such as en_GB:es only the first entry decides, which gives English. Spanish is
    /// recognised by the language part in either case, so ES_mx counts, while eu_ES does not
    /// although its region is ES.
    /// </summary>
    [Theory]
    [InlineData(new[] { "LANGUAGE", "es_ES:en_US" }, 1)]
    [InlineData(new[] { "LANGUAGE", "en_GB:es", "LANG", "es_ES.UTF-8" }, 0)]
    [InlineData(new[] { "LANGUAGE", "", "LC_ALL", "ES_mx.UTF-8" }, 1)]
    [InlineData(new[] { "LC_ALL", "en_US.UTF-8", "LC_MESSAGES", "es_ES" }, 0)]
    [InlineData(new[] { "LC_MESSAGES", "es_AR", "LANG", "en_US" }, 1)]
    [InlineData(new[] { "LANG", "es" }, 1)]
    [InlineData(new[] { "LANG", "C.UTF-8" }, 0)]
    [InlineData(new[] { "LANG", "eu_ES" }, 0)]
    [InlineData(new string[0], 0)]
    public void The_language_follows_the_first_locale_variable_that_is_set(string[] vars, int expected)
    {
        // Elsewhere the UI culture rules, not the locale variables.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var t = new CoreHost();
        // The row lists names and values in turn, so four strings make two pairs and an empty row
        // makes none.
        var pairs = new (string, string)[vars.Length / 2];
        for (int i = 0; i < pairs.Length; i++) pairs[i] = (vars[2 * i], vars[2 * i + 1]);
        PoseAs(pairs);

        var loc = Make(t, Persistent.Languages);

        // The number is an index into Persistent.Languages: 0 is English and 1 is Spanish.
        Assert.Equal(expected, loc.GetSystemLaguage());
        Assert.Equal(expected == 1 ? "Jugar" : "Play", loc.GetString("start"));
    }

    [Fact]
    public void A_missing_key_comes_back_as_it_is_and_no_resources_give_every_key_back()
    {
        using var t = new CoreHost();
        PoseAs();
        var loc = Make(t, Persistent.Languages);
        Assert.Equal("nosuchkey", loc.GetString("nosuchkey"));
        // Keys are case-sensitive. The key "start" exists and would give "Play", so getting
        // "Start" back shows that it was not matched.
        Assert.Equal("Start", loc.GetString("Start"));

        // Without this the new component would find the first one registered and be removed as a
        // second localisation.
        Localization.Instance = null;
        var bare = Make(t);
        Assert.Null(bare.CurrentData);
        Assert.Equal("start", bare.GetString("start"));
    }

    [Fact]
    public void With_one_resource_a_spanish_system_selects_nothing_until_the_first_lookup()
    {
        using var t = new CoreHost();
        PoseAs(("LANG", "es_ES.UTF-8"));
        // Spanish asks for index 1, but the only resource is at index 0, so nothing can be
        // selected yet.
        var loc = Make(t, new TextResource("Only", "hello = Hi"));
        int told = 0;
        loc.onLocalize += () => told++;

        Assert.Null(loc.CurrentData);
        // The first lookup selects the one resource there is and raises onLocalize, which is why
        // the count is 1 afterwards.
        Assert.Equal("Hi", loc.GetString("hello"));
        Assert.Equal(1, told);
        // Indexes outside the list, above or below, are ignored: the current table stays and
        // onLocalize is not raised again.
        loc.SetLanguage(1);
        loc.SetLanguage(-1);
        Assert.Equal("Hi", loc.GetString("hello"));
        Assert.Equal(1, told);
    }

    [Fact]
    public void A_second_localisation_is_removed_at_once_and_the_first_selects_its_language_again()
    {
        using var t = new CoreHost();
        PoseAs(("LANG", "es_ES"));
        var first = Make(t, Persistent.Languages);
        var tables = first.data;
        int told = 0;
        first.onLocalize += () => told++;

        // Making a second one leads the first to select its language again, so its listeners are
        // told once more. Its tables are not rebuilt, as the check for the same object below
        // shows.
        var second = Make(t, Persistent.Languages);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, Localization.Instance);
        Assert.Equal(1, told);
        Assert.Same(tables, first.data);
        Assert.Equal("Jugar", first.GetString("start"));
    }

    [Fact]
    public void Generate_rebuilds_the_tables_and_the_current_one_stays_until_a_language_is_set()
    {
        using var t = new CoreHost();
        PoseAs();
        var loc = Make(t, Persistent.Languages);
        var before = loc.CurrentData;
        loc.Generate();
        // Generate puts new tables into data, but CurrentData still points at the old one.
        // SetLanguage is what moves it over, so changed texts are not seen before that call.
        Assert.Same(before, loc.CurrentData);
        Assert.NotSame(before, loc.data!["English"]);
        loc.SetLanguage(0);
        Assert.Same(loc.data["English"], loc.CurrentData);
    }

    [Fact]
    public void Both_language_files_hold_every_key_the_game_asks_for_and_nothing_else()
    {
        var langs = Persistent.Languages;
        // The order matters as well as the names, because languages are selected by index.
        Assert.Equal(["English", "Español"], langs.Select(l => l.Name));
        var en = new Dictionary<string, string>();
        var es = new Dictionary<string, string>();
        Localization.Parse(langs[0].Text, en);
        Localization.Parse(langs[1].Text, es);

        // Comparing the sorted lists finds a missing key, a surplus key and a key listed twice in
        // one go.
        Assert.Equal(GameKeys.Order(), en.Keys.Order());
        Assert.Equal(GameKeys.Order(), es.Keys.Order());
        foreach (var key in GameKeys)
        {
            // These two texts may be blank, but the comparison above still requires their keys in
            // both files.
            if (key is "runcollet2" or "runmax2") continue;
            Assert.False(string.IsNullOrWhiteSpace(en[key]), key);
            Assert.False(string.IsNullOrWhiteSpace(es[key]), key);
        }
        // Accents and the opening question mark show that the file was read in the right encoding,
        // and the line feed below that the written \n was turned into a real one.
        Assert.Equal("¿Otra oportunidad?", es["getAnotherChance"]);
        Assert.Contains('\n', es["rateContext"]);
    }
}

/// <summary>
/// The ad and achievement screens belong to the platform and keep their texts in Ads.Texts and
/// GameServices. The game has to hand over the translated ones when it starts, so this needs the
/// whole game on a GameTestHost and not a single component.
/// </summary>
public class PlatformTextsTests
{
    [Fact]
    public void The_ad_and_achievement_screens_speak_the_players_language()
    {
        using var t = new LaneRunner.Tests.Harness.GameTestHost();
        // Set before the first scene is loaded, since the language is chosen as the game starts.
        Localization.ReadEnvironment = name => name == "LANG" ? "es_ES.UTF-8" : null;
        t.Host.Scenes.LoadNow(0);
        t.WaitForScene(0);
        t.Step(2);
        Assert.Equal("Anuncio", t.Host.Ads.Texts.Title);
        // The {0} has to survive translation, as the place where the number of seconds goes.
        Assert.Equal("Recompensa en {0} s", t.Host.Ads.Texts.RewardIn);
        Assert.Equal("Logros", t.Host.GameServices.TitleText);
        t.Host.GameServices.ShowAchievements();
        Assert.Equal("Logros", t.Host.FindObject("AchievementsTitle")!.GetComponent<LaneRunner.Platform.UI.UiText>()!.Text);
    }
}
