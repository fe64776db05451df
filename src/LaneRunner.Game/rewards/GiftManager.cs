using System.Globalization;
using LaneRunner.Game.Core;
using LaneRunner.Game.Services;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Animation;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Rewards;

/// <summary>The menu's gift of coins, due again a fixed time after the last one was taken.</summary>
public class GiftManager : Component
{
    /// <summary>
    /// Seconds between gifts. The timer field is this less the seconds since the stored date, so
    /// zero or below means the gift is due.
    /// </summary>
    public float timerTime;
    public float timer;
    public SceneObject? BotonRecompensa;
    public UiText? TextBotonRecompensa;
    public UiLayer? GiftPanel;
    public UiText? titlePanelGift;
    public UiText? textMonedasRecompensa;
    public SceneObject? BotonPedirRecompensa;
    public UiText? TextCoinsScene;
    public float minMonedasRecompensa = 25;
    public float maxMonedasRecompensa = 150;
    public float duration = 1;
    public int monedasRecompensa;
    public DateTime fechaActual;
    public DateTime fechaUltimaRecompensa;
    /// <summary>
    /// Set when PlayTimer ends. It is also a condition of its loop, so a true value stops a
    /// countdown from running.
    /// </summary>
    public bool recompesaActiva;
    public int dias;
    public int horas;
    public int minutos;
    public int segundos;
    public string cadenaDias = "";
    public string cadenaHoras = "";
    public string cadenaMinutos = "";
    public string cadenaSegundos = "";

    // The look of the panel: a wrapped gift with a "?" until it is claimed, then the open box and a burst.
    public UiImage? giftPicture;
    public Sprite? closedSprite, openSprite;
    public SceneObject? mystery;
    public SceneObject? amountRow;
    public RewardBurst? celebration;
    public UiButton? closeButton;
    /// <summary>The card, shorter once the claim button has gone so no empty band is left.</summary>
    public UiImage? card;
    /// <summary>
    /// A claimedCardHeight of 0 keeps ShowClaimed from resizing the card at all.
    /// </summary>
    public float cardHeight, claimedCardHeight;
    public UiText? closeCaption;
    public Color closeColor = new(0.24f, 0.24f, 0.48f), doneColor = new(0.3f, 0.85f, 0.39f);
    /// <summary>The gift button's text once the gift is due, and the close button's before and after a claim.</summary>
    public string readyText = "Open!", closeText = "Close", doneText = "Great!";

    // Two-digit texts made once; the countdown asks for them every second.
    private static readonly string[] TwoDigits = MakeTwoDigits();

    private static string[] MakeTwoDigits()
    {
        var t = new string[100];
        for (int i = 0; i < t.Length; i++) t[i] = i.ToString("00", CultureInfo.InvariantCulture);
        return t;
    }

    private Action? onLocalize;
    private Localization? listening;

    protected override void OnFirstFrame()
    {
        // The texts this panel puts in place follow a language chosen while the menu is up.
        if (Localization.Instance is { } loc && loc.Alive())
        {
            listening = loc;
            loc.onLocalize += onLocalize ??= ShowLanguage;
        }
        timer = timerTime - SecondsSinceLastGift();
        StartRoutine(nameof(PlayTimer), PlayTimer());
        if (GiftPanel != null) GiftPanel.Enabled = false;
    }

    protected override void OnDestroyed()
    {
        if (listening != null && onLocalize != null) listening.onLocalize -= onLocalize;
    }

    private void ShowLanguage()
    {
        if (recompesaActiva && TextBotonRecompensa != null) TextBotonRecompensa.Text = Text("giftReady", readyText);
        if (GiftPanel is { Enabled: true } && closeCaption != null && amountRow != null) closeCaption.Text = amountRow.ActiveSelf ? Text("great", doneText) : Text("giftClose", closeText);
    }

    /// <summary>
    /// Puts back the amount, the claim button and the wrapped look, which PedirRecompensa leaves
    /// changed after the previous gift.
    /// </summary>
    public void AbrePanelRecompensa()
    {
        if (textMonedasRecompensa != null) textMonedasRecompensa.Text = "0";
        BotonPedirRecompensa?.SetActive(true);
        if (GiftPanel != null) GiftPanel.Enabled = true;
        Localization.Instance?.Apply(titlePanelGift, "gift");
        ShowClaimed(false);
    }

    private void ShowClaimed(bool claimed)
    {
        mystery?.SetActive(!claimed);
        amountRow?.SetActive(claimed);
        // A look with no sprite of its own keeps the picture now shown.
        if (giftPicture != null) giftPicture.Sprite = claimed ? openSprite ?? giftPicture.Sprite : closedSprite ?? giftPicture.Sprite;
        if (closeCaption != null) closeCaption.Text = claimed ? Text("great", doneText) : Text("giftClose", closeText);
        if (closeButton != null) closeButton.Color = claimed ? doneColor : closeColor;
        if (card != null && claimedCardHeight > 0) card.Size = new System.Numerics.Vector2(card.Size.X, claimed ? claimedCardHeight : cardHeight);
        if (claimed) celebration?.Play();
        else celebration?.Clear();
    }

    private static string Text(string key, string fallback) => Localization.TextOr(key, fallback);

    /// <summary>
    /// The draw is cut to whole coins, so 87.9 pays 87. When the minimum is not below the maximum,
    /// the minimum is paid without a draw. No coins are added yet: that happens when CountTo ends.
    /// </summary>
    public void PedirRecompensa()
    {
        float v = minMonedasRecompensa;
        if (minMonedasRecompensa < maxMonedasRecompensa) v = MathF.Abs(Random.Range(minMonedasRecompensa, maxMonedasRecompensa));
        monedasRecompensa = (int)v;
        StartRoutine(nameof(CountTo), CountTo(monedasRecompensa));
        // Hidden in the same call, so the button cannot claim twice while the amount is still
        // counting up.
        BotonPedirRecompensa?.SetActive(false);
        ShowClaimed(true);
    }

    /// <summary>
    /// Closing stores a new date, so the next wait runs from the close and not from the claim,
    /// where DoStuff stored one too.
    /// </summary>
    public void BotonCerrarRecompensa()
    {
        if (GiftPanel != null) GiftPanel.Enabled = false;
        ResetClock();
    }

    public void ActivaBotonRecompensa()
    {
        SetButtonLive(true);
    }

    private void ResetClock()
    {
        // The date must be stored first, because the next line measures from it.
        TimeMaster.instance?.SaveDate();
        timer = timerTime - SecondsSinceLastGift();
        SetButtonLive(false);
        // Must be false before PlayTimer starts, or its loop would be skipped and the button would
        // go live again at once.
        recompesaActiva = false;
        // A countdown still running would count the new interval twice as fast.
        StopRoutine(nameof(PlayTimer));
        StartRoutine(nameof(PlayTimer), PlayTimer());
    }

    /// <summary>
    /// With no live TimeMaster the huge value drives timer far below zero, so the gift counts as
    /// due.
    /// </summary>
    private float SecondsSinceLastGift() =>
        TimeMaster.instance.Alive() ? TimeMaster.instance.CheckDate() : float.MaxValue;

    private void SetButtonLive(bool live)
    {
        if (!BotonRecompensa.Alive()) return;
        var button = BotonRecompensa.GetComponent<UiButton>();
        if (button != null) button.Interactable = live;
        var animator = BotonRecompensa.GetComponent<AnimationController>();
        if (animator != null) animator.Enabled = live;
    }

    /// <summary>
    /// Takes a second off before making each text. A timer of 90061 first shows 90060: 0 seconds,
    /// 1501 % 60 = 1 minute, 25 % 24 = 1 hour and 1 day, so "01:01:01:00". A timer already at zero
    /// or below skips the loop and makes the button live without a wait.
    /// </summary>
    private IEnumerator<Wait> PlayTimer()
    {
        while (timer > 0 && !recompesaActiva)
        {
            timer -= 1;
            // Never negative, since the loop is entered with timer above 0: 0.4 becomes -0.6,
            // which the cast cuts to 0.
            int t = (int)timer;
            segundos = t % 60;
            minutos = t / 60 % 60;
            horas = t / 3600 % 24;
            dias = t / 86400 % 365;
            cadenaDias = Digits(dias);
            cadenaHoras = Digits(horas);
            cadenaMinutos = Digits(minutos);
            cadenaSegundos = Digits(segundos);
            if (TextBotonRecompensa != null)
                TextBotonRecompensa.Text = dias <= 0
                    ? cadenaHoras + ":" + cadenaMinutos + ":" + cadenaSegundos
                    : cadenaDias + ":" + cadenaHoras + ":" + cadenaMinutos + ":" + cadenaSegundos;
            yield return Wait.Seconds(1);
        }
        ActivaBotonRecompensa();
        recompesaActiva = true;
        if (TextBotonRecompensa != null) TextBotonRecompensa.Text = Text("giftReady", readyText);
    }

    /// <summary>
    /// Days can reach 364, past the end of the table, so larger values are formatted on the spot.
    /// </summary>
    private static string Digits(int v) => v is >= 0 and < 100 ? TwoDigits[v] : v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Shows the share of the amount reached so far: 80 coins after 0.25 s of a 1 s duration read
    /// 20. A duration of 0 skips the loop, and with it the division, and pays straight away.
    /// </summary>
    private IEnumerator<Wait> CountTo(int monedas)
    {
        const int start = 0;
        float t = 0;
        while (t < duration)
        {
            textMonedasRecompensa?.SetInteger((int)(start + (monedas - start) * (t / duration)));
            yield return Wait.NextFrame;
            t += Time.DeltaTime;
        }
        // The loop ends once t reaches duration without showing that last step, so the full amount
        // is set here.
        textMonedasRecompensa?.SetInteger(monedas);
        DoStuff(monedas);
    }

    private void DoStuff(int monedas)
    {
        var am = AudioManager.am;
        if (am.Alive()) am.PlaySoundFX(am.gift ?? am.powerUp);
        var gm = GameManager.gm;
        if (!gm.Alive()) return;
        gm.AddCoins(monedas);
        if (TextCoinsScene != null) TextCoinsScene.SetInteger(gm.coins);
        // The coins and the date of this gift are written together, so closing the game with the
        // panel still open neither loses the coins nor pays the same gift again.
        // The date is on disk before the coins are saved, as it always was.
        if (TimeMaster.instance.Alive()) TimeMaster.instance.SaveDate();
        Host.FinishWrites();
        gm.Save();
    }
}
