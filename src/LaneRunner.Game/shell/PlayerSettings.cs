using LaneRunner.Game.Services;
using LaneRunner.Platform;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;

namespace LaneRunner.Game.Shell;

/// <summary>
/// The player's own settings (volumes, language, window, comfort, graphics, keys), kept in the settings
/// store and put in force when the game starts. The settings screen changes them through here.
/// </summary>
public sealed class PlayerSettings : Component
{
    public const string MusicKey = "musicVolume", EffectsKey = "effectsVolume", LanguageKey = "language";
    public const string FullscreenKey = "fullscreen", VSyncKey = "vsync", ShakeKey = "screenShakeAndFlashes";
    public const string WidthKey = "windowWidth", HeightKey = "windowHeight", BindingsKey = "keyBindings";
    public const string ShadowsKey = "shadows", SmoothEdgesKey = "smoothEdges";
    /// <summary>The ghost of the best run during a run: on unless turned off (it shows once a best run exists).</summary>
    public const string GhostKey = "ghost";

    /// <summary>Volumes go in tenths: one press of a volume arrow.</summary>
    public const int VolumeSteps = 10;

    public const int LanguageSystem = 0, LanguageEnglish = 1, LanguageSpanish = 2, LanguageChoices = 3;

    /// <summary>The volumes the scene gives the channels, which the first launch keeps.</summary>
    public float defaultMusic = 0.6f, defaultEffects = 0.9f, defaultCoin = 0.7f;

    private IInputBindings? bindings;
    private Action? onBindingsChanged;

    /// <summary>The backend's key map, when it has one the player may edit.</summary>
    public IInputBindings? Bindings => bindings;

    public static PlayerSettings? Find(GameHost host) => host.FindComponent<PlayerSettings>();

    /// <summary>Whether the camera may shake and the screen flash; others read it before they do.</summary>
    public static bool ShakeAndFlashes(GameHost host) => host.Settings.GetInt(ShakeKey, 1) != 0;

    public static void SetShakeAndFlashes(GameHost host, bool on) => host.Settings.SetInt(ShakeKey, on ? 1 : 0);

    protected override void OnCreated()
    {
        SceneObject.KeepAcrossLoads();
        ApplyVolumes();
        ApplyLanguage();
        ApplyGraphics();
        bindings = Host.Backend as IInputBindings ?? Host.Input.Rebinder;
        if (bindings != null)
        {
            string saved = Host.Settings.GetText(BindingsKey);
            if (saved.Length > 0 && !bindings.TryLoad(saved))
                Host.Log.Write("key bindings in the settings could not be read; using the default keys");
            bindings.Changed += onBindingsChanged = SaveBindings;
        }
    }

    protected override void OnDestroyed()
    {
        if (bindings != null && onBindingsChanged != null) bindings.Changed -= onBindingsChanged;
    }

    private SettingsStore Store => Host.Settings;

    private static int Level(float volume) => (int)MathF.Round(volume * VolumeSteps);

    public int MusicLevel => Math.Clamp(Store.GetInt(MusicKey, Level(defaultMusic)), 0, VolumeSteps);
    public int EffectsLevel => Math.Clamp(Store.GetInt(EffectsKey, Level(defaultEffects)), 0, VolumeSteps);

    /// <summary>One step up (+1) or down (-1); a step past either end changes nothing.</summary>
    public void StepMusic(int direction) => SetMusic(MusicLevel + direction);

    public void StepEffects(int direction) => SetEffects(EffectsLevel + direction);

    private void SetMusic(int level)
    {
        if (level < 0 || level > VolumeSteps) return;
        Store.SetInt(MusicKey, level);
        var am = AudioManager.am;
        // The audio manager's own step, sized to land exactly on the new level.
        if (am.Alive() && am.musicSource != null) am.SetSoundMusicVolume(level / (float)VolumeSteps - am.musicSource.Volume);
    }

    private void SetEffects(int level)
    {
        if (level < 0 || level > VolumeSteps) return;
        Store.SetInt(EffectsKey, level);
        var am = AudioManager.am;
        if (!am.Alive()) return;
        am.SetSoundFxVolume(level / (float)VolumeSteps - am.effectsVolume);
    }

    private void ApplyVolumes()
    {
        SetMusic(MusicLevel);
        SetEffects(EffectsLevel);
    }

    public int Language => Math.Clamp(Store.GetInt(LanguageKey, LanguageSystem), 0, LanguageChoices - 1);

    /// <summary>Cycles system, English, Spanish by <paramref name="direction"/> and shows the texts in it.</summary>
    public void StepLanguage(int direction)
    {
        Store.SetInt(LanguageKey, ((Language + direction) % LanguageChoices + LanguageChoices) % LanguageChoices);
        ApplyLanguage();
    }

    private void ApplyLanguage()
    {
        var loc = Localization.Instance;
        if (!loc.Alive()) return;
        int choice = Language;
        loc.SetLanguage(choice == LanguageSystem ? loc.GetSystemLaguage() : choice - 1);
    }

    public bool Fullscreen => Host.Backend is IWindowControl w ? w.Fullscreen : Store.GetInt(FullscreenKey, 0) == 1;

    public void ToggleFullscreen()
    {
        bool on = !Fullscreen;
        if (Host.Backend is IWindowControl w) w.Fullscreen = on;
        Store.SetInt(FullscreenKey, on ? 1 : 0);
    }

    public bool VSync => Store.GetInt(VSyncKey, 1) != 0;

    public void ToggleVSync()
    {
        bool on = !VSync;
        if (Host.Backend is IWindowControl w) w.VSync = on;
        Store.SetInt(VSyncKey, on ? 1 : 0);
    }

    /// <summary>Window sizes offered, smallest first; the smallest is the window's minimum.</summary>
    public static readonly (int Width, int Height)[] SizePresets =
        [(800, 600), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    /// <summary>A preset is offered only where the window fits the monitor's free room (the smallest always is).</summary>
    public bool Fits((int Width, int Height) size) =>
        size == SizePresets[0] || Host.Backend is not IFrameCap { WorkArea: { } room } || (size.Width <= room.Width && size.Height <= room.Height);

    public (int Width, int Height) WindowSize => Host.Backend is IWindowControl w
        ? w.WindowSize
        : (Store.GetInt(WidthKey, 1280), Store.GetInt(HeightKey, 720));

    /// <summary>The next preset larger (+1) or smaller (-1) than the window now; none past either end.</summary>
    public void StepWindowSize(int direction)
    {
        var (w, h) = WindowSize;
        long area = (long)w * h;
        (int Width, int Height)? pick = null;
        if (direction > 0)
        {
            foreach (var p in SizePresets)
                if (Fits(p) && ((long)p.Width * p.Height > area || ((long)p.Width * p.Height == area && p != (w, h)))) { pick = p; break; }
        }
        else
        {
            for (int i = SizePresets.Length - 1; i >= 0; i--)
                if (Fits(SizePresets[i]) && (long)SizePresets[i].Width * SizePresets[i].Height < area) { pick = SizePresets[i]; break; }
        }
        if (pick is not { } size) return;
        if (Host.Backend is IWindowControl control)
        {
            control.SetWindowSize(size.Width, size.Height);
            Store.SetInt(FullscreenKey, 0);
        }
        Store.SetInt(WidthKey, size.Width);
        Store.SetInt(HeightKey, size.Height);
    }

    // Both cost the most on a slow renderer, so a player can drop either. Until the player chooses,
    // they are on, except on a software renderer, where they would nearly double the frame.
    public bool Shadows => GraphicsOn(ShadowsKey);

    /// <summary>Shadows and smoothed edges start off here, as the window is drawn without a graphics card.</summary>
    public bool EffectsOffByDefault => Host.Backend is IWindowControl { SoftwareRenderer: true };

    public void ToggleShadows() => ToggleGraphics(ShadowsKey);

    public bool Ghost => Store.GetInt(GhostKey, 1) != 0;

    public void ToggleGhost() => Store.SetInt(GhostKey, Ghost ? 0 : 1);

    public bool SmoothEdges => GraphicsOn(SmoothEdgesKey);

    public void ToggleSmoothEdges() => ToggleGraphics(SmoothEdgesKey);

    private bool GraphicsOn(string key) => Store.GetInt(key, EffectsOffByDefault ? 0 : 1) != 0;

    private void ToggleGraphics(string key)
    {
        Store.SetInt(key, GraphicsOn(key) ? 0 : 1);
        ApplyGraphics();
    }

    private void ApplyGraphics()
    {
        if (Host.Backend is not IWindowControl w) return;
        w.Shadows = Shadows;
        w.SmoothEdges = SmoothEdges;
    }

    public bool ScreenShake => ShakeAndFlashes(Host);

    public void ToggleScreenShake() => SetShakeAndFlashes(Host, !ScreenShake);

    public void ResetBindings() => bindings?.ResetToDefaults();

    private void SaveBindings()
    {
        if (bindings != null) Store.SetText(BindingsKey, bindings.Save());
    }
}
