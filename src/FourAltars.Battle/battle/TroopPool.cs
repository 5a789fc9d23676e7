using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// Troops, their drawn-position movers and the storage of their own effect lists, reused by the formations
/// rebuilt during a battle instead of made anew.
/// A troop that has left the field goes to the waiting list. It becomes free only at a sweep that finds nothing
/// of the battle still naming it: no bullet in flight (as source or target), no troop of any formation (as its
/// attack target), no sub-formation (as a troop or its guarding target). Until then it keeps its last state,
/// which those references still read. The cells' claims are not references: each claim carries the
/// incarnation that made it, and a claim of an earlier incarnation reads as one of a dead troop.
/// Movers and effect storage are read only while their troop is on the field, so they are returned at once.
/// </summary>
public sealed class TroopPool
{
    /// <summary>Room for one troop's own effects before its list has to grow.</summary>
    public const int EFFECTS_PER_TROOP = 8;


    /// <summary>Room reserved in the pool's lists: more troops than the largest battle fields at once.</summary>
    public const int RESERVED_TROOPS = 1024;

    internal MFList<Troop> waitingTroops = new(RESERVED_TROOPS);
    private MFList<Troop> freeTroops = new(RESERVED_TROOPS);
    private MFList<MoveController> freeMovers = new(RESERVED_TROOPS);
    private EffectBufferPool effectBuffers = new(EFFECTS_PER_TROOP);
    internal int sweepMark;
    internal int lastIncarnation;

    /// <summary>The battle this pool belongs to; the formations and bullets that hold its troops are reached through it.</summary>
    private readonly WarBattle battle;

    internal TroopPool(WarBattle battle)
    {
        this.battle = battle;
    }

    public static TroopPool Instance => WarBattle.InPlay.Troops;

    public int WaitingTroopsCount => waitingTroops.Count;

    public int FreeTroopsCount => freeTroops.Count;

    public int FreeMoversCount => freeMovers.Count;

    public int SweepMark => sweepMark;

    public int LastIncarnation => lastIncarnation;

    /// <summary>An empty pool for a new battle.</summary>
    public void Reset()
    {
        waitingTroops = new MFList<Troop>(RESERVED_TROOPS);
        freeTroops = new MFList<Troop>(RESERVED_TROOPS);
        freeMovers = new MFList<MoveController>(RESERVED_TROOPS);
        effectBuffers = new EffectBufferPool(EFFECTS_PER_TROOP);
        sweepMark = 0;
        // Incarnations name troops in the state walk, so each battle counts them from the start;
        // the grid of an earlier battle, whose claims could collide, is gone by then.
        lastIncarnation = 0;
    }

    /// <summary>
    /// Takes back every troop of the battle (the formations' and the waiting ones) as free, with
    /// their movers and effect storage, and counts incarnations from the start again: a restore is
    /// about to read the battle's troops anew, and makes them from these.
    /// </summary>
    internal void ReclaimAllForRead(MFList<Formation>? formations)
    {
        for (int i = 0; formations != null && i < formations.Count; i++)
        {
            foreach (Formation.SubFormation sub in formations[i].subFormations)
            {
                for (int k = 0; k < sub.troopList.Count; k++)
                {
                    Free(sub.troopList[k]);
                }
            }
        }
        for (int i = 0; i < waitingTroops.Count; i++)
        {
            Free(waitingTroops[i]);
        }
        waitingTroops.Clear();
        sweepMark = 0;
        lastIncarnation = 0;
    }

    private void Free(Troop t)
    {
        if (t.moveCtrl != null)
        {
            freeMovers.Add(t.moveCtrl);
            t.moveCtrl = null;
        }
        if (t.CurBufferEffectList.buffer != null)
        {
            DetachEffectStorage(t.CurBufferEffectList);
        }
        t.bindingSubFormation = null;
        t.CurATKTargetEnemy = null;
        freeTroops.Add(t);
    }

    /// <summary>Drops everything pooled (battle end).</summary>
    public void Clear()
    {
        waitingTroops.Release();
        freeTroops.Release();
        freeMovers.Release();
        effectBuffers = new EffectBufferPool(EFFECTS_PER_TROOP);
    }

    /// <summary>A number no earlier incarnation of any troop has had.</summary>
    public int NextIncarnation() => ++lastIncarnation;

    /// <summary>A troop as new, of the given role and type: a free one when there is one.</summary>
    public Troop BorrowTroop(StoryRole role, TroopData troopData)
    {
        Troop? t = freeTroops.Count > 0 ? freeTroops.Pop() : null;
        if (t == null)
        {
            return new Troop(battle, role, troopData);
        }
        t.Init(role, troopData);
        return t;
    }

    /// <summary>A troop that has left the field waits here until nothing names it.</summary>
    public void OnTroopLeftField(Troop troop) => waitingTroops.Add(troop);

    /// <summary>
    /// Frees every waiting troop nothing of the battle names any more. Called before a formation makes its
    /// troops, so no reference can appear between the sweep and the reuse.
    /// </summary>
    public void CollectUnreferencedTroops()
    {
        if (waitingTroops.Count == 0)
        {
            return;
        }
        int mark = ++sweepMark;
        battle.Formations.MarkReferencedTroops(mark);
        MFList<Bullet>? bullets = battle.Bullets.mFiredBulletsList;
        for (int i = 0; bullets != null && i < bullets.Count; i++)
        {
            Mark(bullets[i].sourceUnit, mark);
            Mark(bullets[i].targetUnit, mark);
        }
        for (int i = waitingTroops.Count - 1; i >= 0; i--)
        {
            Troop t = waitingTroops[i];
            if (t.poolMark != mark)
            {
                waitingTroops.FastRemoveAt(i);
                freeTroops.Add(t);
            }
        }
    }

    public static void Mark(Troop? troop, int mark)
    {
        if (troop != null)
        {
            troop.poolMark = mark;
        }
    }

    /// <summary>A mover in the state of a new one.</summary>
    public MoveController BorrowMover(float beknockedDropdown)
    {
        MoveController? m = freeMovers.Count > 0 ? freeMovers.Pop() : null;
        if (m == null)
        {
            return new MoveController(beknockedDropdown);
        }
        m.Reset(beknockedDropdown);
        return m;
    }

    public void ReturnMover(MoveController mover) => freeMovers.Add(mover);

    /// <summary>Gives an empty effect list storage of <see cref="EFFECTS_PER_TROOP"/> slots.</summary>
    public void AttachEffectStorage(MFList<WarBufferEffect> list)
    {
        list.size = 0;
        list.buffer = effectBuffers.Borrow(EFFECTS_PER_TROOP);
    }

    /// <summary>Room for <paramref name="more"/> effects on a troop, growing through the pooled buffers.</summary>
    public void MakeRoomForEffects(MFList<WarBufferEffect> list, int more) => effectBuffers.MakeRoom(list, more);

    /// <summary>Takes the storage back; the list is left empty and without storage.</summary>
    public void DetachEffectStorage(MFList<WarBufferEffect> list)
    {
        WarBufferEffect[]? b = list.buffer;
        list.Release();
        if (b != null)
        {
            effectBuffers.GiveBack(b);
        }
    }
}
