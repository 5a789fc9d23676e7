/*
 * Writes one replay file into a temporary directory, opens the Replays window over it and checks
 * what was drawn. The theory runs with two and four camps, with and without a parent replay, so
 * the parent's name is tested behind both a short and a long row of camps. xUnit makes a new
 * instance per case, so each case has its own directory, and Dispose removes it after the menu
 * world of the test method is gone.
 */
using FourAltars.Battle.Replay;
using FourAltars.Shell;
using FourAltars.UI;

namespace FourAltars.Tests.UI;

/// <summary>The Replays window's rows: a battle taken over from another names it in full, however many camps it lists.</summary>
[Collection("Singletons")]
public sealed class ReplaysWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-rows-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    [InlineData(2, "")]
    [InlineData(4, "")]
    [InlineData(2, "20261226-120000-level8.farp")]
    [InlineData(4, "20261226-120000-level8.farp")]
    public void A_row_shows_its_camps_and_the_replay_it_was_taken_over_from(int camps, string parent)
    {
        var library = new ReplayLibrary(dir);
        var at = new DateTime(2026, 12, 26, 13, 0, 0, DateTimeKind.Utc);
        var r = new BattleReplay
        {
            ProcessLevel = 7,
            StartedUnixMs = (long)(at - DateTime.UnixEpoch).TotalMilliseconds,
            TickCount = 600,
            Parent = parent,
            ParentTick = parent.Length > 0 ? 294 : 0,
        };
        for (int c = 0; c < camps; c++)
        {
            // Even camps take the first three role ids and odd camps the next three, so camps 0
            // and 2 share one set and camps 1 and 3 the other.
            r.Camps.Add(new ReplayCamp(c, c, c == 1, MenuWorld.ROLE_IDS.Skip(c % 2 * 3).Take(3).ToArray()));
        }
        for (int t = 100; t <= r.TickCount; t += 100)
        {
            r.Checkpoints.Add(new ReplayCheckpoint(t, 7));
        }
        // The file has to be on disk before the window opens, because the row is built from what
        // the library finds in the directory.
        File.WriteAllBytes(library.NewPath(at, r.ProcessLevel), r.Serialize());
        ReplayEntry entry = Assert.Single(library.List());
        Assert.True(entry.IsReadable, entry.Problem);
        using var w = new MenuWorld(library);
        w.OpenMain();
        w.Click("ReplaysBtn");
        w.Frame();
        Assert.Contains("Replays listed: 1, 0 unreadable", string.Join("\n", w.Log.Lines));
        if (parent.Length > 0)
        {
            // Drawn whole, not cut short by the camps before it.
            Assert.Contains(ReplayRowTexts.Parent(r), w.Drawn);
            // Tick 294 must read as 0:58, which fits five ticks a second rounded down: 294 / 5 =
            // 58.8.
            Assert.Contains("Taken over from " + parent + " at 0:58", w.Drawn);
        }
        else
        {
            Assert.DoesNotContain(w.Drawn, t => t.Contains("Taken over", StringComparison.Ordinal));
        }
        // The camps start with the player's, named "You".
        Assert.Contains(w.Drawn, t => t.StartsWith("You: ", StringComparison.Ordinal));
    }
}
