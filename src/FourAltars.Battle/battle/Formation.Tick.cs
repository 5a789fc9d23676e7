/*
 * Runs a formation's tick in an order where each result feeds a later step. The pursued enemy's
 * place becomes TargetPos, TargetPos becomes the next step in curFormStepPos, and then the
 * sub-formations tick and are counted again into CurStrength and RealStrengthRect. Types whose
 * first sub-formation is empty are reformed before move and target types are worked out for the
 * state machine. Ending or splitting the formation stops the tick at once.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    /// <summary>One tick: AI, attack target, movement intent, sub-formations and troops, strength and reform, state.</summary>
    public void Update_PerTick(int tick)
    {
        if (isEnd)
        {
            return;
        }
        if (PlayerId != PlayerManager.MyId && IsFormationAIActive())
        {
            myAI?.Update_PerTick(tick);
        }
        FollowExpectedTargetEnemy();
        UpdateMainTroopMoveInfosAndCurFormPos();
        if (!UpdateUnitsAndPosOnTick(tick))
        {
            return;
        }
        if (HasRoleOfOtherCamp())
        {
            battle.Formations.SplitFormation(this);
            return;
        }
        RecomputeMoveAndTargetTypes();
        fsmMachine?.Update_PerTick(tick);
    }

    private void FollowExpectedTargetEnemy()
    {
        Formation? e = expectedTargetEnemy;
        Troop? main = CurMainTroop;
        if (e == null || main == null)
        {
            return;
        }
        Troop? enemyMain = e.CurMainTroop;
        if (e.isEnd || enemyMain == null || (BulletTargetType & e.MoveType) == 0)
        {
            OnTargetExpectedEnemyFailed();
            return;
        }
        int d = WarRect.CalDistBetweenRectAndPos(enemyMain.CurRealRect, main.CurPos);
        // Pursuit goes on while the enemy is in range or the main troop can step; 0 ticks per step
        // means it cannot close the gap.
        if (main.AttackRange >= d || TicksPerStep != 0)
        {
            // Subtracting the slot offset makes TargetPos + MainTroopLocalPos the enemy's own
            // cell, so the main troop heads there, not the formation's origin.
            TargetPos = enemyMain.CurPos - MainTroopLocalPos;
        }
        else
        {
            OnTargetExpectedEnemyFailed();
            TargetPos = main.CurPos - MainTroopLocalPos;
        }
    }

    private bool HasRoleOfOtherCamp()
    {
        if (CurRolesArray.Length < 2)
        {
            return false;
        }
        int camp = CampId;
        for (int r = 1; r < CurRolesArray.Length; r++)
        {
            // Role 0 supplies the camp compared with; a role without player infos yields null,
            // which differs from any camp and counts as foreign.
            if (CurRolesArray[r].CurWarPlayerInfos?.CampId != camp)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Where the main troop and the formation step next, from the troops' positions of the previous tick.</summary>
    public void UpdateMainTroopMoveInfosAndCurFormPos()
    {
        Troop? main = CurMainTroop;
        WarScene? scene = WarScene.Current;
        if (main == null || scene == null)
        {
            return;
        }
        WarPos c = main.CurPos;
        WarPos l = MainTroopLocalPos;
        if (!IsMarchingState)
        {
            isFormStepPosActive = false;
            CurFormPos = guardingCenterPos;
            curFormStepPos = c - l;
            return;
        }
        WarPos t = TargetPos + l;
        WarPos a = scene.AdjustPosToSceneMapPos(t);
        if (!main.CanFly && !scene.CheckHasAnyPathFromCurToTargetPos(c, a))
        {
            a = scene.GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(c, a);
        }
        // False only when the target had to be moved and its replacement lies in the main troop's
        // own path zone.
        isFormStepPosActive = a == t || !scene.CheckIfTwoPosInTheSamePFZone(c, a);
        // Arrival is judged by the adjusted cell, so an unreachable target counts as reached at
        // its replacement. A pursuit does not end here.
        if (expectedTargetEnemy == null && a == c)
        {
            isFormStepPosActive = false;
            CurFormPos = TargetPos;
            curFormStepPos = c - l;
            guardingCenterPos = TargetPos;
            SendEvent(FSMEvent.FOR_GUARD);
            return;
        }
        WarPos k = a;
        if (!main.CanFly)
        {
            // Side of a square block holding the troops counted last tick: 10 troops give a root
            // of 3.16, so 4.
            int w = (int)MathF.Ceiling(MathF.Abs(MathF.Sqrt(CurStrength)));
            k = scene.GetPFKeyPos(c, a, w);
        }
        if (!data.IsFixedOrientation && k != c && WarScene.CalSceneDistance(k, c) > ORIENTATION_CHECK_DIST)
        {
            curOrientation = WarUtils.GetOrientationIndex(k - c);
        }
        curFormStepPos = WarUtils.GetStepToTargetPos(c, k) - l;
        CurFormPos = c - l;
    }

    /// <summary>Updates the sub-formations and counts what is left; false when the formation ended or split.</summary>
    public bool UpdateUnitsAndPosOnTick(int tick)
    {
        CurStrength = 0;
        // UploadUnitCurFPInfos only adds, so without this reset the previous tick's sum would be
        // counted again.
        sumUnitsFP = 0;
        bool firstRect = true;
        for (int i = 0; i < subFormations.Length; i++)
        {
            SubFormation s = subFormations[i];
            s.Update_PerTick(tick);
            if (s.CurStrength > 0)
            {
                CurStrength += s.CurStrength;
                if (firstRect)
                {
                    RealStrengthRect = s.RealStrengthRect;
                    firstRect = false;
                }
                else
                {
                    RealStrengthRect.Expand(s.RealStrengthRect);
                }
            }
            else if (s == curMainSub)
            {
                // The successor may not have ticked yet; if it empties on its own turn, this same
                // branch picks another.
                SubFormation? next = FirstNonEmptySub();
                if (next == null)
                {
                    break;
                }
                curMainSub = next;
            }
        }
        if (CurStrength == 0)
        {
            Dismiss(true);
            return false;
        }
        // Read before the reform below, which re-adds troops and so adds their fighting power to
        // sumUnitsFP a second time.
        CurFPWeight = sumUnitsFP / WarUtils.STANDARD_FP_VALUE_FOR_ONE_SQUAD;
        for (int r = 0; r < CurRolesArray.Length; r++)
        {
            if (CurRolesArray[r].IsAlmostDead)
            {
                battle.Formations.SplitFormation(this);
                return false;
            }
        }
        if (subFormRefsTroopTypeIndexDict != null)
        {
            for (int k = 0; k < CurTroopTypeArray.Length; k++)
            {
                // FirstMainSubCandidate and RecomputeMoveAndTargetTypes look at subs[0] alone, so
                // a type whose first is empty would drop out of both while it still has troops.
                if (subFormRefsTroopTypeIndexDict.TryGetValue(k, out SubFormation[]? subs) && subs.Length > 0 && subs[0].CurStrength == 0)
                {
                    TryToReform(k);
                }
            }
        }
        // The reform can empty the leader: a lone survivor leading from the second sub-formation
        // moves to the first.
        if (curMainSub.CurStrength == 0)
        {
            curMainSub = FirstMainSubCandidate() ?? curMainSub;
        }
        return true;
    }

    private SubFormation? FirstNonEmptySub()
    {
        for (int i = 0; i < subFormations.Length; i++)
        {
            if (subFormations[i].CurStrength > 0)
            {
                return subFormations[i];
            }
        }
        return null;
    }

    /// <summary>Spreads the surviving troops of a type over its sub-formations again, so the first is never empty.</summary>
    public void TryToReform(int typeIndex)
    {
        SubFormation[]? subs = GetSubFormationsByTypeIndex(typeIndex);
        if (subs == null)
        {
            return;
        }
        MFList<Troop> gathered = reformScratch;
        gathered.Clear();
        for (int i = 0; i < subs.Length; i++)
        {
            // All are emptied before any is refilled, so slots are numbered from 0 again. Given
            // room, 5 troops over 3 sub-formations become 2, 2 and 1.
            subs[i].PopAllTroopsTo(gathered);
        }
        if (gathered.Count > 0)
        {
            AssignTroopsToSubs(gathered, subs);
        }
        Array.Clear(gathered.buffer!, 0, gathered.Count);
        gathered.Clear();
    }

    private MFList<Troop> reformScratch => battle.ReformScratch;
}
