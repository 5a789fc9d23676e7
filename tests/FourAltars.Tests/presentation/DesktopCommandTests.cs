/*
 * Drives selection, orders, control groups and camera panning on a running battle by feeding it
 * mouse and keyboard frames. The constructor connects camera, input binder, UI root and battle;
 * the helpers Frame, Click, Drag and Key then build input that passes through the root as a
 * player's would. A test usually spawns squads, calls Settle to clear the action queue, points the
 * camera with Look, and turns cells into pixels with Screen. Orders are read back from
 * FormationManager's queue through Queued, which empties it. Battle, selection and groups live in
 * singletons, hence the shared collection and the cleanup in Dispose.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Battle.Setup;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform;
using FourAltars.Platform.Input;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;
using FourAltars.Tests.Battle;

namespace FourAltars.Tests.Presentation;

/// <summary>
/// The desktop commands on a real battle through the path a mouse takes: input frames into the UI root,
/// the fallback, the dispatcher and the command controller, with the real camera. Orders are only queued.
/// </summary>
[Collection("Singletons")]
public sealed class DesktopCommandTests : IDisposable
{
    private readonly HeadlessBattle battle;
    private readonly WarCamera camera;
    private readonly WarUnitPresentation presentation = new(new SeededGeneralRandom(3));
    private readonly BattlePresentationManagers managers;
    private readonly UIRoot root = new();
    /// <summary>
    /// One frame object serves the whole test. It carries the last pointer position over to Key,
    /// which has no position of its own.
    /// </summary>
    private readonly UIInputFrame frame = new();
    private readonly WarSceneInput binder;
    /// <summary>
    /// The clock in seconds that the desktop commands read instead of real time. Frame advances it,
    /// and tests add a second where two clicks or presses must not count as a quick pair.
    /// </summary>
    private double now;

    public DesktopCommandTests()
    {
        InputController.Reset();
        managers = new BattlePresentationManagers(null, presentation);
        managers.ResetPresentation();
        // The same size as the UI root gets below, so a pixel computed with the camera is the same
        // pixel to the widgets.
        camera = WarCamera.Create(1280, 720);
        binder = new WarSceneInput(camera, new KeyBindings());
        binder.Desktop.Now = () => now;
        WarBattle.InPlay.InputBinder = binder;
        // Receives the input that no widget takes; without it, clicks on the open field would not
        // become commands.
        root.Fallback = new FallbackEventCtrl();
        root.SetScreenSize(1280, 720);
        // With both AIs off, orders found in the queue can be put down to the test's own input.
        battle = StoryBattleFixture.Start(StoryBattleFixture.TWO_CAMPS_LEVEL, 0, allSidesByAI: false, formationAI: false);
        battle.CurWarScene.ResetWarCamera(camera);
        // Comes after the battle has started, because the number of rows and columns is read from
        // its scene.
        camera.FitToMap(battle.CurWarScene.sceneRows, battle.CurWarScene.sceneCols);
    }

    public void Dispose()
    {
        // The battle ends while its managers and presentation still exist; they are cleared after
        // it. What remains is static and would otherwise reach the next test.
        battle.End();
        managers.ClearAll();
        WarPresentation.Reset();
        WarBattle.InPlay.InputBinder = null;
        InputController.Reset();
    }

    private Formation Own(int row, int col, TroopType type = StoryBattleFixture.MELEE) =>
        StoryBattleFixture.Spawn(battle, 0, type, 4, new WarPos(row, col));

    private Formation Enemy(int row, int col, TroopType type = StoryBattleFixture.MELEE) =>
        StoryBattleFixture.Spawn(battle, 1, type, 4, new WarPos(row, col));

    /// <summary>Places the troops and empties the queue of the deployment's own actions.</summary>
    private void Settle()
    {
        battle.RunTick();
        presentation.UpdateFlags_PerFrame();
        // Later checks read the queue as the list of orders given by the input, so anything left
        // over from deployment would be counted as one.
        FormationManager.Instance.PopAllFormAction();
    }

    /// <summary>
    /// Gives the pixel where the camera now shows a cell, on the plane of the ground units. The
    /// answer is outdated as soon as the camera moves, so call Look first and Screen after it. A
    /// cell behind the camera fails the test here.
    /// </summary>
    private Vector2 Screen(WarPos cell)
    {
        var p = battle.CurWarScene.ConvertScenePosToLocalWorldPos(cell, WarCamera.GROUND_UNIT_PLANE_Z);
        Assert.True(camera.View.WorldToScreen(new Vector3(p.x, p.y, p.z), out var s));
        return s;
    }

    /// <summary>
    /// Brings a cell to the middle of the screen, aiming at the ground itself (z = 0).
    /// </summary>
    private void Look(WarPos cell)
    {
        var p = battle.CurWarScene.ConvertScenePosToLocalWorldPos(cell, 0f);
        camera.Ctrls.FocusOn(new Vector3(p.x, p.y, 0f));
    }

    // One frame of input, as the window reads it; the press and the release come in frames of their own.
    private void Frame(Vector2 at, Action<UIInputFrame> set)
    {
        // Cleared before the caller's changes, since the same object served the frame before.
        frame.ClearEvents();
        frame.PointerX = at.X;
        frame.PointerY = at.Y;
        set(frame);
        root.Update(1f / 60f);
        // The clock moves before the input is handled, so commands see the time of this frame. A
        // press and its release are therefore 1/60 of a second apart.
        now += 1.0 / 60.0;
        root.ProcessInput(frame);
    }

    private void Click(Vector2 at, PointerButton button = PointerButton.Left)
    {
        Frame(at, f => Press(f, button, true));
        Frame(at, f => Press(f, button, false));
    }

    /// <summary>
    /// Sets the three flags of one button together: down gives pressed and held, up gives released
    /// and no longer held. The other buttons' flags stay as they are.
    /// </summary>
    private static void Press(UIInputFrame f, PointerButton button, bool down)
    {
        switch (button)
        {
            case PointerButton.Left:
                f.LeftPressed = down;
                f.LeftDown = down;
                f.LeftReleased = !down;
                break;
            case PointerButton.Right:
                f.RightPressed = down;
                f.RightDown = down;
                f.RightReleased = !down;
                break;
            default:
                f.MiddlePressed = down;
                f.MiddleDown = down;
                f.MiddleReleased = !down;
                break;
        }
    }

    /// <summary>
    /// Takes eight frames: the press at the start, six held steps and the release at the end. The
    /// button goes down before the pointer moves, so the drag starts from the exact point given.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to, PointerButton button = PointerButton.Left)
    {
        Frame(from, f => Press(f, button, true));
        for (int i = 1; i <= 6; i++)
        {
            // The steps run from 1/6 to 6/6, so the last held frame is already at the end point
            // and the release adds no further movement.
            Frame(Vector2.Lerp(from, to, i / 6f), f => Hold(f, button));
        }
        Frame(to, f => Press(f, button, false));
    }

    /// <summary>
    /// Restates the held state of all three buttons without a press or release, which is how a
    /// frame in the middle of a drag looks.
    /// </summary>
    private static void Hold(UIInputFrame f, PointerButton button)
    {
        f.LeftDown = button == PointerButton.Left;
        f.RightDown = button == PointerButton.Right;
        f.MiddleDown = button == PointerButton.Middle;
    }

    /// <summary>
    /// Presses the modifiers before the key within one frame and releases them after it in the
    /// next, so the key is seen with its modifiers held. The pointer stays where it was.
    /// </summary>
    private void Key(InputKey key, params InputKey[] held)
    {
        Frame(new Vector2(frame.PointerX, frame.PointerY), f =>
        {
            foreach (InputKey h in held)
            {
                f.PressKey(h);
            }
            f.PressKey(key);
        });
        Frame(new Vector2(frame.PointerX, frame.PointerY), f =>
        {
            f.ReleaseKey(key);
            foreach (InputKey h in held)
            {
                f.ReleaseKey(h);
            }
        });
    }

    /// <summary>
    /// Takes the orders out of the queue as well as returning them, so a second call shows only
    /// what was queued since the first.
    /// </summary>
    private static List<FormationManager.FormAction> Queued()
    {
        var list = FormationManager.Instance.PopAllFormAction();
        // The buffer can be longer than its filled part, so only the first Count entries are
        // taken.
        return list.buffer!.Take(list.Count).ToList();
    }

    /// <summary>
    /// Unpacks the cell of a move order, held in one number as row times the factor plus column: a
    /// target of row 30 and column 28 is 30 * factor + 28. Division gives the row and the remainder
    /// the column. An order of another type fails the test.
    /// </summary>
    private static WarPos MoveTarget(FormationManager.FormAction a)
    {
        Assert.Equal(FormationManager.FormActionType.MOVE, a.ActionType);
        return new WarPos(a.Value / WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR, a.Value % WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR);
    }

    private static IReadOnlyList<Formation> Selected => BattleSelection.Instance.Members;

    [Fact]
    public void ABoxAroundThreeSquadsAndARightClickMoveAllThreeKeepingTheirArrangement()
    {
        Formation a = Own(48, 24), b = Own(48, 32), c = Own(54, 28);
        Formation away = Own(20, 70);
        Settle();
        Look(new WarPos(51, 28));
        // Opposite corners of a box that encloses the three squads, with at least four cells to
        // spare around where they were spawned. The squad at (20, 70) lies well outside it.
        Vector2 pa = Screen(new WarPos(44, 20)), pc = Screen(new WarPos(58, 36));
        Drag(pa, pc);
        // Sorted by Id on both sides, because the order in which a box collects squads is not at
        // issue here.
        Assert.Equal(new[] { a, b, c }.OrderBy(f => f.Id), Selected.OrderBy(f => f.Id));
        Assert.False(away.IsSelected);
        Assert.True(a.IsSelected && ((FormationFlagCtrl)a.CurFlagCtrl!).IsSelected);

        var target = new WarPos(30, 30);
        // This moves the camera, so the target's pixel is worked out afterwards, in the click
        // itself.
        Look(target);
        Click(Screen(target), PointerButton.Right);
        var actions = Queued();
        Assert.Equal(3, actions.Count);
        // Keyed by squad, so the targets can be compared whatever order the actions were queued
        // in.
        var to = actions.ToDictionary(x => x.SourceId, MoveTarget);
        // Every offset from the others is what it was: the block moves as it stood.
        foreach (var (p, q) in new[] { (a, b), (a, c), (b, c) })
        {
            Assert.Equal(q.CurFormPos - p.CurFormPos, to[q.Id] - to[p.Id]);
        }
        // Centred on the click (the middle of the three within a cell).
        double midRow = to.Values.Average(x => x.Row), midCol = to.Values.Average(x => x.Col);
        // Averaging the three targets gives the middle of the block; rounding to whole cells may
        // shift it by one.
        Assert.InRange(midRow, target.Row - 1, target.Row + 1);
        Assert.InRange(midCol, target.Col - 1, target.Col + 1);
        // The selection stays after the order, and the order is marked where it was given.
        Assert.Equal(3, Selected.Count);
        Assert.Equal(OrderTarget.Ground, binder.Desktop.LastOrder!.Value.Target);
        Assert.Equal(CommandState.Idle, binder.Desktop.State);
    }

    [Fact]
    public void ShiftClickRemovesAndAddsAClickOnTheGroundClearsAndEscapeClears()
    {
        Formation a = Own(48, 24), b = Own(48, 32);
        Settle();
        Look(new WarPos(48, 28));
        Key(InputKey.A, InputKey.LeftControl);
        // Compared with the full list of own formations, since the level can field others besides
        // the two spawned here.
        Assert.Equal(DesktopCommandCtrl.OwnFormations().Count, Selected.Count);
        Assert.Contains(a, Selected);
        BattleSelection.Instance.Set(new[] { a, b }, add: false);
        // Click cannot hold a key, so the frames are written out: Shift goes down with the button
        // and comes up with it.
        Frame(Screen(b.CurMainTroop!.CurPos), f => { f.PressKey(InputKey.LeftShift); Press(f, PointerButton.Left, true); });
        Frame(Screen(b.CurMainTroop!.CurPos), f => { Press(f, PointerButton.Left, false); f.ReleaseKey(InputKey.LeftShift); });
        Assert.Equal(new[] { a }, Selected);
        Frame(Screen(b.CurMainTroop!.CurPos), f => { f.PressKey(InputKey.LeftShift); Press(f, PointerButton.Left, true); });
        Frame(Screen(b.CurMainTroop!.CurPos), f => { Press(f, PointerButton.Left, false); f.ReleaseKey(InputKey.LeftShift); });
        // The squad added back comes last, so this also checks the order of the selection.
        Assert.Equal(new[] { a, b }, Selected);
        // Keeps the next click from pairing with the last one as a double click, which would
        // select by troop type.
        now += 1;
        Click(Screen(a.CurMainTroop!.CurPos));
        Assert.Equal(new[] { a }, Selected);
        now += 1;
        Click(Screen(new WarPos(40, 28)));
        Assert.Empty(Selected);
        Key(InputKey.A, InputKey.LeftControl);
        Key(InputKey.Escape);
        Assert.Empty(Selected);
        // None of that ordered anything.
        Assert.Empty(Queued());
    }

    [Fact]
    public void ADoubleClickTakesEverySquadOfThatTroopTypeInView()
    {
        Formation a = Own(48, 24), b = Own(48, 32), r = Own(54, 28, StoryBattleFixture.RANGED);
        // Same troop type but far from where the camera looks, so it tests the limit to squads in
        // view; the ranged squad tests the limit by type.
        Formation far = Own(10, 80);
        Settle();
        Look(new WarPos(50, 28));
        Vector2 at = Screen(a.CurMainTroop!.CurPos);
        Click(at);
        // Follows the first click by two frames, about 0.03 seconds, on the same pixel, and so
        // counts as a double click.
        Click(at);
        Assert.Equal(new[] { a, b }.OrderBy(f => f.Id), Selected.OrderBy(f => f.Id));
        Assert.False(r.IsSelected);
        Assert.False(far.IsSelected);
    }

    [Fact]
    public void ControlGroupsStoreRecallAddAndTwoQuickPressesCentreTheView()
    {
        Formation a = Own(48, 24), b = Own(48, 32), c = Own(20, 70);
        Settle();
        Look(new WarPos(48, 28));
        Drag(Screen(new WarPos(44, 20)), Screen(new WarPos(52, 36)));
        Assert.Equal(2, Selected.Count);
        Key(InputKey.Digit2, InputKey.LeftControl);
        BattleSelection.Instance.SelectOnly(c);
        // Stored directly, because c stands far outside the view and the keys for storing were
        // tried just above.
        ControlGroups.Instance.Store(3, Selected);
        Key(InputKey.Escape);
        // Separates this press of 2 from the one that stored the group, so it is a plain recall
        // and not the second of a quick pair.
        now += 1;
        Key(InputKey.Digit2);
        Assert.Equal(new[] { a, b }.OrderBy(f => f.Id), Selected.OrderBy(f => f.Id));
        Key(InputKey.Digit3, InputKey.LeftShift);
        Assert.Equal(3, Selected.Count);
        // The number drawn beside each flag: the lowest group a squad is in.
        var groups = ControlGroups.Instance;
        Assert.Equal((2, 2, 3), (groups.FirstGroupOf(a.Id), groups.FirstGroupOf(b.Id), groups.FirstGroupOf(c.Id)));
        // Squad b is now in groups 1 and 2 and must show 1, while a stays at 2.
        groups.Store(1, new[] { b });
        Assert.Equal((2, 1), (groups.FirstGroupOf(a.Id), groups.FirstGroupOf(b.Id)));
        // A squad in no group gives 0, which is not the number of a group.
        Assert.Equal(0, groups.FirstGroupOf(Own(70, 70).Id));

        // Twice quickly: the view centres on the group.
        Look(new WarPos(80, 80));
        now += 1;
        Key(InputKey.Digit3);
        // Taken between the two presses, so the change checked below comes from the second press
        // and not from the recall.
        Vector3 before = camera.View.LocalPosition;
        Key(InputKey.Digit3);
        Assert.NotEqual(before, camera.View.LocalPosition);
        Vector2 s = Screen(c.CurMainTroop!.CurPos);
        // Within 40 pixels of the middle of the screen, (640, 360). The view centres on the group,
        // not on a pixel, so some play is allowed.
        Assert.InRange(s.X, 600, 680);
        Assert.InRange(s.Y, 320, 400);
        Assert.Empty(Queued());
    }

    [Fact]
    public void AFormationRebuiltAfterALossReturnsToTheGroupsOfTheOneItReplaces()
    {
        StoryRole role = battle.PlayerMgr.GetPlayerInfosByPlayerId(PlayerManager.MyId)!.StoryRolesList[0];
        Formation lost = role.bindingFormList[0];
        Formation kept = role.bindingFormList[1];
        Settle();
        BattleSelection.Instance.Set(new[] { lost, kept }, add: false);
        Key(InputKey.Digit4, InputKey.LeftControl);
        // Kept now, to compare with the id of the formation that takes this one's place.
        int lostId = lost.Id;
        StoryBattleFixture.KillAll(lost);
        // The loss is dealt with in a tick, so the formation counts as ended and leaves its group
        // only after this.
        battle.RunTick();
        Assert.True(lost.IsEnd);
        Assert.Equal(new[] { kept }, ControlGroups.Instance.Get(4));
        // Waits out the whole revival time, with two ticks to spare for the rebuilt formation to
        // appear and join the group.
        for (int i = 0; i < WarUtils.FORMATION_REVIVE_TICKS + 2; i++)
        {
            battle.RunTick();
        }
        List<Formation> group = ControlGroups.Instance.Get(4);
        Assert.Equal(2, group.Count);
        Assert.Contains(kept, group);
        // The rebuilt formation is a new one of the battle (a new id), fighting for the same role.
        Formation back = group.Single(f => f != kept);
        Assert.NotEqual(lostId, back.Id);
        Assert.False(back.IsEnd);
        // Must be among the role's own formations; a stranger that landed in the group would pass
        // the checks above.
        Assert.Contains(back, role.bindingFormList.ToArray());
    }

    [Fact]
    public void TheMiddleButtonAndARightDragPanButARightClickOrders()
    {
        Formation a = Own(48, 24);
        Settle();
        Look(new WarPos(48, 28));
        BattleSelection.Instance.SelectOnly(a);
        Vector3 before = camera.View.LocalPosition;
        Drag(new Vector2(600, 400), new Vector2(500, 300), PointerButton.Middle);
        Vector3 afterMiddle = camera.View.LocalPosition;
        Assert.NotEqual(before, afterMiddle);
        Drag(new Vector2(600, 400), new Vector2(700, 500), PointerButton.Right);
        // Compared with the position after the middle drag, not the first one: this drag runs the
        // opposite way by the same amount and may bring the view back to where it started.
        Assert.NotEqual(afterMiddle, camera.View.LocalPosition);
        // Neither drag ordered or changed the selection.
        Assert.Empty(Queued());
        Assert.Equal(new[] { a }, Selected);
    }

    [Fact]
    public void TheSelectionPanelShowsACardPerSquadAndAClickOnACardSelectsThatSquadAlone()
    {
        Formation a = Own(48, 24), b = Own(48, 32), c = Own(54, 28, StoryBattleFixture.RANGED);
        Settle();
        var panel = root.Node.Add(new FourAltars.UI.SelectionPanel());
        panel.At(0, panel.Height / 2 + 6, UIAnchor.Bottom);
        BattleSelection.Instance.Set(new[] { a, b, c }, add: false);
        // The panel reads the selection when it is updated, so the cards have to be refreshed
        // after each change before they are inspected.
        panel.FrameUpdate();
        var shown = panel.Cards.Where(k => k.ActiveSelf).ToList();
        // The cards follow the order of the selection, which the checks by index below rely on.
        Assert.Equal(new[] { a, b, c }, shown.Select(k => k.BindingForm));
        Assert.Equal($"4/{a.SubFormations.Sum(sub => sub.Data.FullStrength)}", shown[0].CountLbl.Text);
        Assert.Equal(StoryBattleFixture.RANGED.ToString(), shown[2].UnitIcon.SpriteName);
        // No order has been given to this squad, so its card reports that it holds its place.
        Assert.Equal("Holding", FourAltars.UI.SelectionCardCtrl.OrderKey(a));
        Assert.True(shown[0].BarFill.Width > 60f, "a squad at full life shows a full bar");
        // A lost squad leaves the selection and its card goes.
        StoryBattleFixture.KillAll(b);
        // The tick lets the battle register the loss; the update after it then drops the card.
        battle.RunTick();
        panel.FrameUpdate();
        Assert.Equal(new[] { a, c }, panel.Cards.Where(k => k.ActiveSelf).Select(k => k.BindingForm));
        // With b gone, the remaining cards close up and the second one now belongs to c.
        UIRect card = root.RectOf(panel.Cards[1]);
        Click(new Vector2(card.CenterX, card.CenterY));
        Assert.Equal(new[] { c }, Selected);
        // The card takes the click, so it must not also reach the field beneath as a command.
        Assert.Empty(Queued());
    }

    /// <summary>A selection of more squads than one row of full cards holds turns compact: two low rows, the field above them free.</summary>
    [Fact]
    public void A_large_selection_shows_compact_cards_along_the_bottom_and_each_still_selects_its_squad()
    {
        var squads = new List<Formation>();
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four squads, eight cells apart: index 5 goes to row 28, column 24.
            squads.Add(Own(20 + (i / 4) * 8, 16 + (i % 4) * 8));
        }
        Settle();
        var panel = root.Node.Add(new FourAltars.UI.SelectionPanel());
        panel.At(0, panel.Height / 2 + 6, UIAnchor.Bottom);
        BattleSelection.Instance.Set(squads, add: false);
        panel.FrameUpdate();
        var shown = panel.Cards.Where(k => k.ActiveSelf).ToList();
        Assert.Equal(squads, shown.Select(k => k.BindingForm));
        Assert.All(shown, k => Assert.True(k.IsCompact));
        var rects = shown.Select(k => root.RectOf(k)).ToList();
        float top = rects.Min(r => r.Y);
        float bottom = rects.Max(r => r.Y + r.H);
        // One row of compact cards, standing where the full cards' first row stands.
        Assert.True(bottom - top <= FourAltars.UI.SelectionCardCtrl.COMPACT_HEIGHT + 0.5f, $"cards span {top}..{bottom}");
        // The screen is 720 high, so the lowest card must end below 700.
        Assert.True(bottom > 720 - 20, $"the cards end at {bottom}, not along the bottom edge");
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                // Two rectangles overlap when their spans cross both horizontally and vertically.
                // The comparisons are strict, so cards that merely touch are accepted.
                Assert.False(rects[i].X < rects[j].X + rects[j].W && rects[j].X < rects[i].X + rects[i].W
                    && rects[i].Y < rects[j].Y + rects[j].H && rects[j].Y < rects[i].Y + rects[i].H, $"cards {i} and {j} overlap");
            }
        }
        Click(new Vector2(rects[5].CenterX, rects[5].CenterY));
        Assert.Equal(new[] { squads[5] }, Selected);
        // Back to one squad: a full card again.
        panel.FrameUpdate();
        // Single also requires that exactly one card is left showing.
        Assert.False(panel.Cards.Single(k => k.ActiveSelf).IsCompact);
    }

    [Fact]
    public void ARightClickOnAWidgetDoesNotReachTheField()
    {
        Formation a = Own(48, 24);
        Settle();
        BattleSelection.Instance.SelectOnly(a);
        var panel = root.Node.Add(new UIButton("Panel", 300, 200, UIColor.White, "Panel"));
        Click(new Vector2(640, 360), PointerButton.Right);
        Assert.Empty(Queued());
        // With the button hidden, the same click at the same pixel must now give an order, which
        // shows that the widget was what stopped the first one.
        panel.ActiveSelf = false;
        Click(new Vector2(640, 360), PointerButton.Right);
        Assert.Single(Queued());
    }

    /// <summary>
    /// Names the situations for the test below, which uses them both to set up squads and click and
    /// to choose the checks.
    /// </summary>
    public enum Case
    {
        CompactGroupKeepsItsOffsets,
        WideGroupIsSqueezedIntoABlockInTheSameOrder,
        EnemyEveryoneCanHit,
        EnemySomeCannotHitMoveNextToIt,
        EnemyTooFarFromTheClickIsAMove,
        AltarGathersOnItsCentre,
    }

    /// <summary>Right-click orders of a multi-selection, planned and queued; each case checks what its orders must be.</summary>
    [Theory]
    [InlineData(Case.CompactGroupKeepsItsOffsets)]
    [InlineData(Case.WideGroupIsSqueezedIntoABlockInTheSameOrder)]
    [InlineData(Case.EnemyEveryoneCanHit)]
    [InlineData(Case.EnemySomeCannotHitMoveNextToIt)]
    [InlineData(Case.EnemyTooFarFromTheClickIsAMove)]
    [InlineData(Case.AltarGathersOnItsCentre)]
    public void OrdersForAMultiSelection(Case c)
    {
        bool wide = c == Case.WideGroupIsSqueezedIntoABlockInTheSameOrder;
        // The wide group stands up to 56 cells apart, too spread out to keep its offsets; the
        // compact one fits within 6 rows and 8 columns.
        Formation[] sel = wide
            ? new[] { Own(20, 20), Own(20, 76), Own(76, 48) }
            : new[] { Own(48, 24), Own(48, 32), Own(54, 28, StoryBattleFixture.RANGED) };
        Formation enemy = Enemy(30, 60);
        Settle();
        if (c == Case.EnemySomeCannotHitMoveNextToIt)
        {
            // The enemy flies: only the archers' arrows reach fliers.
            enemy.MoveType = FourAltars.Data.TroopData.FLY_TYPE_MARK;
            // Adds fliers to what the ranged squad can hit and keeps its other targets; the two
            // melee squads are left unable to hit the enemy.
            sel[2].BulletTargetType |= FourAltars.Data.TroopData.FLY_TYPE_MARK;
        }
        Altar altar = AltarManager.Instance.GetAltarByIndex(0);
        // The too-distant click lands one cell beyond the limit, to the west of the enemy. The
        // altar click is three rows and two columns off its centre, so the orders must find the
        // centre themselves.
        WarPos click = c switch
        {
            Case.EnemyEveryoneCanHit or Case.EnemySomeCannotHitMoveNextToIt => enemy.CurMainTroop!.CurPos,
            Case.EnemyTooFarFromTheClickIsAMove => enemy.CurMainTroop!.CurPos + new WarPos(0, -(WarScene.IGNORE_CASTED_FLAG_DIST + 1)),
            Case.AltarGathersOnItsCentre => altar.CenterPos + new WarPos(3, -2),
            _ => new WarPos(40, 40),
        };
        // The enemy is passed even when the click is too far away, so that Plan itself has to turn
        // it down.
        Formation? picked = c is Case.EnemyEveryoneCanHit or Case.EnemySomeCannotHitMoveNextToIt or Case.EnemyTooFarFromTheClickIsAMove ? enemy : null;
        var orders = SelectionOrders.Plan(sel, click, picked, out OrderTarget target, out WarPos centre);
        SelectionOrders.Issue(orders);
        var queued = Queued().ToDictionary(a => a.SourceId);
        // Each selected squad gets one order. Two for the same squad would already fail in
        // ToDictionary, as duplicate keys.
        Assert.Equal(sel.Length, queued.Count);
        var moves = sel.Where(f => queued[f.Id].ActionType == FormationManager.FormActionType.MOVE).ToDictionary(f => f, f => MoveTarget(queued[f.Id]));
        var attacks = sel.Where(f => queued[f.Id].ActionType == FormationManager.FormActionType.ATK).ToList();
        Assert.All(attacks, f => Assert.Equal(enemy.Id, queued[f.Id].Value));

        switch (c)
        {
            case Case.CompactGroupKeepsItsOffsets:
                Assert.Equal(OrderTarget.Ground, target);
                Assert.Equal(3, moves.Count);
                Assert.Equal(sel[1].CurFormPos - sel[0].CurFormPos, moves[sel[1]] - moves[sel[0]]);
                Assert.Equal(sel[2].CurFormPos - sel[0].CurFormPos, moves[sel[2]] - moves[sel[0]]);
                break;
            case Case.WideGroupIsSqueezedIntoABlockInTheSameOrder:
                Assert.Equal(3, moves.Count);
                // Squeezed: the block is narrower than the group stood, but not piled on one cell.
                double midRow = sel.Average(f => f.CurFormPos.Row), midCol = sel.Average(f => f.CurFormPos.Col);
                // The largest distance of a squad from the group's middle along either axis. For
                // squads at their spawn cells the middle is about (38.7, 48) and the result about
                // 37.3.
                double stood = sel.Max(f => Math.Max(Math.Abs(f.CurFormPos.Row - midRow), Math.Abs(f.CurFormPos.Col - midCol)));
                int span = moves.Values.Max(p => Math.Max(Math.Abs(p.Row - click.Row), Math.Abs(p.Col - click.Col)));
                // The lower bound rules out a pile on the clicked cell; the upper one demands that
                // the block be at least four cells tighter than the group stood.
                Assert.InRange(span, 4, stood - 4);
                // West stays west, north stays north; no two on one cell.
                Assert.True(moves[sel[0]].Col < moves[sel[1]].Col);
                Assert.True(moves[sel[0]].Row < moves[sel[2]].Row && moves[sel[1]].Row < moves[sel[2]].Row);
                Assert.Equal(3, moves.Values.Distinct().Count());
                break;
            case Case.EnemyEveryoneCanHit:
                Assert.Equal(OrderTarget.Enemy, target);
                Assert.Equal(3, attacks.Count);
                break;
            case Case.EnemySomeCannotHitMoveNextToIt:
                Assert.Equal(OrderTarget.Enemy, target);
                Assert.Equal(new[] { sel[2] }, attacks);
                Assert.Equal(2, moves.Count);
                // From 1 to 8 cells away: beside the enemy, but not on its own cell.
                Assert.All(moves.Values, p => Assert.InRange(WarScene.CalSceneDistance(p, enemy.CurFormPos), 1, 8));
                Assert.NotEqual(moves[sel[0]], moves[sel[1]]);
                break;
            case Case.EnemyTooFarFromTheClickIsAMove:
                Assert.Equal(OrderTarget.Ground, target);
                Assert.Equal(3, moves.Count);
                break;
            case Case.AltarGathersOnItsCentre:
                Assert.Equal(OrderTarget.Altar, target);
                Assert.Equal(altar.CenterPos, centre);
                Assert.Equal(3, moves.Count);
                // At least one squad must end inside the altar's area; the others may stand around
                // it.
                Assert.Contains(moves.Values, p => altar.EffectRect.Contains(p));
                break;
        }

        // The queued actions are the battle's own: the next tick applies them and the formations set off.
        foreach (var f in sel)
        {
            queued.TryGetValue(f.Id, out var a);
            // Queued took the orders out to inspect them, so they are put back for the tick to
            // carry out.
            FormationManager.Instance.RegisterFormAction(a);
        }
        battle.RunTick();
        // A squad has set off if it marches or has the enemy as its target, since one already in
        // reach may attack without marching.
        Assert.All(sel, f => Assert.True(f.IsMarchingState || f.expectedTargetEnemy == enemy, $"{f} did not set off"));
    }
}
