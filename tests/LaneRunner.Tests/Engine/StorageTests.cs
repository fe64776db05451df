/*
 * Tests the settings store against real files, with named ints and texts kept in one JSON file.
 * xUnit creates a new instance for each test, so each has its own folder, and a second Store() on
 * the same path plays the part of the next launch. Tests that write call FlushIfChanged before
 * they reopen the file.
 */
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Tests.Engine;

public class StorageTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    public StorageTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    private SettingsStore Store(GameLog? log = null) => new(FilePath, log ?? new GameLog(AppFolders.In(dir), null, false));

    [Fact]
    public void Settings_round_trip_as_readable_json()
    {
        var s = Store();
        Assert.Equal(7, s.GetInt("missing", 7));
        s.SetInt("CONST_SOUND_ACTIVE", 0);
        s.SetText("LASTSAVEDATE", "-8584976541282323001");
        s.FlushIfChanged();
        // Reading through a second store proves that the values came from the file and not from
        // memory.
        var again = Store();
        Assert.Equal(0, again.GetInt("CONST_SOUND_ACTIVE", 1));
        Assert.Equal("-8584976541282323001", again.GetText("LASTSAVEDATE", "1"));
        Assert.True(again.HasKey("CONST_SOUND_ACTIVE"));
        var json = File.ReadAllText(FilePath);
        Assert.Contains("\"ints\"", json);
        Assert.Contains("\"texts\"", json);
        // The write goes through a temporary file, which must be gone once the flush is done.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// Besides broken JSON, the cases cover a root that is not an object, values of the wrong kind,
    /// an empty file and 99999999999, which exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\": {\"a\": \"text\"}}")]
    [InlineData("{\"ints\": {\"a\": 99999999999}}")]
    [InlineData("{\"texts\": {\"a\": 5}}")]
    [InlineData("")]
    public void A_damaged_settings_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new GameLog(AppFolders.In(dir), null, false);
        var s = Store(log);
        Assert.Equal(1, s.GetInt("CONST_SOUND_ACTIVE", 1));
        Assert.Single(log.Recent);
        Assert.Contains("damaged", log.Recent[0]);
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        // A later write never replaces the damaged copy.
        s.SetInt("x", 1);
        s.FlushIfChanged();
        Assert.Equal(content, File.ReadAllText(FilePath + ".damaged"));
        Assert.Equal(1, Store().GetInt("x"));
    }

    [Fact]
    public void A_settings_file_that_is_not_utf8_is_kept_aside_too()
    {
        // The byte 0xFF cannot occur in UTF-8. The copy is compared as bytes because decoding it
        // to text would replace that byte.
        byte[] bytes = [.. "{\"ints\": {\"a"u8, 0xFF, .. "\": 1}}"u8];
        File.WriteAllBytes(FilePath, bytes);
        Assert.Equal(3, Store().GetInt("a", 3));
        Assert.Equal(bytes, File.ReadAllBytes(FilePath + ".damaged"));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_file_whole()
    {
        var s = Store();
        s.SetInt("k", 1);
        s.FlushIfChanged();
        // A crash between writing the temporary file and the rename leaves only a stray .tmp.
        File.WriteAllText(FilePath + ".tmp", "{\"ints\": {\"k\": 2");
        // Reading the stray file would give 2 or an error, so 1 shows that it was ignored.
        Assert.Equal(1, Store().GetInt("k"));
    }
}
