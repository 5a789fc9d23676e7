/*
 * Feeds a StateBytesSink the running battle's state as one long sequence of named values, which is
 * the input the old replay hashes were computed from. WalkState takes the sink through seven
 * private walkers. They read the battle's singletons (TickManager, FormationManager,
 * BulletsManager, AltarManager, WarScene, TroopPool) and descend into smaller walkers for what
 * those own. A Begin must be matched by an End on the way out, including on an early return.
 * Nothing here is cached or written back, so the result depends only on the state at the moment of
 * the call. Adding, dropping or reordering a value changes the sequence, and stored hashes would
 * no longer match.
 */
using FourAltars.Battle.AI;
using FourAltars.Battle.Altars;
using FourAltars.Battle.Players;
using FourAltars.Data;
using FourAltars.Foundation;

using FourAltars.Battle.Snapshot;

namespace FourAltars.Battle.Replay;

/// <summary>
/// The state walk replays of versions 3 and 4 were hashed with, kept so that they still verify
/// with the hashes they hold. Write-only; the snapshot and the current hash use <see cref="BattleStateWalk"/>.
/// Visits the whole state of the running battle between two ticks, in a fixed order: the clock
/// and the random index, each formation (state machine, AI, sub-formations, troops), the bullets
/// in flight, the altars, the players and their roles, the grid's claims and lingering effects,
/// and the pools' observable counters.
/// Objects elsewhere in the state are named, not nested: a troop by its incarnation, a formation
/// by its id, a role by its place in the battle's role list, catalogue rows by their type.
/// </summary>
public static class EarlierStateWalk
{
    /// <summary>
    /// What the ticks made: everything but the orders waiting for their tick and the log of those
    /// applied. That is what the state hash covers, so a battle commanded live and its replay (whose
    /// orders are filed only as their tick starts) hash alike between ticks.
    /// </summary>
    public static void WalkState(StateBytesSink s)
    {
        // The seven walkers open one part each, and WalkFormations opens a further one per
        // formation, so a battle with three formations gives ten parts. The calls share no state
        // apart from the sink, yet their order still matters because it is the order of the
        // output.
        WalkClock(s);
        WalkFormations(s);
        WalkBullets(s);
        WalkAltars(s);
        WalkPlayers(s);
        WalkGrid(s);
        WalkPools(s);
    }

    /// <summary>
    /// The tick counter, the tick's timing and the position in the random sequence are enough here
    /// to tell apart two battles whose troops happen to stand alike but would go on differently.
    /// </summary>
    private static void WalkClock(StateBytesSink s)
    {
        TickManager tm = TickManager.Instance;
        s.BeginPart(BattleStateWalk.CLOCK);
        s.Begin(nameof(TickManager));
        s.Int(nameof(tm.curTickCount), tm.curTickCount);
        s.Float(nameof(tm.curDeltaTimeScale), tm.curDeltaTimeScale);
        s.Float(nameof(tm.curTickInterval), tm.curTickInterval);
        // The flag is part of the output, so the same tick number gives one sequence while the
        // tick is being processed and another once it has finished. Compare only walks taken at
        // the same point of a tick.
        s.Bool(nameof(tm.isCurTickProcessing), tm.isCurTickProcessing);
        s.Int(nameof(tm.computerSkill), (int)tm.computerSkill.Level);
        s.End();
        s.Begin(nameof(MyRandom));
        // The name is a literal and does not follow the member that is read, MyRandom.Index.
        // Renaming that member leaves this name as it is, whereas the names given through nameof
        // change with their members.
        s.Int("mRandomSeedsIndex", MyRandom.Index);
        s.End();
    }

    private static void WalkFormations(StateBytesSink s)
    {
        FormationManager fm = FormationManager.Instance;
        MFList<Formation>? forms = fm.FormationsList;
        // A missing list counts as 0 and so reads the same as an empty one. The loop below then
        // has no pass, which is why the list can be used there without another null check.
        int count = forms?.Count ?? 0;
        s.BeginPart("formations");
        s.Begin(nameof(FormationManager));
        s.Int(nameof(fm.nextFormId), fm.nextFormId);
        s.Int(nameof(fm.curUpdatingFormationIndex), fm.curUpdatingFormationIndex);
        s.Int(nameof(fm.FormationsList), count);
        s.End();
        for (int i = 0; i < count; i++)
        {
            Formation f = forms![i];
            // A formation gets a part of its own, keyed by its id and not by its place in the
            // list, so a difference can be traced to one formation. The parts still come in list
            // order, so the same formations listed in another order give another sequence.
            s.BeginPart(BattleStateWalk.FormationPart(f.Id));
            WalkFormation(s, f);
        }
    }

    /// <summary>
    /// Writes one formation with its sub-formations and troops, without opening a part;
    /// WalkFormations does that first. The data row and the role, troop type and sub-formation
    /// arrays must be set, as they are read without a null check. Only the state machine, the AI
    /// and the links to other objects may be absent.
    /// </summary>
    public static void WalkFormation(StateBytesSink s, Formation f)
    {
        s.Begin(nameof(Formation));
        s.Int(nameof(f.id), f.id);
        s.Int(nameof(f.data), (int)f.data.MType);
        // The length goes out before the elements, under the same name, so neighbouring lists
        // cannot run into each other. Roles at places 2 and 0 are written as 2, 2, 0: the count,
        // then the two places. The other lists in this class follow the same pattern.
        s.Int(nameof(f.CurRolesArray), f.CurRolesArray.Length);
        for (int i = 0; i < f.CurRolesArray.Length; i++)
        {
            s.Int(nameof(f.CurRolesArray), RoleIndex(f.CurRolesArray[i]));
        }
        s.Int(nameof(f.CurTroopTypeArray), f.CurTroopTypeArray.Length);
        for (int i = 0; i < f.CurTroopTypeArray.Length; i++)
        {
            s.Int(nameof(f.CurTroopTypeArray), (int)f.CurTroopTypeArray[i]);
        }
        s.Int(nameof(f.BulletTargetType), f.BulletTargetType);
        s.Int(nameof(f.MoveType), f.MoveType);
        s.Bool(nameof(f.isEnd), f.isEnd);
        s.Int(nameof(f.curOrientation), f.curOrientation);
        s.Int(nameof(f.CurStrength), f.CurStrength);
        // The main sub-formation is given as its place in subFormations, whose members are written
        // in full further down. The value is -1 when there is none or when it is not in the array.
        s.Int(nameof(f.curMainSub), Array.IndexOf(f.subFormations, f.curMainSub));
        s.Pos(nameof(f.BornPos), f.BornPos);
        s.Pos(nameof(f.CurFormPos), f.CurFormPos);
        s.Pos(nameof(f.curFormStepPos), f.curFormStepPos);
        s.Bool(nameof(f.isFormStepPosActive), f.isFormStepPosActive);
        s.Pos(nameof(f.TargetPos), f.TargetPos);
        s.Pos(nameof(f.guardingCenterPos), f.guardingCenterPos);
        s.Rect(nameof(f.guardingRect), f.guardingRect);
        // A link to another formation is written as its id, with -1 for none. Walking into the
        // linked formation instead would repeat its whole content, and two formations that point
        // at each other would never end.
        s.Int(nameof(f.checkingGuardingForm), f.checkingGuardingForm?.Id ?? -1);
        s.Int(nameof(f.checkingGuardingFormIndex), f.checkingGuardingFormIndex);
        s.Int(nameof(f.checkingGuardingSubFormIndex), f.checkingGuardingSubFormIndex);
        s.Int(nameof(f.expectedTargetEnemy), f.expectedTargetEnemy?.Id ?? -1);
        s.Rect(nameof(f.RealStrengthRect), f.RealStrengthRect);
        s.Float(nameof(f.CurFPWeight), f.CurFPWeight);
        s.Float(nameof(f.sumUnitsFP), f.sumUnitsFP);
        s.Bool(nameof(f.WasDestroyed), f.WasDestroyed);
        // Presence is written as a value of its own before the block. A formation without a state
        // machine thus differs from one whose machine is in the state numbered 0, and the optional
        // block that follows is announced. The AI below is handled the same way.
        s.Bool(nameof(f.fsmMachine), f.fsmMachine != null);
        if (f.fsmMachine != null)
        {
            s.Begin(nameof(FSMMachine));
            s.Int("curState", (int)f.fsmMachine.State);
            s.Int("nextState", (int)f.fsmMachine.NextState);
            s.End();
        }
        s.Bool(nameof(f.myAI), f.myAI != null);
        if (f.myAI != null)
        {
            FormationAI ai = f.myAI;
            s.Begin(nameof(FormationAI));
            s.Int(nameof(ai.nextUpdateTick), ai.nextUpdateTick);
            s.Int(nameof(ai.selectedAltar), ai.selectedAltar?.AltarIndex ?? -1);
            s.Int(nameof(ai.heldAltar), ai.heldAltar?.AltarIndex ?? -1);
            s.Pos(nameof(ai.holdPos), ai.holdPos);
            s.End();
        }
        s.Int(nameof(f.subFormations), f.subFormations.Length);
        foreach (Formation.SubFormation sub in f.subFormations)
        {
            WalkSubFormation(s, sub);
        }
        s.End();
    }

    /// <summary>
    /// Writes the sub-formation's own fields and then its troops in full. This is the one place in
    /// the state walk where troops are nested; bullets, grid cells and targets only refer to them
    /// by incarnation.
    /// </summary>
    private static void WalkSubFormation(StateBytesSink s, Formation.SubFormation sub)
    {
        s.Begin(nameof(Formation.SubFormation));
        // Of the data row only FullStrength is written, so this value tells two rows apart only
        // when their full strengths differ.
        s.Int(nameof(sub.Data), sub.Data.FullStrength);
        s.Int(nameof(sub.curFPosList), sub.curFPosList.Count);
        for (int i = 0; i < sub.curFPosList.Count; i++)
        {
            s.Pos(nameof(sub.curFPosList), sub.curFPosList[i]);
        }
        s.Pos(nameof(sub.mainTroopExpectedStepPos), sub.mainTroopExpectedStepPos);
        s.Bool(nameof(sub.isMainTroopExpectedStepPosActive), sub.isMainTroopExpectedStepPosActive);
        s.Pos(nameof(sub.mainTroopTargetPos), sub.mainTroopTargetPos);
        s.Rect(nameof(sub.RealStrengthRect), sub.RealStrengthRect);
        s.Bool(nameof(sub.isHuntingMode), sub.isHuntingMode);
        s.Int(nameof(sub.CurGuardingTargetUnit), TroopRef(sub.CurGuardingTargetUnit));
        s.Int(nameof(sub.CurDistFromGuardingTargetToGuardingPos), sub.CurDistFromGuardingTargetToGuardingPos);
        s.Rect(nameof(sub.guardingHuntingRect), sub.guardingHuntingRect);
        s.Int(nameof(sub.troopList), sub.troopList.Count);
        // Troops go out in list order, not sorted by incarnation, so the order of troopList counts
        // as state: the same troops in a different order give a different sequence.
        for (int i = 0; i < sub.troopList.Count; i++)
        {
            WalkTroop(s, sub.troopList[i]);
        }
        s.End();
    }

    public static void WalkTroop(StateBytesSink s, Troop t)
    {
        s.Begin(nameof(Troop));
        // This is the number by which the rest of the walk refers to the troop. A target or bullet
        // value of 57 points to the troop block that starts with 57.
        s.Int(nameof(t.incarnation), t.incarnation);
        s.Int(nameof(t.data), (int)t.data.MType);
        s.Int(nameof(t.BindingRole), RoleIndex(t.BindingRole));
        s.Rect(nameof(t.CurRealRect), t.CurRealRect);
        s.Int(nameof(t.CurATKTargetEnemy), TroopRef(t.CurATKTargetEnemy));
        s.Float(nameof(t.fullUnitFP), t.fullUnitFP);
        s.Float(nameof(t.curUnitFP), t.curUnitFP);
        s.Int(nameof(t.moraleATKAdd), t.moraleATKAdd);
        s.Int(nameof(t.moraleDefAdd), t.moraleDefAdd);
        s.Int(nameof(t.dynamicATK), t.dynamicATK);
        // Nested gives the field's name, and the walker called next opens the block under the
        // type's name. The two calls belong together and must stay in this order.
        s.Nested(nameof(t.tickDrawnPos));
        WalkTickDrawnPos(s, t.tickDrawnPos);
        s.Int(nameof(t.startOrientation), t.startOrientation);
        s.Pos(nameof(t.CurPos), t.CurPos);
        s.Int(nameof(t.nextUpdateStepTick), t.nextUpdateStepTick);
        s.Int(nameof(t.movementSpeedDamp), t.movementSpeedDamp);
        s.Int(nameof(t.nextAttackTick), t.nextAttackTick);
        s.Int(nameof(t.keepMovingTicks), t.keepMovingTicks);
        s.Bool(nameof(t.isBeingKnocked), t.isBeingKnocked);
        s.Int(nameof(t.CurBufferEffectList), t.CurBufferEffectList.Count);
        for (int i = 0; i < t.CurBufferEffectList.Count; i++)
        {
            WalkEffect(s, t.CurBufferEffectList[i]);
        }
        s.Int(nameof(t.onPosTypeIndex), t.onPosTypeIndex);
        s.Int(nameof(t.beingBannedTicks), t.beingBannedTicks);
        s.Int(nameof(t.bindingFPosIndex), t.bindingFPosIndex);
        s.Bool(nameof(t.isDead), t.isDead);
        s.Nested(nameof(t.dynamicAttr));
        WalkAttribute(s, t.dynamicAttr);
        s.Int(nameof(t.maxLive), t.maxLive);
        s.Int(nameof(t.poolMark), t.poolMark);
        s.End();
    }

    private static void WalkTickDrawnPos(StateBytesSink s, TickDrawnPos d)
    {
        s.Begin(nameof(TickDrawnPos));
        s.Vec(nameof(d.sourcePos), d.sourcePos);
        s.Vec(nameof(d.targetPos), d.targetPos);
        s.Int(nameof(d.startTick), d.startTick);
        s.Int(nameof(d.ticks), d.ticks);
        s.End();
    }

    private static void WalkAttribute(StateBytesSink s, TroopAttribute a)
    {
        s.Begin(nameof(TroopAttribute));
        s.Int(nameof(a.Live), a.Live);
        s.Int(nameof(a.Attack), a.Attack);
        s.Int(nameof(a.KnockingChance), a.KnockingChance);
        s.Int(nameof(a.TicksPerStep), a.TicksPerStep);
        s.Int(nameof(a.AttackInterval), a.AttackInterval);
        s.Int(nameof(a.AttackRange), a.AttackRange);
        s.Int(nameof(a.BulletRange), a.BulletRange);
        s.End();
    }

    /// <summary>
    /// Shared by troops, bullets, altars, players and grid cells, so a change to the values or
    /// their order here alters the sequence in five places at once.
    /// </summary>
    public static void WalkEffect(StateBytesSink s, WarBufferEffect e)
    {
        s.Begin(nameof(WarBufferEffect));
        s.Int(nameof(e.ATKAdd), e.ATKAdd);
        s.Int(nameof(e.DefAdd), e.DefAdd);
        s.Int(nameof(e.EnhanceATKRange), e.EnhanceATKRange);
        s.Int(nameof(e.KnockVec_Row), e.KnockVec_Row);
        s.Int(nameof(e.KnockVec_Col), e.KnockVec_Col);
        s.Int(nameof(e.DamagePerTick), e.DamagePerTick);
        s.Int(nameof(e.HealPercentsPerTick), e.HealPercentsPerTick);
        s.Int(nameof(e.MovementSpeedDamp), e.MovementSpeedDamp);
        s.Int(nameof(e.Freeze), e.Freeze);
        s.Int(nameof(e.DurationTicks), e.DurationTicks);
        s.Int(nameof(e.EndTick), e.EndTick);
        s.Int(nameof(e.SourcePlayerId), e.SourcePlayerId);
        s.End();
    }

    /// <summary>
    /// Bullets are written in the order of the fired list. As with the formations, a missing list
    /// is written as a count of 0, and the part and its block are still opened and closed.
    /// </summary>
    private static void WalkBullets(StateBytesSink s)
    {
        MFList<Bullet>? bullets = BulletsManager.Instance.mFiredBulletsList;
        int count = bullets?.Count ?? 0;
        s.BeginPart(BattleStateWalk.BULLETS);
        s.Begin(nameof(BulletsManager));
        s.Int(nameof(BulletsManager.mFiredBulletsList), count);
        for (int i = 0; i < count; i++)
        {
            WalkBullet(s, bullets![i]);
        }
        s.End();
    }

    public static void WalkBullet(StateBytesSink s, Bullet b)
    {
        {
            s.Begin(nameof(Bullet));
            // A bullet may have no data row; -1 then takes the place of its type, so the number of
            // values per bullet stays the same.
            s.Int(nameof(b.data), b.data != null ? (int)b.data.MType : -1);
            s.Nested(nameof(b.bulletEffect));
            WalkEffect(s, b.bulletEffect);
            s.Int(nameof(b.playerId), b.playerId);
            s.Int(nameof(b.attack), b.attack);
            s.Bool(nameof(b.isKnocking), b.isKnocking);
            s.Int(nameof(b.bulletRadius), b.bulletRadius);
            // The incarnation is read from the troop object as it is now. Unlike a claim on the
            // grid, there is no stamp to compare it with, so the value follows the object if its
            // incarnation changes while the bullet is in flight.
            s.Int(nameof(b.sourceUnit), TroopRef(b.sourceUnit));
            s.Pos(nameof(b.sourcePos), b.sourcePos);
            s.Int(nameof(b.targetUnit), TroopRef(b.targetUnit));
            s.Pos(nameof(b.bulletDir), b.bulletDir);
            s.Int(nameof(b.movementSpeedDamp), b.movementSpeedDamp);
            s.Int(nameof(b.mainColor), b.mainColor);
            s.Int(nameof(b.expectedDist), b.expectedDist);
            s.Int(nameof(b.fireTick), b.fireTick);
            s.Bool(nameof(b.fired), b.fired);
            s.Int(nameof(b.costTicksCount), b.costTicksCount);
            s.Int(nameof(b.expectedHitTick), b.expectedHitTick);
            s.Bool(nameof(b.isEnd), b.isEnd);
            s.End();
        }
    }

    private static void WalkAltars(StateBytesSink s)
    {
        MFList<Altar> altars = AltarManager.Instance.altarsList;
        s.BeginPart(BattleStateWalk.ALTARS);
        s.Begin(nameof(AltarManager));
        s.Int(nameof(AltarManager.altarsList), altars.Count);
        for (int i = 0; i < altars.Count; i++)
        {
            Altar a = altars[i];
            s.Begin(nameof(Altar));
            s.Int(nameof(a.mType), (int)a.mType);
            s.Int(nameof(a.index), a.index);
            s.Pos(nameof(a.CenterPos), a.CenterPos);
            s.Rect(nameof(a.EffectRect), a.EffectRect);
            s.Rect(nameof(a.DangerRect), a.DangerRect);
            s.Nested(nameof(a.curPlayerAddEffect));
            WalkEffect(s, a.curPlayerAddEffect);
            // The formation bound to the altar is named by its id, -1 when the altar has none; its
            // content is already in the formations' parts.
            s.Int(nameof(a.curBindingForm), a.curBindingForm?.Id ?? -1);
            s.Float(nameof(a.CurAIMark), a.CurAIMark);
            s.Bool(nameof(a.IsMoreThanOnePlayerOnPos), a.IsMoreThanOnePlayerOnPos);
            s.End();
        }
        s.End();
    }

    private static void WalkPlayers(StateBytesSink s)
    {
        PlayerManager? pm = TickManager.Instance.playerMrg;
        s.BeginPart(BattleStateWalk.PLAYERS);
        s.Begin(nameof(PlayerManager));
        if (pm == null)
        {
            // With no player manager the count is written as -1, which an empty list, written as
            // 0, cannot produce. The block is closed before returning so that the parts after it
            // keep their nesting. The nameof only takes the member's name and does not touch the
            // null reference.
            s.Int(nameof(pm.mPlayerInfosList), -1);
            s.End();
            return;
        }
        s.Int("MyId", PlayerManager.MyId);
        s.Float(nameof(pm.CurDefaultAltarPlayerAIMark), pm.CurDefaultAltarPlayerAIMark);
        // Here int.MinValue means no player, so a player whose id is -1 would still be told apart
        // from none.
        s.Int(nameof(pm.MyInfos), pm.MyInfos?.PlayerId ?? int.MinValue);
        s.Int(nameof(pm.mPlayerInfosList), pm.mPlayerInfosList.Count);
        for (int i = 0; i < pm.mPlayerInfosList.Count; i++)
        {
            PlayerInfos p = pm.mPlayerInfosList[i];
            s.Begin(nameof(PlayerInfos));
            s.Int(nameof(p.PlayerId), p.PlayerId);
            s.Int(nameof(p.CampId), p.CampId);
            s.Nested(nameof(p.CurWarAddEffect));
            WalkEffect(s, p.CurWarAddEffect);
            s.Float(nameof(p.CurFPWeight), p.CurFPWeight);
            s.Float(nameof(p.CurAIMark), p.CurAIMark);
            s.Int(nameof(p.MainColor), p.MainColor);
            s.Int(nameof(p.StoryRolesList), p.StoryRolesList.Count);
            for (int k = 0; k < p.StoryRolesList.Count; k++)
            {
                // The number is the role's place in CurRealStoryRolesList, which is written in
                // full just below in the same order. A value of 3 therefore means the fourth role
                // block of this part.
                s.Int(nameof(p.StoryRolesList), RoleIndex(p.StoryRolesList[k]));
            }
            s.End();
        }
        s.Int(nameof(pm.CurRealStoryRolesList), pm.CurRealStoryRolesList.Count);
        for (int i = 0; i < pm.CurRealStoryRolesList.Count; i++)
        {
            WalkRole(s, pm.CurRealStoryRolesList[i]);
        }
        s.End();
    }

    private static void WalkRole(StateBytesSink s, StoryRole r)
    {
        s.Begin(nameof(StoryRole));
        s.Int(nameof(r.roleData), r.roleData.Id);
        s.Int(nameof(r.curWarState), (int)r.curWarState);
        s.Int(nameof(r.CurWarPlayerInfos), r.CurWarPlayerInfos?.PlayerId ?? int.MinValue);
        s.Int(nameof(r.MoraleLevelIndex), r.MoraleLevelIndex);
        s.Int(nameof(r.curStrength), r.curStrength);
        s.Float(nameof(r.CurFPWeight), r.CurFPWeight);
        s.Int(nameof(r.formAndUnitInfosArray), r.formAndUnitInfosArray.Length);
        for (int i = 0; i < r.formAndUnitInfosArray.Length; i++)
        {
            StoryRole.BindingFormAndUnitInfos infos = r.formAndUnitInfosArray[i];
            s.Begin(nameof(StoryRole.BindingFormAndUnitInfos));
            s.Int(nameof(infos.UType), (int)infos.UType);
            WalkFormationIds(s, nameof(infos.BindingFormList), infos.BindingFormList);
            s.End();
        }
        // The dictionary's size comes first, then its amounts in the order of
        // formAndUnitInfosArray, because a dictionary promises no order of its own. For two types
        // of which only the second has a request of 30, the values are 1, -1, 30. A key that is
        // not among the array's types shows only in the size.
        s.Int(nameof(r.curStrengthRequestsDict), r.curStrengthRequestsDict.Count);
        for (int i = 0; i < r.formAndUnitInfosArray.Length; i++)
        {
            TroopType type = r.formAndUnitInfosArray[i].UType;
            s.Int(nameof(r.curStrengthRequestsDict), r.curStrengthRequestsDict.TryGetValue(type, out int left) ? left : -1);
        }
        WalkFormationIds(s, nameof(r.bindingFormList), r.bindingFormList);
        s.Int(nameof(r.rebuildingFormInfoList), r.rebuildingFormInfoList.Count);
        for (int i = 0; i < r.rebuildingFormInfoList.Count; i++)
        {
            StoryRole.RebuildFormInfos b = r.rebuildingFormInfoList[i];
            s.Begin(nameof(StoryRole.RebuildFormInfos));
            s.Int(nameof(b.PlayerId), b.PlayerId);
            s.Int(nameof(b.TargetData), (int)b.TargetData.MType);
            s.Int(nameof(b.BindingUnitType), (int)b.BindingUnitType);
            s.Int(nameof(b.TargetUnitTypeArray), b.TargetUnitTypeArray.Length);
            for (int k = 0; k < b.TargetUnitTypeArray.Length; k++)
            {
                s.Int(nameof(b.TargetUnitTypeArray), (int)b.TargetUnitTypeArray[k]);
            }
            s.Int(nameof(b.BindingRole), RoleIndex(b.BindingRole));
            s.Pos(nameof(b.DeadPos), b.DeadPos);
            s.Pos(nameof(b.BornPos), b.BornPos);
            s.Int(nameof(b.RemainedTicks), b.RemainedTicks);
            s.Int(nameof(b.DeadTick), b.DeadTick);
            s.End();
        }
        s.End();
    }

    /// <summary>
    /// Writes the count and then the ids in list order, under the caller's name: formations 7 and 9
    /// give 2, 7, 9. The list and its entries must not be null.
    /// </summary>
    private static void WalkFormationIds(StateBytesSink s, string name, MFList<Formation> list)
    {
        s.Int(name, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            s.Int(name, list[i].Id);
        }
    }

    /// <summary>
    /// The cells that hold anything: live claims (a claim whose stamp no longer matches its troop's
    /// incarnation reads as none, so it is written as none), lock ticks and lingering effects.
    /// </summary>
    private static void WalkGrid(StateBytesSink s)
    {
        s.BeginPart(BattleStateWalk.GRID);
        // Without a current scene the row count is 0 and no cell follows, but the part and its
        // block are still written.
        MFList<MFList<ScenePosInfo>>? map = WarScene.Current?.scenePosInfosMap;
        int rows = map?.Count ?? 0;
        s.Begin(nameof(WarScene));
        s.Int(nameof(WarScene.scenePosInfosMap), rows);
        for (int r = 0; r < rows; r++)
        {
            MFList<ScenePosInfo> row = map![r];
            for (int c = 0; c < row.Count; c++)
            {
                ScenePosInfo cell = row[c];
                // Blank cells leave no trace, which keeps the output in proportion to the cells in
                // use. As neither the skipped cells nor the written ones are counted, Row and Col
                // below are what places a cell.
                if (IsBlank(cell))
                {
                    continue;
                }
                s.Begin(nameof(ScenePosInfo));
                s.Int(nameof(cell.Row), cell.Row);
                s.Int(nameof(cell.Col), cell.Col);
                for (int k = 0; k < 4; k++)
                {
                    // The four slots go out in pairs, claim then lock for the same slot, and a
                    // free or outdated slot gives 0. Eight numbers are thus written for a cell
                    // however many slots are taken.
                    s.Int(nameof(cell.CurUnitOnPos), Claim(cell.CurUnitOnPos[k], cell.CurUnitOnPosIncarnation[k]));
                    s.Int(nameof(cell.LockedByUnit), Claim(cell.LockedByUnit[k], cell.LockedByUnitIncarnation[k]));
                }
                // The stamps get only their names here, because Claim has already written the live
                // ones as values above. The two calls are still part of the sequence the sink
                // receives.
                s.Nested(nameof(cell.CurUnitOnPosIncarnation));
                s.Nested(nameof(cell.LockedByUnitIncarnation));
                s.Int(nameof(cell.LockedSignTick), cell.LockedSignTick);
                for (int m = 0; m < cell.CurBufferEffectListDict.Length; m++)
                {
                    // A null list writes nothing, while an empty one writes a count of 0. IsBlank
                    // treats both as nothing held, so this difference shows only in a cell that is
                    // written for another reason.
                    MFList<WarBufferEffect>? effects = cell.CurBufferEffectListDict[m];
                    if (effects == null)
                    {
                        continue;
                    }
                    s.Int(nameof(cell.CurBufferEffectListDict), effects.Count);
                    for (int e = 0; e < effects.Count; e++)
                    {
                        WalkEffect(s, effects[e]);
                    }
                }
                s.End();
            }
        }
        s.End();
    }

    /// <summary>
    /// Decides which cells WalkGrid leaves out, so a kind of content added to the cell's output has
    /// to be tested here too, or cells holding only that would be skipped. It uses the same Claim
    /// as the output, so a cell with nothing but outdated claims counts as blank.
    /// </summary>
    private static bool IsBlank(ScenePosInfo cell)
    {
        // A lock tick alone keeps the cell in the output, even when no troop holds it and no
        // effect lingers there.
        if (cell.LockedSignTick != ScenePosInfo.NEVER_LOCKED_TICK)
        {
            return false;
        }
        for (int k = 0; k < 4; k++)
        {
            if (Claim(cell.CurUnitOnPos[k], cell.CurUnitOnPosIncarnation[k]) != 0
                || Claim(cell.LockedByUnit[k], cell.LockedByUnitIncarnation[k]) != 0)
            {
                return false;
            }
        }
        foreach (MFList<WarBufferEffect>? effects in cell.CurBufferEffectListDict)
        {
            if (effects != null && effects.Count > 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// A claim counts only while the troop still has the incarnation it had when the claim was
    /// stamped. Stamp 12 on a troop of incarnation 12 gives 12; if the same object now has
    /// incarnation 15, the result is 0, as it is for no troop.
    /// </summary>
    private static int Claim(Troop? troop, int stamp) => troop != null && troop.incarnation == stamp ? stamp : 0;

    /// <summary>
    /// Writes three numbers and does not visit the waiting troops themselves, so a change inside
    /// one of them that leaves the counters alone does not show in this part.
    /// </summary>
    private static void WalkPools(StateBytesSink s)
    {
        TroopPool pool = TroopPool.Instance;
        s.BeginPart(BattleStateWalk.POOLS);
        s.Begin(nameof(TroopPool));
        s.Int("lastIncarnation", pool.LastIncarnation);
        s.Int("sweepMark", pool.SweepMark);
        s.Int("waitingTroops", pool.WaitingTroopsCount);
        s.End();
    }

    private static int TroopRef(Troop? t) => t?.incarnation ?? 0;

    /// <summary>
    /// Turns a role into its place in the battle's role list. The null test comes first, so no role
    /// gives -1 even when there is no player manager; a role that is set while the manager is
    /// missing gives -2, which keeps the two cases apart.
    /// </summary>
    private static int RoleIndex(StoryRole? role)
    {
        if (role == null)
        {
            return -1;
        }
        PlayerManager? pm = TickManager.Instance.playerMrg;
        return pm == null ? -2 : pm.CurRealStoryRolesList.IndexOf(role);
    }
}
