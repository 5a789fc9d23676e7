/*
 * Checks how saved story progress is loaded, pruned, set aside and written back, and how levels,
 * role slots, trophies and match results change it. The tests work on static singletons, so the
 * constructor resets them, fills in one story of eight levels, and points GameUser at an in-memory
 * store with a fixed clock. Progress is kept as hex text under U_KEY: a test puts a text there, or
 * has ProgressTheDataOutgrew build one, then calls LoadDatas and looks at the objects, the store
 * and the log. The story data has to be in place before Story1 is asked for, because its roles and
 * slots are built from that data.
 */
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Shell;

namespace FourAltars.Tests.Shell;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// replace static state such as PlatformLog.Instance.
/// </summary>
[Collection("Singletons")]
public sealed class UGCInfosTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    private readonly RecordingLog log = new();
    private readonly IPlatformLog oldLog = PlatformLog.Instance;
    /// <summary>
    /// Runs on from construction, and setup calls may raise the event too, so tests compare it with
    /// a value read just before the step they check.
    /// </summary>
    private int storyEvents;

    public UGCInfosTests()
    {
        // The fixed time makes the key of a blob moved aside predictable:
        // U_KEY.corrupt-20260102T030405Z.
        GameUser.Use(store, () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), () => { });
        PlatformLog.Instance = log;
        UGCInfos.Reset();
        ClientEventManager.Reset();
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
        var story = new StoryData { Id = 1, CampaignsRefsLevels = new[] { 10, 11, 12, 13, 14, 15, 16, 17 } };
        foreach (int r in new[] { 100, 116, 112, 104, 105 })
        {
            story.PlayerRolesDataIdList.Add(r);
        }
        story.CampAIRolesDataIdList.Add(107);
        StoryManager.Instance.storiesDataDict[1] = story;
        for (int c = 10; c <= 17; c++)
        {
            // A count of 3 gives the story three slots, fewer than its five player roles, so tests
            // can both swap two fielded roles and bring in one from outside.
            CampaignManager.Instance.campaignDatasDict[c] = new CampaignData { Id = c, PlayerRolesCount = 3 };
        }
        // Registered after ClientEventManager.Reset, so the counter listens on the manager that
        // the test goes on to use.
        ClientEventManager.Instance.Register(ClientEvent.CE_STORY_INFOS_CHANGED, _ => storyEvents++);
    }

    public void Dispose()
    {
        PlatformLog.Instance = oldLog;
        UGCInfos.Reset();
        ClientEventManager.Reset();
        StoryManager.Instance.Clear();
        CampaignManager.Instance.Clear();
    }

    private static UGCInfos.StoryInfos Story1() => UGCInfos.Instance.GetStoryInfosByStoryId(1);

    /// <summary>
    /// Puts the whole total on role 100. It equals the story's total only while the other player
    /// roles hold no trophies, which is so for a story just built.
    /// </summary>
    private static void GiveTrophies(int total) => Story1().GetRoleInfos(100, 0)!.Trophy = total;

    [Fact]
    public void FreshInstallSavesAnEmptyProgressThenStoryOneWithItsDefaultSlots()
    {
        UGCInfos.Instance.LoadDatas();
        // Version 1 in four bytes, low byte first, then one byte for a story count of zero. This
        // is read before Story1 is called, because asking for the story changes the stored text,
        // as the last assertion shows.
        Assert.Equal("01-00-00-00-00", store.Values["U_KEY"]);
        UGCInfos.StoryInfos s = Story1();
        Assert.Equal(3, s.playerSelectedRoleIdList.size);
        // Slots hold role infos ids, not data ids: role 100 appears as 10001000 and role 116 as
        // 10001160, the data id times ten on top of 10,000,000. The defaults are the first three
        // player roles in the order of the story's list.
        Assert.Equal(10001000, s.playerSelectedRoleIdList[0]);
        Assert.Equal(10001160, s.playerSelectedRoleIdList[1]);
        Assert.Equal(10001120, s.playerSelectedRoleIdList[2]);
        Assert.Equal(5, s.roleInfosDict.Count);
        Assert.NotEqual("01-00-00-00-00", store.Values["U_KEY"]);
    }

    /// <summary>
    /// Levels count from 0, and trophies open them at 10, 30, 50 and so on. With 25 trophies a
    /// request for 5 ends at 1, because 25 is past 10 but short of 30; a request for 9 stops at the
    /// last level, 7, and a negative one becomes 0.
    /// </summary>
    [Theory]
    [InlineData(25, 5, 1)]
    [InlineData(130, 9, 7)]
    [InlineData(60, -4, 0)]
    [InlineData(0, 3, 0)]
    [InlineData(10, 1, 1)]
    public void LockedLevelsFallBackToTheHighestUnlockedOne(int trophies, int asked, int stored)
    {
        UGCInfos.Instance.LoadDatas();
        GiveTrophies(trophies);
        Story1().ProcessLevel = asked;
        Assert.Equal(stored, Story1().ProcessLevel);
    }

    [Fact]
    public void WritingTheSameLevelFiresNothingEvenWhenNoLongerReachable()
    {
        UGCInfos.Instance.LoadDatas();
        GiveTrophies(30);
        Story1().ProcessLevel = 2;
        int before = storyEvents;
        GiveTrophies(0);
        // With no trophies left, level 2 would fall back to 0 if the setter checked it again. An
        // equal value is left alone before that check, so the level stays and no event is raised.
        Story1().ProcessLevel = 2;
        Assert.Equal(before, storyEvents);
        Assert.Equal(2, Story1().ProcessLevel);
    }

    [Fact]
    public void PickingARoleSwapsSlotsAndBadPicksChangeNothing()
    {
        UGCInfos.Instance.LoadDatas();
        UGCInfos.StoryInfos s = Story1();
        int before = storyEvents;
        // Role 112 already sits in slot 2, so it trades places with role 100 instead of being
        // fielded twice, and the swap raises a single event.
        s.UpdatePlayerSelectedRoleByIndex(0, 112);
        Assert.Equal(new[] { 10001120, 10001160, 10001000 }, s.playerSelectedRoleIdList.ToArray());
        Assert.Equal(before + 1, storyEvents);

        // Slot 3 is past the three slots and 999 is not a role of the story; either pick leaves
        // slots and event count as they were.
        s.UpdatePlayerSelectedRoleByIndex(3, 104);
        s.UpdatePlayerSelectedRoleByIndex(1, 999);
        Assert.Equal(new[] { 10001120, 10001160, 10001000 }, s.playerSelectedRoleIdList.ToArray());
        Assert.Equal(before + 1, storyEvents);

        // Role 104 is in no slot, so it simply replaces role 116.
        s.UpdatePlayerSelectedRoleByIndex(1, 104);
        Assert.Equal(10001040, s.playerSelectedRoleIdList[1]);
        Assert.Equal(104, s.GetPlayerSelectedRoleInfosByIndex(1)!.DataId);
        Assert.Null(s.GetPlayerSelectedRoleInfosByIndex(3));
    }

    [Fact]
    public void TrophiesNeverGoNegativeAndMatchResultsShiftTheRecord()
    {
        UGCInfos.Instance.LoadDatas();
        var infos = Story1().GetRoleInfos(100, 0)!;
        int roleEvents = 0;
        ClientEventManager.Instance.Register(ClientEvent.CE_STORY_ROLE_INFOS_CHANGED, _ => roleEvents++);
        // From 0, a write of -5 is clamped to 0 and so changes nothing and raises no event. After
        // 7 the same write does change the value, which makes two events in total.
        infos.Trophy = -5;
        Assert.Equal(0, infos.Trophy);
        Assert.Equal(0, roleEvents);
        infos.Trophy = 7;
        infos.Trophy = -5;
        Assert.Equal(2, roleEvents);

        // The record is a row of bits, newest lowest: 5 (101) shifted left with a win added is 11
        // (1011), and a loss then makes it 22 (10110).
        infos.matchRecord.SetVal(5);
        infos.ApplyMatchResult(isWin: true, isDead: false);
        Assert.Equal((11, 3), (infos.MatchRecord, infos.MoraleIndex));
        infos.moraleIndex.SetVal(2);
        infos.ApplyMatchResult(isWin: false, isDead: true);
        Assert.Equal((22, 1), (infos.MatchRecord, infos.MoraleIndex));
        Assert.Null(Story1().GetRoleInfos(999, 0));
        // Role 107 is listed for the computer only: it is found with 2 as second argument but not
        // with 0, the value that finds the player's roles.
        Assert.NotNull(Story1().GetRoleInfos(107, 2));
        Assert.Null(Story1().GetRoleInfos(107, 0));
    }

    [Fact]
    public void AProgressRoundTripsInOrderWithItsValues()
    {
        UGCInfos.Instance.LoadDatas();
        StoryManager.Instance.storiesDataDict[2] = new StoryData { Id = 2, CampaignsRefsLevels = new[] { 10 } };
        UGCInfos.StoryInfos s = Story1();
        s.GetRoleInfos(116, 0)!.roleName = "Captain";
        GiveTrophies(55);
        // Level 3 needs 50 trophies, so the 55 given above must come first or the setter would
        // fall back to a lower level.
        s.ProcessLevel = 3;
        // An empty fourth slot checks that the list is saved with its own length and its gaps.
        s.playerSelectedRoleIdList.Add(UGCInfos.StoryInfos.EMPTY_ROLE_INFOS_ID);
        s.GetRoleInfos(107, 1);
        UGCInfos.Instance.GetStoryInfosByStoryId(2);
        byte[] blob = UGCInfos.Instance.SerializeAllInfos();

        // The reset drops the instance but not the object behind s, which still holds the values
        // to compare with.
        UGCInfos.Reset();
        UGCInfos.Instance.DeserializeDatas(blob);
        Assert.Equal(new[] { 1, 2 }, UGCInfos.Instance.Stories.Select(x => x.Id).ToArray());
        UGCInfos.StoryInfos back = UGCInfos.Instance.storiesInfosDict[1];
        Assert.Equal(s.RoleInfos.Select(r => (r.Id, r.DataId, r.roleName, r.Trophy, r.MoraleIndex, r.MatchRecord)),
            back.RoleInfos.Select(r => (r.Id, r.DataId, r.roleName, r.Trophy, r.MoraleIndex, r.MatchRecord)));
        Assert.Equal(s.playerSelectedRoleIdList.ToArray(), back.playerSelectedRoleIdList.ToArray());
        Assert.Equal(3, back.ProcessLevel);
        // Writing the loaded progress again must give the same bytes, which also covers fields not
        // compared above.
        Assert.Equal(blob, UGCInfos.Instance.SerializeAllInfos());
    }

    /// <summary>
    /// In order: a character that is not hex, one story announced with two bytes behind it, a byte
    /// left over after zero stories, a version other than 1, and 255 stories with no data.
    /// </summary>
    public static TheoryData<string, string> BadBlobs => new()
    {
        { "01-00-00-00-0G", "not a hex blob" },
        { "01-00-00-00-01-00-00", "story count 1 needs" },
        { "01-00-00-00-00-00", "trailing garbage" },
        { "02-00-00-00-00", "unknown version 2" },
        { "01-00-00-00-FF", "story count 255" },
    };

    [Theory]
    [MemberData(nameof(BadBlobs))]
    public void AnUnreadableProgressIsKeptAsideAndStartsEmpty(string text, string problem)
    {
        store.Values["U_KEY"] = text;
        UGCInfos.Instance.LoadDatas();
        Assert.Equal(text, store.MovedAside["U_KEY.corrupt-20260102T030405Z"]);
        // The unreadable text survives only under the new key; U_KEY itself is at once overwritten
        // with an empty progress.
        Assert.Equal("01-00-00-00-00", store.Values["U_KEY"]);
        Assert.Empty(UGCInfos.Instance.storiesInfosDict);
        string line = Assert.Single(log.Errors);
        Assert.Contains(problem, line);
    }

    // A progress saved while the data held story 2 and role 104 in story 1, with role 104 in slot 1 and level 2.
    private string ProgressTheDataOutgrew(Action<UGCInfos.StoryInfos>? tamper = null)
    {
        // Leaves story 2 in the data, so a caller who wants it gone must remove it after this
        // returns.
        UGCInfos.Instance.LoadDatas();
        StoryManager.Instance.storiesDataDict[2] = new StoryData { Id = 2, CampaignsRefsLevels = new[] { 10 } };
        UGCInfos.StoryInfos s = Story1();
        GiveTrophies(30);
        s.ProcessLevel = 2;
        s.UpdatePlayerSelectedRoleByIndex(1, 104);
        UGCInfos.Instance.GetStoryInfosByStoryId(2);
        // Runs last before the bytes are made, so it can plant values that the normal setters
        // would refuse.
        tamper?.Invoke(s);
        string text = GameUser.ConvertBytesToHexStr(UGCInfos.Instance.SerializeAllInfos());
        // Clears what building the blob left behind, so later assertions see the load alone. The
        // caller must put the returned text back under U_KEY.
        UGCInfos.Reset();
        store.Values.Clear();
        store.WriteCount = 0;
        log.Errors.Clear();
        return text;
    }

    /// <summary>
    /// Story 2 is removed for each row by the test itself, so the first row needs no change of its
    /// own. Slots start as roles 100, 104 and 112, and a dropped one becomes -1 without moving the
    /// others.
    /// </summary>
    public static TheoryData<string, Action<StoryData>?, Action<UGCInfos.StoryInfos>?, string, int[]> ProgressAgainstData => new()
    {
        // What the data lost, what the blob then holds, the log line, story 1's slots after loading.
        { "story gone", null, null, "story 2", new[] { 10001000, 10001040, 10001120 } },
        { "role no longer fielded", d => d.PlayerRolesDataIdList.Remove(104), null, "role 104", new[] { 10001000, -1, 10001120 } },
        { "slot names nothing", null, s => s.playerSelectedRoleIdList[2] = 10009990, "slot 2", new[] { 10001000, 10001040, -1 } },
        { "slot names a computer role", null, s => { s.GetRoleInfos(107, 0); s.playerSelectedRoleIdList[0] = 10001070; }, "slot 0", new[] { -1, 10001040, 10001120 } },
    };

    [Theory]
    [MemberData(nameof(ProgressAgainstData))]
    public void SavedProgressTheDataNoLongerBacksLosesOnlyTheBadEntry(string what, Action<StoryData>? dataChange, Action<UGCInfos.StoryInfos>? tamper, string logged, int[] slots)
    {
        string text = ProgressTheDataOutgrew(tamper);
        StoryManager.Instance.storiesDataDict.Remove(2);
        dataChange?.Invoke(StoryManager.Instance.storiesDataDict[1]);
        store.Values["U_KEY"] = text;

        UGCInfos.Instance.LoadDatas();

        Assert.Empty(store.MovedAside);
        Assert.Equal(new[] { 1 }, UGCInfos.Instance.Stories.Select(x => x.Id).ToArray());
        Assert.Equal(2, Story1().ProcessLevel);
        Assert.Equal(slots, Story1().playerSelectedRoleIdList.ToArray());
        // Searches the lines rather than expecting a single one, since the loss of story 2 is
        // logged beside the row's own loss.
        Assert.True(log.Errors.Exists(e => e.Contains(logged, StringComparison.Ordinal)), $"{what}: no line names {logged}");
        Assert.All(log.Errors, e => Assert.StartsWith("Saved story progress: dropped", e));
        // The pruned progress is what is saved now, so the next start reads it without complaint.
        Assert.NotEqual(text, store.Values["U_KEY"]);
        UGCInfos.Reset();
        log.Errors.Clear();
        UGCInfos.Instance.LoadDatas();
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The eight levels run from 0 to 7, so 8 is the first value past the end. Unlike a lost role
    /// or story, a bad level is not pruned: the whole progress is moved aside.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void ALevelOutsideTheStoryMakesTheProgressUnreadable(int level)
    {
        // SetVal on the field goes round the ProcessLevel setter, which would have pulled the
        // value back into range.
        string text = ProgressTheDataOutgrew(s => s.processLevel.SetVal(level));
        store.Values["U_KEY"] = text;
        UGCInfos.Instance.LoadDatas();
        Assert.Equal(text, store.MovedAside["U_KEY.corrupt-20260102T030405Z"]);
        Assert.Empty(UGCInfos.Instance.storiesInfosDict);
        Assert.Contains($"at level {level}", Assert.Single(log.Errors));
    }

    /// <summary>
    /// A battle's trophies come back (levels open at 10, 30, 50, ... trophies): the newest level they open is
    /// chosen, unless the battle was the guided first one; a battle that opens nothing keeps the chosen level.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 6, true, 1, 1)] // the first win past 10 opens level 2 and moves on to it
    [InlineData(10, 1, 8, true, 1, -1)] // level 2 already open, 18 < 30: nothing new, stays on level 2
    [InlineData(28, 0, 8, true, 2, 2)] // replaying level 1 with 28: the win opens level 3, which comes next
    [InlineData(45, 2, 10, true, 3, 3)] // 55 opens level 4 (50)
    [InlineData(25, 1, 30, true, 3, 3)] // two levels open at once (30, 50): the newer one
    [InlineData(9, 0, 7, false, 0, 1)] // the guided battle opens level 2 but leads to level 1
    [InlineData(125, 6, 9, true, 7, 7)] // the last level
    [InlineData(130, 7, 10, true, 7, -1)] // every level open already
    [InlineData(3, 0, 0, true, 0, -1)] // a loss brings no trophies back
    public void ABattlesTrophiesMoveTheStoryOnToTheNewestLevelTheyOpen(int before, int chosen, int won, bool moveOn, int level, int opened)
    {
        GiveTrophies(before);
        Story1().ProcessLevel = chosen;
        // Guards the row itself: a chosen level that the trophies do not open would have been
        // lowered here.
        Assert.Equal(chosen, Story1().ProcessLevel);
        FourAltars.Battle.Setup.StoryProgress progress = Story1().ToProgress();
        // The winnings go onto the battle's StoryProgress, and Take then brings them to the story
        // and returns the opened level, or -1.
        progress.GetRoleInfos(100, 0)!.Trophy += won;

        Assert.Equal(opened, LevelUnlock.Take(Story1(), progress, moveOn));
        // Trophies stop at the last level's threshold, so 125 + 9 ends there and not at 134.
        Assert.Equal(Math.Min(before + won, WarUtils.LEVEL_REFS_TROPHIES[^1]), Story1().GetAllPlayerTrophies());
        Assert.Equal(level, Story1().ProcessLevel);
        Assert.Equal(opened, Story1().LevelOpenedByLastBattle);
    }
}
