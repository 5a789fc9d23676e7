using FourAltars.Data;
using FourAltars.Foundation;

namespace FourAltars.Battle;

/// <summary>
/// Effect-list buffers of a base size times a power of two, kept per size for reuse. Lists that outgrow
/// their buffer take the next size from here and give the old one back, so storage circulates instead of
/// being made anew.
/// </summary>
public sealed class EffectBufferPool
{
    private const int SIZE_CLASSES = 24;
    private const int RESERVED_PER_CLASS = 256;

    public readonly int BaseSize;
    private readonly MFList<WarBufferEffect[]>[] freeBuffers = new MFList<WarBufferEffect[]>[SIZE_CLASSES];

    public EffectBufferPool(int baseSize)
    {
        BaseSize = baseSize;
    }

    public int FreeCount(int length)
    {
        int c = SizeClass(length);
        return c >= 0 && freeBuffers[c] != null ? freeBuffers[c].Count : 0;
    }

    /// <summary>Room in <paramref name="list"/> for <paramref name="more"/> entries; true when its buffer was replaced.</summary>
    public bool MakeRoom(MFList<WarBufferEffect> list, int more)
    {
        int len = list.buffer?.Length ?? 0;
        int need = list.Count + more;
        if (need <= len)
        {
            return false;
        }
        int next = Math.Max(len, BaseSize);
        while (next < need)
        {
            next *= 2;
        }
        Resize(list, next);
        return true;
    }

    /// <summary>Moves the list's entries into a pooled buffer of the given length and gives the old one back.</summary>
    public void Resize(MFList<WarBufferEffect> list, int length)
    {
        WarBufferEffect[] next = Borrow(length);
        if (list.buffer != null)
        {
            Array.Copy(list.buffer, next, list.Count);
            GiveBack(list.buffer);
        }
        list.buffer = next;
    }

    public WarBufferEffect[] Borrow(int length)
    {
        int c = SizeClass(length);
        MFList<WarBufferEffect[]>? free = c >= 0 ? freeBuffers[c] : null;
        return free != null && free.Count > 0 ? free.Pop()! : new WarBufferEffect[length];
    }

    /// <summary>Takes a buffer back for reuse; one of a size this pool does not make is left to the collector.</summary>
    public void GiveBack(WarBufferEffect[] buffer)
    {
        int c = SizeClass(buffer.Length);
        if (c < 0)
        {
            return;
        }
        Array.Clear(buffer);
        (freeBuffers[c] ??= new MFList<WarBufferEffect[]>(RESERVED_PER_CLASS)).Add(buffer);
    }

    /// <summary>k for a length of BaseSize * 2^k, else -1.</summary>
    private int SizeClass(int length)
    {
        int k = 0;
        for (int n = BaseSize; n <= length && k < SIZE_CLASSES; n *= 2, k++)
        {
            if (n == length)
            {
                return k;
            }
        }
        return -1;
    }
}
