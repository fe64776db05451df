using System.Buffers.Binary;
using System.Text.RegularExpressions;

namespace LaneRunner.Tests.EndToEnd;

/// <summary>What a run sounds like from outside: the program's own recording of its mix.</summary>
public sealed class AudioOutTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "lr-audio-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Theory]
    // Stored settings, and whether the run must be silent (peak under -60 dBFS) or, as a control, heard.
    [InlineData("""{"ints": {"musicVolume": 0, "effectsVolume": 0}}""", true)]
    [InlineData("""{"ints": {"CONST_SOUND_ACTIVE": 0}}""", true)]
    [InlineData("""{"ints": {"CONST_SOUND_ACTIVE": 0, "musicVolume": 10, "effectsVolume": 10}}""", true)]
    [InlineData("{}", false)]
    public void A_run_with_both_volumes_at_0_or_the_sound_switched_off_is_silent(string settings, bool silent)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "settings.json"), settings);
        string wav = Path.Combine(dir, "run.wav");
        // A minute of a run: cats, walkers, missiles, power-ups, the countdown and the hits all come by.
        var run = ProgramRun.Start(["--headless", "--data-dir", dir, "--scene", "2", "--autoplay", "--seed", "3", "--frames", "3600", "--audio-out", wav]);
        Assert.Equal(0, run.ExitCode);

        var (channels, rate, samples) = ReadWav(wav);
        Assert.Equal((2, 44100), (channels, rate));
        // The recording covers the run's time, block by block as a device pulls it.
        Assert.InRange(samples.Length / 2 / 44100.0, 59.9, 60.0);
        double peak = 0, sum = 0;
        foreach (short x in samples)
        {
            peak = Math.Max(peak, Math.Abs(x / 32768.0));
            sum += x / 32768.0 * (x / 32768.0);
        }
        double rmsDb = 10 * Math.Log10(sum / samples.Length + 1e-30);
        if (silent) Assert.True(20 * Math.Log10(peak + 1e-30) < -60, $"peak {20 * Math.Log10(peak + 1e-30):F1} dBFS");
        else Assert.True(rmsDb > -35, $"the control run is at {rmsDb:F1} dBFS RMS");
    }

    [Fact]
    public void The_next_launch_takes_the_sounds_the_first_kept_and_a_damaged_cache_is_made_again()
    {
        // Only a run that can be heard (here, recorded) keeps its sounds.
        string[] args = ["--headless", "--data-dir", dir, "--frames", "300", "--audio-out", Path.Combine(dir, "run.wav")];
        string cache = Path.Combine(dir, "sounds.cache");
        Directory.CreateDirectory(dir);
        Assert.Equal(0, ProgramRun.Start(args).ExitCode);
        Assert.True(File.Exists(cache));
        Assert.Equal(0, ProgramRun.Start(args).ExitCode);
        Assert.Contains("sound cache: every clip taken", File.ReadAllText(Path.Combine(dir, "log.txt")));

        var bytes = File.ReadAllBytes(cache);
        bytes[bytes.Length / 3] ^= 0x40;
        File.WriteAllBytes(cache, bytes);
        Assert.Equal(0, ProgramRun.Start(args).ExitCode);
        string log = File.ReadAllText(Path.Combine(dir, "log.txt"));
        Assert.Contains("sound cache not used (damaged (checksum))", log);
        // Made again and written whole: the launch after takes it, and nothing half-written is left.
        Assert.Equal(0, ProgramRun.Start(args).ExitCode);
        Assert.EndsWith("sound cache: every clip taken", File.ReadAllLines(Path.Combine(dir, "log.txt")).Last(l => l.Contains("sound cache")));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_run_nobody_can_hear_makes_no_sound_and_goes_exactly_as_one_recorded()
    {
        // Headless, with and without a recording: only the recorded run makes (and keeps) its
        // sounds; the other only lets time pass over its voices, on the same clip lengths.
        string[] run = ["--headless", "--scene", "2", "--autoplay", "--seed", "7", "--frames", "2400"];
        string heard = Path.Combine(dir, "heard"), unheard = Path.Combine(dir, "unheard");
        Directory.CreateDirectory(dir);
        var recorded = ProgramRun.Start([.. run, "--data-dir", heard, "--audio-out", Path.Combine(dir, "run.wav"), "--trace", Path.Combine(dir, "heard.jsonl")]);
        var silent = ProgramRun.Start([.. run, "--data-dir", unheard, "--trace", Path.Combine(dir, "unheard.jsonl")]);
        Assert.Equal((0, 0), (recorded.ExitCode, silent.ExitCode));

        Assert.True(File.Exists(Path.Combine(heard, "sounds.cache")));
        Assert.False(File.Exists(Path.Combine(unheard, "sounds.cache")));
        Assert.Contains("sounds: none made, as nothing can hear them", File.ReadAllText(Path.Combine(unheard, "log.txt")));
        // Line for line the same run, but for the data folder's name and the exit line's measures
        // of the process: its collections (making the sounds collects their scratch buffers) and
        // its bytes allocated, which a loaded machine moves by a block now and then.
        static string[] Lines(string path, string folder) => [.. File.ReadAllLines(path).Select(l =>
            (l.Contains("\"event\":\"exit\"") ? Regex.Replace(l, "\"gc\":\\[[^\\]]*\\],\"allocatedBytes\":\\d+,", "") : l).Replace(folder, "DATA"))];
        Assert.Equal(Lines(Path.Combine(dir, "heard.jsonl"), heard), Lines(Path.Combine(dir, "unheard.jsonl"), unheard));
    }

    private static (int Channels, int Rate, short[] Samples) ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        int channels = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(22));
        int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24));
        int data = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40));
        Assert.Equal(b.Length - 44, data);
        var samples = new short[data / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + 2 * i));
        return (channels, rate, samples);
    }
}
