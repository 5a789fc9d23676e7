/*
 * Runs the simulate and replay verbs in this process through CommandLine.Run, with string writers
 * for the console, and checks exit code, stdout and stderr. Each test works in a temporary folder
 * that the constructor fills with the fixture's assets and Dispose deletes; tests that need the
 * shipped levels pass RepoPaths.Assets instead. The usual path is to record a battle with
 * simulate, read or damage the replay file, then play it back. The tests expect 0 for success, 1
 * for a replay that is missing, unreadable or does not match, and 2 for a usage error.
 */
using FourAltars.Battle.Replay;
using FourAltars.Desktop;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>
/// The commands load the catalogues of the process and play battles on its singletons, so xUnit
/// must not run these tests beside others of the same collection.
/// </summary>
[Collection("Singletons")]
public sealed class SimulateCommandTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so rows that reuse a file name
    /// such as c.replay do not meet.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-sim-").FullName;

    public SimulateCommandTests() => StoryBattleFixture.WriteTo(dir);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// Puts the verb in front of the arguments, as a shell would, and keeps the two streams apart
    /// so that a test can demand that one of them stays empty.
    /// </summary>
    private static (int code, string stdout, string stderr) Invoke(string verb, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run([verb, .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Drops the empty piece after the last newline, so index ^1 is the last printed line and ^2
    /// the one before it. Only '\n' is cut: a '\r' would stay on the line and break the patterns
    /// anchored with $.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// 600 ticks hashed every 200 give three hash lines, then the result and the cost, five in all.
    /// The same command run again and the playback of its recording must both print the same first
    /// four.
    /// </summary>
    [Fact]
    public void SimulatePrintsHashesResultAndCostAndTheReplayReachesTheSameHashes()
    {
        string replay = Path.Combine(dir, "battle.replay");
        var sim = Invoke("simulate", "--level", "1", "--seed", "127", "--ticks", "600", "--hash-every", "200",
            "--replay", replay, "--data", dir);
        // Stderr is the assertion's message, so a failed run shows the command's own error.
        Assert.True(sim.code == 0, sim.stderr);
        string[] lines = Lines(sim.stdout);
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^tick 200 hash [0-9a-f]{16}$", lines[0]);
        Assert.Matches(@"^tick 400 hash [0-9a-f]{16}$", lines[1]);
        Assert.Matches(@"^tick 600 hash [0-9a-f]{16}$", lines[2]);
        // The last 16 characters of the tick 600 line are its hash; the result line must repeat
        // it, because the battle stops at that tick undecided.
        Assert.Equal($"result winner=none tick=600 hash={lines[2][^16..]}", lines[3]);
        Assert.Matches(@"^cost us_per_tick=\d+\.\d bytes_per_tick=\d+\.\d troops=\d+$", lines[4]);

        var again = Invoke("simulate", "--level", "1", "--seed", "127", "--ticks", "600", "--hash-every", "200", "--data", dir);
        // The range leaves out the fifth line, whose measured time differs from run to run.
        Assert.Equal(lines[..4], Lines(again.stdout)[..4]);

        var play = Invoke("replay", replay, "--hash-every", "200", "--data", dir);
        Assert.True(play.code == 0, play.stderr);
        Assert.Equal(lines[..4], Lines(play.stdout)[..4]);
        // Of the cost line only the tail from "troops" on is compared, since the figures before it
        // are measurements.
        Assert.Equal(lines[4][lines[4].IndexOf("troops", StringComparison.Ordinal)..],
            Lines(play.stdout)[4][Lines(play.stdout)[4].IndexOf("troops", StringComparison.Ordinal)..]);
    }

    /// <summary>
    /// Checkpoints lie 100 ticks apart. An order added at tick 150 comes after the checkpoint of
    /// 100 has matched, so 200 is the first one that can differ, and the message must name it.
    /// </summary>
    [Fact]
    public void AReplayThatNoLongerMatchesNamesTheTickWhereItParts()
    {
        string replay = Path.Combine(dir, "b.replay");
        Assert.Equal(0, Invoke("simulate", "--level", "1", "--seed", "5", "--ticks", "300", "--replay", replay, "--data", dir).code);
        BattleReplay r = BattleReplay.ReadFile(replay);
        // An order the battle never gave, slipped into tick 150: the checkpoint of tick 200 no longer matches.
        int at = r.Actions.FindIndex(a => a.Tick > 150);
        // Inserting before the first later action keeps the list in tick order; when FindIndex
        // gives -1 there is none, and the order goes at the end.
        r.Actions.Insert(at < 0 ? r.Actions.Count : at, new ReplayAction(150, 0, 0, 40 * 1000 + 40));
        // Writing the file anew also renews its checksum, so the change is found by playing the
        // battle and not while reading the file.
        r.WriteFile(replay);
        var play = Invoke("replay", replay, "--data", dir);
        Assert.Equal(1, play.code);
        Assert.Contains($"{replay}: the playback parts from the recording at tick 200", play.stderr);
    }

    /// <summary>
    /// The value of keep chooses the damage: below half the file's length the file is cut to that
    /// many bytes, otherwise one bit in the middle is flipped. With a file of 300 bytes the half is
    /// 150, so 9 cuts it and 200 flips a bit.
    /// </summary>
    [Theory]
    [InlineData(9, "file ends early")]
    [InlineData(200, "")]
    public void ACorruptOrTruncatedReplayIsRefusedNamingFileAndOffset(int keep, string problem)
    {
        string replay = Path.Combine(dir, "c.replay");
        Assert.Equal(0, Invoke("simulate", "--level", "2", "--seed", "3", "--ticks", "120", "--replay", replay, "--data", dir).code);
        byte[] bytes = File.ReadAllBytes(replay);
        if (keep < bytes.Length / 2)
        {
            File.WriteAllBytes(replay, bytes[..keep]);
        }
        else
        {
            // An exclusive or with a single set bit changes the byte whatever its value was.
            bytes[bytes.Length / 2] ^= 0x10;
            File.WriteAllBytes(replay, bytes);
        }
        var play = Invoke("replay", replay, "--data", dir);
        Assert.Equal(1, play.code);
        // The path is escaped because it stands inside a pattern, where its dots and backslashes
        // would have a meaning of their own.
        Assert.Matches($@"^error: {System.Text.RegularExpressions.Regex.Escape(replay)}: .*, byte \d+: ", play.stderr);
        Assert.Contains(problem, play.stderr);
        // Nothing on stdout shows that the file was refused before any tick was reported.
        Assert.Empty(play.stdout);
    }

    /// <summary>
    /// Each row breaks one rule: a missing, zero or non-numeric value, an unknown or repeated flag,
    /// a stray word, a level out of range, an unknown skill or player, an incomplete --save-at, or
    /// --resume with an empty name or beside flags that start a new battle.
    /// </summary>
    [Theory]
    [InlineData("--level", "1", "--seed", "1")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "0")]
    [InlineData("--level", "x", "--seed", "1", "--ticks", "10")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--speed", "2")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--hash-every")]
    [InlineData("--level", "1", "--level", "2", "--seed", "1", "--ticks", "10")]
    [InlineData("extra", "--level", "1", "--seed", "1", "--ticks", "10")]
    [InlineData("--level", "0", "--seed", "1", "--ticks", "10")]
    [InlineData("--level", "99", "--seed", "1", "--ticks", "10")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--replay", "")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--skill", "brutal")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--player", "me")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--save-at", "3")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--save-at", "-3", "a.snap")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--save-at", "3", "--data")]
    [InlineData("--resume", "a.snap", "--level", "1")]
    [InlineData("--resume", "a.snap", "--seed", "1", "--ticks", "10")]
    [InlineData("--resume", "")]
    public void BadSimulateFlagsPrintUsageAndExit2(params string[] args)
    {
        var r = Invoke("simulate", args);
        Assert.Equal(2, r.code);
        Assert.Contains("usage: FourAltars.Desktop simulate --level L --seed S --ticks N", r.stderr);
        Assert.Empty(r.stdout);
    }

    /// <summary>
    /// No file, two files, and a negative interval. Exit 2, where a missing file gives 1, shows
    /// that the arguments are judged before the file is opened.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("a.replay", "b.replay")]
    [InlineData("a.replay", "--hash-every", "-3")]
    public void BadReplayFlagsPrintUsageAndExit2(params string[] args)
    {
        var r = Invoke("replay", args);
        Assert.Equal(2, r.code);
        Assert.Contains("usage: FourAltars.Desktop replay FILE", r.stderr);
    }

    /// <summary>
    /// The arguments are well formed here, so the exit code is 1 and not the 2 of a usage error.
    /// </summary>
    [Fact]
    public void AMissingReplayFileIsAnErrorNamingIt()
    {
        string missing = Path.Combine(dir, "none.replay");
        var r = Invoke("replay", missing, "--data", dir);
        Assert.Equal(1, r.code);
        Assert.Contains(missing, r.stderr);
    }

    /// <summary>
    /// The replay verb is given neither skill nor player, so it can reach the same result line only
    /// by taking both from the file.
    /// </summary>
    [Theory]
    [InlineData("easy", "ai")]
    [InlineData("hard", "idle")]
    public void TheSkillAndThePlayerAreRecordedAndTheReplayPlaysThemBack(string skill, string player)
    {
        string replay = Path.Combine(dir, $"{skill}.replay");
        var sim = Invoke("simulate", "--level", "1", "--seed", "3", "--ticks", "400", "--skill", skill, "--player", player,
            "--replay", replay, "--data", dir);
        Assert.True(sim.code == 0, sim.stderr);
        BattleReplay r = BattleReplay.ReadFile(replay);
        Assert.True(FourAltars.Battle.AI.ComputerSkill.TryParse(skill, out var level));
        Assert.Equal(level, r.Skill);
        Assert.Equal(player == "ai", r.AllSidesByAI);
        var play = Invoke("replay", replay, "--data", dir);
        Assert.True(play.code == 0, play.stderr);
        Assert.Equal(Lines(sim.stdout)[^2], Lines(play.stdout)[^2]);
        var other = Invoke("simulate", "--level", "1", "--seed", "3", "--ticks", "400", "--skill", "normal", "--player", player,
            "--data", dir);
        // The same battle at normal skill must end in another state; without this check the test
        // would also pass if the skill had no effect.
        Assert.NotEqual(Lines(sim.stdout)[^2], Lines(other.stdout)[^2]);
    }

    /// <summary>
    /// Attribute arguments must be constants, so the rows carry the word DATA and the test puts the
    /// assets path in its place. The shipped story has levels 1 to 8, which makes 0 and 9 the
    /// nearest values outside.
    /// </summary>
    [Theory]
    [InlineData("--level", "99", "--seed", "1", "--ticks", "10", "--data", "DATA")]
    [InlineData("--level", "9", "--seed", "1", "--ticks", "10", "--data", "DATA")]
    [InlineData("--level", "0", "--seed", "1", "--ticks", "10", "--data", "DATA")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--replay", "", "--data", "DATA")]
    [InlineData("--level", "1", "--seed", "1", "--ticks", "10", "--replay", " ", "--data", "DATA")]
    public void OutOfRangeSimulateValuesAreUsageErrorsBeforeAnyBattle(params string[] args)
    {
        var r = Invoke("simulate", args.Select(a => a == "DATA" ? RepoPaths.Assets : a).ToArray());
        Assert.True(r.code == 2, r.stderr);
        Assert.Contains("usage: FourAltars.Desktop simulate --level L --seed S --ticks N", r.stderr);
        Assert.Empty(r.stdout);
    }

    // Level 6 from seed 38 of the shipped data is decided at tick 282 for camp 0: checkpoints 100, 200 and 282.
    private BattleReplay RecordDecidedBattle()
    {
        string path = Path.Combine(dir, "decided.replay");
        var sim = Invoke("simulate", "--level", "6", "--seed", "38", "--ticks", "5000", "--replay", path, "--data", RepoPaths.Assets);
        Assert.True(sim.code == 0, sim.stderr);
        BattleReplay r = BattleReplay.ReadFile(path);
        // The edits in ReplaysThatPart count on these numbers. Should a change of data or rules
        // move the result, the failure shows here and not as a puzzling message later. The 5000
        // ticks asked for are only a ceiling, as simulate stops at the result.
        Assert.Equal((282, 282, 0), (r.TickCount, r.ResultTick, r.WinCampId));
        Assert.Equal(new[] { 100, 200, 282 }, r.Checkpoints.Select(c => c.Tick).ToArray());
        return r;
    }

    /// <summary>
    /// ProcessLevel counts from 0 and the messages from 1, so 99 is reported as level 100 and -1 as
    /// level 0.
    /// </summary>
    public static TheoryData<string, Action<BattleReplay>, string> ReplaysThatPart => new()
    {
        // What the recording says, the edit (the checksum is written anew), what the playback reports.
        { "a story the data lacks", r => r.StoryId = 77, "plays story 77, which these assets do not hold" },
        { "a level past the story", r => r.ProcessLevel = 99, "plays level 100 of story 1, which has levels 1 to 8" },
        { "a negative level", r => r.ProcessLevel = -1, "plays level 0 of story 1, which has levels 1 to 8" },
        {
            "a battle that went on longer",
            r =>
            {
                // The checkpoint of 282 moves to 300 and one at 400 follows, which keeps the
                // spacing of 100 that the reader demands. The made-up hashes 1 and 2 do not decide
                // the outcome, because the battle ends at 282, before tick 300.
                r.Checkpoints[^1] = new ReplayCheckpoint(300, 1);
                r.Checkpoints.Add(new ReplayCheckpoint(400, 2));
                (r.TickCount, r.ResultTick, r.WinCampId) = (400, 0, BattleReplay.NO_WINNER);
            },
            "the playback parts from the recording at tick 300: it ended at tick 282, the recording runs to tick 400"
        },
        {
            "a battle decided earlier",
            r =>
            {
                // The checkpoint of 282 and the later orders go too, so the file agrees with
                // itself as a battle of 200 ticks. Only the claimed result is false: the playback
                // has none at tick 200.
                r.Checkpoints.RemoveAt(2);
                r.Actions.RemoveAll(a => a.Tick > 200);
                (r.TickCount, r.ResultTick) = (200, 200);
            },
            "the playback parts from the recording at tick 200: result at tick none, recorded 200"
        },
        { "a result one tick earlier", r => r.ResultTick = 281, "the playback parts from the recording at tick 281: result at tick 282, recorded 281" },
        { "another winner", r => r.WinCampId = 2, "the playback ends with winner 0, recorded 2" },
    };

    /// <summary>
    /// Every row records the battle afresh, because the edit changes the replay object in place.
    /// The first argument only labels a failure.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReplaysThatPart))]
    public void AReplayWhoseStoryLevelOrEndDiffersIsAnErrorNamingTheFile(string what, Action<BattleReplay> edit, string message)
    {
        BattleReplay r = RecordDecidedBattle();
        edit(r);
        string path = Path.Combine(dir, "edited.replay");
        r.WriteFile(path);
        var play = Invoke("replay", path, "--data", RepoPaths.Assets);
        Assert.True(play.code == 1, $"{what}: exit {play.code}, {play.stderr}");
        // The whole of stderr is compared, so an extra line would fail the test as well.
        Assert.Equal($"error: {path}: {message}", play.stderr.Trim());
    }

    /// <summary>
    /// The recorded checkpoints are 100, 200 and 282. Once the file claims more ticks, 282 is no
    /// longer the end, so the next checkpoint should be 300, and the file is refused before a long
    /// playback can begin.
    /// </summary>
    [Fact]
    public void AReplayWithoutItsCheckpointsCannotClaimALongerBattle()
    {
        BattleReplay r = RecordDecidedBattle();
        r.TickCount = int.MaxValue;
        string path = Path.Combine(dir, "long.replay");
        r.WriteFile(path);
        var play = Invoke("replay", path, "--data", RepoPaths.Assets);
        Assert.Equal(1, play.code);
        Assert.Contains("checkpoint tick 282 where tick 300 was due", play.stderr);
        Assert.Empty(play.stdout);
    }
}
