/*
 * Builds small scenes with one collaborator left out and checks that wiring stops with an
 * exception naming exactly what is missing. Fixture registers and loads the scene, Components adds
 * the component under test by name, and the first Step of the host is where wiring happens and can
 * throw. The failing theory removes one object per row; the other theory removes nothing and
 * expects the step to pass. Everything hangs under an inactive root, so no gameplay runs.
 */
using LaneRunner.Game.Core;
using LaneRunner.Game.Powerups;
using LaneRunner.Game.Shell;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Scenes;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game;

public class WiringTests
{
    /// <summary>
    /// The keys are the names used in the InlineData rows. Each must equal its class name, because
    /// the failing test compares the key with the reported component's type name.
    /// </summary>
    private static readonly Dictionary<string, Func<SceneObject, Component>> Components = new()
    {
        ["Player"] = o => o.AddComponent<Player>(),
        ["DeathFlow"] = o => o.AddComponent<DeathFlow>(),
        ["ProtectionBlink"] = o => o.AddComponent<ProtectionBlink>(),
        ["UIManager"] = o => o.AddComponent<UIManager>(),
        ["Menu"] = o => o.AddComponent<Menu>(),
        ["StartScript"] = o => o.AddComponent<StartScript>(),
        ["QuitGame"] = o => o.AddComponent<QuitGame>(),
        ["QuitPrompt"] = o => o.AddComponent<QuitPrompt>(),
        ["PowerUps"] = o => o.AddComponent<PowerUps>(),
        ["PlayerSpawner"] = o => o.AddComponent<PlayerSpawner>(),
        ["GameOverResults"] = o => o.AddComponent<GameOverResults>(),
    };

    /// <summary>
    /// A scene of the game manager, the run's HUD, the spawner and the scene changer, less the one left out, and the
    /// component under test. All of it stays switched off: only its wiring and set-up run.
    /// </summary>
    private static TestHost Fixture(string component, string? leftOut)
    {
        var t = new TestHost();
        t.Host.Scenes.Register(0, "Fixture", h =>
        {
            var root = h.CreateObject("Root");
            // The root is switched off before any child is added, so no component is ever active
            // in the scene, not even for a moment during set-up.
            root.SetActive(false);
            if (leftOut != "GameManager") h.CreateObject("GameManager", root).AddComponent<GameManager>();
            if (leftOut != "HUD") h.CreateObject("HUD", root).AddComponent<UIManager>();
            if (leftOut != "PlayerSpawner") h.CreateObject("PlayerSpawner", root).AddComponent<PlayerSpawner>();
            if (leftOut != "LevelChanger") h.CreateObject("LevelChanger", root).AddComponent<LevelChanger>();
            // The tested component gets its own object called "Tested". UIManager and
            // PlayerSpawner can be in the scene twice, and the object name is what tells the
            // tested one from the collaborator.
            Components[component](h.CreateObject("Tested", root));
        });
        t.Host.Scenes.LoadNow(0);
        return t;
    }

    /// <summary>
    /// Each row gives the component, the object left out, the type reported as missing and the
    /// field that wanted it. The HUD object is one UIManager but is asked for as IRunHud,
    /// IPowerUpShelf or UIManager, so the type differs by row.
    /// </summary>
    [Theory]
    [InlineData("Player", "GameManager", "GameManager", "gm")]
    [InlineData("Player", "HUD", "IRunHud", "uiManager")]
    [InlineData("Player", "PlayerSpawner", "PlayerSpawner", "ps")]
    [InlineData("DeathFlow", "GameManager", "GameManager", "gm")]
    [InlineData("DeathFlow", "HUD", "IRunHud", "hud")]
    [InlineData("ProtectionBlink", "PlayerSpawner", "PlayerSpawner", "spawner")]
    [InlineData("UIManager", "GameManager", "GameManager", "gm")]
    [InlineData("Menu", "GameManager", "GameManager", "gm")]
    [InlineData("Menu", "LevelChanger", "LevelChanger", "changer")]
    [InlineData("StartScript", "LevelChanger", "LevelChanger", "changer")]
    [InlineData("QuitGame", "GameManager", "GameManager", "gm")]
    [InlineData("QuitPrompt", "GameManager", "GameManager", "gm")]
    [InlineData("PowerUps", "HUD", "IPowerUpShelf", "shelf")]
    [InlineData("PlayerSpawner", "GameManager", "GameManager", "gm")]
    [InlineData("GameOverResults", "HUD", "UIManager", "hud")]
    public void A_scene_without_a_needed_collaborator_fails_as_it_is_wired_naming_what_is_missing(string component, string leftOut, string type, string field)
    {
        using var t = Fixture(component, leftOut);
        var e = Assert.Throws<WiringException>(() => t.Step());
        // The exception lists missing needs for the whole scene. Without GameManager the HUD lacks
        // its manager too, so the list is narrowed to "Tested" before exactly one entry is
        // demanded.
        var missing = Assert.Single(e.Missing, m => m.ObjectName == "Tested");
        Assert.Equal((component, type, field, "Fixture"), (missing.Component.Name, missing.Needed.Name, missing.Field, missing.Scene));
        Assert.Contains($"{component} on 'Tested' in scene 'Fixture' needs {type} (its field '{field}')", e.Message);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("DeathFlow")]
    [InlineData("ProtectionBlink")]
    [InlineData("Menu")]
    [InlineData("StartScript")]
    [InlineData("PowerUps")]
    [InlineData("GameOverResults")]
    public void A_scene_with_everything_they_need_wires(string component)
    {
        using var t = Fixture(component, leftOut: null);
        // This step is the real check: a missing need would throw WiringException here.
        t.Step();
        Assert.NotNull(t.Host.FindComponent<GameManager>());
    }
}
