namespace LaneRunner.Platform.Physics;

/// <summary>A host's physics layers by index (0 to 31) and by name; the game names its own.</summary>
public sealed class Layers
{
    public const int Default = 0;
    public const int Count = 32;

    private readonly string?[] names = new string?[Count];

    public Layers() => names[Default] = "Default";

    public void Name(int index, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        names[index] = name;
    }

    public int NameToIndex(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    public string? IndexToName(int index) => index is >= 0 and < Count ? names[index] : null;

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public int Mask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int i = NameToIndex(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
