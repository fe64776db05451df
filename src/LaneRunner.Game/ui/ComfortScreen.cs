using System.Globalization;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.UI;

/// <summary>
/// The assists and display page of the settings, over the settings screen: game speed, relaxed runs, move
/// prompts, captions, UI scale, frame cap and the pad's buttons. Every change is kept at once.
/// </summary>
public sealed class ComfortScreen : SettingsPage
{
    public UiText? speedValue, relaxedValue, promptsValue, captionsValue, scaleValue, frameCapValue, hint;
    /// <summary>The pad moves shown, and for each its button's caption and glyph.</summary>
    public BindableAction[] padMoves = [];
    public UiText?[] padValues = [];
    public UiImage?[] padGlyphs = [];
    public UiButton?[] padButtons = [];
    public UiButton? resetPadButton;
    public Func<PadStyle, PadButton, Sprite?>? glyphArt;
    private bool wasCapturing;
    private string shownPad = "\0";

    private long closedFrame = -1;

    /// <summary>Open, or closed in this very frame: the Esc or back that closed it is used up.</summary>
    public bool HoldsTheKeys => IsOpen || closedFrame == Host.Clock.FrameCount;

    protected override void OnCreated()
    {
        base.OnCreated();
        ApplyUiScale(Host);
        ApplyFrameCap(Host);
    }

    protected override void OnAfterFrame()
    {
        if (!IsOpen) return;
        bool capturing = settings?.Bindings?.CapturingPad != null;
        if (capturing != wasCapturing || shownPad != Input.PadName)
        {
            wasCapturing = capturing;
            Refresh();
        }
        // A key during the question cancels it (the map takes that key); it does not leave the page.
        if (capturing) return;
        if (Input.PauseRequested || Input.KeyDown(Key.Escape)) Close();
    }

    public override void Close()
    {
        base.Close();
        closedFrame = Host.Clock.FrameCount;
    }

    public void SlowerGame() => Change(() => Comfort.StepGameSpeed(Host, -1));
    public void FasterGame() => Change(() => Comfort.StepGameSpeed(Host, 1));
    public void ToggleRelaxed() => Change(() => Comfort.ToggleRelaxed(Host));
    public void TogglePrompts() => Change(() => Comfort.TogglePrompts(Host));
    public void ToggleCaptions() => Change(() => Comfort.ToggleCaptions(Host));
    public void SmallerUi() => Change(() => { Comfort.StepUiScale(Host, -1); ApplyUiScale(Host); });
    public void LargerUi() => Change(() => { Comfort.StepUiScale(Host, 1); ApplyUiScale(Host); });
    public void LowerFrameCap() => Change(() => { Comfort.StepFrameCap(Host, -1); ApplyFrameCap(Host); });
    public void HigherFrameCap() => Change(() => { Comfort.StepFrameCap(Host, 1); ApplyFrameCap(Host); });
    public void ResetPad() => Change(() => settings?.Bindings?.ResetPadToDefaults());

    /// <summary>Waits for the next pad button for <paramref name="action"/>.</summary>
    public void RebindPad(BindableAction action)
    {
        var b = settings?.Bindings;
        if (b == null) return;
        Click();
        b.CaptureNextPadButton(action);
        Refresh();
    }

    /// <summary>Puts the stored UI scale in force on every screen.</summary>
    public static void ApplyUiScale(GameHost host) => host.Ui.UserScale = Comfort.UiScale(host) / 100f;

    /// <summary>Puts the stored frame cap in force, where the window has one.</summary>
    public static void ApplyFrameCap(GameHost host)
    {
        if (host.Backend is IFrameCap cap) cap.FrameCap = Comfort.FrameCap(host);
    }

    private string OnOff(bool on) => on ? Text("settingsOn", "On") : Text("settingsOff", "Off");

    private static string Percent(int p) => p.ToString(CultureInfo.InvariantCulture) + " %";

    public override void Refresh()
    {
        Set(speedValue, Percent(Comfort.GameSpeed(Host)));
        Set(relaxedValue, OnOff(Comfort.Relaxed(Host)));
        Set(promptsValue, OnOff(Comfort.Prompts(Host)));
        Set(captionsValue, OnOff(Comfort.Captions(Host)));
        Set(scaleValue, Percent(Comfort.UiScale(Host)));
        Set(frameCapValue, Comfort.FrameCap(Host) switch
        {
            0 => Text("settingsDisplayRate", "Display"),
            < 0 => Text("settingsNoCap", "None"),
            int fps => fps.ToString(CultureInfo.InvariantCulture),
        });

        var bindings = settings?.Bindings;
        shownPad = Input.PadName;
        var style = PadGlyphs.StyleOf(shownPad);
        for (int i = 0; i < padMoves.Length; i++)
        {
            var move = padMoves[i];
            var button = bindings?.PadButtonOf(move) ?? PadButton.None;
            bool asked = bindings?.CapturingPad == move;
            if (i < padValues.Length) Set(padValues[i], asked ? "\u2026" : button == PadButton.None ? "\u2014" : "");
            if (i < padGlyphs.Length && padGlyphs[i] is { } glyph)
            {
                glyph.Sprite = !asked && button != PadButton.None ? glyphArt?.Invoke(style, button) : null;
                glyph.SceneObject.SetActive(glyph.Sprite != null);
            }
            if (i < padButtons.Length && padButtons[i] != null) padButtons[i]!.Interactable = bindings != null;
        }
        if (resetPadButton != null) resetPadButton.Interactable = bindings != null;
        Set(hint, bindings?.CapturingPad != null
            ? Text("settingsPressPad", "Press a pad button \u2026  (a key: cancel)")
            : Text("settingsAssistNote", "Game speed under 100 % and relaxed runs are assists: marked in the records, never the day's best."));
    }

    private static void Set(UiText? label, string text)
    {
        if (label != null && label.Text != text) label.Text = text;
    }
}
