using LaneRunner.Platform.Scenes;

namespace LaneRunner.Platform.UI;

/// <summary>
/// A list of rows, one focusable button each, in reading order: while one of them has the focus, up
/// and down move to the previous or next row that can take it, never skipping one and never leaving
/// the list. Left and right still go to the focused button's <see cref="UiButton.Adjust"/> (its
/// value), or to the nearest button that way when it has none.
/// </summary>
public sealed class UiRows : Component
{
    internal readonly List<UiButton> rows = new(16);

    public IReadOnlyList<UiButton> Rows => rows;

    /// <summary>Adds a row at the end of the list.</summary>
    public void Add(UiButton button)
    {
        if (button.rows == this) return;
        button.rows?.rows.Remove(button);
        button.rows = this;
        rows.Add(button);
    }
}
