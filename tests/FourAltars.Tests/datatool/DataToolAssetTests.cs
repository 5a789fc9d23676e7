/*
 * Runs the data tool's build, check and dump verbs in process on the repository's own content and
 * assets. Tests call the tool through one helper that returns the exit code and both text streams.
 * The build tests then load whole asset folders into dictionaries and compare them byte by byte,
 * while the dump tests take the printed CSV apart by column position. Builds go to a scratch
 * folder that belongs to one test instance and is deleted afterwards, so the committed assets are
 * only read.
 */
using FourAltars.Battle;
using FourAltars.Data;
using FourAltars.DataTool;

namespace FourAltars.Tests.DataTool;

/// <summary>The committed content and assets: they check clean, rebuild byte for byte, and dump with the authored columns.</summary>
public sealed class DataToolAssetTests : IDisposable
{
    private readonly string repository;
    private readonly string scratch;

    public DataToolAssetTests()
    {
        repository = RepositoryLocator.FindRoot(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("the tests run inside the repository");
        // Only the path is chosen here; a build or a test creates the folder. xUnit makes a new
        // instance for each test case, and the GUID keeps those instances and parallel runs from
        // sharing output.
        scratch = Path.Combine(Path.GetTempPath(), "fouraltars-assets-" + Guid.NewGuid().ToString("N"));
    }

    public void Dispose()
    {
        // Tests that only dump or pass bad arguments create no scratch folder, and deleting a
        // missing folder would throw.
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Calls the tool's entry point directly instead of starting a process, with new writers for
    /// each call so the text of one run can't satisfy an assertion about another. The repository
    /// root goes in as the last argument, which lets a bare "check" run without naming folders.
    /// </summary>
    private (int Exit, string Output, string Error) Tool(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = ToolCommand.Run(args, output, error, repository);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Maps each asset's relative path, written with forward slashes, to its bytes. The slashes
    /// become the platform's separator only for the read, so keys such as DB/Maps/1 are the same on
    /// every system.
    /// </summary>
    private static Dictionary<string, byte[]> ReadDb(string assetsFolder) =>
        AssetBuilder.ExistingAssetPaths(assetsFolder)
            .ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(assetsFolder, p.Replace('/', Path.DirectorySeparatorChar))), StringComparer.Ordinal);

    [Fact]
    public void RebuildingEveryAssetFromContentGivesTheCommittedBytes()
    {
        string outFolder = Path.Combine(scratch, "a");
        (int exit, string output, string error) = Tool("build", "--out", outFolder);
        Assert.True(exit == ToolCommand.EXIT_OK, output + error);

        Dictionary<string, byte[]> committed = ReadDb(Path.Combine(repository, RepositoryLocator.ASSETS_FOLDER));
        Dictionary<string, byte[]> rebuilt = ReadDb(outFolder);
        // The path sets are compared before the contents: a missing or extra asset fails here, and
        // the lookup in the loop below can then rely on finding each key.
        Assert.Equal(committed.Keys.OrderBy(k => k, StringComparer.Ordinal), rebuilt.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach ((string path, byte[] bytes) in committed)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(rebuilt[path]), $"{path} differs from what content/ builds");
        }
        // Two empty folders would pass the comparisons above, so one known asset has to be
        // present.
        Assert.Contains("DB/Maps/1", committed.Keys);
    }

    [Fact]
    public void BuildingTwiceGivesIdenticalBytesAndRemovesStaleAssets()
    {
        string first = Path.Combine(scratch, "first");
        string second = Path.Combine(scratch, "second");
        Assert.Equal(ToolCommand.EXIT_OK, Tool("build", "--out", first).Exit);
        // An asset planted in the second folder before its build. The build must delete it, and
        // the first folder, which had no such file, shows what the result should hold.
        string stale = Path.Combine(second, "DB", "Maps", "999");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllBytes(stale, new byte[] { 1, 2, 3 });
        Assert.Equal(ToolCommand.EXIT_OK, Tool("build", "--out", second).Exit);

        Dictionary<string, byte[]> a = ReadDb(first);
        Dictionary<string, byte[]> b = ReadDb(second);
        Assert.False(File.Exists(stale));
        Assert.Equal(a.Keys.OrderBy(k => k, StringComparer.Ordinal), b.Keys.OrderBy(k => k, StringComparer.Ordinal));
        foreach ((string path, byte[] bytes) in a)
        {
            Assert.True(bytes.AsSpan().SequenceEqual(b[path]), $"{path} differs between two builds");
        }
    }

    /// <summary>
    /// Both outcomes are needed: the clean run shows that check does not complain without cause,
    /// the altered copy that it really compares bytes.
    /// </summary>
    [Fact]
    public void CheckPassesOnTheCommittedContentAndAssetsAndCatchesADriftedAsset()
    {
        (int exit, string output, string error) = Tool("check");
        Assert.True(exit == ToolCommand.EXIT_OK, output + error);
        Assert.Contains("content and assets OK", output, StringComparison.Ordinal);

        string copy = Path.Combine(scratch, "drifted");
        Assert.Equal(ToolCommand.EXIT_OK, Tool("build", "--out", copy).Exit);
        string troops = Path.Combine(copy, "DB", "TI");
        byte[] bytes = File.ReadAllBytes(troops);
        // Flipping one bit is sure to change the byte and keeps the file's length, so only a
        // comparison of contents can notice; an ASCII letter merely changes case, as N (0x4E) to n
        // (0x6E).
        bytes[^1] ^= 0x20; // the last character of the last material name
        File.WriteAllBytes(troops, bytes);
        (exit, output, _) = Tool("check", "--assets", copy);
        Assert.Equal(ToolCommand.EXIT_ERRORS, exit);
        Assert.Contains("/DB/TI: error: differs from what content/ builds", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Drops the header and splits on bare commas with no handling of quotes, so column numbers
    /// hold only while no dumped field contains a comma.
    /// </summary>
    private static List<string[]> DataRows(string csv) =>
        csv.Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.TrimEnd('\r').Split(',')).ToList();

    [Fact]
    public void DumpListsEveryTroopAndBulletUnderTheAuthoredColumns()
    {
        (int exit, string troops, _) = Tool("dump", "DB/TI");
        Assert.Equal(ToolCommand.EXIT_OK, exit);
        Assert.StartsWith("type,name,moveType,canBeKnocked,rectRadius,", troops, StringComparison.Ordinal);
        List<string[]> rows = DataRows(troops);
        Assert.Equal(27, rows.Count);
        // DEFAULT is an enum member without a row of its own. Comparing sorted lists instead of
        // sets also makes a duplicated row fail.
        Assert.Equal(Enum.GetValues<TroopType>().Where(t => t != TroopType.DEFAULT).Select(t => t.ToString()).Order(StringComparer.Ordinal),
            rows.Select(r => r[0]).Order(StringComparer.Ordinal));

        (exit, string bullets, _) = Tool("dump", "DB/BL");
        Assert.Equal(ToolCommand.EXIT_OK, exit);
        Assert.StartsWith("type,attack,hSpeed,fireEffect,flyEffect,hitEffect,needCampColor", bullets, StringComparison.Ordinal);
        rows = DataRows(bullets);
        Assert.Equal(15, rows.Count);
        Assert.Equal(Enum.GetNames<BulletType>().Order(StringComparer.Ordinal), rows.Select(r => r[0]).Order(StringComparer.Ordinal));
        // Every way a bullet can land is used by some troop type.
        var used = DataRows(troops).Select(r => r[23]).ToHashSet();
        // Column 23, counted from zero, is bulletType in the troop table. Bullets that no troop
        // names are filtered out first, so an attack type found only on an unused bullet makes
        // this fail.
        Assert.Equal(Enum.GetNames<AttackType>().Order(StringComparer.Ordinal),
            rows.Where(r => used.Contains(r[0])).Select(r => r[1]).Distinct().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void MapDumpShowsAltarsSpawnsAndZones()
    {
        (int exit, string output, _) = Tool("dump", "DB/Maps/1");
        Assert.Equal(ToolCommand.EXIT_OK, exit);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal("id,rows,cols,zoneCount,walkableZoneCount,connectionCount,altarCount,meleeZoneCount,rangedZoneCount,campCount,spawnsPerCamp", lines[0]);
        string[] summary = lines[1].Split(',');
        // Index 6 is altarCount in the header checked above.
        int altars = int.Parse(summary[6], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(altars >= 5, "the tutorial map needs altars 0 to 4");
        Assert.Equal("altar,type,row,col,player", lines[2]);
        int campHeader = Array.IndexOf(lines, "camp,role,row,col");
        // Three lines come before the altar rows: the summary header, the summary and the altar
        // header. With 5 altars these fill indexes 3 to 7, and the camp header is at 8.
        Assert.Equal(3 + altars, campHeader);
        // Four camps with three spawns each make twelve rows, and nothing may follow them.
        Assert.Equal(4 * 3, lines.Length - campHeader - 1);
    }

    /// <summary>
    /// Covers an unknown verb, asset paths that can't be dumped, an unknown option, a missing
    /// content folder, and two options that are accepted separately but not together. These must
    /// give the usage exit code, not the one for faulty content.
    /// </summary>
    [Theory]
    [InlineData("frobnicate")]
    [InlineData("dump", "DB/NOPE")]
    [InlineData("dump", "DB/Maps/0042")]
    [InlineData("dump", "DB/Maps/77")]
    [InlineData("build", "--colour")]
    [InlineData("check", "--content", "no/such/folder")]
    [InlineData("check", "--content-only", "--assets", "assets")]
    public void BadVerbOptionOrPathPrintsUsageAndExitsTwo(params string[] args)
    {
        (int exit, _, string error) = Tool(args);
        Assert.Equal(ToolCommand.EXIT_USAGE, exit);
        Assert.Contains("usage: FourAltars.DataTool", error, StringComparison.Ordinal);
    }
}
