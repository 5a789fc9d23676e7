/*
 * Checks a cooperative scheduler that advances IEnumerator tasks one step per Update pass, with
 * timed waits, parent and child tasks, pausing and stopping. A started task is pending at first; a
 * pass steps the running tasks, newest first, and then admits the pending ones, so a first step
 * comes one pass after admission. The tests drive this with Pass and read from the log which step
 * ran when. The scheduler is static, so each test resets it first and releases its tasks
 * afterwards.
 */
using System.Collections;
using FourAltars.Foundation;

namespace FourAltars.Tests.Foundation;

/// <summary>
/// Keeps this class from running in parallel with others of the collection; an Update from
/// elsewhere would add passes and upset the exact counts below.
/// </summary>
[Collection("Singletons")]
public sealed class MyCoroutineTests : IDisposable
{
    private readonly List<string> log = new();

    public MyCoroutineTests() => MyCoroutineManager.Reset();

    public void Dispose() => MyCoroutineManager.ReleaseAllCoroutine();

    /// <summary>
    /// Logs one entry per yielded null and then "end". With zero yields the body ends in its first
    /// step, unless a last value is given, which is yielded after the "end" entry.
    /// </summary>
    private IEnumerator Steps(string name, int yields, object? last = null)
    {
        for (int i = 0; i < yields; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
        log.Add($"{name} end");
        if (last != null)
        {
            yield return last;
        }
    }

    /// <summary>
    /// A pass stands for 0.1 seconds, which matters only to tasks in a timed wait.
    /// </summary>
    private void Pass(int n = 1)
    {
        for (int i = 0; i < n; i++)
        {
            MyCoroutineManager.Update(0.1f);
        }
    }

    [Fact]
    public void ATaskIsAdmittedByOnePassStepsInTheNextAndIsRemovedWhenItsBodyEnds()
    {
        MyCoroutine co = MyCoroutineManager.StartCoroutine(Steps("a", 2))!;
        Assert.Empty(log);
        Pass();
        Assert.Empty(log);
        Assert.Equal(1, MyCoroutineManager.RunningCount);
        Pass();
        Assert.Equal(new[] { "a0" }, log);
        Pass();
        Assert.Equal(new[] { "a0", "a1" }, log);
        Assert.True(co.IsRunning);
        Pass();
        // The body runs off its end in this pass and the task is removed in the same one, so two
        // yields take four passes in all. Yielding only null leaves no result.
        Assert.Equal(new[] { "a0", "a1", "a end" }, log);
        Assert.True(co.IsFinish);
        Assert.False(co.HasResult);
        Assert.Equal(0, MyCoroutineManager.RunningCount);
        Assert.Null(MyCoroutineManager.StartCoroutine(null));
    }

    [Fact]
    public void NewestTaskStepsFirstAndRemovalsKeepTheOthersInOrder()
    {
        MyCoroutineManager.StartCoroutine(Steps("A", 5));
        MyCoroutineManager.StartCoroutine(Steps("B", 0));
        MyCoroutineManager.StartCoroutine(Steps("C", 5));
        Pass(2);
        // B ends in its first step and is removed while the pass is under way; A, stepped after
        // it, must not be skipped.
        Assert.Equal(new[] { "C0", "B end", "A0" }, log);
        log.Clear();
        Pass();
        Assert.Equal(new[] { "C1", "A1" }, log);
    }

    [Fact]
    public void ATaskStartedByAStepIsAdmittedInTheSamePass()
    {
        IEnumerator Spawner()
        {
            MyCoroutineManager.StartCoroutine(Steps("child", 3));
            log.Add("spawned");
            yield return null;
        }
        MyCoroutineManager.StartCoroutine(Spawner());
        Pass(2);
        Assert.Equal(new[] { "spawned" }, log);
        // The child was started during the stepping part of pass 2 and admitted at the end of that
        // pass, so both tasks count as running although the child has not stepped.
        Assert.Equal(2, MyCoroutineManager.RunningCount);
        Pass();
        Assert.Equal(new[] { "spawned", "child0" }, log);
    }

    /// <summary>
    /// The delay is tested before the step is subtracted. A delay of 0 is not below zero at the
    /// first update, becomes -0.1 and is over at the second; 0.5 passes through about 0 at the
    /// sixth and is over at the seventh.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 2)]
    [InlineData(0.5f, 0.1f, 7)]
    [InlineData(-1f, 0.1f, 1)]
    public void TimedWaitIsOverOnceTheDelayFallsBelowZero(float delay, float step, int overAtUpdate)
    {
        var wait = new SafeWaitForSeconds(delay);
        int n = 0;
        while (!wait.Update(step))
        {
            n++;
            // Makes a wait that never ends fail the test instead of hanging it.
            Assert.True(n < 100);
        }
        Assert.Equal(overAtUpdate, n + 1);
    }

    [Fact]
    public void AWaitingTaskResumesAfterItsWait()
    {
        IEnumerator Body()
        {
            log.Add("before");
            yield return new SafeWaitForSeconds(0.25f);
            log.Add("after");
        }
        MyCoroutineManager.StartCoroutine(Body());
        // Pass 1 admits, pass 2 runs to the wait; passes 3-6 update it at 0.25, 0.15, 0.05, -0.05 (over).
        Pass(2);
        Assert.Equal(new[] { "before" }, log);
        Pass(3);
        Assert.Equal(new[] { "before" }, log);
        Pass();
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Fact]
    public void AParentWaitsForItsChildTakesItsResultAndPausingTheParentHoldsBoth()
    {
        IEnumerator Child()
        {
            log.Add("c0");
            yield return null;
            log.Add("c1");
            yield return null;
            yield return "answer";
        }
        MyCoroutine? child = null;
        IEnumerator Parent()
        {
            child = MyCoroutineManager.StartCoroutine(Child());
            yield return child;
        }
        MyCoroutine parent = MyCoroutineManager.StartCoroutine(Parent())!;
        // Pass 2 starts the child; pass 3 steps the child first (newest), then links the parent to it.
        Pass(3);
        Assert.Equal(new[] { "c0" }, log);
        // By now the parent is linked to the child, so the pause reaches the child too: it reports
        // IsPause because its parent is paused.
        parent.Pause();
        Assert.True(child!.IsParentPaused);
        Assert.True(child.IsPause);
        Pass(3);
        Assert.Equal(new[] { "c0" }, log);
        parent.Resume();
        // After "c1" the body still has to yield "answer" and then run off its end, so the child
        // is not finished yet.
        Pass(2);
        Assert.Equal(new[] { "c0", "c1" }, log);
        Assert.False(child.IsFinish);
        // The child ends and, stepped after it in the same pass, the parent takes its result and ends too.
        Pass();
        Assert.True(child.IsFinish);
        Assert.Equal("answer", child.Result);
        Assert.True(parent.IsFinish);
        Assert.Equal("answer", parent.Result);
        Assert.Equal(0, MyCoroutineManager.RunningCount);
    }

    [Fact]
    public void APlainValueYieldedLastBecomesTheResult()
    {
        MyCoroutine co = MyCoroutineManager.StartCoroutine(Steps("v", 0, 42))!;
        Pass(4);
        Assert.True(co.IsFinish);
        Assert.True(co.HasResult);
        Assert.Equal(42, co.Result);
    }

    [Fact]
    public void StopEndsTheTaskAndItsChildAndResetDropsEvenUnadmittedTasks()
    {
        // Built directly and not through StartCoroutine, this child is known only because the
        // parent yields it, and Stop on the parent must reach it through that link.
        var child = new MyCoroutine(Steps("c", 9));
        IEnumerator Parent()
        {
            yield return child;
        }
        MyCoroutine parent = MyCoroutineManager.StartCoroutine(Parent())!;
        MyCoroutineManager.StartCoroutine(Steps("other", 9));
        Pass(3);
        parent.Stop();
        Assert.True(parent.IsFinish);
        Assert.True(child.IsFinish);
        // Stop marks the task finished at once, but the count is read after one more pass; only
        // "other" is left then.
        Pass();
        Assert.Equal(1, MyCoroutineManager.RunningCount);

        MyCoroutineManager.StartCoroutine(Steps("pending", 1));
        Assert.Equal(1, MyCoroutineManager.PendingCount);
        MyCoroutineManager.Reset();
        Assert.Equal(0, MyCoroutineManager.RunningCount);
        Assert.Equal(0, MyCoroutineManager.PendingCount);
        log.Clear();
        // Three passes would be enough to admit and step a task that had survived the reset, so an
        // empty log shows that none did.
        Pass(3);
        Assert.Empty(log);
    }

    [Fact]
    public void PauseAndResumeOnlyMoveBetweenRunningAndPaused()
    {
        // A task without a body is stopped from the start. Neither Resume nor Pause revives it,
        // and its Update returns true, meaning it is over.
        var stopped = new MyCoroutine(null);
        Assert.Equal(MyCoroutine.EState.Stopped, stopped.State);
        stopped.Resume();
        stopped.Pause();
        Assert.Equal(MyCoroutine.EState.Stopped, stopped.State);
        Assert.True(stopped.Update(0f));

        var co = new MyCoroutine(Steps("p", 1));
        co.Resume();
        Assert.True(co.IsRunning);
        co.Pause();
        Assert.True(co.IsSelfPaused);
        // False means the task is not over: while paused it stays alive but its body does not
        // advance, so "p0" appears only after Resume.
        Assert.False(co.Update(0f));
        Assert.Empty(log);
        co.Resume();
        Assert.False(co.Update(0f));
        Assert.Equal(new[] { "p0" }, log);
    }
}
