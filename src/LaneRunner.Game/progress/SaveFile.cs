using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Game.Progress;

/// <summary>Where <see cref="SaveFile.Load"/> found the player's data.</summary>
public enum LoadSource
{
    /// <summary>Nothing usable: start as on a first launch.</summary>
    None,
    /// <summary>The save file itself.</summary>
    SaveFile,
    /// <summary>The save file was damaged; the previous save (the backup) was read instead.</summary>
    Backup,
    /// <summary>
    /// The save file is there but cannot be read now (no rights, locked, an I/O error). It was
    /// left as it is; nothing may be saved over it until the game starts again.
    /// </summary>
    Unreadable,
}

/// <param name="Data">The data read, or null when <paramref name="Source"/> is <see cref="LoadSource.None"/> or <see cref="LoadSource.Unreadable"/>.</param>
/// <param name="DamagedCopy">Where a damaged save file was moved to, or null when none was.</param>
public readonly record struct LoadResult(PlayerData? Data, LoadSource Source, string? DamagedCopy);

/// <param name="Written">The stamp of the file just written.</param>
/// <param name="BackupProblem">Why the previous save could not be kept as the backup, or null.</param>
/// <param name="ReplacedKeptAs">Where a save another program had put in place was moved to, or null.</param>
public readonly record struct SaveOutcome(FileStamp? Written, string? BackupProblem, string? ReplacedKeptAs);

/// <summary>
/// Reads and writes the save file: one <see cref="PlayerData"/> record in MS-NRBF form. Each save
/// keeps the previous file as a backup beside it, and a file that cannot be read is moved aside
/// rather than overwritten, so a fault never costs more than the last save.
/// </summary>
public static class SaveFile
{
    public const string ClassName = "PlayerData";
    public const string LibraryName = "LaneRunner.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string BackupSuffix = ".bak";

    /// <summary>A real save is a few hundred bytes; anything far larger is not ours.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>Upper bound on saved character prices, checked before any array is allocated.</summary>
    public const int MaxCharacters = 4096;

    private const int Slots = 2;

    private static readonly PayloadOptions DecodeOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 8 },
    };

    /// <exception cref="ArgumentException">The data does not have the shape the file requires.</exception>
    public static byte[] Serialize(PlayerData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        // Refuse to write anything Deserialize would reject: a save must always load back.
        RequireSlots(d.max, nameof(d.max));
        RequireSlots(d.progress, nameof(d.progress));
        RequireSlots(d.currentProgress, nameof(d.currentProgress));
        RequireSlots(d.reward, nameof(d.reward));
        RequireSlots(d.missionType, nameof(d.missionType));
        foreach (string? kind in d.missionType)
        {
            if (kind is null) throw new ArgumentException("missionType holds a null", nameof(d));
        }
        if (d.characterCost is null || d.characterCost.Length > MaxCharacters)
            throw new ArgumentException($"characterCost must hold 0 to {MaxCharacters} prices", nameof(d));

        return new NrbfWriter()
            .AddInt32(nameof(d.coins), d.coins)
            .AddInt32Array(nameof(d.max), d.max)
            .AddInt32Array(nameof(d.progress), d.progress)
            .AddInt32Array(nameof(d.currentProgress), d.currentProgress)
            .AddInt32Array(nameof(d.reward), d.reward)
            .AddStringArray(nameof(d.missionType), d.missionType)
            .AddInt32Array(nameof(d.characterCost), d.characterCost)
            .ToArray(ClassName, LibraryName);
    }

    private static void RequireSlots<T>(T[]? array, string name)
    {
        if (array is null || array.Length != Slots)
            throw new ArgumentException($"{name} must hold exactly {Slots} values", name);
    }

    /// <summary>
    /// Reads one record from <paramref name="s"/>. Any library name is accepted, since it
    /// depends on the build that wrote the file; members beyond the seven are ignored.
    /// </summary>
    /// <exception cref="InvalidDataException">The stream is not a whole, well-formed save.</exception>
    public static PlayerData Deserialize(Stream s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Decode from a bounded, seekable copy: no length inside the stream can make us read or
        // allocate more than the cap.
        var bytes = new MemoryStream(DataFiles.ReadBounded(s, MaxFileBytes), writable: false);
        if (bytes.Length == 0) throw new InvalidDataException("empty");

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(bytes, DecodeOptions);
        }
        catch (Exception e) when (e is SerializationException or NotSupportedException or EndOfStreamException
                                      or IOException or ArgumentException or OverflowException or FormatException
                                      or InvalidOperationException or DecoderFallbackException)
        {
            throw new InvalidDataException($"not a readable record: {e.Message}", e);
        }

        if (root is not ClassRecord record)
            throw new InvalidDataException($"root record is {root.RecordType}, not a class");
        if (record.TypeName.FullName != ClassName)
            throw new InvalidDataException($"root class is '{record.TypeName.FullName}', not '{ClassName}'");

        var d = new PlayerData
        {
            coins = ReadInt32(record, nameof(PlayerData.coins)),
            max = ReadInt32Array(record, nameof(PlayerData.max), Slots, Slots),
            progress = ReadInt32Array(record, nameof(PlayerData.progress), Slots, Slots),
            currentProgress = ReadInt32Array(record, nameof(PlayerData.currentProgress), Slots, Slots),
            reward = ReadInt32Array(record, nameof(PlayerData.reward), Slots, Slots),
            missionType = ReadStringSlots(record, nameof(PlayerData.missionType)),
            characterCost = ReadInt32Array(record, nameof(PlayerData.characterCost), 0, MaxCharacters),
        };
        return d;
    }

    private static SerializationRecord? Member(ClassRecord record, string name)
    {
        if (!record.HasMember(name)) throw new InvalidDataException($"member '{name}' is missing");
        try
        {
            return record.GetSerializationRecord(name);
        }
        catch (Exception e) when (e is InvalidOperationException or SerializationException or KeyNotFoundException)
        {
            throw new InvalidDataException($"member '{name}' cannot be read: {e.Message}", e);
        }
    }

    private static int ReadInt32(ClassRecord record, string name)
    {
        if (!record.HasMember(name)) throw new InvalidDataException($"member '{name}' is missing");
        try
        {
            return record.GetInt32(name);
        }
        catch (Exception e) when (e is InvalidOperationException or SerializationException or InvalidCastException)
        {
            throw new InvalidDataException($"member '{name}' is not a 32-bit integer", e);
        }
    }

    private static int[] ReadInt32Array(ClassRecord record, string name, int minLength, int maxLength)
    {
        if (Member(record, name) is not SZArrayRecord<int> array)
            throw new InvalidDataException($"member '{name}' is not an array of 32-bit integers");
        // Check the declared length before anything is allocated for it.
        if (array.Length < minLength || array.Length > maxLength)
            throw new InvalidDataException(minLength == maxLength
                ? $"member '{name}' holds {array.Length} values, not {minLength}"
                : $"member '{name}' holds {array.Length} values, more than {maxLength}");
        return array.GetArray();
    }

    private static string[] ReadStringSlots(ClassRecord record, string name)
    {
        if (Member(record, name) is not SZArrayRecord<string> array)
            throw new InvalidDataException($"member '{name}' is not an array of strings");
        if (array.Length != Slots)
            throw new InvalidDataException($"member '{name}' holds {array.Length} values, not {Slots}");
        string?[] values = array.GetArray();
        var result = new string[Slots];
        for (int i = 0; i < Slots; i++)
            result[i] = values[i] ?? throw new InvalidDataException($"member '{name}' holds a null at {i}");
        return result;
    }

    /// <summary>Suffix of a save that another program put in place while the game ran, kept aside.</summary>
    public const string ReplacedSuffix = ".replaced";

    /// <summary>Writes the file whole, keeping the file it replaces as <paramref name="path"/> + ".bak".</summary>
    /// <exception cref="IOException">Nothing was written; the old files are as they were.</exception>
    /// <exception cref="UnauthorizedAccessException">Nothing was written; the old files are as they were.</exception>
    public static void Save(string path, PlayerData d, DataFiles? files = null)
    {
        byte[] bytes = Serialize(d);
        AtomicFile.Write(path, bytes, backupPath: path + BackupSuffix, files);
    }

    /// <summary>
    /// Writes the file whole as <see cref="Save(string, PlayerData, DataFiles?)"/> does, but first
    /// checks that the file there is still <paramref name="known"/>, the one the game loaded or
    /// last wrote (null: there was none). Another file found there is kept aside as
    /// <paramref name="path"/> + ".replaced" (numbered when taken), never written over.
    /// </summary>
    /// <exception cref="IOException">Nothing was written; the file there is as it was.</exception>
    /// <exception cref="UnauthorizedAccessException">Nothing was written; the file there is as it was.</exception>
    public static SaveOutcome Save(string path, PlayerData d, DataFiles? files, FileStamp? known)
    {
        byte[] bytes = Serialize(d);
        string? keptAside = null;
        var now = FileStamp.Of(path);
        // Only a file is moved aside; a folder or a device there fails the write below and stays.
        if (now != null && now != known && File.Exists(path) && FileKind.Of(path) is PathKind.RegularFile or PathKind.SymbolicLink)
        {
            string target = path + ReplacedSuffix;
            for (int n = 1; Path.Exists(target); n++) target = path + ReplacedSuffix + "." + n;
            File.Move(path, target);
            keptAside = target;
        }
        string? backupProblem = AtomicFile.Write(path, bytes, backupPath: path + BackupSuffix, files);
        return new SaveOutcome(FileStamp.Of(path), backupProblem, keptAside);
    }

    /// <summary>
    /// Reads the save at <paramref name="path"/>. A file that was read and is not a save is moved
    /// aside with <see cref="AtomicFile.KeepAside"/> and the backup is tried; a file that cannot be
    /// read now is left alone, backup and all. One line goes to <paramref name="log"/> for either.
    /// A missing file is a first launch and is not logged. Never throws for the files' content.
    /// </summary>
    public static LoadResult Load(string path, Action<string> log, DataFiles? files = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        files ??= DataFiles.Real;
        // Path.Exists: a folder or a FIFO there is not a first launch; reading it says what it is.
        if (!Path.Exists(path)) return new LoadResult(null, LoadSource.None, null);

        string name = Path.GetFileName(path);
        switch (TryRead(files, path, out PlayerData? data, out string reason))
        {
            case ReadOutcome.Read:
                return new LoadResult(data, LoadSource.SaveFile, null);
            case ReadOutcome.Unreadable:
                log($"{name} cannot be read now ({reason}); left as it is, and nothing is saved until the game starts again");
                return new LoadResult(null, LoadSource.Unreadable, null);
        }

        string? kept = null;
        string keptText;
        try
        {
            kept = AtomicFile.KeepAside(path);
            keptText = "kept as " + Path.GetFileName(kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keptText = "could not be moved aside: " + e.Message;
        }

        string backup = path + BackupSuffix;
        if (!Path.Exists(backup))
        {
            log($"{name} damaged ({reason}), {keptText}; no backup, starting anew");
            return new LoadResult(null, LoadSource.None, kept);
        }
        if (TryRead(files, backup, out data, out string backupReason) != ReadOutcome.Read)
        {
            log($"{name} damaged ({reason}), {keptText}; backup {Path.GetFileName(backup)} unreadable too ({backupReason}), starting anew");
            return new LoadResult(null, LoadSource.None, kept);
        }

        // Put the backup back in place, so a crash before the next save does not lose it too.
        string restored = "";
        if (kept != null)
        {
            try
            {
                AtomicFile.Write(path, files.ReadAll(backup, MaxFileBytes), files: files);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                restored = $" (could not restore it as {name}: {e.Message})";
            }
        }
        log($"{name} damaged ({reason}), {keptText}; loaded the previous save from {Path.GetFileName(backup)}{restored}");
        return new LoadResult(data, LoadSource.Backup, kept);
    }

    private enum ReadOutcome { Read, Damaged, Unreadable }

    private static ReadOutcome TryRead(DataFiles files, string path, out PlayerData? data, out string reason)
    {
        data = null;
        try
        {
            using var fs = files.OpenRead(path);
            data = Deserialize(fs);
            reason = "";
            return ReadOutcome.Read;
        }
        catch (InvalidDataException e)
        {
            reason = e.Message;
            return ReadOutcome.Damaged;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadOutcome.Unreadable;
        }
    }
}
