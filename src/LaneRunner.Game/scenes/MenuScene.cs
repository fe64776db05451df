using System.Globalization;
using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Rewards;
using LaneRunner.Game.Shell;
using LaneRunner.Game.UI;
using LaneRunner.Platform;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Scenes.Templates;

namespace LaneRunner.Game.Scenes;

/// <summary>Builds scene data of the main menu.</summary>
public static partial class MenuScene
{
    public const int UiOrder = 100, NameTagOrder = 110, DialogOrder = 300, RecordsOrder = 350, GiftOrder = 400, QuitOrder = 500, RateOrder = 800;

    /// <summary>Seconds between two gifts.</summary>
    public const float GiftInterval = 4 * 3600;

    public const string StoreAddress = "https://store.example.com/app/";
    public const string StoreId = "lanerunner";

    // Where the stand appears: right of the mission cards.
    private static readonly Vector3 StandAt = new(1.45f, 0, 0);
    private const float CarouselX = 0.68f;
    // The name and price sit just over the figure's head; the start button under the plinth.
    private const float NameY = 210, PriceY = 260, StartY = 586;
    // The hint sits far enough under the start button for the focus ring to clear it.
    private const float HintBelowStart = 66;
    /// <summary>Where the mission cards begin and end, in reference pixels from the top.</summary>
    public const float CardsTop = 112, CardsBottom = 652, CardGap = 16, CardMargin = 30;
    /// <summary>
    /// How short a mission card may get when the menu grows with the interface size: its bar and progress move up
    /// under the description, the reward row keeps to the bottom, and nothing of it meets.
    /// </summary>
    public const float CardLeast = 230;
    // The bar's and the progress's centres from a card's top, in a card of its full height and in the shortest.
    private const float BarY = 128, BarLeastY = 104, ProgressY = 168, ProgressLeastY = 138;

    /// <summary>The height the menu's content needs: the top row, both cards at their shortest, and the room over the banner.</summary>
    public static readonly Vector2 MenuFit = new(0, CardsTop + 2 * CardLeast + CardGap + (UiSystem.ReferenceHeight - CardsBottom));

    public static void Build(GameHost host)
    {
        Transition.Build(host);

        // It grows with the interface size as far as its mission cards, made shorter, still fit the height; the
        // carousel's layout keeps what goes with the figure over the stand.
        var ui = UiKit.Layer(host, "MenuUi", UiOrder);
        ui.GetComponent<UiLayer>()!.FitSize = MenuFit;
        var menu = ui.AddComponent<Menu>();

        Balance(host, ui, menu);
        Missions(host, ui, menu);
        Carousel(host, ui, menu);

        var start = UiKit.Button(host, "StartRunButton", ui, "Start", new Vector2(CarouselX, 0), new Vector2(340, 76),
            menu.StartRun, Palette.Accent, fontSize: 36, offset: new Vector2(0, StartY));
        menu.botonStart = UiKit.Caption(start);
        var layout = ui.GetComponent<CarouselLayout>()!;
        Follow(layout, start, 0, false, fit: true);

        UiKit.Button(host, "AchievementsButton", ui, "", new Vector2(1, 0), new Vector2(96, 96), menu.ShowAchievmentsUI,
            Palette.PanelLight, offset: new Vector2(-196, 70), icon: Sprites.Trophy);
        SettingsPanel.OpenButton(host, ui, new Vector2(1, 0), new Vector2(-316, 70), new Vector2(96, 96));

        DailyAndRecords(host, ui, menu, layout);
        Dialogs(host, menu);
        Gift(host, ui, menu);
        RatePrompt(host);

        // Under the start button, clear of the banner.
        // The menu words it itself: it names what Enter does to the character shown (run or buy).
        var hint = UiKit.Text(host, "KeysHint", ui, "\u2190 \u2192: choose a character   \u00b7   Enter: run", new Vector2(CarouselX, 0),
            new Vector2(480, 24), 19, Palette.TextSoft, offset: new Vector2(0, StartY + HintBelowStart));
        menu.keysHint = hint;
        Follow(layout, hint, 0, false, fit: true);

        // Left and right on the focused start button step the carousel, as its arrows do.
        start.PreferredFocus = true;
        var previous = ui.FindDescendant("PreviousCharacterButton")!.GetComponent<UiButton>()!;
        var next = ui.FindDescendant("NextCharacterButton")!.GetComponent<UiButton>()!;
        start.Adjust = step => (step < 0 ? previous : next).Click();

        Quit(host, ui);
    }

    private static void Balance(GameHost h, SceneObject ui, Menu menu)
    {
        // Back to the start screen, where Quit is, for a player with the mouse alone; the balance beside it.
        UiKit.Button(h, "MenuBackButton", ui, "", new Vector2(0, 0), new Vector2(70, 70), menu.BackToStart,
            Palette.PanelLight, offset: new Vector2(70, 56), icon: Sprites.ArrowLeft);
        var panel = UiKit.Panel(h, "BalancePanel", ui, new Vector2(0, 0), new Vector2(200, 70), Palette.Panel,
            blocking: false, offset: new Vector2(215, 56)).SceneObject;
        UiKit.Image(h, "BalanceCoin", panel, Sprites.Coin, new Vector2(0, 0.5f), new Vector2(48, 48), offset: new Vector2(38, 0));
        menu.coinsText = UiKit.Text(h, "BalanceText", panel, "0", new Vector2(0, 0.5f), new Vector2(128, 60), 38,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(134, 0));
    }

    private static void Missions(GameHost h, SceneObject ui, Menu menu)
    {
        menu.missionDescription = new UiText[2];
        menu.missionReward = new UiText[2];
        menu.missionProgress = new UiText[2];
        menu.rewardButton = new SceneObject[2];
        menu.missionBar = new UiSlider[2];
        menu.missionIcon = new UiImage[2];
        menu.missionKindIcons = Sprites.MissionKinds;
        var layout = ui.AddComponent<CarouselLayout>();
        layout.cards = new UiImage[2];
        layout.cardWide = new UiElement[2][];
        layout.cardRows = new (UiElement, float, float)[2][];
        layout.cardsTop = CardsTop;
        layout.cardsBelow = UiSystem.ReferenceHeight - CardsBottom;
        layout.cardGap = CardGap;
        layout.cardLeast = CardLeast;
        float height = (CardsBottom - CardsTop - CardGap) / 2;
        for (int i = 0; i < 2; i++)
        {
            int slot = i;
            var cardImage = UiKit.Panel(h, "Mission" + i, ui, new Vector2(0, 0), new Vector2(480, height), Palette.Panel,
                blocking: false, offset: new Vector2(CardMargin + 240, CardsTop + height / 2 + i * (height + CardGap)));
            cardImage.Roundness = 0.12f;
            layout.cards[i] = cardImage;
            var card = cardImage.SceneObject;
            var iconBack = UiKit.Panel(h, "MissionIconBack" + i, card, new Vector2(0, 0), new Vector2(68, 68), Palette.PanelLight,
                roundness: 0.4f, blocking: false, offset: new Vector2(54, 56));
            menu.missionIcon[i] = UiKit.Image(h, "MissionIcon" + i, iconBack.SceneObject, Sprites.Star, new Vector2(0.5f, 0.5f), new Vector2(52, 52));
            var description = UiKit.Text(h, "MissionDescription" + i, card, "", new Vector2(0, 0), new Vector2(360, 64), 25,
                Palette.Text, TextAlign.Left, bold: true, offset: new Vector2(106, 56));
            description.Pivot = new Vector2(0, 0.5f);
            menu.missionDescription[i] = description;
            var bar = UiKit.Slider(h, "MissionBar" + i, card, new Vector2(0, 0), new Vector2(432, 22), Palette.Good, new Vector2(24, BarY));
            bar.Pivot = new Vector2(0, 0.5f);
            bar.BackgroundColor = Palette.Ink;
            menu.missionBar[i] = bar;
            var progress = UiKit.Text(h, "MissionProgress" + i, card, "0 / 0", new Vector2(0, 0), new Vector2(260, 34), 26,
                Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(24, ProgressY));
            progress.Pivot = new Vector2(0, 0.5f);
            menu.missionProgress[i] = progress;
            UiKit.Image(h, "MissionRewardCoin" + i, card, Sprites.Coin, new Vector2(0, 1), new Vector2(28, 28), offset: new Vector2(38, -34));
            var reward = UiKit.Text(h, "MissionReward" + i, card, "", new Vector2(0, 1), new Vector2(220, 32), 22,
                Palette.TextSoft, TextAlign.Left, offset: new Vector2(60, -34));
            reward.Pivot = new Vector2(0, 0.5f);
            menu.missionReward[i] = reward;
            var button = UiKit.Button(h, "RewardButton" + i, card, "Reward", new Vector2(1, 1), new Vector2(170, 56),
                () => menu.GetReward(slot), Palette.Good, fontSize: 26, offset: new Vector2(-104, -42));
            button.SceneObject.SetActive(false);
            menu.rewardButton[i] = button.SceneObject;
            if (i == 0) menu.botonRecompensa1 = UiKit.Caption(button);
            else menu.botonRecompensa2 = UiKit.Caption(button);
            // These stretch with the card; the description also wraps onto two lines when it is narrow.
            layout.cardWide[i] = [description, bar];
            layout.cardRows[i] = [(bar, BarY, BarLeastY), (progress, ProgressY, ProgressLeastY)];
        }
    }

    private static void Carousel(GameHost h, SceneObject ui, Menu menu)
    {
        var layout = ui.GetComponent<CarouselLayout>()!;
        layout.standX = StandAt.X;
        var cam = h.CreateObject("MenuCamera");
        layout.cameraObject = cam;
        cam.LocalPosition = new Vector3(0, 1.7f, -5f);
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f);
        var camera = cam.AddComponent<Camera>();
        camera.ClearColor = Palette.Ink;
        h.CreateObject("MenuSun").AddComponent<DirectionalLight>();

        // A stage: tiles lit by the sun and fading into the dark, with a pool of light under the stand.
        camera.FogStart = 7;
        camera.FogEnd = 24;
        var floor = h.CreateObject("MenuFloor");
        floor.LocalPosition = new Vector3(0, -0.3f, 4);
        var floorShape = floor.AddComponent<ShapeRenderer>();
        floorShape.Size = new Vector3(30, 0.1f, 20);
        floorShape.Material = new Material(Palette.PanelLight) { Pattern = TexturePattern.Bricks, PatternColor = Palette.Panel, PatternScale = 14, Bend = false };
        for (int k = 0; k < 3; k++)
        {
            var pool = h.CreateObject("LightPool" + k);
            pool.LocalPosition = new Vector3(StandAt.X, -0.24f + k * 0.005f, StandAt.Z);
            var poolShape = pool.AddComponent<ShapeRenderer>();
            poolShape.Shape = Shape.Cylinder;
            float r = 4.2f - k * 1.1f;
            poolShape.Size = new Vector3(r, 0.02f, r);
            var lit = Color.Lerp(Palette.PanelLight, Palette.TextSoft, 0.12f + k * 0.12f);
            poolShape.Material = new Material(lit) { Pattern = TexturePattern.Noise, PatternColor = Palette.PanelLight, PatternScale = 4, Bend = false, Unlit = true };
        }

        var stand = h.CreateObject("CharacterStand");
        stand.LocalPosition = StandAt;
        var plinth = h.CreateObject("Plinth", stand);
        plinth.LocalPosition = new Vector3(0, -0.15f, 0);
        var plinthShape = plinth.AddComponent<ShapeRenderer>();
        plinthShape.Shape = Shape.Cylinder;
        plinthShape.Size = new Vector3(1.6f, 0.3f, 1.6f);
        plinthShape.Material = new Material(Palette.Accent) { Bend = false };

        var turning = h.CreateObject("Turntable", stand);
        var turn = turning.AddComponent<Spinner>();
        turn.DegreesPerSecond = 40;
        turn.Unscaled = true;

        var costs = GameManager.gm.Alive() ? GameManager.gm.characterCost : [.. Characters.Prices];
        int count = Characters.Count;
        menu.characters = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var c = h.CreateObject("Character" + i, turning);
            Characters.CreateDisplay(h, i, c);
            // The name and price go with the figure, so they show exactly while it does.
            // Sized and placed as the menu's own layer.
            var tag = UiKit.Layer(h, "NameTag" + i, NameTagOrder, c);
            tag.GetComponent<UiLayer>()!.FitSize = MenuFit;
            var name = UiKit.Text(h, "CharacterName" + i, tag, Characters.Names[i], new Vector2(CarouselX, 0), new Vector2(400, 46), 40,
                Palette.Text, bold: true, offset: new Vector2(0, NameY));
            name.Outline = 3;
            name.OutlineColor = Palette.Ink;
            Follow(layout, name, 0, false, fit: true);
            int price = i < costs.Length ? costs[i] : 0;
            if (price != 0)
            {
                Follow(layout, UiKit.Image(h, "Lock" + i, tag, Sprites.Lock, new Vector2(CarouselX, 0), new Vector2(40, 40),
                    offset: new Vector2(-74, PriceY)), -74, false);
                Follow(layout, UiKit.Image(h, "PriceCoin" + i, tag, Sprites.Coin, new Vector2(CarouselX, 0), new Vector2(36, 36),
                    offset: new Vector2(-32, PriceY)), -32, false);
            }
            c.SetActive(i == 0);
            menu.characters[i] = c;
        }

        menu.costText = UiKit.Text(h, "PriceText", ui, "", new Vector2(CarouselX, 0), new Vector2(120, 44), 34,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(46, PriceY));
        menu.costText.Outline = 3;
        menu.costText.OutlineColor = Palette.Ink;
        Follow(layout, menu.costText, 46, false);
        int first = costs.Length > 0 ? costs[0] : 0;
        menu.costText.Text = first == 0 ? "" : first.ToString(CultureInfo.InvariantCulture);

        Follow(layout, UiKit.Button(h, "PreviousCharacterButton", ui, "", new Vector2(CarouselX, 0.5f), new Vector2(84, 84),
            () => menu.ChangeCharacter(-1), Palette.PanelLight, offset: new Vector2(-250, -20), icon: Sprites.ArrowLeft), -250, true);
        Follow(layout, UiKit.Button(h, "NextCharacterButton", ui, "", new Vector2(CarouselX, 0.5f), new Vector2(84, 84),
            () => menu.ChangeCharacter(1), Palette.PanelLight, offset: new Vector2(250, -20), icon: Sprites.ArrowRight), 250, true);
    }

    /// <summary>
    /// The daily run and the records, beside the character's name where the arrows' column is, so
    /// they fit from the square window to the widest; and the records screen they open.
    /// </summary>
    private static void DailyAndRecords(GameHost h, SceneObject ui, Menu menu, CarouselLayout layout)
    {
        var daily = UiKit.Button(h, "DailyRunButton", ui, "Daily run", new Vector2(CarouselX, 0), new Vector2(112, 60),
            menu.StartDailyRun, Palette.Cool, fontSize: 20, offset: new Vector2(-250, NameY - 8));
        LocalizedLabel.Of(UiKit.Caption(daily)!, "dailyRun");
        menu.dailyStreak = UiKit.Text(h, "DailyStreak", daily.SceneObject, "", new Vector2(0.5f, 1), new Vector2(150, 24), 17,
            Palette.Gold, bold: true, offset: new Vector2(0, 16));
        Follow(layout, daily, -250, true);
        var records = UiKit.Button(h, "RecordsButton", ui, "Records", new Vector2(CarouselX, 0), new Vector2(112, 60),
            () => h.FindComponent<RecordsScreen>()?.Open(), Palette.PanelLight, fontSize: 20, offset: new Vector2(250, NameY - 8));
        LocalizedLabel.Of(UiKit.Caption(records)!, "records");
        Follow(layout, records, 250, true);

        // The layer itself is hidden while closed, so it never holds the focus or the back press.
        var screen = ui.AddComponent<RecordsScreen>();
        screen.characterNames = Characters.Names;
        screen.hitKinds = ObstacleTemplates.CountedKinds;
        screen.powerUpKinds = Pickups.CountedKinds;
        var panel = UiKit.Layer(h, "RecordsUi", RecordsOrder);
        UiKit.FitsCard(panel, RecordsSize, RecordsOffset, scrolls: true);
        screen.panel = panel;
        UiKit.Cover(h, "RecordsDim", panel, Palette.Dim);
        // No wider than a square window's 720 reference pixels.
        var box = UiKit.Panel(h, "RecordsBox", panel, new Vector2(0.5f, 0.5f), RecordsSize, Palette.Panel, 0.06f,
            offset: RecordsOffset).SceneObject;
        LocalizedLabel.Of(UiKit.Text(h, "RecordsTitle", box, "Records", new Vector2(0.5f, 0), new Vector2(600, 52), 40,
            Palette.Text, bold: true, offset: new Vector2(0, 36)), "records");
        LocalizedLabel.Of(UiKit.Text(h, "RecordsBestTitle", box, "Best runs", new Vector2(0, 0), new Vector2(300, 30), 24,
            Palette.Gold, TextAlign.Left, bold: true, offset: new Vector2(30 + 150, 78)), "recordsBest");
        float[] x = [30, 70, 180, 280, 405, 505];
        float[] w = [40, 105, 80, 120, 95, 175];
        screen.rows = new UiText[Progress.Records.Kept][];
        for (int i = 0; i < Progress.Records.Kept; i++)
        {
            var row = new UiText[x.Length];
            for (int c = 0; c < x.Length; c++)
                row[c] = UiKit.Text(h, $"RecordsRow{i}Col{c}", box, "", new Vector2(0, 0), new Vector2(w[c], 28), 20,
                    i == 0 ? Palette.Gold : Palette.Text, c is 1 or 2 ? TextAlign.Right : TextAlign.Left, bold: i == 0,
                    offset: new Vector2(x[c] + w[c] / 2, 108 + i * 29));
            screen.rows[i] = row;
        }
        screen.emptyText = LocalizedLabel.Of(UiKit.Text(h, "RecordsNone", box, "No runs yet: your best ten will be here.", new Vector2(0.5f, 0),
            new Vector2(620, 30), 22, Palette.TextSoft, offset: new Vector2(0, 180)), "recordsNone");
        screen.lifetimeText = UiKit.Text(h, "RecordsLifetime", box, "", new Vector2(0.5f, 0), new Vector2(650, 28), 19, Palette.Text,
            offset: new Vector2(0, 404));
        screen.hitsText = UiKit.Text(h, "RecordsHits", box, "", new Vector2(0.5f, 0), new Vector2(650, 52), 18, Palette.TextSoft,
            offset: new Vector2(0, 444));
        screen.streakText = UiKit.Text(h, "RecordsStreak", box, "", new Vector2(0.5f, 0), new Vector2(650, 30), 22, Palette.Gold,
            bold: true, offset: new Vector2(0, 490));
        var watch = UiKit.Button(h, "RecordsWatchButton", box, "Watch the best", new Vector2(0.5f, 1), new Vector2(260, 56),
            screen.WatchBest, Palette.Good, 24, new Vector2(-150, -42));
        LocalizedLabel.Of(UiKit.Caption(watch)!, "recordsWatch");
        screen.watchButton = watch;
        var close = UiKit.Button(h, "RecordsCloseButton", box, "Back", new Vector2(0.5f, 1), new Vector2(260, 56),
            screen.Close, Palette.Accent, 24, new Vector2(150, -42));
        close.SceneObject.AddComponent<UiBack>();
        close.PreferredFocus = true;
        LocalizedLabel.Of(UiKit.Caption(close)!, "settingsBack");
        panel.SetActive(false);
    }

    private static readonly Vector2 RecordsSize = new(700, 600), RecordsOffset = new(0, -20);

    /// <summary>
    /// Registers an element with the layout by appending to four parallel arrays, so one index
    /// describes one element in all of them. Appending to only one would shift every later entry.
    /// fitWidth holds the element's built width, or 0 when its width is not to be fitted, so Size
    /// must be final before this call.
    /// </summary>
    private static void Follow(CarouselLayout layout, UiElement e, float dx, bool arrow, bool fit = false)
    {
        layout.items = [.. layout.items, e];
        layout.dx = [.. layout.dx, dx];
        layout.isArrow = [.. layout.isArrow, arrow];
        layout.fitWidth = [.. layout.fitWidth, fit ? e.Size.X : 0];
    }
}
