using LaneRunner.Platform.Audio;

namespace LaneRunner.Game.Scenes;

/// <summary>
/// The game's sounds, made once per process and shared by every scene load. With a cache file
/// set before the first use, the clips kept there by an earlier launch of the same build are
/// taken instead of synthesised again (about half of a launch's work otherwise). The others are
/// made when <see cref="Make"/> gets to them or when they are first played, whichever is first.
/// </summary>
public static class GameSounds
{
    private static string? cachePath;
    private static bool withoutSamples;
    private static string cacheNote = "";
    private static readonly Lazy<SoundBank> bank = new(Load);

    public static SoundBank Bank => bank.Value;

    /// <summary>What the cache said when the bank was made: taken, or why not.</summary>
    public static string CacheNote => Volatile.Read(ref cacheNote);

    /// <summary>The cache's name in the data folder.</summary>
    public const string CacheFileName = "sounds.cache";

    /// <summary>Where the clips are kept between launches; false (and nothing changes) once the bank is made.</summary>
    public static bool UseCache(string path)
    {
        if (bank.IsValueCreated) return false;
        cachePath = path;
        return true;
    }

    /// <summary>
    /// The build the clips were made by: the game's version and the builds of the code that makes
    /// them, so that a changed sound is never taken from an older cache.
    /// </summary>
    public static string CacheKey { get; } = string.Join(' ', "LaneRunner", Shell.GameVersion.Text,
        typeof(SoundBank).Assembly.ManifestModule.ModuleVersionId.ToString("N"),
        typeof(Synth).Assembly.ManifestModule.ModuleVersionId.ToString("N"));

    /// <summary>
    /// The bank keeps no samples: nothing is read from the cache and nothing is made, unless a
    /// clip's samples are asked for. For a launch that nobody can hear; the clips' lengths are
    /// known without their samples, so their voices still start, loop and end on time. False (and
    /// nothing changes) once the bank is made.
    /// </summary>
    public static bool WithoutSamples()
    {
        if (bank.IsValueCreated) return false;
        withoutSamples = true;
        Volatile.Write(ref cacheNote, "sounds: none made, as nothing can hear them (no sound device, no recording)");
        return true;
    }

    private static SoundBank Load()
    {
        if (withoutSamples) return new SoundBank(null, whenAsked: true);
        if (cachePath == null) return new SoundBank();
        var kept = ClipCache.Read(cachePath, CacheKey, out string problem);
        var made = new SoundBank(kept, whenAsked: true);
        Volatile.Write(ref cacheNote, made.Synthesised == 0 ? "sound cache: every clip taken" :
            kept == null ? $"sound cache not used ({problem}); the clips are made again" :
            $"sound cache: {made.Synthesised} of {made.All.Count} clips made again");
        return made;
    }

    /// <summary>
    /// The clips a launch plays on its first frame: the menu's tune, which the game's audio starts
    /// at once, and the run's as well when the launch goes straight into a run.
    /// </summary>
    public static IReadOnlyList<SoundClip> HeardFirst(bool run) => run ? [Bank.MenuMusic, Bank.GameMusic] : [Bank.MenuMusic];

    /// <summary>Every clip but the tunes: small, and played at any moment from the first seconds on.</summary>
    public static IEnumerable<SoundClip> Effects => Bank.All.Where(c => c != Bank.MenuMusic && c != Bank.GameMusic);

    /// <summary>
    /// Makes <paramref name="clips"/> one after another on this thread (a clip made or being made
    /// elsewhere is only waited for). A clip of the bank that a voice is already waiting for is
    /// made before the next of them. A clip whose render fails is left: it is not heard.
    /// </summary>
    public static void Make(IEnumerable<SoundClip> clips)
    {
        var all = Bank.All;
        foreach (var clip in clips)
        {
            foreach (var asked in all)
                if (asked.IsWanted && !asked.IsReady) MakeOne(asked);
            MakeOne(clip);
        }
    }

    private static void MakeOne(SoundClip clip)
    {
        bool made = clip.IsReady;
        try { clip.Make(); }
        catch (Exception) { }
        // A tune leaves several times its own size in scratch buffers on the large-object heap,
        // which only a full collection frees for the next one: one in the background, now.
        if (!made && clip.StoredBytes > 256 << 10) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>
    /// Writes the cache with every clip made so far, if any of them had to be made; waits for none.
    /// Returns a line for the log, or null when there was nothing to write.
    /// </summary>
    public static string? KeepIfMade()
    {
        var b = Bank;
        if (cachePath == null || withoutSamples || !b.SynthesisedClips.Any(c => c.IsReady)) return null;
        try
        {
            // A clip not made yet is made again by the next launch, which then writes the whole bank.
            SoundClip[] ready = [.. b.All.Where(c => c.IsReady)];
            ClipCache.Write(cachePath, CacheKey, ready);
            return ready.Length == b.All.Count ? $"sound cache written: {ready.Length} clips" : $"sound cache written: {ready.Length} of {b.All.Count} clips";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "sound cache not written: " + e.Message;
        }
    }
}
