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

    private static Dictionary<int, string> Hashes(string stdout) =>
        HashLine.Matches(stdout).ToDictionary(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), m => m.Groups[2].Value);

    // Enough frames that the window is still open when the clicks come, however fast it draws.
    private static string[] Args => ["battle", "--level", "2", "--seed", "0", "--hash-every", "5", "--frames", "1200", "--windowed", "960x540"];

    [DisplayFact]
    public void ClicksSelectAFormationAndOrderItToMarch()
    {
        var display = XvfbDisplay.Get(out string reason);
        Assert.True(display != null, "no X server for the window tests: " + reason);
        Assert.True(DesktopProcessAsync.HasXDoTool(), "xdotool is not installed, so no clicks can be sent");

        var alone = DesktopProcess.Run(display!.Name, 240, Args);
        Assert.True(alone.ExitCode == 0, alone.Why);

        using var p = DesktopProcessAsync.Start(display.Name, "dotnet", [DesktopProcess.ProgramPath, .. Args]);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        string window = "";
        for (int i = 0; i < 100 && window.Length == 0; i++)
        {
            Thread.Sleep(100);
            window = DesktopProcessAsync.XDoTool(display.Name, "search", "--name", "^FourAltars$").Split('\n')[0];
        }
        Assert.True(window.Length > 0, "the battle window never appeared");
        // Loading, then the two-second opening camera move.
        Thread.Sleep(4500);
        // Held a moment: a press and release between two frames would not be seen as a click.
        DesktopProcessAsync.XDoTool(display.Name, "mousemove", "--window", window, "480", "270", "mousedown", "1");
        Thread.Sleep(300);
        DesktopProcessAsync.XDoTool(display.Name, "mouseup", "1");
        Thread.Sleep(600);
        DesktopProcessAsync.XDoTool(display.Name, "mousemove", "--window", window, "480", "90", "mousedown", "3");
        Thread.Sleep(300);
        DesktopProcessAsync.XDoTool(display.Name, "mouseup", "3");
        Assert.True(p.WaitForExit(240000), "the battle did not finish");
        Assert.True(p.ExitCode == 0, stderr.Result);

        var before = Hashes(alone.Stdout);
        var after = Hashes(stdout.Result);
        var common = before.Keys.Intersect(after.Keys).Order().ToList();
        Assert.True(common.Count >= 3, "the battles hardly ran");
        Assert.Equal(before[common[0]], after[common[0]]);
        Assert.Contains(common, t => before[t] != after[t]);
    }
}
