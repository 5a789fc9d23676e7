/*
 * Checks how the player's name, sound setting and tutorial steps are loaded, changed and saved as
 * hex text under B_KEY. Each test starts from a reset UserInfos and an empty in-memory store,
 * writes a text into the store if it needs one, and calls LoadDatas before it changes or reads
 * anything. The blob holds a four-byte version, the name's length in bytes and its UTF-16 text,
 * two flag bytes, a step count and one byte for each step. Results are read from the UserInfos
 * instance, the store's counters, the log and the client events.
 */
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Tests.Shell;

[Collection("Singletons")]
public sealed class UserInfosTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly RecordingLog log = new();
    private readonly IPlatformLog oldLog = PlatformLog.Instance;

    public UserInfosTests()
    {
        // The fixed time goes into the key under which an unreadable blob is kept.
        GameUser.Use(store, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), () => { });
        PlatformLog.Instance = log;
        UserInfos.Reset();
        ClientEventManager.Reset();
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        UserInfos.Reset();
        ClientEventManager.Reset();
    }

    /// <summary>
    /// Takes ints so that the rows can be written as plain literals; each must fit in a byte, as
    /// the cast would cut off the rest.
    /// </summary>
    private static string Hex(params int[] bytes) => GameUser.ConvertBytesToHexStr(bytes.Select(b => (byte)b).ToArray());

    // Version 3, name "Ab", flags, 5 steps with WAR (index 2) done.
    private static readonly int[] V3WarDone = { 3, 0, 0, 0, 4, 0, 0, 0, 0x41, 0, 0x62, 0, 1, 0, 5, 0, 0, 1, 0, 0 };

    [Fact]
    public void FirstStartSavesTheDefaultsAtOnce()
    {
        UserInfos.Instance.LoadDatas();
        // "New Player" is 10 characters: length 20 bytes.
        string expected = Hex(new[] { 3, 0, 0, 0, 20, 0, 0, 0 }
            .Concat("New Player".SelectMany(c => new[] { (int)c, 0 }))
            .Concat(new[] { 0, 0, 5, 0, 0, 0, 0, 0 }).ToArray());
        Assert.Equal(expected, store.Values["B_KEY"]);
        Assert.Equal(1, store.FlushCount);
    }

    [Fact]
    public void OldVersionsPlayTheTutorialAgain()
    {
        store.Values["B_KEY"] = Hex(V3WarDone);
        UserInfos.Instance.LoadDatas();
        Assert.Equal(1, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.WAR));
        Assert.Equal("Ab", UserInfos.Instance.PlayerName);
        Assert.True(UserInfos.Instance.IsBGMMuted);
        // Reading a current blob writes nothing back.
        Assert.Equal(0, store.WriteCount);

        UserInfos.Reset();
        // The array is static and shared with other tests, so the version is changed on a clone.
        // Only that byte differs, which shows that the version alone makes the finished WAR step
        // count as not done.
        int[] v2 = (int[])V3WarDone.Clone();
        v2[0] = 2;
        store.Values["B_KEY"] = Hex(v2);
        UserInfos.Instance.LoadDatas();
        Assert.Equal(0, UserInfos.Instance.GetTutorialStatus(UserInfos.TutorialStep.WAR));
    }

    [Fact]
    public void FewerSavedStepsLeaveTheLaterOnesNotDone()
    {
        // A name length of -1 (four FF bytes) reads as an empty name. Two steps are stored, both
        // done, and the remaining three of the five stay 0.
        store.Values["B_KEY"] = Hex(3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 2, 1, 1);
        UserInfos.Instance.LoadDatas();
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0 }, UserInfos.Instance.tutorialStatus);
        Assert.Equal("", UserInfos.Instance.PlayerName);
    }

    /// <summary>
    /// Each row breaks one rule. The nine-step blob does carry nine step bytes, so the count itself
    /// is refused; the length 0x70000000 is far beyond the three bytes that follow; and four FF
    /// bytes as version read as -1, so the number is signed.
    /// </summary>
    public static TheoryData<string, string> BadBlobs => new()
    {
        { "0A-ZZ-03", "not a hex blob" },
        { "03-00-00-00-04-00", "file ends early" },
        { Hex(V3WarDone) + "-00", "trailing garbage" },
        { Hex(3, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0), "tutorial steps" },
        { Hex(3, 0, 0, 0, 0x00, 0x00, 0x00, 0x70, 0, 0, 5), "string length" },
        { Hex(4, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 5, 0, 0, 0, 0, 0), "unknown version 4" },
        { Hex(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 5, 0, 0, 0, 0, 0), "unknown version -1" },
    };

    [Theory]
    [MemberData(nameof(BadBlobs))]
    public void AnUnreadableBlobIsKeptAsideAndDefaultsAreUsed(string text, string problem)
    {
        store.Values["B_KEY"] = text;
        UserInfos.Instance.LoadDatas();
        Assert.Equal(text, store.MovedAside["B_KEY.corrupt-20260102T030405Z"]);
        Assert.Equal("New Player", UserInfos.Instance.PlayerName);
        Assert.Equal(new byte[5], UserInfos.Instance.tutorialStatus);
        // The defaults replace the bad text at once, so the copy moved aside is the only one left.
        Assert.NotEqual(text, store.Values["B_KEY"]);
        string line = Assert.Single(log.Errors);
        Assert.Contains("B_KEY.corrupt-20260102T030405Z", line);
        Assert.Contains(problem, line);
    }

    [Fact]
    public void NameChangesAreCutToTheLimitAndFireOnlyWhenTheyChangeSomething()
    {
        UserInfos.Instance.LoadDatas();
        int fired = 0;
        ClientEventManager.Instance.Register(ClientEvent.CE_PLAYER_NAME_CHANGED, _ => fired++);
        string longName = new('x', 25);
        UserInfos.Instance.PlayerName = longName;
        Assert.Equal(new string('x', 20), UserInfos.Instance.PlayerName);
        // The 25 characters are cut to 20 before the comparison, so the same long name again is no
        // change. An empty name is ignored, which leaves one event in all.
        UserInfos.Instance.PlayerName = longName;
        UserInfos.Instance.PlayerName = "";
        Assert.Equal(1, fired);
        Assert.Equal(new string('x', 20), UserInfos.Instance.PlayerName);
    }

    [Fact]
    public void SavesOnlyWhenSomethingChanged()
    {
        UserInfos.Instance.LoadDatas();
        // Loading from an empty store has already written the defaults, so writes are counted from
        // here.
        int writes = store.WriteCount;
        UserInfos.Instance.Save();
        Assert.Equal(writes, store.WriteCount);

        // Finishing the step marks the data dirty; the first Save writes and clears the mark, and
        // the second finds nothing to do.
        UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.WAR);
        UserInfos.Instance.Save();
        UserInfos.Instance.Save();
        Assert.Equal(writes + 1, store.WriteCount);
        // The step is already done, so finishing it again must not set the mark.
        UserInfos.Instance.FinishTutorial(UserInfos.TutorialStep.WAR);
        Assert.False(UserInfos.Instance.isDirty);

        int toggles = 0;
        ClientEventManager.Instance.Register(ClientEvent.CE_BGM_MUTE_CHANGED, _ => toggles++);
        // Two toggles return to the starting value, yet each is a change and raises its own event.
        UserInfos.Instance.ToggleBGM();
        UserInfos.Instance.ToggleBGM();
        Assert.False(UserInfos.Instance.IsBGMMuted);
        Assert.Equal(2, toggles);
    }

    [Fact]
    public void HexTextFormMatchesTheStoredForm()
    {
        Assert.Equal("0A-FF-03", GameUser.ConvertBytesToHexStr(new byte[] { 0x0A, 0xFF, 0x03 }));
        Assert.Equal("", GameUser.ConvertBytesToHexStr(Array.Empty<byte>()));
        Assert.Empty(GameUser.ConvertHexStrToBytes(""));
        // Reading accepts either letter case, while writing gives capitals.
        Assert.Equal(new byte[] { 0x0A, 0xFF }, GameUser.ConvertHexStrToBytes("0a-Ff"));
        // An empty group between dashes and a group of three digits are both refused, and the Try
        // form reports that with null.
        Assert.Null(GameUser.TryConvertHexStrToBytes("0A--FF"));
        Assert.Null(GameUser.TryConvertHexStrToBytes("100"));
    }
}
