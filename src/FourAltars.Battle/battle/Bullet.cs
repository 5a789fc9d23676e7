using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Data.Maps;

namespace FourAltars.Battle;

/// <summary>
/// One attack in flight: it waits for the fire delay, flies for a distance-dependent number of ticks and lands by
/// placing effect records on its target or on grid cells. Nothing is damaged directly.
/// </summary>
public partial class Bullet
{
    public BulletData? data;
    public WarBufferEffect bulletEffect;
    public int playerId;
    public int attack;
    public bool isKnocking;
    public int bulletRadius;
    public Troop? sourceUnit;
    public WarPos sourcePos;
    public Troop? targetUnit;
    public WarPos bulletDir;
    public int movementSpeedDamp;
    public int mainColor;
    public int expectedDist;
    public int fireTick;
    public bool fired;
    public int costTicksCount;
    public int expectedHitTick;
    public bool isEnd;

    public bool IsEnd => isEnd;

    public void ResetDatas(BulletData data, bool isKnocking, WarBufferEffect bulletEffect, Troop sourceUnit, Troop targetUnit, int delay)
    {
        this.data = data;
        this.isKnocking = isKnocking;
        this.bulletEffect = bulletEffect;
        this.sourceUnit = sourceUnit;
        this.targetUnit = targetUnit;
        playerId = sourceUnit.PlayerId;
        attack = sourceUnit.ATK;
        bulletRadius = sourceUnit.BulletRadius;
        sourcePos = sourceUnit.CurPos;
        bulletDir = targetUnit.CurPos - sourcePos;
        fireTick = TickManager.Instance.CurTick + delay;
        expectedDist = WarScene.CalSceneDistance(sourcePos, targetUnit.CurPos);
        movementSpeedDamp = expectedDist < WarUtils.MIN_LONG_RANGE_UNIT_ATTACK_RANGE ? 1 : 0;
        mainColor = sourceUnit.BindingRole.CurWarPlayerInfos?.MainColor ?? PlayerInfos.GetPlayerMainColorById(playerId);
        costTicksCount = 0;
        expectedHitTick = 0;
        fired = false;
        isEnd = false;
    }

    public void Update_PerTick(int tick)
    {
        if (isEnd || tick < fireTick)
        {
            return;
        }
        if (!fired)
        {
            if (sourceUnit == null || sourceUnit.IsDead)
            {
                End();
                return;
            }
            DoFire();
            return;
        }
        if (tick >= expectedHitTick)
        {
            DoAttack(tick);
            End();
        }
    }

    public void DoFire()
    {
        PlayFireEffect();
        PrepareFly(expectedDist, WarUtils.GetOrientationIndex(bulletDir));
        fired = true;
    }

    /// <summary>Flight time counts from the planned fire tick, not from the tick the bullet actually left.</summary>
    public void PrepareFly(int expectedFlyDistance, int startOrientation)
    {
        int speed = data!.HSpeed;
        costTicksCount = (speed > 0 ? expectedFlyDistance / speed : 0) + 1;
        expectedHitTick = fireTick + costTicksCount;
        if (costTicksCount >= 1)
        {
            WarPresentation.Current.OnBulletFly(this);
        }
    }

    public void DoAttack(int tick)
    {
        PlayHitEffectParticle();
        WarPos knock = isKnocking ? bulletDir : default;
        bulletEffect.EndTick = tick + bulletEffect.DurationTicks - 1;
        bulletEffect.SourcePlayerId = playerId;
        WarScene? scene = WarScene.Current;
        Troop target = targetUnit!;
        // Grid hits land under the drawn position counted in ticks (Troop.GetTickDrawnPos): the picture's own
        // interpolation follows frame time, and a hit must land on the same cell at every frame rate.
        switch (data!.AType)
        {
            case AttackType.NORMAL_SINGLE:
                if (target.IsDead)
                {
                    return;
                }
                Place(target.CurBufferEffectList, null, CreateHitEffect(tick, knock), tick);
                break;
            case AttackType.SINGLE_GRID:
                if (scene == null)
                {
                    return;
                }
                WarPos cell = scene.ConvertLocalWorldPosToScenePos(target.GetTickDrawnPos(tick));
                if (!scene.SceneRect.Contains(cell))
                {
                    return;
                }
                Place(scene.GetScenePosInfo(cell).CurBufferEffectListDict[target.MoveType], scene.EffectStorage, CreateHitEffect(tick, knock), tick);
                break;
            case AttackType.RANGE_GRIDS:
                if (scene != null)
                {
                    HitArea(scene, scene.ConvertLocalWorldPosToScenePos(target.GetTickDrawnPos(tick)), target.MoveType, tick);
                }
                break;
            case AttackType.STAY_BOOM:
                if (scene != null && sourceUnit != null)
                {
                    HitArea(scene, scene.ConvertLocalWorldPosToScenePos(sourceUnit.GetTickDrawnPos(tick)), target.MoveType, tick);
                }
                break;
        }
    }

    /// <summary>
    /// Places the hit on every cell of the square around c: a knocking blast pushes away from the centre, weaker
    /// with distance and gone at five cells; the centre cell is pushed along the attack direction.
    /// </summary>
    private void HitArea(WarScene scene, WarPos c, int moveType, int tick)
    {
        WarRect area = WarRect.IntersectTwoRect(new WarRect(c, bulletRadius), scene.SceneRect, out bool empty);
        if (empty)
        {
            return;
        }
        for (int r = area.MinRow; r <= area.MaxRow; r++)
        {
            for (int k = area.MinCol; k <= area.MaxCol; k++)
            {
                WarPos knock = default;
                if (isKnocking)
                {
                    int dr = r - c.Row;
                    int dk = k - c.Col;
                    if (dr == 0 && dk == 0)
                    {
                        knock = bulletDir;
                    }
                    else
                    {
                        int m = Math.Max(0, WarUtils.BE_KNOCKED_DIST - Math.Max(Math.Abs(dr), Math.Abs(dk)));
                        knock = new WarPos(dr * m, dk * m);
                    }
                }
                Place(scene.GetScenePosInfo(r, k).CurBufferEffectListDict[moveType], scene.EffectStorage, CreateHitEffect(tick, knock), tick);
            }
        }
    }

    /// <summary>
    /// Appends the hit and the carried effect. Entries that have already expired are pruned first, and a carried
    /// effect without duration is not stored: readers would drop either unread, so cells nobody of that movement
    /// class visits do not pile up dead records. Lists grow through pooled storage: a cell's through the grid's,
    /// a troop's through the troop pool's.
    /// </summary>
    private void Place(MFList<WarBufferEffect> list, CellEffectStorage? cellStorage, WarBufferEffect hit, int tick)
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].EndTick < tick)
            {
                list.FastRemoveAt(i);
            }
        }
        if (cellStorage != null)
        {
            cellStorage.MakeRoom(list, 2);
        }
        else
        {
            TroopPool.Instance.MakeRoomForEffects(list, 2);
        }
        list.Add(hit);
        if (bulletEffect.EndTick >= tick)
        {
            list.Add(bulletEffect);
        }
    }

    private WarBufferEffect CreateHitEffect(int tick, WarPos knock)
    {
        var hit = default(WarBufferEffect);
        hit.KnockVec_Row = knock.Row;
        hit.KnockVec_Col = knock.Col;
        hit.DamagePerTick = attack;
        hit.MovementSpeedDamp = movementSpeedDamp;
        hit.EndTick = tick;
        hit.SourcePlayerId = playerId;
        return hit;
    }

    public void End()
    {
        isEnd = true;
    }

    /// <summary>Drops every reference so a pooled bullet keeps no troop alive.</summary>
    public void ReleaseRefs()
    {
        sourceUnit = null;
        targetUnit = null;
        data = null;
    }

    public void PlayFireEffect() => WarPresentation.Current.OnBulletFire(this);

    public void PlayHitEffectParticle() => WarPresentation.Current.OnBulletHit(this);
}
