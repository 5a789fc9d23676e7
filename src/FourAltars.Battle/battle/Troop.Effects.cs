/*
 * Works out what the effects lying on a troop do to it in one tick, and carries out knock-backs.
 * The effects are first summed into one total, from which attack, life, range, fire power,
 * knock-back, freeze and slowing follow in that order. A troop whose life reaches zero leaves at
 * once, so the later steps see only living troops. A knock-back moves the troop's grid position
 * immediately, while its drawn position follows over several ticks.
 */
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

public sealed partial class Troop
{
    /// <summary>
    /// Sums the effects that reach the troop this tick (its cell's list for its movement class, its player's altar
    /// bonus, its own list) and applies them. Effects of its own camp never touch it; expired ones are dropped.
    /// </summary>
    public void ApplyWarBufferEffect(int tick)
    {
        WarScene scene = WarScene.Current!;
        var total = default(WarBufferEffect);
        int ownCamp = CampId;
        PlayerManager? players = battle.Ticks.playerMrg;

        if (scene.SceneRect.Contains(CurPos))
        {
            SumEffects(scene.GetScenePosInfo(CurPos).CurBufferEffectListDict[data.MoveType], tick, ownCamp, players, ref total);
        }
        PlayerInfos? own = BindingRole.CurWarPlayerInfos;
        if (own != null)
        {
            total = total + own.CurWarAddEffect;
        }
        SumEffects(CurBufferEffectList, tick, ownCamp, players, ref total);

        // Modifiers are in thousandths: 200 turns an attack of 50 into 60. The floor of -999 keeps
        // the factor positive and the defence divisor below at 1 or more.
        int atk = Math.Max(-999, moraleATKAdd + total.ATKAdd);
        int def = Math.Max(-999, total.DefAdd + moraleDefAdd);
        dynamicATK = (int)MathF.Round((float)(atk + 1000) * dynamicAttr.Attack / 1000f);
        // Defence divides: damage 100 against 250 becomes 80. Healing is in thousandths of full
        // life, so 20 on a maximum of 500 gives back 10.
        float damage = MathF.Round(total.DamagePerTick * 1000f / (def + 1000));
        int change = (int)MathF.Round((float)total.HealPercentsPerTick * maxLive / 1000f - damage);
        dynamicAttr.Live = (int)Math.Clamp((long)dynamicAttr.Live + change, 0, maxLive);
        if (dynamicAttr.Live == 0)
        {
            FleeOrBeKilled();
            return;
        }

        int baseRange = data.BaseAttr.AttackRange;
        // Starts from the base range each tick, so the enhancement does not compound and ends with
        // its effect.
        dynamicAttr.AttackRange = total.EnhanceATKRange >= 1 && baseRange >= WarUtils.MIN_LONG_RANGE_UNIT_ATTACK_RANGE
            ? (int)MathF.Round(baseRange * WarUtils.ATK_RANGE_ENHANCE_FACTOR)
            : baseRange;

        curUnitFP = fullUnitFP * dynamicAttr.Live / maxLive;
        BindingForm?.UploadUnitCurFPInfos(curUnitFP);

        if (data.CanBeKnocked && !isBeingKnocked && (total.KnockVec_Row != 0 || total.KnockVec_Col != 0))
        {
            BeKnocked(new WarPos(total.KnockVec_Row, total.KnockVec_Col));
        }
        // A knock-back begun just above already set isBeingKnocked, so it wins over a freeze in
        // the same tick.
        if (total.Freeze >= 1 && !isBeingKnocked)
        {
            nextAttackTick = Math.Max(tick + 1, nextAttackTick);
            nextUpdateStepTick = Math.Max(tick + 1, nextUpdateStepTick);
            StopMove(nextUpdateStepTick - tick);
        }
        else
        {
            movementSpeedDamp += total.MovementSpeedDamp;
        }
    }

    private static void SumEffects(MFList<WarBufferEffect> list, int tick, int ownCamp, PlayerManager? players, ref WarBufferEffect total)
    {
        // Walks backwards so that a removal cannot skip an entry still to be visited.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            WarBufferEffect e = list[i];
            // EndTick is inclusive: an effect ending at 10 still counts in tick 10 and is dropped
            // in tick 11.
            if (e.EndTick < tick)
            {
                list.FastRemoveAt(i);
                continue;
            }
            PlayerInfos? source = players?.GetPlayerInfosByPlayerId(e.SourcePlayerId);
            // An effect whose source player is not found still counts.
            if (source != null && source.CampId == ownCamp)
            {
                continue;
            }
            total = total + e;
        }
    }

    /// <summary>Pushes the troop up to five cells per axis, never off its reachable ground nor onto a claimed cell.</summary>
    public void BeKnocked(WarPos knockedDir)
    {
        WarScene scene = WarScene.Current!;
        int tick = CurrentTick;
        // Each axis is limited alone, so with a limit of five (8, -2) becomes (5, -2).
        var d = new WarPos(Math.Clamp(knockedDir.Row, -WarUtils.BE_KNOCKED_DIST, WarUtils.BE_KNOCKED_DIST),
            Math.Clamp(knockedDir.Col, -WarUtils.BE_KNOCKED_DIST, WarUtils.BE_KNOCKED_DIST));
        WarPos t = scene.AdjustPosToSceneMapPos(CurPos + d);
        if (!CanFly && !scene.CheckHasAnyPathFromCurToTargetPos(CurPos, t))
        {
            // A ground troop with no path to the landing cell is pulled back to the nearest point
            // of its own zone, or stays put without one.
            WarMap.PFZone? zone = scene.GetPFZoneInPos(CurPos);
            t = zone != null ? WarRect.GetNearestPosOnRect(zone.ZoneRect, t) : CurPos;
        }
        if (t != CurPos && CheckPosBeingBanned(t, tick - 1) != null)
        {
            t = CurPos;
        }
        beingBannedTicks = 0;
        KnockToPos(t);
        // Even a troop that could not be displaced is stunned; a later step already scheduled is
        // kept.
        nextUpdateStepTick = Math.Max(nextUpdateStepTick, tick + WarUtils.BE_KNOCKED_STIFFNESS_USED_TICK);
        keepMovingTicks = 0;
        isBeingKnocked = true;
    }

    private void KnockToPos(WarPos t)
    {
        WarScene scene = WarScene.Current!;
        CurPos = t;
        CurRealRect = WarRect.TranslateRect(data.Rect, CurPos);
        WarVector3 target = scene.ConvertScenePosToWorldPosForTroopOrCMD(t, UnitPosZ);
        // Drawn whether or not there is a mover, so the use of MyRandom does not depend on one.
        float height = WarUtils.BE_KNOCKED_HEIGHT_FACTOR * MyRandom.GetValue() / 1000f + WarUtils.BE_KNOCKED_MIN_HEIGHT;
        moveCtrl?.Beknocked(target, height);
        if (moveCtrl != null)
        {
            // Mirrors the mover's flight in whole ticks, for rules that need the drawn position.
            tickDrawnPos.Move(CurrentTick, WarUtils.BE_KNOCKED_ANIM_USED_TICK, target);
        }
        WarPresentation.Current.OnTroopKnocked(this);
    }
}
