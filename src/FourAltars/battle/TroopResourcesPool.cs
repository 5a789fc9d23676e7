using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// The per-troop storage a rebuilt formation would otherwise allocate again: drawn-position movers and the
/// storage of the troops' own effect lists. A troop takes both when it is made and sent into war and gives
/// them back when it leaves the field; nothing reads either of a troop that has left (its effects are no
/// longer applied, single hits on it are lost, its picture stops), so reuse cannot reach a living troop.
/// </summary>
public sealed class TroopResourcesPool
{
    /// <summary>Room for one troop's own effects before its list has to grow.</summary>
    public const int EFFECTS_PER_TROOP = 8;

    private static TroopResourcesPool? instance;

    private MFList<MoveController> freeMovers = new(64);
    private MFList<WarBufferEffect[]> freeEffectBuffers = new(64);

    public static TroopResourcesPool Instance => instance ??= new TroopResourcesPool();

    public int FreeMoversCount => freeMovers.Count;

    public int FreeEffectBuffersCount => freeEffectBuffers.Count;

    /// <summary>An empty pool for a new battle.</summary>
    public void Reset()
    {
        freeMovers = new MFList<MoveController>(64);
        freeEffectBuffers = new MFList<WarBufferEffect[]>(64);
    }

    /// <summary>Drops the pooled storage (battle end).</summary>
    public void Clear()
    {
        freeMovers.Release();
        freeEffectBuffers.Release();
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

    public void ReturnMover(MoveController mover)
    {
        freeMovers.Add(mover);
    }

    /// <summary>Gives an empty effect list storage of at least <see cref="EFFECTS_PER_TROOP"/> slots.</summary>
    public void AttachEffectStorage(MFList<WarBufferEffect> list)
    {
        list.size = 0;
        WarBufferEffect[]? b = freeEffectBuffers.Count > 0 ? freeEffectBuffers.Pop() : null;
        list.buffer = b ?? new WarBufferEffect[EFFECTS_PER_TROOP];
    }

    /// <summary>Takes the storage back; the list is left empty and without storage.</summary>
    public void DetachEffectStorage(MFList<WarBufferEffect> list)
    {
        WarBufferEffect[]? b = list.buffer;
        list.Release();
        if (b != null)
        {
            Array.Clear(b);
            freeEffectBuffers.Add(b);
        }
    }
}
