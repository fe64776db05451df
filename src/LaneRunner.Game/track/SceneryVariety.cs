using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.Track;

/// <summary>The kinds drawn last along each row of roadside slots (a family of things on one side of the road).</summary>
public sealed class VarietyHistory
{
    private readonly int[] _last, _beforeLast;

    public VarietyHistory(int rows)
    {
        _last = new int[rows];
        _beforeLast = new int[rows];
        Array.Fill(_last, -1);
        Array.Fill(_beforeLast, -1);
    }

    /// <summary>
    /// One of <paramref name="kinds"/> from the two 0..1 draws, never the kind of the last two in
    /// the row, so that no model stands three times in a row; the row remembers it.
    /// </summary>
    public int Pick(int row, int kinds, float draw, float redraw)
    {
        if (kinds <= 0) return -1;
        int k = Math.Min((int)(draw * kinds), kinds - 1);
        if (kinds > 1 && k == _last[row] && k == _beforeLast[row])
            k = (k + 1 + Math.Min((int)(redraw * (kinds - 1)), kinds - 2)) % kinds;
        _beforeLast[row] = _last[row];
        _last[row] = k;
        return k;
    }
}

/// <summary>
/// Chooses again which of each roadside slot's variants shows whenever its stretch of track is
/// placed further on, so the scenery keeps changing along the run. Slots are listed along the
/// road; each slot's children are its variants, one of each kind.
/// </summary>
public sealed class SceneryVariety : Component
{
    public SceneObject[] slots = [];
    /// <summary>Which row (family and side) each slot belongs to.</summary>
    public int[] rows = [];
    public VarietyHistory? history;
    public float stretchLength = 60f;
    public int seed;
    private float placedAt = float.NaN;

    protected override void OnFirstFrame() => DrawIfMoved();

    protected override void OnFrame() => DrawIfMoved();

    private void DrawIfMoved()
    {
        var stretch = SceneObject.Parent ?? SceneObject;
        float z = stretch.Position.Z;
        if (z == placedAt) return;
        placedAt = z;
        Draw((int)MathF.Round(z / MathF.Max(stretchLength, 1f)));
    }

    /// <summary>Shows one variant a slot for the stretch's <paramref name="place"/>-th position along the track.</summary>
    public void Draw(int place)
    {
        history ??= new VarietyHistory(rows.Length == 0 ? 1 : rows.Max() + 1);
        for (int i = 0; i < slots.Length; i++)
        {
            var variants = slots[i].Children;
            int row = i < rows.Length ? rows[i] : 0;
            int k = history.Pick(row, variants.Count, Hash(seed + place * 7919, i), Hash(seed * 31 + place, i + 1000));
            for (int v = 0; v < variants.Count; v++)
                if (variants[v].ActiveSelf != (v == k)) variants[v].SetActive(v == k);
        }
    }

    /// <summary>A repeatable value from 0 to 1 that leaves the game's random generator alone.</summary>
    public static float Hash(int a, int b)
    {
        unchecked
        {
            uint h = (uint)a * 73856093u ^ (uint)b * 19349663u;
            h ^= h >> 13; h *= 0x5bd1e995; h ^= h >> 15;
            return (h & 0xffffff) / (float)0xffffff;
        }
    }
}
