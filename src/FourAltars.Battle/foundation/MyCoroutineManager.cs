using System.Collections;

namespace FourAltars.Foundation;

/// <summary>
/// The battle's own task scheduler. One pass steps every running task once, newest first, then
/// admits the tasks started since the previous pass. The lists are the battle in play's.
/// </summary>
public static class MyCoroutineManager
{
    private static MFList<MyCoroutine> mCoroutines => BattleCore.InPlay.Coroutines;
    private static MFList<MyCoroutine> mSalvageCoroutines => BattleCore.InPlay.StartedCoroutines;

    /// <summary>Running tasks (admitted), for diagnostics and tests.</summary>
    public static int RunningCount => mCoroutines.size;

    /// <summary>Tasks started but not yet admitted.</summary>
    public static int PendingCount => mSalvageCoroutines.size;

    /// <summary>A new running task; it takes its first step in the pass after the one that admits it.</summary>
    public static MyCoroutine? StartCoroutine(IEnumerator? iterator)
    {
        if (iterator == null)
        {
            return null;
        }
        var co = new MyCoroutine(iterator);
        mSalvageCoroutines.Add(co);
        return co;
    }

    public static void Update(float delta_time)
    {
        MFList<MyCoroutine> mCoroutines = MyCoroutineManager.mCoroutines;
        MFList<MyCoroutine> mSalvageCoroutines = MyCoroutineManager.mSalvageCoroutines;
        for (int i = mCoroutines.size - 1; i >= 0; i--)
        {
            if (mCoroutines[i].Update(delta_time))
            {
                mCoroutines.RemoveAt(i);
            }
        }
        // Tasks started during this pass are admitted too, so they take their first step next pass.
        for (int i = 0; i < mSalvageCoroutines.size; i++)
        {
            mCoroutines.Add(mSalvageCoroutines[i]);
        }
        ClearKeepingStorage(mSalvageCoroutines);
    }

    public static void Reset()
    {
        ClearKeepingStorage(mCoroutines);
        ClearKeepingStorage(mSalvageCoroutines);
    }

    public static void ReleaseAllCoroutine()
    {
        mCoroutines.Release();
        mSalvageCoroutines.Release();
    }

    // Clear alone would keep finished or dropped tasks (and their iterators) reachable from the stale slots.
    private static void ClearKeepingStorage(MFList<MyCoroutine> list)
    {
        if (list.buffer != null)
        {
            Array.Clear(list.buffer, 0, list.size);
        }
        list.Clear();
    }
}
