/*
 * Checks that settings survive a restart and that bad, oversized, unreadable or redirected files
 * do no further harm. Tests usually prepare a file in a temporary folder, open a store on it,
 * change and flush values, then open another store to see what really reached the disk. Content
 * that cannot be used is set aside as a .damaged copy, a single bad value or section is dropped
 * alone, and a file that cannot be read is left untouched. The log's recent lines show what was
 * reported. Bounded reading and atomic writing are also tested directly.
 */
using System.Text;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Platform.Storage;

public class SettingsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, SettingsStore.FileName);

    public SettingsStoreTests() => Directory.CreateDirectory(dir);
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Each call makes a new store that knows only what the file holds, so calling it again stands
    /// for a restart of the game.
    /// </summary>
    private SettingsStore Store(GameLog? log = null) => new(FilePath, log ?? new GameLog(AppFolders.In(dir), null, false));

    [Fact]
    public void Settings_round_trip_as_readable_json()
    {
        var s = Store();
        Assert.Equal(7, s.GetInt("missing", 7));
        s.SetInt("CONST_SOUND_ACTIVE", 0);
        s.SetText("LASTSAVEDATE", "-8584976541282323001");
        s.FlushIfChanged();
        var again = Store();
        Assert.Equal(0, again.GetInt("CONST_SOUND_ACTIVE", 1));
        Assert.Equal("-8584976541282323001", again.GetText("LASTSAVEDATE", "1"));
        Assert.True(again.HasKey("CONST_SOUND_ACTIVE"));
        var json = File.ReadAllText(FilePath);
        Assert.Contains("\"ints\"", json);
        Assert.Contains("\"texts\"", json);
        // The temporary file is renamed over the settings, so none is left after a completed
        // flush.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// The cases are broken syntax, valid JSON whose root is not an object, and a file with no
    /// content.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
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
        // The byte 0xFF never occurs in UTF-8, while the text around it is well-formed JSON. A
        // lenient decoder would accept the file under an altered key, so the encoding itself must
        // be checked.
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
        // The store reads only the settings file itself, so the newer but incomplete value 2 is
        // ignored.
        Assert.Equal(1, Store().GetInt("k"));
    }

    /// <summary>
    /// This closes the ints section and leaves texts open, so each case must add the closing
    /// braces. The last case uses that to put its bad value into texts instead of ints.
    /// </summary>
    private const string GoodRest = "\"CounterRater\": 4}, \"texts\": {\"LASTSAVEDATE\": \"-8584976541282323001\"";

    /// <summary>
    /// The bad values are a text, a number too large for an int, a fraction, a null, an array and,
    /// among the texts, an object.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"bad\": \"text\", " + GoodRest + "}}")]
    [InlineData("{\"ints\": {\"bad\": 99999999999, " + GoodRest + "}}")]
    [InlineData("{\"ints\": {\"bad\": 1.5, " + GoodRest + "}}")]
    [InlineData("{\"ints\": {\"bad\": null, " + GoodRest + "}}")]
    [InlineData("{\"ints\": {\"bad\": [1], " + GoodRest + "}}")]
    [InlineData("{\"ints\": {" + GoodRest + ", \"bad\": {\"x\": 1}}}")]
    public void One_bad_value_drops_itself_alone(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new GameLog(AppFolders.In(dir), null, false);
        var s = Store(log);
        Assert.Equal(4, s.GetInt("CounterRater"));
        Assert.Equal("-8584976541282323001", s.GetText("LASTSAVEDATE"));
        Assert.False(s.HasKey("bad"));
        string line = Assert.Single(log.Recent);
        Assert.Contains("\"bad\"", line);
        // The file as a whole was usable, so no damaged copy is made for one dropped value.
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void A_section_of_the_wrong_shape_drops_that_section_alone()
    {
        // The ints section is an array here; the texts beside it must still load, with one log
        // line for the loss.
        File.WriteAllText(FilePath, "{\"ints\": [1, 2], \"texts\": {\"LASTSAVEDATE\": \"7\"}}");
        var log = new GameLog(AppFolders.In(dir), null, false);
        var s = Store(log);
        Assert.Equal("7", s.GetText("LASTSAVEDATE"));
        Assert.Single(log.Recent);
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    [Fact]
    public void Texts_are_stored_as_plain_utf8_and_load_back_exactly()
    {
        // The text mixes letters that should stay readable in the file with characters JSON must
        // escape: the quote, backslash, tab, line break and U+0001. The emoji is a surrogate pair,
        // which must not be split.
        string odd = "¿Otra oportunidad? ñÑ 日本 😀 \"quoted\" back\\slash tab\t new\nline \u0001 \u007f";
        var s = Store();
        s.SetText("name", odd);
        s.SetText("clé", "été");
        s.FlushIfChanged();
        string json = File.ReadAllText(FilePath, Encoding.UTF8);
        Assert.Contains("¿Otra oportunidad? ñÑ 日本 😀", json);
        Assert.Contains("\"clé\": \"été\"", json);
        var again = Store();
        Assert.Equal(odd, again.GetText("name"));
        Assert.Equal("été", again.GetText("clé"));
    }

    [Theory]
    // Under the limit as UTF-8, but three times over it if every letter were escaped.
    [InlineData(400_000, true)]
    // Over the limit however it is written: the last file that loads is kept.
    [InlineData(600_000, false)]
    public void What_the_store_writes_always_loads_back(int letters, bool written)
    {
        var s = Store();
        s.SetText("before", "kept");
        s.FlushIfChanged();
        var log = new GameLog(AppFolders.In(dir), null, false);
        var big = Store(log);
        big.SetText("long", new string('ñ', letters));
        big.FlushIfChanged();
        var again = Store();
        Assert.Equal("kept", again.GetText("before"));
        // When the flush is refused the old file stays, so "before" is still there, "long" is
        // missing and one line is logged.
        Assert.Equal(written ? letters : 0, again.GetText("long").Length);
        Assert.Equal(written ? 0 : 1, log.Recent.Count);
        Assert.False(File.Exists(FilePath + ".damaged"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(100, true)]
    [InlineData(101, false)]
    [InlineData(50_000, false)]
    public void A_bounded_read_stops_at_the_limit(int length, bool fits)
    {
        // A seekable stream tells its length, so it can be refused before any read. Otherwise the
        // reader must ask for one byte beyond the 100 to tell a full stream from one that is too
        // long, hence 101.
        foreach (bool seekable in new[] { true, false })
        {
            var source = new CountingStream(length, seekable);
            if (fits)
                Assert.Equal(length, DataFiles.ReadBounded(source, 100).Length);
            else
                Assert.Throws<InvalidDataException>(() => DataFiles.ReadBounded(source, 100));
            // Never more than one byte past the limit, and a seekable file not even that.
            Assert.True(source.Served <= (seekable && !fits ? 0 : 101), $"read {source.Served} bytes");
        }
    }

    [Fact]
    public void A_huge_settings_file_is_refused_before_it_is_read()
    {
        // Setting the length gives a file of 2 GiB, one byte more than an int can count, without
        // writing any content.
        using (var f = new FileStream(FilePath, FileMode.Create)) f.SetLength(1L << 31);
        var log = new GameLog(AppFolders.In(dir), null, false);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(1, Store(log).GetInt("CONST_SOUND_ACTIVE", 1));
        // Less than 1 MiB was allocated on this thread, so the content was not read into memory
        // before the refusal.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        Assert.Contains("damaged", Assert.Single(log.Recent));
    }

    [Theory]
    [InlineData("denied")]
    [InlineData("locked")]
    [InlineData("read error")]
    public void A_settings_file_that_cannot_be_read_now_is_left_as_it_is(string fault)
    {
        const string content = "{\"ints\": {\"CONST_SOUND_ACTIVE\": 0}, \"texts\": {\"LASTSAVEDATE\": \"-5\"}}";
        File.WriteAllText(FilePath, content);
        var log = new GameLog(AppFolders.In(dir), null, false);
        // The file on disk is good; the injected file access makes reading it fail in the named
        // way.
        var s = new SettingsStore(FilePath, log, new FailingFiles(fault));
        Assert.Equal(1, s.GetInt("CONST_SOUND_ACTIVE", 1));
        // The store now holds defaults, not the player's values, so flushing this change must not
        // overwrite the file.
        s.SetInt("CONST_SOUND_ACTIVE", 1);
        s.FlushIfChanged();
        Assert.Contains("cannot be read", Assert.Single(log.Recent));
        Assert.Equal(content, File.ReadAllText(FilePath));
        // No temporary or damaged copy may appear either. The log is left out because it lies in
        // the same folder.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(dir).Select(Path.GetFileName).Where(n => n != "log.txt"));
    }

    // Links planted beside the files, or in their place, each pointing outside the folder.
    [Theory]
    [InlineData("settings.json.tmp")]
    [InlineData("settings.json")]
    [InlineData("save.sav.tmp")]
    [InlineData("save.sav.bak.tmp")]
    [InlineData("save.sav.bak")]
    [InlineData("save.sav")]
    public void A_planted_link_never_leads_a_write_outside_the_folder(string planted)
    {
        string outside = Path.Combine(Path.GetTempPath(), "lr-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "precious");
        string save = Path.Combine(dir, "save.sav");
        try
        {
            // The second write has an earlier save to back up, so both the save and its .bak exist
            // before the link is planted.
            for (int i = 0; i < 2; i++) AtomicFile.Write(save, "old"u8, save + ".bak");
            var first = Store();
            first.SetInt("k", 1);
            first.FlushIfChanged();
            string link = Path.Combine(dir, planted);
            // A symbolic link cannot be created where a file already exists.
            if (File.Exists(link)) File.Delete(link);
            File.CreateSymbolicLink(link, outside);

            // Both writers run with the link in place, whichever of their files it replaces.
            var s = Store();
            s.SetInt("k", 2);
            s.FlushIfChanged();
            AtomicFile.Write(save, "new"u8, save + ".bak");

            // Writing through the link would have changed this text, so the writers must replace
            // the link itself.
            Assert.Equal("precious", File.ReadAllText(outside));
            Assert.Equal(2, Store().GetInt("k"));
            Assert.Equal("new", File.ReadAllText(save));
            // The files themselves are plain files of their own again (a link read as settings is kept aside as it was).
            foreach (string f in Directory.GetFiles(dir))
                if (!f.EndsWith(".damaged", StringComparison.Ordinal)) Assert.Null(new FileInfo(f).LinkTarget);
            Assert.Empty(Directory.GetFiles(dir, "*tmp"));
        }
        finally { File.Delete(outside); }
    }

    /// <summary>Serves <c>length</c> zero bytes, counting what was taken.</summary>
    private sealed class CountingStream(long length, bool seekable) : Stream
    {
        public long Served { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => seekable;
        public override bool CanWrite => false;
        /// <summary>
        /// A stream that cannot seek throws here, so the reader cannot learn the size in advance.
        /// </summary>
        public override long Length => seekable ? length : throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Once the length has been served this gives 0, which tells the reader that the stream
            // has ended.
            int n = (int)Math.Min(count, length - Served);
            Array.Clear(buffer, offset, n);
            Served += n;
            return n;
        }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
