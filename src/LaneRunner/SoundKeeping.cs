namespace LaneRunner;

/// <summary>Who writes the sound cache: the worker once the sounds are made, or the game as it ends, never both.</summary>
internal sealed class SoundKeeping
{
    private int state;

    /// <summary>The worker's turn: false if the game has ended meanwhile and took it over.</summary>
    public bool Begin() => Interlocked.CompareExchange(ref state, 1, 0) == 0;

    /// <summary>The ending game's turn: false if the worker is writing (or wrote) already.</summary>
    public bool TakeOver() => Interlocked.CompareExchange(ref state, 2, 0) == 0;
}
