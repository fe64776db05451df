using LaneRunner.Platform.Input;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.UI;

/// <summary>How a pad labels its buttons: letters in colours, shapes, or neither.</summary>
public enum PadStyle { Xbox, PlayStation, Generic }

/// <summary>Which of the pad's buttons a hint shows, and in the style of the pad in use.</summary>
public static class PadGlyphs
{
    /// <summary>The pad's style from the name it gives itself; a pad the game does not know gets the plain set.</summary>
    public static PadStyle StyleOf(string? padName)
    {
        if (string.IsNullOrEmpty(padName)) return PadStyle.Generic;
        string n = padName.ToLowerInvariant();
        if (n.Contains("xbox") || n.Contains("xinput") || n.Contains("x-box") || n.Contains("microsoft")) return PadStyle.Xbox;
        if (n.Contains("playstation") || n.Contains("dualshock") || n.Contains("dualsense") || n.Contains("sony")
            || n.Contains("ps3") || n.Contains("ps4") || n.Contains("ps5") || n.Contains("wireless controller"))
            return PadStyle.PlayStation;
        return PadStyle.Generic;
    }

    /// <summary>The pad buttons that make <paramref name="move"/> now: the d-pad's two sides for a lane change, else the
    /// move's face button (the d-pad when none is bound).</summary>
    public static (PadButton First, PadButton Second) ButtonsFor(MoveKind move, InputBindings bindings)
    {
        if (move == MoveKind.ChangeLane) return (First(bindings, InputAction.LaneLeft, PadButton.DpadLeft), First(bindings, InputAction.LaneRight, PadButton.DpadRight));
        var action = move == MoveKind.Jump ? InputAction.Jump : InputAction.Slide;
        return (First(bindings, action, move == MoveKind.Jump ? PadButton.DpadUp : PadButton.DpadDown), PadButton.None);
    }

    /// <summary>The first button bound to <paramref name="action"/> that is not on the d-pad, else the first of all, else the fallback.</summary>
    private static PadButton First(InputBindings bindings, InputAction action, PadButton fallback)
    {
        var pads = bindings.PadsOf(action);
        for (int i = 0; i < pads.Count; i++)
            if (pads[i] is not (PadButton.DpadUp or PadButton.DpadDown or PadButton.DpadLeft or PadButton.DpadRight)) return pads[i];
        return pads.Count > 0 ? pads[0] : fallback;
    }

    /// <summary>Shows the glyphs of <paramref name="move"/> in the two images, or hides both when <paramref name="style"/> is null.</summary>
    public static void Show(UiImage? first, UiImage? second, PadStyle? style, MoveKind move, InputBindings bindings,
        Func<PadStyle, PadButton, Sprite?>? art)
    {
        if (style is not { } s || art == null)
        {
            first?.SceneObject.SetActive(false);
            second?.SceneObject.SetActive(false);
            return;
        }
        var (a, b) = ButtonsFor(move, bindings);
        Put(first, art(s, a));
        Put(second, b == PadButton.None ? null : art(s, b));
    }

    private static void Put(UiImage? image, Sprite? sprite)
    {
        if (image == null) return;
        image.Sprite = sprite;
        image.SceneObject.SetActive(sprite != null);
    }
}
