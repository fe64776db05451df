/*
 * Checks the game manager's lasting state: missions, coin balance, character prices, the save file
 * and the move between menu and game scenes. Most tests create a CoreHost, optionally place a save
 * at its SavePath, and then call AddGameManager, which loads that save or draws new missions
 * straight away. A save must therefore be on disk before the manager is added. GameManager.gm is
 * static and shared, so each test disposes its host before another one is made.
 */
using System.Formats.Nrbf;
using LaneRunner.Game.Core;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Services;
using LaneRunner.Game.UI;
using LaneRunner.Platform.Audio;
using LaneRunner.Tests.Harness;

namespace LaneRunner.Tests.Game.Core;

public class GameManagerTests
{
    [Fact]
    public void First_launch_draws_a_single_run_then_a_total_or_coins_mission_and_writes_nothing()
    {
        var kinds1 = new HashSet<Type>();
        // Each seed gives one draw for slot 1. Two hundred of them let the final assertion demand
        // that both permitted kinds turn up and that no other does.
        for (int seed = 1; seed <= 200; seed++)
        {
            using var t = new CoreHost(seed);
            var gm = t.AddGameManager(0, 150, 400);

            // No step has run yet, so this also shows that the manager registers itself and has
            // its missions as soon as it is added.
            Assert.Same(gm, GameManager.gm);
            Assert.IsType<SingleRun>(gm.GetMission(0));
            Assert.IsNotType<SingleRun>(gm.GetMission(1));
            kinds1.Add(gm.GetMission(1).GetType());
            for (int i = 0; i < 2; i++)
            {
                var m = gm.GetMission(i);
                Assert.Equal("Mission" + i, m.SceneObject.Name);
                Assert.Same(gm.SceneObject, m.SceneObject.Parent);
                Assert.Equal(0, m.progress);
                Assert.Equal(0, m.currentProgress);
            }
            // Drawing missions alone must not create a save; the path is only worked out and
            // logged.
            Assert.False(File.Exists(t.SavePath));
            Assert.Equal(Path.Combine(t.DataDir, "save.sav"), gm.filePath);
            Assert.Contains("filePath: " + gm.filePath, t.Host.Log.Recent);
        }
        Assert.Equal(new HashSet<Type> { typeof(TotalMeters), typeof(FishesSingleRun) }, kinds1);
    }

    [Fact]
    public void Replacing_slot_0_always_gives_a_single_run_and_slot_1_any_kind_about_a_third_each()
    {
        using var t = new CoreHost(7);
        var gm = t.AddGameManager(0, 150, 400);
        var counts = new Dictionary<MissionType, int>();
        // Three kinds over 300 draws give about 100 each, and the check below allows 70 to 130.
        // The fixed seed makes the counts the same on every run.
        for (int n = 0; n < 300; n++)
        {
            var old0 = gm.GetMission(0);
            gm.GenerateMission(0);
            Assert.Equal(MissionType.SingleRun, gm.GetMission(0).missionType);
            Assert.NotSame(old0, gm.GetMission(0));

            gm.GenerateMission(1);
            var kind = gm.GetMission(1).missionType;
            counts[kind] = counts.GetValueOrDefault(kind) + 1;
            // The replaced mission is destroyed at the end of the frame, so it has to be checked
            // after a step. Without stepping, the old objects would also pile up under the manager
            // and spoil the final child count.
            t.Step();
            Assert.True(old0.IsDestroyed);
        }
        foreach (MissionType k in Enum.GetValues<MissionType>())
            Assert.InRange(counts.GetValueOrDefault(k), 70, 130);
        // Old objects are gone at the end of their frame; only the two live missions remain.
        Assert.Equal(2, gm.SceneObject.Children.Count);
    }

    [Fact]
    public void Received_coins_raise_the_balance_with_or_without_a_menu()
    {
        using var t = new CoreHost();
        var gm = t.AddGameManager(0, 150);
        gm.Wallet.Load(5);

        gm.ReceiveMoney(20);
        Assert.Equal(25, gm.coins);

        // A menu, in a scene with its changer.
        t.Host.CreateObject("LevelChanger").AddComponent<LaneRunner.Game.Shell.LevelChanger>();
        // The menu needs the LevelChanger created just above it to be wired.
        var menu = t.Host.CreateObject("Menu").AddComponent<LaneRunner.Game.UI.Menu>();
        gm.menuScript = menu;
        gm.ReceiveMoney(20);
        Assert.Equal(45, gm.coins);

        // The manager still holds menuScript after the menu is destroyed. Coins must go on
        // counting with that dead reference: 5 + 20 + 20 + 1 = 46.
        t.Host.DestroyNow(menu.SceneObject);
        gm.ReceiveMoney(1);
        Assert.Equal(46, gm.coins);
    }

    [Fact]
    public void A_second_game_manager_removes_itself_and_leaves_progress_alone()
    {
        using var t = new CoreHost();
        var gm = t.AddGameManager(0, 150);
        gm.Wallet.Load(99);
        var second = t.AddGameManager(0, 150);
        // The second manager's removal takes effect with this step.
        t.Step();
        Assert.Same(gm, GameManager.gm);
        Assert.True(second.IsDestroyed);
        Assert.Equal(99, GameManager.gm!.coins);
        // The path is logged once per load, so a single line shows that the second manager never
        // got as far as loading over the balance of 99.
        Assert.Single(t.Host.Log.Recent, l => l.StartsWith("filePath: "));
    }

    [Fact]
    public void Start_run_goes_to_the_game_and_clears_the_finished_flag_end_run_goes_to_the_menu_silently_when_sound_is_off()
    {
        using var t = new CoreHost();
        t.Host.Scenes.LoadNow(1);
        t.Step();
        var gm = t.AddGameManager(0, 150);
        var am = t.Host.CreateObject("Audio").AddComponent<AudioManager>();
        am.musicSource = am.SceneObject.AddComponent<AudioChannel>();
        am.menuMusic = new SoundClip("menu", new float[44100]);
        // Sound is switched off before the first step, so the audio manager already finds it off
        // when it starts. The menu music clip is present, so silence later comes from the setting
        // and not from a missing clip.
        t.Host.Settings.SetInt(AudioManager.SoundKey, 0);
        t.Step();

        // Set by hand so that the check after StartRun shows the flag being cleared.
        gm.Run.SetFinished(true);
        gm.StartRun(2);
        Assert.Equal(2, gm.characterIndex);
        Assert.False(gm.m_Finished);
        // Scene changes take several frames, so the test steps until the new scene is active, for
        // at most 200 steps.
        t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == 2, 200);

        gm.EndRun();
        t.StepUntil(() => t.Host.Scenes.ActiveSceneIndex == 1, 200);
        Assert.False(am.musicSource.IsPlaying);
        // The same manager has to survive both scene changes, since it carries the progress.
        Assert.Same(gm, GameManager.gm);
        Assert.False(gm.IsDestroyed);
    }

    [Fact]
    public void Save_then_load_in_a_new_host_gives_the_same_balance_missions_and_prices()
    {
        // Both hosts share this directory, which is how the second finds the first one's save. The
        // random name keeps parallel test runs apart.
        string dir = Path.Combine(Path.GetTempPath(), "lr-core-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared outside the first host's block because the values are compared after that
            // host is gone.
            MissionType[] kinds;
            int[] max, progress, current, reward;
            using (var t = new CoreHost(3, dir))
            {
                var gm = t.AddGameManager(0, 150, 400);
                gm.Wallet.Load(321);
                // Adds exactly the price of character 1, so buying it brings the balance back to
                // 321 (321 + 150 - 150) and sets its price to 0.
                gm.Wallet.Load(gm.Wallet.Balance + gm.characterCost[1]);
                Assert.True(gm.Wallet.Buy(1));
                // Slot 0 changes progress and slot 1 changes currentProgress, with different
                // numbers, so swapped fields or swapped slots would show up in the comparison.
                gm.GetMission(0).progress = 800;
                gm.GetMission(1).currentProgress = 4321;
                gm.Save();
                kinds = [gm.GetMission(0).missionType, gm.GetMission(1).missionType];
                max = [gm.GetMission(0).max, gm.GetMission(1).max];
                progress = [gm.GetMission(0).progress, gm.GetMission(1).progress];
                current = [gm.GetMission(0).currentProgress, gm.GetMission(1).currentProgress];
                reward = [gm.GetMission(0).reward, gm.GetMission(1).reward];

                using var fs = File.OpenRead(t.SavePath);
                // Reads the file with the general NRBF decoder and not with SaveFile, so record
                // and field names are checked on their own. A mistake made alike in the game's
                // writer and reader would still be found here.
                var root = (ClassRecord)NrbfDecoder.Decode(fs);
                Assert.Equal("PlayerData", root.TypeName.FullName);
                Assert.Equal(321, root.GetInt32("coins"));
                Assert.Equal(max, ((SZArrayRecord<int>)root.GetArrayRecord("max")!).GetArray());
                Assert.Equal(progress, ((SZArrayRecord<int>)root.GetArrayRecord("progress")!).GetArray());
                Assert.Equal(current, ((SZArrayRecord<int>)root.GetArrayRecord("currentProgress")!).GetArray());
                Assert.Equal(reward, ((SZArrayRecord<int>)root.GetArrayRecord("reward")!).GetArray());
                Assert.Equal(new string?[] { kinds[0].ToString(), kinds[1].ToString() }, ((SZArrayRecord<string>)root.GetArrayRecord("missionType")!).GetArray());
                Assert.Equal([0, 0, 400], ((SZArrayRecord<int>)root.GetArrayRecord("characterCost")!).GetArray());
            }

            // A different seed, so matching missions must come from the file and not from
            // repeating the same random draws.
            using (var t = new CoreHost(99, dir))
            {
                var gm = t.AddGameManager(0, 150, 400);
                Assert.Equal(321, gm.coins);
                Assert.Equal(new[] { 0, 0, 400 }, gm.characterCost);
                for (int i = 0; i < 2; i++)
                {
                    var m = gm.GetMission(i);
                    Assert.Equal(kinds[i], m.missionType);
                    Assert.Equal(max[i], m.max);
                    Assert.Equal(progress[i], m.progress);
                    Assert.Equal(current[i], m.currentProgress);
                    Assert.Equal(reward[i], m.reward);
                    Assert.Equal("Mission" + i, m.SceneObject.Name);
                }
                // The mission's class must agree with its kind, not just the missionType value it
                // reports.
                Assert.Equal(kinds[1] switch
                {
                    MissionType.TotalMeter => typeof(TotalMeters),
                    MissionType.FishesSingleRun => typeof(FishesSingleRun),
                    _ => typeof(SingleRun),
                }, gm.GetMission(1).GetType());
            }
        }
        finally
        {
            // Runs after both hosts are disposed, even when an assertion fails, so no directory is
            // left behind.
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Two_missions_of_the_same_kind_save_the_same_name_twice_and_load_back()
    {
        using var t = new CoreHost();
        SaveFile.Save(t.SavePath, CoreHost.Data(10, "SingleRun", "SingleRun", 0, 150));
        var gm = t.AddGameManager(0, 150);
        Assert.IsType<SingleRun>(gm.GetMission(0));
        Assert.IsType<SingleRun>(gm.GetMission(1));
        // A single run drawn by the game has a target of at most 4000. Finding 20000 shows that
        // the saved target is kept as it is and not drawn anew.
        Assert.Equal(20000, gm.GetMission(1).max);

        gm.Save();
        using var fs = File.OpenRead(t.SavePath);
        Assert.Equal(["SingleRun", "SingleRun"], SaveFile.Deserialize(fs).missionType);
    }

    [Fact]
    public void A_damaged_save_is_kept_aside_and_the_previous_save_is_loaded()
    {
        using var t = new CoreHost();
        SaveFile.Save(t.SavePath, CoreHost.Data(77, prices: [0, 0, 400]));
        // The second save turns the first into the backup. Damaging the main file afterwards must
        // therefore bring back 77 coins and the price of 400, not 88 and 0.
        SaveFile.Save(t.SavePath, CoreHost.Data(88, prices: [0, 0, 0]));
        File.WriteAllBytes(t.SavePath, [1, 2, 3, 4, 5]);

        var gm = t.AddGameManager(0, 150, 400);

        Assert.Equal(77, gm.coins);
        Assert.Equal(new[] { 0, 0, 400 }, gm.characterCost);
        // The missions come from the backup as well; a fresh draw would have no current progress.
        Assert.Equal(2000, gm.GetMission(0).max);
        Assert.Equal(1234, gm.GetMission(1).currentProgress);
        Assert.True(File.Exists(t.SavePath + ".damaged"));
        Assert.Single(t.Host.Log.Recent, l => l.Contains("damaged"));
    }

    [Fact]
    public void A_damaged_save_without_a_backup_starts_as_a_first_launch_and_writes_nothing()
    {
        using var t = new CoreHost(5);
        // Written directly and not through SaveFile, so no backup exists beside it.
        File.WriteAllText(t.SavePath, "not a save at all");

        var gm = t.AddGameManager(0, 150, 400);

        Assert.Equal(0, gm.coins);
        Assert.Equal(new[] { 0, 150, 400 }, gm.characterCost);
        Assert.IsType<SingleRun>(gm.GetMission(0));
        Assert.IsNotType<SingleRun>(gm.GetMission(1));
        Assert.Equal("not a save at all", File.ReadAllText(t.SavePath + ".damaged"));
        // The bad file is moved and not copied: its text is found under the ".damaged" name and
        // nothing remains at the save path, even after a few frames.
        Assert.False(File.Exists(t.SavePath));
        t.Step(3);
        Assert.False(File.Exists(t.SavePath));
    }

    /// <summary>The target and reward pairs each kind draws from.</summary>
    internal static readonly Dictionary<MissionType, (int Max, int Reward)[]> Tables = new()
    {
        [MissionType.SingleRun] = [(1000, 100), (2000, 200), (3000, 300), (4000, 400)],
        [MissionType.TotalMeter] = [(10000, 1000), (20000, 2000), (30000, 3000), (40000, 4000)],
        [MissionType.FishesSingleRun] = [(100, 50), (200, 100), (300, 150), (400, 200), (500, 250)],
    };

    /// <summary>
    /// The rows cover a name that is no kind at all, one with the wrong letter case and one that is
    /// the class name TotalMeters where the kind is TotalMeter. A good slot beside a bad one must
    /// load untouched.
    /// </summary>
    [Theory]
    [InlineData("Bogus", "TotalMeter")]
    [InlineData("SingleRun", "totalmeter")]
    [InlineData("SingleRun", "TotalMeters")]
    [InlineData("", "")]
    public void An_unknown_kind_name_gets_a_new_mission_in_that_slot_and_one_log_line_each(string kind0, string kind1)
    {
        using var t = new CoreHost();
        SaveFile.Save(t.SavePath, CoreHost.Data(12, kind0, kind1, 0, 150));

        var gm = t.AddGameManager(0, 150);

        Assert.Equal(12, gm.coins);
        string[] kinds = [kind0, kind1];
        int bad = 0;
        for (int i = 0; i < 2; i++)
        {
            var m = gm.GetMission(i);
            // TryParse also accepts the text of a number, so the parsed value's name is compared
            // with the input. Only an exact, case-sensitive name counts as known: "totalmeter"
            // does not, "TotalMeter" does.
            if (Enum.TryParse<MissionType>(kinds[i], out var k) && Enum.GetName(k) == kinds[i])
            {
                Assert.Equal(k, m.missionType);
                Assert.Equal(CoreHost.Data().max[i], m.max);
                continue;
            }
            bad++;
            // Slot 0 may only get a single run, while slot 1 may get any kind, so there the new
            // mission is just checked against its own kind's table.
            if (i == 0) Assert.IsType<SingleRun>(m);
            Assert.Contains((m.max, m.reward), Tables[m.missionType]);
            Assert.Equal(0, m.progress);
            Assert.Equal(0, m.currentProgress);
        }
        // One log line per bad slot: the first row has one bad name and expects one line.
        Assert.Equal(bad, t.Host.Log.Recent.Count(l => l.Contains("unknown kind")));
    }

    /// <summary>
    /// The game has three prices here, 0, 150 and 400. Five saved prices are cut to the first
    /// three, two saved prices replace the first two and leave 400, and an empty list leaves all
    /// three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 50, 60 }, new[] { 0, 0, 0 })]
    [InlineData(new[] { 0, 0 }, new[] { 0, 0, 400 })]
    [InlineData(new int[0], new[] { 0, 150, 400 })]
    public void Saved_prices_replace_the_games_one_by_one_and_the_game_keeps_its_own_number(int[] saved, int[] expected)
    {
        using var t = new CoreHost();
        SaveFile.Save(t.SavePath, CoreHost.Data(1, prices: saved));

        var gm = t.AddGameManager(0, 150, 400);

        Assert.Equal(expected, gm.characterCost);
        // Saving again must write the merged list at the game's own length, so extra saved entries
        // are dropped from the file.
        gm.Save();
        using var fs = File.OpenRead(t.SavePath);
        Assert.Equal(expected, SaveFile.Deserialize(fs).characterCost);
    }
}
