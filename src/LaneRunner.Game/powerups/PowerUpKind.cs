using System.Text.Json;
using LaneRunner.Platform;
using LaneRunner.Platform.Audio;
using LaneRunner.Platform.Rendering;
using LaneRunner.Platform.Scenes;
using LaneRunner.Platform.UI;
using LaneRunner.Game.Services;

namespace LaneRunner.Game.Powerups;

/// <summary>
/// One kind of power-up, whole: how long it runs, how its pickup looks, its HUD icon, name and
/// place, its key in the trace, its sound, and what it does while it runs. The pickups' template
/// lists them; the segment, the HUD, the trace and the language check read that list, so a kind
/// is added by adding its record (and, for new behaviour, its effect).
/// </summary>
public sealed class PowerUpKind
{
    /// <summary>Its number: the run state keys running power-ups by it; unique among the kinds.</summary>
    public required PowerUps.TypePowerUps Id { get; init; }
    /// <summary>Seconds it runs.</summary>
    public required float Duration { get; init; }
    /// <summary>Builds the small model the pickup shows, under the given object.</summary>
    public required Action<GameHost, SceneObject> BuildLook { get; init; }
    /// <summary>The colour of its pickup's glow.</summary>
    public required Color Glow { get; init; }
    public required Sprite Icon { get; init; }
    /// <summary>The language key of its HUD name, and the English text shown when the languages lack it.</summary>
    public required string LabelKey { get; init; }
    public required string LabelEnglish { get; init; }
    /// <summary>Its name in the trace's state line, and the name it is counted under in the records' file.</summary>
    public required string TraceKey
    {
        get => traceKey;
        init
        {
            traceKey = value;
            TraceName = JsonEncodedText.Encode(value);
        }
    }
    private readonly string traceKey = "";
    /// <summary>The language key of its name on the records' screen, and the English text shown when the languages lack it.</summary>
    public required string RecordsLabelKey { get; init; }
    public required string RecordsLabelEnglish { get; init; }
    /// <summary>Where its icon stands on the HUD, top first; unique among the kinds.</summary>
    public required int HudOrder { get; init; }
    /// <summary>The clip its pickup plays when taken.</summary>
    public required Func<AudioManager, SoundClip?> Sound { get; init; }
    /// <summary>What it does at its start, each frame and at its end.</summary>
    public required PowerUpEffect Effect { get; init; }

    /// <summary>The trace key, encoded with the kind, so the state line is written without allocating, even the first time a kind runs.</summary>
    public JsonEncodedText TraceName { get; private init; }

    public override string ToString() => TraceKey.Length > 0 ? TraceKey : Id.ToString();
}

/// <summary>What a power-up does to the run: at its start, each frame it runs, and at its end.</summary>
public sealed class PowerUpEffect
{
    public Action<PowerUps>? Start { get; init; }
    public Action<PowerUps>? Step { get; init; }
    public Action<PowerUps>? End { get; init; }
}
