/*
 * Draws the achievements screen over the game and keeps it up to date. Opening it reads the stored
 * progress, builds the overlay if there is none alive, adds rows until there are enough, and then
 * writes the current texts and values into them. Closing only hides the overlay, so the next
 * opening reuses the same objects. Layout is fixed when a row or the overlay is built; whatever
 * depends on progress or language is written again at each opening. The icons are drawing
 * procedures that work in fractions of the rectangle they are given, so they hold at any size.
 */
using System.Numerics;
using System.Text.Json;
using LaneRunner.Platform;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.Services;
using LaneRunner.Platform.Storage;
using LaneRunner.Platform.UI;

namespace LaneRunner.LocalServices;

public sealed partial class LocalGameServices
{
    public void ShowAchievements()
    {
        // Needed here because the view may be opened before a sign-in or a report has read the
        // file; once loaded, the call returns at once.
        Load();
        EnsureOverlay();
        // A copy, so that the ids added below do not end up in the list that Define maintains.
        var ids = new List<Known>(known);
        // Progress reported under an id that was never defined is still listed, after the defined
        // ones, with the id as its title. With three defined and two undefined ids, only the first
        // undefined one gets the fourth row.
        foreach (var id in progress.Keys)
            if (ids.Count < MaxRows && known.FindIndex(k => k.Id == id) < 0) ids.Add(new Known(id, id, null));
        // The copy can be longer than MaxRows when more achievements were defined; the surplus is
        // not shown.
        int shown = Math.Min(ids.Count, MaxRows);
        while (rows.Count < shown) rows.Add(MakeRow(rows.Count));
        // Runs over all rows built so far, not just those in use, because ids has no entry for an
        // index from shown upwards.
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Root.SetActive(i < shown);
            if (i < shown) rows[i].Show(ids[i], progress.TryGetValue(ids[i].Id, out var p) ? p : 0, UnlockedText);
        }
        empty!.Text = EmptyText;
        empty.SceneObject.SetActive(shown == 0);
        // The card is as tall as its rows, with room for the title above and the button below.
        float rowsHeight = Math.Max(1, shown) * RowPitch - RowGap;
        // Three rows give 3 * 108 - 12 = 312, so the card is 112 + 312 + 130 = 554 high. With no
        // rows the height of one is kept, for the empty text.
        panel!.Size = new Vector2(PanelWidth, RowsTop + rowsHeight + RowsBottom);
        // Texts are set at each opening, so a change of language reaches an overlay that was built
        // earlier.
        title!.Text = TitleText;
        closeLabel!.Text = CloseText;
        overlay!.SetActive(true);
    }

    public void CloseAchievements()
    {
        // Before the first opening there is no overlay, and closing does nothing.
        if (overlay.Alive()) overlay.SetActive(false);
    }

    // The view's look follows the game's dialogs: a deep blue card, gold title, rows a shade lighter.
    private static readonly Color Backdrop = new(0.05f, 0.04f, 0.12f);
    private static readonly Color CardColor = Color.Hex("#2b2a5a");
    private static readonly Color RowColor = Color.Hex("#3d3c7a");
    private static readonly Color Gold = Color.Hex("#ffd54f");
    private static readonly Color Good = Color.Hex("#4cd964");
    private static readonly Color Soft = Color.Hex("#c9c8ee");
    private static readonly Color Ink = Color.Hex("#1d1b3a");
    private static readonly Color ButtonColor = Color.Hex("#ffb627");
    private static readonly Color LockedTint = new(0.62f, 0.62f, 0.78f, 0.85f);

    /// <summary>Rows that fit on the card at the reference height; the game has three.</summary>
    public const int MaxRows = 4;
    /// <summary>
    /// RowPitch is the distance from one row's top to the next, 96 + 12 = 108, so n rows take n *
    /// RowPitch less the one gap that follows the last.
    /// </summary>
    private const float PanelWidth = 780, RowWidth = 720, RowHeight = 96, RowGap = 12, RowPitch = RowHeight + RowGap;
    private const float RowsTop = 112, RowsBottom = 130;

    /// <summary>
    /// Turns fractions of the rectangle into a point: (0, 0) is its X, Y corner and (0.5, 0.5) its
    /// centre.
    /// </summary>
    private static Vector2 At(Rect r, float x, float y) => new(r.X + r.Width * x, r.Y + r.Height * y);
    /// <summary>
    /// Radii and line widths are taken from the shorter side, so circles stay inside a rectangle
    /// that is not square.
    /// </summary>
    private static float Side(Rect r) => MathF.Min(r.Width, r.Height);
    /// <summary>
    /// Multiplies channel by channel, which lets a sprite with several colours follow one tint;
    /// white leaves them as they are, and a lower alpha fades them all alike.
    /// </summary>
    private static Color Mul(Color a, Color t) => new(a.R * t.R, a.G * t.G, a.B * t.B, a.A * t.A);

    /// <summary>The round frame behind an icon: gold once unlocked, a faint rim before.</summary>
    private static readonly Sprite FrameLocked = new("achievement-frame-locked", (p, r, t) =>
    {
        var c = At(r, 0.5f, 0.5f);
        float s = Side(r);
        p.Circle(c, s * 0.5f, Mul(new Color(0.12f, 0.11f, 0.27f), t));
        p.Ring(c, s * 0.44f, s * 0.5f, Mul(Soft.WithAlpha(0.35f), t));
    });

    private static readonly Sprite FrameUnlocked = new("achievement-frame-unlocked", (p, r, t) =>
    {
        var c = At(r, 0.5f, 0.5f);
        float s = Side(r);
        p.Circle(c, s * 0.5f, Mul(Color.Hex("#5a59a8"), t));
        p.Ring(c, s * 0.43f, s * 0.5f, Mul(Gold, t));
    });

    /// <summary>A medal, for an achievement the game gave no picture of its own.</summary>
    private static readonly Sprite Medal = new("achievement-medal", (p, r, t) =>
    {
        float s = Side(r);
        // The two ribbons meet at 0.45 of the height. In a square the disc drawn after them
        // reaches from 0.30 to 0.94, so it covers their tips.
        p.Triangle(At(r, 0.3f, 0.05f), At(r, 0.46f, 0.05f), At(r, 0.5f, 0.45f), Mul(Color.Hex("#4fc3f7"), t));
        p.Triangle(At(r, 0.54f, 0.05f), At(r, 0.7f, 0.05f), At(r, 0.5f, 0.45f), Mul(Color.Hex("#ff5a5f"), t));
        var c = At(r, 0.5f, 0.62f);
        p.Circle(c, s * 0.32f, Mul(Color.Hex("#e08a00"), t));
        p.Circle(c, s * 0.25f, Mul(Gold, t));
    });

    /// <summary>A small padlock over a locked icon's corner.</summary>
    private static readonly Sprite Padlock = new("achievement-lock", (p, r, t) =>
    {
        float s = Side(r);
        var c = At(r, 0.5f, 0.5f);
        p.Circle(c, s * 0.5f, Mul(Ink, t));
        // The ring is the shackle; the body drawn after it hides its lower part and leaves an
        // arch.
        p.Ring(new Vector2(c.X, c.Y - s * 0.08f), s * 0.1f, s * 0.17f, Mul(Soft, t));
        p.RoundedRectangle(new Rect(c.X - s * 0.22f, c.Y - s * 0.06f, s * 0.44f, s * 0.32f), 0.3f, Mul(Soft, t));
    });

    /// <summary>A tick, for the unlocked mark.</summary>
    private static readonly Sprite Check = new("achievement-tick", (p, r, t) =>
    {
        float w = Side(r) * 0.16f;
        var c = Mul(Ink, t);
        // Both strokes reach the same height at the corner and overlap slightly in x (0.40 to
        // 0.42), so no gap shows there.
        p.Line(At(r, 0.18f, 0.52f), At(r, 0.42f, 0.76f), w, c);
        p.Line(At(r, 0.4f, 0.76f), At(r, 0.84f, 0.26f), w, c);
    });

    /// <summary>One achievement's line: icon, name, progress bar, percent and the unlocked mark.</summary>
    private sealed class Row
    {
        public required SceneObject Root;
        public required UiImage Frame, Icon, Lock;
        public required UiText Name, HowEarned, Percent;
        public required UiSlider Bar;
        public required SceneObject Mark;
        public required UiText MarkText;

        /// <summary>
        /// Writes everything that differs between achievements, in both the done and the locked
        /// case, so a row can be reused without traces of what it showed before.
        /// </summary>
        public void Show(Known a, double percent, string unlockedText)
        {
            bool done = percent >= 100;
            var icon = a.Icon;
            Name.Text = a.Title;
            // How it is earned, and how far the player is: "Collect 100 coins in one run (42/100)".
            var culture = System.Globalization.CultureInfo.InvariantCulture;
            // Converts percent back into a count: 42 percent of a target of 100 is 42. The 1e-9
            // makes up for binary rounding, so that 41.9999999999 still counts as 42, and Min
            // keeps the count within the target.
            long reached = a.Target > 0 ? Math.Min(a.Target, (long)Math.Floor(percent * a.Target / 100 + 1e-9)) : 0;
            // A target of 0 means there is nothing to count, so the text stands without a counter.
            HowEarned.Text = a.Target > 0
                ? a.HowEarned + " (" + reached.ToString(culture) + "/" + a.Target.ToString(culture) + ")"
                : a.HowEarned;
            Name.Color = done ? Color.White : Soft;
            Icon.Sprite = icon ?? Medal;
            Icon.Color = done ? Color.White : LockedTint;
            Frame.Sprite = done ? FrameUnlocked : FrameLocked;
            Lock.SceneObject.SetActive(!done);
            // The bar takes a fraction: 42 percent becomes 0.42.
            Bar.Value = (float)(percent / 100);
            Bar.FillColor = done ? Gold : Good;
            // Rounded down, so that 99.9 % does not read as done.
            Percent.SetInteger((int)percent, "%");
            Percent.Color = done ? Gold : Soft;
            MarkText.Text = unlockedText;
            Mark.SetActive(done);
        }
    }

    /// <summary>
    /// Needs the panel, so EnsureOverlay must have run first. The index fixes the row's place for
    /// good: row 2 sits at 112 + 2 * 108 = 328. Texts and progress are left to Show.
    /// </summary>
    private Row MakeRow(int i)
    {
        var root = host.CreateObject("AchievementRow" + i, panel!.SceneObject);
        var card = root.AddComponent<UiImage>();
        // Measured from the panel's top edge, so rows keep their distance from the title when the
        // card's height changes.
        card.Anchor = new Vector2(0.5f, 0);
        card.Pivot = new Vector2(0.5f, 0);
        card.Offset = new Vector2(0, RowsTop + i * RowPitch);
        card.Size = new Vector2(RowWidth, RowHeight);
        card.Color = RowColor;
        card.Roundness = 0.3f;

        var frame = Image("AchievementFrame" + i, root, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(72, 72));
        // Centred in the frame, 52 within 72, which leaves 10 on each side for the rim.
        var icon = Image("AchievementIcon" + i, frame.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), default, new Vector2(52, 52));
        // The badge's centre lies 8 inside the frame's lower right corner; being 28 wide, it
        // sticks out by 6.
        var lockBadge = Image("AchievementLock" + i, frame.SceneObject, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-8, -8), new Vector2(28, 28));
        lockBadge.Sprite = Padlock;

        // The frame ends at 16 + 72 = 88, so text starts at 108. It ends at 488, just short of the
        // unlocked mark, which begins at 720 - 16 - 212 = 492.
        var name = Text("AchievementName" + i, root, new Vector2(108, 6), new Vector2(380, 36), 26, TextAlign.Left, bold: true);
        var how = Text("AchievementHow" + i, root, new Vector2(108, 40), new Vector2(380, 26), 19, TextAlign.Left, bold: false);
        how.Color = Soft;
        var bar = host.CreateObject("AchievementBar" + i, root).AddComponent<UiSlider>();
        bar.Anchor = bar.Pivot = new Vector2(0, 0);
        bar.Offset = new Vector2(108, 70);
        // Ends at 608, before the percent text, which runs from 616 to 704 and so lines up with
        // the mark's right edge.
        bar.Size = new Vector2(500, 14);
        bar.BackgroundColor = new Color(0.05f, 0.04f, 0.12f, 0.55f);
        var percent = Text("AchievementPercent" + i, root, new Vector2(616, 52), new Vector2(88, 38), 26, TextAlign.Right, bold: true);

        // The pill, tick and label share this object, so Show switches them together.
        var mark = host.CreateObject("AchievementUnlocked" + i, root);
        var pill = mark.AddComponent<UiImage>();
        pill.Anchor = pill.Pivot = new Vector2(1, 0);
        pill.Offset = new Vector2(-16, 12);
        pill.Size = new Vector2(212, 38);
        pill.Color = Good;
        pill.Roundness = 1;
        var tick = Image("AchievementTick" + i, mark, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(26, 26));
        tick.Sprite = Check;
        var markText = Text("AchievementUnlockedLabel" + i, mark, new Vector2(40, 0), new Vector2(162, 38), 22, TextAlign.Center, bold: true);
        markText.Color = Ink;
        return new Row { Root = root, Frame = frame, Icon = icon, Lock = lockBadge, Name = name, HowEarned = how, Percent = percent, Bar = bar, Mark = mark, MarkText = markText };
    }

    private UiImage Image(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 offset, Vector2 size)
    {
        var img = host.CreateObject(name, parent).AddComponent<UiImage>();
        img.Anchor = anchor;
        img.Pivot = pivot;
        img.Offset = offset;
        img.Size = size;
        return img;
    }

    /// <summary>A label placed from its parent's top left corner.</summary>
    private UiText Text(string name, SceneObject parent, Vector2 offset, Vector2 size, float fontSize, TextAlign align, bool bold = false)
    {
        var t = host.CreateObject(name, parent).AddComponent<UiText>();
        t.Anchor = t.Pivot = new Vector2(0, 0);
        t.Offset = offset;
        t.Size = size;
        t.FontSize = fontSize;
        t.Align = align;
        t.Bold = bold;
        return t;
    }

    /// <summary>
    /// After this call the overlay, panel, title, closeLabel and empty are all set, which
    /// ShowAchievements relies on when it uses them without null checks.
    /// </summary>
    private void EnsureOverlay()
    {
        if (overlay.Alive()) return;
        // Rows left here belong to an overlay that is gone; dropping them makes ShowAchievements
        // build new ones under the new panel.
        rows.Clear();
        overlay = host.CreateObject("AchievementsOverlay");
        overlay.KeepAcrossLoads();
        overlay.AddComponent<UiLayer>().SortOrder = OverlayLayerOrder;
        // Opaque: the screen behind does not show through or take clicks.
        var bg = host.CreateObject("AchievementsBackground", overlay);
        var backdrop = bg.AddComponent<UiImage>();
        backdrop.Stretch = true;
        backdrop.Color = Backdrop;
        backdrop.Blocking = true;
        panel = host.CreateObject("AchievementsPanel", bg).AddComponent<UiImage>();
        // The height is provisional; ShowAchievements sets the real one before the overlay is
        // shown.
        panel.Size = new Vector2(PanelWidth, 560);
        panel.Color = CardColor;
        panel.Roundness = 0.12f;
        panel.Blocking = true;
        title = host.CreateObject("AchievementsTitle", panel.SceneObject).AddComponent<UiText>();
        title.Anchor = new Vector2(0.5f, 0);
        title.Offset = new Vector2(0, 56);
        title.Size = new Vector2(700, 60);
        title.FontSize = 42;
        title.Bold = true;
        title.Color = Gold;
        title.Text = TitleText;
        empty = host.CreateObject("AchievementsEmpty", panel.SceneObject).AddComponent<UiText>();
        // Takes the place and size of the first row, which is not shown when this text is.
        empty.Anchor = new Vector2(0.5f, 0);
        empty.Pivot = new Vector2(0.5f, 0);
        empty.Offset = new Vector2(0, RowsTop);
        empty.Size = new Vector2(RowWidth, RowHeight);
        empty.FontSize = 28;
        empty.Color = Soft;
        var close = host.CreateObject("AchievementsCloseButton", panel.SceneObject);
        var b = close.AddComponent<UiButton>();
        // Anchored to the panel's bottom edge, so the button moves with the card's height.
        b.Anchor = new Vector2(0.5f, 1);
        b.Offset = new Vector2(0, -60);
        b.Size = new Vector2(240, 64);
        b.Color = ButtonColor;
        b.PreferredFocus = true;
        b.OnClick(CloseAchievements);
        close.AddComponent<UiBack>();
        closeLabel = host.CreateObject("AchievementsCloseLabel", close).AddComponent<UiText>();
        closeLabel.Size = new Vector2(212, 56);
        closeLabel.FontSize = 30;
        closeLabel.Bold = true;
        // Stays hidden until ShowAchievements has filled it in.
        overlay.SetActive(false);
    }
}
