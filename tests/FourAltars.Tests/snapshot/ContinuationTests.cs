/*
 * Checks that a battle restored from a snapshot plays on exactly like one that was never
 * interrupted. The main theory runs a battle through while recording a hash per tick, picks the
 * ticks worth saving at, replays up to each of them to capture a snapshot, and compares the
 * restored run tick by tick. Other tests read kept snapshots into a running battle, resume a saved
 * battle in another process, and feed in damaged states and files. The helpers look at the battle
 * through shared singletons, so one battle is ended before the next is started.
 */
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Battle.Snapshot;
using FourAltars.Data;
using FourAltars.Desktop;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Tests.Desktop;
using Xunit.Abstractions;

namespace FourAltars.Tests.Snapshot;

/// <summary>
/// A battle saved at any moment and restored goes on exactly as the battle never interrupted: the
/// same hash after every tick and the same result. The moments are the ones that hold the most
/// in-flight state: the start, an altar being held, bullets in flight, lingering cell effects, a
/// rebuild counting down, and the tick before the result.
/// The normal run takes a slice; FOURALTARS_FULL_CONTINUATION=1 takes every level (or the one
/// FOURALTARS_CONTINUATION_LEVEL names) and five seeds, each battle up to 3,000 ticks.
/// A battle that is decided before it has shown all six moments (a quick win leaves no rebuild to
/// count down) gives its place to the next seed of the same slot, seed + 5, so every battle tested
/// is restored at all six moments.
/// </summary>
public sealed class ContinuationTests(ITestOutputHelper output)
{
    private const int MAX_TICKS = 3000;
    private const int SLICE_MAX_TICKS = 1500;
    /// <summary>
    /// Also the step between the seeds tried for one slot. Seeds of different slots never meet,
    /// because seed % 5 stays equal to the slot.
    /// </summary>
    private const int SEED_SLOTS = 5;
    /// <summary>
    /// Slot 2 tries 2, 7, 12 and so on up to 37, which is eight seeds; the next one, 42, reaches
    /// the limit of 2 + 5 * 8 and fails the test.
    /// </summary>
    private const int SEEDS_PER_SLOT = 8;

    /// <summary>
    /// Each row is level, seed slot and tick limit. The slot is only the first seed tried; the
    /// theory may move on to a later seed of the same slot.
    /// </summary>
    public static IEnumerable<object[]> Battles()
    {
        bool full = Environment.GetEnvironmentVariable("FOURALTARS_FULL_CONTINUATION") == "1";
        if (!full)
        {
            yield return [1, 4, SLICE_MAX_TICKS];
            yield return [7, 2, 1000];
            yield break;
        }
        // The level count comes from the story data, so the catalogues have to be loaded before it
        // is asked for.
        LoadAssets();
        int levels = HeadlessBattle.LevelCount(StoryManager.Instance.GetStoryDataByStoryId(WarUtils.DEFAULT_STORY_ID));
        string? only = Environment.GetEnvironmentVariable("FOURALTARS_CONTINUATION_LEVEL");
        for (int level = 0; level < levels; level++)
        {
            // Compared as text, so the variable must hold the plain number: 8 selects a level, 08
            // selects none.
            if (only != null && only != level.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                continue;
            }
            for (int seed = 0; seed < SEED_SLOTS; seed++)
            {
                yield return [level, seed, MAX_TICKS];
            }
        }
    }

    private static void LoadAssets() => OwnBattle.LoadRepositoryCatalogues();

    private static HeadlessBattleOptions Options(int level, int seed) => new() { ProcessLevel = level, SeedIndex = seed };

    /// <summary>
    /// The uninterrupted battle: its hash after every tick (index 0 before the first) and the moments
    /// worth saving at; no moments when the battle did not show all six.
    /// </summary>
    private static (List<ulong> Hashes, int Winner, int ResultTick, SortedDictionary<int, string>? Moments) Uninterrupted(int level, int seed, int maxTicks)
    {
        HeadlessBattle battle = HeadlessBattle.Start(Options(level, seed));
        // The index into this list is the tick: entry 0 is taken before the first tick and one is
        // added for each tick that runs. The theory relies on this when it looks up hashes[tick].
        var hashes = new List<ulong> { battle.ComputeStateHash() };
        var found = new Dictionary<string, int> { ["start"] = 0 };
        try
        {
            while (battle.CurTick < maxTicks && battle.RunTick())
            {
                hashes.Add(battle.ComputeStateHash());
                Note(found, "altar held", AltarHeld());
                Note(found, "bullets in flight", (BulletsManager.Instance.mFiredBulletsList?.Count ?? 0) > 0);
                Note(found, "lingering effects", CellEffects());
                Note(found, "rebuild countdown", Rebuilding());
            }
            int end = battle.CheckIfHasWarResult() ? battle.ResultTick : battle.CurTick;
            // With a result at tick 900 this is 899. A battle stopped by the limit of 1500 without
            // a result gives 1499. The floor of 0 covers a battle that never ran a tick.
            found["before the result"] = Math.Max(0, end - 1);
            // Six is the start, the four moments noted in the loop, and the one before the result.
            // The last is set unconditionally, so a lower count means that one of the four was
            // never seen.
            if (found.Count != 6)
            {
                return (hashes, battle.winCampId, -1, null);
            }
            var moments = new SortedDictionary<int, string>();
            foreach ((string what, int tick) in found)
            {
                // Two moments can fall on the same tick. They then share one entry with joined
                // names, and that tick is saved and restored once.
                moments[tick] = moments.TryGetValue(tick, out string? other) ? other + ", " + what : what;
            }
            // A result tick of -1 stands for a battle that reached the limit undecided; the theory
            // maps the resumed battle the same way before comparing.
            return (hashes, battle.winCampId, battle.CheckIfHasWarResult() ? battle.ResultTick : -1, moments);
        }
        finally
        {
            battle.End();
        }
    }

    /// <summary>
    /// Keeps the first tick at which a condition holds and ignores later ones. The tick is read
    /// from the TickManager singleton, so the call must come while the battle is in play and right
    /// after the tick it describes.
    /// </summary>
    private static void Note(Dictionary<string, int> found, string what, bool now)
    {
        if (now && !found.ContainsKey(what))
        {
            found[what] = TickManager.Instance.CurTick;
        }
    }

    /// <summary>
    /// True when at least one altar has a formation bound to it in the battle now in play.
    /// </summary>
    private static bool AltarHeld()
    {
        MFList<Altar> altars = AltarManager.Instance.altarsList;
        for (int i = 0; i < altars.Count; i++)
        {
            if (altars[i].curBindingForm != null)
            {
                return true;
            }
        }
        return false;
    }

    private static bool CellEffects()
    {
        MFList<MFList<ScenePosInfo>> map = WarScene.Current!.scenePosInfosMap!;
        for (int r = 0; r < map.Count; r++)
        {
            for (int c = 0; c < map[r].Count; c++)
            {
                // A cell's entries can be null, so an effect counts only when its list exists and
                // is not empty.
                foreach (MFList<FourAltars.Data.WarBufferEffect>? list in map[r][c].CurBufferEffectListDict)
                {
                    if (list != null && list.Count > 0)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    private static bool Rebuilding()
    {
        MFList<FourAltars.Battle.Players.StoryRole> roles = TickManager.Instance.playerMrg!.CurRealStoryRolesList;
        for (int i = 0; i < roles.Count; i++)
        {
            if (roles[i].rebuildingFormInfoList.Count > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Plays a fresh battle from the start to the given tick and returns its snapshot as bytes.
    /// This works only because the same level and seed always lead to the same state; the hash
    /// check after the restore would expose a difference. The battle must not end before the tick,
    /// which the assertion in the loop enforces.
    /// </summary>
    private static byte[] SaveAt(int level, int seed, int tick)
    {
        HeadlessBattle battle = HeadlessBattle.Start(Options(level, seed));
        try
        {
            while (battle.CurTick < tick)
            {
                Assert.True(battle.RunTick());
            }
            return BattleSnapshot.Capture(battle, 0, MAX_TICKS).Serialize();
        }
        finally
        {
            battle.End();
        }
    }

    [Theory]
    [MemberData(nameof(Battles))]
    public void ARestoredBattleGoesOnWithTheSameHashesAndResult(int level, int slot, int maxTicks)
    {
        using IDisposable own = OwnBattle.Begin();
        LoadAssets();
        int seed = slot;
        // This battle has already been ended when the call returns, so SaveAt and Restore below
        // can each bring up their own.
        var (hashes, winner, resultTick, moments) = Uninterrupted(level, seed, maxTicks);
        while (moments == null)
        {
            seed += SEED_SLOTS;
            Assert.True(seed < slot + SEED_SLOTS * SEEDS_PER_SLOT,
                $"level {level}: no seed of slot {slot} up to {seed - SEED_SLOTS} shows all six moments within {maxTicks} ticks");
            (hashes, winner, resultTick, moments) = Uninterrupted(level, seed, maxTicks);
        }
        output.WriteLine($"level {level} slot {slot}: seed {seed}, saved at " + string.Join("; ", moments.Select(m => $"{m.Key} ({m.Value})")));
        foreach ((int tick, string what) in moments)
        {
            byte[] saved = SaveAt(level, seed, tick);
            HeadlessBattle resumed = SnapshotRestore.Restore(BattleSnapshot.Deserialize(saved, "snapshot"));
            try
            {
                // Taken again right after restoring, the snapshot is the same bytes.
                Assert.Equal(saved, BattleSnapshot.Capture(resumed, 0, MAX_TICKS).Serialize());
                // Equal bytes only show that the walk reads back what it wrote. This compares the
                // state with the uninterrupted battle at the same tick.
                Assert.Equal(hashes[tick], resumed.ComputeStateHash());
                // The limit is the one the uninterrupted run had, so both stop for the same
                // reason: a result or maxTicks.
                while (resumed.CurTick < maxTicks && resumed.RunTick())
                {
                    int t = resumed.CurTick;
                    Assert.True(t < hashes.Count && hashes[t] == resumed.ComputeStateHash(),
                        $"level {level} seed {seed} saved at tick {tick} ({what}): parts at tick {t}");
                }
                // The loop catches a resumed battle that runs too long; this catches one that
                // stops too early. The list holds one entry more than the ticks played, hence the
                // minus one.
                Assert.Equal(hashes.Count - 1, resumed.CurTick);
                Assert.Equal(winner, resumed.winCampId);
                Assert.Equal(resultTick, resumed.CheckIfHasWarResult() ? resumed.ResultTick : -1);
            }
            finally
            {
                resumed.End();
            }
        }
    }

    /// <summary>
    /// Snapshots kept in memory, read back into the battle in play (as a watch jumps back and forth):
    /// from tick 420 back to 150, forward to 300, back to 0; from each the battle goes on with the
    /// uninterrupted battle's hashes, and nothing of the state it stood in before is left.
    /// </summary>
    [Fact]
    public void KeptSnapshotsReadIntoTheBattleInPlayGoOnWithTheSameHashes()
    {
        using IDisposable own = OwnBattle.Begin();
        LoadAssets();
        const int level = 8;
        const int seed = 3;
        var hashes = new List<ulong>();
        var kept = new Dictionary<int, BattleSnapshot>();
        HeadlessBattle battle = HeadlessBattle.Start(Options(level, seed));
        try
        {
            hashes.Add(battle.ComputeStateHash());
            // Passing through bytes means the kept snapshot is rebuilt from its serialized form
            // alone, as one read from a file would be.
            kept[0] = BattleSnapshot.Deserialize(BattleSnapshot.Capture(battle, 0, MAX_TICKS).Serialize(), "kept");
            while (battle.CurTick < 420)
            {
                Assert.True(battle.RunTick());
                hashes.Add(battle.ComputeStateHash());
                if (battle.CurTick is 150 or 300)
                {
                    kept[battle.CurTick] = BattleSnapshot.Deserialize(BattleSnapshot.Capture(battle, 0, MAX_TICKS).Serialize(), "kept");
                }
            }
            // The jumps go from 420 back to 150, from 260 forward to 300, and from 420 back to 0.
            // No run goes beyond tick 420, the last one with a recorded hash.
            foreach ((int from, int to) in new[] { (150, 260), (300, 420), (0, 120) })
            {
                // Unlike Restore, this hands back no new battle: the state goes into the one in
                // play, so the same variable is used afterwards.
                SnapshotRestore.ReadInto(kept[from]);
                Assert.Equal(from, battle.CurTick);
                Assert.Equal(hashes[from], battle.ComputeStateHash());
                while (battle.CurTick < to)
                {
                    Assert.True(battle.RunTick());
                    Assert.True(hashes[battle.CurTick] == battle.ComputeStateHash(), $"read back at {from}: tick {battle.CurTick}");
                }
            }
        }
        finally
        {
            battle.End();
        }
    }

    /// <summary>
    /// The first text selects a case in the test's switch. The negative count has no case of its
    /// own and takes the default branch, so a new row needs its own case there.
    /// </summary>
    public static TheoryData<string, string> BadStates => new()
    {
        // How the state bytes of a good snapshot are changed, and the words of the refusal.
        { "cut short", "the state ends at byte" },
        { "a byte more", "bytes left after the walk" },
        { "a negative formation count", "formation count -5 is not a count" },
    };

    [Theory]
    [MemberData(nameof(BadStates))]
    public void AStateTheBattleCannotHoldIsRefusedSayingWhy(string damage, string words)
    {
        using IDisposable own = OwnBattle.Begin();
        LoadAssets();
        BattleSnapshot snap = BattleSnapshot.Deserialize(SaveAt(2, 1, 120), "snapshot");
        // The clock part comes first in the state, so its length is the offset at which the
        // formations begin. Eight bytes further on lies the count; a change to either layout moves
        // it.
        int formationsAt = snap.PartBytes(BattleStateWalk.CLOCK).Length;
        // The bytes are changed after Deserialize, so the refusal has to come from Restore walking
        // the state and not from reading the snapshot format.
        snap.State = damage switch
        {
            "cut short" => snap.State[..(snap.State.Length - 3)],
            "a byte more" => [.. snap.State, 0],
            // The formation count, after the manager's next id and cursor.
            _ => WithInt(snap.State, formationsAt + 8, -5),
        };
        var e = Assert.Throws<InvalidDataException>(() => SnapshotRestore.Restore(snap));
        Assert.Contains(words, e.Message);
    }

    /// <summary>
    /// Returns a copy with four bytes at the offset replaced by the little-endian value; the array
    /// passed in stays as it was.
    /// </summary>
    private static byte[] WithInt(byte[] bytes, int at, int v)
    {
        byte[] copy = (byte[])bytes.Clone();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), v);
        return copy;
    }

    [Fact]
    public void ABattleSavedBySimulateGoesOnInAnotherProcessPrintingTheSameLines()
    {
        using IDisposable own = OwnBattle.Begin();
        string dir = Directory.CreateTempSubdirectory("fouraltars-snap-").FullName;
        try
        {
            string snap = Path.Combine(dir, "battle.snap");
            var whole = new StringWriter();
            // The whole battle is played in this process and also writes the snapshot at tick 350,
            // so one run supplies both the expected lines and the file to resume.
            Assert.Equal(0, CommandLine.Run(["simulate", "--level", "4", "--seed", "1", "--ticks", "900", "--hash-every", "10",
                "--save-at", "350", snap, "--data", RepoPaths.Assets], whole, TextWriter.Null));
            DesktopProcess.Result resumed = DesktopProcess.Run(null, 120, "simulate", "--resume", snap, "--hash-every", "10", "--data", RepoPaths.Assets);
            Assert.True(resumed.ExitCode == 0, resumed.Why);
            // Tick lines up to 350 were printed before the save, so the resumed process cannot
            // repeat them: 350 is dropped and 360 is the first kept. Lines starting with "cost"
            // are left out on both sides, and the rest must match in order.
            string[] after = whole.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(l => !l.StartsWith("cost", StringComparison.Ordinal))
                .Where(l => !l.StartsWith("tick ", StringComparison.Ordinal) || int.Parse(l.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture) > 350)
                .ToArray();
            string[] got = resumed.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Where(l => !l.StartsWith("cost", StringComparison.Ordinal)).ToArray();
            // Guards against a comparison of two nearly empty outputs, which would pass without
            // proving anything.
            Assert.True(after.Length > 5, string.Join("\n", after));
            Assert.Equal(after, got);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped")]
    [InlineData("empty")]
    public void ADamagedSnapshotIsRefusedWithAMessageNamingTheFile(string damage)
    {
        using IDisposable own = OwnBattle.Begin();
        string dir = Directory.CreateTempSubdirectory("fouraltars-snap-").FullName;
        try
        {
            string snap = Path.Combine(dir, "battle.snap");
            Assert.Equal(0, CommandLine.Run(["simulate", "--level", "1", "--seed", "1", "--ticks", "200", "--save-at", "30", snap, "--data", RepoPaths.Assets],
                TextWriter.Null, TextWriter.Null));
            byte[] bytes = File.ReadAllBytes(snap);
            // Half the file is cut off, one bit is changed a third of the way in, or nothing is
            // left at all.
            bytes = damage switch
            {
                "truncated" => bytes[..(bytes.Length / 2)],
                "flipped" => Flip(bytes, bytes.Length / 3),
                _ => [],
            };
            File.WriteAllBytes(snap, bytes);
            var err = new StringWriter();
            int code = CommandLine.Run(["simulate", "--resume", snap, "--data", RepoPaths.Assets], TextWriter.Null, err);
            // The damage must end in exit code 1 and a message with the path, not in an exception
            // escaping from Run.
            Assert.Equal(1, code);
            Assert.Contains(snap, err.ToString());
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Toggles a single bit, so 0x41 becomes 0x51, and the byte is certain to differ. It changes
    /// the array it is given, which the caller has just read and does not need unchanged.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x10;
        return bytes;
    }
}
