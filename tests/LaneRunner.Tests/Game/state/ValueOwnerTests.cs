using System.Text.RegularExpressions;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.State;

/// <summary>
/// A run's values and the balance have one owner each, read from the game's source: the names the rules
/// use for them are never assigned, the run state's and the wallet's writers are called only by the rules
/// that the map names as their writers, and the runner's speed changes only in the runner.
/// </summary>
public class ValueOwnerTests
{
    private const string GameSource = "src/LaneRunner.Game";

    /// <summary>The files each writer may be called from (besides its owner, state/).</summary>
    private static readonly Dictionary<string, string[]> Writers = new()
    {
        // The run state.
        ["Begin"] = ["core/Player.cs"],
        ["Restart"] = ["core/GameManager.cs"],
        ["AddDistance"] = ["core/Player.cs"],
        ["AddCoins"] = ["core/Player.cs"],
        ["TakeUnbanked"] = ["core/DeathFlow.cs"],
        ["SetLives"] = ["core/Player.cs"],
        ["SetProtected"] = ["core/Player.cs", "core/ProtectionBlink.cs"],
        ["SetFinished"] = ["core/DeathFlow.cs", "replay/Replays.Playback.cs"],
        ["SetInvincible"] = ["powerups/PowerUpEffects.cs"],
        ["SetDoubleCoins"] = ["powerups/PowerUpEffects.cs"],
        ["StartPowerUp"] = ["powerups/PowerUps.cs"],
        ["RenewPowerUp"] = ["powerups/PowerUps.cs"],
        ["AdvancePowerUp"] = ["powerups/PowerUps.cs"],
        ["EndPowerUp"] = ["powerups/PowerUps.cs"],
        // The wallet.
        ["Load"] = ["core/GameManager.cs", "replay/Replays.Playback.cs"],
        ["Add"] = ["core/GameManager.cs", "core/DeathFlow.cs"],
        ["Spend"] = [],
        ["Buy"] = ["ui/Menu.cs"],
        ["SetPrices"] = ["core/GameManager.cs"],
        ["LoadPrices"] = ["core/GameManager.cs"],
    };

    // Names common elsewhere (a list's Add, a blink's Begin) count only on a run state or a wallet.
    private static readonly Regex OnOwner = new(
        @"\b(?:RunState\.Of\([^()]*\)|Wallet\.Of\([^()]*\)|(?:\w+\.)?(?:Run|run|CurrentRun|Wallet|wallet))\.(\w+)\s*\(");
    private static readonly HashSet<string> OwnNames =
        ["AddDistance", "TakeUnbanked", "SetLives", "SetProtected", "SetFinished", "SetInvincible", "SetDoubleCoins",
         "StartPowerUp", "RenewPowerUp", "AdvancePowerUp", "EndPowerUp", "SetPrices", "LoadPrices"];
    private static readonly Regex AnyCall = new(@"\.(\w+)\s*\(");

    /// <summary>The rules' names over the run state and the wallet, and the fields they stand for.</summary>
    private static readonly Regex RuleNameWrite = new(
        @"(?<![\w""])(?:\w+\.)*(?:(?:coins|score|currentLife|invicible|m_Finished|_invincible|_doblePuntuacion|Balance)|(?:characterCost|Prices)(?:\[[^\]]*\])?)\s*(?:[-+*/]?=(?![=>])|\+\+|--)");
    private static readonly Regex SpeedWrite = new(@"\.speed\s*(?:[-+*/]?=(?![=>])|\+\+|--)|^\s*speed\s*(?:[-+*/]?=(?![=>])|\+\+|--)");

    /// <summary>The game's lines, comments and string literals blanked, with the file's path from the game's folder.</summary>
    private static IEnumerable<(string File, int Line, string Code)> Lines()
    {
        foreach (var (path, text) in RepoFiles.Sources(GameSource))
        {
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++)
            {
                string code = Regex.Replace(lines[i], @"""(?:[^""\\]|\\.)*""", "\"\"");
                int comment = code.IndexOf("//", StringComparison.Ordinal);
                if (comment >= 0) code = code[..comment];
                yield return (path, i + 1, code);
            }
        }
    }

    private static bool OwnerFile(string path) => path.StartsWith("state/");

    [Fact]
    public void A_run_value_or_the_balance_is_written_only_through_its_owners_writers_by_the_rules_named_for_them()
    {
        var outside = new List<string>();
        foreach (var (file, line, code) in Lines())
        {
            if (OwnerFile(file)) continue;
            var calls = OnOwner.Matches(code).Select(m => m.Groups[1].Value)
                .Concat(AnyCall.Matches(code).Select(m => m.Groups[1].Value).Where(OwnNames.Contains)).Distinct();
            foreach (var call in calls)
                if (Writers.TryGetValue(call, out var allowed) && !allowed.Contains(file))
                    outside.Add($"{file}:{line}: {call} is not its writer's: {code.Trim()}");
        }
        Assert.True(outside.Count == 0, "written outside its owner:\n" + string.Join("\n", outside));
    }

    [Fact]
    public void The_rules_names_for_the_run_and_the_balance_are_never_assigned_and_the_speed_changes_only_in_the_runner()
    {
        var outside = new List<string>();
        foreach (var (file, line, code) in Lines())
        {
            if (OwnerFile(file)) continue;
            if (RuleNameWrite.IsMatch(code) && !IsOtherValue(file, code)) outside.Add($"{file}:{line}: {code.Trim()}");
            // The template sets the runner's tuning before a run; during one only the runner changes its speed.
            if (SpeedWrite.IsMatch(code) && file != "core/Player.cs" && file != "scenes/templates/Characters.cs" && !IsOtherValue(file, code))
                outside.Add($"{file}:{line}: {code.Trim()}");
        }
        Assert.True(outside.Count == 0, "a run value, the balance or the runner's speed written outside its owner:\n" + string.Join("\n", outside));
    }

    /// <summary>
    /// Values of the same name that are not the run's: declarations (of a save's record, a template's tuning, a
    /// local), a save's record filled in, a replay's snapshot, the HUD's own counter.
    /// </summary>
    private static bool IsOtherValue(string file, string code) =>
        Regex.IsMatch(code, @"^\s*(?:(?:var|int|float|long|double|bool|private|public|protected|internal|readonly|static|const)\s+|[\w.]+(?:<[^>]*>|\[\])\s+)+[\w.]+\s*=")
        || file == "ui/ScoreCounter.cs" && Regex.IsMatch(code, @"^\s*score\s*=")
        || Regex.IsMatch(code, @"^\s*(?:coins|characterCost)\s*=\s*[^;]*,\s*$")
        || file == "replay/Replays.Playback.cs" && Regex.IsMatch(code, @"^\s*s\.coins\s*=");
}
