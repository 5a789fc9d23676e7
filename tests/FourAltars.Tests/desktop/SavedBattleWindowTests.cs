/*
 * Drives the game as a separate process through two runs that share one data directory, and
 * compares what the first logs on closing with what the second logs on resuming. Before that,
 * LayOutHeadless builds the main window inside the test process to learn where to click and to
 * make the progress file. Between the runs the save is read from disk and restored in the test
 * process, so the hash is checked without the window too. These in-process steps change static
 * state, which Dispose puts back.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// The real window: a battle is started, squads are ordered, the window is closed mid-battle; on the
/// next start the main window offers "Continue battle", and choosing it brings the battle back at the
/// saved tick with the same state hash and the camera where it was.
/// </summary>
[Collection("Singletons")]
public sealed partial class SavedBattleWindowTests : IDisposable
{
    // Version 3, name "Tester", every tutorial step done.
    private const string SETTINGS_DONE = "03-00-00-00-0C-00-00-00-54-00-65-00-73-00-74-00-65-00-72-00-00-00-05-01-01-01-01-01";

    /// <summary>
    /// The random part gives each test instance a directory of its own, so no earlier save can
    /// bring up the Continue button.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-saved-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Screenshots go to FOURALTARS_SHOTS when it is set and then outlive the test; otherwise they
    /// lie under dataDir and Dispose deletes them.
    /// </summary>
    private readonly string shots;
    private readonly ITestOutputHelper output;
    /// <summary>
    /// Field initializers run before LayOutHeadless swaps in its RecordingLog, so this holds the
    /// log that Dispose must restore.
    /// </summary>
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public SavedBattleWindowTests(ITestOutputHelper output)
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

    /// <summary>
    /// The groups are tick, hash, camera and field of view. The camera is matched by \S+, so it has
    /// to be logged without spaces.
    /// </summary>
    [GeneratedRegex(@"Battle saved at tick (\d+) hash ([0-9a-f]{16}) camera (\S+) fov (\S+)")]
    private static partial Regex SavedLine();

    /// <summary>
    /// The groups stand in the same order as in SavedLine, which lets the test compare them one by
    /// one.
    /// </summary>
    [GeneratedRegex(@"Battle taken up again at tick (\d+) hash ([0-9a-f]{16}) camera (\S+) fov (\S+)")]
    private static partial Regex ResumedLine();

    /// <summary>
    /// Where the main window's battle buttons are at 1280 x 720, laid out headless, and the story
    /// progress of a player who has reached level 5 (a battle that lasts), as the game saves it.
    /// </summary>
    private static (UIRect Start, UIRect Continue, string Progress) LayOutHeadless()
    {
        PlatformLog.Instance = new RecordingLog();
        var store = new MemoryPreferenceStore();
        store.SetString("B_KEY", SETTINGS_DONE);
        var clock = new ManualClock();
        var root = new UIRoot();
        root.SetScreenSize(1280, 720);
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(3), store, root, new HeadlessGameWindow());
        app.Boot();
        // Thirty frames of 1/60 s move the manual clock by half a second; the assertion after the
        // loop checks that this was enough to reach the main scene.
        for (int i = 0; i < 30; i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(new UIInputFrame());
        }
        Assert.IsType<MainSceneController>(app.CurrentScene);
        UINode start = root.Node.Find("StartBattleBtn")!;
        UINode cont = root.Node.Find("ContinueBattleBtn")!;
        // The store was given settings but no saved battle, so the button is switched on by hand
        // before it is measured.
        cont.ActiveSelf = true;
        UGCInfos.StoryInfos story = UGCInfos.Instance.GetStoryInfosByStoryId(1);
        story.GetPlayerSelectedRoleInfosByIndex(0)!.Trophy = 70;
        story.ProcessLevel = 4;
        // Reading the level back makes a setter that refuses or limits it fail here, not later as
        // a different battle.
        Assert.Equal(4, story.ProcessLevel);
        UGCInfos.Instance.MarkAsDirty();
        // Save writes to the memory store handed to GameApp; the U_KEY text is then taken from it
        // and becomes a file for the real game.
        UGCInfos.Instance.Save();
        return (root.RectOf(start), root.RectOf(cont), store.GetString("U_KEY")!);
    }

    /// <summary>
    /// Every autosave logs a matching line, so the last match is the one wanted. With no match the
    /// result is Match.Empty, whose Success is false, and callers assert on that.
    /// </summary>
    private static Match Last(GameWindowDriver game, Regex pattern)
    {
        _ = game.LineCount;
        return game.Log.Select(l => pattern.Match(l)).LastOrDefault(m => m.Success) ?? Match.Empty;
    }

    [DisplayFact]
    public void ABattleClosedMidwayIsOfferedAndGoesOnFromTheSavedTickWithTheSameHash()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        (UIRect start, UIRect cont, string progress) = LayOutHeadless();
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(shots);
        File.WriteAllText(Path.Combine(dataDir, "B_KEY"), SETTINGS_DONE);
        File.WriteAllText(Path.Combine(dataDir, "U_KEY"), progress);
        // Both runs use these arguments: the same directory lets the second find the first one's
        // save, and the window size must equal the one LayOutHeadless measured.
        string[] args = { "--data-dir", dataDir, "--language", "English", "--windowed", "1280x720" };

        int savedTick;
        string savedHash, savedCamera;
        using (var game = new GameWindowDriver(display!.Name, args))
        {
            Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "saved-main-before.png"));
            game.Click(start.CenterX, start.CenterY);
            Assert.True(game.WaitForLine("Scene: War", 240), "the battle never opened:\n" + string.Join('\n', game.Log));
            Assert.True(game.WaitForLine("Battle saved at tick 50", 600), "no autosave after 10 s of battle:\n" + string.Join('\n', game.Log));
            // Every squad of the player's is selected and sent to the middle of the field.
            game.Key("a", "ctrl");
            game.Key("a", "ctrl");
            game.Click(640, 330, 400, GameWindowDriver.RIGHT);
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "saved-battle-ordered.png"));
            Assert.True(game.WaitForLine("Battle saved at tick 100", 600), "no second autosave:\n" + string.Join('\n', game.Log));
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "saved-battle-before-close.png"));
            game.CloseWindow();
            // The log is searched only after the process has ended, so the save made on closing is
            // already in it.
            Assert.Equal(0, game.WaitForExit(120));
            Match saved = Last(game, SavedLine());
            Assert.True(saved.Success, "no save on closing:\n" + string.Join('\n', game.Log));
            savedTick = int.Parse(saved.Groups[1].Value, CultureInfo.InvariantCulture);
            savedHash = saved.Groups[2].Value;
            // Camera and field of view stay as logged text, so the later comparison is exact and
            // needs no tolerance.
            savedCamera = saved.Groups[3].Value + " " + saved.Groups[4].Value;
            // A tick above 100 shows that this is not the autosave waited for above.
            Assert.True(savedTick > 100, $"saved at tick {savedTick}");
        }

        // The save on disk is the whole battle: restored headless it is the same state, and it holds the player's orders.
        byte[] bytes = File.ReadAllBytes(Path.Combine(dataDir, BattleSaveSlot.KEY));
        BattleSnapshot snap = BattleSnapshot.Deserialize(bytes, "BATTLE");
        Assert.Equal(savedTick, snap.Tick);
        // The restore runs in the test's own process, which has not started a battle, so the
        // catalogues are loaded here.
        BattleCatalogues.LoadAll(new FileDataAssetSource(RepoPaths.Assets));
        HeadlessBattle headless = SnapshotRestore.Restore(snap);
        try
        {
            Assert.Equal(savedHash, FourAltars.Battle.Replay.StateHasher.ToHex(headless.ComputeStateHash()));
            var mine = FormationManager.Instance.FormationsList!.ToArray().Where(f => f.PlayerId == PlayerManager.DEFAULT_MY_ID).Select(f => f.Id).ToHashSet();
            // Only moves after tick 50 by squads of the player's count, which leaves out the
            // opponent's orders and anything before the first autosave.
            int orders = snap.Actions.Count(a => a.Tick > 50 && mine.Contains(a.SourceId) && a.ActionType == (int)FormationManager.FormActionType.MOVE);
            output.WriteLine($"saved at tick {savedTick} hash {savedHash}, {snap.Actions.Count} orders applied, {orders} of them the player's moves after tick 50");
            Assert.True(orders >= 1, "the right click gave no squad an order");
        }
        finally
        {
            // The restored battle lives in shared managers such as FormationManager.Instance, so
            // it is ended even when an assertion fails.
            headless.End();
        }

        using (var game = new GameWindowDriver(display.Name, args))
        {
            Assert.True(game.WaitForLine("Scene: Main", 240), "the main scene never opened:\n" + string.Join('\n', game.Log));
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "saved-main-continue.png"));
            game.Click(cont.CenterX, cont.CenterY);
            Assert.True(game.WaitForLine("Battle taken up again", 600), "Continue did not take the battle up:\n" + string.Join('\n', game.Log));
            Match resumed = Last(game, ResumedLine());
            Assert.True(resumed.Success, string.Join('\n', game.Log));
            Assert.Equal(savedTick, int.Parse(resumed.Groups[1].Value, CultureInfo.InvariantCulture));
            Assert.Equal(savedHash, resumed.Groups[2].Value);
            Assert.Equal(savedCamera, resumed.Groups[3].Value + " " + resumed.Groups[4].Value);
            game.NextFrame();
            game.Screenshot(Path.Combine(shots, "saved-battle-resumed.png"));
            // It goes on from there: the next autosave comes 10 s of battle later.
            int next = (savedTick / 50 + 1) * 50;
            // Integer division gives the next multiple of 50 strictly after the save: tick 123
            // gives 150, and tick 150 gives 200, so the line awaited is for a save still to come.
            Assert.True(game.WaitForLine($"Battle saved at tick {next}", 600), "the resumed battle did not go on:\n" + string.Join('\n', game.Log));
            game.CloseWindow();
            Assert.Equal(0, game.WaitForExit(120));
        }
    }
}
