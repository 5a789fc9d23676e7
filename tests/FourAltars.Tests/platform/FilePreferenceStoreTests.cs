/*
 * Tests FilePreferenceStore against a real folder, where each key is a file of the same name. A
 * save writes a temporary file and then renames it over the key, so a failure in between leaves
 * the old value. Tests reach into those steps through the AfterTempWritten, TempSuffix and
 * FileCall hooks, and open a second store on the same folder to act as a restarted process. Each
 * test has its own folder, removed by Dispose.
 */
using FourAltars.Platform;

namespace FourAltars.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this initializer gives each its own folder and
    /// tests cannot see one another's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fa-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, which would fail a test that never
        // caused it to be created.
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void ValuesRoundTripAndSurviveANewStore()
    {
        var store = new FilePreferenceStore(dir);
        Assert.False(store.HasKey("B_KEY"));
        Assert.Null(store.GetString("B_KEY"));
        store.SetString("B_KEY", "03-00-00-00");
        store.SetString("B_KEY", "03-00-00-01");
        // A new store has to find the value on disk, not in the first store's memory.
        var again = new FilePreferenceStore(dir);
        Assert.True(again.HasKey("B_KEY"));
        Assert.Equal("03-00-00-01", again.GetString("B_KEY"));
        // One file after two saves: the second replaced the first, and no temporary file stayed
        // behind.
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void CrashBetweenWriteAndRenameLeavesThePreviousValue()
    {
        var store = new FilePreferenceStore(dir);
        store.SetString("U_KEY", "01-00-00-00-00");
        // The hook runs once the temporary file is written but before the rename; throwing there
        // stops the save as a killed process would, with U_KEY still holding its old content.
        store.AfterTempWritten = _ => throw new InvalidOperationException("process killed");
        Assert.Throws<InvalidOperationException>(() => store.SetString("U_KEY", "FF-FF"));

        var afterRestart = new FilePreferenceStore(dir);
        Assert.Equal("01-00-00-00-00", afterRestart.GetString("U_KEY"));
        // The next successful save clears the dead temporary file.
        afterRestart.SetString("U_KEY", "01-00-00-00-01");
        Assert.Equal(new[] { "U_KEY" }, Directory.GetFiles(dir).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void MoveAsideKeepsTheBadValueUnderATimestampedName()
    {
        var store = new FilePreferenceStore(dir);
        store.SetString("B_KEY", "not hex");
        var when = new DateTime(2026, 12, 23, 10, 30, 5, DateTimeKind.Utc);
        // MoveAside renames the file and returns the new name, built from the key and the UTC time
        // passed in: 10:30:05 becomes T103005Z.
        string? name = store.MoveAside("B_KEY", when);
        Assert.Equal("B_KEY.corrupt-20261223T103005Z", name);
        Assert.False(store.HasKey("B_KEY"));
        Assert.Equal("not hex", File.ReadAllText(Path.Combine(dir, name!)));
        store.SetString("B_KEY", "x");
        // A second move in the same second gets the suffix -1, so the earlier copy is not
        // overwritten; with no file left at the key the result is null.
        Assert.Equal("B_KEY.corrupt-20261223T103005Z-1", store.MoveAside("B_KEY", when));
        Assert.Null(store.MoveAside("B_KEY", when));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    [InlineData("B KEY")]
    public void KeysThatCouldNameAPathAreRefused(string key)
    {
        var store = new FilePreferenceStore(dir);
        Assert.Throws<ArgumentException>(() => store.SetString(key, "x"));
        Assert.Throws<ArgumentException>(() => store.GetString(key));
    }

    /// <summary>
    /// Creates a file beside the test folder, not in it. Dispose does not reach it, so each caller
    /// deletes it in a finally block.
    /// </summary>
    private string Outside()
    {
        string outside = dir + "-outside";
        File.WriteAllText(outside, "not the game's");
        return outside;
    }

    [Fact]
    public void ALinkPlantedUnderTheTemporaryNameMakesTheSaveFailWithoutFollowingIt()
    {
        // Fixing the suffix makes the temporary name known in advance, so a link can be placed
        // exactly where the next save will write. The first save has already renamed its own file
        // away, which leaves that name free.
        var store = new FilePreferenceStore(dir) { TempSuffix = () => "0123456789abcdef" };
        store.SetString("B_KEY", "01");
        string outside = Outside();
        try
        {
            File.CreateSymbolicLink(Path.Combine(dir, ".B_KEY.0123456789abcdef.tmp"), outside);
            var e = Assert.Throws<PreferenceStoreException>(() => store.SetString("B_KEY", "02"));
            Assert.Contains("B_KEY", e.Message);
            Assert.Equal("not the game's", File.ReadAllText(outside));
            Assert.Equal("01", store.GetString("B_KEY"));
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void TemporaryNamesCannotBeGuessedAndPlantedLinksAreClearedAsStale()
    {
        Directory.CreateDirectory(dir);
        string outside = Outside();
        try
        {
            // The names an older build would have used next.
            File.CreateSymbolicLink(Path.Combine(dir, $".B_KEY.{Environment.ProcessId}.tmp"), outside);
            File.CreateSymbolicLink(Path.Combine(dir, ".B_KEY.1.tmp"), outside);
            var store = new FilePreferenceStore(dir);
            var temps = new List<string>();
            // Records the temporary name of each save, since the file itself is gone after the
            // rename.
            store.AfterTempWritten = t => temps.Add(Path.GetFileName(t));
            store.SetString("B_KEY", "01");
            store.SetString("B_KEY", "02");

            Assert.Equal("not the game's", File.ReadAllText(outside));
            Assert.Equal("02", store.GetString("B_KEY"));
            Assert.All(temps, t => Assert.Matches(@"^\.B_KEY\.[0-9a-f]{16}\.tmp$", t));
            // Indexing also proves that the hook ran for both saves; Assert.All above would pass
            // on an empty list.
            Assert.NotEqual(temps[0], temps[1]);
            Assert.Equal(new[] { "B_KEY" }, Directory.GetFiles(dir).Select(Path.GetFileName).ToArray());
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// The text is matched by the test to pick its preparation, and the call selects the store
    /// method. Each hook tests for a path ending in B_KEY, so U_KEY stays readable while the fault
    /// is active.
    /// </summary>
    public static TheoryData<string, string, Action<FilePreferenceStore>> Failures => new()
    {
        // What fails, the call that fails, the fault.
        { "a folder stands at the key", "read", s => Directory.CreateDirectory(Path.Combine(s.Folder, "B_KEY")) },
        { "a folder stands at the key", "write", s => Directory.CreateDirectory(Path.Combine(s.Folder, "B_KEY")) },
        { "permission denied on read", "read", s => s.FileCall = (op, p) => { if (op == "read" && p.EndsWith("B_KEY", StringComparison.Ordinal)) { throw new UnauthorizedAccessException("denied"); } } },
        { "read-only file system", "write", s => s.FileCall = (op, p) => { if (op == "write" && p.EndsWith("B_KEY", StringComparison.Ordinal)) { throw new IOException("Read-only file system"); } } },
        { "read-only file system", "move", s => s.FileCall = (op, p) => { if (op == "move" && p.EndsWith("B_KEY", StringComparison.Ordinal)) { throw new IOException("Read-only file system"); } } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FileSystemFailuresAreStoreErrorsNamingTheKeyAndChangeNothing(string what, string call, Action<FilePreferenceStore> fault)
    {
        var store = new FilePreferenceStore(dir);
        store.SetString("U_KEY", "01-00-00-00-00");
        store.SetString("B_KEY", "03");
        if (call != "move" && what.Contains("folder", StringComparison.Ordinal))
        {
            // The saved file has to go first, because CreateDirectory throws when a file already
            // has that name.
            File.Delete(Path.Combine(dir, "B_KEY"));
        }
        fault(store);
        // Taken after the fault is set, so a folder placed at the key counts as part of the
        // starting state. Sorted because the order of directory listings is not guaranteed.
        string[] before = Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal).ToArray();
        var e = Assert.Throws<PreferenceStoreException>(() =>
        {
            switch (call)
            {
                case "read": store.GetString("B_KEY"); break;
                case "write": store.SetString("B_KEY", "04"); break;
                default: store.MoveAside("B_KEY", new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)); break;
            }
        });
        Assert.Equal("B_KEY", e.Key);
        // The same entries mean that the failed call left no temporary file and no moved-aside
        // copy.
        Assert.Equal(before, Directory.GetFileSystemEntries(dir).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal("01-00-00-00-00", store.GetString("U_KEY"));
    }
}
