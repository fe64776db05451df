using System.Globalization;
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the main menu.</summary>
public static class MenuScene
{
    public const int UiOrder = 100, NameTagOrder = 110, DialogOrder = 300, GiftOrder = 400, QuitOrder = 500, RateOrder = 800;

    /// <summary>Seconds between two gifts.</summary>
    public const float GiftInterval = 4 * 3600;

    public const string StoreAddress = "https://store.example.com/app/";
    public const string StoreId = "lanerunner";

    // Where the stand appears: right of the mission cards.
    private static readonly Vector3 StandAt = new(1.45f, 0, 0);
    private const float CarouselX = 0.68f;
    // The price line sits under the character's name, clear of the bright plinth.
    private const float PriceY = 204;

    public static void Build(GameHost host)
    {
        Transition.Build(host);

        var ui = UiKit.Layer(host, "MenuUi", UiOrder);
        var menu = ui.AddComponent<Menu>();

        Balance(host, ui, menu);
        Missions(host, ui, menu);
        Carousel(host, ui, menu);

        var start = UiKit.Button(host, "StartRunButton", ui, "Start", new Vector2(CarouselX, 1), new Vector2(340, 84),
            menu.StartRun, Palette.Accent, fontSize: 38, offset: new Vector2(0, -112));
        menu.botonStart = UiKit.Caption(start);
        var layout = ui.GetComponent<CarouselLayout>()!;
        Follow(layout, start, 0, false);

        UiKit.Button(host, "AchievementsButton", ui, "", new Vector2(1, 0), new Vector2(96, 96), menu.ShowAchievmentsUI,
            Palette.PanelLight, offset: new Vector2(-196, 70), icon: Sprites.Trophy);
        SettingsPanel.OpenButton(host, ui, new Vector2(1, 0), new Vector2(-316, 70), new Vector2(96, 96));

        Dialogs(host, menu);
        Gift(host, ui, menu);
        RatePrompt(host);

        // Under the mission cards, where nothing else is.
        LocalizedLabel.Of(UiKit.Text(host, "KeysHint", ui, "\u2190 \u2192: choose a character   \u00b7   Enter: run", new Vector2(0, 0),
            new Vector2(480, 30), 20, Palette.TextSoft, offset: new Vector2(270, 540)), "keysMenu");

        // Left and right on the focused start button step the carousel, as its arrows do.
        start.PreferredFocus = true;
        var previous = ui.FindDescendant("PreviousCharacterButton")!.GetComponent<UiButton>()!;
        var next = ui.FindDescendant("NextCharacterButton")!.GetComponent<UiButton>()!;
        start.Adjust = step => (step < 0 ? previous : next).Click();

        Quit(host, ui);
    }

    private static void Balance(GameHost h, SceneObject ui, Menu menu)
    {
        var panel = UiKit.Panel(h, "BalancePanel", ui, new Vector2(0, 0), new Vector2(250, 70), Palette.Panel,
            blocking: false, offset: new Vector2(160, 56)).SceneObject;
        UiKit.Image(h, "BalanceCoin", panel, Sprites.Coin, new Vector2(0, 0.5f), new Vector2(48, 48), offset: new Vector2(40, 0));
        menu.coinsText = UiKit.Text(h, "BalanceText", panel, "0", new Vector2(0, 0.5f), new Vector2(170, 60), 38,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(160, 0));
    }

    private static void Missions(GameHost h, SceneObject ui, Menu menu)
    {
        menu.missionDescription = new UiText[2];
        menu.missionReward = new UiText[2];
        menu.missionProgress = new UiText[2];
        menu.rewardButton = new SceneObject[2];
        for (int i = 0; i < 2; i++)
        {
            int slot = i;
            var card = UiKit.Panel(h, "Mission" + i, ui, new Vector2(0, 0), new Vector2(480, 170), Palette.Panel,
                blocking: false, offset: new Vector2(270, 220 + i * 190)).SceneObject;
            UiKit.Image(h, "MissionStar" + i, card, Sprites.Star, new Vector2(0, 0), new Vector2(40, 40), offset: new Vector2(34, 34));
            menu.missionDescription[i] = UiKit.Text(h, "MissionDescription" + i, card, "", new Vector2(0, 0), new Vector2(400, 44), 26,
                Palette.Text, TextAlign.Left, bold: true, offset: new Vector2(264, 34));
            menu.missionProgress[i] = UiKit.Text(h, "MissionProgress" + i, card, "0 / 0", new Vector2(0, 0.5f), new Vector2(260, 40), 28,
                Palette.Gold, TextAlign.Left, offset: new Vector2(164, 6));
            menu.missionReward[i] = UiKit.Text(h, "MissionReward" + i, card, "", new Vector2(0, 1), new Vector2(260, 36), 22,
                Palette.TextSoft, TextAlign.Left, offset: new Vector2(164, -34));
            var button = UiKit.Button(h, "RewardButton" + i, card, "Reward", new Vector2(1, 1), new Vector2(160, 56),
                () => menu.GetReward(slot), Palette.Good, fontSize: 26, offset: new Vector2(-96, -40));
            button.SceneObject.SetActive(false);
            menu.rewardButton[i] = button.SceneObject;
            if (i == 0) menu.botonRecompensa1 = UiKit.Caption(button);
            else menu.botonRecompensa2 = UiKit.Caption(button);
        }
    }

    private static void Carousel(GameHost h, SceneObject ui, Menu menu)
    {
        var layout = ui.AddComponent<CarouselLayout>();
        layout.standX = StandAt.X;
        var cam = h.CreateObject("MenuCamera");
        layout.cameraObject = cam;
        cam.LocalPosition = new Vector3(0, 1.7f, -5f);
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = Palette.Ink;
        h.CreateObject("MenuSun").AddComponent<DirectionalLight>();

        var floor = h.CreateObject("MenuFloor");
        floor.LocalPosition = new Vector3(0, -0.3f, 4);
        var floorShape = floor.AddComponent<ShapeRenderer>();
        floorShape.Size = new Vector3(30, 0.1f, 20);
        floorShape.Material = new Material(Palette.PanelLight) { Pattern = TexturePattern.Checker, PatternColor = Palette.Panel, PatternScale = 12, Bend = false };

        var stand = h.CreateObject("CharacterStand");
        stand.LocalPosition = StandAt;
        var plinth = h.CreateObject("Plinth", stand);
        plinth.LocalPosition = new Vector3(0, -0.15f, 0);
        var plinthShape = plinth.AddComponent<ShapeRenderer>();
        plinthShape.Shape = Shape.Cylinder;
        plinthShape.Size = new Vector3(1.6f, 0.3f, 1.6f);
        plinthShape.Material = new Material(Palette.Accent) { Bend = false };

        var turning = h.CreateObject("Turntable", stand);
        turning.AddComponent<StandSpinner>();

        var costs = GameManager.gm.Alive() ? GameManager.gm.characterCost : Characters.Prices;
        int count = Characters.Count;
        menu.characters = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var c = h.CreateObject("Character" + i, turning);
            Characters.CreateDisplay(h, i, c);
            // The name and price coin go with the figure, so they show exactly while it does.
            var tag = UiKit.Layer(h, "NameTag" + i, NameTagOrder, c);
            var name = UiKit.Text(h, "CharacterName" + i, tag, Characters.Names[i], new Vector2(CarouselX, 0), new Vector2(400, 50), 40,
                Palette.Text, bold: true, shadow: true, offset: new Vector2(0, 150));
            Follow(layout, name, 0, false);
            int price = i < costs.Length ? costs[i] : 0;
            if (price != 0)
                Follow(layout, UiKit.Image(h, "PriceCoin" + i, tag, Sprites.Coin, new Vector2(CarouselX, 0), new Vector2(40, 40),
                    offset: new Vector2(-50, PriceY)), -50, false);
            c.SetActive(i == 0);
            menu.characters[i] = c;
        }

        menu.costText = UiKit.Text(h, "PriceText", ui, "", new Vector2(CarouselX, 0), new Vector2(160, 46), 34,
            Palette.Gold, TextAlign.Left, bold: true, shadow: true, offset: new Vector2(50, PriceY));
        Follow(layout, menu.costText, 50, false);
        int first = costs.Length > 0 ? costs[0] : 0;
        menu.costText.Text = first == 0 ? "" : first.ToString(CultureInfo.InvariantCulture);

        Follow(layout, UiKit.Button(h, "PreviousCharacterButton", ui, "", new Vector2(CarouselX, 0.5f), new Vector2(84, 84),
            () => menu.ChangeCharacter(-1), Palette.PanelLight, offset: new Vector2(-250, -20), icon: Sprites.ArrowLeft), -250, true);
        Follow(layout, UiKit.Button(h, "NextCharacterButton", ui, "", new Vector2(CarouselX, 0.5f), new Vector2(84, 84),
            () => menu.ChangeCharacter(1), Palette.PanelLight, offset: new Vector2(250, -20), icon: Sprites.ArrowRight), 250, true);
    }

    private static void Follow(CarouselLayout layout, UiElement e, float dx, bool arrow)
    {
        layout.items = [.. layout.items, e];
        layout.dx = [.. layout.dx, dx];
        layout.isArrow = [.. layout.isArrow, arrow];
    }

    private static void Dialogs(GameHost h, Menu menu)
    {
        var layer = UiKit.Layer(h, "MenuDialogs", DialogOrder);
        var cover = UiKit.Cover(h, "DialogCover", layer, Palette.Dim).SceneObject;
        cover.SetActive(false);

        var noMoney = UiKit.Panel(h, "NoMoneyPanel", layer, new Vector2(0.5f, 0.5f), new Vector2(640, 450), Palette.Panel,
            offset: new Vector2(0, -20)).SceneObject;
        menu.nocoinsTitle = UiKit.Text(h, "NoMoneyTitle", noMoney, "Not enough coins", new Vector2(0.5f, 0), new Vector2(580, 56), 40,
            Palette.Gold, bold: true, offset: new Vector2(0, 46));
        menu.nocoinsMesaje = UiKit.Text(h, "NoMoneyMessage", noMoney, "You need more coins for this character.",
            new Vector2(0.5f, 0), new Vector2(580, 44), 26, Palette.TextSoft, offset: new Vector2(0, 106));
        UiKit.Button(h, "CloseNoMoneyButton", noMoney, "OK", new Vector2(0.5f, 1), new Vector2(220, 62),
            menu.CerrarVentanaNotienesMonedas, Palette.Cool, offset: new Vector2(0, -50)).SceneObject.AddComponent<UiBack>();
        noMoney.SetActive(false);

        // Read as the video offer inside the dialog above, and on its own as the coins received.
        var coins = UiKit.Panel(h, "CoinsPanel", layer, new Vector2(0.5f, 0.5f), new Vector2(520, 150), Palette.PanelLight,
            offset: new Vector2(0, 14)).SceneObject;
        menu.getCoinsTitle = UiKit.Text(h, "CoinsTitle", coins, "Coins", new Vector2(0, 0), new Vector2(200, 36), 24,
            Palette.TextSoft, TextAlign.Left, offset: new Vector2(124, 28));
        UiKit.Image(h, "CoinsIcon", coins, Sprites.Coin, new Vector2(0, 0.5f), new Vector2(56, 56), offset: new Vector2(56, 14));
        menu.textMonedas = UiKit.Text(h, "CoinsAmount", coins, "20", new Vector2(0, 0.5f), new Vector2(140, 56), 44,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(164, 14));
        var video = UiKit.Button(h, "CoinVideoButton", coins, "Watch video", new Vector2(1, 0.5f), new Vector2(220, 64),
            menu.VideoRecompensadoMonedas2, Palette.Good, fontSize: 26, offset: new Vector2(-140, 14));
        menu.nocoinsVervideo = UiKit.Caption(video);
        UiKit.Button(h, "CloseCoinsButton", coins, "X", new Vector2(1, 0), new Vector2(44, 44),
            menu.CerrarVentanaMonedasConseguidasAnuncio, Palette.Bad, fontSize: 24, offset: new Vector2(-8, 8)).SceneObject.AddComponent<UiBack>();
        coins.SetActive(false);

        menu.panelNoMoney = noMoney;
        menu.buttonGetMoney = coins;
        var shared = layer.AddComponent<DialogCover>();
        shared.cover = cover;
        shared.dialogs = [noMoney, coins];
    }

    /// <summary>Back on the menu asks whether to quit the game.</summary>
    private static void Quit(GameHost h, SceneObject menuUi)
    {
        var layer = UiKit.Layer(h, "QuitPrompt", QuitOrder);
        var prompt = layer.AddComponent<QuitPrompt>();
        prompt.panel = layer;
        menuUi.AddComponent<UiBack>().Handler = prompt.Open;
        UiKit.Cover(h, "QuitCover", layer, Palette.Dim);
        var card = UiKit.Panel(h, "QuitCard", layer, new Vector2(0.5f, 0.5f), new Vector2(560, 280), Palette.Panel).SceneObject;
        LocalizedLabel.Of(UiKit.Text(h, "QuitTitle", card, "Quit the game?", new Vector2(0.5f, 0), new Vector2(500, 60), 42,
            Palette.Text, bold: true, offset: new Vector2(0, 70)), "quitTitle");
        var yes = UiKit.Button(h, "QuitYesButton", card, "Yes", new Vector2(0.5f, 1), new Vector2(200, 68), prompt.Quit,
            Palette.Bad, offset: new Vector2(-120, -70));
        var no = UiKit.Button(h, "QuitNoButton", card, "No", new Vector2(0.5f, 1), new Vector2(200, 68), prompt.Close,
            Palette.Good, offset: new Vector2(120, -70));
        LocalizedLabel.Of(UiKit.Caption(yes)!, "quitYes");
        LocalizedLabel.Of(UiKit.Caption(no)!, "quitNo");
        // Staying is the safe answer to a stray key.
        no.PreferredFocus = true;
        no.SceneObject.AddComponent<UiBack>();
        layer.SetActive(false);
    }

    private static readonly AnimationGraph GiftPulse = new AnimationGraph("Pulse")
        .State("Pulse", new AnimationClip("Pulse", 1.2f, static (o, t) =>
        {
            var b = o.GetComponent<UiButton>();
            if (b == null) return;
            float s = 96 * (1 + 0.08f * MathF.Sin(t / 1.2f * MathF.Tau));
            b.Size = new Vector2(s, s);
        }, loop: true));

    private static GiftManager Gift(GameHost h, SceneObject ui, Menu menu)
    {
        var managerObject = h.CreateObject("GiftManager");
        var gift = managerObject.AddComponent<GiftManager>();
        gift.timerTime = GiftInterval;

        // Not red: the red gift box would vanish into its own button.
        var button = UiKit.Button(h, "GiftButton", ui, "", new Vector2(1, 0), new Vector2(96, 96), gift.AbrePanelRecompensa,
            Palette.PanelLight, offset: new Vector2(-76, 70), icon: Sprites.Gift);
        button.Interactable = false;
        var animator = button.SceneObject.AddComponent<AnimationController>();
        animator.Graph = GiftPulse;
        animator.Enabled = false;
        gift.BotonRecompensa = button.SceneObject;
        gift.TextBotonRecompensa = UiKit.Text(h, "GiftCountdown", ui, "", new Vector2(1, 0), new Vector2(200, 34), 24,
            Palette.Text, bold: true, shadow: true, offset: new Vector2(-76, 138));

        var panelObject = h.CreateObject("GiftPanel");
        var panelLayer = panelObject.AddComponent<UiLayer>();
        panelLayer.SortOrder = GiftOrder;
        UiKit.Cover(h, "GiftCover", panelObject, Palette.Dim);
        var card = UiKit.Panel(h, "GiftCard", panelObject, new Vector2(0.5f, 0.5f), new Vector2(520, 400), Palette.Panel).SceneObject;
        gift.titlePanelGift = UiKit.Text(h, "GiftTitle", card, "Gift", new Vector2(0.5f, 0), new Vector2(440, 56), 42,
            Palette.Gold, bold: true, offset: new Vector2(0, 46));
        UiKit.Image(h, "GiftPicture", card, Sprites.Gift, new Vector2(0.5f, 0), new Vector2(110, 110), offset: new Vector2(0, 140));
        UiKit.Image(h, "GiftCoin", card, Sprites.Coin, new Vector2(0.5f, 0), new Vector2(48, 48), offset: new Vector2(-60, 240));
        gift.textMonedasRecompensa = UiKit.Text(h, "GiftAmount", card, "0", new Vector2(0.5f, 0), new Vector2(160, 56), 46,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(50, 240));
        var claim = UiKit.Button(h, "ClaimGiftButton", card, "Claim", new Vector2(0.5f, 1), new Vector2(240, 64), gift.PedirRecompensa,
            Palette.Good, fontSize: 30, offset: new Vector2(0, -54));
        var claimCaption = UiKit.Caption(claim);
        if (claimCaption != null) LocalizedLabel.Of(claimCaption, "claim");
        gift.BotonPedirRecompensa = claim.SceneObject;
        UiKit.Button(h, "CloseGiftButton", card, "X", new Vector2(1, 0), new Vector2(48, 48), gift.BotonCerrarRecompensa,
            Palette.Bad, fontSize: 26, offset: new Vector2(-10, 10)).SceneObject.AddComponent<UiBack>();
        panelLayer.Enabled = false;
        gift.GiftPanel = panelLayer;
        gift.TextCoinsScene = menu.coinsText;
        return gift;
    }

    private static void RatePrompt(GameHost h)
    {
        var o = h.CreateObject("RateMe");
        var layer = o.AddComponent<UiLayer>();
        layer.SortOrder = RateOrder;
        var rate = o.AddComponent<RateMe>();
        rate.rateURL = StoreAddress;
        rate.appId = StoreId;
        UiKit.Cover(h, "RateCover", o, Palette.Dim);
        var card = UiKit.Panel(h, "RateCard", o, new Vector2(0.5f, 0.5f), new Vector2(680, 380), Palette.Panel).SceneObject;
        rate.titleText = UiKit.Text(h, "RateTitle", card, "Rate LaneRunner", new Vector2(0.5f, 0), new Vector2(620, 56), 40,
            Palette.Gold, bold: true, offset: new Vector2(0, 50));
        rate.descriptionText = UiKit.Text(h, "RateText", card, "Enjoying the game? Take a moment to rate it.",
            new Vector2(0.5f, 0), new Vector2(620, 90), 26, Palette.TextSoft, offset: new Vector2(0, 140));
        var yes = UiKit.Button(h, "RateYesButton", card, "Rate", new Vector2(0.5f, 1), new Vector2(190, 64), rate.btnRatingRateIt,
            Palette.Good, fontSize: 26, offset: new Vector2(-210, -60));
        var later = UiKit.Button(h, "RateLaterButton", card, "Later", new Vector2(0.5f, 1), new Vector2(190, 64), rate.btnRatingRemindMeLater,
            Palette.Cool, fontSize: 26, offset: new Vector2(0, -60));
        var no = UiKit.Button(h, "RateNoButton", card, "No, thanks", new Vector2(0.5f, 1), new Vector2(190, 64), rate.btnRatingNoThanks,
            Palette.Bad, fontSize: 26, offset: new Vector2(210, -60));
        rate.rateButtonText = UiKit.Caption(yes);
        rate.laterButtonText = UiKit.Caption(later);
        rate.noButtonText = UiKit.Caption(no);
        // Leaving the prompt is the same as "later".
        later.PreferredFocus = true;
        later.SceneObject.AddComponent<UiBack>();
        // Shown only once the prompt has decided, never for a frame before.
        layer.Enabled = false;
    }
}
