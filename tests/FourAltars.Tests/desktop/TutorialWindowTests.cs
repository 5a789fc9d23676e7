using System.Diagnostics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.Tests.Tutorial;
using FourAltars.UI;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A new player's first start in the real window: the guided first battle is followed panel by panel with
/// the mouse (select, march, capture, attack), the battle then goes on to its result, the settings record
/// the tutorial as done and the next start opens the main scene.
/// </summary>
/// <remarks>
/// The player knows where to click as a player knows it by looking: the first battle's field is laid out
/// headless from the same assets (where the squads stand, where the altars are) and seen through the game's
/// own battle camera, moved as the window's camera is moved (the tutorial's focus and resets, wheel
/// notches, drags, altar icons). Clicks on squads are checked on the screen: a selected squad is drawn pale.
/// </remarks>
[Collection("Singletons")]
public sealed class TutorialWindowTests : IDisposable
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;

    // The first battle's map: the tutorial sends the first squad to altar 0; altar 3 lies west of the squads'
    // ground, altar 4 east of it, and the player's newcomers enter beside altar 1.
    private const int WEST_ALTAR = 3;
    private const int EAST_ALTAR = 4;
    private const int NEWCOMERS_ALTAR = 1;

    // More wheel notches than the whole zoom range: the widest view, whatever the zoom was.
    private const int ZOOM_OUT_NOTCHES = 8;

    // A drag this far up brings the back row (or the newcomers) above the panel in the widest view.
    private const int PAN_UP = 50;

    // Presses outlast the slowest frames of the software renderer, or the game sees no click at all.
    private const int HOLD_MS = 200;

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

    /// <summary>The first battle's field as it stands when the tutorial starts, learnt from a headless run of it.</summary>
    private sealed class FirstBattle
    {
        public required WarScene Scene;
        public required WarVector3 FirstTroop;
        public required WarPos[] Altars;
        public required WarPos First;
        public required WarPos FrontWest;
        public required WarPos FrontEast;

        /// <summary>The squads behind the first row, west to east.</summary>
        public required WarPos[] BackRow;
        public required WarPos FirstEnemy;

        /// <summary>The newcomers' squads, nearest to their altar first.</summary>
        public required WarPos[] Newcomers;

        public static FirstBattle Learn()
        {
            using var b = new TutorialBattle();
            b.StartPlay();
            List<Formation> own = b.FormationsOf(PlayerManager.MyId);
            WarPos Cell(Formation f) => f.CurMainTroop!.CurPos;
            WarPos first = Cell(own[0]);
            var front = own.Skip(1).Where(f => Cell(f).Row == first.Row).Select(Cell).OrderBy(c => c.Col).ToArray();
            var back = own.Where(f => Cell(f).Row != first.Row).Select(Cell).OrderBy(c => c.Col).ToArray();
            Assert.True(front.Length == 2 && back.Length == 3, "the first squads no longer stand in a row of three before a row of three");
            var altars = Enumerable.Range(0, AltarManager.Instance.TotalAltars).Select(TutorialBattle.AltarCell).ToArray();
            b.Tut!.DeployFirstEnemyRole();
            WarPos enemy = Cell(FormationManager.Instance.GetFirstEnemyFormationForPlayer(b.Me)!);
            b.Tut.DeployRemainedPlayerRoles();
            var newcomers = b.FormationsOf(PlayerManager.MyId).Skip(own.Count).Select(Cell)
                .OrderBy(c => WarUtils.CalSceneDistance(c, altars[NEWCOMERS_ALTAR])).ThenBy(c => c.Col).ToArray();
            return new FirstBattle
            {
                Scene = WarScene.Current!,
                FirstTroop = own[0].CurMainTroop!.CurWorldPos,
                Altars = altars,
                First = first,
                FrontWest = front[0],
                FrontEast = front[1],
                BackRow = back,
                FirstEnemy = enemy,
                Newcomers = newcomers,
            };
        }
    }

    /// <summary>Where the battle HUD's widgets are in the window, laid out headless from the same windows.</summary>
    private sealed class Hud
    {
        public readonly Dictionary<FSMState, UIRect> Panels = new();
        public readonly Dictionary<FSMState, UIRect> NextButtons = new();
        public readonly List<UIRect> AltarIcons = new();
        public readonly List<UIRect> Always = new();
        public UIRect Retreat;
        public UIRect Continue;

        public static Hud Make(int altars)
        {
            var root = new UIRoot();
            root.SetScreenSize(WIDTH, HEIGHT);
            var war = new UIWar();
            war.Init();
            root.Node.Add(war.Node);
            war.Node.ActiveSelf = true;
            var hud = new Hud();
            foreach (TutorialPanel panel in war.TutObjsRoot.Children.OfType<TutorialPanel>())
            {
                panel.ActiveSelf = true;
                FSMState state = Enum.Parse<FSMState>(panel.Name);
                hud.Panels[state] = root.RectOf(panel);
                if (panel.NextBtn != null)
                {
                    hud.NextButtons[state] = root.RectOf(panel.NextBtn);
                }
                panel.ActiveSelf = false;
            }
            // The battle lays its icons out by the number of altars, as here.
            for (int i = 0; i < altars; i++)
            {
                WarAltarIconCtrl icon = war.AltarIcons[i];
                icon.X = (0.5f - altars / 2f) * UIWar.ALTAR_ICON_WIDTH + i * UIWar.ALTAR_ICON_WIDTH;
                icon.ActiveSelf = true;
                hud.AltarIcons.Add(root.RectOf(icon));
                hud.Always.Add(root.RectOf(icon));
            }
            hud.Always.Add(root.RectOf(war.MiniMapFrame));
            hud.Retreat = root.RectOf(war.RetreatBtnObj);
            var result = new UIWarResult();
            result.Init();
            root.Node.Add(result.Node);
            hud.Continue = root.RectOf(result.HomeBtnObj);
            return hud;
        }
    }

    private FirstBattle field = null!;
    private Hud hud = null!;
    private BattleFieldView view = null!;

    // The panel showing now: clicks on the field must miss it.
    private FSMState panel = FSMState.WELCOME_WAR_TUT;

    // The retreat button shows from the last panel but one.
    private bool retreatShown;

    [DisplayFact]
    public void A_new_player_follows_the_guided_first_battle_to_a_result_and_the_next_start_opens_the_main_scene()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        field = FirstBattle.Learn();
        hud = Hud.Make(field.Altars.Length);
        view = new BattleFieldView(field.Scene, WIDTH, HEIGHT, field.FirstTroop);
        Directory.CreateDirectory(dataDir);

        game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}");
        Expect("Scene: War", 60, 0, "a first start (no settings yet) did not open the tutorial battle");
        Expect("Tutorial: WELCOME_WAR_TUT", 60, 0, "the tutorial's welcome panel never showed");
        Note("welcome panel");
        // The battle opens with a short camera move onto the squads.
        Thread.Sleep(2500);

        // Select: the pointer hops over the first squad; a click on it selects it.
        PressNext(FSMState.MARCHING_TUT_SELECT);
        KeepPanel("select", MarkerNear(view.At(field.First)), "no pointer over the first squad");
        SelectUntil(field.First, "Tutorial: MARCHING_TUT_ACTION", "clicking the squad under the pointer did not select it");
        panel = FSMState.MARCHING_TUT_ACTION;

        // March: the pointer shows the cell halfway to the altar; a click there orders the march.
        WarPos altar0 = field.Altars[0];
        var halfway = new WarPos((altar0.Row + field.First.Row) / 2, (altar0.Col + field.First.Col) / 2);
        KeepPanel("move", MarkerNear(view.At(halfway)), "no pointer over the cell halfway to the altar");
        OrderUntil(halfway, "Tutorial: WAITING_CAPTURE_ONE_FLAG", "clicking the pointed cell did not order a march");
        panel = FSMState.WAITING_CAPTURE_ONE_FLAG;

        // Capture: the camera looks at the altar, a checkpoint on it; from afar the squad is in view halfway
        // there, and is sent onto the altar.
        view.FocusOn(altar0);
        KeepPanel("capture", MarkerNear(view.At(altar0)), "no checkpoint on the altar to capture");
        ZoomOut();
        MarchUntil(halfway, altar0, "Tutorial: WAR_GOAL", "the squad was not marched onto the altar");
        Note("altar captured");
        panel = FSMState.WAR_GOAL;

        // The goal: hold four altars. Checkpoints mark the others: while no enemy stands on the field, the squad
        // east of the first takes the east altar and the back row comes forward. The squad west of the first
        // waits by the west altar, left for last: once let loose, the computer's squads near it make for the
        // north-west altar first.
        WarPos westAltar = field.Altars[WEST_ALTAR];
        var byWestAltar = new WarPos(westAltar.Row, westAltar.Col + Altar.DEFAULT_RADIUS + 2);
        view.ResetToDefault();
        ZoomOut();
        Order(field.FrontWest, byWestAltar);
        Order(field.FrontEast, field.Altars[EAST_ALTAR]);
        Pan(-PAN_UP);
        WarPos[] rally =
        {
            new(altar0.Row + 6, altar0.Col - 8), new(altar0.Row + 8, altar0.Col), new(altar0.Row + 6, altar0.Col + 8),
        };
        for (int i = 0; i < field.BackRow.Length; i++)
        {
            Order(field.BackRow[i], rally[i]);
        }
        Note("squads sent by the west altar and onto the east one, the back row forward");

        // The enemy arrives north of the altar the first squad carries; the camera looks there.
        PressNext(FSMState.DEPLOY_FIRST_ENEMY);
        view.FocusOn(altar0);
        // A squad ordered last is still selected, so the selection step may pass at once; the squad on the
        // altar is picked either way.
        int beforeSelect = game.LineCount;
        PressNext(FSMState.ATK_TUT_SELECT);
        Assert.True(Select(altar0), "clicking the squad on the altar did not select it\n" + LogText());
        Expect("Tutorial: ATK_TUT_ACTION", 10, beforeSelect, "selecting the squad on the altar did not lead to the attack panel");
        panel = FSMState.ATK_TUT_ACTION;
        KeepPanel("attack", MarkerNear(view.At(field.FirstEnemy)), "no pointer over the enemy squad");
        OrderUntil(field.FirstEnemy, "Tutorial: WAITING_ATK_FINISHING", "clicking the enemy under the pointer did not order the attack");
        panel = FSMState.WAITING_ATK_FINISHING;
        int fightFrom = game.LineCount;
        // The back row joins the attack.
        foreach (WarPos squad in rally)
        {
            Order(squad, field.FirstEnemy);
        }
        Note("attack ordered, the back row joins it");

        Expect("Tutorial: DEPLOY_SECOND_ENEMY", 120, fightFrom, "no squad fell in the fight");
        Note("enemy squad destroyed");
        panel = FSMState.DEPLOY_SECOND_ENEMY;
        PressNext(FSMState.DEPLOY_THIRD_ENEMY);
        PressNext(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS);

        // The newcomers enter south of their altar, the camera on it: the nearest newcomer takes it.
        WarPos newcomersAltar = field.Altars[NEWCOMERS_ALTAR];
        view.FocusOn(newcomersAltar);
        Pan(-PAN_UP);
        Order(field.Newcomers[0], newcomersAltar);
        int[] held = { 0, NEWCOMERS_ALTAR, EAST_ALTAR };
        Assert.True(WaitForAltarsHeld(held, 20), $"the altars held are {string.Join(", ", AltarsHeld(Shot()))}, not {string.Join(", ", held)}\n" + LogText());
        Note("three altars held");
        PressNext(FSMState.FINISHING_TUT);
        retreatShown = true;

        // The last panel but one resets the camera: the player brings the west altar into view by its icon,
        // picks the squad waiting by it, lets the computer loose with the last Next and takes the altar.
        view.ResetToDefault();
        UIRect icon = hud.AltarIcons[WEST_ALTAR];
        Click(icon.CenterX, icon.CenterY);
        view.FocusOn(westAltar);
        ZoomOut();
        Assert.True(Select(byWestAltar), "the squad by the west altar did not take the click\n" + LogText());
        int beforeLast = game.LineCount;
        PressNext(FSMState.FINISHED_TUT);
        OrderCell(westAltar);
        Note("squad sent onto the west altar");

        Expect("War result:", 60, beforeLast, "the battle after the tutorial reached no result");
        int finished = game.Log.FindIndex(l => l.Contains("Tutorial: FINISHED_TUT", StringComparison.Ordinal));
        int decided = game.Log.FindIndex(l => l.Contains("War result:", StringComparison.Ordinal));
        Assert.True(finished >= 0 && finished < decided, "the battle was decided before the tutorial had finished\n" + LogText());
        Note(game.Log[decided]);
        int mark = game.LineCount;
        bool home = false;
        for (int i = 0; i < 12 && !home; i++)
        {
            Click(hud.Continue.CenterX, hud.Continue.CenterY);
            home = game.WaitForLine("Scene: Main", 2, mark);
        }
        Assert.True(home, "the result window's Continue did not lead to the main scene\n" + LogText());
        Note("main scene");
        game.Dispose();
        game = null;

        var settings = new UserInfos();
        settings.Deserialize(GameUser.ConvertHexStrToBytes(File.ReadAllText(Path.Combine(dataDir, "B_KEY"))));
        Assert.Equal(1, settings.GetTutorialStatus(UserInfos.TutorialStep.WAR));

        game = new GameWindowDriver(display.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}");
        Expect("Scene: Main", 60, 0, "the second start did not open the main scene");
        Assert.DoesNotContain(game.Log, l => l.Contains("Scene: War", StringComparison.Ordinal));
        Note("second start opened the main scene");
    }

    // Clicks -------------------------------------------------------------------------------------------------

    private void Click(float x, float y, string button = GameWindowDriver.LEFT) => game!.Click(x, y, HOLD_MS, button);

    /// <summary>A click on the cell: it must show on the field, clear of the HUD. The left button selects, the right orders.</summary>
    private void ClickCell(WarPos cell, string button = GameWindowDriver.LEFT)
    {
        (int x, int y) = view.At(cell);
        Assert.True(OnField(x, y), $"cell ({cell.Row}, {cell.Col}) shows at ({x}, {y}), not on the field in view");
        Click(x, y, button);
    }

    private void OrderCell(WarPos cell) => ClickCell(cell, GameWindowDriver.RIGHT);

    private bool OnField(int x, int y)
    {
        const int MARGIN = 8;
        return x >= MARGIN && y >= MARGIN && x < WIDTH - MARGIN && y < HEIGHT - MARGIN
            && !hud.Always.Any(r => r.Contains(x, y)) && !hud.Panels[panel].Contains(x, y)
            && !(retreatShown && hud.Retreat.Contains(x, y));
    }

    /// <summary>Clicks the squad on the cell until it shows selected; false when it never does.</summary>
    private bool Select(WarPos cell)
    {
        for (int i = 0; i < 6; i++)
        {
            ClickCell(cell);
            if (PaleNear(Shot(), view.At(cell)))
            {
                return true;
            }
            // A squad still marching there is waited for.
            Thread.Sleep(700);
        }
        return false;
    }

    /// <summary>
    /// Selects the squad on the cell and sends it to the target (a cell, or an enemy standing there) with a
    /// right click; the selection stays, so the order is given twice in case a click went unseen.
    /// </summary>
    private void Order(WarPos squad, WarPos target)
    {
        Assert.True(Select(squad), $"the squad at ({squad.Row}, {squad.Col}) did not take the click\n" + LogText());
        OrderCell(target);
        OrderCell(target);
    }

    /// <summary>Selects the squad on the cell until the tutorial logs the line.</summary>
    private void SelectUntil(WarPos squad, string line, string failure)
    {
        int from = game!.LineCount;
        for (int i = 0; i < 4; i++)
        {
            ClickCell(squad);
            if (game.WaitForLine(line, 3, from))
            {
                return;
            }
        }
        Assert.Fail(failure + "\n" + LogText());
    }

    /// <summary>With a squad selected, right-clicks the cell until the tutorial logs the line.</summary>
    private void OrderUntil(WarPos cell, string line, string failure)
    {
        int from = game!.LineCount;
        for (int i = 0; i < 3; i++)
        {
            OrderCell(cell);
            if (game.WaitForLine(line, 3, from))
            {
                return;
            }
        }
        Assert.Fail(failure + "\n" + LogText());
    }

    /// <summary>Orders the squad to the target until the tutorial logs the line.</summary>
    private void MarchUntil(WarPos squad, WarPos target, string line, string failure)
    {
        int from = game!.LineCount;
        for (int i = 0; i < 3; i++)
        {
            if (Select(squad))
            {
                OrderCell(target);
            }
            if (game.WaitForLine(line, 10, from))
            {
                return;
            }
        }
        Assert.Fail(failure + "\n" + LogText());
    }

    /// <summary>Clicks the panel's Next button until the next step's panel is logged.</summary>
    private void PressNext(FSMState next)
    {
        UIRect button = hud.NextButtons[panel];
        int from = game!.LineCount;
        for (int i = 0; i < 4; i++)
        {
            Click(button.CenterX, button.CenterY);
            if (game.WaitForLine("Tutorial: " + next, 3, from))
            {
                panel = next;
                Note(next.ToString());
                return;
            }
        }
        Assert.Fail($"Next did not lead to the {next} panel\n" + LogText());
    }

    /// <summary>The widest view: wheel notches away over the field's middle.</summary>
    private void ZoomOut()
    {
        for (int i = 0; i < ZOOM_OUT_NOTCHES; i++)
        {
            game!.Wheel(WIDTH / 2, HEIGHT / 3, away: true);
        }
        view.Zoom(-ZOOM_OUT_NOTCHES);
        Thread.Sleep(300);
    }

    /// <summary>A vertical drag over the field's open right side; negative drags up.</summary>
    private void Pan(int dy)
    {
        const int X = WIDTH * 3 / 4;
        const int Y = HEIGHT / 2;
        Assert.True(OnField(X, Y) && OnField(X, Y + dy), "the drag would start or end on the HUD");
        game!.Drag(X, Y, X, Y + dy);
        view.Drag(0, dy);
    }

    // Looking ------------------------------------------------------------------------------------------------

    // An altar icon turns gold while the local player holds the altar.
    private static bool IsHeldIcon((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - 107) <= 6 && Math.Abs(p.G - 90) <= 6 && Math.Abs(p.B - 34) <= 6;

    private List<int> AltarsHeld(PngImage shot) => Enumerable.Range(0, hud.AltarIcons.Count).Where(i =>
    {
        UIRect r = hud.AltarIcons[i];
        return Count(shot, (int)r.X, (int)r.Y, (int)(r.X + r.W), (int)(r.Y + r.H), IsHeldIcon) > 200;
    }).ToList();

    private bool WaitForAltarsHeld(int[] altars, int seconds)
    {
        var until = watch.Elapsed + TimeSpan.FromSeconds(seconds);
        do
        {
            if (AltarsHeld(Shot()).SequenceEqual(altars.Order()))
            {
                return true;
            }
            Thread.Sleep(500);
        }
        while (watch.Elapsed < until);
        return false;
    }

    private PngImage Shot() => game!.Screenshot(Path.Combine(dataDir, $"shot{shots++ % 2}.png"));

    // A selected squad is drawn pale: a light lavender, as bright in red as in green.
    private static bool IsPale((byte R, byte G, byte B, byte A) p) =>
        p.R > 140 && p.G > 140 && p.B > 195 && p.B - p.R > 30 && Math.Abs(p.R - p.G) < 20;

    // The tutorial's pointer is cream, its checkpoints gold: bright, warm, never blue.
    private static bool IsMarker((byte R, byte G, byte B, byte A) p) => p.R > 235 && p.G > 195 && p.R - p.B > 35;

    /// <summary>Whether a squad standing at the pixel is drawn selected (its units rise above their feet).</summary>
    private static bool PaleNear(PngImage shot, (int X, int Y) at) => Count(shot, at.X - 70, at.Y - 80, at.X + 70, at.Y + 30, IsPale) >= 30;

    /// <summary>A look at the screen with the tutorial's marker near the pixel; null when none showed within a few seconds.</summary>
    private PngImage? MarkerNear((int X, int Y) at)
    {
        for (int i = 0; i < 10; i++)
        {
            PngImage shot = Shot();
            if (Count(shot, at.X - 40, at.Y - 90, at.X + 40, at.Y + 30, IsMarker, hud.Always) >= 12)
            {
                return shot;
            }
            Thread.Sleep(300);
        }
        return null;
    }

    private static int Count(PngImage shot, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test, List<UIRect>? skip = null)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(shot.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(shot.Width, x1); x++)
            {
                if (test(shot[x, y]) && (skip == null || !skip.Any(r => r.Contains(x, y))))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>
    /// The panel's look must show its marker; it is kept in FOURALTARS_TUTORIAL_SHOTS when that names a folder.
    /// </summary>
    private void KeepPanel(string name, PngImage? shot, string failure)
    {
        Assert.True(shot != null, failure + "\n" + LogText());
        Note(name + " panel with its marker");
        string? dir = Environment.GetEnvironmentVariable("FOURALTARS_TUTORIAL_SHOTS");
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
            File.Copy(Path.Combine(dataDir, $"shot{(shots - 1) % 2}.png"), Path.Combine(dir, name + ".png"), true);
        }
    }

    // Log ----------------------------------------------------------------------------------------------------

    private void Note(string what) => output.WriteLine($"[{watch.Elapsed.TotalSeconds:F0} s] {what}");

    private string LogText() => string.Join('\n', game?.Log ?? new List<string>());

    private void Expect(string line, int seconds, int from, string failure) =>
        Assert.True(game!.WaitForLine(line, seconds, from), failure + "\n" + LogText());
}
