using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Scenes;

/// <summary>The objects that live for the whole game, placed in the start scene: game manager, audio manager, localisation, ads manager.</summary>
public static class Persistent
{
    public const float MusicVolume = 0.6f;
    public const float EffectsVolume = 0.9f;
    public const float CoinVolume = 0.7f;

    private static readonly Lazy<TextResource[]> languages = new(LoadLanguages);

    /// <summary>English first (the default), Spanish second.</summary>
    public static TextResource[] Languages => languages.Value;

    public static void Build(GameHost host)
    {
        // Inside one batch, so the prices and channels are in place before any set-up reads them.
        host.Build(() =>
        {
            // First, so that whatever goes wrong while the others set up can already tell the player.
            var notices = BuildNotices(host);

            var gm = host.CreateObject("GameManager").AddComponent<GameManager>();
            gm.startingPrices = Characters.Prices;

            var am = BuildAudio(host);

            var loc = host.CreateObject("Localization").AddComponent<Localization>();
            loc.languages = Languages;

            // After the audio and the texts, which it sets to the player's choices.
            var settings = host.CreateObject("PlayerSettings").AddComponent<PlayerSettings>();
            settings.defaultMusic = MusicVolume;
            settings.defaultEffects = EffectsVolume;
            settings.defaultCoin = CoinVolume;
            SettingsPanel.Build(host, settings);
            ComfortPanel.Build(host, settings);

            var fadeLayer = UiKit.Layer(host, "CrossFade", 900);
            var fade = fadeLayer.AddComponent<CrossFade>();
            var image = UiKit.Cover(host, "CrossFadeImage", fadeLayer, Palette.Ink, blocking: false);
            image.Alpha = 0;
            fade.image = image;

            var ads = AdsSetup.Build(host).GetComponent<Rewards.GoogleMobileAdsScript>()!;
            Tools.Build(host);
            var texts = host.CreateObject("PlatformTexts");
            texts.AddComponent<PlatformTexts>();
            texts.KeepAcrossLoads();

            // The game's services, registered once, before any set-up resolves them. When this scene is
            // entered again the places are taken, and the copies made now remove themselves.
            var services = host.Services;
            services.Offer(notices);
            services.Offer(gm);
            services.Offer(am);
            services.Offer(loc);
            services.Offer(fade);
            services.Offer(ads);
        });
    }

    /// <summary>Above everything, the ads' and the loading screen's layers included.</summary>
    public const int NoticeOrder = 1100;

    private static Notices BuildNotices(GameHost host)
    {
        var o = host.CreateObject("Notices");
        var notices = o.AddComponent<Notices>();
        var layer = UiKit.Layer(host, "NoticeLayer", NoticeOrder, o);
        // Clicks pass through: a notice never stands between the player and the game.
        var panel = UiKit.Panel(host, "NoticePanel", layer, new Vector2(0.5f, 0f), new Vector2(700, 84), Palette.Bad,
            roundness: 0.3f, blocking: false, offset: new Vector2(0, 14));
        panel.Pivot = new Vector2(0.5f, 0f);
        notices.label = UiKit.Text(host, "NoticeText", panel.SceneObject, "", new Vector2(0.5f, 0.5f), new Vector2(670, 76), 24, bold: true);
        notices.panel = layer;
        return notices;
    }

    private static AudioManager BuildAudio(GameHost host)
    {
        var o = host.CreateObject("AudioManager");
        var am = o.AddComponent<AudioManager>();
        am.musicSource = Channel(o, MusicVolume, loop: true);
        am.musicSource.Bus = AudioBus.Music;
        // The effects volume is the effects bus; these channels keep only their place under it.
        am.effectsVolume = EffectsVolume;
        am.soundSource = Channel(o, 1f, loop: false);
        am.soundSourceCoin = Channel(o, CoinVolume / EffectsVolume, loop: false);

        var bank = GameSounds.Bank;
        am.gameMusic = bank.GameMusic;
        am.menuMusic = bank.MenuMusic;
        am.uiClick = bank.UiClick;
        am.coinDroppet = bank.CoinDroppet;
        am.uiSlide = bank.UiSlide;
        am.collect = bank.Collect;
        am.powerUp = bank.PowerUp;
        am.gift = bank.Gift;
        am.reward = bank.Reward;
        am.collect2 = bank.Collect2;
        am.collect3 = bank.Collect3;
        am.slide = bank.Slide;
        am.death = bank.Death;
        am.hit1 = bank.Hit1;
        am.hit2 = bank.Hit2;
        am.hit3 = bank.Hit3;
        am.jump = bank.Jump;
        return am;
    }

    private static AudioChannel Channel(Platform.Scenes.SceneObject o, float volume, bool loop)
    {
        var c = o.AddComponent<AudioChannel>();
        c.Volume = volume;
        c.Loop = loop;
        return c;
    }

    private static TextResource[] LoadLanguages()
    {
        var list = new List<TextResource>(2);
        var en = TextResource.FromAssembly("English", "lang-en.txt");
        var es = TextResource.FromAssembly("Español", "lang-es.txt");
        // Spanish must stay at index 1; without English it cannot, so the game falls back to its keys.
        if (en != null)
        {
            list.Add(en);
            if (es != null) list.Add(es);
        }
        return list.ToArray();
    }
}
