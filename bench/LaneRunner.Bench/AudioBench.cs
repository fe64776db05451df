using LaneRunner.Game;
using LaneRunner.Game.Core;
using LaneRunner.Game.Scenes;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.Timing;

namespace LaneRunner.Bench;

/// <summary>
/// Renders the mix of a headless autoplay run offline, as the sound device would pull it, and
/// reports its levels; then measures the music clips alone for mirror images and loop length.
/// </summary>
internal static class AudioBench
{
    public static void Run(double seconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lr-audiobench-" + Environment.ProcessId);
        var backend = new CaptureBackend();
        using (var host = new GameHost(new HostOptions { FrameTime = new ManualFrameTime(), Folders = AppFolders.In(dir), Seed = 7, Backend = backend }))
        {
            LaneRunner.LocalServices.LocalPlatform.Install(host);
            GameSetup.Install(host, new GameSetupOptions { StartScene = 2, Autoplay = true });
            int frames = (int)(seconds * 60);
            for (int i = 0; i < frames; i++) host.RunFrame();
            var m = host.Audio.Mixer;
            var o = backend.Output;
            Console.WriteLine($"audio: {seconds:F0} s autoplay mix, pulled in blocks of {BlockAudioOutput.BlockFrames} frames: peak before the output stage {Db(m.PeakBeforeLimiter):F1} dBFS, " +
                              $"{m.OverCount} samples over full scale before it in {o.SecondsWithOvers} s; " +
                              $"output peak {Db(o.OutputPeak):F1} dBFS, {o.OutputClipped} output samples at or past full scale; " +
                              $"most voices at once {o.MostVoices}");
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }

        var bank = GameSounds.Bank;
        Table(bank);
        foreach (var clip in new[] { bank.MenuMusic, bank.GameMusic })
        {
            var (music, images) = Images(clip);
            Console.WriteLine($"audio: {clip.Name}: loop {clip.Length:F1} s at {clip.SampleRate} Hz; band 12-20 kHz {Db(music) - Db(images):F1} dB under the music");
        }
        // Made once more, warm, to its end (every clip's worker done), for what the sounds cost at
        // start-up: the wall time and the processor time of all the workers together.
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var made = SoundBank.Create();
        foreach (var clip in made.All) _ = clip.Count;
        sw.Stop();
        var cpuUsed = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
        Console.WriteLine($"audio: the sound bank is made in {sw.Elapsed.TotalMilliseconds:F0} ms, {cpuUsed.TotalMilliseconds:F0} ms of processor time on {Environment.ProcessorCount} cores");
        // And taken from a cache file instead: read, checked and turned into clips.
        string cache = Path.Combine(Path.GetTempPath(), "lr-audiobench-" + Environment.ProcessId + ".cache");
        ClipCache.Write(cache, "bench", made.All);
        cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        sw.Restart();
        var kept = ClipCache.Read(cache, "bench", out _);
        var taken = new SoundBank(kept);
        foreach (var clip in taken.All) _ = clip.Count;
        sw.Stop();
        cpuUsed = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
        Console.WriteLine($"audio: taken from the cache ({new FileInfo(cache).Length / 1024} KiB) in {sw.Elapsed.TotalMilliseconds:F1} ms, {cpuUsed.TotalMilliseconds:F0} ms of processor time; {taken.Synthesised} clips made again");
        File.Delete(cache);
    }

    /// <summary>
    /// An amplitude of 1 gives 0 dB and 0.5 about -6. The floor turns silence into -240 dB instead
    /// of minus infinity.
    /// </summary>
    private static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-12));

    /// <summary>
    /// Each clip's K-weighted loudness as heard through its channel at the default settings (the
    /// loudest 400 ms of a short sound, the whole of a loop or tune), against the run's music.
    /// </summary>
    private static void Table(SoundBank bank)
    {
        double music = InMix(bank.GameMusic);
        Console.WriteLine($"audio: loudness at the default volumes (K-weighted, LUFS), against the run's music at {music:F1} LUFS:");
        Console.WriteLine("audio:   clip                 category      peak dBFS  LUFS   vs music");
        foreach (var clip in bank.All)
        {
            var place = SoundBank.PlaceOf(clip.Name);
            double heard = InMix(clip);
            double peak = Db(Synth.Peak(clip.Samples) * place.ChannelGain * SoundBank.DefaultBus(place));
            Console.WriteLine($"audio:   {clip.Name,-20} {place.Category,-12} {peak,8:F1} {heard,7:F1} {heard - music,+8:+0.0;-0.0}");
        }
    }

    private static double InMix(SoundClip clip)
    {
        var place = SoundBank.PlaceOf(clip.Name);
        return SoundBank.Measure(clip.Name, clip.Samples, clip.SampleRate) + 20 * Math.Log10(place.ChannelGain * SoundBank.DefaultBus(place));
    }

    /// <summary>
    /// RMS of the music through the mixer over its whole loop, and RMS of what it puts in 12-20 kHz,
    /// where the tunes have nothing of their own: windows of 1.5 s half over each other, summed.
    /// </summary>
    private static (double Music, double Images) Images(SoundClip clip)
    {
        const int n = 1 << 16;
        var mixer = new AudioMixer();
        mixer.Start(clip, 1f, loop: true);
        // The whole loop and one window more, mixed in the device's blocks.
        int length = clip.Count + n;
        var all_ = new float[(length / BlockAudioOutput.BlockFrames + 1) * BlockAudioOutput.BlockFrames];
        for (int at = 0; at < all_.Length; at += BlockAudioOutput.BlockFrames) mixer.Mix(all_.AsSpan(at, BlockAudioOutput.BlockFrames));
        var re = new double[n];
        var im = new double[n];
        double all = 0, band = 0;
        for (int start = AudioMixer.LatencySamples; start + n <= AudioMixer.LatencySamples + clip.Count + n / 2; start += n / 2)
        {
            for (int i = 0; i < n; i++) { re[i] = all_[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / n)); im[i] = 0; }
            Fft(re, im);
            for (int k = 1; k < n / 2; k++)
            {
                double p = re[k] * re[k] + im[k] * im[k];
                double hz = k * (double)AudioMixer.SampleRate / n;
                all += p;
                if (hz >= 12000 && hz <= 20000) band += p;
            }
        }
        return (Math.Sqrt(all), Math.Sqrt(band));
    }

    /// <summary>
    /// Forward transform in place, without scaling: four ones give 4 in bin 0 and zeros elsewhere.
    /// Both arrays need the same power-of-two length.
    /// </summary>
    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        // Puts the samples in bit-reversed order, which the passes below rely on. j counts with
        // its carry running down from the top bit: for n = 8 it goes 4, 2, 6, 1, 5, 3, 7.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            // Swapping only when i is below j handles each pair once; a second swap would undo the
            // first.
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        // Each pass joins neighbouring transforms of len / 2 into one of len, until a single one
        // spans the array.
        for (int len = 2; len <= n; len <<= 1)
        {
            double a = -2 * Math.PI / len;
            for (int i = 0; i < n; i += len)
                for (int k = 0; k < len / 2; k++)
                {
                    double c = Math.Cos(a * k), s = Math.Sin(a * k);
                    int u = i + k, v = i + k + len / 2;
                    double tr = re[v] * c - im[v] * s, ti = re[v] * s + im[v] * c;
                    // The v half is written first because it needs the old value at u.
                    re[v] = re[u] - tr; im[v] = im[u] - ti;
                    re[u] += tr; im[u] += ti;
                }
        }
    }

    /// <summary>Pulls the mixer as the sound device does: whole blocks of its size, in stereo, as the frames' time passes.</summary>
    private sealed class CaptureOutput : IAudioOutput
    {
        private readonly float[] buffer = new float[BlockAudioOutput.BlockFrames * 2];
        /// <summary>
        /// The fraction of a sample carried to the next update, so rounding down never loses time:
        /// 0.75 left over plus 735.5 gives 736 now and keeps 0.25.
        /// </summary>
        private double owed;
        private readonly HashSet<int> overSeconds = [];
        private long mixed;

        public bool IsAudible => true;
        public float OutputPeak { get; private set; }
        public long OutputClipped { get; private set; }
        public int MostVoices { get; private set; }
        public int SecondsWithOvers => overSeconds.Count;

        public void Update(AudioMixer mixer, float unscaledDeltaTime)
        {
            owed += unscaledDeltaTime * AudioMixer.SampleRate;
            MostVoices = Math.Max(MostVoices, mixer.ActiveVoiceCount);
            while (owed >= BlockAudioOutput.BlockFrames)
            {
                owed -= BlockAudioOutput.BlockFrames;
                long overs = mixer.OverCount;
                mixer.MixStereo(buffer);
                if (mixer.OverCount > overs) overSeconds.Add((int)(mixed / AudioMixer.SampleRate));
                foreach (float x in buffer)
                {
                    float a = Math.Abs(x);
                    OutputPeak = Math.Max(OutputPeak, a);
                    if (a >= 1f) OutputClipped++;
                }
                mixed += BlockAudioOutput.BlockFrames;
            }
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Swaps in the capturing output and draws nothing; input, view size and images are passed to
    /// the headless backend.
    /// </summary>
    private sealed class CaptureBackend : IPlatformBackend
    {
        private readonly HeadlessBackend inner = new();
        public CaptureOutput Output { get; } = new();
        public IAudioOutput Audio => Output;
        public bool CloseRequested => false;
        public (int Width, int Height) ViewSize => inner.ViewSize;
        public void PollInput(GameHost host, InputState input) => inner.PollInput(host, input);
        public void Render(GameHost host) { }
        public RgbaImage RenderCameraToImage(GameHost host, Camera camera, int width, int height) => inner.RenderCameraToImage(host, camera, width, height);
        public void SaveScreenshot(GameHost host, string path) => inner.SaveScreenshot(host, path);
        public void Dispose() { }
    }
}
