/*
 * Finds enemy troops inside guardingRect and hands them to this formation's sub-formations as
 * hunting targets. The per-tick entry first validates a cursor, made of an enemy formation and a
 * sub-formation index, that survives between ticks. When guarding it moves round all formations
 * for a candidate; when marching it looks at the ordered enemy alone. Each troop found is offered
 * to the own sub-formations, which keep the one closest to their guard slot.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    /// <summary>
    /// Offers enemy troops inside the guard zone to the own sub-formations as hunting targets, examining at most two
    /// non-empty enemy sub-formations per tick and carrying on from there at the next tick.
    /// </summary>
    public void UpdateGuardingTargetForSubs()
    {
        Formation? e = checkingGuardingForm;
        // The kept cursor may be stale: the enemy can have ended, left the zone or been scanned to
        // its last sub-formation. Dropping it here also makes a guarding formation go on to the
        // next candidate.
        if (e == null || e.isEnd || e.CampId == CampId || (BulletTargetType & e.MoveType) == 0
            || checkingGuardingSubFormIndex >= e.subFormations.Length
            || !WarRect.CheckIfTwoRectIntersect(e.RealStrengthRect, guardingRect))
        {
            checkingGuardingForm = null;
            checkingGuardingSubFormIndex = 0;
        }
        if (!IsMarchingState)
        {
            if (checkingGuardingForm == null && !PickNextGuardingCandidate())
            {
                return;
            }
        }
        else
        {
            // The ordered enemy replaces the cursor even if the check above just dropped it, so a
            // finished scan restarts at index 0 on the same enemy.
            checkingGuardingForm = expectedTargetEnemy;
            if (checkingGuardingForm == null)
            {
                return;
            }
            if (checkingGuardingSubFormIndex >= checkingGuardingForm.subFormations.Length)
            {
                checkingGuardingSubFormIndex = 0;
            }
        }

        Formation enemy = checkingGuardingForm!;
        int examined = 0;
        // Empty sub-formations are skipped without using up the budget. With strengths 0, 3, 0, 5,
        // 2 the first tick examines indexes 1 and 3 and stops at 4, and the next tick examines 4.
        while (examined < MAX_CHECKING_GUARDING_SUBS_PER_TICK && checkingGuardingSubFormIndex < enemy.subFormations.Length)
        {
            SubFormation es = enemy.subFormations[checkingGuardingSubFormIndex];
            if (es.CurStrength > 0)
            {
                examined++;
                Troop? u = FirstTroopInGuardingRect(es);
                if (u != null)
                {
                    OfferGuardingTarget(u);
                }
            }
            checkingGuardingSubFormIndex++;
        }
    }

    private bool PickNextGuardingCandidate()
    {
        MFList<Formation>? list = battle.Formations.FormationsList;
        if (list == null)
        {
            return false;
        }
        int n = list.Count;
        // The list index is kept between calls and advanced before use, so enemies take turns; n
        // tries make one full round, which reaches the previous candidate last. The wrap also
        // covers a list that has shrunk.
        for (int tries = 0; tries < n; tries++)
        {
            checkingGuardingFormIndex++;
            if (checkingGuardingFormIndex >= n)
            {
                checkingGuardingFormIndex = 0;
            }
            Formation candidate = list[checkingGuardingFormIndex];
            if (!candidate.isEnd && candidate.CampId != CampId
                && WarRect.CheckIfTwoRectIntersect(candidate.RealStrengthRect, guardingRect)
                && (BulletTargetType & candidate.MoveType) != 0)
            {
                checkingGuardingForm = candidate;
                checkingGuardingSubFormIndex = 0;
                return true;
            }
        }
        return false;
    }

    private Troop? FirstTroopInGuardingRect(SubFormation es)
    {
        for (int i = 0; i < es.CurStrength; i++)
        {
            Troop t = es.GetTroop(i);
            if (!t.IsDead && guardingRect.Contains(t.CurPos))
            {
                return t;
            }
        }
        return null;
    }

    private void OfferGuardingTarget(Troop u)
    {
        for (int i = 0; i < subFormations.Length; i++)
        {
            SubFormation ms = subFormations[i];
            Troop? msMain = ms.MainTroop;
            // The own main troop must stand in the zone too and be able to hit this kind of
            // target.
            if (msMain == null || (msMain.BulletTargetType & u.MoveType) == 0 || !guardingRect.Contains(msMain.CurPos))
            {
                continue;
            }
            // Distance is measured from the sub-formation's guard slot, not from where its main
            // troop stands now. On a tie the current target stays: with 7 stored, an offer at 5
            // replaces it and one at 7 does not.
            int dd = WarScene.CalSceneDistance(u.CurPos, guardingCenterPos + ms.MainTroopLocalPos);
            if (ms.CurGuardingTargetUnit == null || dd < ms.CurDistFromGuardingTargetToGuardingPos)
            {
                ms.CurGuardingTargetUnit = u;
                ms.CurDistFromGuardingTargetToGuardingPos = dd;
            }
        }
    }
}
