/*
 * Takes orders for a formation, either as queued actions or as direct changes to its target and
 * state. ProcessMoveAction and ProcessATKAction register an action and, for the local player's
 * formations, fire a client event. MoveTo and ATK do the checks and set expectedTargetEnemy before
 * sending FOR_MARCH, since the marching tick reads that field: null means a plain move, non-null
 * the enemy to scan for hunting targets.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Formation
{
    /// <summary>Queues a move for the next tick; nothing is checked until it is applied.</summary>
    public void ProcessMoveAction(WarPos targetPos)
    {
        WarScene? scene = WarScene.Current;
        WarPos p = scene != null ? scene.AdjustPosToSceneMapPos(targetPos) : targetPos;
        // Both coordinates travel in one integer, so whoever unpacks it needs the same factor, and
        // the column must stay below that factor to be recoverable.
        battle.Formations.RegisterFormAction(new FormationManager.FormAction(id, FormationManager.FormActionType.MOVE,
            p.Row * WarUtils.FORMATION_ACTION_MOVE_POS_FACTOR + p.Col));
        if (PlayerId == PlayerManager.MyId)
        {
            ClientEventManager.Instance.FireEvent(ClientEvent.CE_PLAYER_TRY_TO_MOVE_FORMATION, null);
        }
    }

    /// <summary>Queues an attack order for the next tick; nothing is checked until it is applied.</summary>
    public void ProcessATKAction(Formation enemy)
    {
        battle.Formations.RegisterFormAction(new FormationManager.FormAction(id, FormationManager.FormActionType.ATK, enemy.id));
        if (PlayerId == PlayerManager.MyId)
        {
            ClientEventManager.Instance.FireEvent(ClientEvent.CE_PLAYER_TRY_TO_ATK_ENEMY, null);
        }
    }

    /// <summary>Marches to a formation position; an unreachable target becomes the nearest reachable cell.</summary>
    public void MoveTo(WarPos pos)
    {
        Troop? main = CurMainTroop;
        WarScene? scene = WarScene.Current;
        if (isEnd || main == null || scene == null || TicksPerStep == 0)
        {
            return;
        }
        WarPos a = scene.AdjustPosToSceneMapPos(pos);
        // The order repeats the current target, so path search is skipped, but a pending attack
        // order is still cancelled.
        if (a == TargetPos)
        {
            expectedTargetEnemy = null;
            SendEvent(FSMEvent.FOR_MARCH);
            return;
        }
        WarPos l = MainTroopLocalPos;
        if ((MoveType & TroopData.FLY_TYPE_MARK) == 0)
        {
            // Paths are checked for the main troop's cell, not the formation's position, so the
            // local offset is added here and taken off again from the replacement cell.
            WarPos t = scene.AdjustPosToSceneMapPos(a + l);
            if (!scene.CheckHasAnyPathFromCurToTargetPos(t, main.CurPos))
            {
                a = scene.GetNearestPosOnTargetPFZoneNeighborConnRectFromCurPos(main.CurPos, t) - l;
            }
        }
        expectedTargetEnemy = null;
        TargetPos = a;
        // This radius-0 zone lasts only until the next marching tick rebuilds it around the moving
        // main troop.
        guardingRect = new WarRect(a, 0);
        SendEvent(FSMEvent.FOR_MARCH);
    }

    /// <summary>Orders an attack on an enemy formation this one can hit; an immobile formation only takes enemies in reach.</summary>
    public void ATK(Formation? enemy)
    {
        if (enemy == null || isEnd || enemy.isEnd || enemy.CampId == CampId || (BulletTargetType & enemy.MoveType) == 0)
        {
            return;
        }
        Troop? main = CurMainTroop;
        Troop? enemyMain = enemy.CurMainTroop;
        if (main == null || enemyMain == null)
        {
            return;
        }
        int d = WarRect.CalDistBetweenRectAndPos(enemyMain.CurRealRect, main.CurPos);
        // A mobile formation accepts any distance because it can close in; with TicksPerStep 0 and
        // ATKRange 5, an enemy at distance 6 is refused.
        if (TicksPerStep != 0 || ATKRange >= d)
        {
            expectedTargetEnemy = enemy;
            SendEvent(FSMEvent.FOR_MARCH);
        }
    }

    public void OnTargetExpectedEnemyFailed()
    {
        expectedTargetEnemy = null;
        // The local player's formation just loses its target, while others ask their AI for a new
        // decision soon.
        if (PlayerId != PlayerManager.MyId && IsFormationAIActive())
        {
            myAI?.ResetNextUpdateTickASAP();
        }
    }

    private bool IsFormationAIActive() => battle.Ticks.warManager?.IsActivedFormationAI ?? false;
}
