/*
 * Routes battlefield input through one of two schemes, fixed at construction. Register either
 * hands the scene to the desktop controller or hooks this object's own drag, click and zoom
 * handlers into the shared InputController, and Unregister takes back whichever was set up. In the
 * tap scheme, a click checks the static FormationFlagCtrl.SelectedFlag to decide whether it
 * selects or orders, so the selection is state held outside this object.
 */
using System.Numerics;
using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Foundation;
using FourAltars.Presentation.Camera;

namespace FourAltars.Presentation.Input;

/// <summary>
/// The battlefield's input while its grid is current. By default the desktop commands
/// (<see cref="DesktopCommandCtrl"/>); with the one-button scheme the tap scheme: a tap on
/// one of the player's units selects its formation, the next tap orders it (move, or attack a
/// reachable enemy near its leader) and deselects; drags pan and zooms zoom the camera. Orders are
/// only queued.
/// </summary>
public sealed class WarSceneInput : IWarSceneInputBinder
{
    /// <summary>The one-button scheme: every order is a select tap and an order tap.</summary>
    public bool OneButtonScheme { get; }

    private readonly WarCamera camera;
    private readonly DesktopCommandCtrl desktop;
    /// <summary>
    /// True from a tap-scheme Register until the next Unregister, so that handlers are removed only
    /// if they were added.
    /// </summary>
    private bool tapRegistered;
    /// <summary>
    /// The three delegates are kept in fields so that registering and unregistering pass the same
    /// instances.
    /// </summary>
    private readonly InputController.DragHandler drag;
    private readonly InputController.InputHandler click;
    private readonly InputController.ZoomHandler zoom;
    private WarScene? scene;

    public WarSceneInput(WarCamera camera, KeyBindings keys, bool oneButtonScheme = false)
    {
        this.camera = camera;
        OneButtonScheme = oneButtonScheme;
        drag = ProcessDrag;
        click = ProcessClick;
        zoom = ProcessZoom;
        desktop = new DesktopCommandCtrl(camera, keys);
    }

    public DesktopCommandCtrl Desktop => desktop;

    public void Register(WarScene warScene)
    {
        scene = warScene;
        if (!OneButtonScheme)
        {
            desktop.Register(warScene);
            return;
        }
        tapRegistered = true;
        var input = InputController.Instance;
        input.RegisterDragHandler(drag);
        input.RegisterClickHandler(click);
        input.RegisterZoomHandler(zoom);
    }

    public void Unregister(WarScene warScene)
    {
        // Runs in both schemes, so the desktop controller gets this call even when the tap scheme
        // was the one registered.
        desktop.Unregister(warScene);
        if (!tapRegistered)
        {
            // Only the scene being taken away is forgotten; if another was registered since, it
            // stays current.
            if (scene == warScene)
            {
                scene = null;
            }
            return;
        }
        tapRegistered = false;
        var input = InputController.Instance;
        input.UnregisterDragHandler(drag);
        input.UnregisterClickHandler(click);
        input.UnregisterZoomHandler(zoom);
        if (scene == warScene)
        {
            scene = null;
        }
    }

    public bool ProcessDrag(Vector3 screenPos, Vector3 screenOffset)
    {
        camera.Ctrls.Move(new Vector2(screenOffset.X, screenOffset.Y), new Vector2(screenPos.X, screenPos.Y));
        return true;
    }

    public bool ProcessZoom(float zoonOffset)
    {
        camera.Ctrls.Zoom(zoonOffset);
        return true;
    }

    public bool ProcessClick(Vector3 screenPos)
    {
        var s = scene;
        if (s == null)
        {
            return true;
        }
        var at = new WarVector3(screenPos.X, screenPos.Y, 0f);
        var castPos = new WarPos(0, 0);
        var selectedFlag = FormationFlagCtrl.SelectedFlag;
        if (selectedFlag == null)
        {
            var own = s.RaycastFormation(at, 0, ref castPos);
            // A tap on empty ground or on an ended formation selects nothing, so the next tap is
            // again a selecting one.
            if (own != null && !own.IsEnd && own.CurFlagCtrl is FormationFlagCtrl flag)
            {
                FormationFlagCtrl.SelectedFlag = flag;
            }
            return true;
        }
        var selected = selectedFlag.BindingForm;
        // The formation may have ended between the two taps; then no order is given, but the
        // selection is still dropped below.
        if (selected != null && !selected.IsEnd && selected.PlayerId == PlayerManager.MyId)
        {
            // The raycast receives castPos by reference, and the orders below use the value it
            // leaves there, even when no formation was picked.
            var picked = s.RaycastFormation(at, 1, ref castPos);
            if (picked == null || picked.IsEnd || picked.CampId == selected.CampId)
            {
                selected.ProcessMoveAction(castPos);
            }
            else
            {
                Troop? mine = selected.CurMainTroop;
                Troop? theirs = picked.CurMainTroop;
                // The two masks must share a bit: 3 & 2 gives 2, a possible hit, while 1 & 2 gives
                // 0. A missing main troop on either side also rules out the attack.
                bool canHit = mine != null && theirs != null && (mine.BulletTargetType & theirs.MoveType) != 0;
                // Measured from the tapped position to the enemy's main troop, not from the
                // player's own formation. A tap farther off than the limit becomes a move order.
                if (canHit && WarScene.CalSceneDistance(castPos, theirs!.CurPos) <= WarScene.IGNORE_CASTED_FLAG_DIST)
                {
                    selected.ProcessATKAction(picked);
                }
                else
                {
                    selected.ProcessMoveAction(castPos);
                }
            }
        }
        FormationFlagCtrl.SelectedFlag = null;
        return true;
    }
}
