using System.Diagnostics;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Shell;
using FourAltars.UI;
using Xunit.Abstractions;

namespace FourAltars.Tests.Desktop;

/// <summary>
/// A new player's first start in the real window, played with the mouse and keys as the panels ask: look
/// around with a right drag and the wheel, jump with the minimap, left click a squad, right click the
/// ground and the altar, box-select, Ctrl+1, Esc and 1, pause with Space, right click the enemy, resume,
/// read the arrivals, close the last panel; then win the battle by sending every squad (Ctrl+A) from altar
/// to altar through the altar cards, see the result window, and find the main scene on the next start.
/// </summary>
/// <remarks>
/// The player reads the panel on screen (the test reads the same step from the game's log) and clicks
/// where a player would: the panel's own button, the minimap, the altar cards, and the middle of the view,
/// where the tutorial's camera brings the squad, altar or enemy each step is about. Nothing is learnt from
/// a headless run of the battle. Every panel is photographed for a person to look at.
/// </remarks>
[Collection("Singletons")]
public sealed class TutorialWindowTests : IDisposable
{
    private const int WIDTH = 1280;
    private const int HEIGHT = 720;
    private const float MIDDLE_X = WIDTH / 2f;
    private const float MIDDLE_Y = HEIGHT / 2f;

    // Longest wait for the newcomer's attack on altars to end in a result, in seconds of real time.
    private const int WIN_SECONDS = 420;

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "fa-tut-" + Guid.NewGuid().ToString("N"));
    private readonly string shotsDir;
    private readonly ITestOutputHelper output;
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private GameWindowDriver? game;
    private int shots;

    public TutorialWindowTests(ITestOutputHelper output)
    {
        this.output = output;
        shotsDir = Environment.GetEnvironmentVariable("FOURALTARS_SHOTS") ?? Path.Combine(dataDir, "shots");
    }

    public void Dispose()
    {
        game?.Dispose();
        if (Directory.Exists(dataDir) && !shotsDir.StartsWith(dataDir, StringComparison.Ordinal))
        {
            Directory.Delete(dataDir, true);
        }
    }

    /// <summary>Where the battle HUD's widgets are in the window, laid out from the same windows.</summary>
    private sealed class Hud
    {
        public readonly Dictionary<FSMState, UIRect> Buttons = new();
        public readonly List<UIRect> AltarCards = new();
        public UIRect MiniMap;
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
                if (panel.NextBtn != null)
                {
                    hud.Buttons[panel.State] = root.RectOf(panel.NextBtn);
                }
                panel.ActiveSelf = false;
            }
            for (int i = 0; i < altars; i++)
            {
                WarAltarIconCtrl icon = war.AltarIcons[i];
                icon.X = (0.5f - altars / 2f) * UIWar.ALTAR_ICON_WIDTH + i * UIWar.ALTAR_ICON_WIDTH;
                icon.ActiveSelf = true;
                hud.AltarCards.Add(root.RectOf(icon));
            }
            hud.MiniMap = root.RectOf(war.MiniMapFrame);
            var result = new UIWarResult();
            result.Init();
            root.Node.Add(result.Node);
            hud.Continue = root.RectOf(result.HomeBtnObj);
            return hud;
        }
    }

    private Hud hud = null!;

    [DisplayFact]
    public void A_new_player_follows_every_panel_with_the_mouse_and_keys_wins_and_the_next_start_opens_the_main_scene()
    {
        using XvfbDisplay? display = XvfbDisplay.StartPrivate(out string reason);
        Assert.True(display != null, reason);
        Assert.True(GameWindowDriver.HasXdotool(), "xdotool is needed to drive the window");
        Assert.True(GameWindowDriver.HasImport(), "ImageMagick's import is needed to look at the window");
        hud = Hud.Make(5);
        Directory.CreateDirectory(dataDir);
        Directory.CreateDirectory(shotsDir);

        game = new GameWindowDriver(display!.Name, "--data-dir", dataDir, "--language", "English", "--windowed", $"{WIDTH}x{HEIGHT}");
        Expect("Scene: War", 90, 0, "a first start (no settings yet) did not open the tutorial battle");
        Step(FSMState.WELCOME_WAR_TUT, 60);
        // The battle opens with a short camera move onto the squads.
        Thread.Sleep(2500);
        Shot("welcome");
        PressButton(FSMState.WELCOME_WAR_TUT, FSMState.CAMERA_TUT);

        // The camera: a right drag across the field and two wheel notches.
        Shot("camera");
        Retry(() =>
        {
            game.Drag(900, 420, 700, 330, button: GameWindowDriver.RIGHT);
            game.Wheel((int)MIDDLE_X, (int)MIDDLE_Y, away: true);
            game.Wheel((int)MIDDLE_X, (int)MIDDLE_Y, away: true);
        }, FSMState.MINIMAP_TUT, "a right drag and the wheel did not count as looking around");

        // The minimap: a click on it, on one of its far sides from where the view is (a new side each try).
        Shot("minimap");
        float[][] spots = { new[] { 0.5f, 0.38f }, new[] { 0.3f, 0.5f }, new[] { 0.7f, 0.62f }, new[] { 0.5f, 0.7f } };
        int spot = 0;
        Retry(() =>
        {
            float[] at = spots[spot++ % spots.Length];
            Click(hud.MiniMap.X + hud.MiniMap.W * at[0], hud.MiniMap.Y + hud.MiniMap.H * at[1]);
        }, FSMState.MARCHING_TUT_SELECT, "a click on the minimap did not move the view");

        // Select: the camera has brought a squad to the middle; a left click on it selects it.
        Shot("select");
        Retry(() => Click(MIDDLE_X, MIDDLE_Y), FSMState.MARCHING_TUT_ACTION, "a left click on the squad in the middle did not select it");

        // March: a right click on the ground above it; the squad stays selected.
        Shot("march");
        Retry(() => Click(MIDDLE_X, MIDDLE_Y - 150, GameWindowDriver.RIGHT), FSMState.WAITING_CAPTURE_ONE_FLAG,
            "a right click on the ground did not order the march");

        // Capture: the camera looks at the altar; a right click on it sends the squad on.
        Shot("capture");
        Retry(() => Click(MIDDLE_X, MIDDLE_Y, GameWindowDriver.RIGHT), FSMState.ALTAR_CARDS_TUT,
            "the squad sent onto the altar did not capture it", seconds: 60);
        Shot("altar cards");
        PressButton(FSMState.ALTAR_CARDS_TUT, FSMState.WAR_GOAL);
        Shot("goal");
        PressButton(FSMState.WAR_GOAL, FSMState.BOX_SELECT_TUT);

        // A box around the squads that stayed home, which the camera has brought to the middle.
        Shot("box");
        Retry(() => game.Drag(450, 135, 1250, 610, button: GameWindowDriver.LEFT), FSMState.GROUP_STORE_TUT,
            "a box dragged around the squads did not select them");

        // Groups: Ctrl+1, then Esc and 1.
        Shot("group store");
        Retry(() => game.Key("1", "ctrl"), FSMState.GROUP_RECALL_TUT, "Ctrl+1 did not store a group");
        Shot("group recall");
        Retry(() =>
        {
            game.Key("Escape");
            game.Key("1");
        }, FSMState.DEPLOY_FIRST_ENEMY, "Esc then 1 did not call the group back");

        // The first enemy: the panel counts the squads that came.
        Step(FSMState.DEPLOY_FIRST_ENEMY, 20);
        Shot("first enemy");
        Assert.Contains(game.Log, l => l.Contains("Tutorial: DEPLOY_FIRST_ENEMY", StringComparison.Ordinal));
        PressButton(FSMState.DEPLOY_FIRST_ENEMY, FSMState.PAUSE_TUT);

        // Pause, then attack while paused: the group is still selected, so the selection step passes at once.
        Shot("pause");
        Retry(() => game.Key("space"), FSMState.ATK_TUT_ACTION, "Space did not pause the battle");
        Shot("attack (paused)");
        Retry(() => Click(MIDDLE_X, MIDDLE_Y, GameWindowDriver.RIGHT), FSMState.WAITING_ATK_FINISHING,
            "a right click on the enemy in the middle did not order the attack");
        game.Key("space");
        Thread.Sleep(1500);
        Shot("fight");
        Step(FSMState.DEPLOY_SECOND_ENEMY, 240, 0, "the first fight was not won");

        // The arrivals, each counted, then the last two panels.
        Shot("second enemy");
        PressButton(FSMState.DEPLOY_SECOND_ENEMY, FSMState.DEPLOY_THIRD_ENEMY);
        Shot("third enemy");
        PressButton(FSMState.DEPLOY_THIRD_ENEMY, FSMState.DEPLOY_PLAYER_REMAINED_SQUADS);
        Shot("reinforcements");
        PressButton(FSMState.DEPLOY_PLAYER_REMAINED_SQUADS, FSMState.FINISHING_TUT);
        Shot("ready");
        PressButton(FSMState.FINISHING_TUT, FSMState.FINISHED_TUT);
        Shot("good luck");
        UIRect close = hud.Buttons[FSMState.FINISHED_TUT];
        Click(close.CenterX, close.CenterY);
        Thread.Sleep(800);
        Shot("last panel closed");

        // The battle, faster (+ twice is 3x). A newcomer's plan with the altar cards: everyone home to altar 2,
        // group 1 on to altar 3 (camp 1's, the weakest); then the whole army to altar 4, then 5, and back,
        // until four are held. A squad carrying an altar takes it along, so moving on keeps what is held.
        game.Key("equal");
        game.Key("equal");
        int mark = game.LineCount;
        var untilWin = Stopwatch.StartNew();
        void Send(string selectKey, string? modifier, int card, int seconds)
        {
            if (game.WaitForLine("War result:", 1, mark))
            {
                return;
            }
            if (modifier != null)
            {
                game.Key(selectKey, modifier);
            }
            else
            {
                game.Key(selectKey);
            }
            UIRect c = hud.AltarCards[card];
            Click(c.CenterX, c.CenterY);
            Click(MIDDLE_X, MIDDLE_Y, GameWindowDriver.RIGHT);
            Shot($"battle altar {card + 1}");
            game.WaitForLine("War result:", seconds, mark);
        }
        Send("a", "ctrl", 1, 2);
        Send("1", null, 2, 25);
        for (int round = 0; untilWin.Elapsed.TotalSeconds < WIN_SECONDS && !game.WaitForLine("War result:", 1, mark); round++)
        {
            Send("a", "ctrl", 3 + round % 2, 45);
        }
        Expect("War result:", 1, mark, "the battle after the tutorial reached no result");
        string result = game.Log.First(l => l.Contains("War result:", StringComparison.Ordinal));
        Note($"{result} after {untilWin.Elapsed.TotalSeconds:F0} s of the newcomer's plan");
        Thread.Sleep(2500);
        Shot("result");
        Assert.Contains("camp 0 holds four altars (WIN)", result);

        mark = game.LineCount;
        bool home = false;
        for (int i = 0; i < 12 && !home; i++)
        {
            Click(hud.Continue.CenterX, hud.Continue.CenterY);
            home = game.WaitForLine("Scene: Main", 2, mark);
        }
        Assert.True(home, "the result window's Continue did not lead to the main scene\n" + LogText());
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

    /// <summary>A click held long enough for the slowest frames of a loaded machine.</summary>
    private void Click(float x, float y, string button = GameWindowDriver.LEFT) => game!.Click(x, y, 250, button);

    /// <summary>Waits for the tutorial's step to show (its panel is logged as it appears).</summary>
    private void Step(FSMState state, int seconds, int from = 0, string? why = null) =>
        Expect("Tutorial: " + state, seconds, from, why ?? $"the panel of {state} never showed");

    /// <summary>The panel's own button, as a player presses it, until the next step shows.</summary>
    private void PressButton(FSMState panel, FSMState next)
    {
        UIRect b = hud.Buttons[panel];
        Retry(() => Click(b.CenterX, b.CenterY), next, $"the button of {panel} did not lead to {next}");
    }

    /// <summary>Does what a panel asks, again if the game missed it (a slow frame), until the next step shows.</summary>
    private void Retry(Action act, FSMState next, string why, int seconds = 6)
    {
        int mark = game!.LineCount;
        for (int i = 0; i < 4; i++)
        {
            act();
            if (game.WaitForLine("Tutorial: " + next, seconds, mark))
            {
                Note(next.ToString());
                return;
            }
        }
        Assert.Fail(why + "\n" + LogText());
    }

    private void Expect(string line, int seconds, int from, string why) =>
        Assert.True(game!.WaitForLine(line, seconds, from), why + "\n" + LogText());

    private void Shot(string what)
    {
        string path = Path.Combine(shotsDir, $"{++shots:D2}-{what.Replace(' ', '-')}.png");
        game!.Screenshot(path);
        Note("screenshot " + path);
    }

    private void Note(string what) => output.WriteLine($"{watch.Elapsed.TotalSeconds,6:F1} s  {what}");

    private string LogText() => string.Join('\n', game!.Log.TakeLast(40));
}
