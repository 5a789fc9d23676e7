using FourAltars.Battle;
using FourAltars.Battle.Players;
using FourAltars.Foundation;

namespace FourAltars.Tutorial;

/// <summary>
/// The steps that teach a control by letting the player try it: each goes on when the battle or the view
/// shows the control was used, whichever key, button or gesture did it, or when the player skips it.
/// </summary>
public sealed partial class BattleTutorialCtrl
{
    /// <summary>How far (in cells) the view has to travel before the camera lesson counts as learnt.</summary>
    public const int CAMERA_PAN_CELLS = 6;

    /// <summary>How much the ground in view has to grow or shrink (a share of it) to count as a zoom.</summary>
    public const float CAMERA_ZOOM_SHARE = 0.08f;

    /// <summary>A jump of the view this far (in cells) from one frame to the next is a click on the minimap.</summary>
    public const int MINIMAP_JUMP_CELLS = 12;

    private WarVector3 viewStartCenter;
    private float viewStartSpan;
    private WarVector3 lastViewCenter;
    private bool viewPanned;
    private bool viewZoomed;
    private bool selectionClearedInStep;

    /// <summary>The length of a number of cells on the battlefield, in its local units.</summary>
    private static float CellsToLocal(int cells)
    {
        WarVector3 a = GetCellMarkerPos(new WarPos(0, 0));
        WarVector3 b = GetCellMarkerPos(new WarPos(0, cells));
        return MathF.Abs(b.x - a.x) + MathF.Abs(b.y - a.y);
    }

    private static float GroundDistance(WarVector3 a, WarVector3 b)
    {
        float dx = a.x - b.x;
        float dy = a.y - b.y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    // CAMERA_TUT -------------------------------------------------------------------------------------------------

    private void OnCameraStart()
    {
        viewPanned = false;
        viewZoomed = false;
        if (controls != null)
        {
            viewStartCenter = controls.ViewCenter;
            viewStartSpan = controls.ViewSpan;
        }
        ShowCurStepUI(FSMState.CAMERA_TUT);
    }

    private void OnCameraUpdate()
    {
        if (controls == null)
        {
            return;
        }
        viewPanned |= GroundDistance(controls.ViewCenter, viewStartCenter) >= CellsToLocal(CAMERA_PAN_CELLS);
        viewZoomed |= viewStartSpan > 0 && MathF.Abs(controls.ViewSpan - viewStartSpan) >= viewStartSpan * CAMERA_ZOOM_SHARE;
        if (viewPanned && viewZoomed)
        {
            OnEvent(NEXT);
        }
    }

    // MINIMAP_TUT ------------------------------------------------------------------------------------------------

    private void OnMinimapStart()
    {
        if (controls != null)
        {
            lastViewCenter = controls.ViewCenter;
        }
        ShowCurStepUI(FSMState.MINIMAP_TUT);
    }

    private void OnMinimapUpdate()
    {
        if (controls == null)
        {
            return;
        }
        WarVector3 now = controls.ViewCenter;
        bool jumped = GroundDistance(now, lastViewCenter) >= CellsToLocal(MINIMAP_JUMP_CELLS);
        lastViewCenter = now;
        if (jumped)
        {
            OnEvent(NEXT);
        }
    }

    // BOX_SELECT_TUT ---------------------------------------------------------------------------------------------

    private void OnBoxSelectStart()
    {
        FocusCameraOnFormationsOf(PlayerManager.MyId, unselectedOnly: true);
        ShowCurStepUI(FSMState.BOX_SELECT_TUT);
    }

    /// <summary>Two squads or more selected at once: a box, Ctrl+A or Shift+clicks all teach the same.</summary>
    private void OnBoxSelectUpdate()
    {
        if (CountSelectedSelfFormations() >= 2)
        {
            OnEvent(NEXT);
        }
    }

    // GROUP_STORE_TUT, GROUP_RECALL_TUT --------------------------------------------------------------------------

    private void OnGroupStoreUpdate()
    {
        if (HasAnyGroup())
        {
            OnEvent(NEXT);
        }
    }

    private void OnGroupRecallStart()
    {
        selectionClearedInStep = CountSelectedSelfFormations() == 0;
        ShowCurStepUI(FSMState.GROUP_RECALL_TUT);
    }

    /// <summary>The selection emptied, then exactly a group's squads selected again.</summary>
    private void OnGroupRecallUpdate()
    {
        if (CountSelectedSelfFormations() == 0)
        {
            selectionClearedInStep = true;
            return;
        }
        if (selectionClearedInStep && GetSelectedGroup() != 0)
        {
            OnEvent(NEXT);
        }
    }

    // PAUSE_TUT --------------------------------------------------------------------------------------------------

    private void OnPauseUpdate()
    {
        if (controls != null && controls.IsPaused)
        {
            OnEvent(NEXT);
        }
    }
}
