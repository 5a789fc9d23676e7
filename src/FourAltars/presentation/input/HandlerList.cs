using FourAltars.Foundation;

namespace FourAltars.Presentation.Input;

/// <summary>
/// Handlers of one event kind, called newest first until one consumes the event. Removal asked for
/// during a dispatch waits until the dispatch ends; two handlers are equal when they call the same
/// function on the same object.
/// </summary>
public sealed class HandlerList<T> where T : Delegate
{
    public readonly MFList<T?> liveList = new(8);
    public readonly MFList<T> dyingList = new(4);
    public bool isCalling;

    public int Count => liveList.size;

    public void Register(T handler)
    {
        if (liveList.Contains(handler))
        {
            dyingList.Remove(handler);
            return;
        }
        liveList.Add(handler);
    }

    public void Unregister(T handler)
    {
        if (isCalling)
        {
            dyingList.Add(handler);
            return;
        }
        liveList.Remove(handler);
    }

    /// <summary>Walks from the newest handler down; returns true when one consumed the event.</summary>
    public bool Call(Func<T, bool> invoke)
    {
        isCalling = true;
        bool consumed = false;
        for (int i = liveList.size - 1; i >= 0; i--)
        {
            if (i >= liveList.size)
            {
                continue;
            }
            var h = liveList[i];
            if (h == null)
            {
                liveList.RemoveAt(i);
                continue;
            }
            if (invoke(h))
            {
                consumed = true;
                break;
            }
        }
        isCalling = false;
        for (int i = 0; i < dyingList.size; i++)
        {
            liveList.Remove(dyingList[i]);
        }
        dyingList.Clear();
        return consumed;
    }

    public void Clear()
    {
        liveList.Clear();
        dyingList.Clear();
        isCalling = false;
    }
}
