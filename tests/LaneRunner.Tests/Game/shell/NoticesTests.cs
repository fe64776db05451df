/*
 * Checks the notices shown when the save, its backup, the settings or the achievements cannot be
 * read or written, and what happens to the files meanwhile. Each test prepares files in a
 * temporary folder of its own, starts the game on it in scene 1, in some cases with file access
 * that fails, and reads the notice from the NoticeLayer and NoticeText objects. NoticesTests looks
 * closely at the save and at the wording of the notices, and FileNoticesTests runs one scenario
 * over a table of faults. The language has to be set after the host is made and before its first
 * step.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.UI;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Shell;

/// <summary>What the player is told when the save cannot be read or written, and what is kept meanwhile.</summary>
public sealed class NoticesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder and files
    /// left by one cannot affect another.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-notice-" + Guid.NewGuid().ToString("N"));
    private string SavePath => Path.Combine(dir, "save.sav");

    public NoticesTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private static PlayerData Sample(int coins) => SampleSaves.MidGame(coins);

    // Before the first frame, where the language is chosen.
    private static void SpeakAs(string? lang) => Localization.ReadEnvironment = name => name == "LANG" ? lang : null;

    /// <summary>
    /// Gives the text on screen at this moment, or null if the layer is missing or hidden, so null
    /// means that no notice is up.
    /// </summary>
    private static string? Shown(GameTestHost t) =>
        t.Host.FindObject("NoticeLayer") is { ActiveInHierarchy: true } ? t.Host.FindObject("NoticeText")!.GetComponent<UiText>()!.Text : null;

    [Theory]
    [InlineData(null, "Your saved progress cannot be read right now.\nNothing will be saved until you restart the game.")]
    [InlineData("es_ES.UTF-8", "Ahora no se puede leer tu progreso guardado.\nNo se guardará nada hasta que reinicies el juego.")]
    public void An_unreadable_save_is_left_whole_the_player_is_told_and_nothing_is_saved_over_it(string? lang, string text)
    {
        // The second save turns the first into the backup. The folder then holds 900 coins in
        // save.sav and 400 in save.sav.bak, so the later checks can tell the two apart.
        SaveFile.Save(SavePath, Sample(400));
        SaveFile.Save(SavePath, Sample(900));
        byte[] save = File.ReadAllBytes(SavePath), backup = File.ReadAllBytes(SavePath + ".bak");

        using var t = new GameTestHost(dataDir: dir, startScene: 1, files: new FailingFiles("denied"));
        SpeakAs(lang);
        t.WaitForScene(1);

        Assert.Equal(text, Shown(t));
        // Played from nothing, since the 400 of the backup are not the player's latest either.
        var gm = GameManager.gm!;
        Assert.Equal(0, gm.coins);
        gm.ReceiveMoney(30);
        gm.Save();
        // The 30 coins earned above must not reach the disk. Saving now would replace progress
        // that may be readable again after a restart, so both files have to stay the same byte for
        // byte.
        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        // A save that cannot be read is not treated as a damaged one: it is not moved aside.
        Assert.Empty(Directory.GetFiles(dir, "save.sav.damaged*"));
        t.StepSeconds(6);
        Assert.Null(Shown(t));
    }

    [Theory]
    [InlineData(null, "Your progress could not be saved.\nThe game will try again.")]
    [InlineData("es_ES.UTF-8", "No se ha podido guardar tu progreso.\nEl juego lo volverá a intentar.")]
    public void A_failed_save_shows_a_passing_notice_and_the_next_save_point_tries_again(string? lang, string text)
    {
        SaveFile.Save(SavePath, Sample(500));
        byte[] old = File.ReadAllBytes(SavePath);
        // Writes of save.sav fail for as long as Full stays true. The other files are not
        // affected.
        var disk = new FullDisk("save.sav");

        using var t = new GameTestHost(dataDir: dir, startScene: 1, files: disk);
        SpeakAs(lang);
        t.WaitForScene(1);

        // The menu saved in its first frame, and failed.
        Assert.Equal(text, Shown(t));
        Assert.Equal(old, File.ReadAllBytes(SavePath));
        // Single fails on none and on more than one, so the failure has to be logged exactly once.
        Assert.Single(t.Host.Log.Recent, l => l.StartsWith("save.sav could not be written", StringComparison.Ordinal));
        // It never holds up play, and goes by itself even while the game is paused.
        t.Host.Clock.TimeScale = 0;
        t.StepSeconds(6);
        Assert.Null(Shown(t));
        t.Host.Clock.TimeScale = 1;

        // From here on writing works again, and the next save must succeed without a restart.
        disk.Full = false;
        var gm = GameManager.gm!;
        gm.ReceiveMoney(25);
        gm.Save();
        t.Step();
        // 500 loaded and 25 earned. The failed save has lost neither the old progress nor the
        // game's ability to write.
        Assert.Equal(525, SaveFile.Load(SavePath, _ => { }).Data!.coins);
        Assert.Null(Shown(t));
        // Neither the failed attempts nor the one that worked may leave a temporary file behind.
        Assert.Empty(Directory.GetFiles(dir, "*tmp"));
    }
    /// <summary>Every notice the game can raise: the keys that <see cref="Notices"/> names.</summary>
    private static List<string> NoticeKeys() =>
        typeof(Notices).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();

    /// <summary>What a language's file says for each key.</summary>
    private static Dictionary<string, string> Words(int language)
    {
        var table = new Dictionary<string, string>();
        Localization.Parse(LaneRunner.Game.Scenes.Persistent.Languages[language].Text, table);
        return table;
    }

    /// <summary>
    /// Pairs each key with both languages. The keys are the public string constants of Notices,
    /// read by reflection, so a new constant gets its two cases here without any change to the
    /// test.
    /// </summary>
    public static TheoryData<string, string?> EveryNoticeInEachLanguage()
    {
        var data = new TheoryData<string, string?>();
        foreach (var key in NoticeKeys())
            foreach (var lang in new[] { null, "es_ES.UTF-8" }) data.Add(key, lang);
        return data;
    }

    [Fact]
    public void Every_notice_has_its_own_words_in_each_language()
    {
        var keys = NoticeKeys();
        // Guards the loop below: if reflection found no constants, it would check nothing and
        // still pass.
        Assert.Contains(Notices.SaveFailed, keys);
        var (english, spanish) = (Words(0), Words(1));
        foreach (var key in keys)
        {
            Assert.True(english.TryGetValue(key, out var en) && en.Length > 0, $"{key} has no English text");
            Assert.True(spanish.TryGetValue(key, out var es) && es.Length > 0, $"{key} has no Spanish text");
            // Equal texts would mean that the English was copied into the Spanish file
            // untranslated.
            Assert.NotEqual(en, es);
        }
        // No two notices may share their English words, or the player could not tell one problem
        // from another.
        Assert.Equal(keys.Count, keys.Select(k => english[k]).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(EveryNoticeInEachLanguage))]
    public void Every_notice_is_shown_and_traced_in_the_words_of_the_players_language(string key, string? lang)
    {
        string expected = Words(lang == null ? 0 : 1)[key];
        // The trace goes to memory, so the test can read it back while the game is still running.
        var stream = new MemoryStream();
        using var trace = new LaneRunner.Platform.Services.TraceWriter(stream);
        using var t = new GameTestHost(dataDir: dir, startScene: 1, trace: trace);
        SpeakAs(lang);
        t.WaitForScene(1);

        Notices.Show(key);
        // Waits up to 600 frames for this very text, since the notice need not be on screen in the
        // next frame.
        t.StepUntil(() => Shown(t) == expected, 600, $"the notice {key}");

        // The trace holds one JSON object per line. Only those whose event is "notice" are kept,
        // and their text must be the translated words and not the key.
        var traced = System.Text.Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("event").GetString() == "notice")
            .Select(e => e.GetProperty("text").GetString());
        Assert.Contains(expected, traced);
    }
}

/// <summary>What the player is told of the other files and of saves that are not what the game left.</summary>
public sealed class FileNoticesTests : IDisposable
{
    private readonly string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "lr-notice-" + Guid.NewGuid().ToString("N"))).FullName;
    private string SavePath => Path.Combine(dir, "save.sav");

    public void Dispose() => Directory.Delete(dir, true);

    private static PlayerData Sample(int coins) => SampleSaves.MidGame(coins);

    /// <summary>
    /// Steps the game at 60 frames a second and collects each different text once, in the order
    /// they appear. One fault can lead to several notices in turn, so looking at a single moment
    /// could miss the one expected.
    /// </summary>
    private static List<string> Shown(GameTestHost t, int seconds)
    {
        var seen = new List<string>();
        for (int i = 0; i < seconds * 60; i++)
        {
            t.Step();
            if (t.Host.FindObject("NoticeLayer") is { ActiveInHierarchy: true } && t.Host.FindObject("NoticeText")!.GetComponent<UiText>()!.Text is string s && !seen.Contains(s)) seen.Add(s);
        }
        return seen;
    }

    /// <summary>
    /// The fault's name steers the test: the switch matches it whole, and later steps look for
    /// "achievements" or "settings" within it. A renamed row has to be changed in those places too.
    /// The same fault may appear once for each language.
    /// </summary>
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "damaged save, no backup", "en", "Your saved progress could not be loaded and was kept aside.\nThe game starts anew; the old file is save.sav.damaged." },
        { "damaged save, no backup", "es", "No se ha podido cargar tu progreso guardado; se ha apartado.\nEl juego empieza de nuevo; el archivo antiguo es save.sav.damaged." },
        { "folder at settings", "en", "Your settings cannot be read right now.\nChanges will not be kept until you restart the game." },
        { "settings not written", "en", "Your settings could not be saved." },
        { "settings not written", "es", "No se han podido guardar tus ajustes." },
        { "folder at achievements", "en", "Your achievements cannot be read right now.\nNew ones will not be kept until you restart the game." },
        { "achievements not written", "en", "Your achievements could not be saved." },
        { "folder at backup", "en", "Your progress was saved, but its backup could not be kept." },
        { "save replaced", "en", "Another program replaced your save while you played.\nThat file was kept as save.sav.replaced." },
        { "save replaced", "es", "Otro programa ha sustituido tu partida guardada mientras jugabas.\nEse archivo se ha guardado como save.sav.replaced." },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_file_the_game_could_not_keep_or_read_is_told_to_the_player_in_their_language(string fault, string lang, string text)
    {
        // Saved twice so that a backup exists as well, here with the same 500 coins.
        SaveFile.Save(SavePath, Sample(500));
        SaveFile.Save(SavePath, Sample(500));
        LaneRunner.Platform.Storage.DataFiles? files = null;
        switch (fault)
        {
            case "damaged save, no backup":
                // The backup has to go too, otherwise its 500 coins would still be there to fall
                // back on. With an empty save and no backup the game starts from 0.
                File.Delete(SavePath + ".bak");
                File.WriteAllBytes(SavePath, []);
                break;
            // A folder where a file is expected makes reading fail on any system, without changing
            // permissions.
            case "folder at settings": Directory.CreateDirectory(Path.Combine(dir, "settings.json")); break;
            case "settings not written": files = new FullDisk("settings.json"); break;
            case "folder at achievements": Directory.CreateDirectory(Path.Combine(dir, "achievements.json")); break;
            case "achievements not written": files = new FullDisk("achievements.json"); break;
            case "folder at backup":
                // The file has to be deleted first, because a folder cannot be created under a
                // name that a file already has.
                File.Delete(SavePath + ".bak");
                Directory.CreateDirectory(SavePath + ".bak");
                break;
        }
        using var t = new GameTestHost(dataDir: dir, startScene: 1, files: files);
        // For "en" each variable reads as unset, which selects English.
        Localization.ReadEnvironment = name => name == "LANG" && lang == "es" ? "es_ES.UTF-8" : null;
        t.WaitForScene(1);
        var gm = GameManager.gm!;
        // A failed write is noticed only when there is something to write, so this and the next
        // line give the achievements and the settings a change to store.
        if (fault.Contains("achievements")) t.Host.GameServices.ReportScore(1234, "best", null);
        if (fault.Contains("settings")) t.Host.Settings.SetInt("somethingChanged", 1);
        // The file is swapped after the game has loaded its own save, so that the next save finds
        // a file it did not write. Moving a finished save into place, as another program would,
        // keeps the foreign file whole.
        if (fault == "save replaced")
        {
            string other = Path.Combine(dir, "restored.sav");
            SaveFile.Save(other, Sample(9000));
            File.Move(other, SavePath, overwrite: true);
            gm.Save();
        }

        // Contains and not an exact match, since other notices may appear during these 8 seconds.
        Assert.Contains(text, Shown(t, 8));
        if (fault == "damaged save, no backup") Assert.Equal(0, gm.coins);
        if (fault == "save replaced")
        {
            // Both versions survive: the foreign 9000 coins are kept under .replaced, and save.sav
            // holds the 500 of the game being played.
            Assert.Equal(9000, SaveFile.Load(SavePath + ".replaced", _ => { }).Data?.coins);
            Assert.Equal(500, SaveFile.Load(SavePath, _ => { }).Data?.coins);
        }
    }
}
