using FourAltars.Battle;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.Tests.Shell;

/// <summary>
/// The game keeps a battle left unfinished: saved as it is fought and when the window closes,
/// offered in the main window on the next start, taken up at the saved tick with the same state;
/// a save that cannot be taken up is put aside with one message; a decided battle's save goes.
/// </summary>
[Collection("Singletons")]
public sealed class SavedBattleTests : IDisposable
{
    // Version 3, name "Tester", every tutorial step done.
    private const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";
    private static readonly DateTime Start = new(2026, 12, 26, 11, 0, 0, DateTimeKind.Utc);

    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    private readonly RecordingLog log = new();
    private readonly MemoryPreferenceStore store = new();

    public SavedBattleTests()
    {
        PlatformLog.Instance = log;
        store.SetString("B_KEY", SETTINGS_DONE);
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
    }

    private GameApp BootToMenu(ManualClock clock)
    {
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(23), store, new UIRoot(), new HeadlessGameWindow());
        app.Boot();
        Run(app, clock, 240, () => app.CurrentScene is MainSceneController);
        Assert.IsType<MainSceneController>(app.CurrentScene);
        return app;
    }

    private static void Run(GameApp app, ManualClock clock, int frames, Func<bool> until)
    {
        for (int i = 0; i < frames && !until(); i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
    }

    private static void Click(GameApp app, string button)
    {
        var node = Assert.IsAssignableFrom<UIButton>(app.UI.Root.Node.Find(button));
        Assert.True(node.ActiveInHierarchy, $"{button} is hidden");
        node.OnClick(app.UI.Root);
    }

    /// <summary>The state hash of every tick that completes from now on, read where a tick has run all its steps.</summary>
    private static Dictionary<int, ulong> HashEveryTick(WarManager war)
    {
        var hashes = new Dictionary<int, ulong>();
        Action? prior = war.frameDriver.AfterTaskPass;
        war.frameDriver.AfterTaskPass = () =>
        {
            prior?.Invoke();
            TickManager tm = TickManager.Instance;
            if (!tm.IsCurTickProcessing && !hashes.ContainsKey(tm.CurTick))
            {
                hashes[tm.CurTick] = BattleStateHash.Compute();
            }
        };
        return hashes;
    }

    [Fact]
    public void ABattleLeftByClosingIsOfferedAndGoesOnFromTheSavedTickWithTheSameHashes()
    {
        var clock = new ManualClock { StartUtc = Start };
        GameApp app = BootToMenu(clock);
        Assert.Null(MainSceneController.Instance!.OfferedBattle);
        Assert.False(app.UI.Root.Node.Find("ContinueBattleBtn")!.ActiveInHierarchy);
        // Level 5, a battle that lasts.
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(1);
        story.GetPlayerSelectedRoleInfosByIndex(0)!.Trophy = 70;
        story.ProcessLevel = 4;
        Assert.Equal(4, story.ProcessLevel);
        Click(app, "StartBattleBtn");
        Run(app, clock, 3000, () => WarManager.Instance?.IsPlaying == true);
        WarManager war = Assert.IsType<WarManager>(WarManager.Instance);
        Assert.False(war.CheckIfTutorialBattle());

        // The player sends two squads off at ticks 20 and 70, as clicks on the field would.
        Formation[] mine = FormationManager.Instance.FormationsList!.ToArray().Where(f => f.PInfos == war.playerManager!.MyInfos && !f.IsEnd).ToArray();
        Assert.True(mine.Length >= 2);
        Run(app, clock, 2000, () => TickManager.Instance.CurTick >= 20);
        FormationManager.Instance.RegisterFormAction(new FormationManager.FormAction(mine[0].Id, FormationManager.FormActionType.MOVE, 20 * 1000 + 30));
        Run(app, clock, 2000, () => TickManager.Instance.CurTick >= 70);
        FormationManager.Instance.RegisterFormAction(new FormationManager.FormAction(mine[1].Id, FormationManager.FormActionType.MOVE, 30 * 1000 + 20));
        Run(app, clock, 2000, () => TickManager.Instance.CurTick >= 101);
        // Autosaved every 10 s of battle time (the file is written off the game's thread: wait for it).
        app.Keeper.Flush();
        Assert.Equal(100, app.Keeper.LastSavedTick);
        Assert.Equal(100, BattleSnapshot.Deserialize(store.GetBytes(BattleSaveSlot.KEY)!, "save").Tick);

        // The window closes between two frames of a tick: the tick finishes and the battle is saved.
        Run(app, clock, 2000, () => TickManager.Instance.CurTick >= 130 && TickManager.Instance.IsCurTickProcessing);
        Assert.True(TickManager.Instance.IsCurTickProcessing, $"tick {TickManager.Instance.CurTick}, state {war.State}, result {war.PlayerWarResult}");
        app.OnClosing();
        int saved = app.Keeper.LastSavedTick;
        Assert.True(TickManager.Instance.CurTick == saved, string.Join("\n", log.Lines.TakeLast(8)) + $"\nnow {TickManager.Instance.CurTick}");
        Assert.False(TickManager.Instance.IsCurTickProcessing);
        ulong savedHash = BattleStateHash.Compute();
        byte[] onClosing = store.GetBytes(BattleSaveSlot.KEY)!;
        int camps = war.playerManager!.mPlayerInfosList.ToArray().Select(p => p.CampId).Distinct().Count();

        // What the battle would have done had it not been left: 150 ticks more.
        Dictionary<int, ulong> uninterrupted = HashEveryTick(war);
        Run(app, clock, 6000, () => TickManager.Instance.CurTick >= saved + 150 && !TickManager.Instance.IsCurTickProcessing);
        Assert.False(war.CheckIfHasWarResult());
        // The process would have ended with the window: its save is the one written on closing, not this run's later autosaves.
        app.Keeper.Flush();
        store.SetBytes(BattleSaveSlot.KEY, onClosing);

        // The next start: the main window offers it.
        var clock2 = new ManualClock { StartUtc = Start.AddHours(1) };
        GameApp again = BootToMenu(clock2);
        BattleSnapshot offered = Assert.IsType<BattleSnapshot>(MainSceneController.Instance!.OfferedBattle);
        Assert.Equal(saved, offered.Tick);
        int seconds = (int)MathF.Round(saved * TickManager.DEFAULT_TICK_INTERVAL);
        var detail = Assert.IsType<UILabel>(again.UI.Root.Node.Find("ContinueDetailLbl"));
        Assert.Equal($"Level 5 · {camps} camps · {seconds / 60}:{seconds % 60:00} played", detail.Text);
        Click(again, "ContinueBattleBtn");
        Run(again, clock2, 3000, () => WarManager.Instance?.IsPlaying == true);
        WarManager resumed = Assert.IsType<WarManager>(WarManager.Instance);
        Assert.NotSame(war, resumed);
        Assert.Equal(saved, TickManager.Instance.CurTick);
        Assert.Equal(savedHash, BattleStateHash.Compute());

        Dictionary<int, ulong> afterResume = HashEveryTick(resumed);
        Run(again, clock2, 6000, () => TickManager.Instance.CurTick >= saved + 150 && !TickManager.Instance.IsCurTickProcessing);
        for (int t = saved + 1; t <= saved + 150; t++)
        {
            Assert.True(afterResume.ContainsKey(t) && uninterrupted.ContainsKey(t), $"tick {t} was not hashed");
            Assert.True(uninterrupted[t] == afterResume[t], $"tick {t}: {StateHasher.ToHex(afterResume[t])}, uninterrupted {StateHasher.ToHex(uninterrupted[t])}");
        }

        // Giving the battle up decides it: nothing is left to continue.
        Assert.True(store.HasKey(BattleSaveSlot.KEY));
        resumed.Retreat();
        Run(again, clock2, 30, () => false);
        Assert.False(store.HasKey(BattleSaveSlot.KEY));
        Assert.Empty(store.BlobsMovedAside);
    }

    /// <summary>A save of level 1 as the game writes it, made from a short headless battle.</summary>
    private static byte[] ValidSave(IDataAssetSource assets, Action<BattleSnapshot>? change = null)
    {
        BattleCatalogues.LoadAll(assets);
        HeadlessBattle battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = 0, SeedIndex = 3, AllSidesByAI = false });
        try
        {
            while (battle.CurTick < 10)
            {
                battle.RunTick();
            }
            BattleSnapshot snap = BattleSnapshot.Capture(battle, BattleCatalogues.GetDataVersion(assets, battle.CurWarMap.Id), 10);
            snap.HostData = new BattleSaveInfo { CampCount = 3, CameraFieldOfView = 40f }.Serialize();
            change?.Invoke(snap);
            return snap.Serialize();
        }
        finally
        {
            battle.End();
        }
    }

    public static TheoryData<string, string?> Damages => new()
    {
        // How the save is damaged, the words the log's refusal must hold (null: a good save, offered).
        { "none", null },
        { "a byte flipped", "checksum" },
        { "cut short", "truncated" },
        { "other game data", "other game data" },
        { "another version of the format", "snapshot version 1 is not supported" },
        { "the version before the state was read back", "snapshot version 3 is not supported" },
        { "not a save", "not a battle snapshot" },
        { "empty", "ends early" },
        { "camera nowhere", "the camera is not a place" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ASaveThatCannotBeTakenUpIsPutAsideWithOneMessageAndNotOffered(string damage, string? refusal)
    {
        var assets = new FileDataAssetSource(RepoPaths.Assets);
        byte[] bytes = damage switch
        {
            "other game data" => ValidSave(assets, s => s.DataVersion ^= 0x5A5A),
            "camera nowhere" => ValidSave(assets, s => s.HostData = new BattleSaveInfo { CampCount = 3, CameraFieldOfView = 40f, CameraPosition = new(float.NaN, 0, 0) }.Serialize()),
            _ => ValidSave(assets),
        };
        bytes = damage switch
        {
            "a byte flipped" => bytes.Select((b, i) => i == bytes.Length / 2 ? (byte)(b ^ 0x20) : b).ToArray(),
            "cut short" => bytes[..(bytes.Length * 2 / 3)],
            "another version of the format" => bytes.Select((b, i) => i == 4 ? (byte)1 : b).ToArray(),
            "the version before the state was read back" => bytes.Select((b, i) => i == 4 ? (byte)3 : b).ToArray(),
            "not a save" => "hello, not a battle"u8.ToArray(),
            "empty" => [],
            _ => bytes,
        };
        store.SetBytes(BattleSaveSlot.KEY, bytes);
        var clock = new ManualClock { StartUtc = Start };
        GameApp app = BootToMenu(clock);
        int messages = app.UI.mMsgRoot.activeMsgItems.size;
        BattleSnapshot? offered = MainSceneController.Instance!.OfferedBattle;
        bool shown = app.UI.Root.Node.Find("ContinueBattleBtn")!.ActiveInHierarchy;
        if (refusal == null)
        {
            Assert.NotNull(offered);
            Assert.True(shown);
            Assert.Equal(0, messages);
            Assert.True(store.HasKey(BattleSaveSlot.KEY));
            return;
        }
        Assert.Null(offered);
        Assert.False(shown);
        Assert.Equal(1, messages);
        Assert.False(store.HasKey(BattleSaveSlot.KEY));
        var aside = Assert.Single(store.BlobsMovedAside);
        Assert.StartsWith("BATTLE.corrupt-20261226T1100", aside.Key);
        Assert.Equal(bytes, aside.Value);
        string line = Assert.Single(log.Errors, e => e.Contains("saved battle", StringComparison.Ordinal));
        Assert.Contains(refusal, line);
        Assert.Contains(aside.Key, line);
    }
}
