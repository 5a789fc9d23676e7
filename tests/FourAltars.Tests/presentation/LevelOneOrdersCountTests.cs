/*
 * Plays the opening orders of a real headless battle through simulated mouse input and pins their
 * cost at 36 inputs for one-button play and 6 for desktop play. Setup resets the shared
 * controllers, installs the input binder, loads the catalogues, starts the battle and aims the
 * camera, and the later steps rely on that order. MouseScript sends clicks, drags and wheel turns
 * into the UI root and counts them. The orders are then read back from FormationManager's action
 * queue, so the squads never have to march.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Setup;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using Xunit.Abstractions;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// The first story level as a player meets it, in a 1280 x 720 view: every squad is sent to one of
/// three altars (the warband's to one, the humans' to another, the sentinels' to a third), once with
/// the one-button taps and once with the desktop commands, through the mouse's own path. The camera
/// work is the same in both (zoom out, one pan); what the orders cost is counted.
/// </summary>
[Collection("Singletons")]
public sealed class LevelOneOrdersCountTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Both stay null until the test body sets them, so Dispose can still run when setup throws
    /// halfway.
    /// </summary>
    private HeadlessBattle? battle;
    private BattlePresentationManagers? managers;

    /// <summary>
    /// The battle ends before its presentation is cleared, then the static state is put back, since
    /// other tests in the "Singletons" collection use the same instances.
    /// </summary>
    public void Dispose()
    {
        battle?.End();
        managers?.ClearAll();
        WarPresentation.Reset();
        WarBattle.InPlay.InputBinder = null;
        InputController.Reset();
    }

    [Theory]
    [InlineData(true, 36)]
    [InlineData(false, 6)]
    public void EverySquadOfTheFirstLevelToThreeAltars(bool oneButton, int orderInputs)
    {
        InputController.Reset();
        var presentation = new WarUnitPresentation(new SeededGeneralRandom(5));
        managers = new BattlePresentationManagers(null, presentation);
        managers.ResetPresentation();
        var camera = WarCamera.Create(1280, 720);
        WarBattle.InPlay.InputBinder = new WarSceneInput(camera, new KeyBindings(), oneButton);
        var root = new UIRoot { Fallback = new FallbackEventCtrl() };
        root.SetScreenSize(1280, 720);
        string assets = FileDataAssetSource.FindDefaultRoot() ?? throw new InvalidOperationException("the repository's assets/ folder was not found");
        BattleCatalogues.LoadAll(new FileDataAssetSource(assets));
        battle = HeadlessBattle.Start(new HeadlessBattleOptions { ProcessLevel = 1, SeedIndex = 0, AllSidesByAI = false, PlayerName = "Player" });
        WarScene scene = battle.CurWarScene;
        scene.ResetWarCamera(camera);
        camera.FitToMap(scene.sceneRows, scene.sceneCols);
        List<Formation> own = DesktopCommandCtrl.OwnFormations();
        camera.Ctrls.FocusOn(own[0].CurMainTroop!.CurWorldPos);
        battle.RunTick();
        presentation.UpdateFlags_PerFrame();
        // Drops whatever was queued during setup, so that Collect sees just the orders given by
        // the mouse.
        FormationManager.Instance.PopAllFormAction();

        // Projects a cell to pixels and insists that it lies inside the 1280 x 720 view. A click
        // aimed off screen then fails here with the cell's name, not later as a missing order.
        Vector2 Screen(WarPos cell, float z)
        {
            WarVector3 p = scene.ConvertScenePosToLocalWorldPos(cell, z);
            Assert.True(camera.View.WorldToScreen(new Vector3(p.x, p.y, p.z), out Vector2 s));
            Assert.True(s.X > 0 && s.Y > 0 && s.X < 1280 && s.Y < 720, $"({cell.Row}, {cell.Col}) is off screen at {s}");
            return s;
        }
        Vector2 SquadAt(Formation f) => Screen(f.CurMainTroop!.CurPos, WarCamera.GROUND_UNIT_PLANE_Z);
        var hand = new MouseScript(root);
        var ordered = new Dictionary<int, WarPos>();
        void Collect()
        {
            var list = FormationManager.Instance.PopAllFormAction();
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                Assert.Equal(FormationManager.FormActionType.MOVE, a.ActionType);
                // The target cell travels as one integer, row * factor + column: row 12, column 34
                // arrives as 12 * factor + 34, and division and remainder take it apart. A later
                // order for the same squad overwrites the earlier one.
                ordered[a.SourceId] = new WarPos(a.Value / WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR, a.Value % WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR);
            }
        }

        // The widest view: the wheel turned towards the player.
        for (int i = 0; i < 6; i++)
        {
            hand.Wheel(new Vector2(640, 360), -0.1f);
        }
        List<Formation> Of(string camp) => own.Where(f => f.CurMainTroop!.MTroopType.ToString().StartsWith(camp, StringComparison.Ordinal)).ToList();
        // Altar 1 comes last because the camera pans just before it. Squad and altar positions are
        // projected when they are clicked, so they follow the pan.
        var plan = new (List<Formation> Squads, int Altar)[] { (Of("M_WARBAND"), 0), (Of("M_HUMAN"), 3), (Of("M_SENTINEL"), 1) };
        // Guards the name prefixes: a squad of some other camp would be left out of the plan and
        // go without an order.
        Assert.Equal(own.Count, plan.Sum(p => p.Squads.Count));
        foreach (var (squads, altarIndex) in plan)
        {
            if (altarIndex == 1)
            {
                // The third altar lies east of the view: one middle-button pan brings it in.
                hand.Drag(new Vector2(900, 400), new Vector2(700, 400), PointerButton.Middle);
            }
            Altar altar = AltarManager.Instance.GetAltarByIndex(altarIndex);
            if (oneButton)
            {
                foreach (Formation f in squads)
                {
                    // Two clicks a squad, one to select and one on the altar, so the expected 36
                    // stands for 18 squads.
                    hand.Click(SquadAt(f));
                    Assert.True(f.IsSelected, $"{f} was not selected by its tap");
                    hand.Click(Screen(altar.CenterPos, 0f));
                }
            }
            else
            {
                var points = squads.Select(SquadAt).ToList();
                // The selection box is the bounding box of the camp's squads, widened by 20 pixels
                // on all sides. Comparing sorted ids then proves that it caught the whole camp and
                // no other squad.
                var from = new Vector2(points.Min(p => p.X) - 20, points.Min(p => p.Y) - 20);
                var to = new Vector2(points.Max(p => p.X) + 20, points.Max(p => p.Y) + 20);
                hand.Drag(from, to);
                Assert.Equal(squads.Select(f => f.Id).Order(), BattleSelection.Instance.Members.Select(f => f.Id).Order());
                hand.Click(Screen(altar.CenterPos, 0f), PointerButton.Right);
            }
            Collect();
            foreach (Formation f in squads)
            {
                Assert.True(ordered.TryGetValue(f.Id, out WarPos to), $"{f} got no order");
                // The ordered cell need not be the altar's centre; anything up to 8 beyond the
                // default radius passes.
                Assert.InRange(WarScene.CalSceneDistance(to, altar.CenterPos), 0, Altar.DEFAULT_RADIUS + 8);
            }
        }
        Assert.Equal(own.Count, ordered.Count);
        // Only orders count. One-button play drags just for the pan, so its clicks are the total.
        // Desktop play makes three box drags, one pan and three right clicks: 3 + 4 - 1 = 6.
        int orders = oneButton ? hand.Clicks : hand.Clicks + hand.Drags - 1;
        output.WriteLine($"{(oneButton ? "one-button taps" : "desktop commands")}: {own.Count} squads to 3 altars: " +
            $"{hand.Clicks} clicks, {hand.Drags} drags, {hand.WheelNotches} wheel notches, {hand.Keys} keys ({orders} for the orders, the rest camera)");
        Assert.Equal(orderInputs, orders);
    }
}
