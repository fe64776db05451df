using LaneRunner.Game.Core;
using LaneRunner.Game.Shell;
using LaneRunner.Platform.Input;
using LaneRunner.Platform.Physics;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;

namespace LaneRunner.Game.UI;

/// <summary>
/// One-time prompts of the moves: when an obstacle in the runner's lane asks for a move the player has
/// never made, the prompt names that move and the key (or the pad's button, when a pad was used last)
/// that makes it. Making the move puts the prompt away for good; the settings' "Move prompts" turns them off.
/// </summary>
public sealed class MovePrompts : Component
{
    /// <summary>Seconds ahead, at the run's speed, at which an obstacle's move is prompted.</summary>
    public const float LeadSeconds = 1.8f;
    private const float JumpableTop = 0.9f, SlidableBottom = 1.25f;
    private const int RescanFrames = 90;

    public SceneObject? panel;
    public UiText? text;
    public UiImage? glyphA, glyphB;
    /// <summary>The drawn glyph of a pad's button in a style; scene data supplies it.</summary>
    public Func<PadStyle, PadButton, Sprite?>? glyphArt;

    private readonly List<BoxCollider> colliders = new(256);
    private readonly List<BoxCollider> obstacles = new(128);
    private long lastScan = -RescanFrames;
    // The game manager knows the runner of the moment.
    [Needs] private GameManager gm = null!;
    private Player? runner;
    private Action<MoveKind>? onMoved;
    private MoveKind? showing;
    private bool shownAsPad;
    private string shownPad = "";
    // The prompts' words, by move and by keys (0) or pad (1): made once, again after a change of language or keys.
    private readonly string?[,] words = new string?[3, 2];
    private Action? forget;
    private IInputBindings? keys;

    /// <summary>The move prompted now, or null.</summary>
    public MoveKind? Showing => showing;

    protected override void OnCreated()
    {
        onMoved = MoveMade;
        forget = Forget;
    }

    protected override void OnFirstFrame()
    {
        Hide();
        if (Localization.Instance.Alive()) Localization.Instance.onLocalize += forget;
        keys = PlayerSettings.Find(Host)?.Bindings;
        if (keys != null) keys.Changed += forget;
        MakeWords();
    }

    protected override void OnDestroyed()
    {
        if (runner != null && onMoved != null) runner.Moved -= onMoved;
        if (Localization.Instance.Alive()) Localization.Instance.onLocalize -= forget;
        if (keys != null) keys.Changed -= forget;
    }

    private void Forget()
    {
        Array.Clear(words);
        showing = null;
        MakeWords();
    }

    /// <summary>Every prompt's words, made before the run so that its first prompt costs the frame nothing.</summary>
    private void MakeWords()
    {
        for (int move = 0; move < words.GetLength(0); move++)
            for (int pad = 0; pad < words.GetLength(1); pad++)
                words[move, pad] = Describe((MoveKind)move, pad == 1);
    }

    protected override void OnFrame()
    {
        var p = gm.player;
        if (p != runner)
        {
            if (runner != null && onMoved != null) runner.Moved -= onMoved;
            runner = p.Alive() ? p : null;
            if (runner != null) runner.Moved += onMoved;
            lastScan = -RescanFrames;
        }
        // A replay is watched, not steered: a prompt there would ask the viewer for a move and sit under the replay's bar.
        if (runner == null || !runner.canMove || Time.TimeScale <= 0 || !Comfort.Prompts(Host) || Replay.Replays.IsPlaying(Host)) { Hide(); return; }

        long frame = Host.Clock.FrameCount;
        if (frame - lastScan >= RescanFrames || frame < lastScan) Scan(frame);

        MoveKind? wanted = Ahead(runner);
        if (wanted is { } move && !Comfort.PromptDone(Host, move)) Show(move);
        else Hide();
    }

    private void MoveMade(MoveKind move)
    {
        Comfort.MarkPromptDone(Host, move);
        if (showing == move) Hide();
    }

    private void Scan(long frame)
    {
        lastScan = frame;
        colliders.Clear();
        obstacles.Clear();
        Host.Physics.CollidersInCreationOrder(colliders);
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].SceneObject.Tag == "Obstacle") obstacles.Add(colliders[i]);
        colliders.Clear();
    }

    /// <summary>The move that the nearest obstacle in the runner's lane, within the lead, asks for.</summary>
    private MoveKind? Ahead(Player p)
    {
        var pos = p.SceneObject.Position;
        float reach = Math.Max(p.speed, 1f) * LeadSeconds + 3f;
        float nearest = float.MaxValue;
        MoveKind? move = null;
        for (int i = 0; i < obstacles.Count; i++)
        {
            var c = obstacles[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.WorldBox.Bounds(out var min, out var max);
            if (max.X < pos.X - 0.45f || min.X > pos.X + 0.45f) continue;
            float ahead = min.Z - pos.Z;
            if (ahead < 0.5f || ahead > reach || ahead >= nearest) continue;
            nearest = ahead;
            move = max.Y <= JumpableTop ? MoveKind.Jump : min.Y >= SlidableBottom ? MoveKind.Slide : MoveKind.ChangeLane;
        }
        return move;
    }

    private void Show(MoveKind move)
    {
        bool pad = Input.PadLastUsed;
        string padName = Input.PadName;
        if (showing == move && shownAsPad == pad && shownPad == padName && panel != null && panel.ActiveSelf) return;
        showing = move;
        shownAsPad = pad;
        shownPad = padName;
        if (text != null)
        {
            text.Text = words[(int)move, pad ? 1 : 0] ??= Describe(move, pad);
            // The words move aside for the pad's drawn buttons; the keys are part of the words.
            text.Offset = new System.Numerics.Vector2(pad ? 50 : 0, 0);
        }
        PadGlyphs.Show(glyphA, glyphB, pad ? PadGlyphs.StyleOf(padName) : null, move, Input.Bindings, glyphArt);
        panel?.SetActive(true);
    }

    private void Hide()
    {
        showing = null;
        if (panel != null && panel.ActiveSelf) panel.SetActive(false);
    }

    /// <summary>The prompt's words, with the bound keys in front unless the pad's buttons are drawn beside them.</summary>
    private string Describe(MoveKind move, bool pad)
    {
        string words = move switch
        {
            MoveKind.Jump => Localization.TextOr("promptJump", "jump"),
            MoveKind.Slide => Localization.TextOr("promptSlide", "slide"),
            _ => Localization.TextOr("promptLane", "change lane"),
        };
        if (pad) return words;
        var b = PlayerSettings.Find(Host)?.Bindings;
        string Key(BindableAction a) => b != null ? b.KeyName(a) : SettingsScreen.DefaultKeyName(a);
        string keys = move switch
        {
            MoveKind.Jump => Key(BindableAction.Jump),
            MoveKind.Slide => Key(BindableAction.Slide),
            _ => Key(BindableAction.LaneLeft) + " " + Key(BindableAction.LaneRight),
        };
        return keys + "  " + words;
    }
}
