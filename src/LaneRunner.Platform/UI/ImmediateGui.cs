using System.Numerics;

namespace LaneRunner.Platform.UI;

/// <summary>
/// Controls drawn by code each frame, one under the other from the top left corner. A button
/// returns true in the frame in which the pointer is released over it.
/// </summary>
public sealed class ImmediateGui
{
    public enum Kind { Button, Label }

    public readonly record struct Command(Kind Kind, Rect Rect, string Text, bool Hovered);

    private readonly List<Command> commands = new(16);
    private readonly UiSystem ui;
    private float y;

    internal ImmediateGui(UiSystem ui) => this.ui = ui;

    public const float Left = 10, Top = 10, Width = 240, RowHeight = 30, Gap = 4;

    public IReadOnlyList<Command> Commands => commands;

    internal void Begin()
    {
        commands.Clear();
        y = Top;
    }

    private Rect Next()
    {
        var r = new Rect(Left, y, Width, RowHeight);
        y += RowHeight + Gap;
        return r;
    }

    public bool Button(string text)
    {
        var r = Next();
        var p = ui.PointerReference;
        bool hover = r.Contains(p);
        commands.Add(new Command(Kind.Button, r, text, hover));
        return (hover && ui.Host.Input.PointerReleased);
    }

    public void Label(string text) => commands.Add(new Command(Kind.Label, Next(), text, false));
}
