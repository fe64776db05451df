using LaneRunner.Platform.Rendering;

namespace LaneRunner.Game.Scenes;

/// <summary>The game's colours, in one place so that screens and the world look like one game.</summary>
public static class Palette
{
    // UI
    public static readonly Color Ink = Color.Hex("#1d1b3a");          // dark text, outlines
    public static readonly Color Panel = Color.Hex("#2b2a5a");        // panels
    public static readonly Color PanelLight = Color.Hex("#3d3c7a");
    public static readonly Color Dim = new(0.05f, 0.04f, 0.12f, 0.65f); // behind dialogs
    public static readonly Color Text = Color.Hex("#ffffff");
    public static readonly Color TextSoft = Color.Hex("#c9c8ee");
    public static readonly Color Accent = Color.Hex("#ffb627");       // main buttons, coins
    public static readonly Color AccentDark = Color.Hex("#e08a00");
    public static readonly Color Good = Color.Hex("#4cd964");         // rewards, bars
    public static readonly Color Bad = Color.Hex("#ff5a5f");          // hearts, danger
    public static readonly Color Cool = Color.Hex("#4fc3f7");         // secondary buttons, magnet
    public static readonly Color Violet = Color.Hex("#b388ff");       // invincibility
    public static readonly Color Gold = Color.Hex("#ffd54f");

    // World
    public static readonly Color Sky = Color.Hex("#8fd3ff");
    public static readonly Color Track = Color.Hex("#5b5f73");
    public static readonly Color TrackLine = Color.Hex("#e8e8f0");
    public static readonly Color Grass = Color.Hex("#6cc24a");
    public static readonly Color GrassDark = Color.Hex("#4e9a35");
    public static readonly Color Wood = Color.Hex("#a0673a");
    public static readonly Color Stone = Color.Hex("#9aa0a6");
    public static readonly Color Roof = Color.Hex("#d9534f");
    public static readonly Color Coin = Color.Hex("#ffc928");
    public static readonly Color Warning = Color.Hex("#ff3b30");

    /// <summary>The caption colour that reads best on a button's face: dark ink on the light faces, white on the dark ones.</summary>
    public static Color CaptionOn(Color face) => Contrast(Ink, face) > Contrast(Text, face) ? Ink : Text;

    /// <summary>The contrast ratio of two opaque colours, from 1 (none) to 21 (black on white), as readability guidelines measure it.</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    private static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
