using LaneRunner.Platform.Services;
using System.Globalization;
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>The main menu: balance, missions, the character shop and the coin-video offer.</summary>
public partial class Menu : Component, IMenuScreen
{
    public UiText[] missionDescription = [];
    public UiText[] missionReward = [];
    public UiText[] missionProgress = [];
    public SceneObject[] rewardButton = [];
    public UiText? coinsText;
    public UiText? costText;
    public SceneObject[] characters = [];
    public SceneObject? panelNoMoney;
    public SceneObject? buttonGetMoney;
    public UiText? textMonedas;
    public UiText? botonRecompensa1;
    public UiText? botonRecompensa2;
    public UiText? botonStart;
    /// <summary>The keys' hint under the start button, which names what Enter does now.</summary>
    public UiText? keysHint;
    public UiText? nocoinsTitle;
    public UiText? getCoinsTitle;
    public UiText? nocoinsMesaje;
    public UiText? nocoinsVervideo;
    public int characterIndex = 0;

    // The look of the menu beyond its rules: mission bars and pictures, and the two faces of the coins panel.
    public UiSlider[] missionBar = [];
    public UiImage[] missionIcon = [];
    /// <summary>One picture per mission kind, in the kinds' order.</summary>
    public Sprite[] missionKindIcons = [];
    public UiImage? coinsPanel;
    public SceneObject? coinsOffer;
    public SceneObject? coinsReward;
    public UiText? rewardAmount;
    public RewardBurst? rewardBurst;
    public Vector2 offerSize, offerOffset, rewardSize, rewardOffset;
    public LaneRunner.Platform.Rendering.Color offerColor, rewardColor;
    /// <summary>The start button's caption for an owned character, and the word in front of a price.</summary>
    public string startCaption = "Run!", buyCaption = "Buy";
    private readonly string[] rawDescriptions = ["", ""];
    private Action? onLocalize;
    private Localization? listening;
    // The balance, the prices, the missions and the start of a run are all the game manager's.
    [Needs] private GameManager gm = null!;
    // The scene's changer, which the back button returns to the start screen with.
    [Needs] private LevelChanger changer = null!;
    private int coinsShort;
    private bool offerLive;
    /// <summary>The offer's video button, live only while a video is ready.</summary>
    public UiButton? coinVideoButton;

    /// <summary>Whether the coins panel shows the coins received rather than the video offer.</summary>
    public bool ShowsCoinReward => coinsReward.Alive() && coinsReward.ActiveSelf && buttonGetMoney.Alive() && buttonGetMoney.ActiveSelf;

    /// <summary>Stands in for the ads manager's answer to "is the coin video loaded" (tests only).</summary>
    internal Func<bool>? coinVideoReady;

    protected override void OnFirstFrame()
    {
        GoogleMobileAdsScript.Instance?.PerdirBannerBotton();
        SetMission();
        ShowOwnership(characterIndex);
        ShowDaily();
        // Back from a run: its coins count up into the balance where the player sees it.
        if (gm.lastRunCoins > 0) StartRoutine(nameof(CountBalance), CountBalance(gm.coins - gm.lastRunCoins, gm.coins));
        else UpdateCoins(gm.coins);
        gm.lastRunCoins = 0;
        var loc = Localization.Instance;
        if (loc == null)
        {
            if (botonStart != null) startCaption = botonStart.Text;
            ShowStartCaption();
            return;
        }
        loc.Apply(botonRecompensa1, "reward");
        loc.Apply(botonRecompensa2, "reward");
        loc.Apply(nocoinsTitle, "nocoins");
        loc.Apply(getCoinsTitle, "coins");
        ShowLanguage();
        // The settings may change the language while the menu is up: the texts made here follow.
        listening = loc;
        loc.onLocalize += onLocalize ??= ShowLanguage;
    }

    protected override void OnDestroyed()
    {
        if (listening != null && onLocalize != null) listening.onLocalize -= onLocalize;
    }

    /// <summary>The texts the menu puts together itself (the run button's, the missions'), in the language of now.</summary>
    private void ShowLanguage()
    {
        var loc = Localization.Instance;
        if (!loc.Alive()) return;
        string run = loc.GetString("startrun");
        if (run != "startrun") startCaption = run;
        string buy = loc.GetString("buy");
        if (buy != "buy") buyCaption = buy;
        ShowStartCaption();
        if (panelNoMoney.Alive() && panelNoMoney.ActiveSelf) ShowShortfall(offerLive);
        for (int i = 0; i < 2; i++)
            if (gm.GetMission(i) is { } m) ShowMissionTexts(i, m);
    }

    /// <summary>"Run!" for an owned character, "Buy" and the price for one still to buy.</summary>
    private void ShowStartCaption()
    {
        int price = PriceOf(characterIndex);
        if (keysHint != null)
            keysHint.Text = price == 0 ? Text("keysMenu", "\u2190 \u2192: choose a character   \u00b7   Enter: run")
                : Text("keysMenuBuy", "\u2190 \u2192: choose a character   \u00b7   Enter: buy");
        if (botonStart == null) return;
        botonStart.Text = price == 0 ? startCaption : buyCaption + " " + price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Leaves the menu for the start screen.</summary>
    public void BackToStart()
    {
        Play(Sound.Click);
        changer.FadeToNextScene(0);
    }

    protected override void OnEnabled()
    {
        gm.menuScript = this;
    }

    protected override void OnDisabled()
    {
        if (gm.menuScript == this) gm.menuScript = null;
        GoogleMobileAdsScript.Instance?.OcultarBanner();
    }

    /// <summary>A character still to buy stands on the stand as a dark silhouette of this colour.</summary>
    public LaneRunner.Platform.Rendering.Color lockedColor = new(0.2f, 0.2f, 0.32f);
    private readonly Dictionary<ShapeRenderer, Material> ownLooks = new();
    private readonly Dictionary<Material, Material> silhouettes = new();
    private readonly List<ShapeRenderer> shapeBuffer = new(64);

    /// <summary>The character shown in its own colours once bought, as a silhouette until then.</summary>
    private void ShowOwnership(int index)
    {
        if (index < 0 || index >= characters.Length || !characters[index].Alive()) return;
        bool locked = PriceOf(index) > 0;
        shapeBuffer.Clear();
        characters[index].GetComponentsInChildren(shapeBuffer);
        foreach (var shape in shapeBuffer)
        {
            if (locked)
            {
                if (ownLooks.ContainsKey(shape)) continue;
                ownLooks[shape] = shape.Material;
                if (!silhouettes.TryGetValue(shape.Material, out var dark))
                {
                    var m = shape.Material;
                    dark = new Material(lockedColor.WithAlpha(m.Color.A)) { Bend = m.Bend, Fog = m.Fog };
                    silhouettes[m] = dark;
                }
                shape.Material = dark;
            }
            else if (ownLooks.Remove(shape, out var own)) shape.Material = own;
        }
    }

    /// <summary>Seconds the balance takes to count a run's coins in.</summary>
    public float balanceCountSeconds = 1f;

    private IEnumerator<Wait> CountBalance(int from, int to)
    {
        float t = 0;
        while (t < balanceCountSeconds)
        {
            coinsText?.SetInteger(from + (int)((long)(to - from) * t / balanceCountSeconds));
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }
        coinsText?.SetInteger(to);
    }

    public void UpdateCoins(int coins)
    {
        // A balance that changes again (a gift, a purchase) is shown as it is, not counted over.
        StopRoutine(nameof(CountBalance));
        if (coinsText != null) coinsText.Text = coins.ToString(CultureInfo.InvariantCulture);
    }

    public void ChangeCharacter(int index)
    {
        int count = characters.Length;
        characterIndex += index;
        if (characterIndex >= count) characterIndex = 0;
        else if (characterIndex < 0) characterIndex = count - 1;
        for (int i = 0; i < count; i++)
            if (characters[i].Alive()) characters[i].SetActive(i == characterIndex);
        ShowOwnership(characterIndex);
        if (costText != null)
        {
            int price = PriceOf(characterIndex);
            costText.Text = price == 0 ? "" : price.ToString(CultureInfo.InvariantCulture);
        }
        ShowStartCaption();
        Play(Sound.Slide);
    }

    /// <summary>Today's daily run (by the UTC date): the course is every player's today, with the chosen character.</summary>
    public void StartDailyRun()
    {
        if (characterIndex < 0 || characterIndex >= gm.characterCost.Length) return;
        // Not paid for: the same answer as the start button's, and no daily run is left waiting.
        if (gm.characterCost[characterIndex] > gm.coins) { StartRun(); return; }
        Track.Course.Of(Host).Next = new Track.RunRequest(DailyToday(), null);
        StartRun();
    }

    private DateOnly DailyToday() => DateOnly.FromDateTime(Host.LocalNow.ToUniversalTime());

    /// <summary>The daily button's line: the streak and today's best.</summary>
    public UiText? dailyStreak;

    private void ShowDaily()
    {
        if (dailyStreak == null) return;
        var r = Progress.Records.Of(Host);
        var today = DailyToday();
        int streak = r.Streak(today), best = r.BestOf(today);
        dailyStreak.Text = best > 0 ? $"{best} m · {streak}★" : streak > 0 ? $"{streak}★" : "";
    }

    public void StartRun()
    {
        if (gm.Wallet.PriceOf(characterIndex) < 0) return;
        if (!gm.Wallet.Buy(characterIndex))
        {
            Play(Sound.CoinDrop);
            ShowCoinsFace(reward: false);
            coinsShort = gm.Wallet.PriceOf(characterIndex) - gm.coins;
            // The offer's row is always there: live when a video is ready, else saying none is yet.
            buttonGetMoney?.SetActive(true);
            panelNoMoney?.SetActive(true);
            ShowShortfall(CoinVideoReady());
            return;
        }
        gm.Save();
        gm.StartRun(characterIndex);
        Play(Sound.Click);
    }

    public void ShowAchievmentsUI()
    {
        Host.Services.Get<IGameServices>()?.ShowAchievements();
    }

    public void ShowLeaderBoardUI() { }

    private int PriceOf(int index)
    {
        return index >= 0 && index < gm.characterCost.Length ? gm.characterCost[index] : 0;
    }

    private enum Sound { Click, Slide, CoinDrop, PowerUp, Reward }

    private static void Play(Sound s)
    {
        var am = AudioManager.am;
        if (!am.Alive()) return;
        SoundClip? clip = s switch
        {
            Sound.Click => am.uiClick,
            Sound.Slide => am.uiSlide,
            Sound.CoinDrop => am.coinDroppet,
            Sound.Reward => am.reward ?? am.powerUp,
            _ => am.powerUp,
        };
        am.PlaySoundFX(clip);
    }
}
