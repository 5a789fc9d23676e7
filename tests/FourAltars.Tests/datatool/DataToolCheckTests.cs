/*
 * Tests how the data tool checks and builds a small content folder that each test writes for
 * itself. One test shows that the untouched fixture passes, which gives the broken cases their
 * meaning: each changes a single piece of text, so the expected error must come from that change.
 * The table of cases feeds one theory, which edits the fixture, runs the check and looks for the
 * error's file, line, column and wording. A separate test shows that a build of broken content
 * leaves no output folder behind.
 */
using FourAltars.DataTool;

namespace FourAltars.Tests.DataTool;

public class DataToolCheckTests
{
    /// <summary>
    /// Checks the same folder twice, since neither way gives everything: the command yields the
    /// exit code and printed text, the direct call the diagnostics as objects whose line and column
    /// can be compared. Edit the fixture before calling this, so that both passes read the same
    /// content.
    /// </summary>
    private static (int Exit, List<Diagnostic> Diagnostics, string Output) CheckFixture(FixtureContent fixture)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // The fixture has no built assets to compare with, hence --content-only. Its folder also
        // stands in for the repository root, which keeps the run off the real content.
        int exit = ToolCommand.Run(new[] { "check", "--content", fixture.Folder, "--content-only" }, output, error, fixture.Folder);
        var diagnostics = new DiagnosticList();
        ContentChecks.LoadAndCheck(fixture.Folder, null, diagnostics);
        return (exit, diagnostics.Items.ToList(), output.ToString());
    }

    /// <summary>
    /// If this fails, look here before the broken cases: an error already in the fixture makes
    /// their results hard to read.
    /// </summary>
    [Fact]
    public void TheFixtureItselfPasses()
    {
        using var fixture = new FixtureContent();
        (int exit, List<Diagnostic> diagnostics, string output) = CheckFixture(fixture);
        Assert.Empty(diagnostics);
        Assert.Equal(ToolCommand.EXIT_OK, exit);
        Assert.Contains("check: content OK", output, StringComparison.Ordinal);
    }

    [Fact]
    public void BuildOfBrokenContentWritesNothing()
    {
        using var fixture = new FixtureContent();
        // Both output folders lie inside the fixture's folder, so disposing of the fixture deletes
        // them too.
        string outFolder = Path.Combine(fixture.Folder, "out");
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(ToolCommand.EXIT_OK, ToolCommand.Run(new[] { "build", "--content", fixture.Folder, "--out", outFolder }, output, error, fixture.Folder));
        // The good build comes first to show that this content can be written; otherwise the
        // missing folder below could have another cause.
        Assert.Equal(12, AssetBuilder.ExistingAssetPaths(outFolder).Count); // nine tables, the text table, the one map and its look

        // The last field of the story row is campaign_0. It now names campaign 7, while
        // campaigns.csv defines only campaign 1.
        fixture.Replace("stories.csv", ",1,1\n", ",1,7\n");
        string fresh = Path.Combine(fixture.Folder, "fresh");
        Assert.Equal(ToolCommand.EXIT_ERRORS, ToolCommand.Run(new[] { "build", "--content", fixture.Folder, "--out", fresh }, output, error, fixture.Folder));
        // The folder itself must be absent, so the build has to find the error before it creates
        // anything, not clean up afterwards.
        Assert.False(Directory.Exists(fresh));
        Assert.Contains("nothing written", error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case breaks the fixture in one place and names the file, line and column (the field's
    /// position in the header, or the value's on a map line) and a phrase the error must carry.
    /// </summary>
    public static TheoryData<string, string, string, string, string, int, int, string> BrokenFixtures => new()
    {
        // case, file, replace, with, expected file, line, column, message part
        { "troop fires a bullet type the bullet table lacks", "bullets.csv", "NORMAL_SINGLE_ARRAOW,NORMAL_SINGLE,4,NONE,BULLET_SIMPLE_ARROW,NONE,0\n", "",
            "troops.csv", 3, 24, "field \"bulletType\": M_HUMAN_GRIFFIN fires NORMAL_SINGLE_ARRAOW, which bullets.csv does not define" },
        { "troop names a bullet type that does not exist", "troops.csv", ",NORMAL_SINGLE_ARRAOW,", ",LASER_BEAM,",
            "troops.csv", 3, 24, "field \"bulletType\": \"LASER_BEAM\" is not a BulletType" },
        { "role brings a troop type the troop table lacks", "roles.csv", "110,M_HUMAN_GRIFFIN;9", "110,M_HUMAN_KNIGHT;9",
            "roles.csv", 6, 2, "role 110 brings M_HUMAN_KNIGHT, which troops.csv does not define" },
        { "role names a troop type that does not exist", "roles.csv", "110,M_HUMAN_GRIFFIN;9", "110,M_HUMAN_GRIFON;9",
            "roles.csv", 6, 2, "field \"unitInfos\": piece 1 \"M_HUMAN_GRIFON\" is not a TroopType" },
        { "role names a formation the content does not hold", "roles.csv", "112,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1", "112,M_HUMAN_FOOTMAN;9,MIX_FORMATION_3_9_CLOSE_SQUARE",
            "roles.csv", 7, 3, "field \"fType_0\": role 112 names formation MIX_FORMATION_3_9_CLOSE_SQUARE" },
        { "role names a formation type that does not exist", "roles.csv", "112,M_HUMAN_FOOTMAN;9,SQUARE_FORMATION_DEFAULT_1", "112,M_HUMAN_FOOTMAN;9,WEDGE",
            "roles.csv", 7, 3, "field \"fType_0\": \"WEDGE\" is not a FormationType" },
        { "story level plays a campaign that does not exist", "stories.csv", ",1,1\n", ",1,7\n",
            "stories.csv", 2, 7, "field \"campaign_0\": level 0 of story 1 plays campaign 7" },
        { "campaign plays a map that does not exist", "campaigns.csv", "1,First,1,", "1,First,1;5,",
            "campaigns.csv", 2, 3, "field \"mapIds\": campaign 1 plays map 5" },
        { "campaign fields a role that does not exist", "campaigns.csv", ",2,119,War", ",2,999,War",
            "campaigns.csv", 2, 8, "field \"defaultAIRoles_0\": campaign 1 gives computer camp 1 role 999" },
        { "altar on an obstacle", "maps/map1.txt", "altar=NORMAL,44,38", "altar=NORMAL,2,36",
            "maps/map1.txt", 7, 14, "altar 3 at (2,36) lies on an obstacle block" },
        { "altar on the island no ground route reaches", "maps/map1.txt", "altar=NORMAL,44,38", "altar=NORMAL,6,38",
            "maps/map1.txt", 7, 14, "altar 3 at (6,38) lies in zone 2, which no ground route from the spawns reaches" },
        { "spawn on an obstacle", "maps/map1.txt", "camp=18,18,40,42,6,26", "camp=18,18,24,36,6,26",
            "maps/map1.txt", 13, 12, "camp 2 spawn 1 at (24,36) lies on an obstacle block" },
        { "spawn on the island no ground route reaches", "maps/map1.txt", "camp=18,18,40,42,6,26", "camp=18,18,8,37,6,26",
            "maps/map1.txt", 13, 12, "camp 2 spawn 1 at (8,37) lies in zone 2, which no ground route from the spawns reaches" },
        { "spawn whose formations would stand in the lake", "maps/map1.txt", "camp=18,18,40,42,6,26", "camp=18,18,30,42,6,26",
            "maps/map1.txt", 13, 12, "camp 2 spawn 1 at (30,42): its formations deploy up to 3 cells around it, but (27,39) lies on an obstacle block" },
        { "map with fewer than four altars", "maps/map1.txt", "altar=NORMAL,44,38\naltar=DEFAULT,10,45\n", "",
            "maps/map1.txt", 6, 1, "map 1 has 3 altars; holding 4 wins, so it needs at least 4" },
        { "story without a tutorial player role", "stories.csv", "1,0,100;112;116,", "1,0,100;112,",
            "stories.csv", 2, 3, "field \"playerRoles\": the tutorial battle and the first role selection field role 116" },
        { "tutorial computer role missing from the roles", "roles.csv", "117,M_HUMAN_GRIFFIN;9,SQUARE_FORMATION_DEFAULT_1,COMMON,Brood,\n", "",
            "roles.csv", 0, 0, "the tutorial battle fields role 117 in computer camp 3; it is not defined" },
        { "zone drawn with a hole", "maps/map1.txt", "3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n",
            "3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,1003,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n3,3,3,3,3,3,3,3,4,4,4,5\n",
            "maps/map1.txt", 25, 7, "zone 3 covers blocks (7,0)..(11,7) but block (9,3) inside that rectangle is 1003" },
        { "role strength that leaves troops undeployed", "roles.csv", "119,M_HUMAN_FOOTMAN;9,", "119,M_HUMAN_FOOTMAN;12,",
            "roles.csv", 10, 2, "role 119: strength 12 of M_HUMAN_FOOTMAN leaves 3 troops" },
    };

    [Theory]
    [MemberData(nameof(BrokenFixtures))]
    public void CheckNamesFileLineAndField(string brokenCase, string file, string from, string to, string expectedFile, int line, int column, string message)
    {
        using var fixture = new FixtureContent();
        // Must come before the check, and fails the test itself if the text to break is not found
        // exactly once.
        fixture.Replace(file, from, to);
        (int exit, List<Diagnostic> diagnostics, string output) = CheckFixture(fixture);

        // The case name goes into the failure messages only; it has no part in the check.
        Assert.True(ToolCommand.EXIT_ERRORS == exit, $"{brokenCase}: check exited with {exit}");
        // Diagnostics are matched on the whole path by plain string equality, so the slash in
        // maps/map1.txt has to become the platform's separator.
        string wantedFile = Path.Combine(fixture.Folder, expectedFile.Replace('/', Path.DirectorySeparatorChar));
        Assert.True(diagnostics.Any(d => d.File == wantedFile && d.Line == line && (line == 0 || d.Column == column) && d.Message.Contains(message, StringComparison.Ordinal)),
            $"{brokenCase}: no error at {expectedFile}({line},{column}) containing \"{message}\"; got:\n{string.Join("\n", diagnostics)}");
        // The printed form is the compiler's: file(line,column): error: message.
        string printed = line > 0 ? $"{wantedFile}({line},{column}): error: " : $"{wantedFile}: error: ";
        Assert.Contains(printed, output, StringComparison.Ordinal);
    }
}
