using System.Numerics;
using FourAltars.Battle;
using FourAltars.Platform.UI;
using FourAltars.Presentation;
using FourAltars.Presentation.Camera;
using FourAltars.Presentation.Input;

namespace FourAltars.StandIn;

/// <summary>
/// The stand-in's hand on the mouse: gives one command as frames of input in window pixels, each
/// button press and release in a frame of its own. It brings what it wants to click into view by
/// dragging the field with the right button, clicks the squad to select it, then gives the order
/// with one right click on the target. Positions come from the camera that draws the battle.
/// </summary>
public sealed class StandInHand
{
    /// <summary>Pixels kept clear at the window's edges: a target nearer the edge is brought in first.</summary>
    public const float EDGE_MARGIN = 90f;
    /// <summary>Drags allowed to bring one point into view before the command is given up.</summary>
    public const int MAX_PANS = 12;
    /// <summary>Pixels kept clear at the edges where the view cannot move any further.</summary>
    public const float MIN_EDGE = 12f;
    /// <summary>The plane at which squads are clicked (the ground units' bodies).</summary>
    private const float CLICK_DEPTH = WarCamera.GROUND_UNIT_PLANE_Z;

    private enum Step
    {
        Idle,
        FindSquad,
        PressSquad,
        ReleaseSquad,
        FindTarget,
        PressTarget,
        ReleaseTarget,
    }

    private readonly WarCamera camera;
    private Step step = Step.Idle;
    private StandInCommand command;
    private Vector3 lastTarget;
    private Vector2 at;
    private int pans;
    private int dragFrame = -1;
    private Vector2 dragFrom;
    private Vector2 dragTo;
    // How far the spot moved on screen per pixel of the last drag, learned from drag to drag.
    private float gain = 1f;
    private Vector2 lastSeen;
    private bool lastWasSeen;
    private Vector2 lastDrag;
    private bool selectOnly;

    public StandInHand(WarCamera camera)
    {
        this.camera = camera;
    }

    public bool IsBusy => step != Step.Idle;

    /// <summary>Commands given to the end (the order click released).</summary>
    public int CommandsGiven { get; private set; }

    /// <summary>Commands dropped because the squad could not be found or selected.</summary>
    public int CommandsDropped { get; private set; }

    /// <summary>
    /// Starts a command: select the squad, then order it. A command without a squad (id below 0) orders
    /// the selection as it stands; with <paramref name="selectOnly"/> the squad is only selected.
    /// </summary>
    public void Begin(StandInCommand c, StandInSight sight, bool selectOnly = false)
    {
        command = c;
        this.selectOnly = selectOnly;
        step = c.SquadId < 0 ? Step.FindTarget : Step.FindSquad;
        pans = 0;
        lastWasSeen = false;
        lastTarget = TargetOf(sight) ?? Vector3.Zero;
    }

    /// <summary>Writes this frame's pointer and buttons into the input frame (its events already cleared).</summary>
    public void Frame(UIInputFrame input, StandInSight sight)
    {
        input.PointerX = at.X;
        input.PointerY = at.Y;
        if (dragFrame >= 0)
        {
            Drag(input);
            return;
        }
        switch (step)
        {
            case Step.FindSquad:
                if (!sight.TryGetOwn(command.SquadId, out StandInSight.Squad squad))
                {
                    Drop();
                    return;
                }
                Aim(input, At(squad.Drawn), Step.PressSquad);
                break;
            case Step.PressSquad:
                Press(input);
                step = Step.ReleaseSquad;
                break;
            case Step.ReleaseSquad:
                Release(input);
                step = selectOnly ? Step.Idle : Step.FindTarget;
                pans = 0;
                lastWasSeen = false;
                break;
            case Step.FindTarget:
                // The selection shows on the squads and their cards; without one the click missed.
                if (BattleSelection.Instance.Count == 0)
                {
                    Drop();
                    return;
                }
                lastTarget = TargetOf(sight) ?? lastTarget;
                Aim(input, lastTarget, Step.PressTarget);
                break;
            case Step.PressTarget:
                input.RightPressed = true;
                input.RightDown = true;
                step = Step.ReleaseTarget;
                break;
            case Step.ReleaseTarget:
                input.RightDown = false;
                input.RightReleased = true;
                step = Step.Idle;
                CommandsGiven++;
                break;
        }
    }

    private Vector3? TargetOf(StandInSight sight)
    {
        if (command.Kind == StandInCommand.TargetKind.Enemy)
        {
            return sight.TryGetEnemy(command.TargetIndex, out StandInSight.Squad e) ? At(e.Drawn) : null;
        }
        var cell = sight.Altars[command.TargetIndex].Cell;
        WarVector3 p = WarScene.Current!.ConvertScenePosToLocalWorldPos(cell, 0f);
        return new Vector3(p.x, p.y, 0f);
    }

    private static Vector3 At(Vector3 drawn) => new(drawn.X, drawn.Y, CLICK_DEPTH);

    // Points at a spot when it is well inside the window, otherwise drags the field towards it.
    private void Aim(UIInputFrame input, Vector3 world, Step next)
    {
        var view = camera.View;
        Vector2 centre = new(view.PixelWidth / 2f, view.PixelHeight / 2f);
        bool seen = view.WorldToScreen(world, out Vector2 s);
        if (!seen)
        {
            // Behind the view (south of it, as the camera looks north): take the way from the ground
            // under the middle of the window, east to the right and north up, well off screen.
            camera.Ctrls.RaycastBackground(centre, out Vector3 ground);
            Vector2 way = new(world.X - ground.X, ground.Y - world.Y);
            s = centre + Vector2.Normalize(way + new Vector2(0f, 1e-3f)) * (view.PixelWidth + view.PixelHeight);
        }
        bool inside = s.X >= EDGE_MARGIN && s.X <= view.PixelWidth - EDGE_MARGIN && s.Y >= EDGE_MARGIN && s.Y <= view.PixelHeight - EDGE_MARGIN;
        // At the edge of the map the view stops short: a spot the last drag did not move is taken where it is, if on screen.
        bool stuck = pans > 0 && seen && lastWasSeen && Vector2.Distance(s, lastSeen) < 2f;
        inside |= stuck && s.X >= MIN_EDGE && s.X <= view.PixelWidth - MIN_EDGE && s.Y >= MIN_EDGE && s.Y <= view.PixelHeight - MIN_EDGE;
        if (inside)
        {
            at = s;
            input.PointerX = at.X;
            input.PointerY = at.Y;
            step = next;
            return;
        }
        if (++pans > MAX_PANS)
        {
            if (next != Step.PressTarget)
            {
                Drop();
                return;
            }
            // A squad is selected: order it towards the spot, at the window's edge.
            at = Vector2.Clamp(s, new Vector2(EDGE_MARGIN), new Vector2(view.PixelWidth - EDGE_MARGIN, view.PixelHeight - EDGE_MARGIN));
            input.PointerX = at.X;
            input.PointerY = at.Y;
            step = next;
            return;
        }
        // The field moves with the drag, by as much as the last drag showed it does: drag from the
        // centre away from the spot, as far as the window allows.
        if (pans > 1 && seen && lastWasSeen && lastDrag.LengthSquared() > 1f)
        {
            float moved = Vector2.Dot(s - lastSeen, lastDrag) / lastDrag.LengthSquared();
            gain = Math.Clamp(moved, 0.05f, 20f);
        }
        lastSeen = s;
        lastWasSeen = seen;
        Vector2 d = (centre - s) / gain;
        float limitX = view.PixelWidth / 2f - 20f;
        float limitY = view.PixelHeight / 2f - 20f;
        float k = MathF.Min(1f, MathF.Min(limitX / MathF.Max(1f, MathF.Abs(d.X)), limitY / MathF.Max(1f, MathF.Abs(d.Y))));
        dragFrom = centre;
        dragTo = centre + d * k;
        lastDrag = dragTo - dragFrom;
        dragFrame = 0;
        Drag(input);
    }

    // A right-button drag over four frames: press, two moves, release.
    private void Drag(UIInputFrame input)
    {
        switch (dragFrame)
        {
            case 0:
                at = dragFrom;
                input.RightPressed = true;
                input.RightDown = true;
                break;
            case 1:
                at = Vector2.Lerp(dragFrom, dragTo, 0.5f);
                input.RightDown = true;
                break;
            case 2:
                at = dragTo;
                input.RightDown = true;
                break;
            default:
                at = dragTo;
                input.RightDown = false;
                input.RightReleased = true;
                dragFrame = -1;
                input.PointerX = at.X;
                input.PointerY = at.Y;
                return;
        }
        input.PointerX = at.X;
        input.PointerY = at.Y;
        dragFrame++;
    }

    private static void Press(UIInputFrame input)
    {
        input.LeftPressed = true;
        input.LeftDown = true;
    }

    private static void Release(UIInputFrame input)
    {
        input.LeftDown = false;
        input.LeftReleased = true;
    }

    private void Drop()
    {
        step = Step.Idle;
        CommandsDropped++;
    }
}
