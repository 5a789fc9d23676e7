using FourAltars.Battle.Replay;
using FourAltars.Desktop;
using FourAltars.Platform;

namespace FourAltars.Tests.Battle;

[Collection("Singletons")]
public sealed class SimulateCommandTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("fouraltars-sim-").FullName;

    public SimulateCommandTests() => StoryBattleFixture.WriteTo(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private static (int code, string stdout, string stderr) Invoke(string verb, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = CommandLine.Run([verb, .. args], stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void SimulatePrintsHashesResultAndCostAndTheReplayReachesTheSameHashes()
    {
        string replay = Path.Combine(dir, "battle.replay");
        var sim = Invoke("simulate", "--level", "1", "--seed", "127", "--ticks", "600", "--hash-every", "200",
            "--replay", replay, "--data", dir);
        Assert.True(sim.code == 0, sim.stderr);
        string[] lines = Lines(sim.stdout);
        Assert.Equal(5, lines.Length);
        Assert.Matches(@"^tick 200 hash [0-9a-f]{16}$", lines[0]);
        Assert.Matches(@"^tick 400 hash [0-9a-f]{16}$", lines[1]);
        Assert.Matches(@"^tick 600 hash [0-9a-f]{16}$", lines[2]);
        Assert.Equal($"result winner=none tick=600 hash={lines[2][^16..]}", lines[3]);
        Assert.Matches(@"^cost us_per_tick=\d+\.\d bytes_per_tick=\d+\.\d troops=\d+$", lines[4]);

        var again = Invoke("simulate", "--level", "1", "--seed", "127", "--ticks", "600", "--hash-every", "200", "--data", dir);
        Assert.Equal(lines[..4], Lines(again.stdout)[..4]);

        var play = Invoke("replay", replay, "--hash-every", "200", "--data", dir);
        Assert.True(play.code == 0, play.stderr);
        Assert.Equal(lines[..4], Lines(play.stdout)[..4]);
        Assert.Equal(lines[4][lines[4].IndexOf("troops", StringComparison.Ordinal)..],
            Lines(play.stdout)[4][Lines(play.stdout)[4].IndexOf("troops", StringComparison.Ordinal)..]);
    }

    [Fact]
    public void AReplayThatNoLongerMatchesNamesTheTickWhereItParts()
    {
        string replay = Path.Combine(dir, "b.replay");
        Assert.Equal(0, Invoke("simulate", "--level", "1", "--seed", "5", "--ticks", "300", "--replay", replay, "--data", dir).code);
        BattleReplay r = BattleReplay.ReadFile(replay);
        // An order the battle never gave, slipped into tick 150: the checkpoint of tick 200 no longer matches.
        int at = r.Actions.FindIndex(a => a.Tick > 150);
        r.Actions.Insert(at < 0 ? r.Actions.Count : at, new ReplayAction(150, 0, 0, 40 * 1000 + 40));
        r.WriteFile(replay);
        var play = Invoke("replay", replay, "--data", dir);
        Assert.Equal(1, play.code);
        Assert.Contains($"{replay}: the playback parts from the recording at tick 200", play.stderr);
    }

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
            bytes[bytes.Length / 2] ^= 0x10;
            File.WriteAllBytes(replay, bytes);
        }
        var play = Invoke("replay", replay, "--data", dir);
        Assert.Equal(1, play.code);
        Assert.Matches($@"^error: {System.Text.RegularExpressions.Regex.Escape(replay)}: .*, byte \d+: ", play.stderr);
        Assert.Contains(problem, play.stderr);
        Assert.Empty(play.stdout);
    }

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
    public void BadSimulateFlagsPrintUsageAndExit2(params string[] args)
    {
        var r = Invoke("simulate", args);
        Assert.Equal(2, r.code);
        Assert.Contains("usage: FourAltars.Desktop simulate --level L --seed S --ticks N", r.stderr);
        Assert.Empty(r.stdout);
    }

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

    [Fact]
    public void AMissingReplayFileIsAnErrorNamingIt()
    {
        string missing = Path.Combine(dir, "none.replay");
        var r = Invoke("replay", missing, "--data", dir);
        Assert.Equal(1, r.code);
        Assert.Contains(missing, r.stderr);
    }
}
