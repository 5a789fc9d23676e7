using FourAltars.Fuzz;

namespace FourAltars.Tests.Fuzz;

/// <summary>A bounded, seeded slice of the fuzz run: every asset, both save blobs and the replay get mutants, and none may crash or hang.</summary>
[Collection("Singletons")]
public sealed class FuzzSliceTests
{
    [Fact]
    public void SeededMutantsOfEveryInputEndInAMessageOrAnAcceptedGame()
    {
        var options = new FuzzOptions
        {
            Seed = 20261226,
            PerAsset = 4,
            PerBlob = 15,
            Replays = 40,
            CaseTimeout = TimeSpan.FromSeconds(30),
            AssetsRoot = RepoPaths.Assets,
        };
        FuzzTally tally = FuzzRun.Run(options, TextWriter.Null);

        Assert.True(tally.Failures.Count == 0, string.Join("\n", tally.Failures) + "\n" + tally.Format());
        int assets = Directory.GetFiles(Path.Combine(RepoPaths.Assets, "DB"), "*", SearchOption.AllDirectories).Length;
        Assert.Equal(assets * 4 + 2 * 15 + 40 + 1, tally.Cases);
        // The mutants reach both sides: some are refused with a message, some are taken as valid data.
        Assert.InRange(tally.Total(FuzzOutcome.CleanError), 1, tally.Cases - 1);
        Assert.True(tally.Total(FuzzOutcome.AcceptedSame) + tally.Total(FuzzOutcome.AcceptedDifferent) > 0, tally.Format());
    }
}
