/*
 * Moves a troop cell by cell, deciding each step from the claims troops leave on the grid.
 * TryToMoveToNextStep takes the wanted cell from the sub-formation, tests it with
 * CheckPosBeingBanned and then goes through MoveTo or StopMove, which both set nextUpdateStepTick
 * and so decide when it acts again. The grid position changes at once in MoveToPos, while the
 * mover and tickDrawnPos spread the drawn movement over the step's ticks.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Troop
{
    /// <summary>
    /// Steps toward the cell the sub-formation asks for. A cell claimed by a troop of another formation is
    /// avoided through one random detour cell; friends of other formations are pushed through after a step's wait.
    /// </summary>
    public void TryToMoveToNextStep(int tick)
    {
        // A step length under 1 is kept out here because TicksPerStep is a divisor further down.
        if (tick < nextUpdateStepTick || dynamicAttr.TicksPerStep < 1 || bindingSubFormation == null)
        {
            return;
        }
        isBeingKnocked = false;
        int baseTicks = data.BaseAttr.TicksPerStep;
        // With a base of 10 ticks a step takes 15 when damped and 5 when hastened. The damp is
        // cleared below, so it must be set again to affect the next decision.
        if (movementSpeedDamp >= 1)
        {
            dynamicAttr.TicksPerStep = (int)MathF.Round(baseTicks * 1.5f);
        }
        else if (movementSpeedDamp < 0)
        {
            dynamicAttr.TicksPerStep = Math.Max(1, (int)MathF.Round(baseTicks * 0.5f));
        }
        else
        {
            dynamicAttr.TicksPerStep = baseTicks;
        }
        movementSpeedDamp = 0;

        WarPos s = bindingSubFormation.GetTroopStepPos(this);
        if (s == CurPos)
        {
            beingBannedTicks = 0;
            StopMove(TicksPerStep);
            return;
        }
        WarScene scene = WarScene.Current!;
        s = scene.AdjustPosToSceneMapPos(s);
        // Troops update one after another and claim cells after moving, so those later in the
        // order still show last tick's claim; hence tick - 1.
        Troop? b = CheckPosBeingBanned(s, tick - 1);
        if (b == null || b.BindingForm == BindingForm)
        {
            MoveTo(s, tick);
            return;
        }

        WarRect area = WarRect.IntersectThreeRect(new WarRect(s, 2), new WarRect(CurPos, 2), scene.SceneRect, out _);
        WarMap.PFZone? zone = scene.GetPFZoneInPos(s);
        if (zone != null)
        {
            area = WarRect.IntersectTwoRect(area, zone.ZoneRect, out _);
        }
        WarPos detour = scene.AdjustPosToSceneMapPos(MyRandom.RandomPos(area));
        if (detour != CurPos)
        {
            Troop? b2 = CheckPosBeingBanned(detour, tick - 1);
            if (b2 == null || b2.BindingForm == BindingForm)
            {
                MoveTo(detour, tick);
                return;
            }
            // Integer division: at 10 ticks per step the quotient reaches 1 after 10 blocked
            // ticks, counted one by one through StopMove(1).
            if (b2.CampId == CampId && beingBannedTicks / TicksPerStep >= FORCE_MOVE_AFTER_BANNED_FACTOR)
            {
                MoveTo(detour, tick);
                return;
            }
        }
        beingBannedTicks++;
        StopMove(1);
    }

    private void MoveTo(WarPos p, int tick)
    {
        // Measured before MoveToPos overwrites CurPos. A distance of 3 at 5 ticks per step gives
        // 7.5, rounded up to 8 ticks.
        int useTick = (int)MathF.Ceiling(WarScene.CalSceneDistance(CurPos, p) * TicksPerStep * 0.5f);
        beingBannedTicks = 0;
        MoveToPos(p, useTick);
        nextUpdateStepTick = tick + useTick;
        keepMovingTicks += useTick;
    }

    /// <summary>The living troop of another identity that claimed the cell at checkedTick or later, or null.</summary>
    public Troop? CheckPosBeingBanned(WarPos pos, int checkedTick)
    {
        WarScene scene = WarScene.Current!;
        if (!scene.SceneRect.Contains(pos))
        {
            return null;
        }
        ScenePosInfo info = scene.GetScenePosInfo(pos);
        // Claims are kept per move type, so only a troop of the same move type can block. The
        // incarnation test drops claims made in a pooled troop's earlier life.
        Troop? u = info.LockedByUnit[data.MoveType];
        if (u == null || u == this || info.LockedSignTick < checkedTick || u.IsDead
            || info.LockedByUnitIncarnation[data.MoveType] != u.incarnation)
        {
            return null;
        }
        return u;
    }

    public void StopMove(int ticks)
    {
        moveCtrl?.Stop();
        tickDrawnPos.Stop(CurrentTick);
        WarPresentation.Current.OnTroopStand(this);
        nextUpdateStepTick = CurrentTick + ticks;
        keepMovingTicks = Math.Max(0, keepMovingTicks - ticks);
    }

    public void MoveToPos(WarPos target, int useTick)
    {
        // The direction is target - CurPos, so this must come before CurPos changes.
        WarPresentation.Current.OnTroopRun(this, target - CurPos);
        CurPos = target;
        // UploadOnPosInfos claims cells from this rectangle later in the same tick, so it has to
        // follow CurPos.
        CurRealRect = WarRect.TranslateRect(data.Rect, CurPos);
        WarVector3 drawn = WarScene.Current!.ConvertScenePosToWorldPosForTroopOrCMD(target, UnitPosZ);
        moveCtrl?.Move(useTick, drawn);
        if (moveCtrl != null)
        {
            tickDrawnPos.Move(CurrentTick, useTick, drawn);
        }
    }
}
