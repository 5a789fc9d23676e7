/*
 * Runs the game over stores made to fail in chosen ways and checks that it still gets going, that
 * each failure is logged once and that stored data stays as it was. Boot puts a counting wrapper
 * around the cannot-save message before the app boots, then runs frames until a battle plays or
 * the main scene opens. ChangeAndSaveAgain then forces further saves, so that a repeated error or
 * warning would show in the counts. The faults come from a memory store with switches, from real
 * folders that cannot be used, and from a file store whose FileCall hook throws.
 */
using FourAltars.Battle;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Shell;

namespace FourAltars.Tests.Shell;

/// <summary>The whole game headless over a save store that fails on cue: it starts, plays, says once why it cannot save, and never writes over what it could not read.</summary>
[Collection("Singletons")]
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// A fixed UTC time, so that the file name made from it can be written out in Clocks.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 26, 7, 30, 0, DateTimeKind.Utc);

    // Version 3, name "Ab", unmuted, five tutorial steps all done.
    private const string SettingsTutorialDone = "03-00-00-00-04-00-00-00-41-00-62-00-00-00-05-01-01-01-01-01";

    private readonly RecordingLog log = new();
    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    /// <summary>
    /// The random part keeps runs apart; the folder is not created here but by the tests that need
    /// it.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fa-savefault-" + Guid.NewGuid().ToString("N"));

    public SaveFaultTests()
    {
        PlatformLog.Instance = log;
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        WarManager.ResetInstance();
        MyCoroutineManager.Reset();
        Localization.Clear();
        // Tests over the memory store never create the folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    // How often the player was told that nothing will be saved, each time with one warning on screen.
    private int warned;

    private GameApp Boot(IPreferenceStore store, ManualClock clock)
    {
        var app = new GameApp(new FileDataAssetSource(RepoPaths.Assets), clock, new SeededGeneralRandom(7), store, new UIRoot(), new HeadlessGameWindow());
        // The handler is fetched before Use installs the wrapper, so that the wrapper can pass the
        // call on to the real message.
        Action show = GameUser.CannotSave;
        // Has to come before app.Boot, because loading and the first saves already happen there.
        // The wrapper compares the message count before and after, so a call that shows nothing,
        // or two messages, fails.
        GameUser.Use(store, () => clock.UtcNow, () =>
        {
            int before = app.UI.mMsgRoot.activeMsgItems.size;
            show();
            Assert.Equal(before + 1, app.UI.mMsgRoot.activeMsgItems.size);
            warned++;
        });
        app.Boot();
        var input = new UIInputFrame();
        // Either outcome ends the wait, at most 900 frames or 15 s; which one was right is left to
        // the test.
        for (int i = 0; i < 900 && !(WarManager.Instance?.IsPlaying == true || app.CurrentScene is MainSceneController); i++)
        {
            clock.Advance(1f / 60f);
            app.Frame(input);
        }
        return app;
    }

    private static void ChangeAndSaveAgain()
    {
        // Settings and progress are both changed before saving, so that each Save has something
        // new to write.
        UserInfos.Instance.ToggleBGM();
        UserInfos.Instance.Save();
        UGCInfos.Instance.MarkAsDirty();
        UGCInfos.Instance.Save();
    }

    /// <summary>
    /// Only the last case reaches the main menu: its settings can be read and say the tutorial is
    /// done. Where the settings cannot be read or are corrupt, the game starts like a first one, in
    /// the tutorial battle.
    /// </summary>
    public static TheoryData<string, Action<MemoryPreferenceStore>, string[], bool> MemoryFaults => new()
    {
        // Case, how the store fails, the lines said (each once), whether the game goes to the main menu.
        { "read-only folder on a first start", s => s.WriteFailure = "read-only file system", new[] { "Settings cannot be saved", "Story progress cannot be saved" }, false },
        {
            "read-only folder with a corrupt save",
            s => { s.Values["B_KEY"] = "zz-not-hex"; s.WriteFailure = "read-only file system"; },
            new[] { "The saved settings (\"B_KEY\") is unreadable (not a hex blob) and cannot be kept aside", "Story progress cannot be saved" }, false
        },
        {
            "settings without read permission",
            s => { s.Values["B_KEY"] = SettingsTutorialDone; s.UnreadableKeys.Add("B_KEY"); },
            new[] { "The saved settings cannot be read" }, false
        },
        {
            "progress without read permission",
            s => { s.Values["B_KEY"] = SettingsTutorialDone; s.Values["U_KEY"] = "01-00-00-00-00"; s.UnreadableKeys.Add("U_KEY"); },
            new[] { "The saved story progress cannot be read" }, true
        },
    };

    [Theory]
    [MemberData(nameof(MemoryFaults))]
    public void TheGameStartsAndPlaysOverAStoreThatFails(string what, Action<MemoryPreferenceStore> fault, string[] said, bool toMain)
    {
        var store = new MemoryPreferenceStore();
        // The fault is in place before the boot, so the very first read or write meets it.
        fault(store);
        // What the store could not read, or everything when it cannot write, must stay as it was.
        var before = store.Values.Where(kv => store.WriteFailure != null || store.UnreadableKeys.Contains(kv.Key)).ToArray();
        GameApp app = Boot(store, new ManualClock { StartUtc = Start });
        ChangeAndSaveAgain();

        Assert.True(toMain ? app.CurrentScene is MainSceneController : WarManager.Instance?.IsPlaying == true, $"{what}: the game did not get going");
        foreach (string line in said)
        {
            Assert.Single(log.Errors, e => e.StartsWith(line, StringComparison.Ordinal));
        }
        // Together with the loop above, this means that each expected line came once and nothing
        // else was logged, although saving was tried again.
        Assert.Equal(said.Length, log.Errors.Count);
        foreach ((string key, string value) in before)
        {
            // Reads the store's values directly, since GetString could fail on an unreadable key.
            Assert.Equal(value, store.Values[key]);
        }
        Assert.Empty(store.MovedAside);
        // Settings and progress may both fail, with an error line each, but the player is told
        // only once.
        Assert.Equal(1, warned);
    }

    /// <summary>
    /// The last two cases plant the same file; they differ in the folder the store is given and in
    /// the error looked for.
    /// </summary>
    public static TheoryData<string, Action<string>, string> FolderFaults => new()
    {
        { "a folder where the settings file goes", d => Directory.CreateDirectory(Path.Combine(d, "saves", "B_KEY")), "is a folder" },
        { "the save folder is a file", d => File.WriteAllText(Path.Combine(d, "saves"), "x"), "Settings cannot be saved" },
        { "the save folder is under a file", d => File.WriteAllText(Path.Combine(d, "saves"), "x"), "Story progress cannot be saved" },
    };

    [Theory]
    [MemberData(nameof(FolderFaults))]
    public void TheGameStartsWhenTheSaveFolderCannotBeWritten(string what, Action<string> plant, string said)
    {
        Directory.CreateDirectory(dir);
        plant(dir);
        // The word "under" in the case's name selects the path: saves/deeper, whose parent is a
        // file, or else saves itself.
        string folder = what.Contains("under", StringComparison.Ordinal) ? Path.Combine(dir, "saves", "deeper") : Path.Combine(dir, "saves");
        var store = new FilePreferenceStore(folder);
        Boot(store, new ManualClock { StartUtc = Start });
        ChangeAndSaveAgain();

        Assert.True(WarManager.Instance?.IsPlaying == true, $"{what}: the tutorial battle did not start");
        Assert.Single(log.Errors, e => e.Contains(said, StringComparison.Ordinal));
        // Settings and progress are logged separately, so one or two errors may appear, depending
        // on whether the fault hits both.
        Assert.InRange(log.Errors.Count, 1, 2);
        Assert.Equal(1, warned);
        // A failed write must not leave its temporary file behind.
        Assert.Empty(Directory.EnumerateFiles(dir, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void AReadOnlyFolderOnCueKeepsEveryFileAsItWas()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "B_KEY"), "not hex at all");
        var store = new FilePreferenceStore(dir)
        {
            FileCall = (op, _) =>
            {
                // Reading works and every other file operation is refused, so the corrupt settings
                // are seen but can be neither moved aside nor replaced.
                if (op != "read")
                {
                    throw new UnauthorizedAccessException("Access to the path is denied.");
                }
            },
        };
        Boot(store, new ManualClock { StartUtc = Start });
        ChangeAndSaveAgain();

        Assert.True(WarManager.Instance?.IsPlaying == true);
        // The planted file is the only one left: no progress file, no temporary file and no
        // renamed copy.
        Assert.Equal(new[] { "B_KEY" }, Directory.GetFiles(dir).Select(Path.GetFileName).ToArray());
        Assert.Equal("not hex at all", File.ReadAllText(Path.Combine(dir, "B_KEY")));
        Assert.Equal(2, log.Errors.Count);
    }

    [Fact]
    public void AnUnreadableSaveFileIsNeverWrittenOver()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "B_KEY"), SettingsTutorialDone);
        var store = new FilePreferenceStore(dir)
        {
            FileCall = (op, path) =>
            {
                // Only reading B_KEY fails. Writing it would succeed, so the unchanged text below
                // shows that the game itself held back.
                if (op == "read" && path.EndsWith("B_KEY", StringComparison.Ordinal))
                {
                    throw new IOException("Input/output error");
                }
            },
        };
        Boot(store, new ManualClock { StartUtc = Start });
        ChangeAndSaveAgain();

        Assert.Equal(SettingsTutorialDone, File.ReadAllText(Path.Combine(dir, "B_KEY")));
        // Assert.Single returns the one error, which must carry the cause given by the file
        // system.
        Assert.Contains("Input/output error", Assert.Single(log.Errors));
        // Progress is still saved: trouble with one key does not stop the other.
        Assert.True(File.Exists(Path.Combine(dir, "U_KEY")));
    }

    /// <summary>
    /// A null wall time goes with a null expected name, which the test takes as the case that must
    /// throw.
    /// </summary>
    public static TheoryData<DateTime?, string?> Clocks => new()
    {
        { Start, "B_KEY.corrupt-20261226T073000Z" },
        { null, null },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void AKeptAsideSaveIsNamedByThePlatformClockAndNoClockIsAnError(DateTime? wallTime, string? expected)
    {
        var store = new MemoryPreferenceStore();
        // Not a hex text, so loading has to move it aside, and the new name needs the time of day.
        store.Values["B_KEY"] = "zz";
        var clock = new ManualClock { StartUtc = wallTime };
        if (expected == null)
        {
            // Without a wall time the boot throws rather than make up a name, and the old value
            // stays under its key.
            var e = Assert.Throws<InvalidOperationException>(() => Boot(store, clock));
            Assert.Contains("wall time", e.Message);
            Assert.Equal("zz", store.Values["B_KEY"]);
        }
        else
        {
            Boot(store, clock);
            // The keys of MovedAside are the new names, so this checks both the time stamp and
            // that only one value was moved.
            Assert.Equal(expected, Assert.Single(store.MovedAside.Keys));
        }
    }
}
