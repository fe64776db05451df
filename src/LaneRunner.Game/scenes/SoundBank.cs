using System.Runtime.CompilerServices;
using LaneRunner.Platform.Audio;

namespace LaneRunner.Game.Scenes;

/// <summary>Every sound and tune in the game, synthesised once at start-up.</summary>
public sealed class SoundBank
{
    // Every clip is set by its loudness (see Places), not its peak; these peaks are only where a
    // loud clip is held back so that it keeps headroom, and the half-rate tunes' ceiling.
    public const float MaxPeak = 0.95f;
    /// <summary>The tunes' loudness of their own (K-weighted over the loop), before the music volume.</summary>
    public const double MusicLufs = -20;

    private const int Rate = SoundClip.DefaultSampleRate;
    // The tunes have little above 8 kHz: they are made and kept at half the rate, which halves
    // their cost, and brought up to the output rate by a proper filter as they are played.
    private const int MusicRate = SoundClip.DefaultSampleRate / 2;

    private readonly IReadOnlyDictionary<string, ClipCache.Entry>? kept;

    /// <summary>Every clip synthesised on worker threads.</summary>
    public SoundBank() : this(null) { }

    /// <summary>
    /// The clips found in <paramref name="kept"/> (with this bank's name, rate and form) are taken
    /// as they are; the others are synthesised, and <see cref="Synthesised"/> says how many.
    /// </summary>
    public SoundBank(IReadOnlyDictionary<string, ClipCache.Entry>? kept)
    {
        this.kept = kept;
        MenuMusic = Music(nameof(MenuMusic), () => RenderMenuMusic());
        GameMusic = Music(nameof(GameMusic), () => RenderGameMusic());

        UiClick = Effect(nameof(UiClick), () => RenderUiClick());
        UiSlide = Effect(nameof(UiSlide), () => RenderUiSlide());
        CoinDroppet = Effect(nameof(CoinDroppet), () => RenderCoinDroppet());
        Collect = Effect(nameof(Collect), () => RenderCollect("B5", "E6", 6000));
        Collect2 = Effect(nameof(Collect2), () => RenderCollect("C#6", "F#6", 5200));
        Collect3 = Effect(nameof(Collect3), () => RenderCollect("A5", "E6", 6800));
        PowerUp = Effect(nameof(PowerUp), () => RenderPowerUp());
        Gift = Effect(nameof(Gift), () => RenderGift());
        Reward = Effect(nameof(Reward), () => RenderReward());
        Slide = Effect(nameof(Slide), () => RenderSlide());
        Death = Effect(nameof(Death), () => RenderDeath());
        // Each crack lands where it adds least to the body's peak (its own half-wave).
        Hit1 = Effect(nameof(Hit1), () => RenderThud(startHz: 120, endHz: 48, seconds: 0.22, noiseCutoff: 700, seed: 11, crackAt: 0.004));
        Hit2 = Effect(nameof(Hit2), () => RenderThud(startHz: 210, endHz: 85, seconds: 0.16, noiseCutoff: 1800, seed: 12, crackAt: 0));
        Hit3 = Effect(nameof(Hit3), () => RenderThud(startHz: 85, endHz: 32, seconds: 0.38, noiseCutoff: 420, seed: 13, crackAt: 0.004, crackGain: 1f));
        Jump = Effect(nameof(Jump), () => RenderJump());

        Countdown = Effect(nameof(Countdown), () => RenderCountdown());
        MagnetLoop = Loop(nameof(MagnetLoop), () => RenderMagnetLoop());
        InvincibilityLoop = Loop(nameof(InvincibilityLoop), () => RenderInvincibilityLoop());
        WalkerLoop = Loop(nameof(WalkerLoop), () => RenderWalkerLoop());
        MissileMoving = Loop(nameof(MissileMoving), () => RenderMissileMoving());
        MissileImpact = Effect(nameof(MissileImpact), () => RenderMissileImpact());
        CatMeow1 = Effect(nameof(CatMeow1), () => RenderMeow(0.45, new((0, 520), (0.35, 760), (1, 470)), seed: 21));
        CatMeow2 = Effect(nameof(CatMeow2), () => RenderMeow(0.30, new((0, 660), (0.3, 920), (1, 720)), seed: 22));
        CatMeow3 = Effect(nameof(CatMeow3), () => RenderMeow(0.70, new((0, 470), (0.25, 640), (0.6, 560), (1, 350)), seed: 23));
        PropHit = Effect(nameof(PropHit), () => RenderPropHit());
        ObstacleHit = Effect(nameof(ObstacleHit), () => RenderObstacleHit());

        All =
        [
            MenuMusic, GameMusic, UiClick, UiSlide, CoinDroppet, Collect, Collect2, Collect3, PowerUp, Gift, Reward, Death,
            Hit1, Hit2, Hit3, Jump, Slide,
            Countdown, MagnetLoop, InvincibilityLoop, WalkerLoop, MissileMoving, MissileImpact,
            CatMeow1, CatMeow2, CatMeow3, PropHit, ObstacleHit,
        ];
    }

    public static SoundBank Create() => new();

    /// <summary>How many clips were synthesised rather than taken from what was kept.</summary>
    public int Synthesised { get; private set; }

    public SoundClip MenuMusic { get; }
    public SoundClip GameMusic { get; }
    public SoundClip UiClick { get; }
    public SoundClip UiSlide { get; }
    public SoundClip CoinDroppet { get; }
    public SoundClip Collect { get; }
    /// <summary>Two more coin takes, for long streaks.</summary>
    public SoundClip Collect2 { get; }
    public SoundClip Collect3 { get; }
    /// <summary>A power-up picked up on the track.</summary>
    public SoundClip PowerUp { get; }
    /// <summary>The daily gift opened.</summary>
    public SoundClip Gift { get; }
    /// <summary>A mission's reward taken.</summary>
    public SoundClip Reward { get; }
    /// <summary>The runner sliding under something.</summary>
    public SoundClip Slide { get; }
    public SoundClip Death { get; }
    public SoundClip Hit1 { get; }
    public SoundClip Hit2 { get; }
    public SoundClip Hit3 { get; }
    public SoundClip Jump { get; }
    public SoundClip Countdown { get; }
    public SoundClip MagnetLoop { get; }
    public SoundClip InvincibilityLoop { get; }
    public SoundClip WalkerLoop { get; }
    public SoundClip MissileMoving { get; }
    public SoundClip MissileImpact { get; }
    public SoundClip CatMeow1 { get; }
    public SoundClip CatMeow2 { get; }
    public SoundClip CatMeow3 { get; }
    public SoundClip PropHit { get; }
    public SoundClip ObstacleHit { get; }

    public IReadOnlyList<SoundClip> All { get; }

    /// <summary>
    /// Where a clip sits in the mix: its category, how much louder than the run's music it is heard
    /// (K-weighted: a short sound's loudest 400 ms, a loop's or tune's whole length), and the volume
    /// of the channel that plays it at the default settings.
    /// </summary>
    public sealed record Place(string Category, float OverMusic, float ChannelGain, bool Music = false);

    // The channels' own volumes, as the scenes set them (the coins' channel sits under the other
    // effects). The obstacles' channels play at full volume: their clips carry their level.
    private const float Effects = 1f, Coins = Persistent.CoinVolume / Persistent.EffectsVolume, Countdowns = 1f,
        PowerUpLoops = 0.5f, Walkers = 1f, Cats = 1f, Missiles = 1f, Props = 1f;

    private static readonly Dictionary<string, Place> Places = new()
    {
        [nameof(MenuMusic)] = new("music", 0, Persistent.MusicVolume, Music: true),
        [nameof(GameMusic)] = new("music", 0, Persistent.MusicVolume, Music: true),
        [nameof(Hit1)] = new("hit", 5, Effects),
        [nameof(Hit2)] = new("hit", 5, Effects),
        [nameof(Hit3)] = new("hit", 5, Effects),
        [nameof(ObstacleHit)] = new("hit", 5, Cats),
        [nameof(PropHit)] = new("hit", 5, Props),
        [nameof(MissileImpact)] = new("hit", 5, Missiles),
        [nameof(Death)] = new("death", 4, Effects),
        [nameof(PowerUp)] = new("pickup", 3, Effects),
        [nameof(CoinDroppet)] = new("interface", 1, Effects),
        [nameof(Countdown)] = new("countdown", 0, Countdowns),
        [nameof(Collect)] = new("coin", 0, Coins),
        [nameof(Collect2)] = new("coin", 0, Coins),
        [nameof(Collect3)] = new("coin", 0, Coins),
        [nameof(Gift)] = new("gift", 3, Effects),
        [nameof(Reward)] = new("reward", 3, Effects),
        [nameof(Slide)] = new("runner", -3, Effects),
        [nameof(CatMeow1)] = new("cat", 0, Cats),
        [nameof(CatMeow2)] = new("cat", 0, Cats),
        [nameof(CatMeow3)] = new("cat", 0, Cats),
        [nameof(MissileMoving)] = new("missile", 0, Missiles),
        [nameof(Jump)] = new("runner", -2, Effects),
        [nameof(WalkerLoop)] = new("walker", -4, Walkers),
        [nameof(UiClick)] = new("interface", -4, Effects),
        [nameof(UiSlide)] = new("interface", -4, Effects),
        [nameof(MagnetLoop)] = new("power loop", -6, PowerUpLoops),
        [nameof(InvincibilityLoop)] = new("power loop", -6, PowerUpLoops),
    };

    /// <summary>Where the clip named <paramref name="name"/> sits in the mix.</summary>
    public static Place PlaceOf(string name) => Places[name];

    /// <summary>The bus level over the channel at the default settings: the effects volume, or the music's own.</summary>
    public static float DefaultBus(Place place) => place.Music ? 1f : Persistent.EffectsVolume;

    /// <summary>The clip's loudness as its place counts it, in LUFS: a loop's or tune's whole, a short sound's loudest 400 ms.</summary>
    public static double Measure(string name, ReadOnlySpan<float> samples, int sampleRate) =>
        IsLoop(name) ? Loudness.Integrated(samples, sampleRate) : Loudness.MaxMomentary(samples, sampleRate);

    private static bool IsLoop(string name) =>
        name is nameof(MenuMusic) or nameof(GameMusic) or nameof(MagnetLoop) or nameof(InvincibilityLoop) or nameof(WalkerLoop) or nameof(MissileMoving);

    // Each clip is synthesised on a worker thread of its own, so the bank costs start-up nothing.
    // Every clip is kept as 16-bit samples, the device's resolution: the bank is the game's largest
    // block of memory after the meshes.
    private SoundClip Music(string name, Func<float[]> render) => Make(name, () =>
    {
        var loop = render();
        SetLevel(name, loop, MusicRate);
        // Brought up to the full rate, the loop may peak between its samples: held under the ceiling there too.
        var probe = (float[])loop.Clone();
        Synth.NormalizeHalfRateLoop(probe, 1f);
        int at = Array.IndexOf(loop, Synth.Peak(loop)) is int i and >= 0 ? i : Array.IndexOf(loop, -Synth.Peak(loop));
        float truePeak = at >= 0 && probe[at] != 0 ? loop[at] / probe[at] : 0;
        if (truePeak > MaxPeak) Synth.NormalizeHalfRateLoop(loop, MaxPeak);
        return loop;
    }, SampleStorage.Pcm16HalfRate);

    private SoundClip Loop(string name, Func<float[]> render) => Finish(name, render);

    private SoundClip Effect(string name, Func<float[]> render) => Finish(name, () =>
    {
        var samples = render();
        // One-shots may be cut anywhere by the mixer's start; a few samples of fade keep the ends quiet.
        Synth.Fade(samples, 16, 64);
        return samples;
    });

    private SoundClip Finish(string name, Func<float[]> render) => Make(name, () =>
    {
        var samples = render();
        SetLevel(name, samples, Rate);
        return samples;
    }, SampleStorage.Pcm16);

    /// <summary>
    /// Scales a clip so that, through its channel at the default settings, it is heard its place's
    /// amount over the music; a clip that would then peak past <see cref="MaxPeak"/> is held there
    /// (and falls short of its place).
    /// </summary>
    private static void SetLevel(string name, float[] samples, int rate)
    {
        var place = PlaceOf(name);
        double musicInMix = MusicLufs + 20 * Math.Log10(Persistent.MusicVolume);
        double target = musicInMix + place.OverMusic - 20 * Math.Log10(place.ChannelGain * DefaultBus(place));
        double now = Measure(name, samples, rate);
        if (double.IsNaN(now) || now < -90) return;
        float gain = (float)Math.Pow(10, (target - now) / 20);
        float peak = Synth.Peak(samples) * gain;
        if (peak > MaxPeak) gain *= MaxPeak / peak;
        Synth.Scale(samples, gain);
    }

    private SoundClip Make(string name, Func<float[]> render, SampleStorage storage)
    {
        if (kept != null && kept.TryGetValue(name, out var k) && k.SampleRate == Rate && k.Storage == storage)
            return new SoundClip(name, k.Samples, Rate, storage);
        Synthesised++;
        return new SoundClip(name, render, Rate, storage);
    }

    private static float[] Buffer(double seconds) => new float[Synth.Samples(seconds, Rate)];

    // ---- music ---------------------------------------------------------------------------

    private static float[] RenderMenuMusic()
    {
        // Four bars of C, Am, F, G at an easy walking pace, then an answer over F, G, Em, Am, F, G:
        // twenty-five seconds before it comes round.
        var seq = new Sequencer(bpm: 96, beats: 40, MusicRate);

        var lead = new Voice
        {
            Wave = Wave.Triangle, Envelope = new(0.012, 0.35, 0.45, 0.3), Gain = 0.34f,
            Cutoff = 3200, VibratoHz = 5, VibratoSemitones = 0.12, Legato = 0.9,
        };
        var bell = new Voice { Wave = Wave.Sine, Envelope = Envelope.Strike(0.5), Gain = 0.1f };
        var bass = new Voice { Wave = Wave.Triangle, Envelope = new(0.01, 0.4, 0.55, 0.12), Gain = 0.42f, Legato = 0.9 };
        var pad = new Voice { Wave = Wave.Square, Envelope = new(0.35, 0.6, 0.7, 0.5), Gain = 0.045f, Cutoff = 800, Legato = 0.85 };

        const string melody =
            "E5:1 G5:.5 E5:.5 D5:1 C5:1 " +
            "A4:1.5 C5:.5 E5:2 " +
            "F5:1 E5:.5 D5:.5 C5:1 A4:1 " +
            "B4:1 D5:1 G4:2";
        seq.Melody(lead, melody);
        seq.Melody(bell, melody, transpose: 12);
        seq.Melody(bass, "C3:1.5 G2:.5 C3:1 G2:1  A2:1.5 E2:.5 A2:1 E3:1  F2:1.5 C3:.5 F2:1 C3:1  G2:1.5 D3:.5 G2:1 B2:1");
        seq.Melody(pad, "C4+E4+G4:4 A3+C4+E4:4 A3+C4+F4:4 B3+D4+G4:4");

        const string answer =
            "A4:1 C5:1 F5:1.5 E5:.5 " +
            "D5:1 B4:1 G4:2 " +
            "G4:.5 B4:.5 E5:1 D5:1 B4:1 " +
            "C5:1.5 B4:.5 A4:2 " +
            "F4:1 A4:1 C5:1 F5:1 " +
            "E5:1 D5:1 B4:.5 C5:.5 D5:1";
        seq.Melody(lead, answer, 16);
        seq.Melody(bell, answer, 16, transpose: 12);
        seq.Melody(bass, "F2:1.5 C3:.5 F2:1 A2:1  G2:1.5 D3:.5 G2:1 B2:1  E2:1.5 B2:.5 E2:1 G2:1  A2:1.5 E2:.5 A2:1 C3:1  " +
                         "F2:1.5 C3:.5 F2:1 A2:1  G2:1.5 D3:.5 G2:1 D2:1", 16);
        seq.Melody(pad, "A3+C4+F4:4 B3+D4+G4:4 B3+E4+G4:4 A3+C4+E4:4 A3+C4+F4:4 B3+D4+G4:4", 16);

        const string kicks = "X...x... X...x...|X...x... X...x...|X...x... X...x...|X...x... X...x.x.";
        const string shakes = "..x...x. ..x...X.|..x...x. ..x...X.|..x...x. ..x...X.|..x...x. ..xx..X.";
        seq.Pattern(Kick(MusicRate, 0.35), kicks + kicks + "X...x... X...x...|X...x.x. X.x.x.x.", 0.25);
        seq.Pattern(Shaker(MusicRate), shakes + shakes + "..x...x. ..x...X.|..x...x. ..xxx.X.", 0.25, gain: 0.5f);
        return seq.ToLoop();
    }

    private static float[] RenderGameMusic()
    {
        // Eight bars of Am F C G | Am F G E at a running tempo, eight of a second section over
        // F G Em Am | Dm Em F E, then eight of a lighter third in half time over F C G Am | F C Dm E;
        // the E pulls back into the A. About 41 seconds before it repeats.
        var seq = new Sequencer(bpm: 140, beats: 96, MusicRate);

        var lead = new Voice
        {
            Wave = Wave.Square, Envelope = new(0.004, 0.12, 0.55, 0.06), Gain = 0.2f,
            Cutoff = 2600, VibratoHz = 6, VibratoSemitones = 0.08, Legato = 0.85,
        };
        var bass = new Voice { Wave = Wave.Saw, Envelope = new(0.003, 0.1, 0.6, 0.03), Gain = 0.34f, Cutoff = 650, Legato = 0.7 };
        var stab = new Voice { Wave = Wave.Triangle, Envelope = Envelope.Strike(0.12), Gain = 0.07f };
        // The second section changes instruments: a softer saw lead doubled by a bell an octave up.
        var secondLead = new Voice
        {
            Wave = Wave.Saw, Envelope = new(0.01, 0.15, 0.6, 0.08), Gain = 0.13f,
            Cutoff = 1900, VibratoHz = 5.5, VibratoSemitones = 0.1, Legato = 0.9,
        };
        var secondBell = new Voice { Wave = Wave.Sine, Envelope = Envelope.Strike(0.35), Gain = 0.05f };
        // A soft pad under the lead, the bar's chord an octave down, swelling in and out.
        var pad = new Voice { Wave = Wave.Triangle, Envelope = new(0.3, 0.5, 0.75, 0.4), Gain = 0.035f, Cutoff = 900, Legato = 0.92 };

        seq.Melody(lead,
            "A4:.5 C5:.5 E5:.5 A5:.5 G5:.5 E5:.5 C5:.5 E5:.5 " +
            "F5:.75 E5:.25 F5:.5 A5:.5 C6:1 A5:1 " +
            "G5:.5 E5:.5 C5:.5 E5:.5 G5:1 E5:1 " +
            "D5:.5 G5:.5 B5:.5 D6:.5 B5:1 G5:1 " +
            "A5:.5 E5:.5 C5:.5 E5:.5 A5:.5 B5:.5 C6:1 " +
            "C6:.5 A5:.5 F5:.5 A5:.5 C6:.5 D6:.5 C6:1 " +
            "B5:.5 G5:.5 D5:.5 G5:.5 B5:1 D6:1 " +
            "B5:.5 G#5:.5 E5:.5 G#5:.5 B5:1.5 r:.5");
        // The second section: longer notes, higher, on other instruments, so it reads as a new part rather than a variation.
        const string secondTune =
            "C6:1.5 A5:.5 F5:1 A5:1 " +
            "D6:1.5 B5:.5 G5:1 B5:1 " +
            "E6:1 D6:.5 B5:.5 G5:1 B5:1 " +
            "C6:1 B5:.5 A5:.5 E5:2 " +
            "F5:.5 A5:.5 D6:1 C6:.5 A5:.5 F5:1 " +
            "G5:.5 B5:.5 E6:1 D6:.5 B5:.5 G5:1 " +
            "A5:.5 C6:.5 F6:1 E6:.5 C6:.5 A5:1 " +
            "G#5:1 B5:1 E6:1.5 r:.5";
        seq.Melody(secondLead, secondTune, 32);
        seq.Melody(secondBell, secondTune, 32, transpose: 12);
        // The third section: a breather. A flute-like lead sings long notes over the pad.
        var flute = new Voice
        {
            Wave = Wave.Triangle, Envelope = new(0.03, 0.2, 0.7, 0.15), Gain = 0.3f,
            Cutoff = 3000, VibratoHz = 5, VibratoSemitones = 0.15, Legato = 0.92,
        };
        seq.Melody(flute,
            "A5:2 G5:1 F5:1 E5:2 C5:2 D5:1 E5:1 G5:2 E5:3 r:1 " +
            "A5:1 C6:1 A5:1 G5:1 E5:2 G5:2 F5:1 E5:1 D5:1 F5:1 E5:2 G#5:1 B5:1", 64);

        string[] roots = ["A2", "F2", "C2", "G2", "A2", "F2", "G2", "E2", "F2", "G2", "E2", "A2", "D2", "E2", "F2", "E2"];
        string[] chords =
        [
            "A4+C5+E5", "A4+C5+F5", "G4+C5+E5", "G4+B4+D5", "A4+C5+E5", "A4+C5+F5", "G4+B4+D5", "G#4+B4+E5",
            "A4+C5+F5", "G4+B4+D5", "G4+B4+E5", "A4+C5+E5", "A4+D5+F5", "G4+B4+E5", "A4+C5+F5", "G#4+B4+E5",
        ];
        for (int bar = 0; bar < roots.Length; bar++)
        {
            int root = Synth.NoteNumber(roots[bar]);
            // Driving eighths with an octave jump on the off-beats.
            int[] line = [root, root, root + 12, root, root, root, root + 12, root + 7];
            for (int i = 0; i < line.Length; i++) seq.Note(bass, line[i], bar * 4 + i * 0.5, 0.5);
            seq.Melody(stab, $"r:.5 {chords[bar]}:.5 r:.5 {chords[bar]}:.5 r:.5 {chords[bar]}:.5 r:.5 {chords[bar]}:.5", bar * 4);
            seq.Melody(pad, $"{chords[bar]}:4", bar * 4, transpose: -12);
        }
        string[] thirdRoots = ["F2", "C2", "G2", "A2", "F2", "C2", "D2", "E2"];
        string[] thirdChords = ["A4+C5+F5", "G4+C5+E5", "G4+B4+D5", "A4+C5+E5", "A4+C5+F5", "G4+C5+E5", "A4+D5+F5", "G#4+B4+E5"];
        for (int bar = 0; bar < thirdRoots.Length; bar++)
        {
            int root = Synth.NoteNumber(thirdRoots[bar]), at = 64 + bar * 4;
            // Half time: the root and its fifth in half notes, the pad louder and a stab on the third beat.
            seq.Note(bass, root, at, 2);
            seq.Note(bass, root + 7, at + 2, 1.5);
            seq.Melody(pad with { Gain = 0.05f }, $"{thirdChords[bar]}:4", at, transpose: -12);
            seq.Melody(stab, $"r:2 {thirdChords[bar]}:1", at);
        }

        const string kicks = "X...X...X...X...";
        string first = string.Concat(Enumerable.Repeat(kicks, 7)) + "X...X...X...X.X.";
        // The second section's kick skips a beat now and then, which lifts it.
        string second = string.Concat(Enumerable.Repeat("X...X...X.X.X...", 7)) + "X.X.X.X.X.X.XXXX";
        // The third's kick only on the bar's first beat, building back in over its last bar.
        string third = string.Concat(Enumerable.Repeat("X...............", 7)) + "X.......X.X.XXXX";
        seq.Pattern(Kick(MusicRate, 0.55), first + second + third, 0.25);
        string snares = string.Concat(Enumerable.Repeat("....X.......X...", 7)) + "....X.......X.xx";
        string thirdSnares = string.Concat(Enumerable.Repeat("........X.......", 7)) + "....X...X.X.XXXX";
        seq.Pattern(Snare(MusicRate), snares + snares + thirdSnares, 0.25, gain: 0.45f);
        seq.Pattern(Hat(MusicRate, 0.035), string.Concat(Enumerable.Repeat("x.X.x.X.x.X.x.X.", 8)) + string.Concat(Enumerable.Repeat("xxX.xxX.xxX.xxX.", 8)) +
            string.Concat(Enumerable.Repeat("..x...x...x...x.", 8)), 0.25, gain: 0.35f);
        seq.Pattern(Hat(MusicRate, 0.16), string.Concat(Enumerable.Repeat("..............X.", 16)), 0.25, gain: 0.2f);
        var loop = seq.ToLoop();
        // A little room around it all.
        Synth.RoomOnLoop(loop, MusicRate, wet: 0.22);
        return loop;
    }

    private static float[] Kick(int rate, double weight)
    {
        var hit = new float[Synth.Samples(0.3, rate)];
        Synth.Play(hit, rate, 0, new Voice { Envelope = Envelope.Strike(0.26), Gain = (float)weight }, 150, 0.26, endHz: 42);
        return hit;
    }

    private static float[] Snare(int rate)
    {
        var hit = new float[Synth.Samples(0.2, rate)];
        Synth.Play(hit, rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.16), Gain = 0.7f, Seed = 5 }, 1, 0.16);
        Synth.HighPass(hit, 1200, rate);
        Synth.Play(hit, rate, 0, new Voice { Envelope = Envelope.Strike(0.08), Gain = 0.5f }, 200, 0.08, endHz: 160);
        return hit;
    }

    private static float[] Hat(int rate, double decay)
    {
        var hit = new float[Synth.Samples(decay + 0.02, rate)];
        Synth.Play(hit, rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(decay, 0.001), Seed = 7 }, 1, decay);
        Synth.HighPass(hit, 6000, rate);
        Synth.HighPass(hit, 6000, rate);
        return hit;
    }

    private static float[] Shaker(int rate)
    {
        var hit = new float[Synth.Samples(0.1, rate)];
        Synth.Play(hit, rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.012, 0.06, 0, 0.01), Seed = 9, Cutoff = 7000 }, 1, 0.075);
        Synth.HighPass(hit, 3500, rate);
        return hit;
    }

    // ---- interface and pickups ---------------------------------------------------------

    private static float[] RenderUiClick()
    {
        var s = Buffer(0.05);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.03, 0.001) }, 2000, 0.03, endHz: 1100);
        var tick = Buffer(0.012);
        Synth.Play(tick, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.008, 0.0005), Gain = 0.4f, Seed = 3 }, 1, 0.008);
        Synth.HighPass(tick, 3000, Rate);
        Synth.Mix(s, tick, 0);
        return s;
    }

    private static float[] RenderUiSlide()
    {
        var s = Buffer(0.32);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.09, 0.12, 0.5, 0.12), Seed = 4 }, 1, 0.19);
        var sweep = new Contour((0, 700), (0.14, 4200), (0.32, 1400));
        Synth.LowPass(s, sweep, Rate);
        Synth.LowPass(s, sweep, Rate);
        Synth.HighPass(s, 300, Rate);
        return s;
    }

    private static float[] RenderCoinDroppet()
    {
        // Coins bouncing away, each clink lower and closer to the last, then a soft "uh-oh".
        var s = Buffer(0.95);
        (double at, double hz)[] clinks = [(0, 2350), (0.11, 2090), (0.2, 2240), (0.27, 1870), (0.32, 1980), (0.355, 1760)];
        foreach (var (at, hz) in clinks) Clink(s, Synth.Samples(at, Rate), hz, 0.13, 1f - (float)at);
        var dull = new Voice { Wave = Wave.Triangle, Envelope = new(0.01, 0.1, 0.6, 0.12), Gain = 0.7f, Cutoff = 1800 };
        Synth.Play(s, Rate, Synth.Samples(0.44, Rate), dull, Synth.MidiToHz(Synth.NoteNumber("E5")), 0.12);
        Synth.Play(s, Rate, Synth.Samples(0.6, Rate), dull, Synth.MidiToHz(Synth.NoteNumber("B4")), 0.2, endHz: Synth.MidiToHz(69.5));
        return s;
    }

    private static void Clink(Span<float> s, int start, double hz, double decay, float gain)
    {
        // Inharmonic partials make it metal rather than a beep.
        Synth.Play(s, Rate, start, new Voice { Envelope = Envelope.Strike(decay, 0.001), Gain = 0.5f * gain }, hz, decay);
        Synth.Play(s, Rate, start, new Voice { Envelope = Envelope.Strike(decay * 0.6, 0.001), Gain = 0.25f * gain }, hz * 2.76, decay * 0.6);
        Synth.Play(s, Rate, start, new Voice { Envelope = Envelope.Strike(decay * 0.3, 0.001), Gain = 0.12f * gain }, hz * 5.4, decay * 0.3);
    }

    private static float[] RenderCollect(string first, string second, double cutoff)
    {
        var s = Buffer(0.16);
        var blip = new Voice { Wave = Wave.Square, Envelope = new(0.002, 0.06, 0.35, 0.05), Gain = 0.5f, Cutoff = cutoff };
        Synth.Play(s, Rate, 0, blip, Synth.MidiToHz(Synth.NoteNumber(first)), 0.045);
        Synth.Play(s, Rate, Synth.Samples(0.045, Rate), blip, Synth.MidiToHz(Synth.NoteNumber(second)), 0.06);
        Synth.Play(s, Rate, Synth.Samples(0.045, Rate), new Voice { Envelope = Envelope.Strike(0.1), Gain = 0.3f },
            Synth.MidiToHz(Synth.NoteNumber(second) + 12), 0.1);
        return s;
    }

    private static float[] RenderGift()
    {
        // A box opening: a soft rising sweep, then bells ringing out a major chord from the top down.
        var s = Buffer(1.1);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.08, 0.1, 0.4, 0.1), Gain = 0.3f, Seed = 17, Cutoff = 5000 }, 1, 0.18);
        Synth.HighPass(s, 1500, Rate);
        var bell = new Voice { Envelope = Envelope.Strike(0.7, 0.002), Gain = 0.4f };
        string[] notes = ["G6", "E6", "C6", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Synth.MidiToHz(Synth.NoteNumber(notes[i]));
            int at = Synth.Samples(0.16 + i * 0.08, Rate);
            Synth.Play(s, Rate, at, bell, hz, 0.7);
            Synth.Play(s, Rate, at, bell with { Gain = 0.12f, Envelope = Envelope.Strike(0.3, 0.002) }, hz * 2.76, 0.3);
        }
        return s;
    }

    private static float[] RenderReward()
    {
        // Two short brassy stabs and a held chord: a job done.
        var s = Buffer(0.9);
        var brass = new Voice { Wave = Wave.Saw, Envelope = new(0.015, 0.08, 0.7, 0.1), Gain = 0.22f, Cutoff = 2400 };
        (double at, double length, string[] chord)[] hits =
            [(0, 0.1, ["G4", "C5", "E5"]), (0.13, 0.1, ["G4", "C5", "E5"]), (0.26, 0.45, ["C5", "E5", "G5", "C6"])];
        foreach (var (at, length, chord) in hits)
            foreach (var note in chord)
            {
                double hz = Synth.MidiToHz(Synth.NoteNumber(note));
                Synth.Play(s, Rate, Synth.Samples(at, Rate), brass, hz, length);
                Synth.Play(s, Rate, Synth.Samples(at, Rate), new Voice { Wave = Wave.Triangle, Envelope = brass.Envelope, Gain = 0.15f }, hz, length);
            }
        return s;
    }

    private static float[] RenderPowerUp()
    {
        var s = Buffer(0.62);
        var arp = new Voice { Wave = Wave.Square, Envelope = new(0.003, 0.05, 0.5, 0.04), Gain = 0.35f, Cutoff = 5000 };
        var body = new Voice { Wave = Wave.Triangle, Envelope = new(0.003, 0.08, 0.6, 0.05), Gain = 0.5f };
        string[] notes = ["C5", "E5", "G5", "C6", "E6", "G6"];
        for (int i = 0; i < notes.Length; i++)
        {
            double hz = Synth.MidiToHz(Synth.NoteNumber(notes[i]));
            bool last = i == notes.Length - 1;
            double length = last ? 0.22 : 0.055;
            int at = Synth.Samples(i * 0.055, Rate);
            var top = last ? body with { VibratoHz = 9, VibratoSemitones = 0.2 } : body;
            Synth.Play(s, Rate, at, arp, hz, length, endHz: hz * 1.015);
            Synth.Play(s, Rate, at, top, hz, length, endHz: hz * 1.015);
        }
        return s;
    }

    private static float[] RenderDeath()
    {
        // Three sighing steps down, the last one sagging with a wobble.
        var s = Buffer(1.45);
        var wah = new Voice { Wave = Wave.Square, Envelope = new(0.02, 0.15, 0.6, 0.08), Gain = 0.45f, Cutoff = 1500 };
        var under = new Voice { Wave = Wave.Triangle, Envelope = new(0.02, 0.15, 0.7, 0.08), Gain = 0.5f };
        (string note, double at, double length)[] steps = [("G4", 0, 0.24), ("F#4", 0.27, 0.24), ("F4", 0.54, 0.24)];
        foreach (var (note, at, length) in steps)
        {
            double hz = Synth.MidiToHz(Synth.NoteNumber(note));
            Synth.Play(s, Rate, Synth.Samples(at, Rate), wah, hz, length, endHz: hz * 0.97);
            Synth.Play(s, Rate, Synth.Samples(at, Rate), under, hz / 2, length, endHz: hz / 2 * 0.97);
        }
        double e4 = Synth.MidiToHz(Synth.NoteNumber("E4"));
        var sag = wah with { Envelope = new(0.02, 0.2, 0.7, 0.3), VibratoHz = 6, VibratoSemitones = 0.45 };
        Synth.Play(s, Rate, Synth.Samples(0.81, Rate), sag, e4, 0.32, endHz: e4 * 0.72);
        Synth.Play(s, Rate, Synth.Samples(0.81, Rate), under with { Envelope = sag.Envelope }, e4 / 2, 0.32, endHz: e4 / 2 * 0.72);
        return s;
    }

    private static float[] RenderThud(double startHz, double endHz, double seconds, double noiseCutoff, uint seed, double crackAt, float crackGain = 0.75f)
    {
        var s = Buffer(seconds + 0.03);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(seconds) }, startHz, seconds, endHz);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Triangle, Envelope = Envelope.Strike(seconds * 0.5), Gain = 0.3f, Cutoff = 400 },
            startHz * 0.5, seconds * 0.5, endHz * 0.5);
        var knock = Buffer(0.08);
        Synth.Play(knock, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.06, 0.001), Seed = seed }, 1, 0.06);
        Synth.LowPass(knock, noiseCutoff, Rate);
        Synth.LowPass(knock, noiseCutoff, Rate);
        Synth.Normalize(knock, 0.6f);
        Synth.Mix(s, knock, 0);
        Crack(s, seed + 200, crackGain, at: Synth.Samples(crackAt, Rate));
        return s;
    }

    /// <summary>
    /// The snap at the front of a hit, in 1–4 kHz where small speakers still play, so that a hit is
    /// heard on a laptop and not only felt on a subwoofer.
    /// </summary>
    private static void Crack(float[] s, uint seed, float gain, int at = 0)
    {
        var crack = Buffer(0.05);
        Synth.Play(crack, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.03, 0.0005), Seed = seed }, 1, 0.03);
        Synth.HighPass(crack, 1000, Rate);
        Synth.HighPass(crack, 1000, Rate);
        Synth.LowPass(crack, 4000, Rate);
        Synth.LowPass(crack, 4000, Rate);
        Synth.Play(crack, Rate, 0, new Voice { Envelope = Envelope.Strike(0.02, 0.0005), Gain = 0.5f }, 2300, 0.02, endHz: 1700);
        Synth.Normalize(crack, gain);
        // A few milliseconds after the body's own attack, so that the two peaks do not stack.
        Synth.Mix(s, crack, at);
    }

    private static float[] RenderSlide()
    {
        // A rush of air sweeping down as the runner drops under.
        var s = Buffer(0.38);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.03, 0.12, 0.5, 0.15), Seed = 15 }, 1, 0.2);
        var sweep = new Contour((0, 3800), (0.15, 1600), (0.38, 600));
        Synth.LowPass(s, sweep, Rate);
        Synth.LowPass(s, sweep, Rate);
        Synth.HighPass(s, 250, Rate);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.12), Gain = 0.25f }, 180, 0.12, endHz: 90);
        return s;
    }

    private static float[] RenderJump()
    {
        var s = Buffer(0.2);
        var hop = new Voice { Wave = Wave.Square, Envelope = new(0.004, 0.1, 0.25, 0.06), Gain = 0.6f, Cutoff = 3000 };
        Synth.Play(s, Rate, 0, hop, 260, 0.13, endHz: 640);
        Synth.Play(s, Rate, 0, new Voice { Envelope = hop.Envelope, Gain = 0.25f }, 520, 0.13, endHz: 1280);
        return s;
    }

    // ---- the run's own channels --------------------------------------------------------

    private static float[] RenderCountdown()
    {
        var s = Buffer(3.45);
        var beep = new Voice { Wave = Wave.Square, Envelope = new(0.003, 0.05, 0.7, 0.05), Gain = 0.35f, Cutoff = 4000 };
        var pure = new Voice { Envelope = beep.Envelope, Gain = 0.5f };
        for (int i = 0; i < 3; i++)
        {
            Synth.Play(s, Rate, Synth.Samples(i, Rate), beep, 880, 0.15);
            Synth.Play(s, Rate, Synth.Samples(i, Rate), pure, 880, 0.15);
        }
        var go = new Envelope(0.003, 0.08, 0.75, 0.12);
        Synth.Play(s, Rate, Synth.Samples(3, Rate), beep with { Envelope = go }, 1760, 0.3);
        Synth.Play(s, Rate, Synth.Samples(3, Rate), pure with { Envelope = go }, 1760, 0.3);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderMagnetLoop()
    {
        // A low electric hum that swells four times a second; every frequency repeats within the loop.
        const double loop = 1.5;
        int loopLength = Synth.Samples(loop, Rate), fade = Synth.Samples(0.1, Rate);
        var s = new float[loopLength + fade];
        var noise = new NoiseSource(31);
        double hum = Synth.FitToLoop(55, loop), swell = Synth.FitToLoop(4, loop), whine = Synth.FitToLoop(880, loop);
        double buzz = 0, lowPass = Synth.OnePole(500, Rate);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double saw = Synth.Oscillator(Wave.Saw, hum * t % 1, hum / Rate, ref noise);
            buzz += lowPass * (saw - buzz);
            double level = 0.75 + 0.25 * Synth.Sine(swell * t);
            double tone = buzz * 0.6 + Synth.Sine(2 * hum * t) * 0.35 + Synth.Sine(3 * hum * t) * 0.15;
            s[i] = (float)(tone * level + Synth.Sine(whine * t) * 0.04 * (1 - level));
        }
        return Synth.CrossfadeLoop(s, loopLength, fade);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderInvincibilityLoop()
    {
        // A bright chord that glitters, with bell pings scattered over it. The chord repeats exactly
        // within the loop; the pings ring over the seam and are folded back onto the start.
        const double loop = 2.0;
        int loopLength = Synth.Samples(loop, Rate);
        var pings = new float[loopLength + Synth.Samples(0.5, Rate)];
        var noise = new NoiseSource(41);
        var ping = new Voice { Envelope = Envelope.Strike(0.25, 0.001), Gain = 0.22f };
        int[] scale = [96, 100, 103, 108, 107, 105];
        for (int i = 0; i < 10; i++)
        {
            double at = i * 0.2 + 0.04 * (noise.Next() + 1);
            double hz = Synth.MidiToHz(scale[(int)((noise.Next() + 1) * 3) % scale.Length]);
            Synth.Play(pings, Rate, Synth.Samples(at, Rate), ping, hz, 0.25);
        }
        var s = Synth.FoldLoop(pings, loopLength);
        int[] chord = [84, 88, 91, 96];
        for (int n = 0; n < chord.Length; n++)
        {
            double hz = Synth.FitToLoop(Synth.MidiToHz(chord[n]), loop);
            double tremolo = Synth.FitToLoop(3 + n * 1.5, loop);
            for (int i = 0; i < s.Length; i++)
            {
                double t = i / (double)Rate;
                s[i] += (float)(0.12 * Synth.Sine(hz * t) * (0.6 + 0.4 * Synth.Sine(tremolo * t + n * 0.17)));
            }
        }
        return s;
    }

    private static float[] RenderWalkerLoop()
    {
        // Two steps a second; the second foot lands a little differently.
        var s = new float[Synth.Samples(1.5, Rate)];
        Footstep(s, 0, 95, 51);
        Footstep(s, Synth.Samples(0.5, Rate), 85, 52);
        return Synth.FoldLoop(s, Synth.Samples(1.0, Rate));
    }

    private static void Footstep(float[] s, int at, double hz, uint seed)
    {
        Synth.Play(s, Rate, at, new Voice { Envelope = Envelope.Strike(0.09), Gain = 0.8f }, hz, 0.09, endHz: hz * 0.6);
        var grit = Buffer(0.1);
        Synth.Play(grit, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.07, 0.002), Seed = seed }, 1, 0.07);
        Synth.LowPass(grit, 900, Rate);
        Synth.Mix(s, grit, at, 1.2f);
        var scuff = Buffer(0.06);
        Synth.Play(scuff, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.01, 0.04, 0, 0.01), Seed = seed + 100 }, 1, 0.05);
        Synth.HighPass(scuff, 2500, Rate);
        Synth.Mix(s, scuff, at + Synth.Samples(0.02, Rate), 0.25f);
    }

    private static float[] RenderMissileMoving()
    {
        // A steady roar that loops for as long as the flight lasts: rushing air, an engine drone and a
        // high whistle, each repeating exactly within the loop.
        const double loop = 1.2;
        int loopLength = Synth.Samples(loop, Rate), fade = Synth.Samples(0.15, Rate);
        var s = new float[loopLength + fade];
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.001, 0.01, 1, 0.001), Seed = 61 }, 1, loop + 0.15);
        Synth.LowPass(s, 1400, Rate);
        Synth.LowPass(s, 1400, Rate);
        Synth.HighPass(s, 150, Rate);
        var noise = new NoiseSource(62);
        double drone = Synth.FitToLoop(90, loop), whistle = Synth.FitToLoop(1250, loop), wobble = Synth.FitToLoop(5, loop);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            double saw = Synth.Oscillator(Wave.Saw, drone * t % 1, drone / Rate, ref noise);
            s[i] += (float)(0.22 * saw + 0.05 * Synth.Sine(whistle * t + 0.003 * Synth.Sine(wobble * t)));
        }
        Synth.LowPass(s, 3500, Rate);
        return Synth.CrossfadeLoop(s, loopLength, fade);
    }

    private static float[] RenderMissileImpact()
    {
        var s = Buffer(0.95);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = new(0.002, 0.15, 0.35, 0.6), Seed = 71 }, 1, 0.3);
        var rumble = new Contour((0, 6000), (0.1, 1500), (0.9, 180));
        Synth.LowPass(s, rumble, Rate);
        Synth.LowPass(s, rumble, Rate);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.5), Gain = 0.9f }, 120, 0.5, endHz: 32);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Square, Envelope = Envelope.Strike(0.12), Gain = 0.25f, Cutoff = 500 }, 70, 0.12, endHz: 40);
        Crack(s, 72, 0.6f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] RenderMeow(double seconds, Contour pitch, uint seed)
    {
        // A buzzy source through two moving formants: "ee" opening to "aa" and closing to "oo".
        var first = new Contour((0, 380), (0.35, 950), (1, 480));
        var second = new Contour((0, 2300), (0.35, 1500), (1, 850));
        var shape = new Envelope(0.04, 0.1, 0.85, seconds * 0.3);
        double gate = seconds * 0.7;
        var s = Buffer(seconds + 0.02);
        var noise = new NoiseSource(seed);
        BandPass f1 = default, f2 = default;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate, x = t / seconds;
            double wobble = 1 + 0.012 * Math.Min(1, x * 3) * Synth.Sine(7 * t);
            phase += pitch.At(x) * wobble / Rate;
            phase -= Math.Floor(phase);
            double source = Synth.Oscillator(Wave.Saw, phase, pitch.At(x) * wobble / Rate, ref noise) + 0.03 * noise.Next();
            double voiced = f1.Process(source, first.At(x), 0.15, Rate) + 0.5 * f2.Process(source, second.At(x), 0.12, Rate);
            s[i] = (float)(voiced * shape.Level(t, gate));
        }
        return s;
    }

    private static float[] RenderPropHit()
    {
        // A struck metal sheet: inharmonic partials, the high ones dying first.
        var s = Buffer(0.75);
        (double ratio, double decay, float gain)[] partials = [(1, 0.65, 0.5f), (2.32, 0.5, 0.35f), (4.25, 0.32, 0.25f), (6.63, 0.2, 0.18f), (9.38, 0.12, 0.12f)];
        foreach (var (ratio, decay, gain) in partials)
            Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(decay, 0.001), Gain = gain }, 410 * ratio, decay, endHz: 410 * ratio * 0.995);
        var strike = Buffer(0.03);
        Synth.Play(strike, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.02, 0.0005), Seed = 81 }, 1, 0.02);
        Synth.HighPass(strike, 2000, Rate);
        Synth.Mix(s, strike, 0, 0.6f);
        return s;
    }

    private static float[] RenderObstacleHit()
    {
        var s = Buffer(0.3);
        Synth.Play(s, Rate, 0, new Voice { Envelope = Envelope.Strike(0.24) }, 140, 0.24, endHz: 55);
        Synth.Play(s, Rate, 0, new Voice { Wave = Wave.Triangle, Envelope = Envelope.Strike(0.15), Gain = 0.35f }, 280, 0.15, endHz: 90);
        var knock = Buffer(0.06);
        Synth.Play(knock, Rate, 0, new Voice { Wave = Wave.Noise, Envelope = Envelope.Strike(0.045, 0.001), Seed = 91 }, 1, 0.045);
        Synth.LowPass(knock, 1100, Rate);
        Synth.Normalize(knock, 0.5f);
        Synth.Mix(s, knock, 0);
        Crack(s, 92, 0.75f);
        return s;
    }
}
