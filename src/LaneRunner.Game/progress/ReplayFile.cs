using System.IO.Compression;
using System.Text;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Game.Progress;

/// <summary>One frame of a recorded run: its raw time, the actions the game saw, and the one touch a swipe reads.</summary>
public struct RecordedFrame
{
    public float Time;
    public ushort Actions;
    /// <summary>0: no touch; else the touch's phase + 1.</summary>
    public byte Touch;
    public float TouchX, TouchY;
}

/// <summary>A button pressed during a recorded run, by its object's name, at a frame counted from the run's start.</summary>
public readonly record struct RecordedPress(int Frame, string Name);

/// <summary>What the ad network did during a run that the run's course depends on.</summary>
public enum AdOutcome : byte
{
    /// <summary>The extra-life video came on screen: the game's time and sound stand still.</summary>
    Shown = 1,
    /// <summary>The video was watched to its end: the runner gets another life.</summary>
    ExtraLife = 2,
    /// <summary>The video was closed: time and sound go on.</summary>
    Closed = 3,
}

/// <summary>An ad network's outcome at the frame of the run it was applied in, counted from the run's start.</summary>
public readonly record struct RecordedAd(int Frame, AdOutcome Outcome);

/// <summary>Where the runner was at one step of distance: for the ghost.</summary>
public struct GhostSample
{
    public short X, Y; // millimetres
    public byte Flags; // 1 sliding, 2 jumping
}

/// <summary>
/// Everything needed to play a run again exactly: the game's version, the state of the shared
/// generator and the course's seed at the run's start, and every frame's time and input.
/// </summary>
public sealed class ReplayData
{
    public string GameVersion = "";
    public long RecordedAtUnix;
    public int CharacterIndex;
    /// <summary>The day of a daily run as yyyymmdd, 0 for a plain run.</summary>
    public int Daily;
    public int CourseSeed;
    public ulong RandomS0, RandomS1;
    public long StartFrame;
    public float StartFrameTime;
    public int StartActions;
    public float FixedAccumulator;
    public float TimeScale = 1;
    public int ScreenWidth = 1280, ScreenHeight = 720;
    public int Distance, Coins;
    /// <summary>The assists the run was played with, and whether it was the player's gentle first run: they change the run.</summary>
    public int GameSpeed = 100;
    public bool Relaxed, FirstRun;

    public RecordedFrame[] Frames = [];
    public int FrameCount;
    public List<RecordedPress> Presses = new();
    /// <summary>Whether each death of the run was offered another chance, in order (the ad network decides it live).</summary>
    public List<bool> Offers = new();
    /// <summary>The extra-life video's course, in order: a replay gives it back without the ad network.</summary>
    public List<RecordedAd> Ads = new();
    public float GhostStep = ReplayFile.GhostStep;
    public GhostSample[] Ghost = [];
    public int GhostCount;

    public DateOnly? DailyDate => Daily == 0 ? null : new DateOnly(Daily / 10000, Daily / 100 % 100, Daily % 100);
}

/// <summary>A replay that cannot be played: damaged, or made by another version. The message says which, in one line.</summary>
public sealed class ReplayRefusedException(string message, bool otherVersion) : Exception(message)
{
    public bool OtherVersion { get; } = otherVersion;
}

/// <summary>
/// The replay file (.lrr): "LRRP", a 16-bit format version, then a zlib stream of the run (see
/// the README). Written atomically like the save; read with a size limit and checked field by
/// field, so a damaged or hostile file is refused rather than played differently.
/// </summary>
public static class ReplayFile
{
    public const int FormatVersion = 2;
    public const int MaxFileBytes = 8 << 20;
    public const int MaxDataBytes = 64 << 20;
    public const int MaxFrames = 4_000_000;
    public const int MaxPresses = 100_000;
    public const int MaxGhost = 2_000_000;
    public const int MaxNameLength = 64;
    /// <summary>Metres between two ghost samples.</summary>
    public const float GhostStep = 0.5f;
    private static readonly byte[] Magic = "LRRP"u8.ToArray();

    public static byte[] Serialize(ReplayData d)
    {
        var body = new MemoryStream();
        using (var z = new ZLibStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            WriteText(w, d.GameVersion, 255);
            w.Write(d.RecordedAtUnix);
            w.Write(d.CharacterIndex);
            w.Write(d.Daily);
            w.Write(d.CourseSeed);
            w.Write(d.RandomS0);
            w.Write(d.RandomS1);
            w.Write(d.StartFrame);
            w.Write(d.StartFrameTime);
            w.Write(d.StartActions);
            w.Write(d.FixedAccumulator);
            w.Write(d.TimeScale);
            w.Write(d.ScreenWidth);
            w.Write(d.ScreenHeight);
            w.Write(d.Distance);
            w.Write(d.Coins);
            w.Write((byte)d.GameSpeed);
            w.Write((byte)((d.Relaxed ? 1 : 0) | (d.FirstRun ? 2 : 0)));
            w.Write(d.FrameCount);
            for (int i = 0; i < d.FrameCount; i++)
            {
                ref var f = ref d.Frames[i];
                w.Write(f.Time);
                w.Write(f.Actions);
                w.Write(f.Touch);
                if (f.Touch != 0) { w.Write(f.TouchX); w.Write(f.TouchY); }
            }
            w.Write(d.Presses.Count);
            foreach (var p in d.Presses) { w.Write(p.Frame); WriteText(w, p.Name, MaxNameLength); }
            w.Write(d.Offers.Count);
            foreach (bool o in d.Offers) w.Write(o);
            w.Write(d.Ads.Count);
            foreach (var a in d.Ads) { w.Write(a.Frame); w.Write((byte)a.Outcome); }
            w.Write(d.GhostStep);
            w.Write(d.GhostCount);
            for (int i = 0; i < d.GhostCount; i++) { w.Write(d.Ghost[i].X); w.Write(d.Ghost[i].Y); w.Write(d.Ghost[i].Flags); }
        }
        var all = new MemoryStream();
        all.Write(Magic);
        all.Write(BitConverter.GetBytes((ushort)FormatVersion));
        // The packed part's length and a checksum of it: a cut or changed file is told at once.
        all.Write(BitConverter.GetBytes((uint)body.Length));
        all.Write(BitConverter.GetBytes(Checksum(body.GetBuffer().AsSpan(0, (int)body.Length))));
        body.Position = 0;
        body.CopyTo(all);
        return all.ToArray();
    }

    /// <summary>Writes the replay atomically (a crash leaves the old file or the new one).</summary>
    public static void Save(string path, ReplayData d, DataFiles? files = null) => AtomicFile.Write(path, Serialize(d), files: files);

    /// <summary>Reads and checks a replay file.</summary>
    /// <exception cref="ReplayRefusedException">Damaged, too large, or of another version.</exception>
    /// <exception cref="IOException">It cannot be read now.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static ReplayData Load(string path, string currentVersion, DataFiles? files = null)
    {
        byte[] bytes;
        try { bytes = (files ?? DataFiles.Real).ReadAll(path, MaxFileBytes); }
        catch (InvalidDataException e) { throw new ReplayRefusedException("the replay is damaged: " + e.Message, false); }
        return Parse(bytes, currentVersion);
    }

    public static ReplayData Parse(ReadOnlySpan<byte> bytes, string currentVersion)
    {
        if (bytes.Length < 6 || !bytes[..4].SequenceEqual(Magic)) throw Damaged("not a replay file");
        int format = BitConverter.ToUInt16(bytes[4..6]);
        if (format != FormatVersion)
            throw new ReplayRefusedException($"the replay was made by another version of the game (replay format {format}, this game reads {FormatVersion})", true);
        if (bytes.Length < HeaderLength) throw Damaged("it ends too soon");
        uint packed = BitConverter.ToUInt32(bytes[6..10]);
        if (packed != bytes.Length - HeaderLength) throw Damaged("its length is not the one written");
        if (BitConverter.ToUInt64(bytes[10..18]) != Checksum(bytes[HeaderLength..])) throw Damaged("its checksum does not match");
        try
        {
            using var z = new ZLibStream(new MemoryStream(bytes[HeaderLength..].ToArray()), CompressionMode.Decompress);
            using var bounded = new BoundedStream(z, MaxDataBytes);
            using var r = new BinaryReader(bounded, Encoding.UTF8);
            var d = new ReplayData { GameVersion = ReadText(r, 255) };
            if (d.GameVersion != currentVersion)
                throw new ReplayRefusedException($"the replay was recorded by another version of the game (LaneRunner {Printable(d.GameVersion)}; this is {currentVersion})", true);
            d.RecordedAtUnix = r.ReadInt64();
            d.CharacterIndex = Check(r.ReadInt32(), 0, 1000, "character");
            d.Daily = r.ReadInt32();
            if (d.Daily != 0 && !IsDay(d.Daily)) throw Damaged("the daily date is not a date");
            d.CourseSeed = r.ReadInt32();
            d.RandomS0 = r.ReadUInt64();
            d.RandomS1 = r.ReadUInt64();
            if (d.RandomS0 == 0 && d.RandomS1 == 0) throw Damaged("the generator's state is all zero");
            d.StartFrame = r.ReadInt64();
            if (d.StartFrame < 0) throw Damaged("the start frame is negative");
            d.StartFrameTime = CheckTime(r.ReadSingle());
            d.StartActions = Check(r.ReadInt32(), 0, (1 << InputState.ActionCount) - 1, "actions");
            d.FixedAccumulator = CheckTime(r.ReadSingle());
            d.TimeScale = r.ReadSingle();
            if (!(d.TimeScale >= 0 && d.TimeScale <= 100)) throw Damaged("the time scale is out of range");
            d.ScreenWidth = Check(r.ReadInt32(), 1, 16384, "screen width");
            d.ScreenHeight = Check(r.ReadInt32(), 1, 16384, "screen height");
            d.Distance = Check(r.ReadInt32(), 0, int.MaxValue, "distance");
            d.Coins = Check(r.ReadInt32(), 0, int.MaxValue, "coins");
            d.GameSpeed = Check(r.ReadByte(), 10, 200, "game speed");
            int flags = Check(r.ReadByte(), 0, 3, "run flags");
            d.Relaxed = (flags & 1) != 0;
            d.FirstRun = (flags & 2) != 0;
            d.FrameCount = Check(r.ReadInt32(), 0, MaxFrames, "frame count");
            d.Frames = new RecordedFrame[d.FrameCount];
            for (int i = 0; i < d.FrameCount; i++)
            {
                ref var f = ref d.Frames[i];
                f.Time = CheckTime(r.ReadSingle());
                f.Actions = r.ReadUInt16();
                if (f.Actions >= 1 << InputState.ActionCount) throw Damaged($"frame {i} presses an unknown action");
                f.Touch = r.ReadByte();
                if (f.Touch > (byte)TouchPhase.Canceled + 1) throw Damaged($"frame {i} has an unknown touch phase");
                if (f.Touch != 0)
                {
                    f.TouchX = r.ReadSingle();
                    f.TouchY = r.ReadSingle();
                    if (!float.IsFinite(f.TouchX) || !float.IsFinite(f.TouchY)) throw Damaged($"frame {i} has a touch off the screen");
                }
            }
            int presses = Check(r.ReadInt32(), 0, MaxPresses, "press count");
            int lastFrame = 0;
            for (int i = 0; i < presses; i++)
            {
                int frame = Check(r.ReadInt32(), lastFrame, Math.Max(0, d.FrameCount - 1), "press frame");
                string name = ReadText(r, MaxNameLength);
                // Only the names buttons have; a name is looked up among shown buttons and nothing else.
                if (name.Length == 0 || !name.All(char.IsAsciiLetterOrDigit)) throw Damaged("a button name is not a name");
                d.Presses.Add(new RecordedPress(frame, name));
                lastFrame = frame;
            }
            int offers = Check(r.ReadInt32(), 0, MaxPresses, "offer count");
            for (int i = 0; i < offers; i++) d.Offers.Add(r.ReadBoolean());
            int ads = Check(r.ReadInt32(), 0, MaxPresses, "advert count");
            int lastAd = 0;
            for (int i = 0; i < ads; i++)
            {
                int frame = Check(r.ReadInt32(), lastAd, Math.Max(0, d.FrameCount - 1), "advert frame");
                int outcome = Check(r.ReadByte(), (int)AdOutcome.Shown, (int)AdOutcome.Closed, "advert outcome");
                d.Ads.Add(new RecordedAd(frame, (AdOutcome)outcome));
                lastAd = frame;
            }
            d.GhostStep = r.ReadSingle();
            if (!(d.GhostStep >= 0.05f && d.GhostStep <= 100f)) throw Damaged("the ghost's step is out of range");
            d.GhostCount = Check(r.ReadInt32(), 0, MaxGhost, "ghost samples");
            d.Ghost = new GhostSample[d.GhostCount];
            for (int i = 0; i < d.GhostCount; i++)
                d.Ghost[i] = new GhostSample { X = r.ReadInt16(), Y = r.ReadInt16(), Flags = r.ReadByte() };
            if (bounded.ReadByte() != -1) throw Damaged("bytes after the end");
            return d;
        }
        catch (EndOfStreamException) { throw Damaged("it ends too soon"); }
        catch (InvalidDataException e) { throw Damaged(e.Message); }
        catch (IOException e) { throw Damaged(e.Message); }
    }

    private const int HeaderLength = 18;

    /// <summary>FNV-1a, 64 bits: enough to tell damage from the real thing (a replay is no secret).</summary>
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in data) { h ^= b; h *= 1099511628211UL; }
        return h;
    }

    private static bool IsDay(int yyyymmdd) =>
        DateOnly.TryParseExact(yyyymmdd.ToString(System.Globalization.CultureInfo.InvariantCulture), "yyyyMMdd", out _);

    private static ReplayRefusedException Damaged(string why) => new("the replay is damaged: " + why, false);

    private static int Check(int v, int min, int max, string what) =>
        v >= min && v <= max ? v : throw Damaged($"the {what} is out of range ({v})");

    private static float CheckTime(float t) =>
        t >= 0 && t <= 1 ? t : throw Damaged("a frame time is out of range");

    private static void WriteText(BinaryWriter w, string s, int max)
    {
        byte[] b = Encoding.UTF8.GetBytes(s);
        if (b.Length > max) throw new ArgumentException($"longer than {max} bytes", nameof(s));
        w.Write((byte)b.Length);
        w.Write(b);
    }

    private static string ReadText(BinaryReader r, int max)
    {
        int n = r.ReadByte();
        if (n > max) throw Damaged("a text is too long");
        byte[] b = r.ReadBytes(n);
        if (b.Length != n) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(b);
    }

    private static string Printable(string s) => new(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>A stream that refuses to give more than a limit: a small file cannot unpack into gigabytes.</summary>
    private sealed class BoundedStream(Stream inner, long limit) : Stream
    {
        private long read;
        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = inner.Read(buffer, offset, count);
            read += n;
            if (read > limit) throw new InvalidDataException($"it unpacks to more than {limit >> 20} MiB");
            return n;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
