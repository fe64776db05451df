using System.Globalization;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.UI;

/// <summary>
/// The settings screen over whatever screen opened it: volumes, window, language, comfort,
/// graphics and keys. Every change is made through <see cref="PlayerSettings"/> at once; the screen only shows them.
/// </summary>
public sealed class SettingsScreen : SettingsPage
{
    public UiText? musicValue, effectsValue, fullscreenValue, vsyncValue, sizeValue, languageValue, shakeValue, shadowsValue, smoothEdgesValue, ghostValue;
    /// <summary>Says that shadows and smooth edges start off on a software renderer; shown only there.</summary>
    public UiText? effectsNote;
    public UiSlider? musicBar, effectsBar;
    /// <summary>The captions of the binding buttons, in <see cref="BindableAction"/> order.</summary>
    public UiText?[] bindingValues = [];
    public UiButton?[] bindingButtons = [];
    public UiButton? resetKeysButton;
    public UiText? hint;
    /// <summary>The rows in the order up and down walk them.</summary>
    public UiRows? rows;

    private bool wasCapturing;
    // The assists page, found once instead of searched for in every frame the screen is open.
    private ComfortScreen? assists;

    // After the per-frame updates, so that the screens behind still see it open in the frame of the Esc.
    protected override void OnAfterFrame()
    {
        if (!IsOpen) return;
        // The page of assists over this one answers its own keys.
        if (!assists.Alive()) assists = Host.FindComponent<ComfortScreen>();
        if (assists is { HoldsTheKeys: true }) return;
        // Esc leaves the screen, unless it is cancelling a key capture (the backend takes that one).
        bool capturing = settings?.Bindings?.Capturing != null;
        if (capturing != wasCapturing)
        {
            wasCapturing = capturing;
            Refresh();
        }
        if (capturing) return;
        if (Input.PauseRequested || Input.KeyDown(Key.Escape)) Close();
    }

    public void MusicDown() => Change(() => settings?.StepMusic(-1));
    public void MusicUp() => Change(() => settings?.StepMusic(1));
    public void EffectsDown() => Change(() => settings?.StepEffects(-1));
    public void EffectsUp() => Change(() => settings?.StepEffects(1));
    public void ToggleFullscreen() => Change(() => settings?.ToggleFullscreen());
    public void ToggleVSync() => Change(() => settings?.ToggleVSync());
    public void SmallerWindow() => Change(() => settings?.StepWindowSize(-1));
    public void LargerWindow() => Change(() => settings?.StepWindowSize(1));
    public void PreviousLanguage() => Change(() => settings?.StepLanguage(-1));
    public void NextLanguage() => Change(() => settings?.StepLanguage(1));
    public void ToggleScreenShake() => Change(() => settings?.ToggleScreenShake());
    public void ToggleShadows() => Change(() => settings?.ToggleShadows());
    public void ToggleGhost() => Change(() => settings?.ToggleGhost());
    public void ToggleSmoothEdges() => Change(() => settings?.ToggleSmoothEdges());
    public void ResetKeys() => Change(() => settings?.ResetBindings());

    /// <summary>Waits for the next key for <paramref name="action"/>.</summary>
    public void Rebind(BindableAction action)
    {
        var b = settings?.Bindings;
        if (b == null) return;
        Click();
        // Must come before Refresh, which reads Capturing to put the ellipsis on this action's
        // button and show the hint.
        b.CaptureNextKey(action);
        Refresh();
    }

    public override void Refresh()
    {
        if (settings == null) return;
        SetLevel(musicValue, musicBar, settings.MusicLevel);
        SetLevel(effectsValue, effectsBar, settings.EffectsLevel);
        Set(fullscreenValue, settings.Fullscreen ? Text("settingsFullscreen", "Full screen") : Text("settingsWindowed", "Windowed"));
        Set(vsyncValue, OnOff(settings.VSync));
        Set(shakeValue, OnOff(settings.ScreenShake));
        Set(shadowsValue, OnOff(settings.Shadows));
        Set(ghostValue, OnOff(settings.Ghost));
        Set(smoothEdgesValue, OnOff(settings.SmoothEdges));
        if (effectsNote.Alive()) effectsNote!.SceneObject.SetActive(settings.EffectsOffByDefault);
        var (w, h) = settings.WindowSize;
        Set(sizeValue, w.ToString(CultureInfo.InvariantCulture) + " \u00d7 " + h.ToString(CultureInfo.InvariantCulture));
        Set(languageValue, settings.Language switch
        {
            PlayerSettings.LanguageEnglish => "English",
            PlayerSettings.LanguageSpanish => "Espa\u00f1ol",
            _ => Text("settingsSystem", "System"),
        });

        var bindings = settings.Bindings;
        for (int i = 0; i < bindingValues.Length; i++)
        {
            var action = (BindableAction)i;
            string name = bindings == null ? DefaultKeyName(action)
                : bindings.Capturing == action ? "\u2026" : bindings.KeyName(action);
            Set(bindingValues[i], name);
            if (i < bindingButtons.Length && bindingButtons[i] != null) bindingButtons[i]!.Interactable = bindings != null;
        }
        if (resetKeysButton != null) resetKeysButton.Interactable = bindings != null;
        Set(hint, bindings?.Capturing != null ? Text("settingsPressKey", "Press a key \u2026  (Esc or pad: cancel)") : "");
    }

    /// <summary>The keys the game reads when the backend offers no map to edit.</summary>
    public static string DefaultKeyName(BindableAction action) => action switch
    {
        BindableAction.LaneLeft => "\u2190",
        BindableAction.LaneRight => "\u2192",
        BindableAction.Jump => "\u2191",
        BindableAction.Slide => "\u2193",
        _ => "Esc / P",
    };

    private string OnOff(bool on) => on ? Text("settingsOn", "On") : Text("settingsOff", "Off");

    private static void SetLevel(UiText? text, UiSlider? bar, int level)
    {
        // Multiplying first keeps the integer division exact: level 7 of 10 gives 700 / 10 = 70,
        // where 7 / 10 would give 0. The bar gets the same level as a fraction, 0.7, hence the
        // cast to float.
        Set(text, (level * 100 / PlayerSettings.VolumeSteps).ToString(CultureInfo.InvariantCulture) + " %");
        if (bar != null) bar.Value = level / (float)PlayerSettings.VolumeSteps;
    }

    private static void Set(UiText? label, string text)
    {
        // Refresh passes every value each time, so a label is written only when its text differs.
        if (label != null && label.Text != text) label.Text = text;
    }
}
