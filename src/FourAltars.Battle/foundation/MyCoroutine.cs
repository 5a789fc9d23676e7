/*
 * Runs an iterator one step per Update call, as the scheduler does on each pass until Update
 * returns true. Each step first looks at the value last yielded: a child task or wait instruction
 * must be over before the body moves on, while null or a plain value lets it continue at once.
 * Parent and child links, set when a task first waits on another, carry pauses and stops down to
 * the child and its result up.
 */
using System.Collections;

namespace FourAltars.Foundation;

/// <summary>
/// A cooperative task over an iterator. It may wait on a yield instruction or on a child task,
/// can be paused with its children, and can end with a result.
/// </summary>
public sealed class MyCoroutine : IYieldInstruction
{
    public enum EState
    {
        NotInit = 0,
        Stopped = 1,
        Running = 2,
        Paused = 3,
    }

    private IEnumerator? mIterator;
    private MyCoroutine? mChildCoroutine;
    private MyCoroutine? mParentCoroutine;
    private EState mState;
    private object? mResult;

    public MyCoroutine(IEnumerator? itr)
    {
        mIterator = itr;
        mState = itr != null ? EState.Running : EState.Stopped;
    }

    public EState State => mState;

    public object? Result => mResult;

    /// <summary>
    /// A task that ended with a null result looks the same as one with none.
    /// </summary>
    public bool HasResult => mResult != null;

    public bool IsRunning => mState == EState.Running;

    public bool IsFinish => mState == EState.Stopped;

    public bool IsSelfPaused => mState == EState.Paused;

    /// <summary>
    /// Walks up the chain, so pausing a parent holds its descendants while their own state still
    /// reads Running.
    /// </summary>
    public bool IsParentPaused
    {
        get
        {
            for (var p = mParentCoroutine; p != null; p = p.mParentCoroutine)
            {
                if (p.mState == EState.Paused)
                {
                    return true;
                }
            }
            return false;
        }
    }

    public bool IsPause => IsSelfPaused || IsParentPaused;

    public void Pause()
    {
        if (mState == EState.Running)
        {
            mState = EState.Paused;
        }
    }

    public void Resume()
    {
        if (mState == EState.Paused)
        {
            mState = EState.Running;
        }
    }

    /// <summary>
    /// Also stops the child being waited for. The scheduler drops the task on its next Update,
    /// which sees the null iterator; a parent waiting on this task then moves on.
    /// </summary>
    public void Stop()
    {
        mIterator = null;
        mState = EState.Stopped;
        if (mChildCoroutine != null)
        {
            mChildCoroutine.Stop();
            mChildCoroutine = null;
        }
        else
        {
            mParentCoroutine = null;
        }
    }

    public bool finish()
    {
        mState = EState.Stopped;
        mParentCoroutine = null;
        return true;
    }

    /// <summary>One step of the body; true when the task has finished.</summary>
    public bool Update(float delta_time)
    {
        // Comes before the pause check so that a stopped task can leave the scheduler even under a
        // paused parent.
        if (mIterator == null)
        {
            return finish();
        }
        if (IsPause)
        {
            return false;
        }
        object? c = mIterator.Current;
        // Tested before the general wait case, because a task is itself a yield instruction and
        // would otherwise be stepped here as well as by the scheduler.
        if (c is MyCoroutine child)
        {
            if (mChildCoroutine == null)
            {
                // The child runs on its own in the scheduler; this task only waits for it.
                mChildCoroutine = child;
                child.mParentCoroutine = this;
                // Costs one step even when the child has already stopped; its state is first
                // examined on the next Update.
                return false;
            }
            if (mChildCoroutine.mState != EState.Stopped)
            {
                return false;
            }
            object? r = mChildCoroutine.mResult;
            mChildCoroutine = null;
            if (mIterator.MoveNext())
            {
                return false;
            }
            // The child's result is passed up only when the body ends right after that wait; if
            // the body goes on, it is dropped.
            mResult = r;
            return finish();
        }
        if (c != null && c is not IYieldInstruction)
        {
            if (mIterator.MoveNext())
            {
                return false;
            }
            // Read after the iterator has ended, relying on Current still giving the last yielded
            // value, as C# iterator methods do. A body whose last yield is 5 ends with result 5.
            mResult = mIterator.Current;
            return finish();
        }
        if (c is IYieldInstruction wait && !wait.Update(delta_time))
        {
            return false;
        }
        if (mIterator.MoveNext())
        {
            return false;
        }
        return finish();
    }
}
