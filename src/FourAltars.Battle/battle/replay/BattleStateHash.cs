using FourAltars.Battle.Altars;
using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle.Replay;

/// <summary>
/// The state hash of the running battle, takeable between any two ticks: the clock and the random
/// index, then every formation (its sub-formations and troops), every bullet in flight, every altar
/// and every player, each over an explicit list of the fields that decide what happens next.
/// </summary>
public static class BattleStateHash
{
    public static ulong Compute()
    {
        var h = StateHasher.Create();
        h.Add(TickManager.Instance.CurTick);
        h.Add(MyRandom.Index);
        HashFormations(ref h);
        HashBullets(ref h);
        AltarManager.Instance.HashState(ref h);
        TickManager.Instance.playerMrg?.HashState(ref h);
        return h.Value;
    }

    public static void HashFormations(ref StateHasher h)
    {
        MFList<Formation>? forms = FormationManager.Instance.FormationsList;
        int count = forms?.Count ?? 0;
        h.Add(count);
        h.Add(FormationManager.Instance.nextFormId);
        for (int i = 0; i < count; i++)
        {
            HashFormation(ref h, forms![i]);
        }
    }

    public static void HashFormation(ref StateHasher h, Formation f)
    {
        h.Add(f.Id);
        h.Add(f.IsEnd);
        h.Add(f.CurStrength);
        h.Add(f.curOrientation);
        h.Add(f.IsMarchingState);
        h.Add(f.CurFormPos);
        h.Add(f.curFormStepPos);
        h.Add(f.TargetPos);
        h.Add(f.guardingCenterPos);
        h.Add(f.guardingRect);
        h.Add(f.RealStrengthRect);
        h.Add(f.expectedTargetEnemy?.Id ?? -1);
        h.Add(f.checkingGuardingForm?.Id ?? -1);
        h.Add(f.checkingGuardingSubFormIndex);
        h.Add(f.CurFPWeight);
        h.Add(f.BulletTargetType);
        h.Add(f.MoveType);
        if (f.myAI != null)
        {
            f.myAI.HashState(ref h);
        }
        Formation.SubFormation[] subs = f.subFormations;
        h.Add(subs.Length);
        foreach (Formation.SubFormation s in subs)
        {
            h.Add(s.CurStrength);
            h.Add(s.mainTroopExpectedStepPos);
            h.Add(s.mainTroopTargetPos);
            h.Add(s.isHuntingMode);
            h.Add(s.CurDistFromGuardingTargetToGuardingPos);
            HashTroopRef(ref h, s.CurGuardingTargetUnit);
            for (int k = 0; k < s.troopList.Count; k++)
            {
                HashTroop(ref h, s.troopList[k]);
            }
        }
    }

    public static void HashTroop(ref StateHasher h, Troop t)
    {
        h.Add((int)t.data.MType);
        h.Add(t.isDead);
        h.Add(t.CurPos);
        h.Add(t.CurRealRect);
        h.Add(t.dynamicAttr.Live);
        h.Add(t.dynamicAttr.AttackRange);
        h.Add(t.dynamicAttr.TicksPerStep);
        h.Add(t.dynamicATK);
        h.Add(t.curUnitFP);
        h.Add(t.nextAttackTick);
        h.Add(t.nextUpdateStepTick);
        h.Add(t.keepMovingTicks);
        h.Add(t.movementSpeedDamp);
        h.Add(t.beingBannedTicks);
        h.Add(t.isBeingKnocked);
        h.Add(t.bindingFPosIndex);
        // The tick-counted drawn position decides where grid hits land, so it is part of the state;
        // the interpolated picture (CurWorldPos) follows frame time and is not.
        h.Add(t.tickDrawnPos.sourcePos.x);
        h.Add(t.tickDrawnPos.sourcePos.y);
        h.Add(t.tickDrawnPos.targetPos.x);
        h.Add(t.tickDrawnPos.targetPos.y);
        h.Add(t.tickDrawnPos.startTick);
        h.Add(t.tickDrawnPos.ticks);
        HashTroopRef(ref h, t.CurATKTargetEnemy);
        h.Add(t.CurBufferEffectList.Count);
        for (int i = 0; i < t.CurBufferEffectList.Count; i++)
        {
            HashEffect(ref h, t.CurBufferEffectList[i]);
        }
    }

    /// <summary>A troop named by where it stands: its formation, its slot and its cell.</summary>
    private static void HashTroopRef(ref StateHasher h, Troop? t)
    {
        if (t == null)
        {
            h.Add(-1);
            return;
        }
        h.Add(t.bindingSubFormation?.BossFormation.Id ?? -2);
        h.Add(t.bindingFPosIndex);
        h.Add(t.CurPos);
    }

    public static void HashEffect(ref StateHasher h, WarBufferEffect e)
    {
        h.Add(e.ATKAdd);
        h.Add(e.DefAdd);
        h.Add(e.EnhanceATKRange);
        h.Add(e.KnockVec_Row);
        h.Add(e.KnockVec_Col);
        h.Add(e.DamagePerTick);
        h.Add(e.HealPercentsPerTick);
        h.Add(e.MovementSpeedDamp);
        h.Add(e.Freeze);
        h.Add(e.DurationTicks);
        h.Add(e.EndTick);
        h.Add(e.SourcePlayerId);
    }

    public static void HashBullets(ref StateHasher h)
    {
        MFList<Bullet>? bullets = BulletsManager.Instance.mFiredBulletsList;
        int count = bullets?.Count ?? 0;
        h.Add(count);
        for (int i = 0; i < count; i++)
        {
            Bullet b = bullets![i];
            h.Add(b.data != null ? (int)b.data.MType : -1);
            h.Add(b.playerId);
            h.Add(b.attack);
            h.Add(b.isKnocking);
            h.Add(b.bulletRadius);
            h.Add(b.sourcePos);
            h.Add(b.bulletDir);
            h.Add(b.expectedDist);
            h.Add(b.fireTick);
            h.Add(b.fired);
            h.Add(b.expectedHitTick);
            HashTroopRef(ref h, b.targetUnit);
        }
    }
}
