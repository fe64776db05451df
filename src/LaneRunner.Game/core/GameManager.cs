using LaneRunner.Platform.Scenes;
using LaneRunner.Game.Progress;
using LaneRunner.Game.Services;
using LaneRunner.Game.State;
using LaneRunner.Game.Shell;

namespace LaneRunner.Game.Core;

/// <summary>
/// Persistent keeper of the missions, the save and the start and end of a run. The balance and the
/// prices are the host's <see cref="State.Wallet"/>, the run's values its <see cref="RunState"/>; the
/// names below read them.
/// </summary>
public class GameManager : Component, IRunManager
{
    public static GameManager? gm
    {
        get => GameStatics.Get<GameManager>();
        set
        {
            GameStatics.Set(value);
            GameStatics.Set<IRunManager>(value);
        }
    }
    /// <summary>The prices of a fresh game, in carousel order; a save's prices replace them.</summary>
    public int[] startingPrices = [];
    public int characterIndex;
    public Player? player;
    IRunner? IRunManager.Runner => player;
    public MissionBase?[] missions = new MissionBase?[2];
    public string filePath = "";
    /// <summary>Coins the last run put into the balance, which the menu counts up into it once; not saved.</summary>
    public int lastRunCoins;
    public IMenuScreen? menuScript;

    public Wallet Wallet => Wallet.Of(Host);
    public RunState Run => RunState.Of(Host);
    /// <summary>The balance.</summary>
    public int coins => Wallet.Balance;
    public System.Collections.Immutable.ImmutableArray<int> characterCost => Wallet.Prices;
    /// <summary>The runner is protected (the blink after a start, a hit or another chance).</summary>
    public bool invicible => Run.Protected;
    public bool m_Finished => Run.Finished;

    public const string SaveFileName = "save.sav";

    // Set when the save exists but cannot be read: writing now would replace progress we never saw.
    private bool saveLocked;
    // The save file as the game loaded or last wrote it; another one found there is kept, not overwritten.
    private Platform.Storage.FileStamp? saveStamp;

    protected override void OnCreated()
    {
        // A later copy must not touch the save or draw missions: progress stays with the first.
        if (!KeepFirstCopy<GameManager>(LaterCopy.DestroyAtFrameEnd)) return;
        Host.Services.Set<IRunManager>(this);
        SceneObject.KeepAcrossLoads();
        Wallet.SetPrices(startingPrices);

        filePath = Path.Combine(Host.Folders.DataDir, SaveFileName);
        Log("filePath: " + filePath);
        missions = new MissionBase?[2];

        // Path.Exists: a folder or a FIFO at the save is not a first launch; loading says what it is.
        if (Path.Exists(filePath))
        {
            Load();
            if (missions[0].Alive() && missions[1].Alive()) return;
        }

        // First launch, or nothing readable: nothing is written until the menu saves.
        for (int i = 0; i < missions.Length; i++)
        {
            var m = AddMission(i, i == 0 ? MissionType.SingleRun : (MissionType)Random.Range(1, 3));
            m.Created();
        }
    }

    public void StartRun(int charIndex)
    {
        characterIndex = charIndex;
        Change(2);
        // A protection cut off by quitting mid-blink would otherwise carry into this run.
        Run.Restart();
        lastRunCoins = 0;
    }

    public void EndRun()
    {
        Change(1);
        var am = AudioManager.am;
        if (am.Alive()) am.PlayGameMusic(am.menuMusic);
    }

    private void Change(int scene)
    {
        var lc = LevelChanger.instance;
        if (lc.Alive()) lc.StartRoutine(nameof(LevelChanger.LoadingScreen), lc.LoadingScreen(scene));
    }

    public MissionBase GetMission(int index) => missions[index]!;

    public void StartMissions()
    {
        for (int i = 0; i < missions.Length; i++)
            if (missions[i].Alive()) missions[i]!.RunStart();
    }

    public void GenerateMission(int i)
    {
        var old = missions[i];
        if (old.Alive()) Host.Destroy(old.SceneObject);
        var m = AddMission(i, DrawKind(i));
        m.Created();
        FindComponent<IMenuScreen>()?.SetMission();
    }

    private MissionType DrawKind(int slot) => slot == 0 ? MissionType.SingleRun : (MissionType)Random.Range(0, 3);

    private MissionBase AddMission(int slot, MissionType kind)
    {
        var o = Host.CreateObject("Mission" + slot, SceneObject);
        MissionBase m = kind switch
        {
            MissionType.TotalMeter => o.AddComponent<TotalMeters>(),
            MissionType.FishesSingleRun => o.AddComponent<FishesSingleRun>(),
            _ => o.AddComponent<SingleRun>(),
        };
        m.missionType = kind;
        missions[slot] = m;
        return m;
    }

    public void ReceiveMoney(int monedas)
    {
        AddCoins(monedas);
        if (menuScript is Component menu && menu.Alive()) menuScript.MostrarMonedasObtenidasPorAnuncios(monedas);
        // A watched video is paid for good: closing the game before the next menu save must not take it back.
        Save();
    }

    /// <summary>Adds to the balance, stopping at the largest balance rather than wrapping round to a negative one.</summary>
    public void AddCoins(int amount) => Wallet.Add(amount);

    /// <summary>
    /// Banks a run under way and saves, for a game that ends now. A run banked by its return to
    /// the menu is saved too, since the menu it was going to has not saved it yet. Before any run
    /// or first save nothing is written.
    /// </summary>
    public void SaveBeforeExit()
    {
        if (player.Alive()) player.BankCoins();
        if (player is not null || File.Exists(filePath)) Save();
    }

    public void Load()
    {
        var result = SaveFile.Load(filePath, Log, Host.Folders.Files);
        saveStamp = Platform.Storage.FileStamp.Of(filePath);
        if (result.Source == LoadSource.Unreadable)
        {
            saveLocked = true;
            Notices.Show(Notices.SaveUnreadable);
        }
        // Read, not a save, and no backup to fall back on: the player starts anew and must know why.
        if (result.Source == LoadSource.None && result.DamagedCopy != null) Notices.Show(Notices.SaveDamaged);
        var d = result.Data;
        if (d == null) return;

        Wallet.Load(d.coins);
        for (int i = 0; i < missions.Length; i++)
        {
            var old = missions[i];
            if (old.Alive()) Host.DestroyNow(old.SceneObject);

            MissionType? kind = d.missionType[i] switch
            {
                nameof(MissionType.SingleRun) => MissionType.SingleRun,
                nameof(MissionType.TotalMeter) => MissionType.TotalMeter,
                nameof(MissionType.FishesSingleRun) => MissionType.FishesSingleRun,
                _ => null,
            };
            if (kind is not MissionType k)
            {
                var drawn = AddMission(i, DrawKind(i));
                drawn.Created();
                Log("save.sav: mission " + i + " has the unknown kind '" + d.missionType[i] + "', drew a new " + drawn.missionType + " mission");
                continue;
            }
            var m = AddMission(i, k);
            m.max = d.max[i];
            m.progress = d.progress[i];
            m.currentProgress = d.currentProgress[i];
            m.reward = d.reward[i];
        }

        Wallet.LoadPrices(d.characterCost);
    }

    public void Save()
    {
        // What a replay does is never kept; its state is put back when it ends.
        if (saveLocked || IRunPlayback.IsPlaying(Host)) return;
        var d = new PlayerData
        {
            coins = coins,
            max = new int[2],
            progress = new int[2],
            currentProgress = new int[2],
            reward = new int[2],
            missionType = new string[2],
            characterCost = characterCost.ToArray(),
        };
        for (int i = 0; i < 2; i++)
        {
            var m = missions[i];
            if (!m.Alive())
            {
                // Never write a file that would load back without its missions.
                Log("save.sav not written: mission " + i + " is missing");
                return;
            }
            d.max[i] = m.max;
            d.progress[i] = m.progress;
            d.currentProgress[i] = m.currentProgress;
            d.reward[i] = m.reward;
            d.missionType[i] = m.missionType.ToString();
        }
        try
        {
            var outcome = SaveFile.Save(filePath, d, Host.Folders.Files, saveStamp);
            saveStamp = outcome.Written;
            if (outcome.ReplacedKeptAs != null)
            {
                Log($"save.sav was replaced by another program while the game ran; that file was kept as {Path.GetFileName(outcome.ReplacedKeptAs)}");
                Notices.Show(Notices.SaveReplaced);
            }
            if (outcome.BackupProblem != null)
            {
                Log("save.sav written, but its backup was not kept: " + outcome.BackupProblem);
                Notices.Show(Notices.BackupFailed);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The progress stays in memory; the next save tries again.
            Log("save.sav could not be written: " + e.Message);
            Notices.Show(Notices.SaveFailed);
        }
    }
}
