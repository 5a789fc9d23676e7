using System.Diagnostics;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A new player's first start in the real window: the guided first battle is played through with the
/// mouse as a player would (finding the squads by their colour and the tutorial's pointer on the screen),
/// the battle goes on to its result, the settings then record the tutorial as done and the next start
/// opens the main scene.
/// </summary>
[Collection("Singletons")]
public sealed class TutorialWindowTests : IDisposable
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;

    // The first battle's map: five altars; the squads start south of altar 0 (the one the tutorial has
    // them capture) with altar 3 to the west and altar 4 to the east; the player's other squads come in
    // south of altar 1.
    private const int TUTORIAL_ALTARS = 5;
    private const int WEST_ALTAR = 3;
    private const int EAST_ALTAR = 4;
    private const int SOUTH_EAST_ALTAR = 1;

    // A drag of this many pixels up from the view of altar 0 shows the squads' starting ground.
    private const int PAN_TO_START = 90;

    // The local player's colour on units and flags, and the pointer's colour where it is drawn solid.
    private static readonly (int R, int G, int B) OwnColour = (95, 101, 243);
    private static readonly (int R, int G, int B) FingerColour = (255, 244, 200);

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-tut-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper output;
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private GameWindowDriver? game;
    private int shots;

    public TutorialWindowTests(ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        game?.Dispose();
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Where the battle HUD's widgets are at 1280 x 720, laid out headless from the same windows.</summary>
    private sealed class HudLayout
    {
        public UIRect Next;
        public UIRect Continue;
        public readonly List<UIRect> AltarIcons = new();
        public readonly List<UIRect> Covered = new();

        public static HudLayout Make()
        {
            var root = new UIRoot();
            root.SetScreenSize(WIDTH, HEIGHT);
            var war = new UIWar();
            war.Init();
            root.Node.Add(war.Node);
            war.Node.ActiveSelf = true;
            var panel = (TutorialPanel)war.TutObjsRoot.Children.First(c => c.Name == nameof(FSMState.WELCOME_WAR_TUT));
            panel.ActiveSelf = true;
            var result = new UIWarResult();
            result.Init();
            root.Node.Add(result.Node);
            var layout = new HudLayout { Next = root.RectOf(panel.NextBtn!), Continue = root.RectOf(result.HomeBtnObj) };
            // The battle lays its icons out by the number of altars, as here for the first battle's map.
            for (int i = 0; i < TUTORIAL_ALTARS; i++)
            {
                WarAltarIconCtrl icon = war.AltarIcons[i];
                icon.X = (0.5f - TUTORIAL_ALTARS / 2f) * UIWar.ALTAR_ICON_WIDTH + i * UIWar.ALTAR_ICON_WIDTH;
                icon.ActiveSelf = true;
                layout.AltarIcons.Add(root.RectOf(icon));
            }
            // Squads seen through these are hidden from a player's eye: colours there are the HUD's.
            layout.Covered.Add(root.RectOf(war.AltarIconRoot));
            layout.Covered.Add(root.RectOf(war.MiniMapFrame));
            layout.Covered.Add(root.RectOf(war.RetreatBtnObj));
            layout.Covered.Add(root.RectOf(war.DeadSquadCards));
            layout.Covered.Add(root.RectOf(panel));
            root.Node.Remove(war.Node);
            root.Node.Remove(result.Node);
            return layout;
        }
    }

    [DisplayFact]
    public void A_new_player_is_guided_through_the_first_battle_to_its_result_and_the_next_start_opens_the_main_scene()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        HudLayout hud = layout = HudLayout.Make();
        Directory.CreateDirectory(dataDir);

        game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}");
        Expect("Scene: War", 60, 0, "a first start (no settings yet) did not open the tutorial battle");
        Expect("Tutorial: WELCOME_WAR_TUT", 60, 0, "the tutorial's welcome panel never showed");
        Note("welcome panel");

        PressNext(FSMState.MARCHING_TUT_SELECT);
        SaveShot("select");
        int from = game.LineCount;
        Retry("Tutorial: MARCHING_TUT_ACTION", 6, () => ClickOwnSquad(preferFinger: true), ref from,
            "clicking the squad under the pointer did not select it");
        SaveShot("move");
        // The pointer shows the cell halfway to the altar: a click there orders the march.
        Retry("Tutorial: WAITING_CAPTURE_ONE_FLAG", 6, () =>
        {
            // Without a pointer in sight, any cell north of the squads will do.
            (int X, int Y) cell = Finger(Shot()) ?? (640, 220);
            Click(cell.X, cell.Y);
        }, ref from, "clicking the pointed cell did not order a march");
        Thread.Sleep(400);
        SaveShot("capture");
        Capture(ref from);
        Note("altar captured");

        // While the computer's squads stand still, a player sends two more squads onto the altars west and
        // east: the field seen from afar, the leftmost squad to the west altar, the rightmost to the east one.
        Zoom(-12);
        OrderSquadOntoAltar(c => c.OrderBy(p => p.X).First(), WEST_ALTAR);
        Click(hud.AltarIcons[0].CenterX, hud.AltarIcons[0].CenterY);
        game.Drag(640, 420, 640, 420 - PAN_TO_START);
        OrderSquadOntoAltar(c => c.OrderBy(p => p.X).Last(), EAST_ALTAR);
        PressNext(FSMState.DEPLOY_FIRST_ENEMY);
        PressNext(FSMState.ATK_TUT_SELECT);
        Attack(ref from);
        Note("attack ordered");

        // The squad fights until a formation falls; a fight of about a minute at most.
        Expect("Tutorial: DEPLOY_SECOND_ENEMY", 120, from, "no formation fell after the attack order");
        Note("enemy squad destroyed");
        PressNext(FSMState.DEPLOY_THIRD_ENEMY);
        PressNext(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS);
        // The newcomers stand south of the altar in view: one is picked now and sent there as soon as the
        // tutorial is over, for a fourth altar before the computer has moved.
        Thread.Sleep(500);
        game.Drag(640, 420, 640, 420 - PAN_TO_START);
        foreach (var (nx, ny) in Squads(Shot()).OrderBy(p => Math.Abs(p.X - WIDTH / 2) + Math.Abs(p.Y - HEIGHT / 2)))
        {
            if (SelectSquad(nx, ny))
            {
                Note($"newcomer squad at ({nx}, {ny}) selected");
                break;
            }
        }
        PressNext(FSMState.FINISHING_TUT);
        PressNext(FSMState.FINISHED_TUT);
        Note("tutorial finished");
        UIRect southEast = hud.AltarIcons[SOUTH_EAST_ALTAR];
        Click(southEast.CenterX, southEast.CenterY);
        Click((WIDTH - 1) / 2f, (HEIGHT - 1) / 2f);
        Thread.Sleep(3000);
        Note($"altars held: {string.Join(",", Held(Shot()))}");

        // A fourth altar ends the battle; when the computer got in the way, more squads are sent to the
        // altars not held, one at a time, until some camp holds four.
        bool over = game.WaitForLine("War result:", 20, from);
        for (int cycle = 0; !over && watch.Elapsed < TimeSpan.FromSeconds(240); cycle++)
        {
            SendSquadToAnAltarNotHeld(cycle);
            over = game.WaitForLine("War result:", 15, from);
        }
        Assert.True(over, "the battle after the tutorial reached no result\n" + LogText());
        string result = game.Log.Last(l => l.Contains("War result:", StringComparison.Ordinal));
        Note(result);
        from = game.LineCount;
        bool home = false;
        for (int i = 0; i < 12 && !home; i++)
        {
            Click(hud.Continue.CenterX, hud.Continue.CenterY);
            home = game.WaitForLine("Scene: Main", 2, from);
        }
        Assert.True(home, "the result window's Continue did not lead to the main scene\n" + LogText());
        Note("main scene");
        game.Dispose();
        game = null;

        var settings = new UserInfos();
        settings.Deserialize(GameUser.ConvertHexStrToBytes(File.ReadAllText(Path.Combine(dataDir, "B_KEY"))));
        Assert.Equal(1, settings.tutorialStatus[(int)UserInfos.TutorialStep.WAR]);

        game = new GameWindowDriver(display.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}");
        Expect("Scene: Main", 60, 0, "the second start did not open the main scene");
        Assert.DoesNotContain(game.Log, l => l.Contains("Scene: War", StringComparison.Ordinal));
        Note("second start opened the main scene");

        void Capture(ref int mark)
        {
            // The camera now looks at the altar; the squad stands south of it, under the panel. A player drags
            // the field up, clicks the squad, brings the altar back into the middle by its icon and clicks it.
            var centre = ((WIDTH - 1) / 2f, (HEIGHT - 1) / 2f);
            UIRect altarIcon = hud.AltarIcons[0];
            int fromHere = mark;
            bool captured = false;
            for (int attempt = 0; attempt < 4 && !captured; attempt++)
            {
                int pan = 90 + 40 * attempt;
                game!.Drag(640, 420, 640, 420 - pan);
                (int X, int Y)? squad = Densest(Pixels(Shot(), OwnColour, 18, hud.Covered), 25);
                if (squad is (int sx, int sy))
                {
                    SelectSquad(sx, sy);
                }
                Click(altarIcon.CenterX, altarIcon.CenterY);
                Click(centre.Item1, centre.Item2);
                captured = game.WaitForLine("Tutorial: WAR_GOAL", 15, fromHere);
                output.WriteLine($"{Secs} capture attempt {attempt}: squad at {squad?.ToString() ?? "none"}, captured {captured}");
            }
            Assert.True(captured, "the squad was not marched onto the altar\n" + LogText());
            mark = game!.LineCount;
        }

        void Attack(ref int mark)
        {
            for (int attempt = 0; attempt < 4; attempt++)
            {
                int fromHere = game!.LineCount;
                ClickOwnSquad(preferFinger: true);
                if (!game.WaitForLine("Tutorial: ATK_TUT_ACTION", 3, fromHere))
                {
                    continue;
                }
                // The enemy stands north, under the altar icons: the field is dragged down to see the pointer over it.
                int pan = 0;
                (int X, int Y)? enemy = null;
                while (enemy == null && pan < 240)
                {
                    game.Drag(640, 200, 640, 280);
                    pan += 80;
                    enemy = Finger(Shot());
                }
                if (enemy is (int ex, int ey))
                {
                    SaveShot("attack");
                    Click(ex, ey);
                }
                bool attacked = game.WaitForLine("Tutorial: WAITING_ATK_FINISHING", 3, fromHere)
                    || game.WaitForLine("Tutorial: DEPLOY_SECOND_ENEMY", 1, fromHere);
                output.WriteLine($"{Secs} attack attempt {attempt}: pointer at {enemy?.ToString() ?? "none"}, attacked {attacked}");
                if (attacked)
                {
                    mark = fromHere;
                    return;
                }
                for (; pan > 0; pan -= 80)
                {
                    game.Drag(640, 280, 640, 200);
                }
            }
            Assert.Fail("no attack order reached the enemy squad\n" + LogText());
        }
    }

    /// <summary>Mouse wheel notches: negative turns away from the screen (zooms out).</summary>
    private void Zoom(int notches)
    {
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            game!.Wheel(WIDTH / 2, HEIGHT / 3, notches < 0);
        }
        Thread.Sleep(300);
    }

    /// <summary>Selects the squad the chooser picks among those in view, brings the altar into the middle by its icon and clicks it.</summary>
    private void OrderSquadOntoAltar(Func<List<(int X, int Y)>, (int X, int Y)> choose, int altar)
    {
        List<(int X, int Y)> squads = Squads(Shot());
        Assert.True(squads.Count > 0, $"no squad of the player's colour in view to send to altar {altar}\n" + LogText());
        (int x, int y) = choose(squads);
        if (!SelectSquad(x, y))
        {
            Note($"the squad at ({x}, {y}) did not take the click");
            return;
        }
        UIRect icon = layout!.AltarIcons[altar];
        Click(icon.CenterX, icon.CenterY);
        Click((WIDTH - 1) / 2f, (HEIGHT - 1) / 2f);
        Note($"squad at ({x}, {y}) of {squads.Count} sent to altar {altar}");
    }

    /// <summary>
    /// One helping order: an altar the player does not hold is brought into view by its icon, and a squad in
    /// view there (or else one from an altar the player holds) is clicked and sent onto it.
    /// </summary>
    private void SendSquadToAnAltarNotHeld(int cycle)
    {
        List<int> held = Held(Shot());
        List<int> free = Enumerable.Range(0, TUTORIAL_ALTARS).Except(held).ToList();
        Note($"altars held: {string.Join(",", held)}");
        if (free.Count == 0)
        {
            return;
        }
        int target = free[cycle % free.Count];
        UIRect targetIcon = layout!.AltarIcons[target];
        var centre = ((WIDTH - 1) / 2f, (HEIGHT - 1) / 2f);
        foreach (int from in held.Prepend(target))
        {
            UIRect icon = layout.AltarIcons[from];
            Click(icon.CenterX, icon.CenterY);
            List<(int X, int Y)> squads = Squads(Shot());
            if (squads.Count == 0)
            {
                continue;
            }
            (int x, int y) = squads.OrderBy(p => Math.Abs(p.X - centre.Item1) + Math.Abs(p.Y - centre.Item2)).First();
            if (!SelectSquad(x, y))
            {
                continue;
            }
            Click(targetIcon.CenterX, targetIcon.CenterY);
            Click(centre.Item1, centre.Item2);
            Note($"squad near altar {from} sent to altar {target}");
            return;
        }
    }

    private List<int> Held(PngImage shot) => Enumerable.Range(0, TUTORIAL_ALTARS).Where(i => IconHeld(shot, layout!.AltarIcons[i])).ToList();

    // An altar icon's background turns the player's gold while the player holds the altar.
    private static readonly (int R, int G, int B) HeldIconColour = (107, 90, 34);

    private static bool IconHeld(PngImage shot, UIRect icon)
    {
        int n = 0;
        for (int y = Math.Max(0, (int)icon.Y); y < Math.Min(shot.Height, (int)(icon.Y + icon.H)); y++)
        {
            for (int x = Math.Max(0, (int)icon.X); x < Math.Min(shot.Width, (int)(icon.X + icon.W)); x++)
            {
                var (r, g, b, _) = shot[x, y];
                if (Math.Abs(r - HeldIconColour.R) <= 6 && Math.Abs(g - HeldIconColour.G) <= 6 && Math.Abs(b - HeldIconColour.B) <= 6)
                {
                    n++;
                }
            }
        }
        return n > 200;
    }

    /// <summary>The centres of the patches of the player's colour big enough to be a squad.</summary>
    private List<(int X, int Y)> Squads(PngImage shot) => Patches(Pixels(shot, OwnColour, 18, layout!.Covered), 25);

    // With a thousand units on the field a frame of the software renderer can take a few hundred milliseconds.
    private const int HOLD_MS = 400;

    private void Click(float x, float y) => game!.Click(x, y, HOLD_MS);

    /// <summary>Clicks a squad until it shows selected (drawn pale, no longer in the player's colour); false when it never does.</summary>
    private bool SelectSquad(int x, int y)
    {
        for (int i = 0; i < 3; i++)
        {
            Click(x, y);
            if (!Squads(Shot()).Any(p => Math.Abs(p.X - x) < 40 && Math.Abs(p.Y - y) < 40))
            {
                return true;
            }
        }
        return false;
    }

    private string Secs => $"[{watch.Elapsed.TotalSeconds:F0} s]";

    private void Note(string what) => output.WriteLine($"{Secs} {what}");

    private string LogText() => string.Join('\n', game?.Log ?? new List<string>());

    private void Expect(string line, int seconds, int from, string failure) =>
        Assert.True(game!.WaitForLine(line, seconds, from), failure + "\n" + LogText());

    /// <summary>Runs the attempt until the line shows, a few times; the mark moves past the line.</summary>
    private void Retry(string line, int attempts, Action attempt, ref int from, string failure)
    {
        for (int i = 0; i < attempts; i++)
        {
            attempt();
            if (game!.WaitForLine(line, 3, from))
            {
                from = game.LineCount;
                return;
            }
        }
        Assert.Fail(failure + "\n" + LogText());
    }

    /// <summary>Clicks the panel's Next button until the next step's panel is shown.</summary>
    private void PressNext(FSMState next)
    {
        HudLayout hud = layout!;
        int from = game!.LineCount;
        for (int i = 0; i < 6; i++)
        {
            Click(hud.Next.CenterX, hud.Next.CenterY);
            if (game.WaitForLine("Tutorial: " + next, 2, from))
            {
                Note(next.ToString());
                return;
            }
        }
        Assert.Fail($"Next did not lead to the {next} panel\n" + LogText());
    }

    private HudLayout? layout;

    /// <summary>A click on one of the player's squads: under the tutorial's pointer when it shows, else the biggest patch of the player's colour.</summary>
    private void ClickOwnSquad(bool preferFinger)
    {
        PngImage shot = Shot();
        (int X, int Y)? at = preferFinger ? Finger(shot) : null;
        at ??= Densest(Pixels(shot, OwnColour, 18, layout!.Covered), 25);
        if (at is (int x, int y))
        {
            Click(x, y);
        }
    }

    /// <summary>The point the pointer's tip shows (just under the pointer), or null when no pointer is seen.</summary>
    private (int X, int Y)? Finger(PngImage shot)
    {
        List<(int X, int Y)> px = Pixels(shot, FingerColour, 4, layout!.Covered);
        if (Densest(px, 20) is not (int cx, int cy))
        {
            return null;
        }
        int bottom = px.Where(p => Math.Abs(p.X - cx) < 40 && Math.Abs(p.Y - cy) < 60).Max(p => p.Y);
        return (cx, Math.Min(HEIGHT - 1, bottom + 16));
    }

    private PngImage Shot() => game!.Screenshot(Path.Combine(dataDir, $"shot{shots++ % 2}.png"));

    /// <summary>Keeps a look at the current panel in FOURALTARS_TUTORIAL_SHOTS, when that names a folder.</summary>
    private void SaveShot(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("FOURALTARS_TUTORIAL_SHOTS");
        if (string.IsNullOrEmpty(dir))
        {
            return;
        }
        Directory.CreateDirectory(dir);
        game!.Screenshot(Path.Combine(dir, name + ".png"));
    }

    private static List<(int X, int Y)> Pixels(PngImage img, (int R, int G, int B) c, int tolerance, List<UIRect> covered)
    {
        var found = new List<(int, int)>();
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                var (r, g, b, _) = img[x, y];
                if (Math.Abs(r - c.R) <= tolerance && Math.Abs(g - c.G) <= tolerance && Math.Abs(b - c.B) <= tolerance
                    && !covered.Any(rect => rect.Contains(x, y)))
                {
                    found.Add((x, y));
                }
            }
        }
        return found;
    }

    /// <summary>Groups the points into patches of touching 32-pixel cells; the centres of those holding at least minCount.</summary>
    private static List<(int X, int Y)> Patches(List<(int X, int Y)> points, int minCount)
    {
        const int CELL = 32;
        var cells = new Dictionary<(int, int), List<(int X, int Y)>>();
        foreach (var p in points)
        {
            var key = (p.X / CELL, p.Y / CELL);
            if (!cells.TryGetValue(key, out var list))
            {
                cells[key] = list = new();
            }
            list.Add(p);
        }
        var seen = new HashSet<(int, int)>();
        var patches = new List<(int X, int Y)>();
        foreach (var start in cells.Keys.OrderBy(k => k.Item2).ThenBy(k => k.Item1))
        {
            if (!seen.Add(start))
            {
                continue;
            }
            var members = new List<(int X, int Y)>();
            var todo = new Stack<(int, int)>();
            todo.Push(start);
            while (todo.Count > 0)
            {
                var (cx, cy) = todo.Pop();
                members.AddRange(cells[(cx, cy)]);
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        var n = (cx + dx, cy + dy);
                        if (cells.ContainsKey(n) && seen.Add(n))
                        {
                            todo.Push(n);
                        }
                    }
                }
            }
            if (members.Count >= minCount)
            {
                patches.Add(((int)members.Average(p => p.X), (int)members.Average(p => p.Y)));
            }
        }
        return patches;
    }

    /// <summary>The centre of the densest patch (a 96-pixel square) of the points, when it holds at least minCount of them.</summary>
    private static (int X, int Y)? Densest(List<(int X, int Y)> points, int minCount)
    {
        const int CELL = 32;
        var counts = new Dictionary<(int, int), int>();
        foreach (var (x, y) in points)
        {
            var key = (x / CELL, y / CELL);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        (int, int) best = default;
        int bestCount = 0;
        foreach (var ((cx, cy), _) in counts)
        {
            int n = 0;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    n += counts.GetValueOrDefault((cx + dx, cy + dy));
                }
            }
            if (n > bestCount)
            {
                bestCount = n;
                best = (cx, cy);
            }
        }
        if (bestCount < minCount)
        {
            return null;
        }
        var near = points.Where(p => Math.Abs(p.X / CELL - best.Item1) <= 1 && Math.Abs(p.Y / CELL - best.Item2) <= 1).ToList();
        return ((int)near.Average(p => p.X), (int)near.Average(p => p.Y));
    }
}
