using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Troop
{
    /// <summary>Attacks the assigned target when the interval has passed and it is in reach; the target is then dropped.</summary>
    public void TryToAttack(int tick)
    {
        if (tick < nextAttackTick)
        {
            return;
        }
        Troop? target = CurATKTargetEnemy;
        if (dynamicAttr.Attack >= 1 && !isBeingKnocked && target != null && !target.IsDead && target.CampId != CampId
            && WarRect.CalDistBetweenRectAndPos(target.CurRealRect, CurPos) <= AttackRange)
        {
            nextAttackTick = tick + AttackInterval;
            Attack();
        }
        CurATKTargetEnemy = null;
    }

    /// <summary>Fires a bullet at the target; a melee troop that has kept moving hits with a larger knock chance.</summary>
    public void Attack()
    {
        Troop target = CurATKTargetEnemy!;
        int steps = TicksPerStep == 0 ? 0 : keepMovingTicks / TicksPerStep;
        int chance = data.BaseAttr.AttackRange >= WarUtils.MIN_LONG_RANGE_UNIT_ATTACK_RANGE
            ? dynamicAttr.KnockingChance
            : dynamicAttr.KnockingChance * (Math.Min(steps, MAX_CAL_KEEP_MOVING_TIMES) + 1);
        bool isKnocking = chance >= MyRandom.GetValue();
        battle.Bullets.CreateBullet(data.BType, isKnocking, data.BulletBuffer, this, target, data.FireDelay);
        WarScene scene = WarScene.Current!;
        WarPresentation.Current.OnTroopAttack(this,
            scene.ConvertScenePosToLocalWorldPos(target.CurPos, UnitPosZ + data.BulletFireHeight));
    }
}
