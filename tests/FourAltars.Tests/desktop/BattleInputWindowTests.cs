using System.Text.RegularExpressions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// Real mouse input through the X server: a left click on the player's formation (the view starts centred
/// on it) selects it and a right click on the ground orders a march, so the battle parts from the same
/// battle left alone.
/// </summary>
public class BattleInputWindowTests
{
    private static readonly Regex HashLine = new(@"^tick (\d+) hash ([0-9a-f]{16})$", RegexOptions.Multiline);

    private static Dictionary<int, string> Hashes(IEnumerable<string> lines) =>
        lines.Select(l => HashLine.Match(l)).Where(m => m.Success)
            .ToDictionary(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m => m.Groups[2].Value);

    // Enough frames that the window is still open when the clicks come, however fast it draws.
    private static string[] Args => ["battle", "--level", "2", "--seed", "0", "--hash-every", "5", "--frames", "1200", "--windowed", "960x540"];

    [DisplayFact]
    public void ClicksSelectAFormationAndOrderItToMarch()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is not installed, so no clicks can be sent");

        var alone = DesktopProcess.Run(display!.Name, 240, Args);
        Assert.True(alone.ExitCode == 0, alone.Why);

        using var game = new GameWindowDriver(display.Name, Args);
        string Log() => string.Join('\n', game.Log);
        // The battle's own clock, not the wall's: past loading and the two-second opening camera move
        // however slowly the machine draws.
        Assert.True(game.WaitForLine("tick 20 hash ", 180), "the battle never got going:\n" + Log());
        game.Click(480, 270, 300);
        Thread.Sleep(300);
        game.Click(480, 90, 300, GameWindowDriver.RIGHT);
        Assert.True(game.WaitForExit(240) == 0, "the battle did not finish well:\n" + Log());

        var before = Hashes(alone.Stdout.Split('\n'));
        var after = Hashes(game.Log);
        var common = before.Keys.Intersect(after.Keys).Order().ToList();
        Assert.True(common.Count >= 3, "the battles hardly ran");
        Assert.Equal(before[common[0]], after[common[0]]);
        Assert.Contains(common, t => before[t] != after[t]);
    }
}
