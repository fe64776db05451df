/*
 * Keeps a progress bar's range, value and look, and derives the filled fraction.
 */
using LaneRunner.Platform.Rendering;

namespace LaneRunner.Platform.UI;

/// <summary>A progress bar; its value is held within its range.</summary>
public sealed class UiSlider : UiElement
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public float Value
    {
        get => value;
        // Clamps only on assignment, so set the range first; NaN would pass through Clamp.
        set => this.value = float.IsNaN(value) ? MinValue : Math.Clamp(value, MinValue, MaxValue);
    }
    /// <summary>
    /// Value 5 in 0 to 20 gives 0.25; an empty range gives 0, not a division by zero.
    /// </summary>
    public float Normalized => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0;
    public Color BackgroundColor { get; set; } = new(0, 0, 0, 0.5f);
    public Color FillColor { get; set; } = new(0.3f, 0.85f, 0.35f);
    public float Roundness { get; set; } = 0.5f;
}
