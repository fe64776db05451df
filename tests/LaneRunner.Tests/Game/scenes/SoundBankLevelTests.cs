/*
 * Checks how loud the bank's clips are relative to each other once the volume of the channel they
 * play through is applied. One test compares loudness in decibels, the other bounds the peaks.
 * Both take the volumes from Persistent, so changing a clip or a channel volume can fail them.
 */
using LaneRunner.Game.Scenes;
using LaneRunner.Platform.Audio;

namespace LaneRunner.Tests.Game.Scenes;

public class SoundBankLevelTests
{
    private static readonly SoundBank Bank = GameSounds.Bank;

    /// <summary>How loud a clip is heard through its channel, in dBFS.</summary>
    private static double Heard(SoundClip clip, float channelVolume) =>
        20 * Math.Log10(Synth.Loudness(clip.Samples, clip.SampleRate) * channelVolume);

    [Fact]
    public void Crashes_are_the_loudest_in_a_run_and_the_countdown_sits_under_them()
    {
        // The quietest of the four crashes stands for the group, so a margin below it holds
        // against each of them.
        double quietestCrash = new[] { Bank.Hit1, Bank.Hit2, Bank.Hit3, Bank.Death }.Min(c => Heard(c, Persistent.EffectsVolume));
        // The countdown's channel plays at full volume.
        double countdown = Heard(Bank.Countdown, 1f);
        double coin = Heard(Bank.Collect, Persistent.CoinVolume);
        double jump = Heard(Bank.Jump, Persistent.EffectsVolume);
        double powerUp = Heard(Bank.PowerUp, Persistent.EffectsVolume);
        double music = Heard(Bank.GameMusic, Persistent.MusicVolume);

        Assert.True(countdown < quietestCrash - 2, $"countdown {countdown:F1} dB, crash {quietestCrash:F1} dB");
        foreach (double other in new[] { coin, jump, powerUp }) Assert.True(other < quietestCrash - 2);
        // The countdown may not fall below the music, nor exceed it by more than 12 dB, about four
        // times the amplitude.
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
        float channel = name == nameof(SoundBank.Collect) ? Persistent.CoinVolume : name == nameof(SoundBank.Countdown) ? 1f : Persistent.EffectsVolume;
        // These limits are about 0.16 and 0.67 of full scale after the channel volume.
        Assert.InRange(20 * Math.Log10(Synth.Peak(clip.Samples) * channel), -16, -3.5);
    }
}
