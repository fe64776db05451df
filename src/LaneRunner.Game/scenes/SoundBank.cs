using LaneRunner.Platform.Audio;

namespace LaneRunner.Game.Scenes;

/// <summary>Every sound and tune in the game, synthesised once at start-up.</summary>
public sealed partial class SoundBank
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
    private readonly bool whenAsked;
    private readonly List<SoundClip> synthesised = new();

    /// <summary>Every clip synthesised on worker threads.</summary>
    public SoundBank() : this(null) { }

    /// <summary>
    /// The clips found in <paramref name="kept"/> (with this bank's name, rate and form) are taken
    /// as they are; the others are synthesised, and <see cref="Synthesised"/> says how many: each on
    /// a worker of its own, started now, or with <paramref name="whenAsked"/> only when a clip is
    /// made (<see cref="SoundClip.Make"/>) or first used.
    /// </summary>
    public SoundBank(IReadOnlyDictionary<string, ClipCache.Entry>? kept, bool whenAsked = false)
    {
        this.kept = kept;
        this.whenAsked = whenAsked;
        MenuMusic = Music(nameof(MenuMusic), TuneLength(MenuBpm, MenuBeats), () => RenderMenuMusic());
        GameMusic = Music(nameof(GameMusic), TuneLength(GameBpm, GameBeats), () => RenderGameMusic());

        UiClick = Effect(nameof(UiClick), 0.05, () => RenderUiClick());
        UiSlide = Effect(nameof(UiSlide), 0.32, () => RenderUiSlide());
        CoinDroppet = Effect(nameof(CoinDroppet), 0.95, () => RenderCoinDroppet());
        Collect = Effect(nameof(Collect), 0.16, () => RenderCollect("B5", "E6", 6000));
        Collect2 = Effect(nameof(Collect2), 0.16, () => RenderCollect("C#6", "F#6", 5200));
        Collect3 = Effect(nameof(Collect3), 0.16, () => RenderCollect("A5", "E6", 6800));
        PowerUp = Effect(nameof(PowerUp), 0.62, () => RenderPowerUp());
        Gift = Effect(nameof(Gift), 1.1, () => RenderGift());
        Reward = Effect(nameof(Reward), 0.9, () => RenderReward());
        Slide = Effect(nameof(Slide), 0.38, () => RenderSlide());
        Death = Effect(nameof(Death), 1.45, () => RenderDeath());
        // Each crack lands where it adds least to the body's peak (its own half-wave).
        Hit1 = Effect(nameof(Hit1), 0.22 + ThudTail, () => RenderThud(startHz: 120, endHz: 48, seconds: 0.22, noiseCutoff: 700, seed: 11, crackAt: 0.004));
        Hit2 = Effect(nameof(Hit2), 0.16 + ThudTail, () => RenderThud(startHz: 210, endHz: 85, seconds: 0.16, noiseCutoff: 1800, seed: 12, crackAt: 0));
        Hit3 = Effect(nameof(Hit3), 0.38 + ThudTail, () => RenderThud(startHz: 85, endHz: 32, seconds: 0.38, noiseCutoff: 420, seed: 13, crackAt: 0.004, crackGain: 1f));
        Jump = Effect(nameof(Jump), 0.2, () => RenderJump());

        Countdown = Effect(nameof(Countdown), 3.45, () => RenderCountdown());
        MagnetLoop = Loop(nameof(MagnetLoop), 1.5, () => RenderMagnetLoop());
        InvincibilityLoop = Loop(nameof(InvincibilityLoop), 2.0, () => RenderInvincibilityLoop());
        WalkerLoop = Loop(nameof(WalkerLoop), 1.0, () => RenderWalkerLoop());
        MissileMoving = Loop(nameof(MissileMoving), 1.2, () => RenderMissileMoving());
        MissileImpact = Effect(nameof(MissileImpact), 0.95, () => RenderMissileImpact());
        CatMeow1 = Effect(nameof(CatMeow1), 0.45 + MeowTail, () => RenderMeow(0.45, new((0, 520), (0.35, 760), (1, 470)), seed: 21));
        CatMeow2 = Effect(nameof(CatMeow2), 0.30 + MeowTail, () => RenderMeow(0.30, new((0, 660), (0.3, 920), (1, 720)), seed: 22));
        CatMeow3 = Effect(nameof(CatMeow3), 0.70 + MeowTail, () => RenderMeow(0.70, new((0, 470), (0.25, 640), (0.6, 560), (1, 350)), seed: 23));
        PropHit = Effect(nameof(PropHit), 0.75, () => RenderPropHit());
        ObstacleHit = Effect(nameof(ObstacleHit), 0.3, () => RenderObstacleHit());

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
    public int Synthesised => synthesised.Count;

    /// <summary>The clips synthesised rather than taken from what was kept, made yet or not.</summary>
    public IReadOnlyList<SoundClip> SynthesisedClips => synthesised;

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

    // Each clip is synthesised off the game's thread (see GameSounds), so the bank costs start-up nothing.
    // Every clip is kept as 16-bit samples, the device's resolution: the bank is the game's largest
    // block of memory after the meshes.
    private SoundClip Music(string name, int length, Func<float[]> render) => Make(name, length, () =>
    {
        var loop = render();
        SetLevel(name, loop, MusicRate);
        // Brought up to the full rate, the loop may peak between its samples: held under the ceiling there too.
        // Its loudest sample is read against the loop scaled to a full-rate peak of 1, computed at
        // that one sample rather than on a scaled copy of the whole loop.
        float fullRatePeak = Synth.HalfRateLoopPeak(loop);
        int at = Array.IndexOf(loop, Synth.Peak(loop)) is int i and >= 0 ? i : Array.IndexOf(loop, -Synth.Peak(loop));
        float scaledAt = at < 0 ? 0 : fullRatePeak > 0 ? loop[at] * (1f / fullRatePeak) : loop[at];
        float truePeak = at >= 0 && scaledAt != 0 ? loop[at] / scaledAt : 0;
        if (truePeak > MaxPeak && fullRatePeak > 0) Synth.Scale(loop, MaxPeak / fullRatePeak);
        return loop;
    }, SampleStorage.Pcm16HalfRate);

    private SoundClip Loop(string name, double seconds, Func<float[]> render) => Finish(name, seconds, render);

    private SoundClip Effect(string name, double seconds, Func<float[]> render) => Finish(name, seconds, () =>
    {
        var samples = render();
        // One-shots may be cut anywhere by the mixer's start; a few samples of fade keep the ends quiet.
        Synth.Fade(samples, 16, 64);
        return samples;
    });

    private SoundClip Finish(string name, double seconds, Func<float[]> render) => Make(name, Synth.Samples(seconds, Rate), () =>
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

    // Each clip's length is given beside its render (and a render of another length fails), so that
    // its voices can be started and timed before it is made, or when it is never made at all.
    private SoundClip Make(string name, int length, Func<float[]> render, SampleStorage storage)
    {
        if (kept != null && kept.TryGetValue(name, out var k) && k.SampleRate == Rate && k.Storage == storage)
            return new SoundClip(name, k.Samples, Rate, storage);
        var clip = new SoundClip(name, render, Rate, storage, startNow: !whenAsked, length);
        synthesised.Add(clip);
        return clip;
    }

    /// <summary>A tune's length at the output rate: its loop, made at half the rate, brought up to it.</summary>
    private static int TuneLength(double bpm, double beats) => 2 * Sequencer.LoopSamples(bpm, beats, MusicRate);

    /// <summary>
    /// A silent buffer at the effects' rate. The renders add their layers into it, so it must be
    /// long enough for the last note and its release.
    /// </summary>
    private static float[] Buffer(double seconds) => new float[Synth.Samples(seconds, Rate)];
}
