using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Brings a snapshot's battle back. <see cref="Restore"/> sets a fresh battle up from the snapshot's
/// header (players, roles, altars, the grid) and reads the saved state into it with the state walk
/// itself (<see cref="ReadInto"/>): objects are made in walk order, references set by name once all
/// exist, and what is derived (lookups, movers, flags) is made again from them. The orders that
/// were waiting for their tick come back with the state, and the battle goes on taking its orders
/// live. <see cref="SnapshotCatchUp"/> instead plays a battle set up again to the saved tick.
/// The catalogues must be loaded.
/// </summary>
public static class SnapshotRestore
{
    /// <summary>
    /// A new battle in play that goes on from the snapshot's tick exactly as the saved one would.
    /// The battle in play before, if any, is replaced. Refuses (InvalidDataException) a snapshot
    /// whose state these assets cannot hold.
    /// </summary>
    public static HeadlessBattle Restore(BattleSnapshot snap)
    {
        HeadlessBattle battle = HeadlessBattle.Start(snap.ToOptions());
        try
        {
            if (battle.CurWarMap.Id != snap.MapId)
            {
                throw new InvalidDataException($"the snapshot's battle is on map {snap.MapId}, these assets set it on map {battle.CurWarMap.Id}");
            }
            ReadInto(snap);
            return battle;
        }
        catch
        {
            battle.End();
            throw;
        }
    }

    /// <summary>
    /// Restores a snapshot's bytes (as <see cref="BattleSnapshot.Serialize"/> or <see cref="SnapshotWriter"/>
    /// made them) into a fresh battle; for keyframes kept in memory.
    /// </summary>
    public static HeadlessBattle Restore(byte[] snapshotBytes) => Restore(BattleSnapshot.Deserialize(snapshotBytes, "snapshot"));

    /// <summary>
    /// Replaces the state of the battle in play, set up from the same header, with the snapshot's:
    /// its formations, troops and bullets are dropped (their pictures released), the state walk reads
    /// the saved ones back, and the presentation is given the read formations and troops.
    /// </summary>
    public static void ReadInto(BattleSnapshot snap)
    {
        DropRunningObjects();
        var context = new StateReadContext();
        var source = new StateBytesSource(snap.State, context);
        BattleStateWalk.Walk(source);
        if (!source.AtEnd)
        {
            throw new InvalidDataException($"the state has {snap.State.Length - source.Offset} bytes left after the walk read it");
        }
        context.ResolveReferences();
        RebuildDerived(context);
        Replay.RecordedOrderFeed.Uninstall();
    }

    private static void DropRunningObjects()
    {
        FormationManager fm = FormationManager.Instance;
        IWarPresentation picture = WarPresentation.Current;
        for (int i = 0; fm.FormationsList != null && i < fm.FormationsList.Count; i++)
        {
            Formation f = fm.FormationsList[i];
            foreach (Formation.SubFormation sub in f.subFormations)
            {
                for (int k = 0; k < sub.troopList.Count; k++)
                {
                    picture.OnTroopReleased(sub.troopList[k]);
                }
            }
            f.flagCtrl?.ReleaseAll();
            f.flagCtrl = null;
        }
        fm.ForgetAllForRead();
        BulletsManager.Instance.ClearAllBullets();
    }

    /// <summary>What the walk does not hold, made from what it does: each troop on the field gets a mover where it is drawn, each fielded formation its flag.</summary>
    private static void RebuildDerived(StateReadContext context)
    {
        TroopPool pool = TroopPool.Instance;
        IWarPresentation picture = WarPresentation.Current;
        int tick = TickManager.Instance.CurTick;
        foreach (Troop t in context.Troops)
        {
            if (t.isDead)
            {
                pool.DetachEffectStorage(t.CurBufferEffectList);
                continue;
            }
            t.moveCtrl = pool.BorrowMover(-t.data.FootPosHeight);
            t.moveCtrl.Move(0, t.tickDrawnPos.At(tick));
            t.CurWorldPos = t.moveCtrl.curPos;
            picture.OnTroopSentIntoWar(t);
        }
        foreach (Formation f in context.Formations)
        {
            if (!f.isEnd)
            {
                f.flagCtrl = picture.CreateFlag(f, f.PlayerId == Players.PlayerManager.MyId);
            }
        }
    }

    /// <summary>
    /// The battle has been played to the snapshot's tick: the orders that were waiting are put back,
    /// the whole state must be the saved one byte for byte, and live orders take over from the next tick.
    /// </summary>
    public static void FinishAt(BattleSnapshot snap)
    {
        RestoreWaitingOrders(snap);
        StateBytesSink now = BattleStateHash.Walk();
        string? parted = snap.FirstDifferingPart(now);
        if (parted != null)
        {
            throw new InvalidDataException($"the state at tick {snap.Tick} differs from the snapshot's, first in part \"{parted}\"");
        }
        Replay.RecordedOrderFeed.Uninstall();
    }

    /// <summary>The queued and scheduled orders, read from the start of the snapshot's orders part as the walk wrote them.</summary>
    private static void RestoreWaitingOrders(BattleSnapshot snap)
    {
        byte[] part = snap.PartBytes(BattleStateWalk.ACTIONS).ToArray();
        int at = 0;
        int Next()
        {
            if (at + 4 > part.Length)
            {
                throw new InvalidDataException("the snapshot's orders part is cut short");
            }
            int v = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(part.AsSpan(at));
            at += 4;
            return v;
        }
        FormationManager fm = FormationManager.Instance;
        fm.formActionList?.Clear();
        fm.scheduledActionList?.Clear();
        int queued = Next();
        for (int i = 0; i < queued; i++)
        {
            fm.RegisterFormAction(new FormationManager.FormAction(Next(), (FormationManager.FormActionType)Next(), Next()));
        }
        int scheduled = Next();
        for (int i = 0; i < scheduled; i++)
        {
            int tick = Next();
            fm.scheduledActionList ??= new Foundation.MFList<FormationManager.ScheduledFormAction>(64);
            fm.scheduledActionList.Add(new FormationManager.ScheduledFormAction
            {
                TargetTick = tick,
                Action = new FormationManager.FormAction(Next(), (FormationManager.FormActionType)Next(), Next()),
            });
        }
    }
}
