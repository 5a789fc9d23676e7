using FourAltars.Battle.Replay;
using FourAltars.Battle.Setup;

namespace FourAltars.Battle.Snapshot;

/// <summary>
/// Brings a snapshot's battle back: the battle is set up from the snapshot's header and its applied
/// actions are played up to the saved tick, then the whole state walk must equal the stored one
/// byte for byte (a build or data set that plays it differently is refused, naming the first part
/// that differs), the orders that were waiting for their tick are put back, and the battle goes on
/// taking its orders live.
/// The catalogues must be loaded.
/// </summary>
public static class SnapshotRestore
{
    public static HeadlessBattle Restore(BattleSnapshot snap)
    {
        HeadlessBattle battle = HeadlessBattle.Start(snap.ToOptions());
        try
        {
            if (battle.CurWarMap.Id != snap.MapId)
            {
                throw new InvalidDataException($"the snapshot's battle is on map {snap.MapId}, these assets set it on map {battle.CurWarMap.Id}");
            }
            battle.PlayRecordedActions(snap.Actions);
            while (battle.CurTick < snap.Tick)
            {
                if (!battle.RunTick())
                {
                    throw new InvalidDataException($"the battle ended at tick {battle.CurTick}, before the snapshot's tick {snap.Tick}");
                }
            }
            RestoreWaitingOrders(snap);
            StateBytesSink now = BattleStateHash.Walk();
            string? parted = snap.FirstDifferingPart(now);
            if (parted != null)
            {
                throw new InvalidDataException($"the state at tick {snap.Tick} differs from the snapshot's, first in part \"{parted}\"");
            }
            battle.PlayLiveOrders();
            return battle;
        }
        catch
        {
            battle.End();
            throw;
        }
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
