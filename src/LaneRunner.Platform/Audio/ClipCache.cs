using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Platform.Audio;

/// <summary>
/// A file of clips already made, so that a launch takes them instead of synthesising them again.
/// The file lies in the data folder, where anything may have happened to it: it is read as
/// outside input. Only a file of this format, written for the same <c>key</c> (the build), whole
/// and with a matching checksum, is taken; anything else is ignored and made again.
/// </summary>
/// <remarks>
/// Layout, little-endian: the magic "LRCLIPS1", the key (u16 length, UTF-8), the clip count (u16),
/// each clip's name (u16 length, UTF-8), rate (i32), storage (u8) and sample count (i32); then the
/// samples of every clip in that order as i16; last the XxHash3 of all of the above (u64).
/// </remarks>
public static class ClipCache
{
    private static ReadOnlySpan<byte> Magic => "LRCLIPS1"u8;
    /// <summary>A cache larger than this is not read at all.</summary>
    public const long MaxBytes = 64L << 20;
    private const int MaxClips = 1024;
    private const int MaxSamples = 32 << 20;

    public sealed record Entry(string Name, int SampleRate, SampleStorage Storage, short[] Samples);

    /// <summary>The clips of the file at <paramref name="path"/> by name, or null and why not.</summary>
    public static Dictionary<string, Entry>? Read(string path, string key, out string problem)
    {
        problem = "";
        byte[] bytes;
        try
        {
            // Only a regular file: never a device, a folder, or through a link.
            var kind = FileKind.Of(path);
            if (kind == PathKind.Missing) { problem = "none kept yet"; return null; }
            if (kind != PathKind.RegularFile) { problem = $"\"{path}\" {FileKind.Describe(kind)}"; return null; }
            // Opened without blocking, in case a FIFO took the file's place since the look.
            using var f = DataFiles.OpenRegular(path);
            if (f.Length > MaxBytes) { problem = "too large"; return null; }
            bytes = new byte[f.Length];
            f.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "unreadable: " + e.Message;
            return null;
        }
        try { return Parse(bytes, key, out problem); }
        catch (Exception e) when (e is ArgumentException or DecoderFallbackException or IndexOutOfRangeException or OverflowException)
        {
            problem = "damaged";
            return null;
        }
    }

    private static Dictionary<string, Entry>? Parse(byte[] bytes, string key, out string problem)
    {
        var all = bytes.AsSpan();
        if (all.Length < Magic.Length + 8 || !all[..Magic.Length].SequenceEqual(Magic)) { problem = "not a clip cache"; return null; }
        var body = all[..^8];
        if (XxHash3.HashToUInt64(body) != BinaryPrimitives.ReadUInt64LittleEndian(all[^8..])) { problem = "damaged (checksum)"; return null; }
        int at = Magic.Length;
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        string Text(ReadOnlySpan<byte> b)
        {
            int n = BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
            at += 2;
            string s = strict.GetString(b.Slice(at, n));
            at += n;
            return s;
        }
        if (Text(body) != key) { problem = "made by another build"; return null; }
        int count = BinaryPrimitives.ReadUInt16LittleEndian(body[at..]);
        at += 2;
        if (count > MaxClips) { problem = "damaged (clip count)"; return null; }
        var heads = new (string Name, int Rate, SampleStorage Storage, int Samples)[count];
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            string name = Text(body);
            int rate = BinaryPrimitives.ReadInt32LittleEndian(body[at..]);
            var storage = (SampleStorage)body[at + 4];
            int samples = BinaryPrimitives.ReadInt32LittleEndian(body[(at + 5)..]);
            at += 9;
            if (rate is < 8000 or > 192000 || storage is not (SampleStorage.Pcm16 or SampleStorage.Pcm16HalfRate) ||
                samples is < 0 or > MaxSamples)
            {
                problem = "damaged (clip " + i + ")";
                return null;
            }
            heads[i] = (name, rate, storage, samples);
            total += samples;
        }
        if (at + total * sizeof(short) != body.Length) { problem = "damaged (length)"; return null; }
        var clips = new Dictionary<string, Entry>(count, StringComparer.Ordinal);
        foreach (var (name, rate, storage, n) in heads)
        {
            var s = new short[n];
            var raw = body.Slice(at, 2 * n);
            if (BitConverter.IsLittleEndian) MemoryMarshal.Cast<byte, short>(raw).CopyTo(s);
            else for (int k = 0; k < n; k++) s[k] = BinaryPrimitives.ReadInt16LittleEndian(raw[(2 * k)..]);
            at += 2 * n;
            if (!clips.TryAdd(name, new Entry(name, rate, storage, s))) { problem = "damaged (a name twice)"; return null; }
        }
        problem = "";
        return clips;
    }

    /// <summary>The bytes of a cache of <paramref name="clips"/> (16-bit clips only; others are left out).</summary>
    public static byte[] Encode(string key, IReadOnlyList<SoundClip> clips)
    {
        var kept = new List<SoundClip>(clips.Count);
        foreach (var c in clips) if (c.StoredSamples.Length > 0 || c.Count == 0) kept.Add(c);
        if (kept.Count > MaxClips) throw new ArgumentException("too many clips", nameof(clips));
        var head = new MemoryStream();
        head.Write(Magic);
        WriteText(head, key);
        Span<byte> b = stackalloc byte[9];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)kept.Count);
        head.Write(b[..2]);
        long total = 0;
        foreach (var c in kept)
        {
            WriteText(head, c.Name);
            BinaryPrimitives.WriteInt32LittleEndian(b, c.SampleRate);
            b[4] = (byte)c.RequestedStorage;
            BinaryPrimitives.WriteInt32LittleEndian(b[5..], c.StoredSamples.Length);
            head.Write(b);
            total += c.StoredSamples.Length;
        }
        var bytes = new byte[head.Length + total * sizeof(short) + 8];
        head.GetBuffer().AsSpan(0, (int)head.Length).CopyTo(bytes);
        int at = (int)head.Length;
        foreach (var c in kept)
        {
            var s = c.StoredSamples;
            if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(s).CopyTo(bytes.AsSpan(at));
            else for (int k = 0; k < s.Length; k++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(at + 2 * k), s[k]);
            at += 2 * s.Length;
        }
        BinaryPrimitives.WriteUInt64LittleEndian(bytes.AsSpan(at), XxHash3.HashToUInt64(bytes.AsSpan(0, at)));
        return bytes;
    }

    /// <summary>Writes the cache so that a reader sees either the old file or the whole new one.</summary>
    public static void Write(string path, string key, IReadOnlyList<SoundClip> clips) => AtomicFile.Write(path, Encode(key, clips));

    private static void WriteText(Stream s, string text)
    {
        var t = Encoding.UTF8.GetBytes(text);
        if (t.Length > ushort.MaxValue) throw new ArgumentException("a name too long", nameof(text));
        Span<byte> n = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(n, (ushort)t.Length);
        s.Write(n);
        s.Write(t);
    }
}
