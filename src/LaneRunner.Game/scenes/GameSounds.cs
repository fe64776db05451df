namespace LaneRunner.Game.Scenes;

/// <summary>The game's sounds, synthesised once per process and shared by every scene load.</summary>
public static class GameSounds
{
    private static readonly Lazy<SoundBank> bank = new(SoundBank.Create);

    public static SoundBank Bank => bank.Value;
}
