namespace LaneRunner.Game.View;

/// <summary>A rectangle on screen in normalised device units: -1 to 1 across and up.</summary>
public readonly record struct ScreenRect(float MinX, float MinY, float MaxX, float MaxY)
{
    public static readonly ScreenRect Empty = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => MinX >= MaxX || MinY >= MaxY;

    public ScreenRect Union(in ScreenRect o) =>
        new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public ScreenRect Grown(float by) => new(MinX - by, MinY - by, MaxX + by, MaxY + by);

    public bool Overlaps(in ScreenRect o) => !IsEmpty && !o.IsEmpty && MinX < o.MaxX && o.MinX < MaxX && MinY < o.MaxY && o.MinY < MaxY;

    /// <summary>The share of the screen this rectangle covers, from 0 to 1.</summary>
    public float ScreenShare
    {
        get
        {
            float w = MathF.Min(MaxX, 1) - MathF.Max(MinX, -1);
            float h = MathF.Min(MaxY, 1) - MathF.Max(MinY, -1);
            return w <= 0 || h <= 0 ? 0 : w * h / 4f;
        }
    }
}
