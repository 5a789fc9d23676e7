using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// The desktop commands in the real battle window, driven through the X server as a player would: a box
/// around three squads selects them, Ctrl+2 keeps them as a group, Shift+click takes one out, Esc clears,
/// 2 brings the three back and a right click on the ground sends all three, keeping their arrangement.
/// </summary>
/// <remarks>
/// Where the squads stand on screen is learnt from the same level laid out headless and seen through the
/// game's own camera, framed as the window frames it; which three a box takes is worked out with the
/// game's own box rule, so the box is drawn around exactly three squads.
/// </remarks>
[Collection("Singletons")]
public sealed class BattleCommandWindowTests(ITestOutputHelper output)
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;
    private const int LEVEL = 1;

    private static readonly Regex Selection = new(@"^selection((?: \d+)*)$", RegexOptions.Multiline);
    private static readonly Regex Order = new(@"^order tick (\d+) formation (\d+) (MOVE|ATK) from (\d+),(\d+) to (\d+),(\d+)$", RegexOptions.Multiline);

    private sealed record Squad(int Id, WarPos Cell, (int X, int Y) Screen);

    /// <summary>The three squads to box, the box's corners, and where a click on a cell shows.</summary>
    private sealed record Plan(Squad[] Three, (int X, int Y) From, (int X, int Y) To, WarPos Target, (int X, int Y) TargetAt);

    private static Plan Learn()
    {
        string root = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(root));
        var battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = LEVEL, SeedIndex = 0, AllSidesByAI = false, PlayerName = "Player" });
        try
        {
            WarScene scene = battle.CurWarScene;
            var camera = WarCamera.Create(WIDTH, HEIGHT);
            camera.FitToMap(scene.sceneRows, scene.sceneCols);
            List<Formation> own = DesktopCommandCtrl.OwnFormations();
            camera.Ctrls.FocusOn(own[0].CurMainTroop!.CurWorldPos);
            var ctrl = new DesktopCommandCtrl(camera, new KeyBindings());
            (int, int) At(WarPos cell)
            {
                WarVector3 p = scene.ConvertScenePosToLocalWorldPos(cell, WarCamera.GROUND_UNIT_PLANE_Z);
                Assert.True(camera.View.WorldToScreen(new Vector3(p.x, p.y, p.z), out Vector2 s));
                return ((int)MathF.Round(s.X), (int)MathF.Round(s.Y));
            }
            var squads = own.Select(f => new Squad(f.Id, f.CurMainTroop!.CurPos, At(f.CurMainTroop!.CurPos)))
                .Where(q => OnField(q.Screen.Item1, q.Screen.Item2)).OrderBy(q => q.Screen.Item2).ThenBy(q => q.Screen.Item1).ToList();
            // Three neighbours on screen that a box around their leaders takes alone.
            for (int i = 0; i + 2 < squads.Count; i++)
            {
                Squad[] three = squads.Skip(i).Take(3).ToArray();
                int x0 = three.Min(q => q.Screen.X) - 30, x1 = three.Max(q => q.Screen.X) + 30;
                int y0 = three.Min(q => q.Screen.Y) - 30, y1 = three.Max(q => q.Screen.Y) + 30;
                if (!OnField(x0, y0) || !OnField(x1, y1))
                {
                    continue;
                }
                var boxed = ctrl.InBox(new Vector2(x0, y0), new Vector2(x1, y1)).Select(f => f.Id).Order();
                if (!boxed.SequenceEqual(three.Select(q => q.Id).Order()))
                {
                    continue;
                }
                // The ground ten cells north of the middle one.
                WarPos target = new(three[1].Cell.Row - 10, three[1].Cell.Col);
                var at = At(target);
                if (OnField(at.Item1, at.Item2))
                {
                    return new Plan(three, (x0, y0), (x1, y1), target, at);
                }
            }
            throw new InvalidOperationException("no three squads of the first level stand apart on screen");
        }
        finally
        {
            battle.End();
        }
    }

    // Clear of the battle verb's text lines, its minimap and its selection cards.
    private static bool OnField(int x, int y) => x > 20 && x < WIDTH - 240 && y > 120 && y < HEIGHT - 120;

    private static string[] SelectionLines(IEnumerable<string> log) =>
        log.Select(l => Selection.Match(l)).Where(m => m.Success).Select(m => m.Groups[1].Value.Trim()).ToArray();

    private static string Ids(IEnumerable<Squad> squads) => string.Join(' ', squads.Select(q => q.Id.ToString(CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal));

    private static string Sorted(string ids) => string.Join(' ', ids.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));

    [DisplayFact]
    public void BoxSelectGroupShiftClickAndRightClickSendThreeSquadsKeepingTheirArrangement()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        Plan plan = Learn();
        // A folder of this run's own: every screenshot is read back, and runs side by side must not write over each other's.
        string shots = Environment.GetEnvironmentVariable("FOURALTARS_COMMAND_SHOTS") is { Length: > 0 } d ? d : Directory.CreateTempSubdirectory("fa-command-").FullName;
        Directory.CreateDirectory(shots);

        using var game = new GameWindowDriver(display!.Name, "battle", "--level", "2", "--seed", "0", "--windowed", $"{WIDTH}x{HEIGHT}",
            "--mute", "--log-commands", "--hash-every", "5");
        string Log() => string.Join('\n', game.Log);
        int clicks = 0, keys = 0;
        // The battle's own clock: past loading and the two-second opening camera move, however slowly it draws.
        Assert.True(game.WaitForLine("tick 20 hash ", 240), "the battle never got going:\n" + Log());
        // Paused while the commands are given: on a loaded machine they take longer than this battle lasts (the idle
        // player loses at tick 140), and each step waits for a frame of its own. Commands work the same while paused.
        game.MouseMove(WIDTH / 2, HEIGHT / 2);
        game.Key("space");
        Assert.True(game.WaitForLine(" paused speed ", 60), "Space did not pause:\n" + Log());

        // The box, drawn by hand; looked at while it is drawn.
        game.MouseMove(plan.From.X, plan.From.Y);
        game.MouseDown();
        for (int i = 1; i <= 8; i++)
        {
            game.MouseMove(plan.From.X + (plan.To.X - plan.From.X) * i / 8, plan.From.Y + (plan.To.Y - plan.From.Y) * i / 8);
        }
        game.NextFrame();
        game.Screenshot(Path.Combine(shots, "command-box.png"));
        game.MouseUp();
        clicks++;
        string three = Ids(plan.Three);
        Assert.True(WaitForSelection(game, three), "the box did not select the three squads\n" + string.Join('\n', game.Log));
        game.NextFrame();
        game.Screenshot(Path.Combine(shots, "command-panel.png"));
        output.WriteLine("boxed: " + three);

        // Ctrl+2 keeps them as group 2; Shift+click takes the first out; Esc clears; 2 brings the group back.
        game.Key("2", "ctrl");
        keys++;
        game.ClickWith("shift", plan.Three[0].Screen.X, plan.Three[0].Screen.Y, 150);
        clicks++;
        string two = Ids(plan.Three.Skip(1));
        Assert.True(WaitForSelection(game, two), "Shift+click did not take one squad out\n" + string.Join('\n', game.Log));
        game.Key("Escape");
        keys++;
        Assert.True(WaitForSelection(game, ""), "Esc did not clear the selection\n" + string.Join('\n', game.Log));
        game.Key("2");
        keys++;
        Assert.True(WaitForSelection(game, three), "2 did not bring group 2 back\n" + string.Join('\n', game.Log));

        // A right click on the ground sends all three, each keeping its place among the others.
        int from = game.LineCount;
        game.Click(plan.TargetAt.X, plan.TargetAt.Y, 150, GameWindowDriver.RIGHT);
        clicks++;
        Assert.True(game.WaitForLine("order tick", 60, from), "the right click gave no order\n" + string.Join('\n', game.Log));
        // Every order of the click is printed in the frame that read it, before the next frame's lines.
        game.NextFrame();
        game.Screenshot(Path.Combine(shots, "command-order.png"));
        var orders = game.Log.Skip(from).Select(l => Order.Match(l)).Where(m => m.Success).ToList();
        Assert.Equal(3, orders.Count);
        Assert.All(orders, m => Assert.Equal("MOVE", m.Groups[3].Value));
        Assert.Equal(three, Ids(plan.Three.Where(q => orders.Any(m => m.Groups[2].Value == q.Id.ToString(CultureInfo.InvariantCulture)))));
        var shifts = orders.Select(m => (Row: int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture) - int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture),
            Col: int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture) - int.Parse(m.Groups[5].Value, CultureInfo.InvariantCulture))).Distinct().ToList();
        // One shift for all three: the block moves as it stood.
        Assert.Single(shifts);
        var targets = orders.Select(m => new WarPos(int.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[7].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.InRange(targets.Average(p => p.Row), plan.Target.Row - 3, plan.Target.Row + 3);
        Assert.InRange(targets.Average(p => p.Col), plan.Target.Col - 3, plan.Target.Col + 3);
        // The selection stays after the order.
        Assert.Equal(three, Sorted(SelectionLines(game.Log).Last()));
        // Resumed: ten ticks of marching.
        int ordered = int.Parse(orders[0].Groups[1].Value, CultureInfo.InvariantCulture);
        game.Key("space");
        Assert.True(game.WaitForLine($"tick {(ordered / 5 + 2) * 5} hash ", 240, from), "the battle stopped after the order:\n" + Log());
        game.NextFrame();
        game.Screenshot(Path.Combine(shots, "command-marching.png"));
        output.WriteLine($"clicks and drags {clicks}, keys {keys}; screenshots in {shots}");
    }

    /// <summary>Waits for the selection line the game prints in the frame that read the input (a minute at most, on a loaded machine).</summary>
    private static bool WaitForSelection(GameWindowDriver game, string ids)
    {
        for (int i = 0; i < 600; i++)
        {
            _ = game.LineCount;
            string[] lines = SelectionLines(game.Log);
            if (lines.Length > 0 && Sorted(lines[^1]) == ids)
            {
                return true;
            }
            Thread.Sleep(100);
        }
        return false;
    }
}
