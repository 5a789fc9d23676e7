/*
 * Chooses the next cell for each troop of a sub-formation. CalMainTroopExpectedStepPos must run
 * first in a tick: it stores the main troop's target, its step and a flag telling whether the
 * others may lock onto that step. GetTroopStepPos then derives a member's step from those fields
 * through CalTroopStep, and adjusts it when the sub-formation is hunting. Flying troops step
 * straight towards a cell, while ground troops use path finding and fall back to the nearest
 * reachable cell.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    public sealed partial class SubFormation
    {
        /// <summary>Where the main troop steps next: hunting its enemy, back to its guard slot, or with the march.</summary>
        public void CalMainTroopExpectedStepPos()
        {
            Troop? m = MainTroop;
            WarScene? scene = WarScene.Current;
            if (m == null || scene == null)
            {
                return;
            }
            Formation f = BossFormation;
            WarPos c = m.CurPos;
            WarPos l = MainTroopLocalPos;
            Troop? h = CurGuardingTargetUnit;
            isHuntingMode = h != null;
            if (h != null && m.ATK >= 1)
            {
                // The main troop closes in to less than its full range by this margin; the floor
                // of 0 covers troops whose range is shorter than the margin.
                int keep = Math.Max(0, m.AttackRange - MAIN_TROOP_HUNTING_RANGE_TOT);
                isMainTroopExpectedStepPosActive = true;
                if (WarRect.CalDistBetweenRectAndPos(h.CurRealRect, c) <= keep)
                {
                    // Close enough, so it stands still, and its own cell becomes the anchor for
                    // the others.
                    mainTroopExpectedStepPos = mainTroopTargetPos = c;
                    return;
                }
                if (!f.IsMarchingState)
                {
                    // A new random cell near the hunted troop is drawn at each call.
                    // guardingHuntingRect is current here because CheckGuardingTarget refreshed it
                    // earlier in the same tick. A marching formation skips this and continues with
                    // the march below.
                    mainTroopTargetPos = scene.AdjustPosToSceneMapPos(MyRandom.RandomPos(guardingHuntingRect));
                    mainTroopExpectedStepPos = m.CanFly
                        ? WarUtils.GetStepToTargetPos(c, mainTroopTargetPos)
                        : scene.GetPFNextStepPos(c, mainTroopTargetPos);
                    return;
                }
            }
            else if (!f.IsMarchingState)
            {
                mainTroopTargetPos = f.guardingCenterPos + l;
                WarPos a = scene.AdjustPosToSceneMapPos(mainTroopTargetPos);
                // Others may lock onto the main troop only if its guard slot is a usable cell as
                // it stands; if adjusting moved the slot, each member heads for its own.
                isMainTroopExpectedStepPosActive = a == mainTroopTargetPos;
                if (m.CanFly)
                {
                    mainTroopExpectedStepPos = WarUtils.GetStepToTargetPos(c, a);
                    return;
                }
                if (!scene.CheckHasAnyPathFromCurToTargetPos(c, a))
                {
                    a = scene.GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(c, a);
                    // The main troop is now going to a substitute cell, so members must not copy
                    // its step.
                    isMainTroopExpectedStepPosActive = false;
                }
                mainTroopExpectedStepPos = scene.GetPFNextStepPos(c, a);
                return;
            }

            mainTroopTargetPos = f.TargetPos + l;
            WarPos target = scene.AdjustPosToSceneMapPos(mainTroopTargetPos);
            if (!m.CanFly && !scene.CheckHasAnyPathFromCurToTargetPos(c, target))
            {
                target = scene.GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(c, target);
            }
            // The lock is given up only when the target had to be displaced and the main troop is
            // already in that target's path zone.
            isMainTroopExpectedStepPosActive = target == mainTroopTargetPos || !scene.CheckIfTwoPosInTheSamePFZone(c, target);
            Troop? leader = f.CurMainTroop;
            // A larger TicksPerStep means a slower troop, so only one no faster than the leader
            // locks: 8 against the leader's 6 does, 4 does not and heads for its own slot.
            bool locked = f.isFormStepPosActive && isMainTroopExpectedStepPosActive
                && leader != null && m.TicksPerStep >= leader.TicksPerStep;
            mainTroopExpectedStepPos = CalTroopStep(m, locked, f.curFormStepPos, f.TargetPos, l);
        }

        /// <summary>With the lock a troop keeps its place relative to the leader's step; without, it heads for its own slot.</summary>
        public static WarPos CalTroopStep(Troop troop, bool isLockingStepActive, WarPos lockingStepPos, WarPos lockingTargetPos, WarPos localDir)
        {
            WarScene scene = WarScene.Current!;
            WarPos c = troop.CurPos;
            if (isLockingStepActive)
            {
                WarPos a = scene.AdjustPosToSceneMapPos(lockingStepPos + localDir);
                if (troop.CanFly)
                {
                    return WarUtils.GetStepToTargetPos(c, a);
                }
                // A ground troop that cannot reach its locked cell, for instance behind an
                // obstacle, falls through to the unlocked target.
                if (scene.CheckHasAnyPathFromCurToTargetPos(c, a))
                {
                    return scene.GetPFNextStepPos(c, a);
                }
            }
            WarPos b = scene.AdjustPosToSceneMapPos(lockingTargetPos + localDir);
            if (troop.CanFly)
            {
                return WarUtils.GetStepToTargetPos(c, b);
            }
            if (!scene.CheckHasAnyPathFromCurToTargetPos(c, b))
            {
                b = scene.GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(c, b);
            }
            return scene.GetPFNextStepPos(c, b);
        }

        /// <summary>The cell a troop of this sub-formation should step to now.</summary>
        public WarPos GetTroopStepPos(Troop troop)
        {
            // Slot 0 is the main troop, whose step is already worked out.
            if (troop.BindingFPosIndex == 0)
            {
                return mainTroopExpectedStepPos;
            }
            // The offset is relative to the main troop because the anchor is its step: slot (3, 1)
            // with the main troop at (1, 0) gives (2, 1).
            WarPos d = GetTroopLocalFPos(troop.BindingFPosIndex) - MainTroopLocalPos;
            WarPos s = CalTroopStep(troop, isMainTroopExpectedStepPosActive, mainTroopExpectedStepPos, mainTroopTargetPos, d);
            Troop? h = CurGuardingTargetUnit;
            if (!isHuntingMode || h == null || h.IsDead)
            {
                return s;
            }
            if (troop.CurATKTargetEnemy != null)
            {
                // A troop already attacking holds its cell if the step would leave the hunted
                // troop out of its range. The distance is to the hunted troop, not to the troop's
                // own attack target.
                if (troop.ATK >= 1 && WarRect.CalDistBetweenRectAndPos(h.CurRealRect, s) > troop.AttackRange)
                {
                    return troop.CurPos;
                }
                return s;
            }
            // Without an attack target, a step that leads away from the hunted troop is replaced
            // by one towards a random cell of the hunting area.
            if (troop.ATK >= 1
                && WarRect.CalDistBetweenRectAndPos(h.CurRealRect, troop.CurPos) < WarRect.CalDistBetweenRectAndPos(h.CurRealRect, s))
            {
                WarScene scene = WarScene.Current!;
                WarPos r = scene.AdjustPosToSceneMapPos(MyRandom.RandomPos(guardingHuntingRect));
                return troop.CanFly ? WarUtils.GetStepToTargetPos(troop.CurPos, r) : scene.GetPFNextStepPos(troop.CurPos, r);
            }
            return s;
        }
    }
}
