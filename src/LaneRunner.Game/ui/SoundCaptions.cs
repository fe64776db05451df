using LaneRunner.Game.Core;
using LaneRunner.Game.Obstacles;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// A short caption for the sounds that warn: a missile in flight ahead, a walker stepping into the runner's
/// lane. Shown with the settings' "Captions" on; it names the danger and its side, so it reads without the sound.
/// </summary>
public sealed class SoundCaptions : Component
{
    /// <summary>How far ahead a flying missile and a crossing walker are told.</summary>
    public const float MissileReach = 45f, WalkerReach = 22f;
    private const int RescanFrames = 90;

    public SceneObject? panel;
    public UiText? text;

    private readonly List<Missile> missiles = new(16);
    private readonly List<PatrollingObstacle> walkers = new(16);
    private long lastScan = -RescanFrames;
    private int shown = -1;
    // The game manager knows the runner of the moment.
    [Needs] private GameManager gm = null!;

    /// <summary>What is told now: -1 nothing, 0–2 a missile on the left, middle or right, 3–5 a walker there.</summary>
    public int Showing => shown;

    protected override void OnFirstFrame() => Show(-1);

    protected override void OnFrame()
    {
        var p = gm.player;
        if (!p.Alive() || !p.canMove || Time.TimeScale <= 0 || !Comfort.Captions(Host)) { Show(-1); return; }
        long frame = Host.Clock.FrameCount;
        if (frame - lastScan >= RescanFrames || frame < lastScan)
        {
            lastScan = frame;
            missiles.Clear();
            walkers.Clear();
            Host.FindComponents(missiles);
            Host.FindComponents(walkers);
        }
        var at = p.SceneObject.Position;
        int tell = -1;
        float nearest = float.MaxValue;
        for (int i = 0; i < missiles.Count; i++)
        {
            var m = missiles[i];
            if (m.IsDestroyed || !m.IsActiveAndEnabled || !m.Flying) continue;
            // The body is what flies; the missile's own place stays where it was set down.
            var body = m.SceneObject.FindChild("Body") ?? m.SceneObject;
            float ahead = body.Position.Z - at.Z;
            if (ahead < 0 || ahead > MissileReach || ahead >= nearest) continue;
            nearest = ahead;
            tell = Side(m.SceneObject.Position.X);
        }
        if (tell < 0)
            for (int i = 0; i < walkers.Count; i++)
            {
                var w = walkers[i];
                if (w.IsDestroyed || !w.IsActiveAndEnabled || !w.m_Moving) continue;
                var pos = w.SceneObject.Position;
                float ahead = pos.Z - at.Z;
                if (ahead < 2 || ahead > WalkerReach || ahead >= nearest || MathF.Abs(pos.X - at.X) > 0.9f) continue;
                nearest = ahead;
                tell = 3 + Side(pos.X);
            }
        Show(tell);
    }

    private static int Side(float x) => x < -0.7f ? 0 : x > 0.7f ? 2 : 1;

    private void Show(int what)
    {
        if (what == shown) return;
        shown = what;
        if (what < 0)
        {
            panel?.SetActive(false);
            return;
        }
        if (text != null)
            text.Text = Words(what >= 3 ? "captionWalker" : "captionMissile", what >= 3 ? "Walker crossing" : "Missile coming") + "  "
                + (what % 3) switch
                {
                    0 => Words("captionLeft", "\u25c0 left"),
                    2 => Words("captionRight", "right \u25b6"),
                    _ => Words("captionMiddle", "\u25b2 ahead"),
                };
        panel?.SetActive(true);
    }

    private static string Words(string key, string english) => Localization.TextOr(key, english);
}
