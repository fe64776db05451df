using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform.UI;

/// <summary>A button: a rounded panel that runs its click handlers when pressed while clickable.</summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> handlers = new(1);

    private bool interactable = true, focusable = true;

    public bool Interactable { get => interactable; set => Change(ref interactable, value); }
    public Color Color { get; set; } = new(0.98f, 0.65f, 0.15f);
    public Color TextColor { get; set; } = Color.White;
    public float Roundness { get; set; } = 0.35f;
    /// <summary>An optional picture drawn inside the button.</summary>
    public Sprite? Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;

    /// <summary>Whether keys and pads may focus it; off for buttons that a key already serves (the run's pause).</summary>
    public bool Focusable { get => focusable; set => Change(ref focusable, value); }
    /// <summary>The button a screen focuses first when it opens.</summary>
    public bool PreferredFocus { get; set; }
    /// <summary>Never focused by itself: only a move of the focus reaches it, so presses meant for the screen do not fall on it.</summary>
    public bool WaitsForFocus { get; set; }
    /// <summary>
    /// When set, left and right on the focused button call it with -1 or +1 instead of moving the
    /// focus: a chooser such as a carousel or a volume.
    /// </summary>
    public Action<int>? Adjust { get; set; }

    // The list of rows it belongs to, whose order up and down follow.
    internal UiRows? rows;

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    // A copy of a hovered button starts hovered, so it must be cleared with the others.
    protected internal override void OnCopied()
    {
        base.OnCopied();
        if (Hovered) Host.Ui.NoteHovered(this);
    }

    public override bool BlocksPointer => true;

    // The UI keeps which buttons the pointer and the focus reach until one of these changes.
    private void Change(ref bool field, bool value)
    {
        if (field == value) return;
        field = value;
        owner?.Host.Ui.StateChanged();
    }

    /// <summary>Handlers run in the order added.</summary>
    public void OnClick(Action handler) => handlers.Add(handler);

    /// <summary>Presses the button if it is shown and clickable; returns whether it was pressed.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        var tap = Host.InputTap;
        if (tap != null && !tap.AllowClick(this)) return false;
        Host.Trace?.Button(Host.Clock.FrameCount, SceneObject.Name);
        tap?.Clicked(this);
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
        return true;
    }
}
