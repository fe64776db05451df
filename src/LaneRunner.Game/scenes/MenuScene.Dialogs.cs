/*
 * Builds the menu's pop-ups in code: the not-enough-coins card with its coins panel, the quit
 * prompt, the gift box and the rating prompt. Each building method makes a layer with a dimming
 * cover and a card, wires the buttons to methods of a controller (Menu, QuitPrompt, GiftManager or
 * RateMe) and stores in its fields the elements that controller works with later. The pop-ups
 * start hidden, some by an inactive object and some by a disabled layer, so showing one has to
 * undo the same switch. Gift copies menu.coinsText, which must therefore be assigned before Gift
 * is called.
 */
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
using LaneRunner.Game.Scenes.Templates;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>
    /// Both dialogs live in one layer that stays active itself; only the cover and the two panels
    /// are switched off. Menu receives the finished objects at the end and opens them from there.
    /// </summary>
    private static void Dialogs(GameHost h, Menu menu)
    {
        var layer = UiKit.Layer(h, "MenuDialogs", DialogOrder);
        UiKit.FitsCard(layer, NoMoneySize, NoMoneyOffset);
        var cover = UiKit.Cover(h, "DialogCover", layer, Palette.Dim).SceneObject;
        cover.SetActive(false);

        // The card leaves a gap in its middle for the video offer, which is a sibling and not a
        // child. Measured from the card's top, the message ends at 154, the offer covers 175 to
        // 315 and the OK button starts at 389. Moving any of the three can make them overlap.
        var noMoney = UiKit.Panel(h, "NoMoneyPanel", layer, new Vector2(0.5f, 0.5f), NoMoneySize, Palette.Panel,
            offset: NoMoneyOffset).SceneObject;
        // This title and the message below get no LocalizedLabel; Menu holds both, so their
        // wording stays in its hands and the English here is only the starting text.
        menu.nocoinsTitle = UiKit.Text(h, "NoMoneyTitle", noMoney, "Not enough coins", new Vector2(0.5f, 0), new Vector2(600, 56), 38,
            Palette.Gold, bold: true, offset: new Vector2(0, 48));
        // Two lines tall, so a long translation stays inside the card.
        menu.nocoinsMesaje = UiKit.Text(h, "NoMoneyMessage", noMoney, "You need more coins for this character.",
            new Vector2(0.5f, 0), new Vector2(600, 72), 23, Palette.TextSoft, offset: new Vector2(0, 118));
        UiKit.Button(h, "CloseNoMoneyButton", noMoney, "OK", new Vector2(0.5f, 1), new Vector2(220, 62),
            menu.CerrarVentanaNotienesMonedas, Palette.Cool, offset: new Vector2(0, -50)).SceneObject.AddComponent<UiBack>();
        noMoney.SetActive(false);

        // One object, two faces: the video offer inside the dialog above, and on its own the coins received.
        var coinsImage = UiKit.Panel(h, "CoinsPanel", layer, new Vector2(0.5f, 0.5f), OfferSize, Palette.PanelLight,
            offset: OfferOffset);
        var coins = coinsImage.SceneObject;

        // The panel's two faces are sibling groups that fill the same space, so only one may be
        // active at a time.
        var offer = UiKit.Group(h, "CoinsOffer", coins);
        menu.getCoinsTitle = UiKit.Text(h, "CoinsTitle", offer, "Coins", new Vector2(0, 0), new Vector2(240, 36), 24,
            Palette.TextSoft, TextAlign.Left, offset: new Vector2(144, 28));
        UiKit.Image(h, "CoinsIcon", offer, Sprites.Coin, new Vector2(0, 0.5f), new Vector2(56, 56), offset: new Vector2(56, 14));
        menu.textMonedas = UiKit.Text(h, "CoinsAmount", offer, "20", new Vector2(0, 0.5f), new Vector2(140, 56), 44,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(164, 14));
        var video = UiKit.Button(h, "CoinVideoButton", offer, "Watch video", new Vector2(1, 0.5f), new Vector2(230, 64),
            menu.VideoRecompensadoMonedas2, Palette.Good, fontSize: 26, offset: new Vector2(-140, 14));
        menu.nocoinsVervideo = UiKit.Caption(video);
        menu.coinVideoButton = video;

        var reward = UiKit.Group(h, "CoinsReward", coins);
        var show = reward.AddComponent<RewardBurst>();
        // Rays, coin and burst share the centre (0, 140); move all three together or the coins fly
        // out from beside the picture.
        show.rays = UiKit.Image(h, "RewardRays", reward, Sprites.Rays, new Vector2(0.5f, 0), new Vector2(300, 300), offset: new Vector2(0, 140));
        UiKit.Image(h, "RewardCoin", reward, Sprites.Coin, new Vector2(0.5f, 0), new Vector2(110, 110), offset: new Vector2(0, 140));
        show.burst = Burst(h, reward, new Vector2(0, 140));
        var plus = UiKit.Text(h, "RewardAmount", reward, "+20", new Vector2(0.5f, 0), new Vector2(300, 80), 72,
            Palette.Gold, bold: true, offset: new Vector2(0, 246));
        plus.Outline = 4;
        plus.OutlineColor = Palette.Ink;
        menu.rewardAmount = plus;
        LocalizedLabel.Of(UiKit.Text(h, "RewardTitle", reward, "Free coins for you!", new Vector2(0.5f, 0), new Vector2(460, 44), 32,
            Palette.Text, bold: true, offset: new Vector2(0, 44)), "coinsReward");
        // The icon ends at x -43 and the left-aligned number starts at -40, so a longer balance
        // grows to the right, away from the coin.
        UiKit.Image(h, "RewardBalanceCoin", reward, Sprites.Coin, new Vector2(0.5f, 0), new Vector2(34, 34), offset: new Vector2(-60, 310));
        show.balance = UiKit.Text(h, "RewardBalance", reward, "0", new Vector2(0.5f, 0), new Vector2(160, 40), 32,
            Palette.Text, TextAlign.Left, bold: true, offset: new Vector2(40, 310));
        var close = UiKit.Button(h, "CloseCoinsButton", reward, "Great!", new Vector2(0.5f, 1), new Vector2(240, 62),
            menu.CerrarVentanaMonedasConseguidasAnuncio, Palette.Good, fontSize: 28, offset: new Vector2(0, -50));
        // A caption can be missing, and LocalizedLabel.Of reads the label's SceneObject at once,
        // so null must not reach it.
        var closeCaption = UiKit.Caption(close);
        if (closeCaption != null) LocalizedLabel.Of(closeCaption, "great");
        close.SceneObject.AddComponent<UiBack>();
        // The offer group keeps its active flag, so the panel starts out on its offer face and the
        // reward has to be switched on explicitly.
        reward.SetActive(false);
        coins.SetActive(false);

        menu.panelNoMoney = noMoney;
        menu.buttonGetMoney = coins;
        menu.coinsPanel = coinsImage;
        menu.coinsOffer = offer;
        menu.coinsReward = reward;
        menu.rewardBurst = show;
        // Changing faces also means resizing, moving and recolouring the shared panel, so Menu
        // gets a full set for each. The offer's values are the ones the panel was built with
        // above.
        menu.offerSize = OfferSize;
        menu.offerOffset = OfferOffset;
        // With its offset this face reaches from 235 above the layer's centre to 215 below. The
        // no-money card, which the layer was fitted to, reaches from 255 above to 215 below, so a
        // taller reward needs the FitsCard call changed too.
        menu.rewardSize = new Vector2(520, 450);
        menu.rewardOffset = new Vector2(0, -10);
        menu.offerColor = Palette.PanelLight;
        menu.rewardColor = Palette.Panel;
        // One cover serves both dialogs, since the offer appears over the no-money card and the
        // reward appears alone. A further dialog in this layer must join this list to share the
        // cover.
        var shared = layer.AddComponent<DialogCover>();
        shared.cover = cover;
        shared.dialogs = [noMoney, coins];
    }

    /// <summary>Back on the menu asks whether to quit the game.</summary>
    private static void Quit(GameHost h, SceneObject menuUi)
    {
        var layer = UiKit.Layer(h, "QuitPrompt", QuitOrder);
        UiKit.FitsCard(layer, QuitSize);
        var prompt = layer.AddComponent<QuitPrompt>();
        // The panel is the whole layer, so cover and card appear and vanish together.
        prompt.panel = layer;
        // This handler hangs on the menu's own object, outside the prompt's layer, so it is still
        // there while that layer is inactive. The other UiBack components here sit on buttons and
        // are given no handler.
        menuUi.AddComponent<UiBack>().Handler = prompt.Open;
        UiKit.Cover(h, "QuitCover", layer, Palette.Dim);
        var card = UiKit.Panel(h, "QuitCard", layer, new Vector2(0.5f, 0.5f), QuitSize, Palette.Panel).SceneObject;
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

    // The largest of the dialogs in the one layer (the offer and the reward are smaller) sets how far it grows.
    private static readonly Vector2 OfferSize = new(540, 140), OfferOffset = new(0, -10), NoMoneySize = new(660, 470), NoMoneyOffset = new(0, -20);
    /// <summary>
    /// Each of these sizes is used twice, for the card and for fitting its layer, which keeps the
    /// two in step. The gift's height is also written out as cardHeight in Gift and must be changed
    /// there as well.
    /// </summary>
    private static readonly Vector2 QuitSize = new(560, 280), GiftSize = new(520, 500), RateSize = new(660, 420);

    /// <summary>Small coins that fly out from a centre when a reward lands.</summary>
    private static UiImage[] Burst(GameHost h, SceneObject parent, Vector2 centre)
    {
        // The length comes from RewardBurst, so the array matches the number of pieces that
        // component declares. The coins start transparent, all on the same spot.
        var coins = new UiImage[RewardBurst.Pieces];
        for (int i = 0; i < coins.Length; i++)
        {
            coins[i] = UiKit.Image(h, "BurstCoin" + i, parent, Sprites.Coin, new Vector2(0.5f, 0), new Vector2(30, 30), offset: centre);
            coins[i].Alpha = 0;
        }
        return coins;
    }

    /// <summary>
    /// One graph object held for the class; its clip captures nothing and finds the button through
    /// the object it is handed. The size follows one full sine turn in 1.2 seconds: 96 at the
    /// start, about 103.7 at 0.3, about 88.3 at 0.9 and 96 again at the end, so the loop has no
    /// jump. The 96 must match the button's size in Gift.
    /// </summary>
    private static readonly AnimationGraph GiftPulse = new AnimationGraph("Pulse")
        .State("Pulse", new AnimationClip("Pulse", 1.2f, static (o, t) =>
        {
            // An object without a button is left untouched.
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
        // The button starts in its waiting state: not pressable, not pulsing and with an empty
        // countdown. GiftManager is given the button, the countdown and the ready text to work
        // with.
        button.Interactable = false;
        var animator = button.SceneObject.AddComponent<AnimationController>();
        animator.Graph = GiftPulse;
        animator.Enabled = false;
        gift.BotonRecompensa = button.SceneObject;
        // Centred under the button, which ends at 118 from the top; this text starts at 121.
        gift.TextBotonRecompensa = UiKit.Text(h, "GiftCountdown", ui, "", new Vector2(1, 0), new Vector2(148, 34), 24,
            Palette.Text, bold: true, shadow: true, offset: new Vector2(-76, 138));
        gift.readyText = "Open!";

        var panelObject = h.CreateObject("GiftPanel");
        var panelLayer = panelObject.AddComponent<UiLayer>();
        panelLayer.SortOrder = GiftOrder;
        UiKit.FitsCard(panelObject, GiftSize);
        UiKit.Cover(h, "GiftCover", panelObject, Palette.Dim);
        var cardImage = UiKit.Panel(h, "GiftCard", panelObject, new Vector2(0.5f, 0.5f), GiftSize, Palette.Panel);
        // The second height is for the card once its claim button is gone. Close hangs from the
        // bottom edge and moves up with it, while the picture and amount hang from the top and
        // stay. At 420 a visible claim button would cover 262 to 326 and run into the amount row,
        // which ends at 290.
        gift.card = cardImage;
        (gift.cardHeight, gift.claimedCardHeight) = (500, 420);
        var card = cardImage.SceneObject;
        gift.titlePanelGift = UiKit.Text(h, "GiftTitle", card, "Gift", new Vector2(0.5f, 0), new Vector2(440, 56), 42,
            Palette.Gold, bold: true, offset: new Vector2(0, 46));
        var show = card.AddComponent<RewardBurst>();
        show.rays = UiKit.Image(h, "GiftRays", card, Sprites.Rays, new Vector2(0.5f, 0), new Vector2(280, 280), offset: new Vector2(0, 160));
        // These rays sit directly on the card, which is seen before the claim, so they are made
        // transparent; the coins reward hides its rays with the whole group instead.
        show.rays.Alpha = 0;
        gift.giftPicture = UiKit.Image(h, "GiftPicture", card, Sprites.Gift, new Vector2(0.5f, 0), new Vector2(130, 130), offset: new Vector2(0, 160));
        show.burst = Burst(h, card, new Vector2(0, 160));
        gift.celebration = show;
        gift.closedSprite = Sprites.Gift;
        gift.openSprite = Sprites.GiftOpen;
        // Until it is claimed the wrapped box says what it holds; the amount takes its place after.
        var mystery = LocalizedLabel.Of(UiKit.Text(h, "GiftMystery", card, "Coins are inside. Claim them!", new Vector2(0.5f, 0),
            new Vector2(460, 40), 26, Palette.TextSoft, offset: new Vector2(0, 268)), "giftInside");
        // The mystery line and the amount row overlap, at 248 to 288 and 234 to 290 from the top,
        // so they must not be visible together. GiftManager holds both to swap them.
        gift.mystery = mystery.SceneObject;
        var amountRow = UiKit.Group(h, "GiftAmountRow", card);
        UiKit.Image(h, "GiftCoin", amountRow, Sprites.Coin, new Vector2(0.5f, 0), new Vector2(48, 48), offset: new Vector2(-60, 262));
        gift.textMonedasRecompensa = UiKit.Text(h, "GiftAmount", amountRow, "0", new Vector2(0.5f, 0), new Vector2(160, 56), 46,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(50, 262));
        gift.amountRow = amountRow;
        var claim = UiKit.Button(h, "ClaimGiftButton", card, "Claim", new Vector2(0.5f, 1), new Vector2(240, 64), gift.PedirRecompensa,
            Palette.Good, fontSize: 30, offset: new Vector2(0, -126));
        var claimCaption = UiKit.Caption(claim);
        if (claimCaption != null) LocalizedLabel.Of(claimCaption, "claim");
        gift.BotonPedirRecompensa = claim.SceneObject;
        // The one way out: quiet until the gift is taken, then the answer to it.
        var close = UiKit.Button(h, "CloseGiftButton", card, "Close", new Vector2(0.5f, 1), new Vector2(240, 50), gift.BotonCerrarRecompensa,
            Palette.PanelLight, fontSize: 24, offset: new Vector2(0, -42));
        close.SceneObject.AddComponent<UiBack>();
        // The caption has two wordings, so GiftManager gets it along with both texts. A
        // LocalizedLabel would not do, as it sets its text only once, on the first frame.
        gift.closeButton = close;
        gift.closeCaption = UiKit.Caption(close);
        gift.closeText = "Close";
        gift.doneText = "Great!";
        // Only the layer component is disabled here and the object stays active, so the panel is
        // shown by enabling the layer.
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
        UiKit.FitsCard(o, RateSize);
        // RateMe shares its object with the layer. Just the layer is disabled at the end, which
        // leaves the object active while the prompt decides.
        var rate = o.AddComponent<RateMe>();
        rate.rateURL = StoreAddress;
        rate.appId = StoreId;
        UiKit.Cover(h, "RateCover", o, Palette.Dim);
        var card = UiKit.Panel(h, "RateCard", o, new Vector2(0.5f, 0.5f), RateSize, Palette.Panel).SceneObject;
        rate.titleText = UiKit.Text(h, "RateTitle", card, "Rate LaneRunner", new Vector2(0.5f, 0), new Vector2(600, 56), 40,
            Palette.Gold, bold: true, offset: new Vector2(0, 46));
        // The stars are plain pictures without handlers. They stand at x -124, -62, 0, 62 and 124,
        // which centres the row and leaves 10 between stars 52 wide.
        for (int i = 0; i < 5; i++)
            UiKit.Image(h, "RateStar" + i, card, Sprites.Star, new Vector2(0.5f, 0), new Vector2(52, 52), offset: new Vector2((i - 2) * 62, 112));
        rate.descriptionText = UiKit.Text(h, "RateText", card, "Enjoying the game? Take a moment to rate it.",
            new Vector2(0.5f, 0), new Vector2(600, 70), 24, Palette.TextSoft, offset: new Vector2(0, 190));
        var yes = UiKit.Button(h, "RateYesButton", card, "Rate", new Vector2(0.5f, 0), new Vector2(250, 64), rate.btnRatingRateIt,
            Palette.Good, fontSize: 28, offset: new Vector2(-135, 282));
        var later = UiKit.Button(h, "RateLaterButton", card, "Later", new Vector2(0.5f, 0), new Vector2(250, 64), rate.btnRatingRemindMeLater,
            Palette.Cool, fontSize: 28, offset: new Vector2(135, 282));
        // Declining for good is there, but quiet.
        var no = UiKit.Button(h, "RateNoButton", card, "No, thanks", new Vector2(0.5f, 0), new Vector2(220, 40), rate.btnRatingNoThanks,
            Palette.Panel, fontSize: 20, offset: new Vector2(0, 370));
        no.TextColor = Palette.TextSoft;
        // The caption may be null, so it is restyled only when present, but it is passed on to
        // RateMe either way.
        var noCaption = UiKit.Caption(no);
        if (noCaption != null) { noCaption.Color = Palette.TextSoft; noCaption.Bold = false; }
        rate.rateButtonText = UiKit.Caption(yes);
        rate.laterButtonText = UiKit.Caption(later);
        rate.noButtonText = noCaption;
        // Leaving the prompt is the same as "later".
        later.PreferredFocus = true;
        later.SceneObject.AddComponent<UiBack>();
        // Shown only once the prompt has decided, never for a frame before.
        layer.Enabled = false;
    }
}
