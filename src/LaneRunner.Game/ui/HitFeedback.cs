using System.Numerics;
using LaneRunner.Game.Core;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// Makes a lost life felt: a red glow at the screen's edges, a short shake of the drawn view and a
/// pop of the heart that went out. The shake moves only where the camera is drawn from; the game
/// never sees it. Players who turn "screen shake and flashes" off get the pop alone.
/// </summary>
public sealed class HitFeedback : Component
{
    public const float FlashSeconds = 0.35f;
    public const float ShakeSeconds = 0.3f;
    /// <summary>World units at the start of a shake; it dies away from there.</summary>
    public const float ShakeSize = 0.12f;
    public const float PopSeconds = 0.4f;
    public const float PopGrowth = 0.6f;

    public UiImage? edgeFlash;
    public Camera? camera;
    public UIManager? hud;

    private Player? player;
    // The game manager knows the runner of the moment.
    [Needs] private GameManager gm = null!;
    private int lastLives = int.MinValue;
    private float flashLeft, shakeLeft, popLeft;
    private UiImage? popping;
    private Vector2 popSize;

    /// <summary>How strong the edge glow is now, from 0 to 1.</summary>
    public float FlashStrength => edgeFlash?.Alpha ?? 0;

    /// <summary>The heart that is popping now, or null.</summary>
    public UiImage? PoppingHeart => popLeft > 0 ? popping : null;

    protected override void OnFirstFrame()
    {
        if (edgeFlash != null) edgeFlash.Alpha = 0;
    }

    protected override void OnAfterFrame()
    {
        var p = Runner();
        if (p != null)
        {
            int lives = p.currentLife;
            if (lastLives != int.MinValue && lives < lastLives) OnLifeLost(lives);
            lastLives = lives;
        }
        // Unscaled, so the pause does not freeze a flash on the screen behind its panel.
        float dt = Time.UnscaledDeltaTime;
        Flash(dt);
        Shake(dt);
        Pop(dt);
    }

    private void OnLifeLost(int lives)
    {
        if (PlayerSettings.ShakeAndFlashes(Host))
        {
            flashLeft = FlashSeconds;
            shakeLeft = ShakeSeconds;
        }
        var hearts = hud?.lifeHearts;
        if (hearts == null || lives < 0 || lives >= hearts.Length || hearts[lives] == null) return;
        if (popLeft > 0 && popping != null) popping.Size = popSize;
        popping = hearts[lives];
        popSize = popping.Size;
        popLeft = PopSeconds;
    }

    private void Flash(float dt)
    {
        if (edgeFlash == null) return;
        if (flashLeft > 0) flashLeft = MathF.Max(0, flashLeft - dt);
        float k = flashLeft / FlashSeconds;
        // Up fast and away slowly: a hit, not a pulse.
        edgeFlash.Alpha = k * k;
        edgeFlash.SceneObject.SetActive(flashLeft > 0);
    }

    private void Shake(float dt)
    {
        if (camera == null) return;
        if (shakeLeft <= 0)
        {
            if (camera.DrawOffset != Vector3.Zero) camera.DrawOffset = Vector3.Zero;
            return;
        }
        shakeLeft = MathF.Max(0, shakeLeft - dt);
        float k = shakeLeft / ShakeSeconds;
        float t = ShakeSeconds - shakeLeft;
        // Two unrelated frequencies rather than the shared generator, which the run's own draws use.
        camera.DrawOffset = new Vector3(MathF.Sin(t * 71f), MathF.Sin(t * 53f + 1.3f) * 0.7f, 0) * (ShakeSize * k);
    }

    private void Pop(float dt)
    {
        if (popLeft <= 0 || popping == null) return;
        popLeft = MathF.Max(0, popLeft - dt);
        float t = 1 - popLeft / PopSeconds;
        // Swells at once, then settles back with a small bounce.
        float grow = PopGrowth * MathF.Exp(-5f * t) * MathF.Cos(t * 9f);
        popping.Size = popLeft > 0 ? popSize * (1 + grow) : popSize;
    }

    private Player? Runner()
    {
        if (player.Alive()) return player;
        var p = gm.player;
        if (p.Alive()) player = p;
        return player;
    }
}
