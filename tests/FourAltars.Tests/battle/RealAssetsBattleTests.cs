using FourAltars.Desktop;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

/// <summary>Battles on the game's own assets: the largest four-camp level, recorded and played back.</summary>
[Collection("Singletons")]
public sealed class RealAssetsBattleTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-real-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void TheLargestFourCampLevelRunsTheSameTwiceAndItsReplayReachesTheSameHashes()
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        FourAltars.Battle.Setup.BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        // The command line numbers levels from 1, as the map list does.
        string level = (FourAltars.Battle.Setup.BattleCatalogues.FindLargestFourCampLevel() + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        string replay = Path.Combine(dir, "real.replay");
        string[] args = { "simulate", "--level", level, "--seed", "404", "--ticks", "400", "--hash-every", "100", "--data", root };

        var out1 = new StringWriter();
        Assert.Equal(0, CommandLine.Run([.. args, "--replay", replay], out1, TextWriter.Null));
        var out2 = new StringWriter();
        Assert.Equal(0, CommandLine.Run(args, out2, TextWriter.Null));
        var out3 = new StringWriter();
        var err3 = new StringWriter();
        Assert.True(CommandLine.Run(["replay", replay, "--hash-every", "100", "--data", root], out3, err3) == 0, err3.ToString());

        string[] lines = Lines(out1);
        Assert.Contains("tick 100 hash ", lines[0]);
        Assert.Equal(lines, Lines(out2));
        Assert.Equal(lines, Lines(out3));
    }

    // The hash and result lines; the cost line differs from run to run.
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n').Where(l => !l.StartsWith("cost", StringComparison.Ordinal) && l.Length > 0).ToArray();
}
