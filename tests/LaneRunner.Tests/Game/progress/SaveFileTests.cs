/*
 * Exercises the save format, the recovery done by loading, and the file steps of saving, with real
 * files in a temporary folder. The writer's bytes are checked against two independent witnesses:
 * the .NET NrbfDecoder and streams built by hand with RecordBytes. NrbfWriter and RecordBytes also
 * produce well-formed or broken records that SaveFile.Serialize refuses or would not write. Tests
 * of loading go through Load, which adds its log lines to _log, so an empty or single-line log is
 * part of the expected result. The files next to the save (.bak, .tmp, .bak.tmp, .damaged) are
 * written and inspected directly to stage crashes and check what is left.
 */
using System.Formats.Nrbf;
using System.Text;
using LaneRunner.Game.Progress;
using LaneRunner.Platform.Storage;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Progress;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The exact order in which the writer must emit the members. Reading does not depend on it, as
    /// ReadsARecordWrittenByAnotherBuild shows with a shuffled record.
    /// </summary>
    private static readonly string[] MemberOrder =
        ["coins", "max", "progress", "currentProgress", "reward", "missionType", "characterCost"];

    private readonly string _dir;
    private readonly string _path;
    /// <summary>
    /// Gathers lines across all loads of one test, so a count covers every earlier Load too. xUnit
    /// builds a new instance for each case, which starts it empty.
    /// </summary>
    private readonly List<string> _log = new();

    public SaveFileTests()
    {
        // The GUID gives each case its own folder, so cases never see each other's backups or
        // damaged copies, and tests that list the whole folder can rely on it starting empty.
        _dir = Path.Combine(Path.GetTempPath(), "lanerunner-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _path = Path.Combine(_dir, "save.sav");
    }

    /// <summary>
    /// Recursive because tests leave backups, damaged copies and even folders behind. A test must
    /// close its own streams before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds new arrays on each call, so a test can change one sample without touching another.
    /// Only null selects the default costs; an empty array stays empty.
    /// </summary>
    private static PlayerData Sample(int[]? costs = null) => new()
    {
        coins = 1234,
        max = [500, 3000],
        progress = [0, 1750],
        currentProgress = [320, 410],
        reward = [50, 120],
        missionType = ["SingleRun", "TotalMeter"],
        characterCost = costs ?? [0, 250, 1000],
    };

    /// <summary>
    /// Compares member by member, arrays by content. A member added to PlayerData needs a line
    /// here, or losing it in a round trip would go unnoticed.
    /// </summary>
    private static void AssertSame(PlayerData expected, PlayerData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.coins, actual.coins);
        Assert.Equal(expected.max, actual.max);
        Assert.Equal(expected.progress, actual.progress);
        Assert.Equal(expected.currentProgress, actual.currentProgress);
        Assert.Equal(expected.reward, actual.reward);
        Assert.Equal(expected.missionType, actual.missionType);
        Assert.Equal(expected.characterCost, actual.characterCost);
    }

    private LoadResult Load() => SaveFile.Load(_path, _log.Add);

    /// <summary>
    /// Reads the backup with Deserialize instead of Load, so the check itself cannot trigger
    /// recovery, move files or add log lines.
    /// </summary>
    private PlayerData ReadBackup()
    {
        using FileStream fs = File.OpenRead(_path + ".bak");
        return SaveFile.Deserialize(fs);
    }

    // ---- format ----

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 0, 250, 1000 })]
    [InlineData(new[] { int.MinValue, -1, 0, 1, int.MaxValue, 7, 8, 9, 10, 11, 12, 13 })]
    public void TheFrameworkDecoderReadsEveryMember(int[] costs)
    {
        PlayerData d = Sample(costs);
        // A negative value shows that the sign survives the four-byte integer.
        d.coins = -17;
        // Two equal strings are a case where a formatter may write the second as a reference to
        // the first; either way the decoder must return both.
        d.missionType = ["FishesSingleRun", "FishesSingleRun"];

        // Decoding with the framework's own reader matters: a mistake shared by Serialize and
        // Deserialize would cancel out in the round trip at the end.
        var record = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(SaveFile.Serialize(d))));

        Assert.Equal("PlayerData", record.TypeName.FullName);
        Assert.Equal(SaveFile.LibraryName, record.TypeName.AssemblyName?.FullName);
        Assert.Equal(MemberOrder, record.MemberNames);
        Assert.Equal(-17, record.GetInt32("coins"));
        Assert.Equal(d.max, Assert.IsAssignableFrom<SZArrayRecord<int>>(record.GetArrayRecord("max")).GetArray());
        Assert.Equal(d.progress, Assert.IsAssignableFrom<SZArrayRecord<int>>(record.GetArrayRecord("progress")).GetArray());
        Assert.Equal(d.currentProgress, Assert.IsAssignableFrom<SZArrayRecord<int>>(record.GetArrayRecord("currentProgress")).GetArray());
        Assert.Equal(d.reward, Assert.IsAssignableFrom<SZArrayRecord<int>>(record.GetArrayRecord("reward")).GetArray());
        Assert.Equal(d.missionType, Assert.IsAssignableFrom<SZArrayRecord<string>>(record.GetArrayRecord("missionType")).GetArray());
        Assert.Equal(costs, Assert.IsAssignableFrom<SZArrayRecord<int>>(record.GetArrayRecord("characterCost")).GetArray());

        AssertSame(d, SaveFile.Deserialize(new MemoryStream(SaveFile.Serialize(d))));
    }

    [Fact]
    public void WriterHandlesAnyMemberListNullsAndLongStrings()
    {
        // 300 two-byte characters: a 600-byte string needs a two-group length prefix.
        string longText = new string('ñ', 300);
        // Uses names and types unrelated to PlayerData to show that the writer is driven only by
        // the Add calls. Null and the empty string sit side by side because they must come back as
        // different values.
        byte[] bytes = new NrbfWriter()
            .AddStringArray("names", [longText, null, "", "x"])
            .AddInt32("count", int.MinValue)
            .AddInt32Array("empty", [])
            .AddStringArray("none", [])
            .ToArray("Some.Namespace.Other", "Other, Version=0.1.0.0, Culture=neutral, PublicKeyToken=null");

        var record = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(new MemoryStream(bytes)));
        Assert.Equal("Some.Namespace.Other", record.TypeName.FullName);
        Assert.Equal(["names", "count", "empty", "none"], record.MemberNames);
        Assert.Equal(new string?[] { longText, null, "", "x" }, ((SZArrayRecord<string>)record.GetArrayRecord("names")!).GetArray());
        Assert.Equal(int.MinValue, record.GetInt32("count"));
        Assert.Empty(((SZArrayRecord<int>)record.GetArrayRecord("empty")!).GetArray());
        Assert.Empty(((SZArrayRecord<string>)record.GetArrayRecord("none")!).GetArray());
    }

    [Fact]
    public void ByteLayoutIsTheFrameworkFormattersLayout()
    {
        PlayerData d = Sample([0, 250]);

        // Object ids run on from the class: 1 is the class, 2 the library, 3 to 8 the arrays in
        // member order, and 9 and 10 the two kind names, which follow the header of array 7
        // directly. The class record holds only references; the arrays come after it in the same
        // order.
        byte[] expected = new RecordBytes()
            .B(0).I32(1, -1, 1, 0)                               // header: root 1, header -1, version 1.0
            .B(12).I32(2).Str(SaveFile.LibraryName)              // library 2
            .B(5).I32(1).Str("PlayerData").I32(7)                // class record, object 1, 7 members
            .Str("coins").Str("max").Str("progress").Str("currentProgress")
            .Str("reward").Str("missionType").Str("characterCost")
            .B(0, 7, 7, 7, 7, 6, 7)                              // primitive, primitive arrays, string array
            .B(8, 8, 8, 8, 8, 8)                                 // Int32 for all but the string array
            .I32(2)                                              // library id
            .I32(1234).Ref(3).Ref(4).Ref(5).Ref(6).Ref(7).Ref(8) // values
            .IntArray(3, 500, 3000).IntArray(4, 0, 1750).IntArray(5, 320, 410).IntArray(6, 50, 120)
            .B(17).I32(7, 2).String(9, "SingleRun").String(10, "TotalMeter")
            .IntArray(8, 0, 250)
            .B(11)
            .ToArray();

        // Compared as hex text so that a failure shows the differing bytes in readable form.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(SaveFile.Serialize(d)));
    }

    /// <summary>
    /// The same record as another build could write it: another library name and ids, members and
    /// arrays in another order, an extra member, and (optionally) a repeated kind name written
    /// once and referenced, as a formatter that shares equal strings does.
    /// </summary>
    private static byte[] OtherWriterStream(bool sharedKindName)
    {
        // A reader that goes by position fails here. The first member is characterCost, which
        // refers to id 40, yet array 40 is only the fourth of the six arrays that follow.
        // Following name and then id gives 0, 0, 300, 600, 0.
        var b = new RecordBytes()
            .B(0).I32(21, -1, 1, 0)
            .B(12).I32(9).Str("OtherBuild.Progress, Version=3.2.0.0, Culture=neutral, PublicKeyToken=null")
            .B(5).I32(21).Str("PlayerData").I32(8)
            .Str("characterCost").Str("missionType").Str("coins").Str("reward")
            .Str("currentProgress").Str("progress").Str("max").Str("version")
            .B(7, 6, 0, 7, 7, 7, 7, 0)
            .B(8, 8, 8, 8, 8, 8, 8)
            .I32(9)
            .Ref(40).Ref(35).I32(987).Ref(31).Ref(32).Ref(33).Ref(34).I32(4)
            .IntArray(34, 800, 2500)
            .B(17).I32(35, 2);
        // With sharing, the second element is a reference back to string 70, so both elements read
        // "FishesSingleRun". Without it, id 60 comes after id 70, so ids need not rise either.
        if (sharedKindName) b.String(70, "FishesSingleRun").Ref(70);
        else b.String(70, "TotalMeter").String(60, "FishesSingleRun");
        return b
            .IntArray(31, 75, 150)
            .IntArray(40, 0, 0, 300, 600, 0)
            .IntArray(33, 100, 900)
            .IntArray(32, 5, 60)
            .B(11)
            .ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReadsARecordWrittenByAnotherBuild(bool sharedKindName)
    {
        File.WriteAllBytes(_path, OtherWriterStream(sharedKindName));

        LoadResult r = Load();

        // The source must be the save itself and the log must stay empty: a foreign library name,
        // other ids and the unknown "version" member are not damage.
        Assert.Equal(LoadSource.SaveFile, r.Source);
        AssertSame(new PlayerData
        {
            coins = 987,
            max = [800, 2500],
            progress = [100, 900],
            currentProgress = [5, 60],
            reward = [75, 150],
            missionType = sharedKindName ? ["FishesSingleRun", "FishesSingleRun"] : ["TotalMeter", "FishesSingleRun"],
            characterCost = [0, 0, 300, 600, 0],
        }, r.Data);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("max of 3")]
    [InlineData("null kind")]
    [InlineData("null costs")]
    [InlineData("null reward")]
    public void SerializeRefusesDataItCouldNotReadBack(string fault)
    {
        PlayerData d = Sample();
        switch (fault)
        {
            case "max of 3": d.max = [1, 2, 3]; break;
            case "null kind": d.missionType = ["SingleRun", null!]; break;
            case "null costs": d.characterCost = null!; break;
            case "null reward": d.reward = null!; break;
        }
        // Assert.Throws wants exactly ArgumentException, so a derived type such as
        // ArgumentNullException would fail the test.
        Assert.Throws<ArgumentException>(() => SaveFile.Serialize(d));
        // Save has to refuse before it creates anything at the path, which the last assertion
        // confirms. Otherwise bad data could push out a good save.
        Assert.Throws<ArgumentException>(() => SaveFile.Save(_path, d));
        Assert.False(File.Exists(_path));
    }

    // ---- damaged files ----

    private static byte[] Valid => SaveFile.Serialize(Sample());

    /// <summary>A PlayerData record with one member changed by <paramref name="change"/>.</summary>
    private static byte[] Altered(string className = "PlayerData", Action<NrbfWriter, string>? change = null, string? target = null)
    {
        // Works on NrbfWriter directly because Serialize throws on several of the shapes wanted
        // here, such as a null kind or a max of three.
        PlayerData d = Sample();
        var w = new NrbfWriter();
        // Runs the change in place of the normal add, so the altered member keeps its position. A
        // change that adds nothing drops the member altogether. A target needs a change with it;
        // with no target, all members are written normally and only the class name can differ.
        void Member(string name, Action add)
        {
            if (name == target) change!(w, name);
            else add();
        }
        Member("coins", () => w.AddInt32("coins", d.coins));
        Member("max", () => w.AddInt32Array("max", d.max));
        Member("progress", () => w.AddInt32Array("progress", d.progress));
        Member("currentProgress", () => w.AddInt32Array("currentProgress", d.currentProgress));
        Member("reward", () => w.AddInt32Array("reward", d.reward));
        Member("missionType", () => w.AddStringArray("missionType", d.missionType));
        Member("characterCost", () => w.AddInt32Array("characterCost", d.characterCost));
        return w.ToArray(className, SaveFile.LibraryName);
    }

    private static byte[] Damaged(string kind)
    {
        // The prefix is seven characters long, so "cut at 40" leaves "40" for the parser. The two
        // worded cuts must be tested first, because int.Parse would throw on them.
        if (kind.StartsWith("cut at "))
        {
            byte[] v = Valid;
            int at = kind == "cut at last byte" ? v.Length - 1 : kind == "cut at half" ? v.Length / 2 : int.Parse(kind[7..]);
            return v[..at];
        }
        // An unknown kind throws instead of returning bytes, so a misspelt name cannot pass as a
        // damaged file. The oversized case begins with a complete valid record, so what condemns
        // it is what comes after that record, not its start.
        return kind switch
        {
            "empty" => [],
            "random" => RandomBytes(),
            "text" => Encoding.UTF8.GetBytes("coins=1234\nmax=500,3000\n"),
            "other class" => Altered(className: "GameSettings"),
            "coins is a string array" => Altered(change: (w, n) => w.AddStringArray(n, ["1234"]), target: "coins"),
            "missionType is an int array" => Altered(change: (w, n) => w.AddInt32Array(n, [0, 1]), target: "missionType"),
            "max is an Int32" => Altered(change: (w, n) => w.AddInt32(n, 500), target: "max"),
            "characterCost missing" => Altered(change: (_, _) => { }, target: "characterCost"),
            "max holds 3" => Altered(change: (w, n) => w.AddInt32Array(n, [1, 2, 3]), target: "max"),
            "characterCost over the cap" => Altered(change: (w, n) => w.AddInt32Array(n, new int[SaveFile.MaxCharacters + 1]), target: "characterCost"),
            "reward holds 1" => Altered(change: (w, n) => w.AddInt32Array(n, [1]), target: "reward"),
            "missionType holds a null" => Altered(change: (w, n) => w.AddStringArray(n, ["SingleRun", null]), target: "missionType"),
            "huge string array" => HugeStringArray(),
            "huge int array" => HugeIntArray(),
            "root is an array" => new RecordBytes().B(0).I32(1, -1, 1, 0).IntArray(1, 1, 2).B(11).ToArray(),
            "oversized" => [.. Valid, .. new byte[SaveFile.MaxFileBytes]],
            _ => throw new ArgumentException(kind),
        };
    }

    private static byte[] RandomBytes()
    {
        var bytes = new byte[300];
        // A fixed seed gives the same 300 bytes on every run, so a failure can be repeated.
        new Random(1234).NextBytes(bytes);
        return bytes;
    }

    // A tiny stream claiming int.MaxValue kind names, all null, in one null-run record.
    private static byte[] HugeStringArray() => ClassPrefix()
        .B(17).I32(7, int.MaxValue).B(14).I32(int.MaxValue)
        .IntArray(8, 0)
        .B(11).ToArray();

    // characterCost claims int.MaxValue prices and then the stream ends.
    private static byte[] HugeIntArray() => ClassPrefix()
        .B(17).I32(7, 2).String(9, "SingleRun").String(10, "SingleRun")
        .B(15).I32(8, int.MaxValue).B(8).I32(1, 2, 3)
        .B(11).ToArray();

    /// <summary>
    /// Writes everything up to array 6 but leaves ids 7 and 8 referenced and not yet written. The
    /// caller must append the kind names as 7, the costs as 8 and then the closing byte 11.
    /// </summary>
    private static RecordBytes ClassPrefix() => new RecordBytes()
        .B(0).I32(1, -1, 1, 0)
        .B(12).I32(2).Str(SaveFile.LibraryName)
        .B(5).I32(1).Str("PlayerData").I32(7)
        .Str("coins").Str("max").Str("progress").Str("currentProgress")
        .Str("reward").Str("missionType").Str("characterCost")
        .B(0, 7, 7, 7, 7, 6, 7).B(8, 8, 8, 8, 8, 8).I32(2)
        .I32(5).Ref(3).Ref(4).Ref(5).Ref(6).Ref(7).Ref(8)
        .IntArray(3, 1, 2).IntArray(4, 1, 2).IntArray(5, 1, 2).IntArray(6, 1, 2);

    /// <summary>
    /// Each name must begin with "cut at " or match an arm of the switch in Damaged. The header
    /// takes 1 + 4 * 4 = 17 bytes, so "cut at 17" ends exactly between two records, while "cut at
    /// last byte" loses only the end marker.
    /// </summary>
    private static readonly string[] DamagedKinds =
    [
        "empty", "random", "text", "cut at 1", "cut at 17", "cut at 40", "cut at half", "cut at last byte",
        "other class", "coins is a string array", "missionType is an int array", "max is an Int32",
        "characterCost missing", "characterCost over the cap", "max holds 3", "reward holds 1", "missionType holds a null",
        "huge string array", "huge int array", "root is an array", "oversized",
    ];

    /// <summary>
    /// Pairs each kind with a whole and a broken backup, so a new kind automatically gets both.
    /// </summary>
    public static TheoryData<string, bool> DamagedCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (string kind in DamagedKinds)
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    /// <summary>
    /// Deserialize must report each kind of damage as InvalidDataException; Load must then turn
    /// that into a move to .damaged and a try at the backup. The two huge arrays also guard against
    /// allocating by the claimed count: int.MaxValue integers would need about 8 GB for a stream of
    /// a few hundred bytes.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void ADamagedFileIsKeptAsideAndTheBackupLoads(string kind, bool backupIsWhole)
    {
        byte[] damaged = Damaged(kind);
        Assert.Throws<InvalidDataException>(() => SaveFile.Deserialize(new MemoryStream(damaged)));

        // Differs from Sample in both coins and costs, so data salvaged from the damaged file
        // could not be mistaken for the backup.
        PlayerData previous = Sample([0, 0, 0, 500]);
        previous.coins = 40;
        File.WriteAllBytes(_path, damaged);
        File.WriteAllBytes(_path + ".bak", backupIsWhole ? SaveFile.Serialize(previous) : Valid[..30]);

        LoadResult r = Load();

        // One line is expected even when the backup is unreadable too, and it must name the copy
        // so that a player can find it.
        string line = Assert.Single(_log);
        Assert.Contains("save.sav.damaged", line);
        Assert.Equal(_path + ".damaged", r.DamagedCopy);
        // The copy has to hold the damaged bytes unchanged, since it is the only remaining trace
        // of that save.
        Assert.Equal(damaged, File.ReadAllBytes(_path + ".damaged"));
        if (backupIsWhole)
        {
            Assert.Equal(LoadSource.Backup, r.Source);
            AssertSame(previous, r.Data);
            // The backup is put back in place, so it survives a crash before the next save.
            AssertSame(previous, SaveFile.Load(_path, _ => Assert.Fail("restored file should read")).Data);
        }
        else
        {
            // With both files unreadable the result is None, as on a first launch, but DamagedCopy
            // is still set and tells the two apart. The save path is left free.
            Assert.Equal(LoadSource.None, r.Source);
            Assert.Null(r.Data);
            Assert.False(File.Exists(_path));
        }
    }

    /// <summary>
    /// Three bytes cannot hold even the header, so both files count as damaged. The first load
    /// moves its file away, which frees the path for the second; that one finds .damaged taken and
    /// goes to .damaged.1, and the log has grown to two lines.
    /// </summary>
    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirst()
    {
        File.WriteAllBytes(_path, [1, 2, 3]);
        Assert.Equal(LoadSource.None, Load().Source);
        File.WriteAllBytes(_path, [4, 5]);
        LoadResult second = Load();

        Assert.Equal(2, _log.Count);
        Assert.Equal(_path + ".damaged.1", second.DamagedCopy);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(_path + ".damaged"));
        Assert.Equal([4, 5], File.ReadAllBytes(_path + ".damaged.1"));
    }

    [Fact]
    public void AMissingFileIsAFirstLaunch()
    {
        LoadResult r = Load();
        // Comparing a whole LoadResult checks data, source and damaged copy at once. Loading must
        // also leave the folder empty, so a first launch creates nothing.
        Assert.Equal(new LoadResult(null, LoadSource.None, null), r);
        Assert.Empty(_log);
        Assert.Empty(Directory.GetFiles(_dir));
    }

    [Fact]
    public void MutatedSavesNeverThrowAnythingButInvalidData()
    {
        byte[] valid = Valid;
        // Seeded, so all 3000 rounds repeat exactly and a failing mutation can be found again.
        var random = new Random(99);
        for (int round = 0; round < 3000; round++)
        {
            // Clones for each round so that changes do not pile up from one round to the next.
            byte[] bytes = (byte[])valid.Clone();
            // Overwrites one to four bytes. A position may be hit twice or receive the value it
            // already had, so some results are still readable saves; that is why success is
            // accepted and only a different exception type fails the test.
            int flips = 1 + random.Next(4);
            for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try
            {
                SaveFile.Deserialize(new MemoryStream(bytes));
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    // ---- saving ----

    [Fact]
    public void SaveKeepsThePreviousFileAsTheBackup()
    {
        PlayerData a = Sample(), b = Sample(), c = Sample();
        a.coins = 1;
        b.coins = 2;
        c.coins = 3;

        SaveFile.Save(_path, a);
        // The first save has no earlier file to keep, so no backup may appear.
        Assert.False(File.Exists(_path + ".bak"));
        SaveFile.Save(_path, b);
        // Loading between saves must leave the backup alone: it still holds the first save here
        // and moves on to the second only when the third is written.
        AssertSame(b, Load().Data);
        AssertSame(a, ReadBackup());
        SaveFile.Save(_path, c);
        AssertSame(b, ReadBackup());

        // A save damaged later still leaves the one before it.
        File.WriteAllBytes(_path, File.ReadAllBytes(_path)[..50]);
        LoadResult r = Load();
        Assert.Equal(LoadSource.Backup, r.Source);
        AssertSame(b, r.Data);
        // The earlier Load of a whole file logged nothing, so the one line comes from the damaged
        // load.
        Assert.Single(_log);
    }

    // File states a crash can leave at each step of a save of "next" over "current".
    [Theory]
    [InlineData("temp file half written")]
    [InlineData("temp file written, backup not yet copied")]
    [InlineData("backup copy half written")]
    [InlineData("backup replaced, target not yet")]
    public void ACrashMidSaveLeavesTheLastWholeSave(string state)
    {
        // Distinct coins show which file was read. After the two saves the target holds 20 and the
        // backup 10, while 30 exists only in a temporary file.
        PlayerData before = Sample(), current = Sample(), next = Sample();
        before.coins = 10;
        current.coins = 20;
        next.coins = 30;
        SaveFile.Save(_path, before);
        SaveFile.Save(_path, current);
        byte[] nextBytes = SaveFile.Serialize(next);
        // Each state is laid out by hand, because a real crash cannot be timed. In the last one
        // the target and the backup both hold the current save.
        switch (state)
        {
            case "temp file half written":
                File.WriteAllBytes(_path + ".tmp", nextBytes[..(nextBytes.Length / 2)]);
                break;
            case "temp file written, backup not yet copied":
                File.WriteAllBytes(_path + ".tmp", nextBytes);
                break;
            case "backup copy half written":
                File.WriteAllBytes(_path + ".tmp", nextBytes);
                File.WriteAllBytes(_path + ".bak.tmp", File.ReadAllBytes(_path)[..20]);
                break;
            case "backup replaced, target not yet":
                File.WriteAllBytes(_path + ".tmp", nextBytes);
                File.Copy(_path, _path + ".bak", overwrite: true);
                break;
        }

        // Load has to ignore the .tmp file even when it is complete, since that save never reached
        // the target. The leftovers are not damage, so nothing is logged.
        LoadResult r = Load();
        Assert.Equal(LoadSource.SaveFile, r.Source);
        AssertSame(current, r.Data);
        Assert.Empty(_log);

        // The next save goes through despite the leftovers.
        SaveFile.Save(_path, next);
        AssertSame(next, Load().Data);
        // The backup must come from the current target, not from the leftover .bak.tmp, which may
        // hold only 20 bytes.
        AssertSame(current, ReadBackup());
        Assert.False(File.Exists(_path + ".tmp"));
    }

    // ---- files that cannot be read or written now ----

    [Theory]
    [InlineData("denied")]
    [InlineData("locked")]
    [InlineData("read error")]
    public void ASaveThatCannotBeReadNowIsNotDamage(string fault)
    {
        PlayerData current = Sample(), previous = Sample();
        current.coins = 900;
        previous.coins = 400;
        SaveFile.Save(_path, previous);
        SaveFile.Save(_path, current);
        byte[] saveBytes = File.ReadAllBytes(_path), backupBytes = File.ReadAllBytes(_path + ".bak");

        // The save on disk is whole; only reading it fails. Treating that as damage would bring
        // back 400 coins instead of 900, and a later save could then overwrite the newer file.
        LoadResult r = SaveFile.Load(_path, _log.Add, new FailingFiles(fault));

        // Unreadable is kept apart from None, so the caller can tell a save that exists from a
        // first launch.
        Assert.Equal(new LoadResult(null, LoadSource.Unreadable, null), r);
        Assert.Contains("cannot be read", Assert.Single(_log));
        // Neither moved aside nor replaced by the older backup.
        Assert.Equal(saveBytes, File.ReadAllBytes(_path));
        Assert.Equal(backupBytes, File.ReadAllBytes(_path + ".bak"));
        // Listing the whole folder also rules out a damaged copy or temporary file left by the
        // attempt.
        Assert.Equal(["save.sav", "save.sav.bak"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void ASaveReplacesTheFileSoAnOpenReaderKeepsTheWholeOldBytes()
    {
        // Eight costs against three make the new file 20 bytes longer, so a rewrite in place would
        // leave extra bytes for the open reader to run into.
        PlayerData old = Sample(), next = Sample([0, 0, 0, 0, 0, 0, 0, 0]);
        old.coins = 1;
        next.coins = 2;
        SaveFile.Save(_path, old);
        byte[] oldBytes = File.ReadAllBytes(_path);

        // Sharing for delete is needed on Windows, where the open handle would otherwise block
        // replacing the file.
        using var reader = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        reader.ReadByte();
        SaveFile.Save(_path, next);
        var rest = new MemoryStream();
        reader.CopyTo(rest);

        // Starts at index 1 because one byte was read before the save.
        Assert.Equal(oldBytes[1..], rest.ToArray());
        AssertSame(next, Load().Data);
    }

    // Something in the way of one of the files a save goes through.
    [Theory]
    [InlineData("save.sav", false)]
    [InlineData("save.sav.bak", true)]
    [InlineData("save.sav.tmp", true)]
    [InlineData("save.sav.bak.tmp", true)]
    public void AFolderInTheWayFailsTheSaveWholeOrNotAtAll(string inTheWay, bool saves)
    {
        PlayerData old = Sample(), next = Sample();
        old.coins = 10;
        next.coins = 20;
        // The first save creates the target and the second the backup, so both exist before one of
        // them is blocked. When the target itself is the obstacle, nothing is saved first and the
        // snapshot below is empty: the failed save must then leave no file at all.
        if (inTheWay != "save.sav")
        {
            SaveFile.Save(_path, old);
            SaveFile.Save(_path, old);
        }
        string folder = Path.Combine(_dir, inTheWay);
        // A folder cannot be created where a file of that name exists. That arises only for the
        // backup, since finished saves leave no temporary files.
        if (File.Exists(folder)) File.Delete(folder);
        Directory.CreateDirectory(folder);
        var before = Directory.GetFiles(_dir).ToDictionary(f => f, File.ReadAllBytes);

        if (saves)
        {
            SaveFile.Save(_path, next);
            AssertSame(next, Load().Data);
            // A backup that cannot be kept never holds up the save; the folder stays as it was.
            if (inTheWay == "save.sav.bak") Assert.True(Directory.Exists(folder));
            else AssertSame(old, ReadBackup());
        }
        else
        {
            // Accepts types derived from IOException as well, because the exact one can differ by
            // platform.
            Assert.ThrowsAny<IOException>(() => SaveFile.Save(_path, next));
            // The old files are byte for byte as they were, and no temporary file is left.
            Assert.Equal(before.Keys.Order(), Directory.GetFiles(_dir).Order());
            foreach (var (f, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(f));
        }
        // GetFiles lists files and not folders, so a blocking folder named .tmp does not count as
        // a leftover.
        Assert.Empty(Directory.GetFiles(_dir, "*tmp"));
    }
}

/// <summary>Builds MS-NRBF bytes by hand, record by record, for streams our writer would not produce.</summary>
internal sealed class RecordBytes
{
    private readonly MemoryStream _bytes = new();
    private readonly BinaryWriter _w;

    /// <summary>
    /// The methods below return this same builder, so a stream reads as one chain in byte order.
    /// </summary>
    public RecordBytes() => _w = new BinaryWriter(_bytes, new UTF8Encoding(false));

    public RecordBytes B(params byte[] values)
    {
        _w.Write(values);
        return this;
    }

    /// <summary>
    /// BinaryWriter writes each value as four bytes, low byte first, as the format requires; -1
    /// becomes FF FF FF FF.
    /// </summary>
    public RecordBytes I32(params int[] values)
    {
        foreach (int v in values) _w.Write(v);
        return this;
    }

    /// <summary>UTF-8 with its length in 7-bit groups, low group first.</summary>
    public RecordBytes Str(string s)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        // Each byte carries seven bits, and its high bit says that more follow. A length of 600
        // gives D8 (88 with the high bit set) and then 600 >> 7 = 4, so the prefix is D8 04.
        // Lengths up to 127 skip the loop and take one byte.
        while (n >= 0x80)
        {
            _w.Write((byte)(n | 0x80));
            n >>= 7;
        }
        _w.Write((byte)n);
        _w.Write(utf8);
        return this;
    }

    /// <summary>
    /// Points to an object by id. The object may come later in the stream, as the arrays do after
    /// their class record.
    /// </summary>
    public RecordBytes Ref(int id) => B(9).I32(id);

    public RecordBytes String(int id, string s) => B(6).I32(id).Str(s);

    /// <summary>
    /// The length is taken from the values, so IntArray(8, 0) is an array with id 8 holding a
    /// single zero, not an empty one. A false length has to be written out with B and I32, as
    /// HugeIntArray does.
    /// </summary>
    public RecordBytes IntArray(int id, params int[] values) => B(15).I32(id, values.Length).B(8).I32(values);

    public byte[] ToArray()
    {
        _w.Flush();
        return _bytes.ToArray();
    }
}
