namespace LaneRunner.Platform.Physics;

/// <summary>Physics layers by index (0 to 31) and by name.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Coins = 8;

    private static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[Coins] = "Coins";
    }

    public static void Name(int index, string name) => names[index] = name;

    public static int NameToIndex(string name)
    {
        for (int i = 0; i < names.Length; i++) if (names[i] == name) return i;
        return -1;
    }

    public static string? IndexToName(int index) => index is >= 0 and < 32 ? names[index] : null;

    /// <summary>A mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] layerNames)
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
