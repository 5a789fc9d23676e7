using FourAltars.Platform;

namespace FourAltars.Tests.Platform;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "fa-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        var again = new FilePreferenceStore(dir);
        Assert.True(again.HasKey("B_KEY"));
        Assert.Equal("03-00-00-01", again.GetString("B_KEY"));
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void CrashBetweenWriteAndRenameLeavesThePreviousValue()
    {
        var store = new FilePreferenceStore(dir);
        store.SetString("U_KEY", "01-00-00-00-00");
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
        string? name = store.MoveAside("B_KEY", when);
        Assert.Equal("B_KEY.corrupt-20261223T103005Z", name);
        Assert.False(store.HasKey("B_KEY"));
        Assert.Equal("not hex", File.ReadAllText(Path.Combine(dir, name!)));
        store.SetString("B_KEY", "x");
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
}
