using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;
using FourAltars.Platform.UI;
using FourAltars.Presentation.Camera;

namespace FourAltars.Presentation.Input;

/// <summary>
/// The battle's mouse-and-keyboard commands: left click selects (Shift adds or removes), a left drag
/// boxes formations in, a double click takes every squad of that troop type in view, a right click
/// orders the whole selection, a middle or right drag pans, number keys keep and recall groups. A
/// small machine over <see cref="CommandState"/>; orders are only queued for the next tick.
/// </summary>
public sealed class DesktopCommandCtrl
{
    /// <summary>Two presses of a group key this close together centre the view on the group.</summary>
    public const double GROUP_DOUBLE_PRESS_SECONDS = 0.4;

    private readonly WarCamera camera;
    private readonly InputController.InputHandler click;
    private readonly InputController.InputHandler doubleClick;
    private readonly InputController.InputHandler dragStart;
    private readonly InputController.DragHandler drag;
    private readonly InputController.InputHandler dragEnd;
    private readonly InputController.ZoomHandler zoom;
    private readonly InputController.KeyHandler keys;
    private WarScene? scene;
    private int lastGroupKey;
    private double lastGroupKeyTime = -10;

    /// <summary>The running battle's controller (the HUD and the view read the box, the mark and the help from it).</summary>
    public static DesktopCommandCtrl? Current { get; private set; }

    /// <summary>Seconds of the UI's clock (it runs while the battle is paused); tests set their own.</summary>
    public Func<double> Now = () => UIRoot.Current?.Time ?? 0f;

    /// <summary>The key table this controller reads (the player's, which the controls page rebinds in place).</summary>
    public KeyBindings Keys { get; }

    public CommandState State { get; private set; } = CommandState.Idle;

    /// <summary>The selection box in screen pixels while a left drag draws it.</summary>
    public Vector2 BoxStart { get; private set; }

    public Vector2 BoxEnd { get; private set; }

    public OrderMark? LastOrder { get; private set; }

    public bool HelpVisible;

    /// <summary>Each right click's orders, once queued (the battle verb can print them).</summary>
    public Action<IReadOnlyList<PlannedOrder>>? Ordered;

    public BattleSelection Selection => BattleSelection.Instance;

    public DesktopCommandCtrl(WarCamera camera, KeyBindings keyTable)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(keyTable);
        this.camera = camera;
        Keys = keyTable;
        click = OnClick;
        doubleClick = OnDoubleClick;
        dragStart = OnDragStart;
        drag = OnDrag;
        dragEnd = OnDragEnd;
        zoom = OnZoom;
        keys = OnKeys;
    }

    public void Register(WarScene warScene)
    {
        scene = warScene;
        Current = this;
        State = CommandState.Idle;
        var input = InputController.Instance;
        input.RegisterClickHandler(click);
        input.RegisterDoubleClickHandler(doubleClick);
        input.RegisterDragStartHandler(dragStart);
        input.RegisterDragHandler(drag);
        input.RegisterDragEndHandler(dragEnd);
        input.RegisterZoomHandler(zoom);
        input.RegisterKeyHandler(keys);
    }

    public void Unregister(WarScene warScene)
    {
        var input = InputController.Instance;
        input.UnregisterClickHandler(click);
        input.UnregisterDoubleClickHandler(doubleClick);
        input.UnregisterDragStartHandler(dragStart);
        input.UnregisterDragHandler(drag);
        input.UnregisterDragEndHandler(dragEnd);
        input.UnregisterZoomHandler(zoom);
        input.UnregisterKeyHandler(keys);
        if (scene == warScene)
        {
            scene = null;
        }
        if (Current == this)
        {
            Current = null;
        }
    }

    // Pointer ------------------------------------------------------------------------------------------------

    private bool OnClick(Vector3 screenPos)
    {
        if (scene == null)
        {
            return true;
        }
        var input = InputController.Instance;
        switch (input.CurButton)
        {
            case PointerButton.Left:
                SelectAt(screenPos, (input.CurModifiers & Platform.Input.InputModifiers.Shift) != 0);
                break;
            case PointerButton.Right:
                OrderAt(screenPos);
                break;
        }
        return true;
    }

    /// <summary>A left click: the own formation under the pointer alone, or added/removed with Shift; empty ground clears.</summary>
    public void SelectAt(Vector3 screenPos, bool shift)
    {
        Formation? own = PickOwn(screenPos);
        if (own == null)
        {
            if (!shift)
            {
                Selection.Clear();
            }
            return;
        }
        if (shift)
        {
            Selection.Toggle(own);
        }
        else
        {
            Selection.SelectOnly(own);
        }
    }

    /// <summary>A right click: the whole selection is ordered to what is under the pointer; the selection stays.</summary>
    public void OrderAt(Vector3 screenPos)
    {
        var s = scene;
        Selection.Prune();
        if (s == null || Selection.Count == 0)
        {
            return;
        }
        var castPos = new WarPos(0, 0);
        Formation? picked = s.RaycastFormation(new WarVector3(screenPos.X, screenPos.Y, 0f), 1, ref castPos);
        List<PlannedOrder> orders = SelectionOrders.Plan(Selection.Members, castPos, picked, out OrderTarget target, out WarPos centre);
        SelectionOrders.Issue(orders);
        LastOrder = new OrderMark(centre, target, Now());
        Ordered?.Invoke(orders);
    }

    private bool OnDoubleClick(Vector3 screenPos)
    {
        if (InputController.Instance.CurButton != PointerButton.Left || PickOwn(screenPos) is not Formation own || own.CurMainTroop is not Troop main)
        {
            return true;
        }
        TroopType type = main.MTroopType;
        var same = new List<Formation>();
        foreach (Formation f in OwnFormations())
        {
            if (f.CurMainTroop is Troop m && m.MTroopType == type && InView(m, f))
            {
                same.Add(f);
            }
        }
        Selection.Set(same, (InputController.Instance.CurModifiers & Platform.Input.InputModifiers.Shift) != 0);
        return true;
    }

    private bool OnDragStart(Vector3 screenPos)
    {
        if (State != CommandState.Idle)
        {
            return true;
        }
        if (InputController.Instance.CurButton == PointerButton.Left)
        {
            State = CommandState.BoxSelecting;
            BoxStart = BoxEnd = new Vector2(screenPos.X, screenPos.Y);
        }
        else
        {
            State = CommandState.Panning;
        }
        return true;
    }

    private bool OnDrag(Vector3 screenPos, Vector3 screenOffset)
    {
        switch (State)
        {
            case CommandState.BoxSelecting:
                BoxEnd = new Vector2(screenPos.X, screenPos.Y);
                break;
            case CommandState.Panning:
                camera.Ctrls.Move(new Vector2(screenOffset.X, screenOffset.Y), new Vector2(screenPos.X, screenPos.Y));
                break;
        }
        return true;
    }

    private bool OnDragEnd(Vector3 screenPos)
    {
        if (State == CommandState.BoxSelecting)
        {
            BoxEnd = new Vector2(screenPos.X, screenPos.Y);
            bool add = (InputController.Instance.CurModifiers & Platform.Input.InputModifiers.Shift) != 0;
            Selection.Set(InBox(BoxStart, BoxEnd), add);
        }
        State = CommandState.Idle;
        return true;
    }

    private bool OnZoom(float delta)
    {
        camera.Ctrls.Zoom(delta);
        return true;
    }

    // Keys ---------------------------------------------------------------------------------------------------

    private bool OnKeys(UIInputFrame input)
    {
        if (input.KeysPressed.Count == 0)
        {
            return false;
        }
        if (Keys.Pressed(InputAction.Help, input))
        {
            HelpVisible = !HelpVisible;
        }
        if (scene == null)
        {
            return false;
        }
        if (Keys.Pressed(InputAction.SelectAll, input))
        {
            Selection.Set(OwnFormations(), add: false);
        }
        if (Keys.Pressed(InputAction.ClearSelection, input))
        {
            Selection.Clear();
            HelpVisible = false;
        }
        for (InputAction a = InputAction.Group1; a <= InputAction.Group9; a++)
        {
            if (Keys.Pressed(a, input))
            {
                GroupKey(KeyBindings.GroupNumber(a), input.Control, input.Shift);
            }
        }
        // Other controllers (camera, time) read the same frame.
        return false;
    }

    /// <summary>Ctrl stores the selection as the group, Shift adds the group, alone selects it; twice quickly centres on it.</summary>
    public void GroupKey(int number, bool control, bool shift)
    {
        var groups = ControlGroups.Instance;
        if (control)
        {
            Selection.Prune();
            groups.Store(number, Selection.Members);
            lastGroupKey = 0;
            return;
        }
        List<Formation> members = groups.Get(number);
        if (members.Count == 0)
        {
            return;
        }
        double now = Now();
        bool twice = !shift && lastGroupKey == number && now - lastGroupKeyTime <= GROUP_DOUBLE_PRESS_SECONDS;
        Selection.Set(members, add: shift);
        lastGroupKey = number;
        lastGroupKeyTime = now;
        if (twice)
        {
            CentreOn(members);
        }
    }

    private void CentreOn(List<Formation> formations)
    {
        float x = 0f, y = 0f;
        int n = 0;
        foreach (Formation f in formations)
        {
            if (f.CurMainTroop is Troop m)
            {
                x += m.CurWorldPos.x;
                y += m.CurWorldPos.y;
                n++;
            }
        }
        if (n > 0)
        {
            camera.Ctrls.FocusOn(new Vector3(x / n, y / n, 0f));
        }
    }

    /// <summary>
    /// The last order's mark on screen while it shows: where, and how far through its time (0 new, 1 gone).
    /// </summary>
    public bool OrderMarkOnScreen(out Vector2 screen, out float progress)
    {
        screen = default;
        progress = 1f;
        if (LastOrder is not OrderMark mark || WarScene.Current is not WarScene s)
        {
            return false;
        }
        progress = (float)((Now() - mark.Time) / OrderMark.SECONDS);
        if (progress < 0f || progress >= 1f)
        {
            return false;
        }
        WarVector3 p = s.ConvertScenePosToLocalWorldPos(mark.Cell, WarCamera.GROUND_PLANE_Z);
        return camera.View.WorldToScreen(new Vector3(p.x, p.y, p.z), out screen);
    }

    /// <summary>Screen pixels per cell near a cell, so marks drawn on screen keep the size of the ground under them.</summary>
    public float PixelsPerCell(WarPos cell)
    {
        if (WarScene.Current is not WarScene s)
        {
            return 0f;
        }
        WarVector3 a = s.ConvertScenePosToLocalWorldPos(cell, 0f);
        WarVector3 b = s.ConvertScenePosToLocalWorldPos(new WarPos(cell.Row, cell.Col + 1), 0f);
        if (!camera.View.WorldToScreen(new Vector3(a.x, a.y, a.z), out Vector2 sa) || !camera.View.WorldToScreen(new Vector3(b.x, b.y, b.z), out Vector2 sb))
        {
            return 0f;
        }
        return Vector2.Distance(sa, sb);
    }

    // Picking ------------------------------------------------------------------------------------------------

    private Formation? PickOwn(Vector3 screenPos)
    {
        if (scene == null)
        {
            return null;
        }
        var castPos = new WarPos(0, 0);
        Formation? f = scene.RaycastFormation(new WarVector3(screenPos.X, screenPos.Y, 0f), 0, ref castPos);
        return f != null && !f.IsEnd && f.PlayerId == PlayerManager.MyId ? f : null;
    }

    /// <summary>The local player's formations still fighting, in the battle's order.</summary>
    public static List<Formation> OwnFormations()
    {
        var own = new List<Formation>();
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        if (forms == null)
        {
            return own;
        }
        for (int i = 0; i < forms.Count; i++)
        {
            Formation f = forms[i];
            if (!f.IsEnd && f.PlayerId == PlayerManager.MyId)
            {
                own.Add(f);
            }
        }
        return own;
    }

    /// <summary>Own formations with at least one troop drawn inside the screen box.</summary>
    public List<Formation> InBox(Vector2 a, Vector2 b)
    {
        float x0 = MathF.Min(a.X, b.X), x1 = MathF.Max(a.X, b.X);
        float y0 = MathF.Min(a.Y, b.Y), y1 = MathF.Max(a.Y, b.Y);
        var inside = new List<Formation>();
        foreach (Formation f in OwnFormations())
        {
            if (AnyTroop(f, p => p.X >= x0 && p.X <= x1 && p.Y >= y0 && p.Y <= y1))
            {
                inside.Add(f);
            }
        }
        return inside;
    }

    private bool InView(Troop main, Formation f) =>
        ScreenOf(main, f, out Vector2 p) && p.X >= 0 && p.Y >= 0 && p.X < camera.View.PixelWidth && p.Y < camera.View.PixelHeight;

    private bool AnyTroop(Formation f, Func<Vector2, bool> test)
    {
        foreach (Formation.SubFormation sub in f.SubFormations)
        {
            for (int i = 0; i < sub.troopList.Count; i++)
            {
                Troop t = sub.troopList[i];
                if (!t.IsDead && ScreenOf(t, f, out Vector2 p) && test(p))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Where a troop shows: its body at the height the pointer picks it (fliers higher up).</summary>
    private bool ScreenOf(Troop t, Formation f, out Vector2 screen)
    {
        float z = (f.MoveType & TroopData.FLY_TYPE_MARK) != 0 ? WarCamera.AIR_UNIT_PLANE_Z : WarCamera.GROUND_UNIT_PLANE_Z;
        return camera.View.WorldToScreen(new Vector3(t.CurWorldPos.x, t.CurWorldPos.y, z), out screen);
    }
}
