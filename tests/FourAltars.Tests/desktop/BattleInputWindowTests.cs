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

    // No frame budget: each window is closed once its battle has reached this tick, however fast or slowly it draws.
    private const int LAST_TICK = 60;

    private static string[] Args => ["battle", "--level", "2", "--seed", "0", "--hash-every", "5", "--windowed", "960x540"];

    /// <summary>The battle in the window, with the clicks given once it has got going, until <see cref="LAST_TICK"/>.</summary>
    private static List<string> Play(string display, Action<GameWindowDriver> clicks)
    {
        using var game = new GameWindowDriver(display, Args);
        string Log() => string.Join('\n', game.Log);
        // The battle's own clock, not the wall's: past loading and the two-second opening camera move
        // however slowly the machine draws.
        Assert.True(game.WaitForLine("tick 20 hash ", 240), "the battle never got going:\n" + Log());
        clicks(game);
        Assert.True(game.WaitForLine($"tick {LAST_TICK} hash ", 600), "the battle did not run on:\n" + Log());
        game.CloseWindow();
        Assert.True(game.WaitForExit(120) == 0, "the battle did not finish well:\n" + Log());
        return game.Log;
    }

    [DisplayFact]
    public void ClicksSelectAFormationAndOrderItToMarch()
    {
        // A screen of the window's size: the window sits at its corner, so a click at its middle is on the formation.
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(960, 540, out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is not installed, so no clicks can be sent");

        List<string> alone = Play(display!.Name, _ => { });
        List<string> clicked = Play(display.Name, game =>
        {
            // Paused for the clicks: on a loaded machine each step waits for a frame of its own, and unpaused the
            // battle could reach the last tick compared before the order lands.
            game.MouseMove(480, 400);
            int mark = game.LineCount;
            game.Key("space");
            Assert.True(game.WaitForLine(" paused speed ", 60, mark), "Space did not pause:\n" + string.Join('\n', game.Log));
            game.Click(480, 270, 300);
            game.Click(480, 90, 300, GameWindowDriver.RIGHT);
            game.Key("space");
        });

        var before = Hashes(alone);
        var after = Hashes(clicked);
        var common = before.Keys.Intersect(after.Keys).Order().ToList();
        Assert.True(common.Count >= LAST_TICK / 5, "the battles hardly ran");
        Assert.Equal(before[common[0]], after[common[0]]);
        Assert.Contains(common, t => before[t] != after[t]);
    }
}
