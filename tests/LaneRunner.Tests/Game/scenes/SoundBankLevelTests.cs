/*
 * Checks the balance of the game's sounds as they are heard, not as they are stored. A clip's
 * measured loudness is combined with the gain it is played at, in decibels, and the results are
 * compared with each other or with the run's music. Other tests check that clip lengths are known
 * before rendering, that peaks keep headroom, that three pickup sounds differ in waveform and that
 * hits keep energy in a middle band. Apart from the length test, they read one shared bank and
 * must not alter its samples.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Game.Scenes;

public class SoundBankLevelTests
{
    /// <summary>
    /// The game's own static bank, so any change to a clip's samples here would reach other tests
    /// too.
    /// </summary>
    private static readonly SoundBank Bank = GameSounds.Bank;

    /// <summary>How loud a clip is heard through its channel, K-weighted (LUFS).</summary>
    private static double Heard(SoundClip clip, float channelVolume) =>
        SoundBank.Measure(clip.Name, clip.Samples, clip.SampleRate) + 20 * Math.Log10(channelVolume);

    [Fact]
    public void Every_clip_has_the_length_given_beside_its_render_known_before_it_is_made()
    {
        // A bank of its own, made with whenAsked, because clips in the shared bank may already
        // have been rendered by another test.
        var bank = new SoundBank(null, whenAsked: true);
        // Noted before any clip is made; the next check also shows that reading Count does not
        // trigger a render.
        var given = bank.All.ToDictionary(c => c.Name, c => c.Count);
        Assert.All(bank.All, c => Assert.False(c.IsReady, $"{c.Name} was made before it was asked for"));
        // A render of another length than its clip was given fails its clip.
        Parallel.ForEach(bank.All, c => c.Make());
        // The name is compared along with the length so that a failure tells which clip is wrong.
        Assert.All(bank.All, c => Assert.Equal((c.Name, given[c.Name]), (c.Name, c.Samples.Length)));
    }

    [Fact]
    public void Crashes_are_the_loudest_in_a_run_and_the_countdown_sits_under_them()
    {
        // Taking the quietest crash makes the comparisons below hold for all four.
        double quietestCrash = new[] { Bank.Hit1, Bank.Hit2, Bank.Hit3, Bank.Death }.Min(c => Heard(c, Persistent.EffectsVolume));
        // The countdown's channel plays at full volume.
        double countdown = Heard(Bank.Countdown, 1f);
        double coin = Heard(Bank.Collect, Persistent.CoinVolume);
        double jump = Heard(Bank.Jump, Persistent.EffectsVolume);
        double powerUp = Heard(Bank.PowerUp, Persistent.EffectsVolume);
        double music = Heard(Bank.GameMusic, Persistent.MusicVolume);

        Assert.True(countdown < quietestCrash - 2, $"countdown {countdown:F1} dB, crash {quietestCrash:F1} dB");
        foreach (double other in new[] { coin, jump, powerUp }) Assert.True(other < quietestCrash - 0.5);
        // The countdown must not be quieter than the music, nor more than 12 dB above it, which is
        // about four times the amplitude.
        Assert.InRange(countdown - music, 0, 12);
    }

    [Theory]
    [InlineData(nameof(SoundBank.Hit1))]
    [InlineData(nameof(SoundBank.Death))]
    [InlineData(nameof(SoundBank.PowerUp))]
    [InlineData(nameof(SoundBank.Collect))]
    [InlineData(nameof(SoundBank.Countdown))]
    public void Effects_peak_with_headroom_through_their_channel(string name)
    {
        var clip = Bank.All.Single(c => c.Name == name);
        // Coins and the countdown have channel volumes of their own; the other names in the list
        // share the effects volume.
        float channel = name == nameof(SoundBank.Collect) ? Persistent.CoinVolume : name == nameof(SoundBank.Countdown) ? 1f : Persistent.EffectsVolume;
        // Levels are set by loudness now; a hit's peak may come within a decibel or so of full scale, never past it.
        Assert.InRange(20 * Math.Log10(Synth.Peak(clip.Samples) * channel), -24, -1);
    }

    /// <summary>A clip's K-weighted loudness through its channel at the default settings, against the run's music.</summary>
    private static double OverMusic(SoundClip clip)
    {
        // Adds the channel gain and the default bus level to the measured loudness. Gains
        // multiply, so their decibels add: a combined gain of 0.5 lowers the result by about 6 dB.
        double InMix(SoundClip c)
        {
            var place = SoundBank.PlaceOf(c.Name);
            return SoundBank.Measure(c.Name, c.Samples, c.SampleRate) + 20 * Math.Log10(place.ChannelGain * SoundBank.DefaultBus(place));
        }
        return InMix(clip) - InMix(Bank.GameMusic);
    }

    [Fact]
    public void By_loudness_hits_lead_then_death_then_the_pickups_then_the_countdown_and_coins_with_the_music_and_the_loops_under_it()
    {
        SoundClip[] hits = [Bank.Hit1, Bank.Hit2, Bank.Hit3, Bank.ObstacleHit, Bank.PropHit, Bank.MissileImpact];
        SoundClip[] pickups = [Bank.PowerUp, Bank.Gift, Bank.Reward];
        // Each group is represented by its worst case: the quietest hit against the loudest pickup
        // proves the margin for every pair.
        double quietestHit = hits.Min(OverMusic);
        double loudestPickup = pickups.Max(OverMusic);
        double death = OverMusic(Bank.Death);
        double countdown = OverMusic(Bank.Countdown);
        double coin = new[] { Bank.Collect, Bank.Collect2, Bank.Collect3 }.Max(OverMusic);
        double loops = new[] { Bank.MagnetLoop, Bank.InvincibilityLoop, Bank.WalkerLoop }.Max(OverMusic);
        // All the figures go into each failure message, since one level out of place can only be
        // judged beside the others.
        string table = $"hits {quietestHit:F1}, death {death:F1}, pickups {loudestPickup:F1}, countdown {countdown:F1}, coins {coin:F1}, loops {loops:F1}";

        Assert.True(quietestHit > loudestPickup + 0.5, table);
        Assert.True(death > loudestPickup, table);
        Assert.True(pickups.Min(OverMusic) > countdown + 1, table);
        Assert.True(countdown >= coin - 0.5, table);
        // Even the loudest coin stays within 1.5 dB of the music on either side.
        Assert.InRange(coin, -1.5, 1.5);
        Assert.True(loops < -3, table);
        Assert.InRange(OverMusic(Bank.Jump), -4, 0);
    }

    [Fact]
    public void The_pickup_the_gift_and_a_reward_are_three_sounds_of_their_own()
    {
        SoundClip[] three = [Bank.PowerUp, Bank.Gift, Bank.Reward];
        for (int i = 0; i < 3; i++)
            for (int j = i + 1; j < 3; j++)
            {
                var (a, b) = (three[i].Samples, three[j].Samples);
                // Not one sound under another name, nor the same one shorter or louder.
                double dot = 0, na = 0, nb = 0;
                // Correlates the two clips over their shared length, sample by sample from the
                // start. Dividing by both energies cancels volume: if b is a at double level, dot
                // is 2E and the root of E times 4E is also 2E, giving 1, well over the limit of
                // 0.5.
                for (int k = 0; k < Math.Min(a.Length, b.Length); k++) { dot += a[k] * b[k]; na += a[k] * a[k]; nb += b[k] * b[k]; }
                Assert.True(Math.Abs(dot) / Math.Sqrt(na * nb) < 0.5, $"{three[i].Name} and {three[j].Name} sound alike");
            }
    }

    [Theory]
    [InlineData(nameof(SoundBank.Hit1))]
    [InlineData(nameof(SoundBank.Hit2))]
    [InlineData(nameof(SoundBank.Hit3))]
    [InlineData(nameof(SoundBank.ObstacleHit))]
    [InlineData(nameof(SoundBank.MissileImpact))]
    public void A_hit_has_a_crack_between_1_and_4_kHz_that_small_speakers_play(string name)
    {
        var clip = Bank.All.Single(c => c.Name == name);
        // The filters work in place, so they get a copy; the untouched clip is still needed for
        // the whole hit's loudness below and belongs to the shared bank.
        var band = clip.Samples.ToArray();
        // Each filter runs twice for a steeper slope, so the low thump of a hit leaks less into
        // the band.
        Synth.HighPass(band, 1000, clip.SampleRate);
        Synth.HighPass(band, 1000, clip.SampleRate);
        Synth.LowPass(band, 4000, clip.SampleRate);
        Synth.LowPass(band, 4000, clip.SampleRate);
        // The first 50 ms of the band against the whole hit's loudest 50 ms: no more than 20 dB under it.
        float crack = Synth.Loudness(band.AsSpan(0, Math.Min(band.Length, clip.SampleRate / 20)), clip.SampleRate);
        float whole = Synth.Loudness(clip.Samples, clip.SampleRate);
        // A crack at a tenth of the whole hit's loudness is exactly -20 dB and fails; at a fifth
        // it is about -14 dB and passes.
        Assert.True(20 * Math.Log10(crack / whole) > -20, $"{name}: the 1-4 kHz crack is {20 * Math.Log10(crack / whole):F1} dB under the hit");
    }
}
