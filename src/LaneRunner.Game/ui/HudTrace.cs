using System.Text.Json;
using LaneRunner.Game.Core;
using LaneRunner.Platform.Scenes;

namespace LaneRunner.Game.UI;

/// <summary>The trace's state line: the game's and the runner's members, then the power-ups the run's HUD shows under way, with their time left.</summary>
public static class HudTrace
{
    // Encoded once: the state line is written without allocating.
    private static readonly JsonEncodedText PowerUpsKey = JsonEncodedText.Encode("powerUps");

    public static void WriteState(Utf8JsonWriter w)
    {
        if (GameTrace.WriteState(w)) WritePowerUps(w, GameManager.gm!.player!.Hud as UIManager);
    }

    private static void WritePowerUps(Utf8JsonWriter w, UIManager? hud)
    {
        w.WriteStartObject(PowerUpsKey);
        if (hud.Alive())
        {
            var running = hud._buttonPowerUps;
            for (int i = 0; i < running.Count; i++)
            {
                var pu = running[i];
                if (!pu.Alive() || !pu._active) continue;
                if (pu.kind == null) continue;
                w.WriteNumber(pu.kind.TraceName, MathF.Round(MathF.Max(0, pu.duration - pu._sinceTime), 1));
            }
        }
        w.WriteEndObject();
    }
}
