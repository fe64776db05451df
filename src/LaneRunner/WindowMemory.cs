using System.Text.Json;
using LaneRunner.Platform.Storage;

namespace LaneRunner;

/// <summary>The window's size, place and mode as the player left them, kept in the settings store.</summary>
public sealed record WindowMemory
{
    public const string XKey = "windowX", YKey = "windowY";
    public const string WidthKey = Game.Shell.PlayerSettings.WidthKey, HeightKey = Game.Shell.PlayerSettings.HeightKey;
    public const string FullscreenKey = Game.Shell.PlayerSettings.FullscreenKey, VSyncKey = Game.Shell.PlayerSettings.VSyncKey;

    public int? X { get; init; }
    public int? Y { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Reads the settings file without the store: the window opens before the host exists, and
    /// a damaged file is left for the store to keep aside later. Anything unreadable counts as absent.
    /// </summary>
    public static WindowMemory Read(string settingsPath)
    {
        try
        {
            if (!File.Exists(settingsPath)) return new WindowMemory();
            // Only a regular file, opened without blocking: a FIFO there must not hold up the window.
            byte[] bytes = Platform.Storage.DataFiles.Real.ReadAll(settingsPath, Platform.Storage.SettingsStore.MaxFileBytes);
            int start = bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
            using var doc = JsonDocument.Parse(bytes.AsMemory(start));
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("ints", out var ints)
                || ints.ValueKind != JsonValueKind.Object)
                return new WindowMemory();
            int? Int(string key) => ints.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : null;
            int? w = Int(WidthKey), h = Int(HeightKey), x = Int(XKey), y = Int(YKey);
            bool sizeOk = w is >= 320 and <= 16384 && h is >= 240 and <= 16384;
            return new WindowMemory
            {
                Width = sizeOk ? w : null,
                Height = sizeOk ? h : null,
                X = x is not null && y is not null ? x : null,
                Y = x is not null && y is not null ? y : null,
                Fullscreen = Int(FullscreenKey) == 1,
                VSync = Int(VSyncKey) != 0,
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            return new WindowMemory();
        }
    }

    /// <summary>The command line wins over what was remembered.</summary>
    public static (int Width, int Height, bool Fullscreen, (int X, int Y)? Position) Resolve(LaunchOptions o, WindowMemory m)
    {
        bool sizeGiven = o.SizeGiven;
        int width = sizeGiven || m.Width is null ? o.Width : m.Width.Value;
        int height = sizeGiven || m.Height is null ? o.Height : m.Height.Value;
        bool fullscreen = o.Fullscreen || (!sizeGiven && m.Fullscreen);
        (int, int)? position = m.X is int x && m.Y is int y ? (x, y) : null;
        return (width, height, fullscreen, position);
    }

    /// <summary>Keeps the window's last windowed bounds and mode for the next launch.</summary>
    public static void Store(SettingsStore settings, (int X, int Y, int Width, int Height) bounds, bool fullscreen)
    {
        if (bounds.Width > 0 && bounds.Height > 0)
        {
            settings.SetInt(XKey, bounds.X);
            settings.SetInt(YKey, bounds.Y);
            settings.SetInt(WidthKey, bounds.Width);
            settings.SetInt(HeightKey, bounds.Height);
        }
        settings.SetInt(FullscreenKey, fullscreen ? 1 : 0);
    }
}
