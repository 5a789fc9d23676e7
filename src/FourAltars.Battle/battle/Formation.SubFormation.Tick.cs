/*
 * Advances one sub-formation by a tick: it validates the hunted troop, plans the main troop's
 * step, updates and buries troops, then hands out attack targets. Slot 0 of troopList is the main
 * troop, and every troop's bound index must equal its list position, so removals and swaps rebind
 * the troops they move. The live troops' rectangle is rebuilt during the walk and used right after
 * it to rule out distant enemies.
 */
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    public sealed partial class SubFormation
    {
        public void Update_PerTick(int tick)
        {
            if (CurStrength == 0)
            {
                return;
            }
            curFPosList = SlotsFor(BossFormation.curOrientation);
            // This comes before the step planning, which relies on a valid hunted troop and a
            // fresh hunting area.
            CheckGuardingTarget();
            CalMainTroopExpectedStepPos();

            requests.Clear();
            bool firstAlive = true;
            // Walking down lets a removal fill the gap with a troop that was already updated. If
            // index 1 of 5 dies, the troop from index 4 moves to 1 and is rebound, and the walk
            // goes on at 0.
            for (int i = troopList.Count - 1; i >= 0; i--)
            {
                Troop troop = troopList[i];
                troop.Update_OnTick(tick);
                if (troop.IsDead)
                {
                    WarPos deadPos = troop.CurPos;
                    troopList.FastRemoveAt(i);
                    if (troopList.Count == 0)
                    {
                        break;
                    }
                    if (i < troopList.Count)
                    {
                        troopList[i].UpdateBindingSubAndFPosIndex(this, i);
                    }
                    // Slot 0 is handled last, so the swap made while choosing a successor cannot
                    // disturb the walk.
                    if (i == 0)
                    {
                        ChooseNewMainTroop(deadPos);
                    }
                    continue;
                }
                // A troop asks for a target if it has none, a dead one, or one from another
                // formation than the hunted troop's.
                if (CurGuardingTargetUnit != null && troop.ATK >= 1 && !troop.IsBeingKnocked
                    && (troop.CurATKTargetEnemy == null || troop.CurATKTargetEnemy.IsDead
                        || troop.CurATKTargetEnemy.BindingForm != CurGuardingTargetUnit.BindingForm))
                {
                    requests.Add(troop);
                }
                // The first live troop resets the rectangle, so last tick's area and dead troops
                // do not linger in it.
                if (firstAlive)
                {
                    RealStrengthRect = troop.CurRealRect;
                    firstAlive = false;
                }
                else
                {
                    RealStrengthRect.Expand(troop.CurRealRect);
                }
            }
            if (requests.Count > 0)
            {
                SearchEnemyTargetForTroops(requests);
            }
            // Troops that got no enemy are dropped and may ask again next tick; clearing the slots
            // keeps the buffer from holding references to them.
            Array.Clear(requests.buffer!, 0, requests.Count);
            requests.Clear();
        }

        /// <summary>Keeps the hunted troop only while it is alive, an enemy, of the ordered target and inside the guard zone.</summary>
        private void CheckGuardingTarget()
        {
            Troop? h = CurGuardingTargetUnit;
            if (h == null)
            {
                return;
            }
            Formation f = BossFormation;
            Formation? hForm = h.BindingForm;
            // With an attack order only that enemy formation counts. Without one, a guarding
            // formation may hunt any enemy, while a marching one drops its target.
            bool stays = !h.IsDead && hForm != null && hForm.CampId != f.CampId
                && (f.expectedTargetEnemy != null ? hForm == f.expectedTargetEnemy : !f.IsMarchingState)
                && f.guardingRect.Contains(h.CurPos);
            if (!stays)
            {
                CurGuardingTargetUnit = null;
                CurDistFromGuardingTargetToGuardingPos = 0;
                return;
            }
            WarPos guardPos = f.guardingCenterPos + MainTroopLocalPos;
            // The distance is refreshed because both ends may have moved, and new offers are
            // compared against it.
            CurDistFromGuardingTargetToGuardingPos = WarScene.CalSceneDistance(h.CurPos, guardPos);
            WarRect grown = h.CurRealRect;
            int range = MainTroop?.AttackRange ?? 0;
            grown.Expand(range, range);
            WarScene scene = WarScene.Current!;
            WarPos hCell = scene.AdjustPosToSceneMapPos(h.CurPos);
            WarMap.PFZone? zone = scene.GetPFZoneInPos(hCell);
            // Cutting the area to the hunted troop's path zone keeps the random hunting cells
            // within that zone's rectangle; with no zone it stays uncut.
            guardingHuntingRect = zone != null ? WarRect.IntersectTwoRect(grown, zone.ZoneRect, out _) : grown;
        }

        /// <summary>The nearest survivor within 2 cells of the dead main troop takes slot 0, else the nearest of all.</summary>
        private void ChooseNewMainTroop(WarPos deadPos)
        {
            // The caller makes sure at least one troop is left, since slot 0 is bound at the end
            // in any case.
            int chosen = -1;
            int bestDist = int.MaxValue;
            for (int j = 0; j < troopList.Count; j++)
            {
                int d = WarScene.CalSceneDistance(troopList[j].CurPos, deadPos);
                // The first troop in list order at distance 2 or less ends the search, even if a
                // later one is closer: distances 4, 2, 1 choose index 1. Otherwise the smallest
                // distance wins, the earlier troop on a tie.
                if (d < 3)
                {
                    chosen = j;
                    break;
                }
                if (d < bestDist)
                {
                    bestDist = d;
                    chosen = j;
                }
            }
            if (chosen > 0)
            {
                (troopList[0], troopList[chosen]) = (troopList[chosen], troopList[0]);
                troopList[chosen].UpdateBindingSubAndFPosIndex(this, chosen);
            }
            troopList[0].UpdateBindingSubAndFPosIndex(this, 0);
        }

        public void SearchEnemyTargetForTroops(MFList<Troop> requestList)
        {
            Troop? h = CurGuardingTargetUnit;
            SubFormation? enemySub = h?.BindingSubFormation;
            Troop? main = MainTroop;
            if (h == null || enemySub == null || main == null)
            {
                return;
            }
            int n = 1;
            if (main.AttackInterval != 0)
            {
                // This is how many troops may take the same enemy, rounded up: strength 10 with
                // interval 4 gives 3. The cast avoids integer division, and an interval of 0
                // leaves 1.
                n = (int)MathF.Ceiling((float)CurStrength / main.AttackInterval);
            }
            AssignEnemies(enemySub, requestList, main.AttackRange, n);
        }

        public void AssignEnemies(SubFormation enemySub, MFList<Troop> requestList, int attackRange, int n)
        {
            for (int i = enemySub.CurStrength - 1; i >= 0 && requestList.Count > 0; i--)
            {
                Troop e = enemySub.GetTroop(i);
                // This cheap test of the whole sub-formation's rectangle against the main troop's
                // range skips enemies before each troop is measured with its own.
                if (!e.IsDead && WarRect.CalDistBetweenTowRect(RealStrengthRect, e.CurRealRect) <= attackRange)
                {
                    TryToAssignEnemyToTroop(e, requestList, n);
                }
            }
        }

        public static void TryToAssignEnemyToTroop(Troop e, MFList<Troop> requestList, int n)
        {
            int given = 0;
            // Troops served leave the list, so the next enemy sees only the rest. With five
            // requesters in range and n = 3, this enemy gets three and the next gets two.
            for (int i = requestList.Count - 1; i >= 0 && given < n; i--)
            {
                Troop t = requestList[i];
                if (WarRect.CalDistBetweenRectAndPos(e.CurRealRect, t.CurPos) <= t.AttackRange)
                {
                    t.CurATKTargetEnemy = e;
                    requestList.FastRemoveAt(i);
                    given++;
                }
            }
        }
    }
}
