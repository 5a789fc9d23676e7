/*
 * Exercises the replay library on real files in a temporary folder, which is new for each test
 * because xUnit constructs the class each time. Write makes small valid replays whose age is set
 * by a minute offset, so the tests control the order the library sees. One test mixes them with
 * damaged files and checks the listing, the other marks some as kept and checks what Prune and
 * Delete leave behind.
 */
using FourAltars.Battle.Replay;
using FourAltars.Shell;

namespace FourAltars.Tests.Replays;

/// <summary>The replays folder: newest first, unreadable files listed with their reason, the newest fifty kept unless marked.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-lib-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private static readonly DateTime Start = new(2026, 12, 1, 8, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The same moment goes into the file's name and its stored start time, so the two agree; a
    /// larger offset means a newer replay.
    /// </summary>
    private string Write(ReplayLibrary lib, int minutes, int level = 2)
    {
        DateTime at = Start.AddMinutes(minutes);
        var r = new BattleReplay
        {
            ProcessLevel = level,
            StartedUnixMs = (long)(at - DateTime.UnixEpoch).TotalMilliseconds,
            TickCount = 100,
            WinCampId = 1,
            ResultTick = 100,
        };
        r.Camps.Add(new ReplayCamp(0, 0, true, [3, 4]));
        r.Checkpoints.Add(new ReplayCheckpoint(100, 7));
        string path = lib.NewPath(at, level);
        File.WriteAllBytes(path, r.Serialize());
        return path;
    }

    [Fact]
    public void Unreadable_files_are_listed_with_their_reason_among_the_readable_newest_first()
    {
        var lib = new ReplayLibrary(dir);
        string old = Write(lib, 0);
        string recent = Write(lib, 30);
        string garbage = Path.Combine(dir, "garbage.farp");
        File.WriteAllText(garbage, "not a replay at all");
        string empty = Path.Combine(dir, "empty.farp");
        File.WriteAllBytes(empty, []);
        byte[] good = File.ReadAllBytes(recent);
        string headerCut = Path.Combine(dir, "header-cut.farp");
        // Only the first 20 bytes are kept, so reading must stop with "ends early".
        File.WriteAllBytes(headerCut, good[..20]);
        byte[] flipped = (byte[])good.Clone();
        // Changes bits in one byte past the start of the file, which the checksum must catch.
        flipped[10] ^= 0x21;
        string badHeader = Path.Combine(dir, "bad-header.farp");
        File.WriteAllBytes(badHeader, flipped);
        // The damaged files are expected in order of their write times, so these are set by hand,
        // all older than the two good replays.
        File.SetLastWriteTimeUtc(garbage, Start.AddDays(-3));
        File.SetLastWriteTimeUtc(empty, Start.AddDays(-2));
        File.SetLastWriteTimeUtc(headerCut, Start.AddDays(-1));
        File.SetLastWriteTimeUtc(badHeader, Start.AddDays(-4));

        List<ReplayEntry> list = lib.List();
        // Minute 30, minute 0, then one, two, three and four days before.
        Assert.Equal(new[] { recent, old, headerCut, empty, garbage, badHeader }, list.Select(e => e.Path).ToArray());
        Assert.All(list.Take(2), e => Assert.True(e.IsReadable && e.Problem == null));
        Assert.Equal(Start.AddMinutes(30), list[0].StartedUtc);
        // Pairs the reasons with the entries in listed order: cut header, empty, garbage, changed
        // byte.
        foreach (var (entry, reason) in list.Skip(2).Zip(new[] { "ends early", "ends early", "bad magic", "checksum" }))
        {
            Assert.False(entry.IsReadable);
            Assert.Contains(entry.FileName, entry.Problem);
            Assert.Contains(reason, entry.Problem, StringComparison.OrdinalIgnoreCase);
        }
    }

    [Fact]
    public void Pruning_keeps_the_newest_fifty_and_every_kept_one()
    {
        var lib = new ReplayLibrary(dir);
        // Writes 56 replays a minute apart, so paths[0] is the oldest.
        var paths = Enumerable.Range(0, ReplayLibrary.MAX_UNKEPT + 6).Select(i => Write(lib, i)).ToList();
        lib.SetKept(paths[0], true);
        lib.SetKept(paths[2], true);
        lib.SetKept(paths[3], true);
        // Marked and then unmarked, this one must be pruned like any other, and its marker file
        // must be gone.
        lib.SetKept(paths[3], false);
        // The oldest replay not kept, which Prune would remove first if it were not passed as the
        // one being written.
        string writing = paths[1];

        int removed = lib.Prune(writing);

        List<ReplayEntry> left = lib.List();
        // 56 files: two kept stand aside, of the 54 others the newest 50 stay and the one being written is spared.
        Assert.Equal(3, removed);
        // Of the 54 not kept, the four oldest are 1, 3, 4 and 5; sparing 1 removes three, which
        // leaves 56 - 3 = 53.
        Assert.Equal(ReplayLibrary.MAX_UNKEPT + 3, left.Count);
        Assert.Contains(left, e => e.Path == paths[0] && e.Kept);
        Assert.Contains(left, e => e.Path == paths[2] && e.Kept);
        Assert.Contains(left, e => e.Path == writing && !e.Kept);
        Assert.DoesNotContain(left, e => e.Path == paths[3] || e.Path == paths[4] || e.Path == paths[5]);
        Assert.Contains(left, e => e.Path == paths[6]);
        Assert.False(File.Exists(paths[3] + ReplayLibrary.KEEP_EXTENSION));

        // Deleting a kept replay must take its marker file along, or the marker would stay behind
        // without a replay.
        lib.Delete(paths[0]);
        Assert.False(File.Exists(paths[0]));
        Assert.False(File.Exists(paths[0] + ReplayLibrary.KEEP_EXTENSION));
    }
}
