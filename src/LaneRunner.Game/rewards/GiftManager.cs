using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Timing;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.Rewards;

/// <summary>The menu's gift of coins, due again a fixed time after the last one was taken.</summary>
public class GiftManager : Component
{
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
    public bool recompesaActiva;
    public int dias;
    public int horas;
    public int minutos;
    public int segundos;
    public string cadenaDias = "";
    public string cadenaHoras = "";
    public string cadenaMinutos = "";
    public string cadenaSegundos = "";

    protected override void OnFirstFrame() { }

    public void AbrePanelRecompensa() { }

    public void PedirRecompensa() { }

    public void BotonCerrarRecompensa() { }

    public void ActivaBotonRecompensa() { }

    private void ResetClock() { }

    private IEnumerator<Wait> PlayTimer() { yield break; }

    private IEnumerator<Wait> CountTo(int monedas) { yield break; }

    private void DoStuff(int monedas) { }
}
