/*
 * Checks that a clip cache gives back what was written to it and refuses a file it can't use. Each
 * test writes real clips with ClipCache.Write, reads them with the same key and compares the
 * entries, or first spoils the file and expects null with a reason. The last test feeds the
 * entries to a SoundBank and counts the clips it still had to synthesise. The cache file sits in a
 * temporary folder that belongs to one test instance and goes when that instance is disposed.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Platform.Audio;

public sealed class ClipCacheTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("lr-clipcache-").FullName;
    private string Path_ => Path.Combine(dir, "sounds.cache");

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Covers both 16-bit forms, an odd number of half-rate samples and a clip with no samples at
    /// all. New clips are built on each call.
    /// </summary>
    private static SoundClip[] Fixture() =>
    [
        new SoundClip("beep", () => [0.5f, -0.25f, 0.125f, 1f], 44100, SampleStorage.Pcm16),
        new SoundClip("tune", () => [0.1f, 0.2f, -0.3f], 44100, SampleStorage.Pcm16HalfRate),
        new SoundClip("empty", () => [], 44100, SampleStorage.Pcm16),
    ];

    [Fact]
    public void Kept_clips_come_back_sample_for_sample_with_their_rate_and_form()
    {
        var clips = Fixture();
        ClipCache.Write(Path_, "build 1", clips);
        var back = ClipCache.Read(Path_, "build 1", out string problem);
        Assert.NotNull(back);
        Assert.Equal("", problem);
        foreach (var c in clips)
        {
            var k = back[c.Name];
            Assert.Equal((c.SampleRate, c.RequestedStorage), (k.SampleRate, k.Storage));
            Assert.Equal(c.StoredSamples.ToArray(), k.Samples);
            // Goes on from the stored shorts to the played floats, through a clip rebuilt from the
            // entry alone.
            Assert.Equal(c.Samples, new SoundClip(c.Name, k.Samples, k.SampleRate, k.Storage).Samples);
        }
    }

    public enum Harm { None, Missing, Truncated, OneByteChanged, OtherBuild, NotACache, Folder, Link, Empty }

    [Theory]
    [InlineData(Harm.Missing, "none kept yet")]
    [InlineData(Harm.Truncated, "damaged")]
    [InlineData(Harm.OneByteChanged, "damaged (checksum)")]
    [InlineData(Harm.OtherBuild, "made by another build")]
    [InlineData(Harm.NotACache, "not a clip cache")]
    [InlineData(Harm.Empty, "not a clip cache")]
    [InlineData(Harm.Folder, "folder")]
    [InlineData(Harm.Link, "link")]
    public void A_missing_damaged_or_foreign_cache_is_not_taken_and_says_why(Harm harm, string why)
    {
        // Starting from a valid file means that only the harm done below can cause the refusal.
        ClipCache.Write(Path_, "build 1", Fixture());
        var bytes = File.ReadAllBytes(Path_);
        switch (harm)
        {
            case Harm.Missing: File.Delete(Path_); break;
            case Harm.Truncated: File.WriteAllBytes(Path_, bytes[..^3]); break;
            // Flipping one bit in the middle keeps the length the same, so the checksum has to
            // catch it.
            case Harm.OneByteChanged: bytes[bytes.Length / 2] ^= 0x10; File.WriteAllBytes(Path_, bytes); break;
            case Harm.OtherBuild: ClipCache.Write(Path_, "build 2", Fixture()); break;
            case Harm.NotACache: File.WriteAllText(Path_, "{\"ints\": {}}"); break;
            case Harm.Empty: File.WriteAllBytes(Path_, []); break;
            case Harm.Folder: File.Delete(Path_); Directory.CreateDirectory(Path_); break;
            case Harm.Link:
                // The link leads to an intact cache, so it is refused for being a link and not for
                // its content.
                string elsewhere = Path.Combine(dir, "elsewhere");
                File.Move(Path_, elsewhere);
                File.CreateSymbolicLink(Path_, elsewhere);
                break;
        }
        Assert.Null(ClipCache.Read(Path_, "build 1", out string problem));
        Assert.Contains(why, problem);
    }

    [Fact]
    public void A_bank_made_from_its_own_cache_synthesises_nothing_and_sounds_the_same()
    {
        var bank = GameSounds.Bank;
        ClipCache.Write(Path_, "k", bank.All);
        var kept = ClipCache.Read(Path_, "k", out _)!;
        var again = new SoundBank(kept);
        Assert.Equal(0, again.Synthesised);
        for (int i = 0; i < bank.All.Count; i++)
        {
            Assert.Equal(bank.All[i].Name, again.All[i].Name);
            Assert.True(bank.All[i].StoredSamples.SequenceEqual(again.All[i].StoredSamples), bank.All[i].Name);
        }

        // A kept clip in another form than the bank's is made again, the rest still taken.
        var odd = new Dictionary<string, ClipCache.Entry>(kept);
        var music = odd[nameof(SoundBank.GameMusic)];
        // The with expression copies the entry, so the one in kept stays as it was.
        odd[music.Name] = music with { Storage = SampleStorage.Pcm16 };
        odd.Remove(nameof(SoundBank.Jump));
        // Two clips are made: the music, whose form no longer matches, and the jump, which has no
        // entry.
        Assert.Equal(2, new SoundBank(odd).Synthesised);
    }
}
