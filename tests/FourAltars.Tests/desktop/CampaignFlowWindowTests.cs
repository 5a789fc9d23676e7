using System.Globalization;
using FourAltars.Battle;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.StandIn;
using FourAltars.UI;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// The campaign going on in the real window: a first-level battle a few seconds short of the player's win
/// (one trophy short of level 2) is continued from the main window; the result names level 2 as unlocked,
/// Continue leads home, and the main window's battle button now starts level 2.
/// </summary>
/// <remarks>
/// The battle is the newcomer stand-in's own win, played headless and saved as the game saves a battle being
/// fought, at a tick from which the squads' orders alone carry the win: nobody gives an order in the window.
/// </remarks>
[Collection("Singletons")]
public sealed class CampaignFlowWindowTests : IDisposable
{
    // Version 3, name "Tester", every tutorial step done.
    private const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";

    // Ticks before the win the save is made at, tried longest first.
    private static readonly int[] TicksBeforeTheWin = { 40, 25, 15, 8, 3 };

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-flow-" + Guid.NewGuid().ToString("N"));
    private readonly string shots;
    private readonly ITestOutputHelper output;
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public CampaignFlowWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        shots = Environment.GetEnvironmentVariable("FOURALTARS_SHOTS") ?? Path.Combine(dataDir, "shots");
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    private sealed record Layout(UIRect Continue, UIRect Start, UIRect Home, string Progress);

    /// <summary>Where the buttons are at 1280 x 720, laid out headless, and a progress 9 trophies into the story, on level 1.</summary>
    private static Layout LayOutHeadless()
    {
        PlatformLog.Instance = new RecordingLog();
        var store = new MemoryPreferenceStore();
        store.SetString("B_KEY", SETTINGS_DONE);
        var clock = new ManualClock();
        var root = new UIRoot();
        root.SetScreenSize(1280, 720);
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(3), store, root, new HeadlessGameWindow());
        app.Boot();
        for (int i = 0; i < 30; i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
        Assert.IsType<MainSceneController>(app.CurrentScene);
        UINode cont = root.Node.Find("ContinueBattleBtn")!;
        cont.ActiveSelf = true;
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(1);
        story.GetPlayerSelectedRoleInfosByIndex(0)!.Trophy = 9;
        Assert.Equal(0, story.ProcessLevel);
        UGCInfos.Instance.MarkAsDirty();
        UGCInfos.Instance.Save();
        var result = new UIWarResult();
        result.Init();
        root.Node.Add(result.Node);
        result.Node.ActiveSelf = true;
        return new Layout(root.RectOf(cont), root.RectOf(root.Node.Find("StartBattleBtn")!), root.RectOf(result.HomeBtnObj), store.GetString("U_KEY")!);
    }

    private static StoryProgress ProgressOf(string saved)
    {
        var infos = new UGCInfos();
        infos.DeserializeDatas(GameUser.ConvertHexStrToBytes(saved));
        return infos.storiesInfosDict[1].ToProgress();
    }

    /// <summary>Level 1 of a seed, the player's camp played by the stand-in; each tick after it runs is shown to <paramref name="afterTick"/>.</summary>
    private static (int Winner, int Tick) PlayLevelOne(int seed, string progress, Action<HeadlessBattle>? afterTick = null)
    {
        var player = new StandInBattle();
        var options = new HeadlessBattleOptions { ProcessLevel = 0, SeedIndex = seed, AllSidesByAI = false, PlayerName = "Tester", Progress = ProgressOf(progress) };
        player.Prepare(options);
        HeadlessBattle battle = HeadlessBattle.Start(options);
        player.Attach(battle);
        try
        {
            while (battle.CurTick < 3000 && battle.RunTick())
            {
                afterTick?.Invoke(battle);
            }
            return (battle.winCampId, battle.CurTick);
        }
        finally
        {
            battle.End();
            player.Detach();
        }
    }

    /// <summary>Who wins a saved battle, and when, when nobody gives the player's camp another order.</summary>
    private static (int Winner, int Tick) GoOnIdle(byte[] saved)
    {
        HeadlessBattle battle = SnapshotRestore.Restore(BattleSnapshot.Deserialize(saved, BattleSaveSlot.KEY));
        try
        {
            while (battle.CurTick < 6000 && battle.RunTick())
            {
            }
            return (battle.winCampId, battle.CurTick);
        }
        finally
        {
            battle.End();
        }
    }

    /// <summary>A save of the stand-in's first won seed, made as early before the win as the orders given so far still carry it.</summary>
    private (BattleSnapshot Snap, byte[] Bytes, int WinTick) SaveShortOfAWin(string progress)
    {
        var source = new FileDataAssetSource(RepoPaths.Assets);
        BattleCatalogues.LoadAll(source);
        for (int seed = 0; seed < 5; seed++)
        {
            (int winner, int end) = PlayLevelOne(seed, progress);
            output.WriteLine($"seed {seed}: camp {winner} wins at tick {end}");
            if (winner != 0)
            {
                continue;
            }
            var saves = new Dictionary<int, byte[]>();
            PlayLevelOne(seed, progress, b =>
            {
                if (TicksBeforeTheWin.Contains(end - b.CurTick))
                {
                    BattleSnapshot snap = BattleSnapshot.Capture(b, BattleCatalogues.GetDataVersion(source, b.CurWarMap.Id), b.CurTick);
                    saves[end - b.CurTick] = snap.Serialize();
                }
            });
            foreach (int before in TicksBeforeTheWin.Where(saves.ContainsKey))
            {
                (int idleWinner, int idleEnd) = GoOnIdle(saves[before]);
                output.WriteLine($"  saved {before} ticks before: camp {idleWinner} wins at tick {idleEnd} with no more orders");
                if (idleWinner == 0)
                {
                    return (BattleSnapshot.Deserialize(saves[before], BattleSaveSlot.KEY), saves[before], idleEnd);
                }
            }
        }
        Assert.Fail("the stand-in won none of seeds 0 to 4 of level 1 in a way its orders carry to the end");
        return default;
    }

    [DisplayFact]
    public void AWinThatUnlocksALevelSaysSoAndTheMainWindowOffersThatLevel()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        Layout at = LayOutHeadless();
        (BattleSnapshot snap, byte[] bytes, int winTick) = SaveShortOfAWin(at.Progress);
        Assert.True(snap.Rewards.Sum() >= 1);

        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(shots);
        File.WriteAllText(Path.Combine(dataDir, "B_KEY"), SETTINGS_DONE);
        File.WriteAllText(Path.Combine(dataDir, "U_KEY"), at.Progress);
        Assert.True(new BattleSaveSlot(new FilePreferenceStore(dataDir), () => DateTime.UtcNow).TryWrite(bytes, out string? why), why);

        using (var game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", "1280x720"))
        {
            string Log() => string.Join('\n', game.Log.TakeLast(30));
            Assert.True(game.WaitForLine("Main: battle offers level 1", 240), "the main window did not offer level 1:\n" + Log());
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "flow-1-main-level1.png"));
            game.Click(at.Continue.CenterX, at.Continue.CenterY);
            Assert.True(game.WaitForLine($"Battle taken up again at tick {snap.Tick} ", 600), "Continue did not take the battle up:\n" + Log());
            int resumed = game.LineCount;
            Assert.True(game.WaitForLine("War result: camp 0 holds four altars (WIN)", 600, resumed), $"no win (due at tick {winTick}):\n" + Log());
            Assert.True(game.WaitForLine("Result: level 2 unlocked", 120, resumed), "the result did not name the level unlocked:\n" + Log());
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "flow-2-result-unlocked.png"));

            // Continue shows a moment after the rewards; it is clicked until the main window is back.
            bool home = false;
            for (int i = 0; i < 30 && !home; i++)
            {
                game.Click(at.Home.CenterX, at.Home.CenterY);
                home = game.WaitForLine("Scene: Main", 2, resumed);
            }
            Assert.True(home, "the result's Continue did not lead home:\n" + Log());
            Assert.True(game.WaitForLine("Main: battle offers level 2", 120, resumed), "the main window did not offer level 2:\n" + Log());
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "flow-3-main-level2.png"));
            int offered = game.LineCount;
            game.Click(at.Start.CenterX, at.Start.CenterY);
            Assert.True(game.WaitForLine("War start: tick 0 level 2", 600, offered), "the battle button did not start level 2:\n" + Log());
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "flow-4-level2.png"));
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit(120));
        }

        // Saved so: level 2 chosen, the battle's rewards added to the 9 trophies.
        var saved = new UGCInfos();
        saved.DeserializeDatas(GameUser.ConvertHexStrToBytes(File.ReadAllText(Path.Combine(dataDir, "U_KEY"))));
        Assert.Equal(1, saved.storiesInfosDict[1].ProcessLevel);
        Assert.Equal(9 + snap.Rewards.Sum(), saved.storiesInfosDict[1].GetAllPlayerTrophies());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved at tick {snap.Tick}, won at tick {winTick}, rewards {string.Join('+', snap.Rewards)}"));
    }
}
