/*
 * Checks each generated clip by itself: level, range, length, seamless looping, pitch and
 * repeatability. A fixture renders one bank that the tests share. Clip names come from the bank's
 * properties by reflection and feed the theories, which turn a name back into its clip through
 * Clip. Loudness, loop joins and pitch are measured by the helpers Signal, SynthTests and
 * SoundBank.Measure, and onsets are counted here.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Audio;
using LaneRunner.Tests.Platform.Audio;

namespace LaneRunner.Tests.Game.Scenes;

/// <summary>
/// xUnit makes a new test class instance for each test but only one fixture for the class, so the
/// bank is created once.
/// </summary>
public sealed class SoundBankFixture
{
    public SoundBank Bank { get; } = SoundBank.Create();
}

public sealed class SoundBankTests(SoundBankFixture fixture) : IClassFixture<SoundBankFixture>
{
    private readonly SoundBank _bank = fixture.Bank;

    private static readonly string[] MusicClips = [nameof(SoundBank.MenuMusic), nameof(SoundBank.GameMusic)];
    private static readonly string[] ChannelLoops =
        [nameof(SoundBank.MagnetLoop), nameof(SoundBank.InvincibilityLoop), nameof(SoundBank.WalkerLoop), nameof(SoundBank.MissileMoving)];

    /// <summary>
    /// Picks properties by their type, so a clip added to SoundBank enters the AllClips theory
    /// without being listed here.
    /// </summary>
    private static string[] ClipNames() =>
        [.. typeof(SoundBank).GetProperties().Where(p => p.PropertyType == typeof(SoundClip)).Select(p => p.Name)];

    public static TheoryData<string> AllClips() => new(ClipNames());

    public static TheoryData<string> Loops() => new(MusicClips.Concat(ChannelLoops));

    /// <summary>
    /// Works only for names that are public SoundBank properties; any other name fails on the null
    /// property.
    /// </summary>
    private SoundClip Clip(string name) => (SoundClip)typeof(SoundBank).GetProperty(name)!.GetValue(_bank)!;

    [Fact]
    public void All_lists_every_clip_once_under_its_property_name()
    {
        var names = ClipNames();
        // A fixed count, so adding or removing a clip property means changing this number too.
        Assert.Equal(28, names.Length);
        // Both sides are sorted because order does not matter; a missing, extra or repeated entry
        // still makes the sequences differ.
        Assert.Equal(names.Order(), _bank.All.Select(c => c.Name).Order());
        foreach (string name in names) Assert.Same(Clip(name), _bank.All.Single(c => c.Name == name));
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_audible_finite_in_range_and_at_its_level(string name)
    {
        var clip = Clip(name);
        var place = SoundBank.PlaceOf(name);
        // Its level is its loudness through its channel against the music's, unless that would take
        // its peak past the ceiling: then it stops at the ceiling, short of its place.
        double music = SoundBank.MusicLufs + 20 * Math.Log10(Persistent.MusicVolume);
        double heard = SoundBank.Measure(name, clip.Samples, clip.SampleRate) + 20 * Math.Log10(place.ChannelGain * SoundBank.DefaultBus(place));

        Assert.NotEmpty(clip.Samples);
        Assert.All(clip.Samples, x => Assert.True(float.IsFinite(x) && x >= -1 && x <= 1));
        Assert.True(Synth.Peak(clip.Samples) <= SoundBank.MaxPeak + 1e-3f, $"{name} peaks at {Synth.Peak(clip.Samples)}");
        // A peak within 0.002 of the ceiling is taken as a clip that was stopped there.
        bool held = Synth.Peak(clip.Samples) >= SoundBank.MaxPeak - 2e-3f;
        // Such a clip may fall short of its place but not exceed it. With a place of 3 dB over the
        // music, a held clip at 1 dB passes, while one with room to spare must land between 2.7
        // and 3.3.
        if (held) Assert.True(heard - music <= place.OverMusic + 0.2, $"{name}: {heard - music:F1} over the music");
        else Assert.InRange(heard - music, place.OverMusic - 0.3, place.OverMusic + 0.3);
        // A floor on the average level, since a single spike could meet the peak checks in an
        // otherwise silent clip.
        Assert.True(Signal.Rms(clip.Samples) > 0.02, $"{name} is nearly silent");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Loops_join_without_a_click(string name)
    {
        var clip = Clip(name);
        Assert.True(Signal.JoinsSmoothly(clip.Samples, clip.SampleRate, out string why), $"{name}: {why}");
    }

    [Theory]
    // The tunes have a second section, so a run does not hear the same few bars over and over.
    [InlineData(nameof(SoundBank.MenuMusic), 20, 30)]
    [InlineData(nameof(SoundBank.GameMusic), 38, 44)]
    [InlineData(nameof(SoundBank.MagnetLoop), 1, 2)]
    [InlineData(nameof(SoundBank.InvincibilityLoop), 1, 2)]
    [InlineData(nameof(SoundBank.WalkerLoop), 0.8, 1.2)]
    [InlineData(nameof(SoundBank.MissileMoving), 1, 1.5)]
    [InlineData(nameof(SoundBank.Countdown), 3, 3.5)]
    [InlineData(nameof(SoundBank.Collect), 0.05, 0.25)]
    [InlineData(nameof(SoundBank.UiClick), 0.02, 0.1)]
    public void Clips_last_as_long_as_their_use_needs(string name, double min, double max) =>
        Assert.InRange(Clip(name).Length, min, max);

    [Fact]
    public void The_run_music_is_faster_than_the_menu_music()
    {
        // Onsets per second: count rises in short-window loudness.
        Assert.True(Onsets(_bank.GameMusic) > 1.3 * Onsets(_bank.MenuMusic));
    }

    [Fact]
    public void Countdown_beeps_each_second_and_the_last_beep_is_higher()
    {
        var clip = _bank.Countdown;
        int rate = clip.SampleRate;
        var samples = clip.Samples;
        // Takes a start and a duration in seconds. A window reaching past the end of the clip
        // throws, so the times used below must fit its length.
        ReadOnlySpan<float> Window(double at, double seconds) => samples.AsSpan((int)(at * rate), (int)(seconds * rate));

        // Four beeps start at 0, 1, 2 and 3 seconds.
        for (int beep = 0; beep <= 3; beep++)
        {
            Assert.True(Signal.Rms(Window(beep + 0.02, 0.08)) > 0.02, $"no beep at {beep} s");
            // The last beep has no such check: its window would run from 3.5 to 3.8 s, and the
            // clip is at most 3.5 s long.
            if (beep < 3) Assert.True(Signal.Rms(Window(beep + 0.5, 0.3)) < 0.001, $"sound between beeps after {beep} s");
        }
        Assert.True(SynthTests.Pitch(Window(3.02, 0.1), rate) > 1.5 * SynthTests.Pitch(Window(0.02, 0.1), rate));
    }

    [Theory]
    [InlineData(nameof(SoundBank.Hit1), nameof(SoundBank.Hit2), nameof(SoundBank.Hit3))]
    [InlineData(nameof(SoundBank.CatMeow1), nameof(SoundBank.CatMeow2), nameof(SoundBank.CatMeow3))]
    public void Variants_sound_different(string a, string b, string c)
    {
        double[] pitches = [.. new[] { a, b, c }.Select(n => SynthTests.Pitch(Clip(n).Samples, Clip(n).SampleRate))];
        double[] lengths = [.. new[] { a, b, c }.Select(n => (double)Clip(n).Length)];
        // Compares each pair once. Two variants pass if their pitch differs by over 5 percent or
        // their length by over 0.05 s: 400 and 410 Hz are too close in pitch, so those two would
        // need different lengths.
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
                Assert.True(Math.Abs(pitches[i] - pitches[j]) > 0.05 * pitches[i] || Math.Abs(lengths[i] - lengths[j]) > 0.05,
                    $"variants {i + 1} and {j + 1} are too alike");
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // A second bank rendered separately must match sample for sample, with no tolerance, so
        // any unseeded randomness in a clip would fail here.
        var again = new SoundBank();
        for (int i = 0; i < _bank.All.Count; i++)
        {
            Assert.Equal(_bank.All[i].Name, again.All[i].Name);
            Assert.Equal(_bank.All[i].SampleRate, again.All[i].SampleRate);
            Assert.True(_bank.All[i].Samples.AsSpan().SequenceEqual(again.All[i].Samples), _bank.All[i].Name);
        }
    }

    /// <summary>
    /// Measures how busy a clip is by counting sudden rises in level and dividing by its length in
    /// seconds, so clips of different lengths can be compared.
    /// </summary>
    private static double Onsets(SoundClip clip)
    {
        // One hundredth of the sample rate gives windows of 10 ms; a shorter remainder at the end
        // is ignored.
        int window = clip.SampleRate / 100, count = 0;
        double previous = 0;
        var samples = clip.Samples;
        for (int start = 0; start + window <= samples.Length; start += window)
        {
            double level = Signal.Rms(samples.AsSpan(start, window));
            // After a level of 0.1 the next window must pass 0.16 to count. The added 0.01 keeps
            // faint noise after silence from counting as an onset.
            if (level > 1.5 * previous + 0.01) count++;
            previous = level;
        }
        return count / clip.Length;
    }
}
