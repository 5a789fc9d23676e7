/*
 * Runs one battle in a window, from loading its data to writing its replay. Load builds
 * presentation and input, starts the battle, and hangs the frame work and the printing on the
 * battle's driver. Update then reads input, offers it to the minimap and the widgets, advances the
 * driver and brings the view up to date; Draw paints the field first and the overlays over it. The
 * printing and recording methods are called back after the driver's task passes and use the tick
 * number to act once per tick. When Load gives up early, battle and view stay null, which Update
 * and Draw check. Dispose writes the replay before it ends the battle.
 */
using System.Globalization;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Desktop.Audio;
using FourAltars.Desktop.Battleview;
using FourAltars.Desktop.UI;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Audio;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using FourAltars.Shell;
using FourAltars.StandIn;
using FourAltars.UI;
using Raylib_cs;

namespace FourAltars.Desktop;

/// <summary>
/// The battle verb: a battle of a story level and seed straight away, run in the battle's frame
/// order, drawn by the battle view and heard through the game's audio, commanded with the mouse (or
/// entirely by the computer).
/// </summary>
public sealed class BattleScene(BattleOptions options) : IDesktopScene
{
    private readonly DesktopClock clock = new();
    private readonly UIInputFrame input = new();
    /// <summary>
    /// True from a press on the minimap until the button is up, so a drag keeps steering after the
    /// pointer has left it.
    /// </summary>
    private bool draggingMinimap;
    private readonly UIRoot uiRoot = new();
    private HeadlessBattle? battle;
    private BattlePresentationManagers? managers;
    private BattleView? view;
    /// <summary>
    /// Audio, unit presentation and the managers each get a generator of their own, seeded 3, 1 and
    /// 2 above the battle's seed, so a draw by one does not shift the numbers of another.
    /// </summary>
    private readonly IGeneralRandom audioRandom = new SeededGeneralRandom((ulong)options.Seed + 3);
    private GameAudioStartup? audioStartup;
    private GameAudio? audio;
    private int framesUpdated;
    /// <summary>
    /// Starts at 0, which fits because tick 0 is never hashed.
    /// </summary>
    private int lastHashedTick;
    private static KeyBindings Keys => DesktopPrefs.Instance.Bindings;
    /// <summary>
    /// The edge-pan mode is passed as a function, so it is read from the preferences at the time of
    /// the call and not fixed here.
    /// </summary>
    private readonly CameraKeys cameraKeys = new(() => DesktopPrefs.Instance.EdgePanMode);
    private readonly BattleRunReport record = new();
    private IDataAssetSource? assets;
    private int lastOrdersTick;
    /// <summary>
    /// This tick and the hash below belong together and are set together. They are kept only when a
    /// replay is wanted, and they mark where it ends.
    /// </summary>
    private int lastCompletedTick;
    private ulong lastCompletedHash;
    private bool resultShown;
    private NewcomerStandIn? standIn;
    private int printedSelection;
    private RaylibUIPainter? painter;
    private UnitShader? iconShader;
    private UnitIconCache? icons;
    private readonly SelectionPanel selectionPanel = new();
    private readonly HelpOverlay help = new(DesktopPrefs.Instance.Bindings) { ActiveSelf = false };

    public int UnitsDrawn => view?.UnitsDrawn ?? 0;

    public bool HasJob => false;

    public bool IsFinished => false;


    /// <summary>Nothing in this scene quits; the window's close button does.</summary>

    public bool QuitRequested => false;

    /// <summary>
    /// Set when Load returns early; Draw then shows this text in place of the battle.
    /// </summary>
    public string? Failure { get; private set; }

    public void Load()
    {
        var source = Verbs.AssetsFolder.Open(null, Console.Error);
        // Kept beyond loading because the replay needs the data version of the map's assets.
        assets = source;
        if (source == null)
        {
            Failure = "cannot start the battle without the game's assets";
            return;
        }
        try
        {
            BattleCatalogues.LoadAll(source);
        }
        catch (DataFormatException e)
        {
            Failure = "cannot start the battle: " + e.Message;
            return;
        }
        int levels = WarUtils.LEVEL_REFS_TROPHIES.Length;
        // The option counts from 0 and the message from 1, so the highest valid option is one
        // below the number shown.
        if (options.Level >= levels)
        {
            Failure = $"there is no level {Verbs.LevelFlag.ToShown(options.Level)}: levels are 1 to {levels}";
            return;
        }

        // Presentation and input exist before the battle: deployment already sends troops in and makes flags.
        var presentation = new WarUnitPresentation(new SeededGeneralRandom((ulong)options.Seed + 1));
        managers = new BattlePresentationManagers(new WarFrameManagers(presentation), presentation, new SeededGeneralRandom((ulong)options.Seed + 2));
        // The resets come before the battle starts, because deployment already uses this shared
        // state.
        FrameRoutineRunner.Reset();
        InputController.Reset();
        managers.ResetInput();
        managers.ResetPresentation();
        var camera = WarCamera.Create(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var binder = new WarSceneInput(camera, Keys);
        WarBattle.InPlay.InputBinder = binder;
        if (options.LogCommands)
        {
            binder.Desktop.Ordered = PrintOrders;
        }
        uiRoot.Fallback = new FallbackEventCtrl();
        // The battle window's command widgets, as the game's battle HUD has them (English: no text table here).
        uiRoot.Node.Add(new BattleCommandOverlay());
        uiRoot.Node.Add(selectionPanel).At(0, selectionPanel.Height / 2 + 6, UIAnchor.Bottom);
        uiRoot.Node.Add(help);
        // Without an assets folder painter stays null and Draw leaves out the widgets; the field
        // and the HUD still appear.
        if (FileDataAssetSource.FindDefaultRoot() is string assetsRoot)
        {
            painter = new RaylibUIPainter(GameFont.Load(assetsRoot, Array.Empty<string>()));
            iconShader = new UnitShader();
            icons = new UnitIconCache(iconShader);
            painter.Icons = icons;
        }

        // Deployment happens inside this call, so the managers, the camera and the input binder
        // must be in place by now.
        battle = HeadlessBattle.Start(new HeadlessBattleOptions
        {
            ProcessLevel = options.Level,
            SeedIndex = options.Seed,
            AllSidesByAI = options.AllAI,
            Skill = options.Skill,
            PlayerName = "Player",
        });
        var scene = battle.CurWarScene;
        scene.ResetWarCamera(camera);
        // The fit needs the scene's rows and columns, which exist only once the battle has
        // started.
        camera.FitToMap(scene.sceneRows, scene.sceneCols, overview: options.AllAI);
        BattleView.FocusOnOwnFormations(camera);
        if (options.StandIn)
        {
            standIn = new NewcomerStandIn(camera);
        }
        camera.Ctrls.PlayGameStartAnim();
        // The headless runner applies the battle's data itself: the managers take theirs once the grid stands.
        managers.ApplyWarDataBeforeFormations();
        managers.ApplyWarDataAfterBullets();
        // Deployment made these flags before they could be given a camera to face, so they get it
        // now.
        foreach (var flag in presentation.Flags)
        {
            flag.targetCamTrans = managers.Camera;
        }
        managers.OnWarUpdate_Start();
        var driver = battle.Driver;
        driver.BeforeFrame = FrameRoutineRunner.Instance.Update;
        // A pass can meet the same tick again or find it half done. Each method called here
        // therefore remembers the last tick it handled, and the two that hash also wait until the
        // tick is complete.
        driver.AfterTaskPass = () =>
        {
            PrintOwnOrders(TickManager.Instance);
            PrintHash(TickManager.Instance);
            RecordCompletedTick(TickManager.Instance);
        };
        driver.PerFrame = managers.Update_PerFrame;
        driver.TimeChanged = () => Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "time tick {0} {1} speed {2}", TickManager.Instance.CurTick, driver.IsPaused ? "paused" : "running", driver.Speed));
        view = new BattleView(presentation, camera) { Effects = new BattleEffectsRenderer(managers), SceneryOverride = options.Scenery };
        if (options.Mute)
        {
            // The settings window's switches, so the players behave as in a muted game.
            var user = UserInfos.Instance;
            // The calls toggle, so the state is tested first: toggling a user who is already muted
            // would turn the music back on.
            if (!user.IsBGMMuted)
            {
                user.ToggleBGM();
            }
            if (!user.IsSoundMuted)
            {
                user.ToggleSound();
            }
        }
        // Only prepares the start. Update asks it every frame until it hands over the running
        // audio.
        audioStartup = new GameAudioStartup(clock);
    }

    public void Update(float deltaTime)
    {
        clock.Advance(deltaTime, Raylib.IsWindowMinimized());
        if (battle == null || view == null)
        {
            return;
        }
        // The count is 0 on the first call and 1 on the second, so this runs exactly once.
        if (framesUpdated++ == 1)
        {
            // The first frame has drawn, so whatever the view makes on it is made.
            MemorySettle.AfterLoad();
        }
        if (standIn != null)
        {
            standIn.Frame(input);
        }
        else
        {
            RaylibInput.Read(input);
        }
        uiRoot.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        uiRoot.Update(clock.DeltaTime);
        // Must come before the widgets and the field take their input, since it blanks the left
        // button for them while the minimap is in use.
        TakeMinimapPointer();
        uiRoot.ProcessInput(input);
        selectionPanel.FrameUpdate();
        PrintSelection();
        help.ActiveSelf = DesktopCommandCtrl.Current?.HelpVisible ?? false;

        // Read before the driver advances, so a change of pause or speed counts in this same
        // frame.
        BattleTimeKeys.Read(Keys, input, battle.Driver);
        cameraKeys.Update(Keys, input, view.Camera.Ctrls, clock.DeltaTime, Raylib.IsWindowFullscreen());
        if (battle.IsRunning)
        {
            // The callback tells the driver when the battle is no longer running. The paused
            // update runs only if the driver is paused and Advance returned 0; otherwise the
            // driver's own hooks have the frame.
            if (battle.Driver.Advance(clock.DeltaTime, () => !battle.IsRunning) == 0 && battle.Driver.IsPaused)
            {
                managers!.Update_WhilePaused(clock.DeltaTime);
            }
        }
        else
        {
            // Decided: the troops still finish their moves and fall on screen.
            FrameRoutineRunner.Instance.Update();
            // Advance is no longer called once the battle is decided, and its hooks with it, so
            // their frame updates are made by hand here, with the formations in between.
            FormationManager.Instance.UpdateAllFormations_PerFrame();
            managers!.Update_PerFrame();
        }
        // Tested after the advance, so the end is shown in the very frame that decided it, and
        // only once.
        if (!resultShown && battle.CheckIfHasWarResult())
        {
            resultShown = true;
            managers!.OnWarUpdate_End();
            view.Camera.Ctrls.Shake();
            view.Camera.Ctrls.PlayGameOverAnim();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "result tick {0} winner camp {1}", battle.ResultTick, battle.winCampId));
        }
        // Follows the simulation, so the view draws the state this frame has reached.
        view.Update(clock.DeltaTime);
        // A null from TryStart leaves audio unset, and the next frame tries again.
        audio ??= audioStartup?.TryStart(clock, audioRandom, uiRoot, view.Camera.HearingPoint);
        audio?.Frame(battleScene: true);
    }

    /// <summary>"selection A B C" (formation ids in the order picked) whenever the selection changes.</summary>
    private void PrintSelection()
    {
        var sel = BattleSelection.Instance;
        // Comparing versions avoids comparing members. An emptied selection also has a new version
        // and prints the bare word "selection".
        if (!options.LogCommands || sel.Version == printedSelection)
        {
            return;
        }
        printedSelection = sel.Version;
        Console.WriteLine("selection" + string.Concat(sel.Members.Select(f => " " + f.Id.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>"order tick T formation F MOVE|ATK from R,C to R,C" (ATK: to the enemy's position) per formation ordered.</summary>
    private static void PrintOrders(IReadOnlyList<PlannedOrder> orders)
    {
        foreach (PlannedOrder o in orders)
        {
            WarPos from = o.Formation.CurFormPos;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "order tick {0} formation {1} {2} from {3},{4} to {5},{6}",
                TickManager.Instance.CurTick, o.Formation.Id, o.Kind, from.Row, from.Col, o.Cell.Row, o.Cell.Col));
        }
    }

    /// <summary>"tick T hash H" every K ticks, read where a tick has run all four steps, as the headless runner reads it.</summary>
    private void PrintHash(TickManager tm)
    {
        int t = tm.CurTick;
        // The test for 0 or less comes first and shields the remainder from dividing by zero. With
        // K = 50, ticks 50, 100, 150 and so on print once each, after their steps are done.
        if (options.HashEvery <= 0 || t == 0 || t == lastHashedTick || tm.IsCurTickProcessing || t % options.HashEvery != 0)
        {
            return;
        }
        lastHashedTick = t;
        ulong hash = battle!.ComputeStateHash();
        Console.WriteLine($"tick {t} hash {StateHasher.ToHex(hash)}");
    }

    /// <summary>For the replay: the last tick that ran all its steps and its hash, and a checkpoint every 100 ticks.</summary>
    private void RecordCompletedTick(TickManager tm)
    {
        int t = tm.CurTick;
        if (options.ReplayPath == null || t == 0 || t == lastCompletedTick || tm.IsCurTickProcessing)
        {
            return;
        }
        lastCompletedTick = t;
        // Hashed on every completed tick, not only at checkpoints, because the window may close
        // after any of them and the replay needs the hash of its last tick.
        lastCompletedHash = battle!.ComputeStateHash();
        if (t % BattleReplay.HASH_INTERVAL == 0)
        {
            record.Checkpoints.Add(new ReplayCheckpoint(t, lastCompletedHash));
        }
    }

    /// <summary>"filed tick T formation F action A value V" for each of the player's orders a tick that just started filed.</summary>
    private void PrintOwnOrders(TickManager tm)
    {
        int t = tm.CurTick;
        // While the dictionary is missing the tick is not marked as handled, so a later pass can
        // still print it.
        if (t == lastOrdersTick || tm.TickActionsDict == null)
        {
            return;
        }
        lastOrdersTick = t;
        foreach (var a in tm.TickActionsDict.GetTickActions(t))
        {
            // Orders of other players are left out, and so are those whose formation can no longer
            // be found.
            if (FormationManager.Instance.GetFormationById(a.SourceId) is Formation f && f.PlayerId == PlayerManager.MyId)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "filed tick {0} formation {1} action {2} value {3}", t, a.SourceId, a.ActionType, a.Value));
            }
        }
    }

    /// <summary>The battle as a replay file, so the headless player can run the same orders at the same ticks.</summary>
    private void WriteReplay(string path)
    {
        var b = battle!;
        record.WinCampId = b.winCampId;
        // It ends at the last tick that ran all its steps; a tick still in progress on closing is left out.
        if (record.Checkpoints.Count == 0 || record.Checkpoints[^1].Tick != lastCompletedTick)
        {
            record.Checkpoints.Add(new ReplayCheckpoint(lastCompletedTick, lastCompletedHash));
        }
        var replay = BattleReplay.Record(b, record, BattleCatalogues.GetDataVersion(assets!, b.CurWarMap.Id));
        replay.TickCount = lastCompletedTick;
        // Orders may be filed for ticks that never completed. If 250 is the last complete tick,
        // those for 251 and later go, in line with the tick count.
        replay.Actions.RemoveAll(a => a.Tick > lastCompletedTick);
        // A result reached in the unfinished tick lies outside the replay, so it is recorded as
        // having no winner.
        if (replay.ResultTick > lastCompletedTick)
        {
            replay.ResultTick = 0;
            replay.WinCampId = BattleReplay.NO_WINNER;
        }
        try
        {
            // An unwritable path is only reported, so Dispose can go on to end the battle and
            // release the view.
            replay.WriteFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {path}: cannot write the replay: {e.Message}");
        }
    }

    public void Draw()
    {
        Raylib.ClearBackground(new Color(46, 50, 58, 255));
        if (battle == null || view == null)
        {
            Raylib.DrawText(Failure ?? "", 20, 20, 20, Color.White);
            return;
        }
        view.Draw();
        // Uses the same rectangle as the pointer test in TakeMinimapPointer, so what is drawn is
        // also what can be pressed.
        view.Effects?.DrawMinimap(MinimapRect(), view.Camera.View);
        DrawHud();
        if (painter != null)
        {
            uiRoot.Draw(painter);
            icons?.RenderPending();
        }
    }

    /// <summary>
    /// A left press on the minimap moves the view there and a drag begun on it follows the pointer;
    /// the field never sees that press, so it neither selects nor clears what lies under the minimap.
    /// </summary>
    private void TakeMinimapPointer()
    {
        var pointer = new System.Numerics.Vector2(input.PointerX, input.PointerY);
        if (input.LeftPressed && Raylib.CheckCollisionPointRec(pointer, MinimapRect()))
        {
            draggingMinimap = true;
        }
        // A press that began elsewhere leaves the input untouched, even if the pointer is now over
        // the minimap.
        if (!draggingMinimap)
        {
            return;
        }
        // Where the pointer gives no cell the view stays put, but the drag goes on.
        if (view?.Effects != null && view.Effects.TryMinimapCell(pointer, MinimapRect(), out WarPos cell)
            && WarScene.Current is WarScene scene)
        {
            view.Camera.Ctrls.FocusOn(scene.ConvertScenePosToLocalWorldPos(cell, WarUtils.WARSCENE_GROUND_RES_POS_Z));
        }
        // Testing the held state as well ends the drag even if the release itself was not seen.
        if (input.LeftReleased || !input.LeftDown)
        {
            draggingMinimap = false;
        }
        // Blanked in the releasing frame too, so the field does not get a release without its
        // press.
        input.LeftPressed = input.LeftReleased = input.LeftDown = false;
    }

    private static Rectangle MinimapRect()
    {
        // Three tenths of the window's height, capped at 200: a height of 600 gives a side of 180.
        // It is worked out on each call, so it follows a resized window.
        float side = MathF.Min(200f, Raylib.GetScreenHeight() * 0.3f);
        return new Rectangle(Raylib.GetScreenWidth() - side - 12f, 12f, side, side);
    }

    /// <summary>The HUD's backing: text stays readable over any ground, snowfields included.</summary>
    private static readonly Color HudBack = new(20, 22, 28, 170);

    private void DrawHud()
    {
        var b = battle!;
        var text = new Color(240, 236, 220, 255);
        string line = string.Format(CultureInfo.InvariantCulture, "level {0}  seed {1}  tick {2}  units {3}", Verbs.LevelFlag.ToShown(options.Level), options.Seed, TickManager.Instance.CurTick, UnitsDrawn);
        Raylib.DrawRectangle(8, 8, Raylib.MeasureText(line, 20) + 16, 30, HudBack);
        Raylib.DrawText(line, 16, 13, 20, text);
        var players = b.PlayerMgr.mPlayerInfosList;
        // The lines are built and measured first, because one backing as wide as the longest must
        // be drawn before the text.
        var camps = new string[players.Count];
        int widest = 0;
        for (int i = 0; i < players.Count; i++)
        {
            var p = players[i];
            string who = p.PlayerId == PlayerManager.MyId ? "you" : "camp " + p.CampId;
            camps[i] = string.Format(CultureInfo.InvariantCulture, "{0}: {1} altars", who, AltarManager.Instance.GetAltarCountByPlayerId(p.PlayerId));
            widest = Math.Max(widest, Raylib.MeasureText(camps[i], 20));
        }
        int y = 46;
        if (camps.Length > 0)
        {
            // The text starts at 38 and the backing at 8, which leaves 8 pixels to the right of
            // the widest line. Four players make it 102 high.
            Raylib.DrawRectangle(8, y - 4, 38 + widest, camps.Length * 24 + 6, HudBack);
        }
        for (int i = 0; i < camps.Length; i++)
        {
            var c = ColorManager.GetPlayerMainColorById(players[i].PlayerId);
            // The light square is 16 wide and the player's colour over it 14, leaving a one-pixel
            // rim that keeps dark colours visible.
            Raylib.DrawRectangle(15, y + 2, 16, 16, new Color(236, 236, 230, 255));
            Raylib.DrawRectangle(16, y + 3, 14, 14, new Color(c.R, c.G, c.B, (byte)255));
            Raylib.DrawText(camps[i], 38, y, 20, text);
            y += 24;
        }
        if (BattleSelection.Instance.Count == 0 && !(DesktopCommandCtrl.Current?.HelpVisible ?? false))
        {
            const string hint = "left click or drag: select   right click: order   F1: all controls";
            int hy = Raylib.GetScreenHeight() - 30;
            Raylib.DrawRectangle(8, hy - 5, Raylib.MeasureText(hint, 20) + 16, 30, HudBack);
            Raylib.DrawText(hint, 16, hy, 20, new Color(255, 236, 160, 255));
        }
        if (b.CheckIfHasWarResult())
        {
            // With the computer on every side there is no local player to win or lose, so the
            // winning camp is named.
            string r = options.AllAI ? $"camp {b.winCampId} holds four altars" : b.IsLocalPlayerWin ? "Victory" : "Defeat";
            int w = Raylib.MeasureText(r, 48);
            int ry = Raylib.GetScreenHeight() / 3;
            Raylib.DrawRectangle((Raylib.GetScreenWidth() - w) / 2 - 20, ry - 10, w + 40, 68, HudBack);
            Raylib.DrawText(r, (Raylib.GetScreenWidth() - w) / 2, ry, 48, new Color(255, 240, 200, 255));
        }
    }

    public void Dispose()
    {
        audio?.Close();
        // The replay reads the battle's map, winner and orders, so it is written before End. After
        // a failed load there is no battle and nothing is written.
        if (battle != null && options.ReplayPath != null)
        {
            WriteReplay(options.ReplayPath);
        }
        battle?.End();
        managers?.ClearAll();
        WarPresentation.Reset();
        // The binder hangs on a static object and holds this scene's camera, so it would outlive
        // the scene if left there.
        WarBattle.InPlay.InputBinder = null;
        view?.Dispose();
        // The icon cache was built on the shader, so it goes first.
        icons?.Dispose();
        iconShader?.Dispose();
    }
}
