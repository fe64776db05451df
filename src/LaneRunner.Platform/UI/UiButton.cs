using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform.UI;

/// <summary>A button: a rounded panel that runs its click handlers when pressed while clickable.</summary>
public sealed class UiButton : UiElement
{
    private readonly List<Action> handlers = new(1);

    public bool Interactable { get; set; } = true;
    public Color Color { get; set; } = new(0.98f, 0.65f, 0.15f);
    public Color TextColor { get; set; } = Color.White;
    public float Roundness { get; set; } = 0.35f;
    /// <summary>An optional picture drawn inside the button.</summary>
    public Sprite? Icon { get; set; }
    public Color IconColor { get; set; } = Color.White;

    public bool Hovered { get; internal set; }
    public bool Pressed { get; internal set; }

    public override bool BlocksPointer => true;

    /// <summary>Handlers run in the order added.</summary>
    public void OnClick(Action handler) => handlers.Add(handler);

    /// <summary>Presses the button if it is shown and clickable; returns whether it was pressed.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || !Interactable) return false;
        Host.Trace?.Button(Host.Clock.FrameCount, SceneObject.Name);
        for (int i = 0; i < handlers.Count; i++) handlers[i]();
        return true;
    }
}
